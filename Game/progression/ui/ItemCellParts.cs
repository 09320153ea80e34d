using Game.items;
using Platform.Engine;
using Platform.UI.Widgets;

namespace Game.progression.ui;

/// <summary>An item cell, such as <see cref="ProgressionLayout.ItemCell"/> makes: the icon, the tooltip it
/// holds on a press (where it has one), and the count.</summary>
public sealed record ItemCellParts(SceneObject Root, Image Icon, ItemDetailsButton? Details, Text Count)
{
    /// <summary>Shows the cell with an item (its icon and tooltip) and a count.</summary>
    public void Show(ItemData? item, string count)
    {
        Root.SetActive(true);
        Icon.Sprite = item?.itemIcon;
        if (Details != null) Details.item = item;
        Count.Content = count;
    }
}
