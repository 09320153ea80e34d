using System.Text.Json;
using Game.battle_modes.worldboss;
using Game.character.rewardcodes;
using Game.shell.data;
using Game.shops.purchases;
using Platform.Cloud.Database;
using Platform.Core;
using Platform.Services.Store;
using Xunit.Abstractions;

namespace Tests.Database;

/// <summary>
/// Three server processes over one PostgreSQL database serving players at once: what the players raise
/// together, claim or are granted comes out exact whichever processes they reach, and what one process
/// acknowledged is what every other reads and hears.
/// </summary>
public sealed class CrossProcessTests(CrossProcessServers world, ITestOutputHelper output) : IClassFixture<CrossProcessServers>, IAsyncLifetime
{
    const string Server = "1";

    public Task InitializeAsync() => Task.CompletedTask;

    public Task DisposeAsync()
    {
        world.Tell(output);
        return Task.CompletedTask;
    }

    static async Task Until(Func<bool> condition, string what)
    {
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, "timed out waiting until " + what);
            MainThread.RunPending();
            await Task.Delay(2);
        }
    }

    /// <summary>One player's connections, one to each process in turn.</summary>
    List<DatabaseClient> Connections(string token, int count) => [.. Enumerable.Range(0, count).Select(i => world.Client(i % CrossProcessServers.Count, token))];

    /// <summary>A signed-up player with a character (what the server's operations look up), and connections to every process.</summary>
    async Task<(string Uid, List<DatabaseClient> On)> Player(string name, int level = 1)
    {
        var (uid, token) = await world.SignUp(Random.Shared.Next(CrossProcessServers.Count));
        var on = Connections(token, CrossProcessServers.Count);
        // The name as the server's claim leaves it, which the record may then take.
        using (var o = world.Operator()) await o.Reference(DatabasePaths.ClaimedName(Server, uid)).SetValue(name);
        await on[0].Reference(DatabasePaths.UserRecord(Server, uid, DatabasePaths.Status)).UpdateChildren(new Dictionary<string, object?> { ["characterName"] = name, ["level"] = level, ["diamond"] = 0 });
        return (uid, on);
    }

    [Fact]
    public async Task Eight_clients_over_three_processes_raising_one_count_by_transactions_end_at_exactly_8000()
    {
        var (uid, token) = await world.SignUp();
        var count = DatabasePaths.UserRecord(Server, uid, DatabasePaths.Counter + "/n");
        var clients = Connections(token, 8);
        var gaveUp = 0;
        try
        {
            var seen = await Task.WhenAll(clients.Select(c => Task.Run(async () =>
            {
                var mine = new List<long>();
                for (var k = 0; k < 1000; k++)
                {
                    TransactionOutcome outcome;
                    while (true)
                    {
                        try
                        {
                            outcome = await c.Reference(count).RunTransaction(d =>
                            {
                                d.Value = d.AsLong() + 1;
                                return true;
                            });
                            break;
                        }
                        catch (DatabaseException e) when (e.Message.Contains("gave up", StringComparison.Ordinal))
                        {
                            // Eight clients on one node over three servers: now and then one loses its tries to the
                            // others, and its game tries again. Nothing of a try that gave up is stored.
                            Interlocked.Increment(ref gaveUp);
                        }
                    }
                    Assert.True(outcome.Committed);
                    mine.Add(outcome.Snapshot.AsLong());
                }
                return mine;
            })));
            foreach (var (s, i) in world.Servers.Select((s, i) => (s, i)))
                Assert.Equal(8000, (await clients[i].Reference(count).GetValueAsync()).AsLong());
            // Each increment committed a value of its own: none was lost or made twice.
            Assert.Equal(Enumerable.Range(1, 8000).Select(n => (long)n), seen.SelectMany(s => s).Order());
            // The servers take turns on the node, so a transaction rarely runs out of tries.
            output.WriteLine($"{gaveUp} of 8000 transactions gave up once and were run again.");
            Assert.True(gaveUp < 800, $"{gaveUp} of 8000 transactions gave up.");
        }
        finally
        {
            foreach (var c in clients) c.Dispose();
        }
    }

    [Fact]
    public async Task Players_on_three_processes_hitting_the_world_boss_at_once_take_off_exactly_their_damage_and_never_below_zero()
    {
        using (var o = world.Operator())
            await o.Reference(DatabasePaths.WorldBoss).SetValue(new Dictionary<string, object> { ["MaxHp"] = 10_000, ["MaxHp_Mul"] = 2 });
        // Three players on each process, each fighting the day's fights: two small ones, then one that finishes the boss.
        var players = await Task.WhenAll(Enumerable.Range(0, 9).Select(i => Player("Boss Fighter " + i, WorldBossFight.Level)));
        try
        {
            // Every fight of a round is opened before any ends (a boss that has fallen opens no more fights).
            async Task<List<WorldBossDamageAnswer>> Round(long damage)
            {
                var fights = await Task.WhenAll(players.Select((p, i) => WorldBossFight.Open(p.On[i % CrossProcessServers.Count], Server)));
                return [.. await Task.WhenAll(players.Select((p, i) => Task.Run(() => WorldBossDamage.Deal(p.On[i % CrossProcessServers.Count], Server, fights[i].Fight, damage))))];
            }
            static long Left(WorldBossDamageAnswer a) => a.CurrentHpMul == 0 ? a.CurrentHp : a.CurrentHp + 10_000L * (a.CurrentHpMul - 1);

            await Round(100);
            await Round(100);
            using (var o = world.Operator(2))
            {
                var boss = await o.Reference(DatabasePaths.WorldBoss).GetValueAsync();
                Assert.Equal(20_000 - 18 * 100, boss.Child("CurrentHp").AsLong() + 10_000 * (boss.Child("CurrentHp_Mul").AsLong() - 1));
            }
            var last = await Round(5_000);
            Assert.All(last, a => Assert.True(a.CurrentHp >= 0 && a.CurrentHpMul >= 0, CrossProcessServers.Show(a)));
            // The boss had 18,200 left: the fourth hit of 5,000 finished it, and every later one found it at 0.
            Assert.Equal(6, last.Count(a => Left(a) == 0));
            Assert.Equal([18_200 - 5_000, 18_200 - 10_000, 18_200 - 15_000], last.Select(a => Left(a)).Where(l => l > 0).OrderDescending());
            foreach (var p in players.Take(CrossProcessServers.Count))
            {
                var boss = await p.On[1].Reference(DatabasePaths.WorldBoss).GetValueAsync();
                Assert.Equal(0, boss.Child("CurrentHp").AsLong());
                Assert.Equal(0, boss.Child("CurrentHp_Mul").AsLong());
            }
            Assert.Equal(9, last.Max(a => a.Fighters));
        }
        finally
        {
            foreach (var c in players.SelectMany(p => p.On)) c.Dispose();
        }
    }

    [Fact]
    public async Task A_reward_code_claimed_by_one_player_from_two_processes_at_once_is_used_once()
    {
        const int Codes = 6;
        using (var o = world.Operator())
            for (var c = 0; c < Codes; c++)
                await o.Reference(DatabasePaths.RewardCode("TWICE" + c)).SetValue(new Dictionary<string, object> { ["data"] = "coin|10|", ["timeout"] = -1 });
        var (uid, on) = await Player("Code Claimer");
        try
        {
            for (var c = 0; c < Codes; c++)
            {
                var code = "TWICE" + c;
                // Two devices of the player, on two processes (a different pair each time).
                var outcomes = await Task.WhenAll(Enumerable.Range(0, 2).Select(d => Task.Run(() =>
                    Outcome.Of(RewardCodeRedeem.Call(on[(c + d) % CrossProcessServers.Count], Server, code, "device" + d)))));
                Assert.Equal(new[] { "ok", RewardCodeRedeem.UsedText }.Order(StringComparer.Ordinal), outcomes.Order(StringComparer.Ordinal));
            }
            var used = await on[2].Reference(DatabasePaths.UserRecord(Server, uid, DatabasePaths.Counter + "/" + ServerRaisedFields.UsedRewardCodes)).GetValueAsync();
            Assert.Equal(string.Concat(Enumerable.Range(0, Codes).Select(c => "TWICE" + c + ",")), used.AsString());
        }
        finally
        {
            foreach (var c in on) c.Dispose();
        }
    }

    [Fact]
    public async Task A_store_receipt_sent_to_two_processes_at_once_is_granted_once()
    {
        const string Pack = "vyr_70_diamond";
        const int Receipts = 4;
        var (uid, on) = await Player("Buyer");
        try
        {
            var used = StorePurchaseOperation.RefusalText(ReceiptCheck.AlreadyConsumed);
            for (var r = 0; r < Receipts; r++)
            {
                // The receipt is signed by one process and checked by two others, each with the world's store key.
                var issuer = on[r % CrossProcessServers.Count];
                var receipt = (await issuer.CallAsync<JsonElement>(StoreCalls.Receipt, new { productId = Pack })).GetProperty("receipt").GetString()!;
                var outcomes = await Task.WhenAll(Enumerable.Range(1, 2).Select(d => Task.Run(() =>
                    Outcome.Of(PurchaseClaim.Call(on[(r + d) % CrossProcessServers.Count], Server, Pack, receipt, "buy" + r)))));
                Assert.Equal(new[] { "ok", used }.Order(StringComparer.Ordinal), outcomes.Order(StringComparer.Ordinal));
            }
            var record = await on[0].Reference(DatabasePaths.User(Server, uid)).GetValueAsync();
            Assert.Equal(140 * Receipts, record.Child("status/diamond").AsInt());
            using var o = world.Operator(1);
            Assert.Equal(Receipts, (await o.Reference(DatabasePaths.ServerData + "/StoreOrders/" + uid).GetValueAsync()).ChildrenCount);
        }
        finally
        {
            foreach (var c in on) c.Dispose();
        }
    }

    [Fact]
    public async Task What_one_process_acknowledged_the_others_read_at_once_and_their_listeners_hear_in_order()
    {
        var (uid, token) = await world.SignUp();
        var path = DatabasePaths.UserRecord(Server, uid, DatabasePaths.Counter + "/seen");
        var on = Connections(token, CrossProcessServers.Count);
        try
        {
            // Listeners on two processes; every write is made on the third.
            var heard = new List<long>[2];
            for (var l = 0; l < 2; l++)
            {
                var mine = heard[l] = [];
                on[l + 1].Reference(path).ValueChanged += (_, e) =>
                {
                    lock (mine) mine.Add(e.Snapshot!.AsLong());
                };
            }
            await Until(() => heard.All(h => h.Count == 1), "the listeners hear the value there is");
            const int Writes = 40;
            for (var n = 1; n <= Writes; n++)
            {
                await on[0].Reference(path).SetValue(n);
                // Right after the acknowledgement, every process reads it.
                for (var r = 0; r < CrossProcessServers.Count; r++) Assert.Equal(n, (await on[r].Reference(path).GetValueAsync()).AsLong());
            }
            await Until(() => heard.All(h => h.LastOrDefault() == Writes), "the listeners hear the last write");
            foreach (var h in heard)
            {
                lock (h) Assert.True(h.SequenceEqual(h.Order()) && h.Distinct().Count() == h.Count, "heard out of order: " + string.Join(",", h));
            }
        }
        finally
        {
            foreach (var c in on) c.Dispose();
        }
    }
}
