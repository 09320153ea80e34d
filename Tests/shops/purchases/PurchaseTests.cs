/*
 * Runs store purchases against a database engine held in the test process: the host's store issues
 * a receipt, a claim sends it, and the result is read back from the record, the game's memory and
 * the logs. World gives each test its own data, Host reaches the receipt issuer of that same
 * engine, and Claim plays the game's side. The concurrency tests call PurchaseClaim.Call directly,
 * with their own clients. PurchaseClaim.Send and VipTiers.Shipped are static, so the tests that
 * set them reset them in a finally block, or later tests would inherit the change.
 */
using System.Buffers.Text;
using System.Text;
using Game.player;
using Game.progression.vip;
using Game.shops.purchases;
using Platform.Cloud.Database;
using Platform.Cloud.Server;
using Tests.shell.time;
using static Tests.shell.time.WorldBossTests;

namespace Tests.shops.purchases;

/// <summary>A store purchase granted by the database server: once, for its buyer, with its logs, and kept by the game.</summary>
public class PurchaseTests
{
    // Half-way through the 32-day month that began on 2023-10-31: the first three battle-pass weeks run.
    static readonly DateTimeOffset MidMonth = new(2023, 11, 15, 12, 0, 0, TimeSpan.Zero);
    /// <summary>
    /// Despite the 70 in its id, this product is expected to grant 140 diamonds and to add 35 to
    /// the server's total.
    /// </summary>
    const string Pack = "vyr_70_diamond";
    /// <summary>
    /// Grants no diamonds: it raises a flag, counts 1200 points and adds 300 to the total.
    /// </summary>
    const string Pass = "vyr_battlepass";
    const string Other = "player2";

    static ClockWorld World()
    {
        var world = new ClockWorld(MidMonth);
        MakeCharacter(world, ClockWorld.Uid, "Hero");
        MakeCharacter(world, Other, "Rival");
        // The game's memory gets the same name and balance as the record, so that both sides start
        // from 100 and can be compared after a grant.
        world.Status.characterName = "Hero";
        world.Status.DIAMOND = 100;
        return world;
    }

    /// <summary>
    /// Written through the operator connection and waited for, so the character exists before any
    /// claim. The name matters as well as the balance: without it the server refuses the purchase.
    /// </summary>
    static void MakeCharacter(ClockWorld world, string uid, string name) =>
        ClockWorld.Wait(world.Operator.Reference("GameServer/1/User/" + uid + "/status").UpdateChildren(new Dictionary<string, object> { ["characterName"] = name, ["diamond"] = 100 }));

    /// <summary>
    /// Built over the world's own engine, so its receipts are accepted there; those of a separate
    /// host are refused as not valid.
    /// </summary>
    static DatabaseHost Host(ClockWorld world) => DatabaseHost.For(world.Engine);

    /// <summary>
    /// Keeps the game's order of steps: the user's log line is saved as "Waiting" first, then the
    /// claim runs with the key of that line. A grant replaces the line and a refusal leaves it, so
    /// tests can tell the two apart by reading logKey.
    /// </summary>
    static PurchaseClaim Claim(ClockWorld world, string product, string receipt, out string logKey)
    {
        logKey = Game.shell.signin.Online_LoadData.userLogsRef!.Push().Key!;
        world.Counter.SaveUserLog2(logKey, "Diamonds140", "Waiting");
        var claim = new PurchaseClaim(product, receipt, logKey);
        world.Run(claim.Run());
        return claim;
    }

