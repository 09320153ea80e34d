/*
 * Drives the battle pass window from a press to the stored record, checking both what the player
 * sees and what the database keeps. A test builds its own LobbyWorld, seeding stored counters
 * through the constructor where it needs progress, then opens the window, calls its actions and
 * steps the world until the work is done. Purchases go through a scripted store, or through the
 * payment sheet when none is installed. The two countdown texts are checked without a world. Cards
 * and window parts are reached by child position, so reordering the scene's children breaks these
 * tests.
 */
using Game.lobby;
using Game.player;
using Game.progression.battlepass;
using Game.progression.quests;
using Game.shell.time;
using Game.shell.ui;
using Game.shops.purchases;
using Game.shops.store;
using Platform.Cloud.Server;
using Platform.Core;
using Platform.Engine;
using Platform.Services;
using Platform.Services.Store;
using Platform.UI.Widgets;
using Tests.shell.signin;
using Tests.shops.purchases;
using StoreItem = Platform.Services.Store.StoreProduct;

namespace Tests.progression.battlepass;

/// <summary>The battle pass in the lobby, headless on the embedded services: the month's weeks and lobby
/// button, the level cards, taking every reward at once, and the premium purchase with a receipt that must
/// be granted.</summary>
public class BattlePassTests
{
    /// <summary>
    /// Read from the static on each use, so the tests hold no window of their own from an earlier
    /// world.
    /// </summary>
    static BattlePassWindow Window => BattlePassWindow.instance!;

    /// <summary>
    /// The last reward's card stands outside the scroller, so the index equal to CellCount is
    /// looked up under reward_obj. Other indices must belong to a cell that is active now: Single
    /// throws when the scroller has no such cell.
    /// </summary>
    static SceneObject Card(int index) => index == BattleScrollHelper.CellCount
        ? Window.reward_obj!.GetChild(1)
        : Window.scroller!.ActiveCells.Single(c => c.DataIndex == index).Owner;

    /// <summary>
    /// Has to run before UpgradeBattlePass, because the installed store is what answers the
    /// purchase. Its Answer, Hold and Receipts let a test script the outcome.
    /// </summary>
    static ScriptedStore Store(LobbyWorld q) => ScriptedStore.Install(DatabaseHost.For(q.W.Engine), LobbyWorld.Uid);

    static readonly string PassId = StoreProductGrants.IdOf(BattlePassWindow.Product)!;

    /// <summary>
    /// Solves for the month's start that leaves d seconds until its end at the present game time.
    /// The distance then shrinks as the world plays, so a test of an exact edge must open the
    /// window without playing first.
    /// </summary>
    static void SetMonthDistance(long d) =>
        Online_Time.Start_Month_Time = d - Online_Time.MonthSeconds + Online_Time.GetDummyTime() + Online_Time.MonthOffset;

    /// <summary>
    /// The stored level counts from zero: 4 means that levels 1 to 5 are reached. The last exit
    /// lies one minute before the sign-in, on the same server day, so no day reset disturbs the
    /// seeded values.
    /// </summary>
    static void Level(LobbyWorld w, int level, int exp = 0) => w.Seed("counter", new Dictionary<string, object?>
    {
        ["battlePass_level"] = level,
        ["battlePass_exp"] = exp,
        ["last_exit_time"] = SignInWorld.Start.ToUnixTimeSeconds() - 60,
        ["last_random_code"] = "earlier",
    });

