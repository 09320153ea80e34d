/*
 * Plays purchases through a player's client against a ServerWorld made anew in each test, and
 * reads the outcome back through the operator's connection. Receipts come from the host's own
 * Receipts object, so each one is genuine, and what is wrong is the product, bundle, record or
 * extra fields sent with it. Refusal gives the text a call was refused with, and Accepted tells
 * whether a write went through. Order matters within a test: refusals are checked while a receipt
 * is still unused, and snapshots of the stored JSON are taken before the attacks they are compared
 * with.
 */
using Game.shell.data;
using Game.shops.cardflip;
using Game.shops.mall;
using Game.shops.purchases;
using Game.shops.tickets;
using Platform.Cloud.Database;
using Platform.Cloud.Server;
using Platform.Services.Store;
using Tests.Database;
using static Tests.Database.ServerAnswers;

namespace Tests.shops.purchases;

/// <summary>
/// Store bundles attacked as a player would, against a database server started in the test as `--db-server`
/// runs it: a receipt claimed for a dearer bundle or another bundle than it was paid for, twice, a bundle bought
/// twice in its period, bought flags set or lowered by hand, a ticket's start moved, a card-flip claim naming its
/// own items. Each is refused and grants nothing.
/// </summary>
public class BundleAttackTests
{
    /// <summary>
    /// Joins a new player, then writes name, diamonds and level as the operator, since the offers
    /// tested here depend on the stored level. UpdateChildren sets just these three keys and leaves
    /// the rest of the status record as it was.
    /// </summary>
    static async Task<ServerWorld.Game> Player(ServerWorld world, string name, int level = 30)
    {
        var game = await world.NewPlayer(name);
        await world.Operator.Reference(DatabasePaths.UserRecord("1", game.Uid, DatabasePaths.Status)).UpdateChildren(new Dictionary<string, object>
        {
            ["characterName"] = name,
            ["diamond"] = 100,
            ["level"] = level,
        });
        return game;
    }

    /// <summary>
    /// A name that has no store id gives null here, and the failure then shows up in the call that
    /// uses it.
    /// </summary>
    static string Id(string product) => StoreProductGrants.IdOf(product)!;

    /// <summary>
    /// Takes a fresh log key unless one is given, so a repeated claim differs from the first in its
    /// key and a refusal can be put down to the receipt or the bundle.
    /// </summary>
    static Task<PurchaseGrant> Claim(ServerWorld.Game game, string product, string receipt, string bundle, string? logKey = null) =>
        PurchaseClaim.Call(game.Client, "1", product, receipt, logKey ?? PushKey.Next(), bundle);

    /// <summary>
    /// Returns the raw JSON of the player's whole record, or of one path under it, so that
    /// comparing two strings shows a change in any field. An empty path adds no slash.
    /// </summary>
    static async Task<string?> Stored(ServerWorld world, ServerWorld.Game game, string path = "") =>
        (await world.Operator.Reference("GameServer/1/User/" + game.Uid + (path.Length == 0 ? "" : "/" + path)).GetValueAsync()).GetRawJson();

    /// <summary>
    /// Check is called for the order id it hands out, and its verdict is ignored. The product is
    /// read from the receipt itself, so the lookup does not depend on what a test claimed. The
    /// receipt must be one that Open can read.
    /// </summary>
    static async Task<bool> Used(ServerWorld world, string uid, string receipt)
    {
        world.Host.Receipts.Check(receipt, world.Host.Receipts.Open(receipt)!.ProductId, uid, out var order);
        return (await world.Operator.Reference(DatabasePaths.StoreOrderUse(uid, order!)).GetValueAsync()).Exists;
    }

