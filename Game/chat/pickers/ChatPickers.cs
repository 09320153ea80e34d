using Game.items;
using Platform.Engine;
using Platform.UI.Widgets;

namespace Game.chat.pickers;

/// <summary>
/// The item and emoji pickers of one chat sender, as their layout made them: the item picker's panel with its
/// slot views (one a bag place, marked as chat item views, so a tap shares the item), and the emoji picker's
/// panel with its 25 buttons, button i standing for emoji i.
/// </summary>
public sealed record ChatPickers(SceneObject ItemPanel, IReadOnlyList<SlotObject> ItemViews, SceneObject EmojiPanel, IReadOnlyList<Button> EmojiButtons)
{
    /// <summary>Shows the item picker over the bag's items (its views bound to the bag and redrawn), or hides
    /// it; <paramref name="slots"/> takes the views bound, view k to bag place k.</summary>
    public void ToggleItems(SlotObject?[] slots)
    {
        if (ItemPanel.ActiveSelf)
        {
            ItemPanel.SetActive(false);
            return;
        }
        ItemPanel.SetActive(true);
        BindBag(slots);
        for (var i = 0; i < CharacterInventory.inventorySlot.Count && i < slots.Length; i++) slots[i]?.UpdateSlotObject();
    }

    /// <summary>Binds the views to the bag's slots, both ways, view k to bag place k, into <paramref name="slots"/>.</summary>
    public void BindBag(SlotObject?[] slots)
    {
        if (CharacterInventory.instance is not { IsAlive: true }) return;
        var bound = SlotObject.BindViews(ItemViews, CharacterInventory.inventorySlot);
        for (var k = 0; k < slots.Length; k++) slots[k] = k < bound.Length ? bound[k] : k < ItemViews.Count ? ItemViews[k] : null;
    }
}
