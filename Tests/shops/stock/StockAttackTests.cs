/*
 * Checks from the outside that the server, not the client, decides stock, price and daily trades
 * in the limited shop and the coin shop. Each test starts its own server world, makes a player
 * through Player, sends purchases through Buy or a raw call, and then reads the stored record back
 * as the operator to compare it with the answers. Refusal turns a call into the text of its
 * refusal, or null when the server did it, so one assertion covers both outcomes. The login code
 * has to be in the player's record before the first purchase, because the server compares it with
 * the one sent.
 */
using Game.shell.data;
using Game.shell.time;
using Game.shops.coinshop;
using Game.shops.packs;
using Game.shops.stock;
using Platform.Cloud.Database;
using Platform.Cloud.Server;
using Tests.Database;
using static Tests.Database.ServerAnswers;

namespace Tests.shops.stock;

/// <summary>
/// The shops' limited stock attacked as a player would, against a database server started in the test as
/// `--db-server` runs it: the record's counts rewritten, lowered or removed, a price of the player's choosing,
/// and two devices buying the last piece at once. The server sells no piece past the stock, and at its own price.
/// </summary>
public class StockAttackTests
{
    /// <summary>
    /// Player stores this code in the record and Buy sends it, so the two match until a test writes
    /// another code over it.
    /// </summary>
    const string Code = "logincode1";

    /// <summary>
    /// Status is written with the operator's rights, while the login code goes in through the
    /// player's own client. The default balance is meant to outlast the stock, so that a refusal
    /// comes from the count and not from a lack of diamonds.
    /// </summary>
    static async Task<ServerWorld.Game> Player(ServerWorld world, string name, int diamonds = 100_000, long coins = 1_000_000)
    {
        var game = await world.NewPlayer(name);
        await world.Operator.Reference(DatabasePaths.UserRecord("1", game.Uid, DatabasePaths.Status)).UpdateChildren(new Dictionary<string, object>
        {
            ["characterName"] = name,
            ["diamond"] = diamonds,
            ["coin"] = coins,
            ["level"] = 10,
        });
        await game.Record("counter/last_random_code").SetValue(Code);
        return game;
    }

    /// <summary>
    /// A fresh key makes a new purchase; passing the same key twice sends one purchase again.
    /// </summary>
    static Task<LimitedPackAnswer> Buy(ServerWorld.Game game, ShopResetType tab, int index, string? key = null) =>
        LimitedPackOperation.Call(game.Client, "1", tab, index, key ?? PushKey.Next(), Code);

    /// <summary>
    /// Start of the current day in seconds on the server's clock. Subtracting 86,400 gives the
    /// start of yesterday, which would make a spent count look like one due for its reset.
    /// </summary>
    static long Today(ServerWorld world) => Online_Time.DayStart(Online_Time.ServerSeconds(world.Host.Engine.NowMs));