    /// <summary>
    /// Nothing is seeded here. A new pass is stored below level 0, since its first 100 EXP bring it
    /// to stored level 0, and the window shows one more than the stored number, hence "Level 0".
    /// </summary>
    [Fact]
    public void At_the_start_of_a_month_nothing_is_reached_every_premium_reward_is_locked_and_nothing_can_be_taken()
    {
        using var q = new LobbyWorld();
        Window.OpenWindow();
        q.Play(1);
        Assert.True(Window.IsWindowShown);
        Assert.False(SceneObject.FindByPath("Canvas GUI Lobby")!.GetChild(0).ActiveSelf);
        Assert.Equal("Level 0", Window.BP_Level!.Content);
        Assert.Equal("0 / 100", Window.BP_EXP_TEXT!.Content);
        Assert.False(Window.reciveAllButton!.ActiveSelf);
        // Only the cells the scroller has active can be checked, and the final card is added
        // because it is not among them.
        foreach (var index in Window.scroller!.ActiveCells.Select(c => c.DataIndex).Append(BattleScrollHelper.CellCount))
        {
            var card = Card(index);
            // Child 2 covers a free level not yet reached and child 3 a locked premium level; the
            // tests below see them go off at a reached level and after the purchase.
            Assert.True(card.GetChild(2).ActiveSelf && card.GetChild(3).ActiveSelf && card.GetChild(5).ActiveSelf, "card " + index);
            Assert.True(card.GetChild(0).GetChild(0).ActiveSelf && card.GetChild(1).GetChild(1).ActiveSelf && card.GetChild(1).GetChild(2).ActiveSelf);
        }
        Assert.Equal("Lv.1", Label.Get(Card(0).GetChild(4).GetChild(0)));
        Assert.Equal("FINAL", Label.Get(Card(29).GetChild(4).GetChild(0)));
        Assert.Equal(StoreProductGrants.PriceText(BattlePassWindow.Product), Label.Get(Window.window!.Find("Upgrade BTN")!.GetChild(1)));
        // The line above only ties the label to the grants table; this one pins the amount, so a
        // changed price in the table is noticed too.
        Assert.Equal("฿300.00", Label.Get(Window.window!.Find("Upgrade BTN")!.GetChild(1)));

        Window.CloseWindow();
        // Opening hid the lobby's first canvas child, and closing has to bring it back or the
        // player is left without the lobby.
        Assert.True(SceneObject.FindByPath("Canvas GUI Lobby")!.GetChild(0).ActiveSelf);
        Assert.False(WindowsBase.isOpen);
    }

    /// <summary>Free levels 1 to 5 pay 1,000 and 1,200 coins, 2 small energy drinks, 1,600 coins and 20 diamonds.</summary>
    [Fact]
    public void Receive_all_takes_each_reached_free_level_once_and_keeps_premium_levels_for_the_purchase()
    {
        using var q = new LobbyWorld(w => Level(w, 4));
        q.Play(1);
        // The lobby's alerts are already on before the window is opened, after one second of play.
        Assert.True(Window.rewardAlert!.ActiveSelf && Window.fireAlert!.ActiveSelf);
        Window.OpenWindow();
        Assert.True(Window.reciveAllButton!.ActiveSelf);
        Assert.False(Card(4).GetChild(2).ActiveSelf);
        // Level 5 is reached, yet its premium side stays locked because the pass is not bought.
        Assert.True(Card(4).GetChild(3).ActiveSelf);
        Assert.True(Card(5).GetChild(2).ActiveSelf);
        var (coins, diamonds) = (PlayerStatus.instance!.COIN, PlayerStatus.instance.DIAMOND);

        Window.ReciveAllReward();
        // The second call comes before the first has settled. If both paid, the coins would rise
        // by more than the 3,800 expected below.
        Window.ReciveAllReward();
        q.Settle();

        Assert.Equal(coins + 1000 + 1200 + 1600, PlayerStatus.instance!.COIN);
        Assert.Equal(diamonds + 20, PlayerStatus.instance.DIAMOND);
        Assert.Equal([1, 1, 1, 1, 1, 0], q.Levels.lv_battle_pass_free.Take(6));
        // The five premium levels are reached too, but marking them now would lose their rewards
        // for a player who buys the pass later.
        Assert.All(q.Levels.lv_battle_pass_paid, e => Assert.Equal(0, e));
        // The stored record holds one child per level taken; untaken levels are not written.
        q.Landed("quest/lv_battle_pass_free", s => s.ChildrenCount == 5);
        // Child 6 marks the free reward as taken and child 7 the premium one.
        Assert.True(Card(0).GetChild(6).ActiveSelf);
        Assert.False(Card(0).GetChild(7).ActiveSelf);
        Assert.False(Window.reciveAllButton.ActiveSelf);
        // The button goes as soon as the claim settles, but the lobby's alerts are given a second
        // of play to catch up.
        q.Play(1);
        Assert.False(Window.rewardAlert.ActiveSelf || Window.fireAlert.ActiveSelf);
    }

