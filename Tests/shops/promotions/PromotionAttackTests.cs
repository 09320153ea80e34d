using Game.shell.data;
using Game.shops.promotions.combo;
using Game.shops.promotions.packs;
using Game.shops.purchases;
using Platform.Cloud.Database;
using Platform.Services.Store;
using Tests.Database;
using static Tests.Database.ServerAnswers;

namespace Tests.shops.promotions;

/// <summary>
/// The promotions' grants attacked as a player would, against a database server started in the test: a pack
/// bought past its limit after rewriting the bought list, a combo goal claimed twice, before it is reached and
/// after lowering the baseline. Each is refused and pays nothing.
/// </summary>
public class PromotionAttackTests
{
    static async Task<ServerWorld.Game> Player(ServerWorld world, string name)
    {
        var game = await world.NewPlayer(name);
        await world.Operator.Reference(DatabasePaths.UserRecord("1", game.Uid, DatabasePaths.Status)).UpdateChildren(new Dictionary<string, object>
        {
            ["characterName"] = name,
            ["diamond"] = 100,
            ["coin"] = 1000,
            ["level"] = 30,
        });
        return game;
    }

    static string Id(string product) => StoreProductGrants.IdOf(product)!;

    static Task<PurchaseGrant> Claim(ServerWorld.Game game, string product, string receipt, string bundle) =>
        PurchaseClaim.Call(game.Client, "1", product, receipt, PushKey.Next(), bundle);

    static async Task<string?> Stored(ServerWorld world, ServerWorld.Game game, string path) =>
        (await world.Operator.Reference("GameServer/1/User/" + game.Uid + "/" + path).GetValueAsync()).GetRawJson();

    /// <summary>The starter pack sells twice: its diamonds counted as bought, its name in the list; a third
    /// purchase is refused before the store and at the grant, whatever the player did to the list.</summary>
    [Fact]
    public async Task A_pack_is_sold_up_to_its_limit_and_no_rewrite_of_the_bought_list_sells_it_again()
    {
        using var world = new ServerWorld();
        var game = await Player(world, "fina");
        var pack = PackSaleBundles.Shipped[0]!;
        var (product, bundle) = (Id(PackSaleBundles.Product(pack.price).ToString()), PackSaleBundles.Name(0));
        Assert.Equal(Id("Promotion0"), product);
        for (var i = 0; i < pack.canBuy; i++)
        {
            await StoreOffer.Check(game.Client, "1", product, bundle);
            var grant = await Claim(game, product, world.Host.Receipts.Issue(game.Uid, product), bundle);
            Assert.Equal(100 + 300 * (i + 1), grant.Diamond);
            Assert.Equal(300 * (i + 1), grant.DiamondPurchase[3]);
            Assert.Equal("coin*30000,ENERGY002*5", grant.Goods);
        }
        Assert.Equal("\"Starter Pack,Starter Pack,\"", await Stored(world, game, "counter/promotionList"));

        var list = game.Record("counter/promotionList");
        var attacks = new Dictionary<string, Task>
        {
            ["the list emptied"] = list.SetValue(""),
            ["the list shortened"] = list.SetValue("Starter Pack,"),
            ["the list removed"] = list.Remove(),
            ["the counter rewritten"] = game.Record("counter").SetRawJson("{\"promotionList\": \"\"}"),
            ["the name changed"] = list.SetValue("Starter Pack2,Starter Pack2,"),
        };
        foreach (var (how, attack) in attacks) Assert.False(await Accepted(attack), how + " was accepted");

        Assert.Equal(PackSaleBundle.SoldOutText, await Refusal(StoreOffer.Check(game.Client, "1", product, bundle)));
        var third = world.Host.Receipts.Issue(game.Uid, product);
        Assert.Equal(PackSaleBundle.SoldOutText + " " + StorePurchaseOperation.ReceiptKeptText, await Refusal(Claim(game, product, third, bundle)));
        Assert.Equal(2 * 35, (await world.Operator.Reference(DatabasePaths.PurchaseTotal("1")).GetValueAsync()).AsInt());
        // A receipt of the same price bought for another pack is not this one's.
        var legend = Id("Promotion_Legend");
        Assert.Equal(StorePurchaseOperation.OtherBundleText, await Refusal(Claim(game, legend, world.Host.Receipts.Issue(game.Uid, legend), bundle)));
    }

