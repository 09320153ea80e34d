namespace Game.items;

/// <summary>One place for one item in a slot list.</summary>
public class Slot
{
    public ItemData? itemData;

    /// <summary>The view showing this slot, if any.</summary>
    public object? slotObject;

    public bool isLock;
    public int slotId = -1;
    public string slotType = SlotType.InventorySlot;

    public Slot() { }

    public Slot(int slotId, string slotType)
    {
        this.slotId = slotId;
        this.slotType = slotType;
    }

    /// <summary>The sorting score of the slot's item (-1 when empty); higher sorts first.</summary>
    public int GetSortScore() => itemData?.GetSortScore() ?? -1;
}