    [Fact]
    public void A_verified_receipt_grants_once_with_an_order_in_the_logs_and_the_game_keeps_the_grant_when_it_saves()
    {
        using var world = World();
        var receipt = Host(world).Receipts.Issue(ClockWorld.Uid, Pack);
        var claim = Claim(world, Pack, receipt, out var logKey);

        var grant = Assert.IsType<PurchaseGrant>(claim.Grant);
        Assert.Equal(240, world.Read(ClockWorld.UserPath + "/status/diamond").AsInt());
        Assert.Equal(240, world.Status.DIAMOND);
        // The grant adds 140 to the first seven slots and leaves the eighth at 0, in memory and in
        // the record alike.
        int[] counted = [140, 140, 140, 140, 140, 140, 140, 0];
        Assert.Equal(counted, world.Counter.diamond_purchase);
        Assert.Equal("[140,140,140,140,140,140,140,0]", world.Counted("diamond_purchase").GetRawJson());
        Assert.Equal(35, world.Read("GameServer/1/Total_Money_Get").AsInt());
        var userLog = world.Read(ClockWorld.UserPath + "/logsNew/" + logKey).AsString()!;
        Assert.StartsWith("Android," + Pack + ",2023-11-15-12:", userLog);
        Assert.EndsWith("," + grant.OrderId, userLog);
        // One child is expected under the day; its key ends with the buyer's uid and its text
        // names the product, the order and the character.
        var line = Assert.Single(world.Read("Logs/2023-11-15/1/complete").Children);
        Assert.EndsWith(" : " + ClockWorld.Uid, line.Key);
        Assert.Equal(Pack + " Android : " + grant.OrderId + " Hero", line.AsString());
        // The receipt is a purchase token: no log holds it, nor any part of its signature.
        var signature = receipt[(receipt.IndexOf('.') + 1)..];
        // The empty path reads the whole database, so the signature is searched for in every
        // record, not only in the logs.
        Assert.DoesNotContain(signature, world.Read("").GetRawJson());
        Assert.DoesNotContain(world.LogLines, l => l.Contains(signature));

        // The same receipt again (a replay, or the game sending it twice) grants nothing more.
        var again = Claim(world, Pack, receipt, out _);
        Assert.Null(again.Grant);
        Assert.Equal(StorePurchaseOperation.RefusalText(Platform.Services.Store.ReceiptCheck.AlreadyConsumed), again.Refusal);
        Assert.Equal(240, world.Read(ClockWorld.UserPath + "/status/diamond").AsInt());

        // The game's next saves start from the grant: a spend of 40 and the day's reset of the counter.
        world.Status.DIAMOND -= 40;
        // Clears slot 0 of the counter, the day's, while slot 3 has to keep its 140.
        world.Counter.Reset(CounterResetType.day, true);
        // The saves are checked after two frames. 240 - 40 gives 200; a game still working from
        // its old 100 would have saved 60 and wiped out the grant.
        world.Runtime.RunFrames(2);
        Assert.Equal(200, world.Read(ClockWorld.UserPath + "/status/diamond").AsInt());
        Assert.Equal(0, world.Counted("diamond_purchase/0").AsInt());
        Assert.Equal(140, world.Counted("diamond_purchase/3").AsInt());
        Assert.DoesNotContain(world.LogLines, l => l.Contains("failed"));
    }

    [Fact]
    public void Two_purchases_of_one_player_in_one_second_both_stay_in_the_servers_log()
    {
        using var world = World();
        var receipts = Host(world).Receipts;
        var first = Claim(world, Pack, receipts.Issue(ClockWorld.Uid, Pack), out _).Grant!;
        var second = Claim(world, Pack, receipts.Issue(ClockWorld.Uid, Pack), out _).Grant!;
        // Both purchases land on the same log key, so the second has to be joined to the first
        // with " | "; a plain overwrite would lose the first order.
        var line = Assert.Single(world.Read("Logs/2023-11-15/1/complete").Children);
        Assert.Equal(Pack + " Android : " + first.OrderId + " Hero | " + Pack + " Android : " + second.OrderId + " Hero", line.AsString());
    }

