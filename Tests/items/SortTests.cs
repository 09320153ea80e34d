/*
 * Checks the order, the stacking and the treatment of locked slots when the bag or a storage page
 * is sorted. No test here signs in, and the lists are read straight after SortInventory without
 * running a frame.
 */
using Game.items;

namespace Tests.items;

public sealed class SortTests : InventoryFixture
{
    [Fact]
    public void PartialStacksMergeUpTo99AndItemsOrderByScore()
    {
        Put(2, "IRON|60|");
        Put(5, "CYSTAL01|3|");
        Put(9, "IRON|70|");
        Put(14, "SM0001|1|");
        Put(20, "IRON|50|");

        Store.SortInventory(SlotType.InventorySlot);

        // 60 + 70 + 50 IRON make 180, which is one stack of 99 and one of 81.
        Assert.Equal(["SM0001|1|", "CYSTAL01|3|", "IRON|99|", "IRON|81|", ""], BagTexts()[..5]);
        // Items move between slots, but each slot keeps the number of its position, which saves
        // rely on.
        Assert.Equal(Enumerable.Range(0, 60), CharacterInventory.inventorySlot.Select(s => s.slotId));
    }

    [Fact]
    public void EqualScoresKeepTheirOrder()
    {
        Put(2, "SM0001|1|+1");
        Put(5, "SM0001|1|ATK!0|+3");
        Put(7, "SM0001|1|+2");

        Store.SortInventory(SlotType.InventorySlot);

        // The option lifts its weapon; the other two score alike and keep their order.
        Assert.Equal(["SM0001|1|ATK!0|+3", "SM0001|1|+1", "SM0001|1|+2", ""], BagTexts()[..4]);
    }

    /// <summary>
    /// Slots 30 to 59 are locked, so the items in 35 and 40 neither move nor merge with the 20 IRON
    /// in the open part.
    /// </summary>
    [Fact]
    public void LockedSlotsKeepTheirItemsWhereTheyAre()
    {
        Put(3, "IRON|20|");
        Put(40, "IRON|50|");
        Put(35, "CYSTAL01|5|");
        Put(12, "RING01|1|");

        Store.SortInventory(SlotType.InventorySlot);

        var bag = BagTexts();
        Assert.Equal(["RING01|1|", "IRON|20|", ""], bag[..3]);
        Assert.Equal(("#CYSTAL01|5|", "#IRON|50|"), (bag[35], bag[40]));
        Assert.Equal(30, bag.Count(t => t.StartsWith('#')));
        Assert.All(bag[30..], t => Assert.StartsWith("#", t));
    }

    [Fact]
    public void AStoragePageSortsLikeTheBag()
    {
        Store.storageLevel = 8;
        // The locks follow the level only after this call; level 8 opens the whole page, slots 65
        // and 68 included.
        Store.CalculateAddSlot();
        Put(65, "IRON|40|", SlotType.Storage);
        Put(68, "IRON|40|", SlotType.Storage);

        Store.SortInventory(SlotType.Storage);

        Assert.Equal(["IRON|80|", ""], CharacterInventory.storageSlot.Take(2).Select(s => s.StoredText()));
        Assert.Null(Store.SortInventory(SlotType.CraftSlot));
    }
}