    [Fact]
    public void A_level_whose_items_do_not_fit_stays_untaken_and_the_levels_after_it_are_still_taken()
    {
        // Free levels 1, 2 and 4 pay coins; level 3 pays energy drinks.
        using var q = new LobbyWorld(w =>
        {
            // Stored level 3 reaches levels 1 to 4, so one coin level lies behind the blocked one.
            Level(w, 3);
            // Thirty single items fill the whole bag, and none of them is a stack the energy
            // drinks could join.
            w.Seed("item/inventorySlot", Enumerable.Range(0, 30).Select(_ => "SM0001|1|").ToList());
        });
        Window.OpenWindow();
        Window.ReciveAllReward();
        q.Settle();
        // A level that does not fit is skipped and does not end the run: index 2 stays 0 while
        // index 3 is taken.
        Assert.Equal([1, 1, 0, 1], q.Levels.lv_battle_pass_free.Take(4));
        Assert.Equal(QuestData.NotEnoughSlots, q.W.MessageText);
        // Level 3 can still be claimed once there is room, so the button has to stay.
        Assert.True(Window.reciveAllButton!.ActiveSelf);
    }

    /// <summary>The pass's 1,200 VIP points reach the third tier (1,200): the server raises the stored VIP level with the pass.</summary>
    [Fact]
    public void A_verified_purchase_unlocks_the_premium_rewards_already_reached_and_is_kept_without_its_receipt()
    {
        // Stored level 1 means levels 1 and 2 are reached before the purchase.
        using var q = new LobbyWorld(w => Level(w, 1));
        var store = Store(q);
        string? receipt = null;
        // The receipt is issued when the store answers, for the product asked for, and kept so
        // that the test can search the database and the logs for it.
        store.Answer = (p, _) => new PurchaseAnswer(PurchaseStatus.Success, "", p, receipt = store.Receipts.Issue(LobbyWorld.Uid, p.Id));
        Window.OpenWindow();
        Window.UpgradeBattlePass();
        Window.UpgradeBattlePass();
        // IsBuying drops only when the purchase has run its course, so the checks below must wait
        // for it.
        q.W.StepUntil(() => !Window.IsBuying, "the end of the purchase");

        Assert.Equal(1, store.Purchases);
        Assert.True(GameCounter.instance!.battlePass_paid);
        Assert.Equal(3, GameCounter.instance.currentVIP_level);
        Assert.False(Window.window!.Find("Upgrade BTN")!.ActiveSelf);
        Assert.True(Window.window.Find("PREMIUM")!.ActiveSelf);
        Assert.False(Card(0).GetChild(3).ActiveSelf);
        Assert.False(Loading_Window.instance!.window!.ActiveSelf);
        // From here the stored values are read, which shows that the grant reached the database
        // and not just the running game.
        Assert.True(q.Read("counter/battlePass_paid").AsBool());
        Assert.Equal(1200, q.Read("counter/diamond_purchase/3").AsInt());
        Assert.Equal(3, q.Read("counter/currentVIP_level").AsInt());
        // The server's income total grows by the price of 300, not by the 1,200 VIP points.
        Assert.Equal(300, q.W.Read("GameServer/11/Total_Money_Get").AsInt());
        // Both logs name the store's order, never the receipt.
        var log = q.Read("logsNew").Children.Single().AsString()!;
        Assert.StartsWith("Android," + PassId + ",", log);
        // The order is the text after the last comma, whatever fields stand between it and the
        // product id.
        var order = log[(log.LastIndexOf(',') + 1)..];
        // The surrounding quotation marks make this match a whole stored string, not a part of a
        // longer one.
        Assert.Contains("\"" + PassId + " Android : " + order + " Hero\"", Everything(q));
        Assert.DoesNotContain(receipt!, Everything(q));
        Assert.DoesNotContain(q.W.LogLines, l => l.Contains(receipt!));

        // The premium levels reached before the purchase are taken without further progress, with the free ones.
        var coins = PlayerStatus.instance!.COIN;
        Window.ReciveAllReward();
        q.Settle();
        Assert.Equal([1, 1, 0], q.Levels.lv_battle_pass_paid.Take(3));
        // 1,000 and 1,200 come from the free levels, 3,000 and 3,500 from the premium ones: 8,700
        // coins in one claim.
        Assert.Equal(coins + 1000 + 1200 + 3000 + 3500, PlayerStatus.instance.COIN);

        // The restart loads the state back from the database, so the purchase and the taken levels
        // must have been saved.
        q.Restart();
        Assert.True(GameCounter.instance!.battlePass_paid);
        Assert.Equal(3, GameCounter.instance.currentVIP_level);
        Assert.Equal([1, 1], QuestManager.instance!.lv_battle_pass_paid.Take(2));
    }

