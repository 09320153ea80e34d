/*
 * Follows items between the static slot lists in memory and the signed-in user's record in the
 * database. Slot changes reach memory first and are then saved, while a signed-in sort writes its
 * list first and takes it into memory only afterwards. The tests cover both orders, also when a
 * write fails, another device signs in or the list changes meanwhile. Player is the client whose
 * calls are made to fail, and Operator prepares or reads data from outside the game. ReloadedStore
 * replaces the store and fills the new one from the record, which shows what a later sign-in would
 * see.
 */
using System.Text.Json;
using Game.items;
using Game.player;
using Game.shell.signin;
using Game.shell.ui;
using Platform.Cloud.Database;
using Platform.Engine;

namespace Tests.items;

public sealed class RecordTests : InventoryFixture
{
    [Fact]
    public void ASlotSaveWritesItsItemStringOrTheEmptyText()
    {
        SignIn();
        Put(3, "IRON|5|");

        // The last argument chooses the completion flag: SaveUse sets isUsedComplete, SaveNone
        // leaves isAddComplete alone. A trade slot has no place in the record, so its save returns
        // false.
        Assert.True(Wait(CharacterInventory.SaveItemToDatabase(3, SlotType.InventorySlot, CharacterInventory.SaveNone)));
        Assert.True(Wait(CharacterInventory.SaveItemToDatabase(5, SlotType.InventorySlot, CharacterInventory.SaveUse)));
        Assert.True(Wait(CharacterInventory.SaveItemToDatabase(1, SlotType.Storage3, CharacterInventory.SaveNone)));
        Assert.False(Wait(CharacterInventory.SaveItemToDatabase(0, SlotType.TradeC1, CharacterInventory.SaveNone)));

        Assert.Equal(("IRON|5|", "", ""), (StoredAt("inventorySlot/3"), StoredAt("inventorySlot/5"), StoredAt("storageSlot3/1")));
        Assert.True(CharacterInventory.isUsedComplete);
        Assert.False(CharacterInventory.isAddComplete);
    }

    /// <summary>
    /// The add still succeeds in memory; only the save is turned down, and its flag stays false
    /// because nothing was stored.
    /// </summary>
    [Fact]
    public void NothingIsWrittenBeforeTheDataIsLoaded()
    {
        SignIn();
        Online_LoadData.isLoaded = false;

        Assert.True(CharacterInventory.AddItemToInventory(New("IRON|3|"), 1));
        Assert.False(Wait(CharacterInventory.SaveItemToDatabase(0, SlotType.InventorySlot, CharacterInventory.SaveAdd)));

        Assert.False(Record().Exists);
        Assert.False(CharacterInventory.isAddComplete);
    }

    [Fact]
    public void UsedLegendSpinCoinsAreCountedByTheirAmount()
    {
        SignIn();
        var counter = new SceneObject("Counter").AddBehaviour<GameCounter>(c => c.isPlayer = true);
        Put(0, "LEGENDSPINCOIN|10|");

        CharacterInventory.UseItemInInventory("LEGENDSPINCOIN", 3);
        var stored = Operator!.Reference(UserPath + "/counter/LEGENCOIN_USED");
        // The counter is written after the call returns, so the stored value is polled until it
        // arrives.
        RunUntil(() => stored.GetValueAsync().Result.AsInt() == 3);

        Assert.Equal(3, counter.LEGENCOIN_USED);
        Assert.Equal("LEGENDSPINCOIN|7|", Bag(0).StoredText());
    }

    /// <summary>
    /// 95 and 150 make 245, which fills two stacks of 99 and leaves 47. The flag is set after the
    /// write, so waiting for it makes the three reads below reliable.
    /// </summary>
    [Fact]
    public void AnAddWritesEveryChangedSlotAndSetsItsFlag()
    {
        SignIn();
        Put(0, "IRON|95|");

        CharacterInventory.AddItemToInventory(New("IRON|1|"), 150);
        RunUntil(() => CharacterInventory.isAddComplete);

        Assert.Equal(("IRON|99|", "IRON|99|", "IRON|47|"), (StoredAt("inventorySlot/0"), StoredAt("inventorySlot/1"), StoredAt("inventorySlot/2")));
    }