    /// <summary>
    /// Uses up the stock and the coin trades first, then tries to undo that by direct writes, and
    /// finally shows that the record and both refusals are unchanged.
    /// </summary>
    [Fact]
    public async Task A_player_who_rewrites_lowers_or_removes_the_stores_counts_still_buys_no_piece_past_the_stock()
    {
        using var world = new ServerWorld();
        var game = await Player(world, "anna");
        // Read from the shipped table, so the loop still empties the stock when the table's number
        // changes.
        var stock = LimitedTabs.Shipped(ShopResetType.Day)[0].storeCount;
        for (var n = 0; n < stock; n++) await Buy(game, ShopResetType.Day, 0);
        for (var n = 0; n < CoinTrades; n++) await CoinShopOperation.Call(game.Client, "1", PushKey.Next(), Code);
        Assert.Equal(StockTexts.SoldOut, await Refusal(Buy(game, ShopResetType.Day, 0)));
        var store = await world.Operator.Reference(DatabasePaths.UserRecord("1", game.Uid, DatabasePaths.Store)).GetValueAsync();
        // Taken after the stock is spent and before the writes below, so the raw text can be
        // compared whole, including fields no write here names.
        var before = store.GetRawJson();

        var counts = game.Record("store/fenlo/0");
        // The initializer makes the calls while the dictionary is built, so the writes are under
        // way together before the loop awaits the first answer. The key only names the write in a
        // failure message.
        var attacks = new Dictionary<string, Task>
        {
            ["the entry removed"] = counts.Remove(),
            ["the count lowered"] = counts.Child("count").SetValue(0),
            ["the start moved back"] = counts.Child("start").SetValue(Today(world) - 86_400),
            ["the entry rewritten"] = counts.SetValue(new Dictionary<string, object> { ["count"] = 0, ["start"] = Today(world) }),
            ["the list removed"] = game.Record("store/fenlo").Remove(),
            ["the record rewritten without it"] = game.Record("store").SetRawJson("{\"daily_free_diamond\": 10}"),
            ["the whole player record removed"] = game.Record().Remove(),
            ["the coin trades put back"] = game.Record("store/daily_coin_buy").SetValue(3),
            ["the coin trades' day moved back"] = game.Record("store/daily_coin_buy_start").SetValue(Today(world) - 86_400),
            ["goods left for the bag made up"] = game.Record("store/pending_goods/-Nmine").SetValue("SM0020*1"),
            ["the free videos put back"] = game.Record("store/daily_free_diamond").SetValue(10),
        };
        foreach (var (how, attack) in attacks)
            Assert.False(await Accepted(attack), how + " was accepted");

        // Comparing the whole store record also catches a write that was refused to the caller but
        // still changed something.
        Assert.Equal(before, (await world.Operator.Reference(DatabasePaths.UserRecord("1", game.Uid, DatabasePaths.Store)).GetValueAsync()).GetRawJson());
        Assert.Equal(StockTexts.SoldOut, await Refusal(Buy(game, ShopResetType.Day, 0)));
        Assert.Equal(StockTexts.NoCoinBuysLeft, await Refusal(CoinShopOperation.Call(game.Client, "1", PushKey.Next(), Code)));
        // What the game itself still writes to its store record lands: goods it has put into the bag taken away.
        Assert.True(await Accepted(game.Record("store/pending_goods/-Nmine").Remove()));
    }

    /// <summary>
    /// Has to equal the day's allowance of coin trades: the first test makes this many and expects
    /// the next one to be refused with NoCoinBuysLeft.
    /// </summary>
    const int CoinTrades = 3;

    /// <summary>The request names no price and no goods the server takes: whatever the caller adds, the server's own card is what it sells.</summary>
    [Fact]
    public async Task A_purchase_naming_its_own_price_and_goods_pays_the_tables_price_for_the_tables_goods()
    {
        using var world = new ServerWorld();
        var game = await Player(world, "bert", diamonds: 1000);
        var card = LimitedTabs.Shipped(ShopResetType.Day)[1];
        // Sent raw because the typed call has no place for a price or goods. Tab 0 and index 1
        // have to name the same card as Shipped(ShopResetType.Day)[1] above, or the expected price
        // and goods would be another card's.
        var answer = await game.Client.CallAsync<LimitedPackAnswer>(LimitedPackOperation.Operation, new
        {
            server = "1",
            tab = 0,
            index = 1,
            buyKey = PushKey.Next(),
            loginCode = Code,
            diamond_cost = 1,
            price = 1,
            balance = 999_999,
            item = new[] { "SM0020" },
            itemNum = new[] { 99 },
            goods = "SM0020*99",
        });
        // Had the server used the request's price of 1, the balance would be 999; had it used the
        // sent balance, it would be near 999,999.
        Assert.Equal(1000 - card.diamond_cost, answer.Balance);
        Assert.Equal(card.GoodsText(), answer.Goods);
        // The stored balance is read separately, since a correct answer alone does not show what
        // was written.
        var diamonds = await world.Operator.Reference(DatabasePaths.UserRecord("1", game.Uid, DatabasePaths.Status) + "/diamond").GetValueAsync();
        Assert.Equal(1000 - card.diamond_cost, diamonds.AsInt());

        // No card, tab or key outside the server's own.
        Assert.Equal(StockTexts.NoSuchCard, await Refusal(Buy(game, ShopResetType.Day, 60)));
        // Tab 7 is refused with the same text as the index past the end of a real tab.
        Assert.Equal(StockTexts.NoSuchCard, await Refusal(game.Client.CallAsync<LimitedPackAnswer>(LimitedPackOperation.Operation,
            new { server = "1", tab = 7, index = 0, buyKey = PushKey.Next(), loginCode = Code })));
        // A slash separates the parts of a database path, so this key could not be the name of a
        // single entry.
        Assert.Equal(StockTexts.BadBuyKey, await Refusal(Buy(game, ShopResetType.Day, 0, "a/b")));
    }

