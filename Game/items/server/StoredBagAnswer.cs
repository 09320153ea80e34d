using Game.shell.data;
using Platform.Core;
using Platform.Data;

namespace Game.items.server;

/// <summary>
/// Takes over the bag slots the database server wrote in the player's stored bag (a mail's claim, a trade's
/// move), so that the game's next save keeps them: each slot gets the item its new string names, and a string
/// the game's catalogue cannot read is kept as it stands, so that no save writes over it. Main thread only.
/// </summary>
public static class StoredBagAnswer
{
    public static void Adopt(IReadOnlyDictionary<int, string> slots)
    {
        foreach (var (slot, text) in slots)
        {
            if (text.Length == 0) CharacterInventory.SetItemToSlot(slot, null, SlotType.InventorySlot);
            else if (ItemPoolManager.instance?.GetItemByString(text) is { } item) CharacterInventory.SetItemToSlot(slot, item, SlotType.InventorySlot);
            else if (slot >= 0 && slot < CharacterInventory.inventorySlot.Count)
            {
                Log.Warning($"Bag slot {slot} now holds {text}, which the game's catalogue cannot read.");
                CharacterInventory.inventorySlot[slot].itemData = null;
                CharacterInventory.inventorySlot[slot].unreadStoredJson = JsonText.Escape(text);
            }
        }
    }
}
