namespace Game.items;

/// <summary>One place for one item in a slot list.</summary>
public class Slot
{
    public ItemData? itemData;

    /// <summary>The view showing this slot, if any.</summary>
    public SlotObject? slotObject;

    public bool isLock;
    public int slotId = -1;
    public string slotType = SlotType.InventorySlot;

    /// <summary>
    /// The stored text of an item that could not be read (a malformed string, or a code the catalogue does
    /// not have). The slot keeps it and writes it back unchanged, so the entry survives later saves; no
    /// game rule uses it. Null when the slot holds a readable item or nothing.
    /// </summary>
    public string? unreadItemString;

    public Slot() { }

    public Slot(int slotId, string slotType)
    {
        this.slotId = slotId;
        this.slotType = slotType;
    }

    /// <summary>Nothing is kept here: no item and no unread stored entry. Only such a slot may take a new item.</summary>
    public bool IsEmpty => itemData == null && unreadItemString == null;

    /// <summary>
    /// A new unlocked slot with the same id, kind and view, holding a copy of the item made through its item
    /// string (fresh working prices), or the same unread entry.
    /// </summary>
    public Slot CopySlot() => new(slotId, slotType) { slotObject = slotObject, itemData = itemData?.Coppy(), unreadItemString = unreadItemString };

    /// <summary>The sorting score of the slot's item (-1 when empty); higher sorts first.</summary>
    public int GetSortScore() => itemData?.GetSortScore() ?? -1;

    /// <summary>What the "item" record keeps for this slot: the item string, the unread entry, or the empty text.</summary>
    public string StoredText() => itemData?.ItemToString() ?? unreadItemString ?? "";
}
