using System.Diagnostics;
using Game.chat.privatechat;
using Game.items.server;
using Game.shell.data;
using Game.social.trade;
using Platform.Cloud.Database;
using Platform.Cloud.Server;
using Platform.Core;
using Platform.Data;
using Tests.Database;
using Xunit.Abstractions;

namespace Tests.social.trade;

/// <summary>
/// Trades through a database server as `--db-server` runs it (the database on disk), eight pairs at once, each
/// pair running whole trades one after the other (offer, counter-offer, confirmation, collection, each move
/// sent once the last is answered, by the player whose move it is), beside the plain form of the same work in
/// the same run: each move as one client transaction over a node of the same shape (both records, the
/// pair's escrow and both bags), with the same stage test, the same take-out of the offered slot and the same
/// placement into the bag. The plain form gets the smallest node it can work over, one for the pair, and sits
/// where the rules let a player's own transaction change it, so the sender's client makes all four of its moves
/// (a trade passes between two players, which no player's own transaction may do). Run with
/// RPG_BENCHMARK=1 dotnet test Tests/Tests.csproj -c Release --filter "FullyQualifiedName~TradeBenchmark" --logger "console;verbosity=detailed"
/// </summary>
[Trait("Category", "Benchmark")]
public class TradeBenchmark(ITestOutputHelper output)
{
    const int Pairs = 8;
    const int Trades = 40;
    const string X = "SM0001|1|", Y = "SM0002|1|";

    static string A(int pair) => "benchA" + pair;

    static string B(int pair) => "benchB" + pair;

    static string[] Bag(string item) => [item, .. Enumerable.Repeat("", 59)];

