using System.Globalization;
using Platform.Cloud.Database;

namespace Game.items.server;

/// <summary>
/// Places items into a player's stored bag on the database server, as the game places them in its own bag:
/// a stacking item tops up the open stacks of its code to 99 in slot order, then takes empty open slots 99
/// at a time, and any other item takes one empty open slot per piece (<see cref="CharacterInventory.PlanAdd(IReadOnlyList{Slot}, ItemData, int, Func{Slot, ItemData?})"/>,
/// the game's own placement). The bag is the "item/inventorySlot" node of the record, read inside a
/// trusted transaction: slot n is its child "n", the empty text for an empty slot; the slots beyond those
/// the player's VIP level opens are locked; an entry that is not an item the catalogue knows (a broken
/// string, a code it lacks, a value that is no text) is kept and its slot stays taken. Every item placed is
/// checked against the catalogue first. Either all the items fit and their slots are written into the node,
/// or nothing is written and the placement says why.
/// </summary>
public static class StoredBag
{
    public const string NoRoomText = "Not enough inventory slot";
    public const string NotAnItemText = "This reward holds something that is not an item of the game.";

    /// <summary>Places <paramref name="itemStrings"/> (each one item string, its count the pieces it gives) into <paramref name="bag"/>.</summary>
    public static StoredBagPlacement Place(MutableData bag, int vipLevel, IReadOnlyList<string> itemStrings, ItemPool? catalogue)
    {
        if (catalogue == null) return StoredBagPlacement.Refused(NotAnItemText);
        var items = new List<ItemData>();
        foreach (var text in itemStrings)
        {
            if (catalogue.ReadItemString(text, out var item) != ItemStringStatus.Ok) return StoredBagPlacement.Refused(NotAnItemText);
            items.Add(item!);
        }

        var slots = Read(bag, vipLevel, catalogue);
        var placed = new Dictionary<Slot, ItemData>(ReferenceEqualityComparer.Instance);
        ItemData? Held(Slot s) => placed.TryGetValue(s, out var i) ? i : s.itemData;
        foreach (var item in items)
        {
            if (CharacterInventory.PlanAdd(slots, item, item.COUNT, Held) is not { } plan) return StoredBagPlacement.Refused(NoRoomText);
            foreach (var (slot, units) in plan)
                placed[slot] = CharacterInventory.PlacedCopy(Held(slot) ?? item, (Held(slot)?.count ?? 0) + units);
        }

        var written = new SortedDictionary<int, string>();
        foreach (var (slot, item) in placed)
        {
            var text = item.ItemToString();
            written[slot.slotId] = text;
            bag.Child(slot.slotId.ToString(CultureInfo.InvariantCulture)).Value = text;
        }
        return new StoredBagPlacement(written, null);
    }

    /// <summary>The slots of <paramref name="bag"/> that are open and hold nothing (an entry no item reads as is kept, so its slot is taken).</summary>
    public static int FreeSlots(MutableData bag, int vipLevel, ItemPool? catalogue) =>
        catalogue == null ? 0 : Read(bag, vipLevel, catalogue).Count(s => CharacterInventory.IsFree(s, x => x.itemData));

    /// <summary>The stored bag as slots: its 60 places, locked beyond the VIP level's open count, each holding
    /// the item its entry names or, for an entry that names none, that entry kept.</summary>
    static List<Slot> Read(MutableData bag, int vipLevel, ItemPool catalogue)
    {
        var open = CharacterInventory.BagOpenCount(vipLevel);
        var slots = new List<Slot>(CharacterInventory.BagSize);
        for (var i = 0; i < CharacterInventory.BagSize; i++)
        {
            var slot = new Slot(i, SlotType.InventorySlot) { isLock = i >= open };
            var entry = bag.Child(i.ToString(CultureInfo.InvariantCulture));
            var held = entry.Value as string;
            if (held != null && catalogue.ReadItemString(held, out var item) == ItemStringStatus.Ok) slot.itemData = item;
            else if (entry.Exists && held != "") slot.unreadStoredJson = entry.GetRawJson();
            slots.Add(slot);
        }
        return slots;
    }
}
