/*
 * Checks how CharacterInventory opens its slots, stacks and splits items on an add, refuses an add
 * or a use, and counts what is held. Each test starts from the fresh store that InventoryFixture
 * builds, fills slots directly through Put, calls the store and reads the slots back as stored
 * text such as "IRON|5|". The slot lists are static on CharacterInventory, while the slot type
 * tables and the storage level are reached through the Store instance, so a test relies on the
 * fixture having set up both. Nobody signs in here, so only the lists in memory are checked.
 */
using Game.items;
using Game.player;
using Platform.Engine;

namespace Tests.items;

public sealed class BagTests : InventoryFixture
{
    [Fact]
    public void AFreshStoreHasEveryListWithItsOpenSlots()
    {
        // Each tuple holds the list's name, its length and its open slots. Of these lists only the
        // bag and the storage pages start with locked slots: 30 of 60 and 14 of 70 are open.
        var sizes = new[] { SlotType.UseSlot, SlotType.InventorySlot, SlotType.Storage, SlotType.Storage5, SlotType.FashionSlot, SlotType.FashionShowSlot, SlotType.CraftSlot, SlotType.MergeSlot, SlotType.UpgradeSlot, SlotType.TranferSlot, SlotType.Rune }
            .Select(k => (k, CharacterInventory.GetSlotList(k)!.Count, CharacterInventory.GetSlotList(k)!.Count(s => !s.isLock)));
        Assert.Equal(
            [("UseSlot", 9, 9), ("InventorySlot", 60, 30), ("Storage", 70, 14), ("Storage5", 70, 14), ("FashionSlot", 9, 9), ("FashionShowSlot", 9, 9), ("CraftSlot", 4, 4), ("MergeSlot", 2, 2), ("UpgradeSlot", 3, 3), ("TranferSlot", 2, 2), ("Rune", 8, 8)],
            sizes);
        // A slot must carry its own index and the name of its list, because code that is handed a
        // bare slot has nothing else to tell where it belongs.
        Assert.All(CharacterInventory.storageSlot3.Select((s, i) => (s.slotId, s.slotType, i)), t => Assert.Equal((t.i, "Storage3"), (t.slotId, t.slotType)));
        Assert.Equal(WearableType.Weapon, Store.itemSlotType[3]);
        Assert.Equal(WearableType.Fashion_Hair, Store.fashionSlotType[7]);
        // A slot type without a list gives null, not an empty list, so callers have to check
        // before they index.
        Assert.Null(CharacterInventory.GetSlotList(SlotType.TradeC1));
    }

    /// <summary>
    /// A VIP level adds 5 bag slots to 30 and a storage level adds 7 page slots to 14. Level 1
    /// gives 35 and 21; levels 6 and 8 reach the full 60 and 70, and one level more must not go
    /// past the list's end.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 30, 14)]
    [InlineData(1, 1, 35, 21)]
    [InlineData(6, 8, 60, 70)]
    [InlineData(7, 9, 60, 70)]
    public void TheBagFollowsTheVipLevelAndAStoragePageItsLevel(int vip, int storageLevel, int bagOpen, int pageOpen)
    {
        var counter = new SceneObject("Counter").AddBehaviour<GameCounter>(c => c.isPlayer = true);
        counter.currentVIP_level = vip;
        Store.storage2Level = storageLevel;
        // Slot 45 stays locked in the rows with 30 or 35 open slots and is open in the rows with
        // 60, so the item is checked in both states.
        Put(45, "IRON|5|");

        Store.CalculateAddSlot();

        Assert.Equal(bagOpen, CharacterInventory.inventorySlot.Count(s => !s.isLock));
        Assert.Equal(pageOpen, CharacterInventory.storageSlot2.Count(s => !s.isLock));
        // Only the level of the second page was raised, so the first page keeps its 14.
        Assert.Equal(14, CharacterInventory.storageSlot.Count(s => !s.isLock));
        Assert.Equal("IRON|5|", Bag(45).StoredText()); // a slot that locks keeps its item
    }