    /// <summary>The whole database as text, the operator's view.</summary>
    static string Everything(LobbyWorld q) => q.W.Read("").GetRawJson() ?? "";

    /// <summary>A receipt the server does not accept for the pass, or a store that did not sell it: nothing is
    /// granted, the game says why (the server's refusal, or "Transaction Failed" for the store's), and the
    /// server's failure log keeps the reason.</summary>
    [Theory]
    [InlineData("forged", "The receipt is not valid.")]
    [InlineData("replayed", "The receipt has been used already.")]
    [InlineData("declined", "The payment was declined.")]
    [InlineData("a diamond pack's receipt", "The receipt is for another product.")]
    public void A_purchase_that_is_not_verified_grants_nothing_and_says_why(string kind, string reason)
    {
        using var q = new LobbyWorld();
        var store = Store(q);
        // Issued for the right player and product, so the only ground for refusing it is the use
        // recorded below.
        var earlier = store.Receipts.Issue(LobbyWorld.Uid, PassId);
        // Used by an earlier grant: its order's use is kept where the server keeps it, beside that grant.
        Assert.Equal(ReceiptCheck.Valid, store.Receipts.Check(earlier, PassId, LobbyWorld.Uid, out var order));
        // Written for all four kinds, though only "replayed" hands in this receipt. Without the
        // stored use the server would accept it and the case would fail.
        SignInWorld.Wait(q.W.Operator.Reference(Game.shell.data.DatabasePaths.StoreOrderUse(LobbyWorld.Uid, order!)).SetValue(new Dictionary<string, object> { ["product"] = PassId, ["used"] = 1 }));
        var diamonds = PlayerStatus.instance!.DIAMOND;
        // The forged receipt keeps its length but has its last four characters replaced, and the
        // diamond pack's receipt is genuine for another product. A declined payment carries no
        // receipt, only the store's reason.
        store.Answer = (p, _) => kind switch
        {
            "forged" => new PurchaseAnswer(PurchaseStatus.Success, "", p, store.Receipts.Issue(LobbyWorld.Uid, p.Id)[..^4] + "AAAA"),
            "replayed" => new PurchaseAnswer(PurchaseStatus.Success, "", p, earlier),
            "a diamond pack's receipt" => new PurchaseAnswer(PurchaseStatus.Success, "", p, store.Receipts.Issue(LobbyWorld.Uid, StoreProductGrants.IdOf("Diamonds140")!)),
            _ => new PurchaseAnswer(PurchaseStatus.Failed, reason),
        };
        Window.OpenWindow();
        Window.UpgradeBattlePass();
        q.W.StepUntil(() => !Window.IsBuying, "the end of the purchase");

        Assert.False(GameCounter.instance!.battlePass_paid);
        // The store's own reason is not shown to the player, who sees the general message; a
        // refusal by the server is shown in its own words.
        Assert.Equal(kind == "declined" ? BattlePassWindow.TransactionFailed : reason, q.W.MessageText);
        Assert.True(Window.window!.Find("Upgrade BTN")!.ActiveSelf);
        Assert.False(q.Read("counter/battlePass_paid").AsBool());
        Assert.Equal(0, q.Read("counter/diamond_purchase/3").AsInt());
        Assert.Equal(diamonds, q.Read("status/diamond").AsInt());
        // The income node must not exist at all, since a stored 0 would mean that the grant had
        // begun to write.
        Assert.False(q.W.Read("GameServer/11/Total_Money_Get").Exists);
        // The entry written as "Waiting" becomes "Fail" under the same key.
        Assert.EndsWith(",Fail", q.Read("logsNew").Children.Single().AsString());
        // The failure log keeps the reason in all four cases, the declined one included, where the
        // player did not see it.
        Assert.Contains("\"" + reason + " Hero\"", Everything(q));
        Assert.DoesNotContain("complete", Everything(q));
    }