    /// <summary>The resale page's last bundle costs 1,800; its first 35. A 35 receipt buys the first, once, and never the last.</summary>
    [Fact]
    public async Task A_cheap_tiers_receipt_never_buys_a_dearer_bundle_nor_another_than_it_was_paid_for_and_buys_its_own_once()
    {
        using var world = new ServerWorld();
        var game = await Player(world, "anna");
        var cheap = Id("Item_Mall_1_Resell");
        var receipt = world.Host.Receipts.Issue(game.Uid, cheap);
        // Taken after the receipt is issued and before the first claim, so it is the state that
        // all the refused claims must leave behind.
        var before = await Stored(world, game);

        // Product and receipt agree here, so only the bundle named is wrong for them.
        Assert.Equal(StorePurchaseOperation.OtherBundleText, await Refusal(Claim(game, cheap, receipt, MallBundles.Name(MallBundles.ResalePage, 3))));
        // Now the product is changed to another tier while the receipt stays the cheap one, and
        // the refusal comes from the receipt check instead.
        Assert.Equal(StorePurchaseOperation.RefusalText(ReceiptCheck.WrongProduct), await Refusal(Claim(game, Id("Item_Mall_7_Resell"), receipt, MallBundles.Name(MallBundles.ResalePage, 3))));
        // An empty name, an index beyond the page's bundles, and a bundle named for a diamond
        // product all end in the same answer.
        Assert.Equal(StorePurchaseOperation.NoSuchBundleText, await Refusal(Claim(game, cheap, receipt, "")));
        Assert.Equal(StorePurchaseOperation.NoSuchBundleText, await Refusal(Claim(game, cheap, receipt, "mall/0/99")));
        Assert.Equal(StorePurchaseOperation.NoSuchBundleText, await Refusal(Claim(game, Id("Diamonds140"), world.Host.Receipts.Issue(game.Uid, Id("Diamonds140")), "mall/0/0")));
        // One paid for the daily "Daily EXP" (a 69 tier) claimed as the soul page's 69 bundle.
        var paidForExp = world.Host.Receipts.Issue(game.Uid, Id("ItemMall2"), StoreBundles.Payload("-Nkey", MallBundles.Name(MallBundles.DailyPage, 4)));
        Assert.Equal(StorePurchaseOperation.OtherBundleText, await Refusal(Claim(game, Id("ItemMall2"), paidForExp, MallBundles.Name(MallBundles.SoulPage, 0))));
        Assert.Equal(before, await Stored(world, game));
        Assert.False((await world.Operator.Reference(DatabasePaths.PurchaseTotal("1")).GetValueAsync()).Exists);
        // The receipt has to come through the refusals unused, or the rightful claim below would
        // fail.
        Assert.False(await Used(world, game.Uid, receipt));

        var grant = await Claim(game, cheap, receipt, MallBundles.Name(MallBundles.ResalePage, 0));
        Assert.Equal("coin*20000,ENERGY002*3,BOX_STARTER*1", grant.Goods);
        Assert.Equal(StorePurchaseOperation.RefusalText(ReceiptCheck.AlreadyConsumed), await Refusal(Claim(game, cheap, receipt, MallBundles.Name(MallBundles.ResalePage, 0))));
        // Both figures are 35 after one accepted claim and one repeat; 70 would mean that the
        // repeat had been counted too.
        Assert.Equal(35, (await world.Operator.Reference(DatabasePaths.PurchaseTotal("1")).GetValueAsync()).AsInt());
        Assert.Equal(35, (await game.Record("counter/diamond_purchase/3").GetValueAsync()).AsInt());
    }

