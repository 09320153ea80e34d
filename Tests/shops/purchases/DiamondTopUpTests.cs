/*
 * Drives the shop by its own buttons in a simulated lobby, with a ScriptedStore giving the store's
 * answers and the test's database host keeping the receipts. Time passes only when a test steps or
 * plays the world, so each purchase is started, advanced and then checked. Results are compared in
 * the running game's PlayerStatus, in the player's stored record through q.Read, and in records
 * outside it through q.W.Read. The store must be installed before a purchase, and again inside the
 * callback of a restart, where it meets the orders that the host still holds.
 */
using Game.player;
using Game.shops.diamondshop;
using Game.shops.purchases;
using Platform.Cloud.Server;
using Platform.Engine;
using Platform.Services.Store;
using Platform.UI.Widgets;
using Tests.progression;

namespace Tests.shops.purchases;

/// <summary>The diamond shop's diamond tab, headless in the lobby: each pack through the one purchase flow, a cancel, a store that never answers.</summary>
public class DiamondTopUpTests
{
    /// <summary>
    /// Looked up at each use instead of being kept; a scene without the tab fails the test at that
    /// point.
    /// </summary>
    static Frame_Diamond Tab => SceneObject.FindBehaviour<Frame_Diamond>()!;

    /// <summary>
    /// Ties the store to the host of this world's engine and to the lobby's player, so the receipts
    /// it gives belong to the one who claims them. Call it before pressing a pack.
    /// </summary>
    static (ScriptedStore Store, RecordingAnalytics Analytics) Services(LobbyWorld q) =>
        (ScriptedStore.Install(DatabaseHost.For(q.W.Engine), LobbyWorld.Uid), RecordingAnalytics.Install());

    /// <summary>
    /// Opens the tab first, then invokes the click handler of the pack's button, found by its path.
    /// It returns with the purchase still under way, so callers step the world until the tab stops
    /// buying.
    /// </summary>
    static void Press(int pack)
    {
        DiamondShop_window.instance!.OpenWindow_tab_diamond();
        Tab.Owner.Find("Packs/Viewport/Content/Pack " + pack + "/Buy")!.GetBehaviour<Button>()!.OnClick.Invoke();
    }

    /// <summary>The credited amount is what "diamond_purchase" grows by; the purchase total and the event's value are the pack's price.</summary>
    [Theory]
    [InlineData(0, "vyr_70_diamond", 140, 35, "฿35.00")]
    [InlineData(1, "vyr_140_diamond", 290, 69, "฿69.00")]
    [InlineData(2, "vyr_360_diamond", 760, 175, "฿175.00")]
    [InlineData(3, "vyr_600_diamond", 1290, 300, "฿300.00")]
    [InlineData(4, "vyr_1500_diamond", 3260, 750, "฿750.00")]
    [InlineData(5, "vyr_3600_diamond", 8040, 1800, "฿1800.00")]
    [InlineData(6, "vyr_7000_diamond", 16400, 3500, "฿3500.00")]
    public void A_pack_credits_its_diamonds_as_bought_and_adds_its_price_once(int pack, string id, int credited, int total, string price)
    {
        using var q = new LobbyWorld();
        var (store, analytics) = Services(q);
        // The starting balance is read rather than assumed, so the checks below hold for any seed.
        var before = PlayerStatus.instance!.DIAMOND;
        Press(pack);
        q.W.StepUntil(() => !Tab.IsBuying, "the end of the purchase");

        Assert.Equal(price, Tab.Owner.Find("Packs/Viewport/Content/Pack " + pack + "/Buy")!.GetBehaviourInChildren<Platform.UI.Widgets.Text>()!.Content);
        // For pack 0 the balance rises by 140 in the game and in the record, the counter reads
        // 140, and the total outside the player's record reads 35. Credit and price are kept
        // apart.
        Assert.Equal(before + credited, PlayerStatus.instance.DIAMOND);
        Assert.Equal(before + credited, q.Read("status/diamond").AsInt());
        Assert.Equal(credited, q.Read("counter/diamond_purchase/3").AsInt());
        Assert.Equal(credited, GameCounter.instance!.diamond_purchase[3]);
        Assert.Equal(total, q.W.Read("GameServer/11/Total_Money_Get").AsInt());
        Assert.Equal([total], analytics.Purchases);
        Assert.Equal(1, store.Purchases);
        // Single requires one line for the whole purchase, so no separate line for an earlier
        // stage may remain.
        var log = q.Read("logsNew").Children.Single().AsString()!;
        Assert.StartsWith("Android," + id + ",", log);
        // Takes what follows the last comma of the player's line, so "Android,a,b" gives "b", and
        // expects the shared log to carry the same text between the platform and the player's
        // name.
        Assert.Contains(" Android : " + log[(log.LastIndexOf(',') + 1)..] + " Hero", q.W.Read("Logs").GetRawJson());
        Assert.Single(store.Finished);
        Assert.Null(q.W.MessageText);
    }