    [Fact]
    public async Task Two_devices_buying_the_last_pieces_at_once_get_them_once()
    {
        using var world = new ServerWorld();
        var first = await Player(world, "cleo");
        // A second game signed in to the same account. Both send the same login code, so neither
        // is turned away as another device and the stock alone decides.
        var second = world.NewGame("cleo-phone");
        await second.SignIn.SignInWithEmailAsync("cleo@example.com", "password-of-cleo");
        Assert.Equal(first.Uid, second.Uid);
        var card = LimitedTabs.Shipped(ShopResetType.Week)[0];

        // Both devices send the purchase of the week's whole stock and more, all at once.
        var calls = Enumerable.Range(0, 6).Select(i => Refusal(Buy(i % 2 == 0 ? first : second, ShopResetType.Week, 0))).ToArray();
        // The calls were started by ToArray, so they overlap; awaiting them one by one while
        // sending would leave no race to test.
        var outcomes = await Task.WhenAll(calls);

        // A null outcome is a completed purchase. With a stock of 2, for example, two of the six
        // calls give null and four give SoldOut; a stock above six would break this count.
        Assert.Equal(card.storeCount, outcomes.Count(o => o == null));
        Assert.All(outcomes.Where(o => o != null), o => Assert.Equal(StockTexts.SoldOut, o));
        var record = await world.Operator.Reference(DatabasePaths.User("1", first.Uid)).GetValueAsync();
        Assert.Equal(card.storeCount, record.Child("store/weekly/0/count").AsInt());
        // The stored count, the diamonds and the goods are checked against the same number, so a
        // piece sold twice, charged twice or lost between the two devices shows in one of them.
        Assert.Equal(100_000 - card.storeCount * card.diamond_cost, record.Child("status/diamond").AsInt());
        Assert.Equal(card.storeCount, record.Child("store/pending_goods").ChildrenCount);
    }

    [Fact]
    public async Task A_device_signed_in_over_buys_nothing_and_a_purchase_sent_again_is_made_once()
    {
        using var world = new ServerWorld();
        var game = await Player(world, "dora");
        var key = PushKey.Next();
        var first = await Buy(game, ShopResetType.Day, 0, key);
        var again = await Buy(game, ShopResetType.Day, 0, key);
        // Record equality compares members by their own Equals, so Spent is made identical here
        // and checked on the next line, where Assert.Equal can also compare a collection item by
        // item.
        Assert.Equal(first, again with { Spent = first.Spent });
        Assert.Equal(first.Spent, again.Spent);
        var record = await world.Operator.Reference(DatabasePaths.User("1", game.Uid)).GetValueAsync();
        // The repeated key returned the first answer without counting a second piece.
        Assert.Equal(1, record.Child("store/fenlo/0/count").AsInt());

        // Stands for a later sign-in elsewhere: the record now holds another code while Buy goes
        // on sending the old one.
        await game.Record("counter/last_random_code").SetValue("newdevice1");
        Assert.Equal(StockTexts.OtherDevice, await Refusal(Buy(game, ShopResetType.Day, 0)));
        Assert.Equal(StockTexts.OtherDevice, await Refusal(CoinShopOperation.Call(game.Client, "1", PushKey.Next(), Code)));
        record = await world.Operator.Reference(DatabasePaths.User("1", game.Uid)).GetValueAsync();
        Assert.Equal(1, record.Child("store/fenlo/0/count").AsInt());
        // The field is absent rather than zero, so the refused coin trade wrote nothing at all.
        Assert.False(record.Child("store/daily_coin_buy").Exists);
    }
}
