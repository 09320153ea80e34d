/*
 * Plays the item mall inside a full lobby world, with a scripted store in place of the real one
 * and analytics that only record. A test creates its world first, then installs the services on
 * that world's engine, opens the mall and buys. The results are read from the window's cards, the
 * player's memory and the database, since a purchase has to agree in all of them. Resets are
 * triggered by hand through DiamondShopCounter, and the countdown is set by moving the day's start
 * time.
 */
using Game.items;
using Game.lobby;
using Game.player;
using Game.shell.time;
using Game.shell.ui;
using Game.shops;
using Game.shops.mall;
using Game.shops.purchases;
using Platform.Cloud.Server;
using Platform.Engine;
using Platform.Services.Store;
using Tests.progression;
using Tests.shops.purchases;

namespace Tests.shops.mall;

/// <summary>The item mall headless in the lobby of a level-20 player: bundles bought through the one purchase flow and granted by the server from its table, sold out for their period.</summary>
public class MallTests
{
    /// <summary>
    /// Looked up at each use, so it follows the world the running test has built; it must not be
    /// read before a world exists.
    /// </summary>
    static MallWindow Mall => MallWindow.instance!;

    static LobbyWorld World(int level = 20) => new(w => w.Seed("status/level", level));

    /// <summary>
    /// Needs a world already built, because the store is tied to that engine's database and the
    /// player's id. Tests keep the results to script the store's answer or to count what reached
    /// it.
    /// </summary>
    static (ScriptedStore Store, RecordingAnalytics Analytics) Services(LobbyWorld q) =>
        (ScriptedStore.Install(DatabaseHost.For(q.W.Engine), LobbyWorld.Uid), RecordingAnalytics.Install());

    /// <summary>
    /// Calls BuyPackage directly with the tier from the shipped table, so it also reaches a
    /// sold-out bundle whose button is hidden. It waits for both the purchase flow and the pending
    /// record changes, since either one alone could leave memory and database out of step when the
    /// asserts run.
    /// </summary>
    static void Buy(LobbyWorld q, int page, int index)
    {
        var bundle = MallBundles.Shipped(page)[index];
        Mall.BuyPackage(bundle.Tier, page, index);
        q.W.StepUntil(() => !Mall.IsBuying && !RecordChange.IsPending, "the end of the purchase");
    }

    static long InBag(string code) => CharacterInventory.CountIn(CharacterInventory.inventorySlot, code, s => s.itemData);

    [Theory]
    [InlineData(19, false)]
    [InlineData(20, true)]
    public void The_mall_button_shows_from_level_20_and_opens_the_resale_page(int level, bool shown)
    {
        using var q = World(level);
        q.Play(0.1);
        Assert.Equal(shown, LobbyHud.Find(MallWindow.ButtonPath)!.ActiveSelf);
        // Another page is chosen before opening, to show that OpenWindow goes back to the resale
        // page instead of keeping the last one.
        Mall.UpdateWindow(MallBundles.SoulPage);
        Mall.OpenWindow();
        Assert.True(Mall.window!.ActiveSelf);
        Assert.Equal(MallBundles.ResalePage, Mall.currentPage);
        Assert.True(Mall.content_resale!.ActiveSelf);
        Assert.True(Mall.parts!.Tabs[0].Selected.ActiveSelf);
        Assert.False(Mall.parts.Tabs[3].Selected.ActiveSelf);
        Mall.CloseWindow();
        Assert.False(Mall.window.ActiveSelf);
        Assert.False(WindowsBase.isOpen);
    }

