/*
 * Drives the level ticket window in a headless lobby and checks the player's record, the cards,
 * the lobby button and the store. A lobby test seeds a record through World, waits in Built for
 * the cards, then moves time on with Play or hands UpdateWindow a chosen second. Restart loads the
 * lobby again over the same record, which shows what was really saved. The last two tests need no
 * lobby and call the offer loader and the badge text directly.
 */
using Game.items;
using Game.lobby;
using Game.player;
using Game.shell.time;
using Game.shops.tickets;
using Platform.Cloud.Server;
using Platform.Core;
using Platform.Engine;
using Tests.progression;
using Tests.shops.purchases;

namespace Tests.shops.tickets;

/// <summary>The level ticket offers headless in the lobby: started once at the server's time, on sale for their seconds, bought once and never back.</summary>
public class LevelTicketTests
{
    /// <summary>
    /// A property and not a stored reference, so that after Restart it gives the window that is
    /// current then.
    /// </summary>
    static PromotionByLevel_Window Tickets => PromotionByLevel_Window.instance!;

    /// <summary>
    /// The seeds go in while the world is being made, so the lobby starts with them. The name is
    /// written only when it differs from the default Hero, which the purchase log test expects to
    /// find.
    /// </summary>
    static LobbyWorld World(int level = 5, string name = "Hero") => new(w =>
    {
        w.Seed("status/level", level);
        if (name != "Hero") w.Seed("status/characterName", name);
    });

    /// <summary>
    /// Has to come before reading saveData or the cards, which may not be there until startUpdate
    /// is set.
    /// </summary>
    static void Built(LobbyWorld q) => q.W.StepUntil(() => Tickets.startUpdate, "the ticket cards");

    static long Now => Online_Time.GetDummyTime();

    [Fact]
    public void A_level_5_player_starts_the_first_offer_once_at_the_server_time_and_it_is_never_moved()
    {
        using var q = World();
        Built(q);
        var start = q.Read("promotion/0/startTime").AsLong();
        // Two seconds are allowed for the time that passes while the lobby is stepped to this
        // point.
        Assert.InRange(start, Now - 2, Now);
        // The default of true makes a missing flag fail, so the flag has to be stored as false.
        Assert.False(q.Read("promotion/0/buyed").AsBool(true));
        Assert.Equal(0, q.Read("promotion/0/index").AsInt());
        // Level 5 reaches the first offer and not the second, which the test with a level 10
        // player buys by index 1.
        Assert.False(q.Read("promotion/1").Exists);
        q.Play(1);
        Assert.True(LobbyHud.Find(PromotionByLevel_Window.ButtonPath)!.ActiveSelf);
        // An offer lasts 24 hours, so about a second in, the text reads 23:59:59 or slightly less;
        // the open last digit accepts 50 to 59 seconds.
        Assert.StartsWith("<size=28>Ticket</size>\n23:59:5", Tickets.buttonText!.Content);

        // Back a minute later, the offer stands as it started.
        q.Play(60, frame: 30);
        q.Restart();
        Built(q);
        Assert.Equal(start, q.Read("promotion/0/startTime").AsLong());
        // Single also fails if the reload had added a second entry beside the first.
        Assert.Equal(start, Tickets.saveData.Single().startTime);
        Tickets.OpenWindow();
        q.Play(1);
        Assert.Equal("Reward Ticket Lv.5", Tickets.content!.GetChild(0).GetParts<TicketCardParts>()!.Title.Content);
        // A little over a minute has gone from 24 hours, leaving about 23h 58m 59s; both minutes
        // are accepted because the exact second depends on the stepping.
        Assert.Matches("^23h 5[89]m [0-5][0-9]s$", Tickets.content.GetChild(0).GetParts<TicketCardParts>()!.Countdown.Content);
        Assert.Equal("฿35.00", Tickets.content.GetChild(0).GetParts<TicketCardParts>()!.Price.Content);
    }