    [Fact]
    public void APlayersItemsSurviveAReloadSlotBySlot()
    {
        SignIn();
        // Rewards, an equip (a move from the bag to the weapon slot, both slots in one write), a use, a sale and a sort.
        CharacterInventory.AddItemToInventory(New("IRON|1|"), 120);
        // The 120 IRON fill slots 0 and 1 as 99 and 21, so the weapon lands in slot 2 and the ring
        // in slot 3.
        CharacterInventory.AddItemToInventory(New("SM0001|1|ATK!2|+4"), 1);
        CharacterInventory.AddItemToInventory(New("RING01|1|"), 1);
        // The weapon slot is filled before the bag slot is emptied, because the item is read from
        // that bag slot.
        CharacterInventory.UpdateItemSlotWhenDrag(3, Bag(2).itemData, SlotType.UseSlot);
        CharacterInventory.UpdateItemSlotWhenDrag(2, null, SlotType.InventorySlot);
        Wait(CharacterInventory.SaveSlotsToDatabase([CharacterInventory.itemSlot[3], Bag(2)], CharacterInventory.SaveNone));
        CharacterInventory.UseItemInInventory("IRON", 30);
        CharacterInventory.UpdateItemSlotWhenDrag(3, null, SlotType.InventorySlot);
        Wait(CharacterInventory.SaveItemToDatabase(3, SlotType.InventorySlot, CharacterInventory.SaveNone));
        CharacterInventory.SetItemToSlot(4, New("FSUIT01|1|"), SlotType.FashionShowSlot);
        CharacterInventory.SetItemToSlot(69, New("CYSTAL01|7|"), SlotType.Storage5);
        Wait(CharacterInventory.SaveSlotsToDatabase([CharacterInventory.fashionShowSlot[4], CharacterInventory.storageSlot5[69]], CharacterInventory.SaveNone));
        Wait(Store.SaveValueToDatabase("showSkin_wing", false));
        // Level 8 opens 14 + 7 × 8 = 70 slots, so slot 69, the page's last, is open after the
        // reload.
        Wait(Store.SaveValueToDatabase("storage5Level", 8));
        var sorting = Store.SortInventory(SlotType.InventorySlot)!;
        RunUntil(() => !sorting.IsRunning && CharacterInventory.isUsedComplete);
        // The snapshot is taken only after the sort and the use have been saved; an earlier one
        // would differ from the record.
        var before = AllTexts();

        var reloaded = ReloadedStore();

        Assert.Equal(before, AllTexts());
        // 120 less the 30 used leaves 90, merged into one stack; the ring was sold and the weapon
        // is worn.
        Assert.Equal(["IRON|90|", "", ""], BagTexts()[..3]);
        Assert.Equal("SM0001|1|ATK!2|+4", CharacterInventory.itemSlot[3].StoredText());
        Assert.Equal((false, true, 8), (reloaded.showSkin_wing, reloaded.showSkin_suit, reloaded.storage5Level));
        Assert.False(CharacterInventory.storageSlot5[69].isLock); // the page's locks follow its stored level
        Assert.Empty(Problems);
    }

