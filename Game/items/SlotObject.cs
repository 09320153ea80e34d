using Platform.Engine;

namespace Game.items;

/// <summary>
/// The view of one slot in an item window. Only the members the inventory's logic calls so far; the cell's
/// drawing and its pointer handling come with the item windows.
/// </summary>
public class SlotObject : Behaviour
{
    /// <summary>The slot shown; the owning window binds it.</summary>
    public Slot? slot;

    /// <summary>The cell takes part in drag-and-drop.</summary>
    public bool canDrag = true;

    /// <summary>The largest stack a drop may put into this cell's slot.</summary>
    public int maxCountInSlot = CharacterInventory.MaxStack;

    /// <summary>Redraws the cell from its slot; nothing without a slot. Changes no data.</summary>
    public virtual void UpdateSlotObject() { }
}