    [Fact]
    public void A_cancelled_pack_logs_one_failure_writes_no_failure_line_and_changes_nothing()
    {
        using var q = new LobbyWorld();
        var (store, analytics) = Services(q);
        // Keeps the product but hands over no receipt, so there is nothing to claim with.
        store.Answer = (p, _) => new PurchaseAnswer(PurchaseStatus.Cancelled, "The purchase was cancelled.", p);
        var before = PlayerStatus.instance!.DIAMOND;
        Press(2);
        q.W.StepUntil(() => !Tab.IsBuying, "the end of the purchase");

        Assert.Equal(StorePurchase.TransactionFailed, q.W.MessageText);
        Assert.EndsWith("," + StorePurchase.Fail, q.Read("logsNew").Children.Single().AsString());
        // A cancelled pack 2 is logged as Diamonds720, whereas the completed purchase of the same
        // pack is logged as vyr_360_diamond.
        Assert.StartsWith("Android,Diamonds720,", q.Read("logsNew").Children.Single().AsString());
        Assert.False(q.W.Read("Logs").Exists);
        Assert.Equal(before, PlayerStatus.instance.DIAMOND);
        Assert.Equal(before, q.Read("status/diamond").AsInt());
        Assert.Empty(analytics.Events);
    }

    /// <summary>The overlay's countdown ends the wait with a message; the answer that comes later is still granted, once.</summary>
    [Fact]
    public void A_store_that_answers_after_the_overlays_countdown_is_still_taken_over()
    {
        using var q = new LobbyWorld();
        var (store, _) = Services(q);
        // Has to be set before the press, or the store would answer at once and the countdown
        // would never run out.
        store.Hold = true;
        var before = PlayerStatus.instance!.DIAMOND;
        Press(0);
        // Stops five seconds short of the countdown's end, where the overlay must still be up; the
        // ten seconds played next carry it five seconds past.
        q.Play(Game.shell.ui.Loading_Window.TopupSeconds - 5);
        Assert.True(Tab.IsBuying);
        Assert.True(Game.shell.ui.Loading_Window.instance!.window!.ActiveSelf);
        q.Play(10);
        Assert.False(Tab.IsBuying);
        Assert.False(Game.shell.ui.Loading_Window.instance.window.ActiveSelf);
        Assert.Equal(StorePurchase.NoStoreAnswerText, q.W.MessageText);
        Assert.EndsWith(",Waiting", q.Read("logsNew").Children.Single().AsString());

        // Closes the message about the missing answer, so that the text checked after the release
        // is the one put up by the late grant.
        Game.shell.ui.Warning_Window.warning!.Close();
        store.Release();
        q.W.StepUntil(() => PlayerStatus.instance.DIAMOND == before + 140, "the late grant");
        Assert.Equal(StorePurchase.DeliveredLaterText, q.W.MessageText);
        Assert.Equal(140, q.Read("counter/diamond_purchase/3").AsInt());
        // The waiting line has been replaced and not added to, as Single would fail on two lines.
        Assert.DoesNotContain("Waiting", q.Read("logsNew").Children.Single().AsString());
    }

