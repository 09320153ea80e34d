/*
 * Runs the fishing and rune draws through their windows and checks that the cards shown, the bag,
 * the counters in memory and the stored record all agree. The constructor builds one reward panel
 * and hands it to both windows, so either kind of draw is read from the same cards. A draw test
 * first puts key items, counters or diamonds in place, then opens the window, draws and settles;
 * the fishing tests also reveal the cards before reading them. The rune guarantee and the
 * scrolling card row are checked by direct calls, with no window opened.
 */
using Game.character.draws;
using Game.items;
using Game.progression.quests;
using Game.shell.data;
using Game.shell.dev;
using Game.shell.language;
using Game.shell.rewards;
using Game.shell.ui;
using Platform.Engine;
using Platform.UI.Drawing;
using Platform.UI.Widgets;

namespace Tests.character.draws;

/// <summary>
/// The fishing and rune draws on the real tables: the guarantees, the prices, the record after each draw,
/// and the reward panel showing exactly what went into the bag.
/// </summary>
public sealed class DrawTests : CharacterFixture
{
    readonly Fishing_Reward panel;
    readonly Fishing_Window fishing;
    readonly RUNE_Window runes;

    public DrawTests()
    {
        // The panel comes first because both window builders take it as an argument.
        panel = DrawWindowsLayout.BuildReward(Canvas);
        fishing = DrawWindowsLayout.BuildFishing(Canvas, panel);
        runes = DrawWindowsLayout.BuildRune(Canvas, panel);
        Pass(0.2f);
    }

    /// <summary>The bag's items other than the key item, as item strings.</summary>
    static List<string> Caught(string keyItem) =>
        CharacterInventory.inventorySlot.Where(s => s.itemData != null && s.itemData.itemCode != keyItem).Select(s => s.StoredText()).ToList();

    /// <summary>The cards the panel has turned over: their items and whether each is lit.</summary>
    List<(string Item, bool Lit)> Cards()
    {
        var cards = new List<(string, bool)>();
        for (var i = 0; i < panel.panelgroup!.ChildCount; i++)
        {
            var slot = panel.panelgroup.GetChild(i);
            // A slot counts only when it is active and its first child, which carries the item,
            // has been turned on; cards still face down are therefore left out.
            if (!slot.ActiveSelf || !slot.GetChild(0).ActiveSelf) continue;
            cards.Add((slot.GetChild(0).GetBehaviour<ItemDetailsButton>()!.item!.ItemToString(), slot.GetChild(2).ActiveSelf));
        }
        return cards;
    }

    /// <summary>
    /// Skips the card animation, then runs 30 frames of 1/30 s, one second in all, so that the
    /// cards have turned before Cards reads them.
    /// </summary>
    void Reveal()
    {
        panel.skip_animation();
        for (var i = 0; i < 30; i++) Runtime.Step(1 / 30f);
    }

    // ---- fishing ----

    [Theory]
    // ur, sr before; grade; table the card is from; ur, sr after
    [InlineData(1, 50, 3, "ur", 350, 49)]
    [InlineData(200, 1, 2, "sr", 199, 100)]
    [InlineData(1, 1, 3, "ur", 350, 0)]
    public void A_guarantee_that_runs_out_gives_its_grade_from_its_table(int ur, int sr, int grade, string table, int urAfter, int srAfter)
    {
        // A counter at 1 runs out on this cast. From (1, 50) the UR resets to 350 and the SR just
        // counts down to 49; from (200, 1) the SR resets to 100 and the UR drops to 199. From (1,
        // 1) the UR wins and the SR stays at 0, still owed.
        Counter.fish_ur = ur;
        Counter.fish_sr = sr;
        Put(0, "BAIT01|3|");
        fishing.OpenWindow();
        fishing.RandomOne();
        Settle();
        Reveal();

        var (item, lit) = Assert.Single(Cards());
        // The item code is the text before the first bar, and it has to be in the table the
        // guarantee names, whichever item of it was rolled.
        Assert.True(Game.character.CharacterContent.Fishing.Holds(table, item.Split('|')[0]));
        Assert.Equal(grade >= 2, lit);
        Assert.Equal((urAfter, srAfter), (Counter.fish_ur, Counter.fish_sr));
        Assert.Equal((urAfter, srAfter), (Stored("counter/fish_ur").AsInt(), Stored("counter/fish_sr").AsInt()));
        // One cast takes one of the three baits.
        Assert.Equal("BAIT01|2|", Stored("item/inventorySlot/0").AsString());
        Assert.Equal(1, Stored("counter/fishing/3").AsInt());
        Assert.Equal([item], Caught("BAIT01"));

        // Both at 1: the UR came first, the SR is next.
        if (ur == 1 && sr == 1)
        {
            // The panel is closed before the next cast. The SR counter was left at 0, so this cast
            // pays it and sets it back to 100.
            panel.CloseWindow();
            fishing.RandomOne();
            Settle();
            Reveal();
            Assert.True(Assert.Single(Cards()).Lit);
            Assert.Equal(100, Counter.fish_sr);
        }
    }

