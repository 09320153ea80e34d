using Platform.Engine;

namespace Game.guild.furniture;

/// <summary>A furniture piece in the guild room: each of its parts shows its sprite for the piece's level.</summary>
public class Guild_FurnitureObject : Behaviour
{
    public Furniture_Object_Data[] objsList = [];

    /// <summary>The level shown last.</summary>
    public int shownLevel = -1;

    public void UpdateObject(int level)
    {
        shownLevel = level;
        foreach (var part in objsList)
            if (part.obj != null && level >= 0 && level < part.level.Length) part.obj.Sprite = part.level[level];
    }
}
