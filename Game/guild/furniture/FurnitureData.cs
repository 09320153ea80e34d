using Game.guild.records;
using Platform.Rendering;

namespace Game.guild.furniture;

/// <summary>One piece of the furniture board: its icons by level, its name, its stored state and its object in the room.</summary>
public sealed class FurnitureData
{
    public string name = "";
    public Sprite?[] F_iconslist = new Sprite?[10];
    public string furnitureName = "";
    public FurData furData = new();
    public Guild_FurnitureObject? furnitureObject;
}