    [Theory]
    [InlineData("Starter Pack,Starter Pack,", "Starter Pack", 2)]
    [InlineData("AB,AB,", "A", 0)]
    [InlineData("A,,AB,A,", "A", 2)]
    [InlineData("", "A", 0)]
    [InlineData(null, "A", 0)]
    [InlineData(",,", "", 0)]
    public void A_pack_counts_the_whole_entries_of_its_own_name(string? list, string name, int bought) =>
        Assert.Equal(bought, PackSaleBundles.Bought(list, name));

    /// <summary>The event's baseline is kept once, at the join; 100 diamonds bought reach the first goal, which
    /// pays once; no write of the player lowers the baseline or takes a claim back.</summary>
    [Fact]
    public async Task A_combo_goal_is_paid_once_when_reached_and_never_by_a_moved_baseline()
    {
        using var world = new ServerWorld();
        var game = await Player(world, "gabe");
        var counter = world.Operator.Reference("GameServer/1/User/" + game.Uid + "/counter/diamond_purchase");
        await counter.SetValue(new[] { 0, 0, 0, 500, 0, 0, 0, 0 });
        const string name = "COMBO_SPRING";

        Assert.Equal(ComboOperations.NotJoinedText, await Refusal(ComboCalls.ClaimAsync(game.Client, "1", name, 0)));
        var joined = await ComboCalls.JoinAsync(game.Client, "1", name);
        Assert.Equal((500L, 0L), (joined.Start, joined.Progress));
        Assert.Equal(ComboOperations.NotReachedText, await Refusal(ComboCalls.ClaimAsync(game.Client, "1", name, 0)));
        Assert.Equal(ComboOperations.NoEventText, await Refusal(ComboCalls.JoinAsync(game.Client, "1", "MY_OWN_EVENT")));
        Assert.Equal(ComboOperations.NoGoalText, await Refusal(ComboCalls.ClaimAsync(game.Client, "1", name, 7)));

        var entry = game.Record("counter/combo_event/" + name);
        var attacks = new Dictionary<string, Task>
        {
            ["the baseline lowered"] = entry.Child("start").SetValue(0),
            ["the event removed"] = entry.Remove(),
            ["every event removed"] = game.Record("counter/combo_event").Remove(),
            ["the counter rewritten"] = game.Record("counter").SetRawJson("{\"combo_event\": {}}"),
        };
        foreach (var (how, attack) in attacks) Assert.False(await Accepted(attack), how + " was accepted");
        // A second join keeps the first baseline.
        Assert.Equal(500L, (await ComboCalls.JoinAsync(game.Client, "1", name)).Start);

        await counter.Child("3").SetValue(600);
        var paid = await ComboCalls.ClaimAsync(game.Client, "1", name, 0);
        Assert.Equal(120, paid.Diamond);
        Assert.True(paid.Claimed[0]);
        Assert.Contains(paid.Slots!.Values, s => s.StartsWith("ENERGY002|2|", StringComparison.Ordinal));
        Assert.Equal(ComboOperations.ClaimedText, await Refusal(ComboCalls.ClaimAsync(game.Client, "1", name, 0)));
        Assert.Equal(ComboOperations.NotReachedText, await Refusal(ComboCalls.ClaimAsync(game.Client, "1", name, 1)));
        Assert.False(await Accepted(entry.Child("claims").SetValue("0,0,0,0,0")), "the claim was taken back");
        Assert.Equal(120, (await game.Record("status/diamond").GetValueAsync()).AsInt());
    }
}