    /// <summary>
    /// One entry has an amount that isn't a number, the other a code that isn't known. Both keep
    /// their text and their slot, so a save can't erase them.
    /// </summary>
    [Fact]
    public void AnEntryThatCannotBeReadIsKeptThroughSavesAndSorts()
    {
        SignIn();
        Wait(Operator!.Reference(UserPath + "/item/inventorySlot").SetRawJson("""["IRON|5|", "IRON|x|", "GONE|1|", "", "IRON|7|"]"""));

        var store = ReloadedStore();
        Assert.Equal(["IRON|5|", "IRON|x|", "GONE|1|", "", "IRON|7|"], BagTexts()[..5]);
        // 30 bag slots are open and four are taken; the two unreadable entries count as taken.
        Assert.Equal(26, CharacterInventory.CheckFreeSlot());
        Assert.Equal(2, Problems.Count(p => p.Contains("kept as it is")));

        CharacterInventory.AddItemToInventory(New("RING01|1|"), 2);
        // The rings go to the free slots 3 and 5 and pass over the unreadable entries in 1 and 2.
        Assert.Equal(["RING01|1|", "RING01|1|"], new[] { Bag(3).StoredText(), Bag(5).StoredText() });
        Wait(CharacterInventory.SaveSlotsToDatabase([.. CharacterInventory.inventorySlot], CharacterInventory.SaveNone));
        Assert.Equal(("IRON|x|", "GONE|1|"), (StoredAt("inventorySlot/1"), StoredAt("inventorySlot/2")));

        var sorting = store.SortInventory(SlotType.InventorySlot)!;
        RunUntil(() => !sorting.IsRunning);
        // The readable items are sorted and merged, 5 and 7 IRON to 12; the unreadable entries
        // follow in their old order.
        Assert.Equal(["RING01|1|", "RING01|1|", "IRON|12|", "IRON|x|", "GONE|1|", ""], BagTexts()[..6]);
        Assert.Equal(("IRON|x|", "GONE|1|"), (StoredAt("inventorySlot/3"), StoredAt("inventorySlot/4")));
    }

    [Fact]
    public void AStoredValueThatIsNotTextIsWrittenBackExactlyAsItWas()
    {
        SignIn();
        const string stored = """["IRON|5|",true,12345,{"code":"IRON","n":2},2.5,"IRON|7|"]""";
        Wait(Operator!.Reference(UserPath + "/item/inventorySlot").SetRawJson(stored));

        var store = ReloadedStore();
        Assert.Equal(["IRON|5|", "true", "12345", """{"code":"IRON","n":2}""", "2.5", "IRON|7|"], BagTexts()[..6]);
        Assert.Equal(4, Problems.Count(p => p.Contains("kept as it is")));

        Wait(CharacterInventory.SaveSlotsToDatabase([.. CharacterInventory.inventorySlot], CharacterInventory.SaveNone));
        // The saved list goes on with the bag's remaining slots, so only the part before the
        // closing bracket can match.
        Assert.Equal(stored[..^1], Record().Child("inventorySlot").GetRawJson()![..(stored.Length - 1)]);

        var sorting = store.SortInventory(SlotType.InventorySlot)!;
        RunUntil(() => !sorting.IsRunning);
        var sorted = Record().Child("inventorySlot");
        // Raw JSON tells a text from a value: the boolean, the numbers and the object must come
        // back without quotes around them.
        Assert.Equal(["\"IRON|12|\"", "true", "12345", """{"code":"IRON","n":2}""", "2.5", "\"\""], sorted.Children.Take(6).Select(c => c.GetRawJson()));

        // The first record of a character keeps them too.
        Assert.StartsWith("""{"itemSlot":[""", store.GetJson());
        Assert.Contains("""true,12345,{"code":"IRON","n":2},2.5""", store.GetJsonInventory());
    }

    [Fact]
    public void ASortWritesTheWholeSortedListAndTakesItWhenWritten()
    {
        SignIn();
        Put(4, "IRON|10|");
        Put(9, "IRON|15|");

        var sorting = Store.SortInventory(SlotType.InventorySlot)!;
        Runtime.Step();
        Assert.True(OverlayShown);
        // One frame after the start the overlay is up but the bag is unchanged, so a failed write
        // has nothing to undo.
        Assert.Equal("IRON|10|", Bag(4).StoredText()); // the lists wait for the record
        RunUntil(() => !sorting.IsRunning);
        Assert.False(OverlayShown);

        Assert.Equal(["IRON|25|", ""], BagTexts()[..2]);
        var stored = Record().Child("inventorySlot");
        Assert.Equal(60, stored.ChildrenCount);
        // BagTexts marks a locked slot with a leading #, which the record doesn't hold.
        Assert.Equal(BagTexts().Select(t => t.TrimStart('#')), stored.Children.Select(c => c.AsString()));
    }