    [Theory]
    [InlineData("TestUserName")]
    [InlineData("")]
    public void A_test_account_or_a_nameless_character_never_starts_an_offer(string name)
    {
        // An empty name cannot simply be seeded here, so the player is loaded as Nobody and the
        // name is blanked in memory on the next line.
        using var q = World(name: name.Length == 0 ? "Nobody" : name);
        if (name.Length == 0) PlayerStatus.instance!.characterName = "";
        // Called before the wait for the cards, with the name already blank, so the window gets a
        // direct chance to start an offer and must decline it.
        Tickets.UpdateWindow(Now);
        Built(q);
        q.Play(1);
        Assert.False(q.Read("promotion").Exists);
        Assert.False(LobbyHud.Find(PromotionByLevel_Window.ButtonPath)!.ActiveSelf);
    }

    /// <summary>At 0 s left an offer is on sale; a second later it has ended, and an ended offer is not bought.</summary>
    [Fact]
    public void An_offer_is_on_sale_to_its_last_second_and_an_ended_one_is_refused_before_the_store()
    {
        using var q = World();
        var store = ScriptedStore.Install(DatabaseHost.For(q.W.Engine), LobbyWorld.Uid);
        Built(q);
        var save = Tickets.saveData.Single();
        // 86,400 seconds is the full 24 hours, leaving 0, and the card still shows; the call with
        // 86,401 is the first second past the end.
        Tickets.UpdateWindow(save.startTime + 86_400);
        Assert.Equal(1, Tickets.content!.Children.Count(c => c.ActiveSelf));
        Tickets.UpdateWindow(save.startTime + 86_401);
        // Gives the lobby a few frames to act on the ended offer before the cards are counted.
        q.Play(0.2);
        Assert.Equal(0, Tickets.content.Children.Count(c => c.ActiveSelf));
        // Called directly because no card is left to click: the window itself has to refuse,
        // before the store counts a purchase.
        Tickets.BuyTicket(0);
        Assert.Equal(TicketBundle.EndedText, q.W.MessageText);
        Assert.Equal(0, store.Purchases);
    }

    /// <summary>The first ticket: 50,000 coins, 100 diamonds counted as bought, 5 energy drinks, for 35 baht.</summary>
    [Fact]
    public void A_ticket_bought_pays_its_rewards_counts_its_diamonds_and_never_comes_back()
    {
        using var q = World();
        var store = ScriptedStore.Install(DatabaseHost.For(q.W.Engine), LobbyWorld.Uid);
        var analytics = RecordingAnalytics.Install();
        Built(q);
        // Taken before buying, since the rewards are checked as additions to whatever the player
        // already has.
        var (coins, diamonds) = (PlayerStatus.instance!.COIN, PlayerStatus.instance.DIAMOND);
        Tickets.OpenWindow();
        Tickets.content!.GetChild(0).GetParts<TicketCardParts>()!.Buy.OnClick.Invoke();
        // Both conditions matter: the purchase may be over while a change to the record is still
        // pending, and reading then could miss the rewards.
        q.W.StepUntil(() => !Tickets.IsBuying && !Game.player.RecordChange.IsPending, "the end of the purchase");

        Assert.Equal(coins + 50_000, q.Read("status/coin").AsLong());
        Assert.Equal(diamonds + 100, q.Read("status/diamond").AsInt());
        Assert.Equal(100, q.Read("counter/diamond_purchase/3").AsInt());
        Assert.Equal(5, CharacterInventory.CountIn(CharacterInventory.inventorySlot, "ENERGY002", s => s.itemData));
        Assert.True(q.Read("promotion/0/buyed").AsBool());
        // This total lies under the game server's own path, outside the player's record, hence the
        // read through q.W.
        Assert.Equal(35, q.W.Read("GameServer/11/Total_Money_Get").AsInt());
        Assert.Equal([35], analytics.Purchases);
        var log = q.Read("logsNew").Children.Single().AsString()!;
        Assert.StartsWith("Android,vyr_ticket_1,", log);
        // Takes the text after the last comma of the player's log entry and expects it in the
        // shared log too, so the two entries can be matched to one purchase.
        Assert.Contains("vyr_ticket_1 Android [5] : " + log[(log.LastIndexOf(',') + 1)..] + " Hero", q.W.Read("Logs").GetRawJson());
        Assert.Equal(1, store.Purchases);
        q.W.StepUntil(() => Tickets.content.Children.Count(c => c.ActiveSelf) == 0, "the cards built again");

        // The reload leaves only the saved record to go by, so the ticket stays away because of
        // what was stored and not because of the window's memory.
        q.Restart();
        Built(q);
        q.Play(1);
        Assert.Equal(0, Tickets.content!.Children.Count(c => c.ActiveSelf));
        Assert.False(LobbyHud.Find(PromotionByLevel_Window.ButtonPath)!.ActiveSelf);
    }