    /// <summary>
    /// The game closed while the store held a paid purchase (a mall bundle, named in what the store kept): the
    /// next start settles it, once, with its bundle's grant and its own log line; a later start grants nothing more.
    /// </summary>
    [Fact]
    public void A_purchase_paid_while_the_game_was_closing_is_settled_once_at_the_next_start()
    {
        // The level is seeded before the lobby starts, so the mall sees it from the beginning.
        using var q = new LobbyWorld(w => w.Seed("status/level", 20));
        var host = DatabaseHost.For(q.W.Engine);
        var store = ScriptedStore.Install(host, LobbyWorld.Uid);
        store.Hold = true;
        var coins = Game.player.PlayerStatus.instance!.COIN;
        Game.shops.mall.MallWindow.instance!.BuyPackage(Game.shops.mall.Mall_Option_Price.vyr_mall_35, Game.shops.mall.MallBundles.DailyPage, 0);
        // Gives the purchase time to log its waiting line while the store holds the answer; the
        // restart then cuts it off there.
        q.Play(1);
        Assert.EndsWith(",Waiting", q.Read("logsNew").Children.Single().AsString());

        ScriptedStore? next = null;
        // The new store is made from the same host, so the paid order outlives the session. The
        // callback stores it in a variable because the restart itself creates the moment to
        // install it.
        q.Restart(() => next = ScriptedStore.Install(host, LobbyWorld.Uid));
        // Waits for the order to be finished and also for pending record changes to end, since the
        // checks below compare the stored coins with those in the game.
        q.W.StepUntil(() => next!.Finished.Count == 1 && !Game.player.RecordChange.IsPending, "the settled purchase");
        Assert.Equal(coins + 30_000, q.Read("status/coin").AsLong());
        Assert.Equal(coins + 30_000, Game.player.PlayerStatus.instance!.COIN);
        Assert.Equal(1, q.Read("store/mall_fenlo/0/count").AsInt());
        Assert.True(Game.shops.DiamondShopCounter.instance!.MallBought(Game.shops.mall.MallBundles.DailyPage, 0));
        Assert.StartsWith("Android,vyr_mall_35(Daily Gold Sack),", q.Read("logsNew").Children.Single().AsString());
        Assert.Equal(StorePurchase.DeliveredLaterText, q.W.MessageText);
        // No unfinished order is left at the host, which is why the next start finds nothing to
        // settle.
        Assert.Empty(host.Receipts.Unfinished(LobbyWorld.Uid));

        ScriptedStore? third = null;
        q.Restart(() => third = ScriptedStore.Install(host, LobbyWorld.Uid));
        q.Play(1);
        // The list belongs to the newly installed store, so empty means that this session finished
        // no order. Coins and total must also stand where the first settlement left them.
        Assert.Empty(third!.Finished);
        Assert.Equal(coins + 30_000, q.Read("status/coin").AsLong());
        Assert.Equal(35, q.W.Read("GameServer/11/Total_Money_Get").AsInt());
    }

    /// <summary>A store that confirms a purchase but gives no receipt: nothing is granted, the player is told, and
    /// the next start settles the paid order the store still holds.</summary>
    [Fact]
    public void A_success_without_a_receipt_grants_nothing_until_the_next_start_settles_it()
    {
        using var q = new LobbyWorld();
        var host = DatabaseHost.For(q.W.Engine);
        var (store, analytics) = Services(q);
        // Issues a real receipt at the host but answers success with null in its place. The order
        // is thus paid and held, while the game has nothing to claim it with.
        store.Answer = (p, payload) =>
        {
            host.Receipts.Issue(LobbyWorld.Uid, p.Id, payload);
            return new PurchaseAnswer(PurchaseStatus.Success, "", p, null, payload);
        };
        var before = PlayerStatus.instance!.DIAMOND;
        Press(1);
        q.W.StepUntil(() => !Tab.IsBuying, "the end of the purchase");
        Assert.Equal(StorePurchase.UnconfirmedText, q.W.MessageText);
        Assert.Equal(before, q.Read("status/diamond").AsInt());
        Assert.EndsWith(",Waiting", q.Read("logsNew").Children.Single().AsString());
        // No purchase event may be sent yet, as nothing has been granted.
        Assert.Empty(analytics.Events);

        ScriptedStore? next = null;
        q.Restart(() => next = ScriptedStore.Install(host, LobbyWorld.Uid));
        q.W.StepUntil(() => next!.Finished.Count == 1, "the settled purchase");
        // Pack 1 now gives its full 290 diamonds, and the total reads 69, its price counted once.
        Assert.Equal(before + 290, PlayerStatus.instance!.DIAMOND);
        Assert.Equal(before + 290, q.Read("status/diamond").AsInt());
        Assert.Equal(69, q.W.Read("GameServer/11/Total_Money_Get").AsInt());
        Assert.DoesNotContain("Waiting", q.Read("logsNew").Children.Single().AsString());
    }
}
