/*
 * Drives the forge window through crafting, option re-rolls, upgrades and transfers, which sit on
 * tabs 0, 1, 2 and 3. A typical test fills the static slot lists with Put, sets the wallet, calls
 * Open for the tab, triggers the operation and lets it settle. It then compares the slots in
 * memory with the stored record. Put changes memory only, so a stored slot stays empty until an
 * operation writes it, whereas Wallet sets the stored amounts too. Other tests cover start-up
 * without an item store, taps and drops between bag and forge, and what opening the window resets.
 */
using Game.character.forge;
using Game.items;
using Game.progression.tutorial;
using Game.shell.dev;
using Game.shell.language;
using Game.shell.signin;
using Game.shell.ui;
using Platform.Cloud.Database;
using Platform.Data;
using Platform.Engine;
using Platform.UI.Drawing;
using Platform.UI.Widgets;

namespace Tests.character.forge;

/// <summary>
/// The forge's four operations on the real catalogue, with the item record, the wallet and the counters in
/// the database after each, and the window's tabs as the player sees them.
/// </summary>
public sealed class ForgeTests : CharacterFixture
{
    readonly CraftWindow forge;
    readonly DragIcon drag;

    public ForgeTests()
    {
        forge = CraftWindowLayout.Build(Canvas);
        drag = DragIcon.dragIcon!;
        Pass(0.2f);
        // High enough that crafted items can be equipped, so crafts go through without the warning
        // question. The test of that question lowers it to 1.
        Hero.level_p = 120;
    }

    /// <summary>
    /// These four read the store's static lists anew on each use, so they stay right when a test
    /// clears the lists or makes a new store.
    /// </summary>
    static List<Slot> Craft => CharacterInventory.craftSlot;
    static List<Slot> Merge => CharacterInventory.mergeSlot;
    static List<Slot> Up => CharacterInventory.upgradeSlot;
    static List<Slot> Tr => CharacterInventory.tranferSlot;

    /// <summary>
    /// The order matters: OpenWindow goes to the craft tab and clears the locks, so the tab is
    /// switched after it, and a test sets locks only after calling Open. The extra frame comes
    /// before anything on the tab is read.
    /// </summary>
    void Open(int tab)
    {
        forge.OpenWindow();
        forge.SwitchTab(tab);
        Runtime.Step();
    }

    static string Shown(SceneObject? o) => Label.Get(o);

    /// <summary>A forge made before the item store (whose lists come with it) draws nothing and waits; once the
    /// store comes, its views show the store's slots.</summary>
    [Fact]
    public void A_forge_made_before_the_item_store_waits_for_it_and_then_shows_its_slots()
    {
        SceneObject.DestroyNow(Store.Owner);
        // The lists are static and outlive the destroyed store, so they are emptied by hand to
        // match a game in which no store was ever made.
        foreach (var list in (List<Slot>[])[CharacterInventory.inventorySlot, Craft, Merge, Up, Tr]) list.Clear();
        var early = CraftWindowLayout.Build(Canvas);
        Pass(0.5f);
        Assert.False(early.onInit);
        Assert.Empty(Problems);

        var store = new SceneObject("Inventory").AddBehaviour<CharacterInventory>();
        Pass(0.2f);
        Assert.True(early.onInit);
        // The forge's views must be the very objects the slots point to, not copies, or a change
        // to a slot would not reach the screen.
        Assert.Same(early.craftSlotObject[3], Craft[3].slotObject);
        Assert.Same(early.inventorySlot[0], CharacterInventory.inventorySlot[0].slotObject);
        Assert.Empty(Problems);
        // The test made this store itself, so it also removes it.
        SceneObject.DestroyNow(store.Owner);
    }

    // ---- craft ----

