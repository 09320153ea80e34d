/*
 * Checks the promotion window in a headless lobby, from the HUD button that leads to it down to a
 * pack's purchases and a combo goal's claim. Each test creates a lobby at a chosen player level,
 * plays it briefly so the windows exist, and then works through the window's singleton. Purchases
 * go through a scripted store, and the steps that save are awaited by stepping the lobby until the
 * panel and the record have both settled. The last test is one chain: the diamonds bought with the
 * packs are what make the combo goals claimable.
 */
using Game.lobby;
using Game.player;
using Game.shell.time;
using Game.shell.ui;
using Game.shops.promotions;
using Game.shops.promotions.combo;
using Game.shops.promotions.packs;
using Platform.Cloud.Server;
using Platform.Engine;
using Platform.UI.Widgets;
using Tests.progression;
using Tests.shops.purchases;

namespace Tests.shops.promotions;

/// <summary>The promotion window headless in the lobby: its button's level gates, its entries' end times, a pack bought up to its limit, a combo goal claimed once.</summary>
public class PromotionWindowTests
{
    /// <summary>
    /// Looked up on each use, so it follows the lobby the running test has created; it is valid
    /// only once that lobby has set the instance.
    /// </summary>
    static PromotionWindow Window => PromotionWindow.instance!;

    static LobbyWorld World(int level = 30) => new(w => w.Seed("status/level", level));

    /// <summary>
    /// The rows sit on both sides of each threshold: 4 and 5 for showing the button, 14 and 15 for
    /// making it usable. In between, the button is visible but shows its lock text.
    /// </summary>
    [Theory]
    [InlineData(4, false, false)]
    [InlineData(5, true, false)]
    [InlineData(14, true, false)]
    [InlineData(15, true, true)]
    public void The_button_shows_from_level_5_and_opens_the_window_from_level_15(int level, bool shown, bool usable)
    {
        using var q = World(level);
        q.Play(0.1);
        var button = LobbyHud.Find(PromotionWindow.ButtonPath)!;
        Assert.Equal(shown, button.ActiveSelf);
        if (!shown) return;
        Assert.Equal(usable, button.GetBehaviour<Button>()!.Interactable);
        Assert.Equal(!usable, Window.lockText!.ActiveSelf);
        Assert.Equal(usable, Window.sohwText!.ActiveSelf);
    }

    /// <summary>Which entries an opening hides: -1 never ends, an end one second ahead still shows, any end behind the clock is hidden, and nothing ends before the clock is known.</summary>
    [Fact]
    public void An_opening_hides_the_ended_entries_and_selects_the_first_running_one()
    {
        using var q = World();
        q.Play(1.5);
        var now = Online_Time.GetDummyTime();
        // One end per entry, set before opening because the opening decides what to hide. Entries
        // 0 and 3 lie in the past and are hidden; entry 1, which never ends, is the first left and
        // so becomes the selection.
        long[] ends = [now - 1, -1, now + 1, now - 2, -1, now + 100];
        for (var i = 0; i < ends.Length; i++) Window.promotionList[i].timeout = ends[i];
        Window.OpenWindow();
        Assert.Equal(1, Window.SelectedIndex);
        bool[] shown = [.. Window.promotionList.Select(e => e.showObject[0].ActiveSelf)];
        Assert.Equal([false, true, true, false, true, true], shown);
        Assert.Equal(-1, Window.promotionList[1].showObject[1].GetBehaviour<PromotionBase>()!.timeout_limit);
        Assert.True(Window.promotionList[1].showObject[1].ActiveSelf);
        Window.Selected(2);
        // Selecting an entry hands its end time to the panel it shows, and the panel shown before
        // is hidden.
        Assert.Equal(now + 1, Window.promotionList[2].showObject[1].GetBehaviour<PromotionBase>()!.timeout_limit);
        Assert.False(Window.promotionList[1].showObject[1].ActiveSelf);
        Window.CloseWindow();
        Assert.False(WindowsBase.isOpen);
        // Fails only if a past end counts as ended while the clock is not ready.
        Assert.False(PromotionWindow.Ended(now - 100) && !PromotionWindow.ClockReady);
    }

    /// <summary>
    /// The order matters: the scripted store is installed before the lobby plays, and the packs are
    /// bought before the combo tab is checked, since its progress comes from their diamonds.
    /// </summary>
    [Fact]
    public void A_pack_reads_purchases_left_until_its_limit_then_hides_its_button_and_a_combo_goal_pays_once()
    {
        using var q = World();
        var store = ScriptedStore.Install(DatabaseHost.For(q.W.Engine), LobbyWorld.Uid);
        q.Play(1.5);
        Window.OpenWindow();
        var pack = Window.promotionList[0].showObject[1].GetBehaviour<SellPromotion>()!;
        Assert.Equal("2 / 2", pack.text_canBuy!.Content);
        Assert.Equal("฿35.00", pack.price_text!.Content);
        var diamonds = PlayerStatus.instance!.DIAMOND;
        pack.Buy();
        // Waits for the label too, since it must have been redrawn from the new purchase count
        // before the second purchase starts.
        q.W.StepUntil(() => !pack.IsBuying && !RecordChange.IsPending && pack.text_canBuy.Content == "1 / 2", "the first purchase");
        Assert.Equal(diamonds + 300, PlayerStatus.instance.DIAMOND);
        Assert.Equal(300, q.Read("counter/diamond_purchase/3").AsInt());
        Assert.True(pack.button!.Owner.ActiveSelf);
        pack.Buy();
        q.W.StepUntil(() => !pack.IsBuying && !RecordChange.IsPending && !pack.button.Owner.ActiveSelf, "the second purchase");
        Assert.True(pack.completeSlit[0].ActiveSelf);
        Assert.False(pack.text_canBuy.Owner.ActiveSelf);
        // Each purchase appends the pack's name and a comma, so two entries mean the limit of two
        // is reached.
        Assert.Equal("Starter Pack,Starter Pack,", GameCounter.instance!.promotionList);
        Assert.Equal(2, store.Purchases);

        // The combo event was joined at its set-up, before the packs: their 600 diamonds reach its first two goals.
        Window.Selected(PackSaleBundles.Shipped.Count);
        // The combo entry comes directly after the packs, so the number of packs is its index.
        var combo = Window.promotionList[PackSaleBundles.Shipped.Count].showObject[1].GetBehaviour<DiamondComboPromotion>()!;
        q.W.StepUntil(() => combo.Joined, "the join");
        // Redraws the rows after the join, so they show the 600 diamonds measured against the
        // joined baseline: enough for row 0, not for row 2.
        combo.SetupAndUpdateWindow();
        Assert.Equal(DiamondComboPromotion.CompleteText, combo.rows[0].Progress.Content);
        Assert.True(combo.rows[0].Claim.Interactable);
        Assert.False(combo.rows[2].Claim.Interactable);
        // Read after both purchases, so the difference of 20 is the goal's payment alone.
        var before = PlayerStatus.instance.DIAMOND;
        combo.rows[0].Claim.OnClick.Invoke();
        q.W.StepUntil(() => combo.claimList[0] == 1 && !RecordChange.IsPending, "the claim");
        Assert.Equal(before + 20, PlayerStatus.instance.DIAMOND);
        Assert.False(combo.rows[0].Claim.Owner.ActiveSelf);
        Assert.True(combo.rows[0].Cells[0].Claimed.ActiveSelf);
        // One flag per goal in row order: only the first is claimed, although the second is within
        // reach as well.
        Assert.Equal("1,0,0,0,0", q.Read("counter/combo_event/COMBO_SPRING/claims").AsString());
    }
}