    /// <summary>
    /// A count of 1 is read as "use the count the item carries", so IRON|7| adds 7. Any other
    /// positive count wins over the item's own: 2 adds 2.
    /// </summary>
    [Theory]
    [InlineData(1, 7)]
    [InlineData(2, 2)]
    public void ACountOfOneMeansTheItemsOwnCount(int count, int added)
    {
        Assert.True(CharacterInventory.AddItemToInventory(New("IRON|7|"), count));
        Assert.Equal("IRON|" + added + "|", Bag(0).StoredText());
    }

    /// <summary>
    /// Of the 150 units, 4 raise slot 0 from 95 to 99 and the full slot 1 takes none. The remaining
    /// 146 become new stacks of 99 and 47.
    /// </summary>
    [Fact]
    public void AStackingAddTopsUpThenSplitsIntoNewStacksOf99()
    {
        Put(0, "IRON|95|");
        Put(1, "IRON|99|");

        Assert.True(CharacterInventory.AddItemToInventory(New("IRON|1|"), 150));

        Assert.Equal(["IRON|99|", "IRON|99|", "IRON|99|", "IRON|47|", ""], BagTexts()[..5]);
        Assert.Equal(95 + 99 + 150, CharacterInventory.GetAllItemCount(New("IRON|1|"), false, false));
    }

    /// <summary>
    /// The 150 units split into 99 and 51, yet the caller's item still says 150. If the slots
    /// shared an instance, a later change to one stack would change the other.
    /// </summary>
    [Fact]
    public void EachPlacedStackIsItsOwnCopyWithItsWorkingPrices()
    {
        var given = New("IRON|150|");
        CharacterInventory.AddItemToInventory(given, 150);

        Assert.NotSame(given, Bag(0).itemData);
        Assert.NotSame(Bag(0).itemData, Bag(1).itemData);
        Assert.Equal((30, 150), (Bag(0).itemData!.COIN_COST, given.COUNT));
    }

    [Fact]
    public void LockedSlotsAreNeverToppedUpNorFilled()
    {
        // Slot 30 is the first locked one. Its stack of 10 has room for 89 more, so only the lock
        // can be the reason that the add below fails.
        var lockedStack = Bag(30);
        lockedStack.itemData = New("IRON|10|");
        for (var i = 0; i < 30; i++) Put(i, "SM0001|1|");
        Assert.Equal(0, CharacterInventory.CheckFreeSlot());

        Assert.False(CharacterInventory.AddItemToInventory(New("IRON|1|"), 1));
        Assert.Equal("IRON|10|", lockedStack.StoredText());
        Assert.True(BagTexts()[31..].All(t => t == "#"));
    }

    /// <summary>A bag of 30 open slots: 29 taken by weapons, the last one as given; then an add.</summary>
    public static TheoryData<string, string, int, bool, int> FullBagAdds() => new()
    {
        // last slot, item, count, added, units of the item's code afterwards
        { "", "SM0001|1|", 1, true, 30 },
        { "", "SM0001|1|", 3, false, 29 },
        { "", "SM0001|1|", 150, false, 29 },
        { "", "IRON|1|", 99, true, 99 },
        { "", "IRON|1|", 100, false, 0 },
        { "IRON|60|", "IRON|1|", 39, true, 99 },
        { "IRON|60|", "IRON|1|", 40, false, 60 },
        { "CYSTAL01|60|", "IRON|1|", 1, false, 0 },
    };

    /// <summary>
    /// Slot 29 is the only open slot left. Empty, it takes 99 IRON and refuses 100; holding 60, it
    /// takes 39 and refuses 40. Nothing is placed in part: three weapons are refused even though
    /// one would fit.
    /// </summary>
    [Theory]
    [MemberData(nameof(FullBagAdds))]
    public void AnAddIntoANearlyFullBagPlacesEveryUnitOrNone(string lastSlot, string item, int count, bool added, int unitsAfter)
    {
        for (var i = 0; i < 29; i++) Put(i, "SM0001|1|");
        if (lastSlot.Length > 0) Put(29, lastSlot);
        // BagTexts builds new strings, so this snapshot does not change along with the bag.
        var before = BagTexts();

        Assert.Equal(added, CharacterInventory.AddItemToInventory(New(item), count));

        Assert.Equal(unitsAfter, CharacterInventory.GetAllItemCount(New(item), false, false));
        if (!added)
        {
            Assert.Equal(before, BagTexts());
            Assert.Contains("Inventory Full", LogLines);
        }
    }