    [Fact]
    public void A_craft_pays_half_the_price_and_makes_the_next_level_with_the_middle_items_options_and_level()
    {
        // Slots 0 to 2 take the materials and slot 3 the result. Only the middle item's options
        // and +4 are passed on; STR!3 from slot 2 is lost.
        Put(0, "SM0003|1|", SlotType.CraftSlot);
        Put(1, "SM0003|1|ATK!2|CRC!1|+4", SlotType.CraftSlot);
        Put(2, "SM0003|1|STR!3|", SlotType.CraftSlot);
        // An odd price shows the rounding: half of 203 is 101 with the fraction dropped. The
        // wallet holds exactly that, so it ends at 0.
        Craft[1].itemData!.cost_coin = 203;
        Wallet(101, 0);
        Open(0);
        Assert.Equal("101", Shown(forge.craftButton!.Owner.GetChild(1).GetChild(0)));
        Assert.True(forge.craftButton.Interactable);

        forge.OnCraftItem();
        Settle();

        Assert.Equal(["", "", "", "SM0004|1|ATK!2|CRC!1|+4"], Texts(Craft));
        Assert.Equal(["", "", "", "SM0004|1|ATK!2|CRC!1|+4"], StoredSlots("craftSlot", 4));
        Assert.Equal(0, Hero.COIN);
        Assert.Equal(0, Stored("status/coin").AsLong());
        Assert.Equal(1, Stored("counter/craft/3").AsInt());
        // The result waits: nothing can be crafted, the craft tab's alert and the main alert say so.
        Assert.False(forge.craftButton.Interactable);
        Assert.True(forge.tab1_alert!.ActiveSelf);
    }

    [Fact]
    public void A_craft_the_player_cannot_afford_or_declines_changes_nothing()
    {
        foreach (var i in new[] { 0, 1, 2 }) Put(i, "SM0001|1|", SlotType.CraftSlot);
        // This craft costs 15 coins, as the later 500 to 485 shows, so 14 is one too few.
        Wallet(14, 0);
        Hero.level_p = 1;
        Open(0);

        forge.OnCraftItem();
        Settle();
        Assert.Equal(CraftWindow.NotEnoughCoins, MessageShown);
        Warning_Window.warning!.Close();
        Pass(0.1f);

        Wallet(500, 0);
        forge.OnCraftItem();
        Pass(0.1f);
        // The next level needs level 5: the player is asked first, and a cancel crafts nothing.
        Assert.True(QuestionShown(Warning_Window.RedQuestionPanel, CraftWindow.CannotEquipQuestion));
        // Pressing craft again while the question is open must not craft either; the cancel then
        // leaves items and coins alone.
        forge.OnCraftItem();
        Warning_Window.warning!.OnCancel();
        Pass(0.2f);
        Assert.Equal(["SM0001|1|", "SM0001|1|", "SM0001|1|", ""], Texts(Craft));
        Assert.Equal(500, Hero.COIN);

        // The same craft, now accepted, goes through in spite of the level and pays the 15 coins.
        forge.OnCraftItem();
        Pass(0.1f);
        Warning_Window.warning!.OnOK();
        Pass(0.2f);
        Assert.Equal(["", "", "", "SM0002|1|"], Texts(Craft));
        Assert.Equal(485, Stored("status/coin").AsLong());
    }

    [Fact]
    public void Without_the_middle_item_the_price_comes_from_slot_two_and_nothing_can_be_crafted()
    {
        // The two items differ, so the price shown tells which slot it was read from when the
        // middle one is empty.
        Put(0, "SM0003|1|", SlotType.CraftSlot);
        Put(2, "SM0009|1|", SlotType.CraftSlot);
        Open(0);
        var craft = forge.craftPage!;
        Assert.Equal("385", Shown(forge.craftButton!.Owner.GetChild(1).GetChild(0)));
        Assert.False(forge.craftButton.Interactable);
        Assert.True(craft.Find("Panel/Panel/Panel/Text")!.ActiveSelf);
        Assert.False(forge.finishIcon!.ActiveSelf);
    }

    /// <summary>
    /// False when there is no warning window, or when the panel is missing or hidden; otherwise the
    /// text must match exactly.
    /// </summary>
    static bool QuestionShown(string panel, string text) =>
        Warning_Window.warning?.Owner.Find(panel) is { ActiveSelf: true } p && Label.Get(p.Find("BG/Text")) == text;