    [Fact]
    public void AnAddWhileTheSortedListIsWrittenKeepsTheListAndTheRecordFollowsIt()
    {
        SignIn();
        Put(4, "IRON|10|");
        var sorting = Store.SortInventory(SlotType.InventorySlot)!;
        // Frame by frame until the sorted list is in the record; the sort hears of it only in the next frame.
        while (StoredWithoutAFrame("inventorySlot/0") != "IRON|10|") Runtime.Step();

        CharacterInventory.AddItemToInventory(New("RING01|1|"), 1); // lands in slot 0 of the unsorted list
        RunUntil(() => !sorting.IsRunning);

        // The add changed the list the sort had started from, so the sorted result is dropped and
        // the ring stays. The record already holds the sorted list and has to be written again to
        // match.
        Assert.Equal(["RING01|1|", "", "", "", "IRON|10|"], BagTexts()[..5]);
        RunUntil(() => Record().Child("inventorySlot/4").AsString() == "IRON|10|");
        Assert.Equal(BagTexts().Select(t => t.TrimStart('#')), Record().Child("inventorySlot").Children.Select(c => c.AsString()));
    }

    [Fact]
    public void ASortAfterAnotherDeviceSignedInWritesNothing()
    {
        SignIn();
        Put(4, "IRON|10|");
        // The sort compares this stored code with the device's own before it writes; a different
        // code means another device has signed in since.
        Wait(Operator!.Reference(UserPath + "/counter/last_random_code").SetValue("otherdevice"));

        var sorting = Store.SortInventory(SlotType.InventorySlot)!;
        RunUntil(() => !sorting.IsRunning);

        Assert.Equal("IRON|10|", Bag(4).StoredText());
        Assert.False(Record().Exists);
        Assert.Contains(LogLines, l => l.Contains("ไม่ตรงกัน"));
        Assert.True(OverlayShown); // until the device guard signs this device out
    }

    /// <summary>
    /// The first case fails the check of the sign-in code, the second the write of the list. Either
    /// way the bag stays as it was and the overlay goes away, so the warning can be answered.
    /// </summary>
    [Theory]
    [InlineData("counter/last_random_code", CharacterInventory.LoginCodeReadFailedText)]
    [InlineData("item/inventorySlot", CharacterInventory.WriteFailedText)]
    public void ASortThatCannotCheckOrWriteLeavesTheListAndSaysSo(string failingPath, string message)
    {
        SignIn();
        Put(4, "IRON|10|");
        Player!.InjectFailure(UserPath + "/" + failingPath, DatabaseFault.Faulted);

        var sorting = Store.SortInventory(SlotType.InventorySlot)!;
        RunUntil(() => !sorting.IsRunning);

        Assert.Equal("IRON|10|", Bag(4).StoredText());
        Assert.Equal((message, WarningAction.Logout), (MessageShown, Warning_Window.warning!.action));
        Assert.False(OverlayShown);
    }

    /// <summary>
    /// Unlike a sort, an add isn't taken back when its write fails: memory keeps the item, the
    /// record lacks it, and the flag stays false.
    /// </summary>
    [Fact]
    public void AFailedSlotWriteSaysSoAndKeepsTheNewState()
    {
        SignIn();
        Player!.InjectFailure(UserPath, DatabaseFault.Faulted);

        CharacterInventory.AddItemToInventory(New("IRON|3|"), 1);
        RunUntil(() => MessageShown == CharacterInventory.WriteFailedText);

        Assert.Equal("IRON|3|", Bag(0).StoredText());
        Assert.False(CharacterInventory.isAddComplete);
    }