    [Fact]
    public void A_second_press_while_the_store_has_not_answered_starts_no_second_purchase()
    {
        using var q = new LobbyWorld();
        var store = Store(q);
        // With Hold set the store keeps the request open until Release, which leaves time for the
        // second press.
        store.Hold = true;
        Window.OpenWindow();
        Window.UpgradeBattlePass();
        q.Play(2);
        Assert.True(Window.IsBuying);
        Assert.True(Loading_Window.instance!.window!.ActiveSelf);
        Window.UpgradeBattlePass();
        q.Play(2);
        Assert.Equal(1, store.Purchases);
        // The log entry is written when a purchase starts, so a second entry would betray a second
        // start even if the store was asked once.
        Assert.Single(q.Read("logsNew").Children);
        // No Answer is scripted here; the store's default is a successful sale, which then runs
        // through to the grant.
        store.Release();
        q.Play(1);
        Assert.True(GameCounter.instance!.battlePass_paid);
        Assert.False(Window.IsBuying);
    }

    /// <summary>The store stand-in asks on its own sheet over the top-up overlay; paying there buys the pass.</summary>
    [Fact]
    public void The_store_stand_in_shows_its_payment_sheet_and_paying_there_buys_the_pass()
    {
        using var q = new LobbyWorld();
        var sheet = SceneObject.FindBehaviour<StoreDialogPanel>()!;
        Window.OpenWindow();
        Window.UpgradeBattlePass();
        q.Play(1);
        Assert.True(sheet.window!.ActiveSelf);
        Assert.Contains("฿300.00", sheet.product!.Content);
        Assert.True(Loading_Window.instance!.window!.ActiveSelf);
        sheet.Pay();
        q.W.StepUntil(() => !Window.IsBuying, "the end of the purchase");
        Assert.False(sheet.window.ActiveSelf);
        Assert.True(GameCounter.instance!.battlePass_paid);
        q.Landed("counter/battlePass_paid", s => s.AsBool());

        // Cancelled on the sheet next month: nothing is bought.
        GameCounter.instance.ResetBattlePass(false);
        Assert.False(GameCounter.instance.battlePass_paid);
        // The pass was reset behind the window's back, so the window is redrawn before the next
        // purchase.
        Window.UpdateWindow();
        Window.UpgradeBattlePass();
        // IsBuying is set within the press itself, before the sheet has had a frame to appear.
        Assert.True(Window.IsBuying);
        q.Play(1);
        Assert.False(GameCounter.instance.battlePass_paid);
        Assert.True(sheet.window.ActiveSelf);
        sheet.Cancel();
        q.W.StepUntil(() => !Window.IsBuying, "the end of the purchase");
        Assert.False(GameCounter.instance.battlePass_paid);
        Assert.Equal(BattlePassWindow.TransactionFailed, q.W.MessageText);
    }

    /// <summary>
    /// 29 days are 2,505,600 seconds. The 30 seconds on either side keep the result clear of the
    /// edge while the clock runs.
    /// </summary>
    [Theory]
    [InlineData(2_505_600 + 30, false)]
    [InlineData(2_505_600 - 30, true)]
    public void The_lobby_button_shows_once_fewer_than_29_days_are_left(long distance, bool shown)
    {
        using var q = new LobbyWorld();
        SetMonthDistance(distance);
        q.Play(0.1);
        Assert.Equal(shown, LobbyHud.Find(BattlePassWindow.HudButtonPath)!.ActiveSelf);
    }

    /// <summary>Week 2 opens 25 days before the month's end; before that its tab counts down to it. The window
    /// opens on the latest open week.</summary>
    [Theory]
    [InlineData(2_160_000, 1, false, "Week 2")]
    [InlineData(2_160_001, 0, true, "Week 2\n<size=23>( In 0 mins )</size>")]
    [InlineData(950_400, 3, false, "Week 2")]
    public void The_weeks_open_as_the_month_runs(long distance, int openedOn, bool week2Locked, string week2Label)
    {
        using var q = new LobbyWorld();
        // No time is played before the window opens, so the one-second difference around 25 days
        // (2,160,000 seconds) holds.
        SetMonthDistance(distance);
        Window.OpenWindow();
        // weekPage counts from zero: with 11 days left (950,400 seconds) the window opens on page
        // 3, the fourth week.
        Assert.Equal(openedOn, Window.weekPage);
        Window.SwitchTab(1);
        var tab = Window.mission_obj!.GetChild(1).GetChild(1);
        Assert.Equal(week2Label, Label.Get(tab.GetChild(0)));
        Assert.Equal(week2Locked ? Window.button_disable : Window.button_normal, tab.GetBehaviour<Image>()!.Sprite);
        // A locked week can still be selected: its cards are listed, each with its lock (child 6),
        // and its tab is marked as chosen.
        Window.SwitchMissionTab(1);
        var cards = Window.mission_obj.GetChild(0).GetChild(0).GetChild(0);
        Assert.Equal(q.Lobby.battle_pass_week2.Count, cards.ChildCount);
        Assert.All(cards.Children, c => Assert.Equal(week2Locked, c.GetChild(6).ActiveSelf));
        Assert.True(Window.mission_obj.GetChild(1).GetChild(1).GetChild(1).ActiveSelf);
    }