    [BenchmarkFact]
    public async Task Moves_of_eight_pairs_at_once_beside_plain_client_transactions()
    {
        var folder = Path.Combine(Path.GetTempPath(), "trade-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        DataPaths.UseFolder(folder);
        Log.EchoToConsole = false;
        try
        {
            using var host = DatabaseHost.Open(folder, TestDatabase.GameRules());
            using var server = new DatabaseServer(host, new DatabaseServerOptions());
            server.Start();
            DatabaseClient Client(string uid)
            {
                var c = DatabaseClient.Connect("127.0.0.1:" + server.Port, RemoteSecurity.Plain);
                c.TokenSource = ServerTests.As(server, uid);
                return c;
            }
            var a = Enumerable.Range(0, Pairs).Select(p => Client(A(p))).ToArray();
            var b = Enumerable.Range(0, Pairs).Select(p => Client(B(p))).ToArray();
            for (var p = 0; p < Pairs; p++)
                foreach (var (uid, item) in new[] { (A(p), X), (B(p), Y) })
                    await host.OperatorClient.Reference(DatabasePaths.User("1", uid)).SetValue(new Dictionary<string, object?>
                    {
                        ["status"] = new Dictionary<string, object?> { ["characterName"] = "Bench " + uid },
                        ["counter"] = new Dictionary<string, object?> { ["currentVIP_level"] = 0 },
                        ["item"] = new Dictionary<string, object?> { ["inventorySlot"] = Bag(item).Cast<object?>().ToList() },
                        // The plain form's node for the pair, in the sender's own record.
                        ["quest"] = new Dictionary<string, object?>
                        {
                            ["bench"] = new Dictionary<string, object?>
                            {
                                ["bagA"] = Bag(X).Cast<object?>().ToList(),
                                ["bagB"] = Bag(Y).Cast<object?>().ToList(),
                                ["vip"] = 0,
                            },
                        },
                    });

            // Warmed up first, so that no figure pays for the first calls' compiling.
            var servers = Enumerable.Range(0, Pairs).Select(p => new ServerPair(a[p], b[p], A(p), B(p))).ToArray();
            var plains = Enumerable.Range(0, Pairs).Select(p => new PlainPair(a[p], A(p))).ToArray();
            await servers[0].Trade();
            await plains[0].Trade();
            // Two rounds of each, taking turns, half the trades a round.
            double plain = 0, moves = 0, plainTrade = 0, serverTrade = 0;
            for (var round = 0; round < 2; round++)
            {
                var (rate, trade) = await Timed(plains.Select(p => (Func<Task>)p.Trade).ToArray());
                (plain, plainTrade) = (plain + rate / 2, plainTrade + trade / 2);
                (rate, trade) = await Timed(servers.Select(p => (Func<Task>)p.Trade).ToArray());
                (moves, serverTrade) = (moves + rate / 2, serverTrade + trade / 2);
            }

            // Every piece is where the last trade put it: one of each per pair, none held.
            for (var p = 0; p < Pairs; p++)
            {
                var bags = new[] { A(p), B(p) }.SelectMany(uid => Stored(host, DatabasePaths.UserRecord("1", uid, "item/inventorySlot"))).ToList();
                Assert.Equal([X, Y], bags.Where(s => s.Length > 0).Order());
                Assert.False((await host.OperatorClient.Reference(DatabasePaths.TradeEscrow("1", A(p), B(p))).GetValueAsync()).HasChildren);
            }
            Report($"{Pairs} pairs at once, each running {Trades} whole trades of four moves one after the other: server moves {moves:N0}/s " +
                $"(a whole trade {serverTrade:N1} ms), plain client transactions {plain:N0}/s (a whole trade {plainTrade:N1} ms); " +
                $"server moves at {moves / plain:P0} of plain");
            foreach (var c in a.Concat(b)) c.Dispose();
        }
        finally
        {
            Log.Close();
            Log.EchoToConsole = true;
            DataPaths.UseFolder(null);
            try { Directory.Delete(folder, true); }
            catch (IOException) { }
        }
    }

    static IEnumerable<string> Stored(DatabaseHost host, string path) =>
        host.OperatorClient.Reference(path).GetValueAsync().GetAwaiter().GetResult().Children.Select(c => c.AsString() ?? "");

    /// <summary>Moves a second of all the pairs together and the mean milliseconds of one whole trade.</summary>
    static async Task<(double Rate, double TradeMs)> Timed(Func<Task>[] pairs)
    {
        var sw = Stopwatch.StartNew();
        await Task.WhenAll(pairs.Select(trade => Task.Run(async () =>
        {
            for (var i = 0; i < Trades / 2; i++) await trade();
        })));
        var seconds = sw.Elapsed.TotalSeconds;
        var trades = pairs.Length * (Trades / 2);
        return (4 * trades / seconds, seconds * 1000 / (Trades / 2));
    }

    /// <summary>A pair trading through the server: each side offers the one piece it holds, wherever it lies.</summary>
    sealed class ServerPair(DatabaseClient a, DatabaseClient b, string uidA, string uidB)
    {
        (int Slot, string Item) heldA = (0, X), heldB = (0, Y);

        public async Task Trade()
        {
            await TradeCalls.MoveAsync(a, "1", uidB, TradeMoves.Send, [new TradeOfferSlot(heldA.Slot, 1, heldA.Item)]);
            await TradeCalls.MoveAsync(b, "1", uidA, TradeMoves.Counter, [new TradeOfferSlot(heldB.Slot, 1, heldB.Item)]);
            var confirmed = await TradeCalls.MoveAsync(a, "1", uidB, TradeMoves.Confirm);
            var collected = await TradeCalls.MoveAsync(b, "1", uidA, TradeMoves.Collect);
            (heldA, heldB) = (Placed(confirmed, heldB.Item), Placed(collected, heldA.Item));
        }

        static (int, string) Placed(TradeAnswer answer, string item) => (answer.Slots.Single(s => s.Value == item).Key, item);
    }

    /// <summary>
    /// The same four moves as client transactions over the pair's node in the sender's record: the stage test
    /// of both records, the offered slot taken out of the mover's bag into the escrow, or the partner's pieces
    /// placed into the mover's bag, and both records written.
    /// </summary>
    sealed class PlainPair(DatabaseClient a, string uidA)
    {
        (int Slot, string Item) heldA = (0, X), heldB = (0, Y);

        public async Task Trade()
        {
            await Move("A", "B", PrivateChatData.none, PrivateChatData.none, PrivateChatData.waitForAccept, PrivateChatData.haveOffer, heldA);
            await Move("B", "A", PrivateChatData.haveOffer, PrivateChatData.waitForAccept, PrivateChatData.waitForComfirm, PrivateChatData.isAccept, heldB);
            var confirmed = await Move("A", "B", PrivateChatData.isAccept, PrivateChatData.waitForComfirm, PrivateChatData.none, PrivateChatData.isComplete, null);
            var collected = await Move("B", "A", PrivateChatData.isComplete, PrivateChatData.none, PrivateChatData.none, null, null);
            (heldA, heldB) = ((confirmed.Single(s => s.Value == heldB.Item).Key, heldB.Item), (collected.Single(s => s.Value == heldA.Item).Key, heldA.Item));
        }

        async Task<Dictionary<int, string>> Move(string me, string them, string needs, string theyNeed, string becomes, string? theyBecome, (int Slot, string Item)? offer)
        {
            var slots = new Dictionary<int, string>();
            var outcome = await a.Reference(DatabasePaths.UserRecord("1", uidA, "quest/bench")).RunTransaction(node =>
            {
                slots.Clear();
                var (own, theirs) = (node.Child("record" + me), node.Child("record" + them));
                if ((own.Child(PrivateChatKeys.TradeStage).AsString() ?? PrivateChatData.none) != needs
                    || (theirs.Child(PrivateChatKeys.TradeStage).AsString() ?? PrivateChatData.none) != theyNeed) return false;
                var bag = node.Child("bag" + me);
                if (offer is { } o)
                {
                    var text = TradeOperations.TakeOut(bag, [new TradeOfferSlot(o.Slot, 1, o.Item)], ServerCatalogue.Shipped, slots);
                    node.Child("held/" + me).Value = text;
                    own.Child(PrivateChatKeys.TradeMsg1).Value = text;
                    theirs.Child(PrivateChatKeys.TradeMsg2).Value = text;
                }
                else TradeOperations.PayOut(node.Child("held/" + them), bag, node.Child("vip"), ServerCatalogue.Shipped, slots);
                own.Child(PrivateChatKeys.TradeStage).Value = becomes;
                if (theyBecome != null) theirs.Child(PrivateChatKeys.TradeStage).Value = theyBecome;
                return true;
            });
            Assert.True(outcome.Committed);
            return slots;
        }
    }

    void Report(string line)
    {
        output.WriteLine(line);
        Console.WriteLine(line);
    }
}