    [Fact]
    public void A_common_cast_that_lands_an_item_of_the_ur_table_counts_as_ur()
    {
        Put(0, "BAIT01|1|");
        fishing.OpenWindow();
        // With a single reward in the list, the common roll has only one possible outcome.
        fishing.random = new RandomData { randomList = [new Reward { itemData = New("FISH11|1|"), amount = 1, randomValue = 1 }] };
        // At 120 the guarantee is far from running out, so a reset to 350 can only come from the
        // item landed; an ordinary cast would leave 119.
        Counter.fish_ur = 120;
        fishing.RandomOne();
        Settle();
        Reveal();
        Assert.Equal(("FISH11|1|", true), Assert.Single(Cards()));
        Assert.Equal(350, Counter.fish_ur);
    }

    [Fact]
    public void Ten_casts_need_ten_baits_and_ten_free_slots_and_pay_out_exactly_the_cards_shown()
    {
        // Nine baits are one too few, so the cast is refused before the bag's room matters.
        Put(0, "BAIT01|9|");
        fishing.OpenWindow();
        fishing.RandomTen();
        Settle();
        Assert.Equal(Fishing_Window.NoTenBaits, MessageShown);
        Warning_Window.warning!.Close();
        Runtime.Step();

        Put(0, "BAIT01|10|");
        // The baits in slot 0 and filler in slots 1 to 20 leave one free slot too few. Emptying
        // slot 20 further down supplies the tenth.
        for (var i = 1; i < 21; i++) Put(i, "SM0001|1|");
        fishing.RandomTen();
        Settle();
        Assert.Equal(Fishing_Window.NoBagRoom, MessageShown);
        // The refused cast must not have taken any bait.
        Assert.Equal(10, CharacterInventory.inventorySlot[0].itemData!.count);
        Warning_Window.warning!.Close();
        Runtime.Step();

        CharacterInventory.inventorySlot[20].itemData = null;
        // Filler is left out of both lists, and this one must be empty, so whatever the second
        // list holds came from the ten casts.
        var before = Caught("BAIT01").Where(s => s != "SM0001|1|").ToList();
        fishing.RandomTen();
        Settle();
        Reveal();
        var cards = Cards();
        Assert.Equal(10, cards.Count);
        var caught = Caught("BAIT01").Where(s => s != "SM0001|1|").ToList();
        Assert.Empty(before);
        // Cards are counted one by one, while the bag's counts are summed per item code, because
        // equal items may share a stack: two FISH01 cards match one entry of FISH01|2|.
        Assert.Equal(cards.Select(c => c.Item).GroupBy(i => i.Split('|')[0]).ToDictionary(g => g.Key, g => g.Count()),
            caught.GroupBy(s => s.Split('|')[0]).ToDictionary(g => g.Key, g => caught.Where(c => c.StartsWith(g.Key + "|", StringComparison.Ordinal)).Sum(c => int.Parse(c.Split('|')[1], System.Globalization.CultureInfo.InvariantCulture))));
        Assert.Equal(0, CharacterInventory.GetAllItemCount(New("BAIT01|1|"), false, false));
        // Ten, not more: the two refused attempts were not counted.
        Assert.Equal(10, Stored("counter/fishing/3").AsInt());
        Assert.True(panel.claimBtn!.ActiveSelf);
    }

