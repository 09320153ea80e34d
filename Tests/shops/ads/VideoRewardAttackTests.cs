/*
 * Plays two players against one server and judges each claim by its refusal text or by the balance
 * the operator reads. Watched fetches a signed completion, Claim sends it to VideoRewardOperation,
 * and Diamonds reads the result from the record, not from the answer. The order matters: bad
 * completions come first, while the balance is still 100, then ten paid videos, then the record
 * writes, which need the day's count at 0 to mean anything.
 */
using Game.shell.data;
using Game.shops.ads;
using Platform.Cloud.Server;
using Platform.Services.Ads;
using Tests.Database;
using static Tests.Database.ServerAnswers;

namespace Tests.shops.ads;

/// <summary>
/// The free-diamond video attacked as a player would, against a database server started in the test: a forged,
/// someone else's, a banner's, a replayed or yesterday's completion, and an eleventh video in a day after
/// rewriting the day's count. Each is refused and pays nothing; ten genuine videos pay 5 diamonds each.
/// </summary>
public class VideoRewardAttackTests
{
    /// <summary>
    /// The operator writes the starting status, so the sums are fixed: 100 diamonds, and 150 after
    /// ten videos.
    /// </summary>
    static async Task<ServerWorld.Game> Player(ServerWorld world, string name)
    {
        var game = await world.NewPlayer(name);
        await world.Operator.Reference(DatabasePaths.UserRecord("1", game.Uid, DatabasePaths.Status)).UpdateChildren(new Dictionary<string, object>
        {
            ["characterName"] = name,
            ["diamond"] = 100,
        });
        return game;
    }

    /// <summary>A video watched to its end, as the ad stand-in gets it signed.</summary>
    static async Task<string> Watched(ServerWorld.Game game, string? placement = null) =>
        (await game.Client.CallAsync<Signed>(AdCalls.Complete, new { placement = placement ?? AdPlacements.Rewarded })).Completion;

    /// <summary>
    /// The completion may be null, so that a claim without one can be sent as well.
    /// </summary>
    static Task<VideoRewardAnswer> Claim(ServerWorld.Game game, string? completion) => VideoRewardOperation.Call(game.Client, "1", completion);

    static async Task<int> Diamonds(ServerWorld world, ServerWorld.Game game) =>
        (await world.Operator.Reference(DatabasePaths.UserRecord("1", game.Uid, DatabasePaths.Status + "/diamond")).GetValueAsync()).AsInt();

    [Fact]
    public async Task Only_the_players_own_genuine_completions_of_today_pay_each_once_and_ten_a_day()
    {
        using var world = new ServerWorld();
        var game = await Player(world, "vida");
        var other = await Player(world, "otto");

        // Issued first but claimed only after the refusals, so it also shows that refused claims
        // do not use up a genuine completion.
        var first = await Watched(game);
        var dot = first.IndexOf('.');
        // Issued with the server's own keys and a clock 86,400 seconds back, so the signature is
        // genuine and only the age is wrong; that is why it expects ExpiredText and not
        // ForgedText.
        var yesterday = new AdCompletions(world.Host.Keys, () => world.Host.Engine.NowMs / 1000 - 86_400).Issue(game.Uid, AdPlacements.Rewarded);
        var refused = new Dictionary<string, (string? Completion, string Text)>
        {
            // The changed signature keeps the text up to the dot and the total length, replacing
            // the rest with the letter A. The other player's and the banner's completions are
            // properly issued, yet get the same ForgedText because the player or the placement
            // does not match.
            ["no completion"] = (null, VideoRewardOperation.ForgedText),
            ["made up"] = ("eyJzaG93SWQiOiJ4In0.c2lnbmF0dXJl", VideoRewardOperation.ForgedText),
            ["its signature changed"] = (first[..(dot + 1)] + new string('A', first.Length - dot - 1), VideoRewardOperation.ForgedText),
            ["another player's"] = (await Watched(other), VideoRewardOperation.ForgedText),
            ["the banner's"] = (await Watched(game, AdPlacements.Banner), VideoRewardOperation.ForgedText),
            ["yesterday's"] = (yesterday, VideoRewardOperation.ExpiredText),
        };
        foreach (var (how, (completion, text)) in refused) Assert.True(text == await Refusal(Claim(game, completion)), how + " was not refused as it should be");
        Assert.Equal(100, await Diamonds(world, game));

        var paid = await Claim(game, first);
        Assert.Equal((105, 9, 1), (paid.Diamond, paid.Left, paid.Watched));
        // The completion that has just paid is sent again, unchanged, and is refused as already
        // paid.
        Assert.Equal(VideoRewardOperation.PaidText, await Refusal(Claim(game, first)));
        // Nine more videos, each with a fresh completion, bring the total to ten: 100 + 10 x 5 =
        // 150, with none left.
        for (var i = 2; i <= 10; i++) paid = await Claim(game, await Watched(game));
        Assert.Equal((150, 0, 10), (paid.Diamond, paid.Left, paid.Watched));
        // Diamonds from videos must not create the record of bought diamonds.
        Assert.False((await world.Operator.Reference(DatabasePaths.UserRecord("1", game.Uid, "counter/diamond_purchase")).GetValueAsync()).Exists);

        var store = game.Record("store");
        // These writes go through the player's own record references, not the operator's. They are
        // called while the dictionary is built, and their outcomes are awaited one by one below.
        var attacks = new Dictionary<string, Task>
        {
            ["the videos put back"] = store.Child(StoreKeys.DailyFreeDiamond).SetValue(10),
            ["the day moved back"] = store.Child(StoreKeys.DailyFreeDiamondStart).SetValue(paid.DayStart - 86_400),
            ["the day removed"] = store.Child(StoreKeys.DailyFreeDiamondStart).Remove(),
            ["the paid shows cleared"] = store.Child(StoreKeys.DailyFreeDiamondShows).SetValue(""),
            ["the store record rewritten"] = store.SetRawJson("{\"daily_free_diamond\": 10}"),
            ["the count of videos raised"] = game.Record("counter/" + CounterKeys.DailyVideoAdsWatch).SetValue(11),
        };
        foreach (var (how, attack) in attacks) Assert.False(await Accepted(attack), how + " was accepted");
        // A fresh, genuine completion separates the two limits: it is neither forged nor already
        // paid, so only the day's count, still at 0 after the writes above, can refuse it.
        Assert.Equal(VideoRewardOperation.NoneLeftText, await Refusal(Claim(game, await Watched(game))));
        Assert.Equal(150, await Diamonds(world, game));
        // The day's reset of the count is the game's own write, and lands.
        Assert.True(await Accepted(game.Record("counter/" + CounterKeys.DailyVideoAdsWatch).SetValue(0)));
    }

    sealed record Signed(string Completion);
}