    [Fact]
    public void ANewCharactersRecordHoldsItsEquipmentAndAnEmptyBag()
    {
        Put(3, "SM0001|1|", SlotType.UseSlot);
        Put(5, "BM0001|1|", SlotType.UseSlot);

        using var json = JsonDocument.Parse(Store.GetJson());
        var members = json.RootElement.EnumerateObject().Select(m => m.Name).ToArray();
        // The first record holds only the equipment and the bag; a storage page has its own JSON,
        // with 70 slots against the bag's 60.
        Assert.Equal(["itemSlot", "inventorySlot"], members);
        Assert.Equal(["", "", "", "SM0001|1|", "", "BM0001|1|", "", "", ""], json.RootElement.GetProperty("itemSlot").EnumerateArray().Select(e => e.GetString()));
        Assert.All(json.RootElement.GetProperty("inventorySlot").EnumerateArray(), e => Assert.Equal("", e.GetString()));
        Assert.Equal(60, json.RootElement.GetProperty("inventorySlot").GetArrayLength());
        Assert.Equal(70, JsonDocument.Parse(Store.GetJsonStorage("storageSlot4")).RootElement.GetArrayLength());
    }

    [Fact]
    public void EquipmentInTheRecordReachesThePlayersStats()
    {
        SignIn();
        var player = new SceneObject("Player").AddBehaviour<PlayerStatus>(p => p.isPlayer = true);
        player.ResetAll();
        // The equipment is put straight into the record, so the stats can only come from the
        // reload.
        Wait(Operator!.Reference(UserPath + "/item").SetRawJson("""{"itemSlot": ["", "", "", "SM0001|1|ATK!1|", "SUIT01|1|"], "inventorySlot": []}"""));

        ReloadedStore();

        // The weapon's row and its option (star 1 is 2 × level 1), and the suit's row.
        Assert.Equal((10 + 2, 7, WeaponClass.Sword), (player.i_attack, player.i_defend, player.classPlayer));
    }

    [Fact]
    public void OtherPlayersMayReadTheItemRecordButNothingElseOfTheUser()
    {
        SignIn();
        CharacterInventory.AddItemToInventory(New("SM0001|1|+3"), 1);
        RunUntil(() => CharacterInventory.isAddComplete);
        using var other = DatabaseClient.ForEngine(Engine!);
        other.RunAs("player-2");

        Assert.Equal("SM0001|1|+3", Wait(other.Reference(UserPath + "/item/inventorySlot/0").GetValueAsync()).AsString());
        var counter = other.Reference(UserPath + "/counter").GetValueAsync();
        // These two calls are expected to be refused, so the test waits for them to complete and
        // then looks at IsFaulted instead of taking a result.
        RunUntil(() => counter.IsCompleted);
        Assert.True(counter.IsFaulted);
        var write = other.Reference(UserPath + "/item/inventorySlot/0").SetValue("");
        RunUntil(() => write.IsCompleted);
        Assert.True(write.IsFaulted);
    }

    /// <summary>A new store filled from the record in the database, as the next sign-in does.</summary>
    CharacterInventory ReloadedStore()
    {
        // The old store goes at once, before the new one is added, so two stores never work on the
        // static slot lists together.
        SceneObject.DestroyNow(Store.Owner);
        var store = new SceneObject("Inventory again").AddBehaviour<CharacterInventory>();
        store.FillFromRecord(Record());
        return store;
    }

    /// <summary>
    /// The lists are read in a fixed order, so two snapshots are equal only if each text stands at
    /// the same position.
    /// </summary>
    static string[] AllTexts() =>
        new[] { SlotType.UseSlot, SlotType.InventorySlot, SlotType.Storage, SlotType.Storage2, SlotType.Storage3, SlotType.Storage4, SlotType.Storage5, SlotType.FashionSlot, SlotType.FashionShowSlot, SlotType.CraftSlot, SlotType.MergeSlot, SlotType.UpgradeSlot, SlotType.TranferSlot, SlotType.Rune }
            .SelectMany(k => CharacterInventory.GetSlotList(k)!.Select(s => k + s.slotId + "=" + s.StoredText()))
            .ToArray();
}