    /// <summary>
    /// The count of 3 becomes three slots with a count of 1 each, which leaves 27 of the 30 open
    /// slots free.
    /// </summary>
    [Fact]
    public void AnItemThatDoesNotStackTakesOneSlotPerUnit()
    {
        Assert.True(CharacterInventory.AddItemToInventory(New("RING01|1|"), 3));
        Assert.Equal(["RING01|1|", "RING01|1|", "RING01|1|", ""], BagTexts()[..4]);
        Assert.Equal(27, CharacterInventory.CheckFreeSlot());
    }

    [Fact]
    public void ANegativeAddIsRefused()
    {
        Assert.False(CharacterInventory.AddItemToInventory(New("IRON|3|"), -5));
        Assert.False(CharacterInventory.AddItemToInventory(null, 5));
        Assert.Equal(30, CharacterInventory.CheckFreeSlot());
    }

    /// <summary>
    /// The bag holds 4 + 99 = 103 units. Asking for 104 fails before anything is taken, so slot 2
    /// still has its 4. Using 10 then takes 4 from slot 2, which becomes null, and 6 from slot 7,
    /// which leaves 93.
    /// </summary>
    [Fact]
    public void UseTakesUnitsInSlotOrderAndEmptiesSpentStacks()
    {
        Put(2, "IRON|4|");
        Put(7, "IRON|99|");

        Assert.True(CharacterInventory.CheckItemInInventory(New("IRON|1|"), 103));
        Assert.False(CharacterInventory.UseItemInInventory("IRON", 104));
        Assert.False(CharacterInventory.UseItemInInventory("IRON", -3));
        Assert.Equal("IRON|4|", Bag(2).StoredText());

        Assert.True(CharacterInventory.UseItemInInventory(New("IRON|1|"), 10));
        Assert.Null(Bag(2).itemData);
        Assert.Equal("IRON|93|", Bag(7).StoredText());
        // The cast picks the overload that takes an item; a bare null would fit the string
        // overload as well.
        Assert.False(CharacterInventory.UseItemInInventory((ItemData?)null, 1));
    }

    /// <summary>
    /// The bag alone gives 1. The first flag adds the worn slot and the shown fashion slot for 3,
    /// and the second adds the storage pages for 4.
    /// </summary>
    [Fact]
    public void CountsCoverTheBagAndOnRequestWhatIsWornAndStored()
    {
        Put(3, "SM0001|1|");
        Put(3, "SM0001|1|", SlotType.UseSlot);
        Put(2, "SM0001|1|", SlotType.FashionShowSlot);
        Put(60, "SM0001|1|", SlotType.Storage4);
        var weapon = New("SM0001|1|");

        Assert.Equal(1, CharacterInventory.GetAllItemCount(weapon, false, false));
        Assert.Equal(3, CharacterInventory.GetAllItemCount(weapon, true, false));
        Assert.Equal(4, CharacterInventory.GetAllItemCount(weapon, true, true));
    }

    [Fact]
    public void SettingASlotStoresACopyAndOnlyForListsOfTheStore()
    {
        var item = New("IRON|12|");
        CharacterInventory.SetItemToSlot(2, item, SlotType.CraftSlot);
        // TradeC1 has no list and 99 lies past the four craft slots. Both calls must return
        // quietly and leave craft slot 2 alone.
        CharacterInventory.SetItemToSlot(2, item, SlotType.TradeC1);
        CharacterInventory.SetItemToSlot(99, item, SlotType.CraftSlot);

        Assert.NotSame(item, CharacterInventory.craftSlot[2].itemData);
        Assert.Equal("IRON|12|", CharacterInventory.craftSlot[2].StoredText());

        // Unlike SetItemToSlot, the drag variant stores the very instance it is given, so the
        // caller and the slot share it afterwards.
        CharacterInventory.UpdateItemSlotWhenDrag(2, item, SlotType.CraftSlot);
        Assert.Same(item, CharacterInventory.craftSlot[2].itemData);
        CharacterInventory.SetItemToSlot(2, null, SlotType.CraftSlot);
        Assert.True(CharacterInventory.craftSlot[2].IsEmpty);
    }
}
