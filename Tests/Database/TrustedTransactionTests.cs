/*
 * Checks transactions that read nodes, change them in a callback and store all the changes at once
 * or none. The callback returns true to commit and false to abort, and it may run more than once,
 * so its results have to come from the nodes given to that run. The first two tests use an engine
 * in memory; the later ones raise one counter in parallel, on each store kind and through a
 * server, where the exact final count proves that no raise was lost, and then change a record
 * after a restart.
 */
using Platform.Cloud.Database;
using Platform.Cloud.Server;
using Platform.Core;

namespace Tests.Database;

/// <summary>The server's own transactions over several nodes: one change, run again when a client got in between.</summary>
public class TrustedTransactionTests
{
    [Fact]
    public async Task Several_nodes_change_as_one_and_an_abort_or_a_refusal_writes_nothing()
    {
        using var db = new TestDatabase(inMemory: true);
        var host = DatabaseHost.For(db.Engine);
        var views = new List<string?>();
        db.Operator.Root.ValueChanged += (_, e) => views.Add(e.Snapshot?.GetRawJson());
        // Value events wait until RunPending; the view that comes from subscribing is run and
        // dropped here, so that views holds just what the transaction causes.
        MainThread.RunPending();
        views.Clear();

        // Nodes come in the order of the paths. Absent ones read as 0, which gives 140 and 35, and
        // the single view with all three values shows that no partial state got out.
        Assert.True(await host.RunTransaction(["player/diamond", "logs/line", "total"], n =>
        {
            n[0].Value = n[0].AsLong() + 140;
            n[1].Value = "order 1";
            n[2].Value = n[2].AsLong() + 35;
            return true;
        }));
        MainThread.RunPending();
        Assert.Equal(["""{"logs":{"line":"order 1"},"player":{"diamond":140},"total":35}"""], views);

        Assert.False(await host.RunTransaction(["player/diamond", "total"], n =>
        {
            n[0].Value = 0;
            return false;
        }));
        // The callback's exception reaches the caller, and the 0 already assigned to total is
        // dropped with it.
        await Assert.ThrowsAsync<OperationRefusal>(() => host.RunTransaction(["player/diamond", "total"], n =>
        {
            n[1].Value = 0;
            throw new OperationRefusal("no");
        }));
        Assert.Equal("""{"diamond":140}""", (await db.Operator.Reference("player").GetValueAsync()).GetRawJson());
        Assert.Equal(35, (await db.Operator.Reference("total").GetValueAsync()).AsInt());
        await Assert.ThrowsAsync<ArgumentException>(() => host.RunTransaction(["player", "player/diamond"], _ => true));
    }

    [Fact]
    public async Task A_clients_write_in_between_makes_it_run_again_on_the_newer_value()
    {
        using var db = new TestDatabase(inMemory: true);
        var host = DatabaseHost.For(db.Engine);
        var runs = 0;
        Assert.True(await host.RunTransaction(["count", "other"], n =>
        {
            // Only the first run slips in this write, after its nodes were read. That run's result
            // is then thrown away, and the second starts from 5 and stores 6. The wait blocks
            // because the callback isn't async.
            if (runs++ == 0) db.Operator.Reference("count").SetValue(5).GetAwaiter().GetResult();
            n[0].Value = n[0].AsLong() + 1;
            return true;
        }));
        Assert.Equal(2, runs);
        Assert.Equal(6, (await db.Operator.Reference("count").GetValueAsync()).AsInt());
    }

    /// <summary>
    /// The server's raises run one at a time and never give up; clients' own transactions that collide back off
    /// and try again, so none of them gives up either in the server's own file (on a shared store, a rare one may).
    /// </summary>
    public static IEnumerable<object?[]> RaiseCases() => StoreKinds.Each(new object[] { "server", 8, 500 }, new object[] { "clients", 8, 200 }, new object[] { "both", 8, 300 });

