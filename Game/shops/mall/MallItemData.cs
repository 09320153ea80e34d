using Game.items;
using Platform.UI.Widgets;

namespace Game.shops.mall;

/// <summary>One line of a mall bundle as the window shows it: gold, diamonds or an item, its amount, and on a
/// resale card the image and the text that show it.</summary>
public sealed class MallItemData
{
    public Mall_Option_Sell option;
    public ItemData? itemData;
    public int amount = 1;
    public Image? showImage;
    public Text? showCount;
}