    /// <summary>
    /// A larger unit is used only above one whole unit, and the rest is cut off. So 86,400 seconds
    /// read as 24 hours and 3,600 as 60 mins, while 129,600, a day and a half, read as 1 days.
    /// </summary>
    [Theory]
    [InlineData(129_600, "In 1 days")]
    [InlineData(86_401, "In 1 days")]
    [InlineData(86_400, "In 24 hours")]
    [InlineData(7_200, "In 2 hours")]
    [InlineData(3_600, "In 60 mins")]
    [InlineData(1_800, "In 30 mins")]
    public void The_time_until_a_week_opens(long seconds, string text) => Assert.Equal(text, BattlePassWindow.LongDateToString(seconds));

    /// <summary>
    /// The two largest units are shown and the rest is dropped: 90,061 seconds are 1 day, 1 hour, 1
    /// minute and 1 second, of which the first two appear. A negative time, past the month's end,
    /// gives dashes.
    /// </summary>
    [Theory]
    [InlineData(90_061, "BattlePass End\n<size=48>In <color=#FF4444>1</color> days <color=#FF4444>1</color> hour</size>")]
    [InlineData(7_260, "BattlePass End\n<size=48>In <color=#FF4444>2</color> hours <color=#FF4444>1</color> min</size>")]
    [InlineData(61, "BattlePass End\n<size=48>In <color=#FF4444>1</color> min <color=#FF4444>1</color> sec</size>")]
    [InlineData(-1, "BattlePass End\n<size=48>--</size>")]
    public void The_month_countdown(long seconds, string text) => Assert.Equal(text, BattlePassWindow.CountdownText(seconds));

    /// <summary>Week 1's hunt pays 60 EXP at 200 monsters: with 50 EXP already, the pass gains a level with its banner.</summary>
    [Fact]
    public void A_finished_mission_claimed_from_its_card_raises_the_pass_and_shows_the_banner()
    {
        using var q = new LobbyWorld(w =>
        {
            // 50 EXP and the mission's 60 make 110: one level for a hundred and 10 left over, so
            // stored level 2 becomes 3.
            Level(w, 2, exp: 50);
            w.Seed("counter/kill_mon", new[] { 200, 200, 200, 200, 200, 0, 0, 0 });
        });
        // Just under 29 days are left, so the pass is running and week 2 is still closed; the
        // window opens on week 1.
        SetMonthDistance(2_500_000);
        Window.OpenWindow();
        Window.SwitchTab(1);
        var cards = Window.mission_obj!.GetChild(0).GetChild(0).GetChild(0);
        // Found by its counter and not by its place, so that reordering the catalogue does not
        // matter here.
        var hunt = q.Lobby.battle_pass_week1.Single(m => QuestProperties.option[m.questPropertiesIndex] == "kill_mon");
        Assert.Same(hunt.questCard, cards.GetChild(0));
        q.Claim(cards.GetChild(0));
        Assert.Equal((3, 10), (GameCounter.instance!.battlePass_level, GameCounter.instance.battlePass_exp));
        Assert.True(Window.levelUp_HUD!.ActiveSelf);
        // The banner and the window show the stored level plus one, so stored 3 reads as 4.
        Assert.Equal("4", Label.Get(Window.levelUp_HUD.GetChild(0).GetChild(5)));
        Assert.Equal("Level 4", Window.BP_Level!.Content);
        q.Landed("counter/battlePass_level", s => s.AsInt() == 3);
        q.Landed("quest/lv_battle_pass_week1/" + hunt.index, s => s.AsInt() == 1);
    }
}