    [Theory]
    [MemberData(nameof(RaiseCases))]
    public async Task Raises_of_one_node_from_eight_threads_at_once_all_count(StoreKind store, string by, int threads, int each)
    {
        using var db = new TestDatabase(store);
        var host = DatabaseHost.For(db.Engine);
        var clients = Enumerable.Range(0, threads).Select(_ => db.NewUser("u1")).ToList();
        var gaveUp = 0;
        await Task.WhenAll(clients.Select(client => Task.Run(async () =>
        {
            for (var i = 0; i < each; i++)
            {
                // For "both" each thread alternates: even rounds go through the host, odd ones
                // through the client, so the two kinds of transaction also collide with each
                // other.
                if (by == "server" || (by == "both" && i % 2 == 0)) Assert.True(await host.RunTransaction(["GameServer/1/User/u1/counter/n"], n => { n[0].Value = n[0].AsLong() + 1; return true; }));
                else
                {
                    while (true)
                    {
                        try
                        {
                            Assert.True((await client.Reference("GameServer/1/User/u1/counter/n").RunTransaction(d => { d.Value = d.AsLong() + 1; return true; })).Committed);
                            break;
                        }
                        // On a store several servers share, a client's try is decided at the next commit, a longer
                        // round than in memory: under this much contention one now and then runs out of tries (and
                        // stores nothing), and its game runs it again.
                        catch (DatabaseException e) when (store == StoreKind.Postgres && e.Message.Contains("gave up", StringComparison.Ordinal))
                        {
                            Interlocked.Increment(ref gaveUp);
                        }
                    }
                }
            }
        })));
        Assert.Equal(threads * each, (await db.Operator.Reference("GameServer/1/User/u1/counter/n").GetValueAsync()).AsInt());
        // Fewer than one in ten may give up: with 8 threads of 200 raises, at most 159. On SQLite
        // the filter above lets the exception through to fail the test, so the number stays 0.
        Assert.True(gaveUp * 10 < threads * each, $"{gaveUp} of {threads * each} transactions gave up.");
        clients.ForEach(c => c.Dispose());
    }

    [Fact]
    public async Task Clients_of_a_server_whose_transactions_collide_back_off_and_none_gives_up()
    {
        using var world = new ServerWorld();
        var clients = Enumerable.Range(0, 8).Select(_ => DatabaseClient.ConnectAsOperator(world.Address, world.Host.Keys.Operator, world.Security)).ToList();
        await Task.WhenAll(clients.Select(c => Task.Run(async () =>
        {
            for (var i = 0; i < 100; i++)
                Assert.True((await c.Reference("Count").RunTransaction(d => { d.Value = d.AsLong() + 1; return true; })).Committed);
        })));
        // 8 clients with 100 raises each; nothing here catches a transaction that gives up, so a
        // single one fails the test.
        Assert.Equal(800, (await world.Operator.Reference("Count").GetValueAsync()).AsInt());
        clients.ForEach(c => c.Dispose());
    }

    [Theory]
    [MemberData(nameof(StoreKinds.All), MemberType = typeof(StoreKinds))]
    public async Task A_record_still_on_disk_is_read_whole_before_the_change(StoreKind store)
    {
        using var db = new TestDatabase(store);
        await db.Operator.Root.UpdateChildren(new Dictionary<string, object?>
        {
            ["GameServer/1/User/u1/status/diamond"] = 10,
            ["GameServer/1/User/u1/status/coin"] = 3,
        });
        // The new engine opens the same store, so the record has to come from there. The host is
        // taken only afterwards, because Restart replaces db.Engine.
        db.Restart();
        var host = DatabaseHost.For(db.Engine);

        Assert.True(await host.RunTransaction(["GameServer/1/User/u1/status"], n =>
        {
            Assert.Equal(10, n[0].Child("diamond").AsLong());
            n[0].Child("diamond").Value = n[0].Child("diamond").AsLong() + 5;
            return true;
        }));
        // Only diamond was assigned; coin is still 3, so the change kept the part of the record
        // that the callback never touched.
        Assert.Equal("""{"coin":3,"diamond":15}""", (await db.Operator.Reference("GameServer/1/User/u1/status").GetValueAsync()).GetRawJson());
    }
}