    [Fact]
    public async Task A_daily_bundle_is_sold_once_a_day_whatever_the_player_does_to_its_flag()
    {
        using var world = new ServerWorld();
        var game = await Player(world, "bert");
        var product = Id("ItemMall1");
        var bundle = MallBundles.Name(MallBundles.DailyPage, 0);
        // Awaited without an assertion: a refusal would throw and end the test. It shows that the
        // bundle is on offer before the first purchase, so the later refusal is due to that
        // purchase.
        await StoreOffer.Check(game.Client, "1", product, bundle);
        await Claim(game, product, world.Host.Receipts.Issue(game.Uid, product), bundle);
        var flag = game.Record("store/mall_fenlo/0");
        // Taken after the purchase, so it holds the bought flag that the attacks try to change.
        var stored = await Stored(world, game, "store");

        // Building the dictionary starts all the writes at once, before the loop awaits the first
        // answer. That does no harm as long as each is refused, and the key names the attack that
        // got through if one does.
        var attacks = new Dictionary<string, Task>
        {
            ["the flag lowered"] = flag.Child("count").SetValue(0),
            ["the flag's day moved back"] = flag.Child("start").SetValue(0),
            ["the flag removed"] = flag.Remove(),
            ["the page's flags removed"] = game.Record("store/mall_fenlo").Remove(),
            ["the store record rewritten"] = game.Record("store").SetRawJson("{\"daily_free_diamond\": 10}"),
            ["another bundle's flag set"] = game.Record("store/mall_fenlo/1").SetValue(new Dictionary<string, object> { ["count"] = 1, ["start"] = 0 }),
            ["a plain flag set"] = game.Record("store/mall_weekly/2").SetValue(1),
        };
        foreach (var (how, attack) in attacks) Assert.False(await Accepted(attack), how + " was accepted");
        // Compares the whole store record, which also catches a write that was reported as refused
        // but left something behind.
        Assert.Equal(stored, await Stored(world, game, "store"));

        // Bought again: refused before the store and at the grant, which leaves the new receipt unused.
        Assert.Equal(MallBundle.BoughtText, await Refusal(StoreOffer.Check(game.Client, "1", product, bundle)));
        var second = world.Host.Receipts.Issue(game.Uid, product);
        // The claim answers with the same reason as the offer check, followed by the text saying
        // that the receipt is kept; the next line checks that it is indeed unused.
        Assert.Equal(MallBundle.BoughtText + " " + StorePurchaseOperation.ReceiptKeptText, await Refusal(Claim(game, product, second, bundle)));
        Assert.False(await Used(world, game.Uid, second));
        Assert.Equal(35, (await world.Operator.Reference(DatabasePaths.PurchaseTotal("1")).GetValueAsync()).AsInt());
        // A soul bundle has no flag: bought twice.
        var soul = Id("ItemMall2");
        // Each purchase has its own receipt, and a refusal of either would throw. They stand after
        // the check of the total, which further sales would raise above 35.
        await Claim(game, soul, world.Host.Receipts.Issue(game.Uid, soul), MallBundles.Name(MallBundles.SoulPage, 0));
        await Claim(game, soul, world.Host.Receipts.Issue(game.Uid, soul), MallBundles.Name(MallBundles.SoulPage, 0));
    }

    [Fact]
    public async Task A_tickets_start_is_written_once_at_the_servers_time_and_nothing_the_player_writes_puts_it_on_sale_again()
    {
        using var world = new ServerWorld();
        var game = await Player(world, "cara");
        // The engine's clock counts milliseconds and the ticket's start is in seconds; the
        // division drops the remainder, so 5,999 ms becomes 5. Taking the server's clock rather
        // than the machine's keeps the start acceptable to the server.
        var now = world.Host.Engine.NowMs / 1000;
        var product = Id("Ticket1");
        var ticket = TicketBundles.Name(0);
        // No promotion record exists yet, and a ticket without one counts as not started.
        Assert.Equal(TicketBundle.NotStartedText, await Refusal(StoreOffer.Check(game.Client, "1", product, ticket)));
        Record(out var record, 0, now + 3600);
        Assert.False(await Accepted(game.Record("promotion/0").SetRawJson(record)), "a start an hour ahead was accepted");
        // Overwrites the variable of the refused attempt, so from here on it holds the record that
        // was accepted, which the attack on the whole record below alters.
        Record(out record, 0, now);
        Assert.True(await Accepted(game.Record("promotion/0").SetRawJson(record)));

        // The start is attacked at each level: the field, the ticket's record and the parent of
        // all offers. The rewritten record swaps the digits of the start for a time 60 seconds
        // later and keeps the index and the bought flag.
        var attacks = new Dictionary<string, Task>
        {
            ["the start moved on"] = game.Record("promotion/0/startTime").SetValue(now + 86_400),
            ["the start removed"] = game.Record("promotion/0/startTime").Remove(),
            ["the record removed"] = game.Record("promotion/0").Remove(),
            ["every offer's record removed"] = game.Record("promotion").Remove(),
            ["the offers rewritten"] = game.Record("promotion").SetRawJson("{}"),
            ["the record written again"] = game.Record("promotion/0").SetRawJson(record.Replace(now.ToString(System.Globalization.CultureInfo.InvariantCulture), (now + 60).ToString(System.Globalization.CultureInfo.InvariantCulture))),
            ["bought set by hand"] = game.Record("promotion/0/buyed").SetValue(true),
        };
        foreach (var (how, attack) in attacks) Assert.False(await Accepted(attack), how + " was accepted");

        var receipt = world.Host.Receipts.Issue(game.Uid, product);
        var grant = await Claim(game, product, receipt, ticket);
        Assert.Equal(200, grant.Diamond);
        Assert.Equal(100, grant.DiamondPurchase[3]);
        Assert.Equal("coin*50000,ENERGY002*5", grant.Goods);
        // The claim has set the flag that the player could not set by hand, and the next line
        // shows that the player cannot clear it either.
        Assert.True((await game.Record("promotion/0/buyed").GetValueAsync()).AsBool());
        Assert.False(await Accepted(game.Record("promotion/0/buyed").SetValue(false)), "bought taken back");
        Assert.Equal(TicketBundle.BoughtText, await Refusal(StoreOffer.Check(game.Client, "1", product, ticket)));
        var again = world.Host.Receipts.Issue(game.Uid, product);
        Assert.Equal(TicketBundle.BoughtText + " " + StorePurchaseOperation.ReceiptKeptText, await Refusal(Claim(game, product, again, ticket)));

        // An offer that ended (stored by the operator a day and more ago) is not sold either, nor one above the level.
        await world.Operator.Reference("GameServer/1/User/" + game.Uid + "/promotion/1").SetRawJson(Json(1, now - 86_401));
        // The start lies 86,401 seconds back, one second more than a day. The operator stores it
        // because a player's own write is held to the server's time.
        Assert.Equal(TicketBundle.EndedText, await Refusal(StoreOffer.Check(game.Client, "1", Id("Ticket2"), TicketBundles.Name(1))));
        var low = await Player(world, "dora", level: 4);
        // This record is the same as the one accepted for the first player, so only the level of 4
        // differs. The answer is the text given when no record exists.
        await world.Operator.Reference("GameServer/1/User/" + low.Uid + "/promotion/0").SetRawJson(Json(0, now));
        Assert.Equal(TicketBundle.NotStartedText, await Refusal(StoreOffer.Check(low.Client, "1", product, ticket)));
    }