    [Fact]
    public void A_failed_write_leaves_the_forge_the_wallet_and_the_record_as_they_were()
    {
        foreach (var i in new[] { 0, 1, 2 }) Put(i, "SM0003|1|", SlotType.CraftSlot);
        Wallet(1_000, 0);
        Open(0);
        // The fault is set after the wallet, so the 1,000 coins are already stored and only the
        // craft's own write fails.
        Player!.InjectFailure(UserPath, DatabaseFault.Faulted);

        forge.OnCraftItem();
        Settle();

        Assert.Equal(CharacterInventory.WriteFailedText, MessageShown);
        Assert.Equal(["SM0003|1|", "SM0003|1|", "SM0003|1|", ""], Texts(Craft));
        // Empty because Put never wrote these slots and the failed craft must not have either.
        // Items, coins and counter have to fail together.
        Assert.Equal(["", "", "", ""], StoredSlots("craftSlot", 4));
        Assert.Equal(1_000, Hero.COIN);
        Assert.Equal(1_000, Stored("status/coin").AsLong());
        Assert.False(Stored("counter/craft").Exists);
    }

    // ---- upgrade ----

    /// <summary>A seed whose first roll of 0 to 99 is at least <paramref name="atLeast"/> (or below it).</summary>
    static int SeedRolling(Func<int, bool> roll)
    {
        // Tries seeds from 1 upwards and returns the first whose opening roll satisfies the test.
        // There is no upper limit, so a condition that no roll from 0 to 99 can meet would never
        // return.
        for (var seed = 1; ; seed++)
            if (roll(new GameRandom(seed).Range(0, 100))) return seed;
    }

    [Theory]
    // item, stone, card, roll wins, item after, stone after, card after, coins after (of 100,000)
    [InlineData("SM0005|1|", "IRON|5|", "CARD25|1|", true, "SM0005|1|+1", "IRON|4|", "", 99_700)]
    [InlineData("SM0005|1|ATK!1|+9", "IRON|1|", "", false, "SM0005|1|ATK!1|+9", "", "", 25_000)]
    [InlineData("SM0005|1|+9", "IRON|2|", "", true, "SM0005|1|+10", "IRON|1|", "", 25_000)]
    [InlineData("SM0005|1|+10", "IRON2|3|", "CARD5|2|", false, "SM0005|1|+10", "IRON2|2|", "CARD5|1|", 3_200)]
    public void An_upgrade_uses_the_stone_the_card_and_the_coins_and_raises_the_level_only_when_the_roll_wins(string item, string stone,
        string card, bool wins, string itemAfter, string stoneAfter, string cardAfter, long coinsAfter)
    {
        // The price does not depend on the roll: both +9 rows pay 75,000 coins, one losing and one
        // winning. The stone and the card are used up on a loss too, as in the last row, where
        // CARD5 goes from 2 to 1.
        Put(0, item, SlotType.UpgradeSlot);
        Put(1, stone, SlotType.UpgradeSlot);
        if (card.Length > 0) Put(2, card, SlotType.UpgradeSlot);
        Wallet(100_000, 0);
        Open(2);
        // Worked out from the slots before the upgrade, since the upgrade changes both the level
        // and the card.
        var chance = ForgeRules.UpgradeChance(Up[0].itemData!.upgradeLevel, Up[2].itemData);
        // Reseeding comes last before the upgrade. Any other draw from the shared generator in
        // between would use up the chosen roll and could turn a win into a loss.
        GameRandom.Shared.Reseed(SeedRolling(r => ForgeRules.UpgradeSucceeds(chance, r) == wins));

        forge.OnUpgrade();
        Settle();

        Assert.Equal([itemAfter, stoneAfter, cardAfter], Texts(Up));
        // A failed roll leaves the item's entry unwritten; the stone and the card are written either way.
        Assert.Equal([wins ? itemAfter : "", stoneAfter, cardAfter.Length > 0 || card.Length > 0 ? cardAfter : ""], StoredSlots("upgradeSlot", 3));
        Assert.Equal(coinsAfter, Hero.COIN);
        Assert.Equal(coinsAfter, Stored("status/coin").AsLong());
    }

