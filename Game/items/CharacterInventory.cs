using Platform.Core;
using Platform.Engine;

namespace Game.items;

/// <summary>The player's slot lists; here only the bag and adding to it.</summary>
public class CharacterInventory : Behaviour
{
    public const int MaxStack = 99;

    /// <summary>The bag.</summary>
    public static List<Slot> inventorySlot = Enumerable.Range(0, 60).Select(i => new Slot(i, SlotType.InventorySlot)).ToList();

    /// <summary>
    /// Puts <paramref name="count"/> units of the item into the bag (a count of 1 takes the item's own count):
    /// a stackable item tops up stacks of its code to 99 and then takes free slots, an item that does not
    /// stack takes a free slot per unit. All or nothing: when the bag cannot take every unit, nothing is
    /// added, "Inventory Full" goes to the log and the result is false.
    /// </summary>
    public static bool AddItemToInventory(ItemData item, int count)
    {
        var units = count == 1 ? item.COUNT : count;
        var free = inventorySlot.Where(s => s.itemData == null && !s.isLock).ToList();
        var stacks = item.canStack ? inventorySlot.Where(s => !s.isLock && s.itemData?.itemCode == item.itemCode).ToList() : [];
        var room = item.canStack ? stacks.Sum(s => MaxStack - s.itemData!.COUNT) + free.Count * MaxStack : free.Count;
        if (units < 0 || units > room)
        {
            Log.Info("Inventory Full");
            return false;
        }
        foreach (var s in stacks)
        {
            var put = Math.Min(units, MaxStack - s.itemData!.COUNT);
            s.itemData.COUNT += put;
            units -= put;
        }
        foreach (var s in free)
        {
            if (units <= 0) break;
            var put = item.canStack ? Math.Min(units, MaxStack) : 1;
            s.itemData = item.Coppy() ?? item;
            s.itemData.COUNT = put;
            units -= put;
        }
        return true;
    }
}