    /// <summary>Every refusal leaves the player's record, the total and the logs as they were.</summary>
    [Theory]
    [InlineData("forged")]
    [InlineData("another server's store")]
    [InlineData("bought by another player")]
    [InlineData("for another product")]
    [InlineData("unknown product")]
    [InlineData("no character on the server")]
    public void A_receipt_that_is_not_this_players_for_this_product_grants_nothing(string fault)
    {
        using var world = World();
        var receipts = Host(world).Receipts;
        // Issued before the fault is chosen: several cases send it, one borrows its signature, and
        // the end of the test spends it to prove that the refusal did not use it up.
        var genuine = receipts.Issue(ClockWorld.Uid, Pack);
        // A second host in memory, whose receipts are well formed but must not be accepted by the
        // world's server.
        using var elsewhere = DatabaseHost.InMemory(Tests.Database.TestDatabase.GameRules());
        // The forged receipt joins a hand-written body to the genuine signature; the slice starts
        // at the dot, so the separator comes with it. That signature was issued for a different
        // body, so the check has to fail.
        var (product, receipt, expected) = fault switch
        {
            "forged" => (Pack, Base64Url.EncodeToString(Encoding.UTF8.GetBytes("{\"orderId\":\"x\",\"productId\":\"" + Pack + "\",\"uid\":\"" + ClockWorld.Uid + "\",\"purchasedAt\":0}"))
                + genuine[genuine.IndexOf('.')..], "The receipt is not valid."),
            "another server's store" => (Pack, elsewhere.Receipts.Issue(ClockWorld.Uid, Pack), "The receipt is not valid."),
            "bought by another player" => (Pack, receipts.Issue(Other, Pack), "The receipt belongs to another player."),
            "for another product" => (Pass, genuine, "The receipt is for another product."),
            "unknown product" => ("vyr_free_diamonds", genuine, StorePurchaseOperation.UnknownProductText),
            _ => (Pack, genuine, Game.shell.server.TrustedPlayer.NoCharacterText),
        };
        // Removes only the name and leaves the diamonds, so the balance checks below still expect
        // 100.
        if (fault == "no character on the server") ClockWorld.Wait(world.Operator.Reference(ClockWorld.UserPath + "/status/characterName").Remove());

        var claim = Claim(world, product, receipt, out var logKey);

        Assert.Null(claim.Grant);
        Assert.Equal(expected, claim.Refusal);
        Assert.Equal(100, world.Read(ClockWorld.UserPath + "/status/diamond").AsInt());
        Assert.Equal(100, world.Status.DIAMOND);
        Assert.Equal(0, world.Counted("diamond_purchase/3").AsInt());
        // The total must not exist at all: a refusal may not even create it with a zero.
        Assert.False(world.Read("GameServer/1/Total_Money_Get").Exists);
        Assert.False(world.Read("Logs").Exists);
        Assert.EndsWith(",Waiting", world.Read(ClockWorld.UserPath + "/logsNew/" + logKey).AsString());
        // The genuine receipt is still unspent: its buyer can use it.
        if (fault != "no character on the server") Assert.NotNull(Claim(world, Pack, genuine, out _).Grant);
    }

    /// <summary>
    /// The connection drops around a claim: the game sends the receipt again, and whether or not the server
    /// granted before the answer was lost, the player ends with one grant, in the record and in the game.
    /// </summary>
    [Theory]
    [InlineData("before the server", 1, true)]
    [InlineData("after the server granted", 1, true)]
    [InlineData("after the server granted", 3, false)]
    public void A_claim_whose_answer_is_lost_is_sent_again_and_ends_with_one_grant(string lost, int lostCalls, bool granted)
    {
        using var world = World();
        var receipt = Host(world).Receipts.Issue(ClockWorld.Uid, Pack);
        // Counts the attempts across retries. With lostCalls 1 the second attempt goes through;
        // with 3 only a fourth would, so the claim has to give up before that.
        var calls = 0;
        PurchaseClaim.Send = (db, server, product, r, key, bundle) =>
        {
            if (++calls > lostCalls) return PurchaseClaim.Call(db, server, product, r, key, bundle);
            // In the first case the server never sees the receipt; in the other the call completes
            // and grants, and only its answer is lost.
            var sent = lost == "before the server" ? Task.CompletedTask : PurchaseClaim.Call(db, server, product, r, key, bundle);
            // The continuation throws however the call ended, so the claim sees nothing but a
            // closed connection.
            return sent.ContinueWith<PurchaseGrant>(_ => throw new IOException("The connection was closed."), TaskScheduler.Default);
        };
        try
        {
            var claim = Claim(world, Pack, receipt, out var logKey);

            Assert.Equal(granted, claim.Grant != null);
            // Losing the answer is reported apart from a refusal by the server: here the record
            // already holds 240 although the claim has no grant to show.
            Assert.Equal(!granted, claim.AnswerLost);
            Assert.Equal(granted ? null : PurchaseClaim.NoAnswerText, claim.Refusal);
            Assert.Equal(240, world.Read(ClockWorld.UserPath + "/status/diamond").AsInt());
            Assert.Equal(35, world.Read("GameServer/1/Total_Money_Get").AsInt());
            // The server's line names the order; the game wrote no "Fail" over it.
            Assert.DoesNotMatch("(Waiting|Fail)$", world.Read(ClockWorld.UserPath + "/logsNew/" + logKey).AsString()!);
            // Left without any answer, the game finds the grant in the record once it can read it again.
            if (!granted) world.StepUntil(() => claim.Grant != null);
            // 240 and not 380: finding the grant again, by a retry or from the record, must not
            // add the 140 twice.
            Assert.Equal(240, world.Status.DIAMOND);
            Assert.Equal(140, world.Counter.diamond_purchase[3]);
            // The game's next save keeps the grant.
            world.Status.DIAMOND -= 40;
            world.Runtime.RunFrames(2);
            Assert.Equal(200, world.Read(ClockWorld.UserPath + "/status/diamond").AsInt());
        }
        finally { PurchaseClaim.Send = PurchaseClaim.Call; }
    }

