using Platform.Rendering;
using Platform.UI.Widgets;

namespace Game.items;

/// <summary>
/// The item windows' shared look: the rarity glow colours (the inventory's own list when the scene set one),
/// the grey of a common item and the rarity-tinted square that stands for an item without an icon.
/// </summary>
public static class ItemLook
{
    /// <summary>Uncommon green, rare blue, epic purple, legendary orange, fashion pink, world-item gold.</summary>
    public static readonly Color[] DefaultGlow =
    [
        Color.Hex("#4CC38A"), Color.Hex("#4A8FE7"), Color.Hex("#A35BE0"), Color.Hex("#F28C28"), Color.Hex("#E86FB0"),
        Color.Hex("#F2C14E"),
    ];

    public static readonly Color CommonGrey = new(0.45f, 0.45f, 0.45f);

    /// <summary>Glow colour <paramref name="index"/> (0 to 5); -1 is the common grey.</summary>
    public static Color Glow(int index)
    {
        if (index < 0) return CommonGrey;
        var list = CharacterInventory.instance?.itemGlowColor;
        return list != null && index < list.Count ? list[index] : DefaultGlow[Math.Min(index, DefaultGlow.Length - 1)];
    }

    /// <summary>The glow index by the number of rolled options and fashion (-1: no glow).</summary>
    public static int GlowIndex(ItemData item)
    {
        var index = ItemTooltipText.IsFashion(item) ? 4 : -1;
        return item.itemOptionDataList.Count switch
        {
            1 => 0,
            2 => 1,
            3 => 2,
            4 => 3,
            5 => 5,
            _ => index,
        };
    }

    static readonly Sprite square = Sprite.Whole(Texture.WhitePixel, "item.square");

    /// <summary>Puts the item's icon on an image, or a square in its rarity colour when it has none.</summary>
    public static void ShowIcon(Image image, ItemData item)
    {
        image.Sprite = item.itemIcon ?? square;
        image.Color = item.itemIcon != null ? Color.White : Glow(Math.Max(0, GlowIndex(item)));
    }
}