    /// <summary>The daily page's tier-19 bundle ("vyr_mall_resell_349", two item lines) is bought as the resale row's fourth product, 349 baht.</summary>
    [Fact]
    public void A_daily_bundle_is_granted_by_its_tier_once_a_day_and_is_buyable_again_after_the_days_reset()
    {
        using var q = World();
        var (store, analytics) = Services(q);
        Mall.OpenWindow();
        Mall.UpdateWindow(MallBundles.DailyPage);
        var card = Mall.parts!.CardLists[MallBundles.DailyPage].GetChild(3).GetParts<MallCardParts>()!;
        Assert.Equal("฿349.00", card.Price.Content);
        Assert.Equal("+349VIP", card.Vip.Content);
        // Goes through the card's own button, so the link from card to bundle is tested as well,
        // which the Buy helper passes by.
        card.Buy.OnClick.Invoke();
        q.W.StepUntil(() => !Mall.IsBuying && !RecordChange.IsPending, "the end of the purchase");

        Assert.Equal("vyr_mall_resell_349", store.Find(StoreProductGrants.IdOf(nameof(Game.shops.store.StoreProduct.Item_Mall_4_Resell))!)!.Id);
        Assert.Equal("Item_Mall_4_Resell", Mall.lastProduct.ToString());
        Assert.Equal(30, InBag("IRON"));
        Assert.Equal(2, InBag("CARD10"));
        // The one price of 349 has to appear in the player's VIP points, the game server's money
        // total and the analytics.
        Assert.Equal(349, q.Read("counter/diamond_purchase/3").AsInt());
        Assert.Equal(349, q.W.Read("GameServer/11/Total_Money_Get").AsInt());
        Assert.Equal([349], analytics.Purchases);
        // The stored count is only good for the period it was made in, so the day's start is saved
        // beside it and compared here.
        var today = Online_Time.DayStart(Online_Time.GetDummyTime());
        Assert.Equal(1, q.Read("store/mall_fenlo/3/count").AsInt());
        Assert.Equal(today, q.Read("store/mall_fenlo/3/start").AsLong());
        // No goods may be left waiting once the items are in the bag.
        Assert.False(q.Read("store/pending_goods").Exists);
        var log = q.Read("logsNew").Children.Single().AsString()!;
        Assert.StartsWith("Android,vyr_mall_resell_349(Daily Upgrade),", log);
        // The card now shows sold out, with no buy button.
        card = Mall.parts.CardLists[MallBundles.DailyPage].GetChild(3).GetParts<MallCardParts>()!;
        Assert.True(card.SoldOut.ActiveSelf);
        Assert.False(card.Buy.Owner.ActiveSelf);

        // Bought again the same day, it is refused before the store is asked.
        Buy(q, MallBundles.DailyPage, 3);
        // Still the one purchase from before: the second attempt never reached the store, and the
        // log below gained no line.
        Assert.Equal(1, store.Purchases);
        Assert.Equal(MallBundle.BoughtText, q.W.MessageText);
        Assert.Single(q.Read("logsNew").Children);
        Warning_Window.warning!.Close();

        // The day's reset redraws the open page with the bundle buyable again; the stored flag stays as the server left it.
        DiamondShopCounter.instance!.Reset_Fenlo(false);
        // Fetched again instead of reusing the earlier card, so the check looks at what the redraw
        // put there.
        card = Mall.parts.CardLists[MallBundles.DailyPage].GetChild(3).GetParts<MallCardParts>()!;
        Assert.False(card.SoldOut.ActiveSelf);
        Assert.True(card.Buy.Owner.ActiveSelf);
        Assert.Equal(today, q.Read("store/mall_fenlo/3/start").AsLong());
    }

    /// <summary>A resale bundle's diamond line is credited but not counted as bought: only its VIP points are.</summary>
    [Fact]
    public void A_resale_bundle_credits_its_diamonds_uncounted_adds_its_vip_points_and_stays_sold_out_for_the_week()
    {
        using var q = World();
        Services(q);
        // Taken before the purchase because the world decides the starting balance; the asserts
        // only look at the difference.
        var diamonds = PlayerStatus.instance!.DIAMOND;
        Mall.OpenWindow();
        Buy(q, MallBundles.ResalePage, 1);

        Assert.Equal(diamonds + 100, PlayerStatus.instance.DIAMOND);
        Assert.Equal(diamonds + 100, q.Read("status/diamond").AsInt());
        // 179 and not 279: the 100 diamonds of the bundle reach the balance but stay out of this
        // counter.
        Assert.Equal(179, GameCounter.instance!.diamond_purchase[3]);
        Assert.Equal(20, InBag("IRON"));
        Assert.Equal(5, InBag("CYSTAL01"));
        // The same bundle object is kept through both resets below, so its button and sold-out
        // mark must be updated in place.
        var bundle = Mall.resaleNow[1];
        Assert.False(bundle.buyButton!.Owner.ActiveSelf);
        Assert.True(bundle.soldOut!.ActiveSelf);
        Assert.Equal("+179VIP", bundle.VIPText!.Content);

        // The day's reset leaves it sold out; the week's brings it back.
        DiamondShopCounter.instance!.Reset_Fenlo(false);
        Assert.True(bundle.soldOut.ActiveSelf);
        DiamondShopCounter.instance.Reset_Weekly(false);
        Assert.True(bundle.buyButton.Owner.ActiveSelf);
        Assert.False(bundle.soldOut.ActiveSelf);
    }