    [Fact]
    public void One_receipt_sent_from_two_devices_at_once_grants_once()
    {
        using var world = World();
        var receipt = Host(world).Receipts.Issue(ClockWorld.Uid, Pack);
        // A second connection signed in as the same player, standing for the other device.
        using var second = DatabaseClient.ForEngine(world.Engine);
        second.RunAs(ClockWorld.Uid);
        for (var round = 0; round < 20; round++)
        {
            var r = round == 0 ? receipt : Host(world).Receipts.Issue(ClockWorld.Uid, Pack);
            // ToArray starts both calls before either is waited for; left lazy, the query would
            // start the second only after the first had ended, and nothing would race.
            var both = new[] { world.Player, second }.Select(c => Task.Run(() => PurchaseClaim.Call(c, "1", Pack, r, "k" + round))).ToArray();
            var outcomes = both.Select(t => Accepted(t)).ToArray();
            Assert.Equal(1, outcomes.Count(ok => ok));
        }
        // Twenty rounds with one grant each: 100 + 20 * 140 = 2900 diamonds, and 20 * 35 = 700 in
        // the total.
        Assert.Equal(100 + 20 * 140, world.Read(ClockWorld.UserPath + "/status/diamond").AsInt());
        Assert.Equal(20 * 35, world.Read("GameServer/1/Total_Money_Get").AsInt());
        Assert.All(Enumerable.Range(0, 20), round => Assert.DoesNotContain("Waiting", world.Read(ClockWorld.UserPath + "/logsNew/k" + round).AsString()));
    }

    [Fact]
    public void The_battle_pass_is_granted_by_the_server_and_the_months_reset_still_takes_it_away()
    {
        using var world = World();
        // The pass's 1200 points reach the thresholds 100 and 1000 but not 5000, hence the VIP
        // level 2 expected below.
        VipTiers.Shipped = new VipTiers("diamond_purchase", CounterResetType.forever, [100, 1000, 5000]);
        try
        {
            var claim = Claim(world, Pass, Host(world).Receipts.Issue(ClockWorld.Uid, Pass), out _);

            Assert.Equal([Game.shell.data.ServerRaisedFields.BattlePassPaid], claim.Grant!.Flags.ToArray());
            Assert.True(world.Counted("battlePass_paid").AsBool());
            Assert.True(world.Counter.battlePass_paid);
            Assert.Equal(1200, world.Counted("diamond_purchase/3").AsInt());
            Assert.Equal(2, world.Counted("currentVIP_level").AsInt());
            Assert.Equal(2, world.Counter.currentVIP_level);
            Assert.Equal(22, world.Counter.GetEnergyCap());
            Assert.Equal(100, world.Read(ClockWorld.UserPath + "/status/diamond").AsInt());
            Assert.Equal(300, world.Read("GameServer/1/Total_Money_Get").AsInt());

            // Saved again as the server left it, it stays; the month's reset still clears it, and then a player
            // cannot buy it back by hand.
            var paid = world.Player.Reference(ClockWorld.UserPath + "/counter/battlePass_paid");
            Assert.True(Accepted(paid.SetValue(true)));
            world.Counter.ResetBattlePass(true);
            world.Runtime.RunFrames(2);
            Assert.False(world.Counted("battlePass_paid").AsBool(true));
            // The same write was accepted while the record held true; once the reset has stored
            // false, the player may not raise it.
            Assert.False(Accepted(paid.SetValue(true)));
            Assert.DoesNotContain(world.LogLines, l => l.Contains("failed"));
        }
        finally { VipTiers.Shipped = null!; }
    }