    [Theory]
    // item, stone, button enabled, next level text
    [InlineData("SM0005|1|+9", "IRON2|1|", false, "+10")]
    [InlineData("SM0005|1|+10", "IRON|1|", false, "+11")]
    [InlineData("SM0005|1|+10", "IRON2|1|", true, "+11")]
    [InlineData("SM0005|1|+20", "IRON2|1|", false, "MAX")]
    public void The_upgrade_button_wants_the_stone_of_the_level(string item, string stone, bool enabled, string next)
    {
        // IRON serves up to +9 and IRON2 from +10 on, so each is refused on the other's side of
        // that line. At +20 there is no next level, whatever the stone.
        Put(0, item, SlotType.UpgradeSlot);
        Put(1, stone, SlotType.UpgradeSlot);
        Open(2);
        var details = forge.upgradePage!.Find("Panel/Panel/Item Details")!;
        var button = details.GetChild(1).GetChild(0).GetBehaviour<Button>()!;
        Assert.Equal(enabled, button.Interactable);
        Assert.Equal(next, Shown(details.GetChild(0).GetChild(7)));
        // At the top level the whole part holding the button is hidden, not just disabled.
        Assert.Equal(next != "MAX", details.GetChild(1).ActiveSelf);
        var firstNext = details.GetChild(0).GetChild(5).GetChild(0);
        // The first line previews the item's first status at one level higher, or reads MAX when
        // there is none.
        Assert.Equal(next == "MAX" ? "MAX" : "Attack " + ForgeText.AddValue(Up[0].itemData!.statusList[0], Up[0].itemData!.upgradeLevel + 1, 1), Shown(firstNext.GetChild(0)));
    }

    // ---- add option ----

    [Fact]
    public void A_reroll_keeps_the_locked_line_pays_for_it_once_and_the_new_item_replaces_the_old_only_when_chosen()
    {
        Put(0, "SM0005|1|ATK!1|CRC!2|STR!3|", SlotType.MergeSlot);
        Put(1, "CYSTAL05|2|", SlotType.MergeSlot);
        Wallet(0, 1_000);
        Open(1);
        // Locks row 1, the CRC!2 line; one lock costs 250 diamonds.
        forge.LockOption(1);
        Assert.Equal("250", Shown(forge.mergePage!.Find("Panel/Panel/Item Details/pn button add option/Merge Button/Cost")));

        forge.OnAddOption();
        Settle();
        // The second press comes while the first result still waits for a choice. A stone and 750
        // diamonds are left, so only that pending choice can stop it from paying again.
        forge.OnAddOption();
        Settle();
        Assert.Equal(750, Stored("status/diamond").AsInt());
        Assert.Equal("CYSTAL05|1|", Stored("item/mergeSlot/1").AsString());
        Assert.Equal(250, Stored("counter/diamond_spend/3").AsInt());
        Assert.Equal(1, Stored("counter/use_option_stone/3").AsInt());

        // The choice appears only a moment after the stone has been spent.
        Pass(0.9f);
        Assert.True(forge.chooseDetail!.ActiveSelf);
        var candidate = forge.newItem!;
        Assert.Equal(5, candidate.itemOptionDataList.Count);
        // The locked line keeps its position as well as its value, while the five-line stone fills
        // the item up to five lines.
        Assert.Equal(("CRC", 2), (candidate.itemOptionDataList[1].statusType, candidate.itemOptionDataList[1].star));
        // The choice stays on screen whatever redraws the tab, and the item is unchanged until it is made.
        forge.UpdateSlot();
        Assert.True(forge.chooseDetail.ActiveSelf);
        Assert.Equal("SM0005|1|ATK!1|CRC!2|STR!3|", Merge[0].StoredText());
        // The re-roll has written the stone's slot only; the item's entry is first written when
        // the new item is taken.
        Assert.False(Stored("item/mergeSlot/0").Exists);

        forge.GetNewItem();
        Settle();
        Assert.Equal(candidate.ItemToString(), Merge[0].StoredText());
        Assert.Equal(candidate.ItemToString(), Stored("item/mergeSlot/0").AsString());
        Assert.False(forge.chooseDetail.ActiveSelf);
        // Taking the new item does not release the lock.
        Assert.True(forge.lockOption[1]);
    }