    [Fact]
    public void The_guarantee_texts_never_show_less_than_one_and_the_cards_turn_one_by_one()
    {
        fishing.OpenWindow();
        Runtime.Step();
        Assert.Equal("350", fishing.G_UR_text!.Content);
        // A counter can rest at 0 when a guarantee is owed but not yet paid; the text then shows
        // 1.
        Counter.fish_ur = 0;
        Runtime.Step();
        Assert.Equal("1", fishing.G_UR_text.Content);

        var items = Enumerable.Range(0, 3).Select(_ => New("FISH01|1|")).ToList();
        // The second list gives each card's grade; only the grade 3 card in the middle ends up
        // lit.
        panel.ShowReward(items, [1, 3, 1]);
        // After these two frames, 0.76 s together, exactly one card has turned and the claim
        // button is still hidden. After the skip, four short frames are enough for the rest.
        Runtime.Step(0.35f);
        Runtime.Step(0.41f);
        Assert.Single(Cards());
        Assert.False(panel.claimBtn!.ActiveSelf);
        panel.skip_animation();
        for (var i = 0; i < 4; i++) Runtime.Step(1 / 60f);
        Assert.Equal([false, true, false], Cards().Select(c => c.Lit));
        Assert.True(panel.claimBtn.ActiveSelf);
    }

    // ---- runes ----

    [Fact]
    public void Guarantees_give_grade_two_on_the_twentieth_and_grade_three_on_the_hundred_and_fiftieth_draw()
    {
        int r20 = 20, r150 = 150;
        var grades = new List<int>();
        for (var draw = 1; draw <= 150; draw++)
        {
            // Grade does not count down itself, so both counters are lowered before each call, and
            // Grade resets the one it pays.
            r20--;
            r150--;
            // A roll of 50 is too high to be lucky, so every grade above 1 here comes from a
            // guarantee.
            grades.Add(RUNE_Window.Grade(ref r20, ref r150, 50f));
        }
        // Index 19 is draw 20, and index 39 is draw 40 because the counter restarts at 20. At draw
        // 150 the short counter, last reset on draw 140, stands at 10, so only the long one is
        // out.
        Assert.Equal(2, grades[19]);
        Assert.Equal(2, grades[39]);
        Assert.Equal(3, grades[149]);
        Assert.All(grades.Take(19), g => Assert.Equal(1, g));

        // Both out on one draw: grade 3 now, grade 2 next.
        (r20, r150) = (0, 0);
        // Paying grade 3 resets only r150. r20 stays at 0, so the next call gives grade 2 even
        // without another countdown.
        Assert.Equal(3, RUNE_Window.Grade(ref r20, ref r150, 50f));
        Assert.Equal(2, RUNE_Window.Grade(ref r20, ref r150, 50f));
    }

    [Theory]
    // roll, grade, rune20 after, rune150 after (from 10 and 100)
    [InlineData(0.01f, 3, 10, 150)]
    [InlineData(0.5f, 2, 20, 100)]
    [InlineData(1f, 2, 20, 100)]
    [InlineData(1.01f, 1, 10, 100)]
    public void A_lucky_roll_resets_only_its_own_guarantee(float roll, int grade, int r20After, int r150After)
    {
        // The grade 2 limit includes 1 itself, while 1.01 is already a common roll. A lucky grade
        // 3 leaves r20 at 10, and a lucky grade 2 leaves r150 at 100.
        int r20 = 10, r150 = 100;
        Assert.Equal(grade, RUNE_Window.Grade(ref r20, ref r150, roll));
        Assert.Equal((r20After, r150After), (r20, r150));
    }

    [Theory]
    // tickets, diamonds, tickets after, diamonds after
    [InlineData(26, 2_000, 26, 200)]
    [InlineData(27, 2_000, 0, 2_000)]
    public void Ten_draws_take_tickets_when_there_are_enough_and_diamonds_otherwise(int tickets, int diamonds, int ticketsAfter, int diamondsAfter)
    {
        // The rune window does not open below level 20.
        Hero.LEVEL = 20;
        // Ten draws cost 27 tickets or 1,800 diamonds, never a mix: with 26 tickets the whole
        // price is paid in diamonds and the 26 stay in the bag.
        Put(0, "RUNETICKET01|" + tickets + "|");
        Wallet(0, diamonds);
        runes.OpenWindow();
        runes.RandomTen();
        Settle();

        Assert.Equal(ticketsAfter, CharacterInventory.GetAllItemCount(runes.KeyItem, false, false));
        Assert.Equal(diamondsAfter, Stored("status/diamond").AsInt());
        Assert.Equal(diamonds - diamondsAfter, Stored("counter/diamond_spend/3").AsInt());
        Assert.Equal(10, Stored("counter/runeTotal").AsInt());
        // Caught counts bag entries, so ten draws must fill ten separate slots.
        Assert.Equal(10, Caught("RUNETICKET01").Count);
        Assert.Equal((10, 140), (Stored("counter/rune20").AsInt(), Stored("counter/rune150").AsInt()));
    }