    static void Record(out string json, int index, long start) => json = Json(index, start);

    /// <summary>
    /// Written by hand as JSON so that a test controls each field; the flag is always false, as for
    /// a ticket not yet bought.
    /// </summary>
    static string Json(int index, long start) => "{\"index\":" + index + ",\"startTime\":" + start + ",\"buyed\":false}";

    [Fact]
    public async Task A_card_flip_claim_that_names_its_own_items_gets_the_servers_draw()
    {
        using var world = new ServerWorld();
        var game = await Player(world, "emil");
        var product = Id("Promotion2");
        var receipt = world.Host.Receipts.Issue(game.Uid, product);
        // Calls the operation directly, because the Claim helper has no way to send the extra
        // goods, items and diamonds fields.
        var grant = await game.Client.CallAsync<PurchaseGrant>(PurchaseClaim.Operation, new
        {
            productId = product,
            receipt,
            server = "1",
            logKey = PushKey.Next(),
            bundle = CardFlipBundles.Name(0),
            goods = "AURA_STAR*99,AURA_STAR*99,AURA_STAR*99",
            items = "AURA_STAR|99|",
            diamonds = 100_000,
        });
        // The draw is not predicted: each card need only be one of the shipped entries, written in
        // the same item*count form as the grant. This proves something only while AURA_STAR*99 is
        // not itself a shipped entry.
        var codes = CardFlipBundles.Shipped[0].randomItem.Select(e => e.item + "*" + e.count).ToHashSet();
        var cards = grant.Goods.Split(',');
        Assert.Equal(3, cards.Length);
        Assert.All(cards, c => Assert.Contains(c, codes));
        // The 100,000 diamonds named in the call have no effect on the grant.
        Assert.Null(grant.Diamond);
        Assert.Equal(179, grant.DiamondPurchase[3]);
        // Single also demands that exactly one entry is waiting, so the goods were not left twice.
        Assert.Equal(grant.Goods, (await game.Record("store/pending_goods").GetValueAsync()).Children.Single().AsString());
        // The goods left for the bag can only be taken away, never made.
        Assert.False(await Accepted(game.Record("store/pending_goods/-Nmine").SetValue("AURA_STAR*99")));
    }
}