    [Fact]
    public void A_stone_with_fewer_lines_drops_the_rest_and_a_lock_it_cannot_honour_costs_nothing()
    {
        Put(0, "SM0005|1|ATK!1|CRC!2|STR!3|AGI!0|", SlotType.MergeSlot);
        Put(1, "CYSTAL02|1|", SlotType.MergeSlot);
        // Less than the 250 a lock costs, so the re-roll could not go through if the lock on row 3
        // were charged.
        Wallet(0, 100);
        Open(1);
        // The lock is set directly on the array, so the tab has to be redrawn by hand. A two-line
        // stone reaches only rows 0 and 1, which is why this lock counts for nothing and the cost
        // stays 0.
        forge.lockOption[3] = true;
        forge.UpdateSlot();
        var rows = forge.mergePage!.Find("Panel/Panel/Item Details/Item Details_1/Option")!;
        // Rows 0-1 are re-rolled (with their locks), rows 2-3 are dropped, row 4 is not there.
        Assert.Equal([true, true, true, true, false], Enumerable.Range(0, 5).Select(i => rows.GetChild(i).ActiveSelf));
        Assert.Equal([true, true, false, false], Enumerable.Range(0, 4).Select(i => rows.GetChild(i).GetChild(8).ActiveSelf));
        Assert.Equal([false, false, true, true], Enumerable.Range(0, 4).Select(i => rows.GetChild(i).GetChild(2).ActiveSelf));
        Assert.Equal("0", Shown(forge.mergePage.Find("Panel/Panel/Item Details/pn button add option/Merge Button/Cost")));

        forge.OnAddOption();
        // The stone is spent first; the roll shows a moment after that write has landed.
        Settle();
        Pass(0.9f);
        Assert.Equal(2, forge.newItem!.itemOptionDataList.Count);
        Assert.Equal(100, Hero.DIAMOND);
        // Keeping the old item brings back all four lines, but the stone stays spent.
        forge.GetOldItem();
        Pass(0.1f);
        Assert.Equal("SM0005|1|ATK!1|CRC!2|STR!3|AGI!0|", Merge[0].StoredText());
        Assert.Equal("", Stored("item/mergeSlot/1").AsString());
    }

    // ---- transfer ----

    [Fact]
    public void A_transfer_that_would_wipe_options_asks_first_and_then_moves_the_lines_for_fifty_diamonds()
    {
        // Slot 1 has no option lines, so once the transfer is accepted ATK!3 is in neither slot.
        // That loss is what the question warns about.
        Put(0, "SM0005|1|ATK!3|", SlotType.TranferSlot);
        Put(1, "SM0006|1|", SlotType.TranferSlot);
        Wallet(0, 60);
        Open(3);

        forge.OnTransfer();
        Pass(0.1f);
        Assert.True(QuestionShown(Warning_Window.QuestionPanel, CraftWindow.TransferWipes));
        // Declining must cost nothing and leave ATK!3 in place.
        Warning_Window.warning!.OnCancel();
        Pass(0.1f);
        Assert.Equal(60, Hero.DIAMOND);
        Assert.Equal("SM0005|1|ATK!3|", Tr[0].StoredText());

        forge.OnTransfer();
        Pass(0.1f);
        Warning_Window.warning!.OnOK();
        Settle();
        Assert.Equal(["SM0005|1|", "SM0006|1|"], Texts(Tr));
        Assert.Equal(["SM0005|1|", "SM0006|1|"], StoredSlots("tranferSlot", 2));
        // 60 diamonds less the price of 50.
        Assert.Equal(10, Stored("status/diamond").AsInt());
    }

    // ---- moving items in and out ----

    [Fact]
    public void Taps_move_bag_items_into_the_open_tab_and_back_to_the_bag_with_one_write()
    {
        Put(0, "SM0003|1|");
        Put(1, "SM0003|1|");
        Put(2, "UPSTONE03|4|");
        Put(3, "SM0004|1|");
        Open(0);
        // The real item goes to slot 1, a craft stone of its level beside it; another item is refused.
        Tap(forge.inventorySlot[0]!);
        Tap(forge.inventorySlot[2]!);
        // SM0004 does not match the SM0003 already in the forge, so it stays in bag slot 3.
        Tap(forge.inventorySlot[3]!);
        Assert.Equal(["UPSTONE03|4|", "SM0003|1|", "", ""], Texts(Craft));
        Assert.Equal(["", "SM0003|1|", "", "SM0004|1|"], Texts(CharacterInventory.inventorySlot.Take(4).ToList()));

        // The stones return to the first free bag slot, 0, and not to slot 2 where they came from.
        // Both the filled and the emptied slot must then be in the record.
        Tap(forge.craftSlotObject[0]!);
        Assert.Equal(["", "SM0003|1|", "", ""], Texts(Craft));
        Assert.Equal("UPSTONE03|4|", Stored("item/inventorySlot/0").AsString());
        Assert.Equal("", Stored("item/craftSlot/0").AsString());

        forge.SwitchTab(2);
        Put(5, "IRON|3|");
        Put(6, "CARD10|1|");
        // The upgrade slots go by kind, not by order of tapping: the stone lands in slot 1 and the
        // card in slot 2 although the item for slot 0 is tapped last.
        Tap(forge.inventorySlot[5]!);
        Tap(forge.inventorySlot[6]!);
        Tap(forge.inventorySlot[3]!);
        Assert.Equal(["SM0004|1|", "IRON|3|", "CARD10|1|"], Texts(Up));
    }

