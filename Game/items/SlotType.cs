/*
 * Strings that tell slot lists apart: callers hand one to CharacterInventory.GetSlotList or
 * SetItemToSlot to choose the list that is read or filled.
 */
namespace Game.items;

/// <summary>The kinds of slot list; each constant is its own name.</summary>
public static class SlotType
{
    public const string UseSlot = "UseSlot";
    public const string InventorySlot = "InventorySlot";
    public const string FashionSlot = "FashionSlot";
    public const string FashionShowSlot = "FashionShowSlot";
    public const string CraftSlot = "CraftSlot";
    public const string MergeSlot = "MergeSlot";
    public const string UpgradeSlot = "UpgradeSlot";
    public const string TranferSlot = "TranferSlot";
    public const string TradeInventory = "TradeInventory";
    public const string TradeC1 = "TradeC1";
    /// <summary>
    /// Storage_Window indexes this and the four numbered kinds by its page, so page 0 shows Storage
    /// and page 4 shows Storage5.
    /// </summary>
    public const string Storage = "Storage";
    public const string Storage2 = "Storage2";
    public const string Storage3 = "Storage3";
    public const string Storage4 = "Storage4";
    public const string Storage5 = "Storage5";
    public const string Rune = "Rune";
}
