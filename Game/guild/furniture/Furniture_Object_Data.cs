using Platform.Rendering;
using Platform.World2D;

namespace Game.guild.furniture;

/// <summary>One sprite part of a furniture piece in the room, with its sprite for each level.</summary>
public sealed class Furniture_Object_Data
{
    public string name = "";
    public SpriteRenderer? obj;
    public Sprite?[] level = new Sprite?[FurnitureLevels.MaxLevel + 1];
}