    [Fact]
    public void A_full_bag_keeps_a_forge_item_where_it_is()
    {
        // Fills every slot open without VIP, so the tapped item has nowhere to go and must not be
        // lost.
        for (var i = 0; i < CharacterInventory.BagOpenWithoutVip; i++) Put(i, "SM0001|1|");
        Put(0, "SM0005|1|", SlotType.UpgradeSlot);
        Open(2);
        Tap(forge.upgradeSlotObject[0]!);
        Assert.Equal("SM0005|1|", Up[0].StoredText());
        Assert.Equal(0, CharacterInventory.CheckFreeSlot());
    }

    [Theory]
    // craft slots before, the bag item dropped, the slot, admitted
    [InlineData(",SM0003|1|,", "SM0003|1|", 0, true)]
    [InlineData(",SM0003|1|,", "SM0004|1|", 0, false)]
    [InlineData(",SM0003|1|,", "UPSTONE03|1|", 2, true)]
    [InlineData(",SM0003|1|,", "UPSTONE04|1|", 2, false)]
    [InlineData(",,", "UPSTONE03|1|", 1, false)]
    [InlineData(",,", "IRON|1|", 0, false)]
    public void Craft_slots_take_equal_items_or_craft_stones_of_their_level(string before, string dropped, int slot, bool admitted)
    {
        // The text holds the three material slots split by commas, and an empty part leaves its
        // slot empty. So ",SM0003|1|," fills only the middle one.
        var parts = before.Split(',');
        for (var i = 0; i < 3; i++)
            if (parts[i].Length > 0) Put(i, parts[i], SlotType.CraftSlot);
        // The rows cover an equal item, a different one, a craft stone of the right and of the
        // wrong level, a stone with no item to match, and something that is neither.
        Put(10, dropped);
        Open(0);
        // The drag is set up by hand and dropped straight onto the slot, so the drop rule is
        // tested without pointer movement.
        drag.dragingSlot = CharacterInventory.inventorySlot[10];
        drag.DropItem(Craft[slot]);
        Settle();
        Assert.Equal(admitted ? dropped : "", Craft[slot].StoredText());
    }

    [Fact]
    public void The_forge_opens_only_when_no_other_window_is_and_then_on_the_craft_tab_with_no_locks()
    {
        // With another window open the call must do nothing, and that includes leaving the
        // tutorial step undone.
        WindowsBase.isOpen = true;
        T_Static.isShowing = true;
        T_Static.index = T_Static.TUTORIAL_OPEN_CRAFT;
        forge.OpenWindow();
        Assert.False(forge.window!.ActiveSelf);
        Assert.False(T_Static.tutorialList[T_Static.TUTORIAL_OPEN_CRAFT]);

        WindowsBase.isOpen = false;
        // Leaves behind a stale tab and a lock, as from an earlier visit, to show that opening
        // resets both.
        forge.page = 2;
        forge.lockOption[0] = true;
        forge.OpenWindow();
        Assert.True(forge.window.ActiveSelf);
        Assert.True(forge.craftPage!.ActiveSelf);
        Assert.Equal(0, forge.page);
        Assert.DoesNotContain(true, forge.lockOption);
        // The step is marked done only by an opening that succeeds.
        Assert.True(T_Static.tutorialList[T_Static.TUTORIAL_OPEN_CRAFT]);
    }

    void Tap(SlotObject view) => Click(view);
}
