using System.Diagnostics;
using Game.shell.data;
using Game.shell.time;
using Game.shops.packs;
using Platform.Cloud.Database;
using Platform.Cloud.Server;
using Platform.Core;
using Tests.Database;
using Xunit.Abstractions;

namespace Tests.shops.stock;

/// <summary>
/// A limited-pack purchase through a database server as `--db-server` runs it (the database on disk), from
/// one client and from eight at once, beside a plain update-children of the same keys of the same records
/// (the balance, the spend counter, the card's count and the goods left for the bag) by operator connections,
/// which no rule checks: the best plain form of the same writes, in the same run. Each purchase is a new
/// player's first of the day's first card, so no stock runs out. Run with
/// RPG_BENCHMARK=1 dotnet test Tests/Tests.csproj -c Release --filter "FullyQualifiedName~LimitedPackBenchmark" --logger "console;verbosity=detailed"
/// </summary>
[Trait("Category", "Benchmark")]
public class LimitedPackBenchmark(ITestOutputHelper output)
{
    const int Each = 500;

    [BenchmarkFact]
    public async Task Limited_pack_purchases_beside_plain_updates_of_the_same_keys()
    {
        var folder = Path.Combine(Path.GetTempPath(), "shop-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        DataPaths.UseFolder(folder);
        Log.EchoToConsole = false;
        try
        {
            using var host = DatabaseHost.Open(folder, TestDatabase.GameRules());
            using var server = new DatabaseServer(host, new DatabaseServerOptions());
            server.Start();
            var address = "127.0.0.1:" + server.Port;
            var players = Enumerable.Range(0, 8).Select(_ => DatabaseClient.Connect(address, RemoteSecurity.Plain)).ToArray();
            var operators = Enumerable.Range(0, 8).Select(_ => ServerTests.Operator(server)).ToArray();
            var card = LimitedTabs.Shipped(ShopResetType.Day)[0];
            var start = LimitedTabs.PeriodStart(ShopResetType.Day, Online_Time.ServerSeconds(host.Engine.NowMs));

            // Every player who buys, with a character and diamonds, made before anything is timed.
            var tokens = new Dictionary<string, string>();
            var rounds = new[] { ("warm", 1, 50), ("one", 1, Each), ("eight", 8, Each) };
            foreach (var (name, clients, each) in rounds)
                for (var c = 0; c < clients; c++)
                {
                    var seed = new Dictionary<string, object>();
                    for (var i = 0; i < each; i++)
                    {
                        seed[Uid(name, c, i) + "/status/characterName"] = "Buyer";
                        seed[Uid(name, c, i) + "/status/diamond"] = 1_000_000;
                        seed["plain" + Uid(name, c, i) + "/status/diamond"] = 1_000_000;
                    }
                    await host.OperatorClient.Reference(DatabasePaths.Users("1")).UpdateChildren(seed);
                    for (var i = 0; i < each; i++) tokens[Uid(name, c, i)] = host.UncheckedToken(Uid(name, c, i));
                }

            // Warmed up first, so that no figure pays for the first calls' compiling.
            await Timed(players[..1], operators[..1], tokens, 50, "warm", purchases: true, card, start);
            await Timed(players[..1], operators[..1], tokens, 50, "warm", purchases: false, card, start);
            foreach (var (name, clients, each) in rounds[1..])
            {
                var plain = await Timed(players[..clients], operators[..clients], tokens, each, name, purchases: false, card, start);
                var bought = await Timed(players[..clients], operators[..clients], tokens, each, name, purchases: true, card, start);
                Report($"{clients} client(s), each awaiting one request at a time: plain update-children {plain:N0}/s, limited-pack purchases {bought:N0}/s, " +
                    $"a purchase takes {plain / bought:N2}x the plain update's time");
                Assert.Equal(each * clients, await Bought(host, name, clients, each));
            }
            foreach (var c in players.Concat(operators)) c.Dispose();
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

    static string Uid(string round, int client, int i) => "b" + round + client + "x" + i;

    /// <summary>
    /// Requests per second of all the clients together, each sending its next request once the last is
    /// answered: a purchase by each of its players in turn, or the plain update of the same keys of a record
    /// of their own (the "plain" players).
    /// </summary>
    static async Task<double> Timed(DatabaseClient[] players, DatabaseClient[] operators, IReadOnlyDictionary<string, string> tokens, int each, string round,
        bool purchases, Game.shops.cards.DiamondItemRecord card, long start)
    {
        var sw = Stopwatch.StartNew();
        await Task.WhenAll(players.Select((client, c) => Task.Run(async () =>
        {
            for (var i = 0; i < each; i++)
            {
                var uid = Uid(round, c, i);
                var key = PushKey.Next();
                if (purchases)
                {
                    var token = tokens[uid];
                    client.TokenSource = () => token;
                    await LimitedPackOperation.Call(client, "1", ShopResetType.Day, 0, key, "");
                    continue;
                }
                await operators[c].Reference(DatabasePaths.User("1", "plain" + uid)).UpdateChildren(new Dictionary<string, object?>
                {
                    ["status/diamond"] = 1_000_000 - card.diamond_cost,
                    ["counter/" + CounterKeys.DiamondSpend] = new[] { card.diamond_cost, card.diamond_cost, card.diamond_cost, card.diamond_cost, card.diamond_cost, 0, 0, 0 },
                    ["store/" + StoreKeys.Fenlo + "/0"] = new Dictionary<string, object> { [StoreKeys.Count] = 1, [StoreKeys.Start] = start },
                    ["store/" + StoreKeys.PendingGoods + "/" + key] = card.GoodsText(),
                });
            }
        })));
        return players.Length * each / sw.Elapsed.TotalSeconds;
    }

    static async Task<int> Bought(DatabaseHost host, string round, int clients, int each)
    {
        var count = 0;
        for (var c = 0; c < clients; c++)
            for (var i = 0; i < each; i++)
                count += (await host.OperatorClient.Reference(DatabasePaths.UserRecord("1", Uid(round, c, i), DatabasePaths.Store) + "/fenlo/0/count").GetValueAsync()).AsInt();
        return count;
    }

    void Report(string line)
    {
        output.WriteLine(line);
        Console.WriteLine(line);
    }
}