    [Fact]
    public void Without_tickets_or_diamonds_nothing_is_paid_or_drawn()
    {
        // Level 25 clears the level limit, so the refusal comes from the price alone.
        Hero.LEVEL = 25;
        Wallet(0, 199);
        runes.OpenWindow();
        runes.RandomOne();
        Settle();
        Assert.Equal(RUNE_Window.NoDiamonds, MessageShown);
        Assert.Equal(199, Hero.DIAMOND);
        Assert.Equal(20, Counter.rune20);
        Assert.Empty(Caught("RUNETICKET01"));
    }

    [Theory]
    [InlineData(19, false)]
    [InlineData(20, true)]
    public void The_rune_window_and_its_lobby_icon_wait_for_level_twenty(int level, bool opens)
    {
        Hero.LEVEL = level;
        var icon = new SceneObject("Rune Icon");
        runes.runeIconBTN = icon;
        // The constructor has already built the window, before this level and icon were set. Setup
        // is private, so it is started again through reflection with onInit cleared, and it then
        // decides whether the icon shows.
        runes.onInit = false;
        runes.StartRoutine(typeof(RUNE_Window).GetMethod("Setup", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .Invoke(runes, null) as System.Collections.IEnumerator ?? throw new InvalidOperationException());
        Pass(0.3f);
        Assert.Equal(opens, icon.ActiveSelf);
        runes.OpenWindow();
        Assert.Equal(opens, runes.window!.ActiveSelf);
        Assert.Equal(opens, WindowsBase.isOpen);
    }

    [Fact]
    public void Breaking_runes_gives_their_levels_in_tickets_or_keeps_them_when_the_tickets_do_not_fit()
    {
        // The runes are of levels 1, 2 and 3, so breaking them is worth 1 + 2 + 3 = 6 tickets. The
        // gaps between the slots check that the whole rune bag is searched.
        Hero.LEVEL = 20;
        Put(0, "RUNE_POW1|1|", SlotType.Rune);
        Put(3, "RUNE_WIS2|1|", SlotType.Rune);
        Put(7, "RUNE_GRD3|1|", SlotType.Rune);
        runes.OpenWindow();
        runes.ShowExchange(true);
        Assert.Equal("6", runes.fragmentGetCount!.Content);

        for (var i = 0; i < CharacterInventory.BagOpenWithoutVip; i++) Put(i, "SM0001|1|");
        runes.OnGetFragment();
        Settle();
        Assert.Equal(RUNE_Window.NoBagRoom, MessageShown);
        Assert.Equal("RUNE_GRD3|1|", CharacterInventory.runeSlot[7].StoredText());
        Warning_Window.warning!.Close();
        Runtime.Step();

        // One free slot is enough, since the six tickets go into a single stack.
        CharacterInventory.inventorySlot[29].itemData = null;
        runes.OnGetFragment();
        Settle();
        Assert.All(CharacterInventory.runeSlot, s => Assert.True(s.IsEmpty));
        Assert.Equal(["", "", "", "", "", "", "", ""], StoredSlots("runeSlot", 8));
        Assert.Equal("RUNETICKET01|6|", Stored("item/inventorySlot/29").AsString());
        Assert.Equal("0", runes.fragmentGetCount.Content);

        // With no runes left, breaking again must add no tickets.
        runes.OnGetFragment();
        Settle();
        Assert.Equal(6, CharacterInventory.GetAllItemCount(runes.KeyItem, false, false));
    }

    [Fact]
    public void A_showcase_card_that_leaves_comes_back_behind_the_row_or_at_its_entry_point()
    {
        var cards = Enumerable.Range(0, 3).Select(i => UiFactory.Element("Card " + i, Canvas.Owner)).ToList();
        var positions = new List<float> { -89, 0, 500 };
        ShowcaseRow.Scroll(cards, positions, reentry: 640, deltaTime: 0.1f);
        // The row's pass ends with the card that went round: the others move on the next frame.
        Assert.Equal(new[] { 0f, 500f, 640f }, positions);
        // The card re-enters at 640 or 80 behind the last one, whichever is further: 900 + 80 =
        // 980 here, while above 500 + 80 = 580 fell short of 640.
        positions = [-89, 0, 900];
        ShowcaseRow.Scroll(cards, positions, reentry: 640, deltaTime: 0.1f);
        Assert.Equal(980f, positions[^1]);
    }
}