    [Fact]
    public void A_soul_bundle_is_bought_again_at_once_and_a_tier_above_seven_keeps_the_cards_own_price_text()
    {
        using var q = World();
        var (store, _) = Services(q);
        Mall.OpenWindow();
        Buy(q, MallBundles.SoulPage, 0);
        Buy(q, MallBundles.SoulPage, 0);
        Assert.Equal(2, store.Purchases);
        // Two purchases of 20 pieces each; a period limit would have stopped the second and left
        // 20.
        Assert.Equal(40, InBag("RedSoul01"));
        Mall.UpdateWindow(MallBundles.SoulPage);
        var cards = Mall.parts!.CardLists[MallBundles.SoulPage];
        Assert.False(cards.GetChild(0).GetParts<MallCardParts>()!.SoldOut.ActiveSelf);
        // The third card's tier has no price text to set, so the card keeps its own, which is
        // empty in this layout; the first card shows that lower tiers do get one.
        Assert.Equal("", cards.GetChild(2).GetParts<MallCardParts>()!.Price.Content);
        Assert.Equal("฿69.00", cards.GetChild(0).GetParts<MallCardParts>()!.Price.Content);
    }

    [Fact]
    public void A_cancelled_bundle_logs_one_failure_with_its_line_in_the_servers_log_and_stays_buyable()
    {
        using var q = World();
        var (store, analytics) = Services(q);
        // The store itself answers with a cancellation, so the flow runs up to the store and ends
        // without a grant.
        store.Answer = (p, _) => new PurchaseAnswer(PurchaseStatus.Cancelled, "The purchase was cancelled.", p);
        Mall.OpenWindow();
        Buy(q, MallBundles.DailyPage, 0);

        Assert.Equal(StorePurchase.TransactionFailed, q.W.MessageText);
        // The first 18 characters are exactly this prefix with both commas. What lies between it
        // and the closing ",Fail" is not compared.
        Assert.Equal("Android,ItemMall1,", q.Read("logsNew").Children.Single().AsString()![..18]);
        Assert.EndsWith(",Fail", q.Read("logsNew").Children.Single().AsString());
        // Single finds the one entry under Logs without the test having to know its key, and also
        // proves there is only one.
        var fail = Assert.Single(q.W.Read("Logs").Children.Single().Child("11/fail").Children);
        Assert.Equal("The purchase was cancelled. Hero", fail.AsString());
        // With no count stored, the bundle is still for sale, which the last assert confirms on
        // the client's side.
        Assert.False(q.Read("store/mall_fenlo").Exists);
        Assert.Empty(analytics.Events);
        Assert.False(DiamondShopCounter.instance!.MallBought(MallBundles.DailyPage, 0));
    }

    /// <summary>The weekly wings bundle: a non-stacking item that needs a slot of its own; a full bag refuses it before anything is logged.</summary>
    [Fact]
    public void A_bundle_whose_items_do_not_fit_is_refused_before_anything_is_logged()
    {
        using var q = World();
        var (store, _) = Services(q);
        // Puts an item into each free slot, so the wings find no slot of their own. This has to
        // happen before BuyPackage, which checks the room.
        foreach (var slot in CharacterInventory.inventorySlot.Where(s => CharacterInventory.IsFree(s, x => x.itemData)))
            slot.itemData = ItemPoolManager.instance!.GetItemByString("RG0001|1|");
        Mall.OpenWindow();
        // No wait follows, since the refusal comes within the call itself, before the store or the
        // database is involved.
        Mall.BuyPackage(Mall_Option_Price.vyr_mall_week_729, MallBundles.WeeklyPage, 2);
        Assert.Equal(MallWindow.NotEnoughSlots, q.W.MessageText);
        Assert.Equal(0, store.Purchases);
        Assert.False(q.Read("logsNew").Exists);
    }

    [Theory]
    [InlineData(3 * 3600 + 2 * 60 + 1, "Reset In 03h 02m 01s")]
    [InlineData(-1, "Loading Reset Data")]
    public void The_daily_page_counts_down_to_the_days_reset(long distance, string text)
    {
        using var q = World();
        Mall.OpenWindow();
        Mall.UpdateWindow(MallBundles.DailyPage);
        // The window counts to the day's start plus one day, so the start is placed a day before
        // the wanted end. For 10,921 seconds left, now + 10,921 - one day gives 3 h, 2 min and 1
        // s. A start of -1 means the time is not known yet, which gives the loading text.
        Online_Time.Start_Day_Time = distance < 0 ? -1 : Online_Time.GetDummyTime() + distance - Online_Time.DaySeconds;
        q.Play(0.1);
        Assert.Equal(text, Mall.daily_timeout_text!.Content);
    }
}