    /// <summary>Waits, within a bound, for purchase calls that must all be granted; a failure says which call
    /// failed and what the server logged, since a busy machine is where such a fault shows.</summary>
    static void AssertAllGranted(ClockWorld world, Task calls)
    {
        var limit = TimeSpan.FromSeconds(60);
        // Wait returns false when time runs out, which fails the assertion, and throws
        // AggregateException when a call failed, which the catch turns into a readable message.
        try { Assert.True(calls.Wait(limit), $"The purchases did not finish within {limit.TotalSeconds} s."); }
        catch (AggregateException e)
        {
            var logged = world.LogLines.Where(l => l.Contains("fail") || l.Contains("refused") || l.Contains("gave up"));
            Assert.Fail("A purchase failed: " + string.Join("; ", e.Flatten().InnerExceptions.Select(x => x.GetType().Name + ": " + x.Message))
                + "\nThe log said:\n" + string.Join("\n", logged.Take(20)));
        }
    }

    /// <summary>Purchases on one server at the same moment each add their price to the server's total.</summary>
    [Fact]
    public void Concurrent_purchases_never_lose_an_addition_to_the_total()
    {
        using var world = World();
        using var rival = DatabaseClient.ForEngine(world.Engine);
        rival.RunAs(Other);
        string[] packs = ["vyr_70_diamond", "vyr_140_diamond", "vyr_360_diamond", "vyr_600_diamond", "vyr_1500_diamond", "vyr_3600_diamond", "vyr_7000_diamond"];
        // Matched to packs by index, so the two arrays must keep the same order.
        int[] prices = [35, 69, 175, 300, 750, 1800, 3500];
        var expected = 0L;
        var buyers = new List<Task>();
        for (var t = 0; t < 4; t++)
        {
            var (client, uid) = t % 2 == 0 ? (world.Player, ClockWorld.Uid) : (rival, Other);
            // Each task starts one pack further on, so the four mix different prices. Twenty picks
            // are three rounds of the seven packs less one; a round costs 6629, so the four tasks
            // add up to 12 * 6629 - (3500 + 35 + 69 + 175) = 75769.
            var picks = Enumerable.Range(0, 20).Select(i => (i + t) % packs.Length).ToArray();
            expected += picks.Sum(p => prices[p]);
            var receipts = picks.Select(p => (packs[p], Host(world).Receipts.Issue(uid, packs[p]))).ToArray();
            buyers.Add(Task.Run(async () =>
            {
                // Each buyer awaits one purchase before the next, so at most four are in flight,
                // two for each player.
                foreach (var (product, receipt) in receipts) await PurchaseClaim.Call(client, "1", product, receipt, "");
            }));
        }
        AssertAllGranted(world, Task.WhenAll(buyers));
        Assert.Equal(expected, world.Read("GameServer/1/Total_Money_Get").AsLong());
        // Only purchases may move the total: a player can neither write it, even with a plausible
        // price added, nor remove it.
        Assert.False(Accepted(rival.Reference("GameServer/1/Total_Money_Get").SetValue(expected + 35)));
        Assert.False(Accepted(rival.Reference("GameServer/1/Total_Money_Get").Remove()));
    }
}