    /// <summary>The second ticket holds two item lines; with one free slot it is refused before the store is asked or anything is logged.</summary>
    [Fact]
    public void A_ticket_whose_items_do_not_fit_is_refused_before_anything_is_logged()
    {
        // Level 10 is needed for the second offer, which BuyTicket(1) names by its place in the
        // list.
        using var q = World(level: 10);
        var store = ScriptedStore.Install(DatabaseHost.For(q.W.Engine), LobbyWorld.Uid);
        Built(q);
        // Fills the free slots except the first. The filter runs lazily, testing a slot just
        // before it is filled, so filling one does not change which later slots are found.
        foreach (var slot in CharacterInventory.inventorySlot.Where(s => CharacterInventory.IsFree(s, x => x.itemData)).Skip(1))
            slot.itemData = ItemPoolManager.instance!.GetItemByString("RG0001|1|");
        Tickets.BuyTicket(1);
        Assert.Equal(PromotionByLevel_Window.NotEnoughSlots, q.W.MessageText);
        Assert.Equal(0, store.Purchases);
        // The purchase log is written on the way to a sale, so its absence shows that the slot
        // check comes earlier.
        Assert.False(q.Read("logsNew").Exists);
    }

    [Fact]
    public void An_offer_whose_price_option_names_no_ticket_is_never_sold_and_keeps_the_places_of_the_others()
    {
        // Prices 4 and -1 lie just outside what the loader accepts, and 3 is accepted between
        // them, so both ends of the range are tried.
        var offers = TicketBundles.Load("""
            { "offers": [
              { "option_price": 4, "requestLevel": 5, "rewards": [ { "optionIndex": 0, "amount": 10 } ] },
              { "option_price": 3, "requestLevel": 5, "rewards": [ { "optionIndex": 1, "amount": 10 } ] },
              { "option_price": -1, "requestLevel": 5, "rewards": [ { "optionIndex": 1, "amount": 10 } ] }
            ] }
            """, "test");
        // A rejected offer leaves a null in its place instead of being dropped. Saved entries and
        // BuyTicket go by index, so closing the gap would tie them to a different offer.
        Assert.Equal(3, offers.Count);
        Assert.Null(offers[0]);
        Assert.Equal(3, offers[1]!.option_price);
        Assert.Null(offers[2]);
    }

    /// <summary>
    /// The cases fit 20 plus a quarter of the levels above 20, rounded down: 23 gives 20 + 3/4 =
    /// 20, 24 gives 20 + 4/4 = 21, and 60 gives 20 + 40/4 = 30.
    /// </summary>
    [Theory]
    [InlineData(19, "19")]
    [InlineData(23, "20")]
    [InlineData(24, "21")]
    [InlineData(60, "30")]
    public void The_level_badge_reads_the_level_below_20_and_a_quarter_of_the_rest_above(int level, string badge)
    {
        var item = new ItemData { itemCode = "SM0001", itemLevel = level, wearable = true, nextLevel = new ItemData() };
        Assert.Equal(badge, PromotionByLevel_Window.LevelBadge(item));
        // The same level gives no badge on this item, which is not marked wearable and has no next
        // level, whereas UPSTONE01 below gets one without either.
        Assert.Null(PromotionByLevel_Window.LevelBadge(new ItemData { itemCode = "IRON", itemLevel = level }));
        Assert.Equal("1", PromotionByLevel_Window.LevelBadge(new ItemData { itemCode = "UPSTONE01", itemLevel = 1 }));
    }
}
