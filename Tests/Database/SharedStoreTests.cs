/*
 * Runs two or three engines in one process over a shared in-memory store and checks that their
 * views and conditional writes agree. Process makes each engine with its own store on the test's
 * one World, and Write and Read act on an engine as the operator. Two tests follow single writes
 * step by step, polling for what arrives from another thread; the other two let parallel clients
 * compete and check exact totals, so a lost or doubled change shows up in the sum.
 */
using System.Collections.Concurrent;
using Platform.Cloud.Database;

namespace Tests.Database;

/// <summary>
/// Engines over one shared store, as server processes over one PostgreSQL database: what one commits the others
/// read, show their listeners and decide their compare-and-sets against, with their own pending writes kept.
/// </summary>
public sealed class SharedStoreTests : IDisposable
{
    const string OpenRules = """{ "rules": { ".read": true, ".write": true } }""";
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    readonly SharedMemoryStore.World world = new();
    readonly List<DatabaseEngine> engines = [];
    readonly List<SharedMemoryStore> stores = [];

    /// <summary>
    /// Adds store and engine together, so an index means the same process in both lists: stores[0]
    /// belongs to the first engine made.
    /// </summary>
    DatabaseEngine Process()
    {
        var store = new SharedMemoryStore(world);
        stores.Add(store);
        var engine = DatabaseEngine.Over(store, AccessRules.Parse(OpenRules));
        engines.Add(engine);
        return engine;
    }

    static Task Write(DatabaseEngine e, string path, object? value) => e.Write(DatabaseIdentity.Operator, [new(path, DataNode.FromObject(value))]);

    static async Task<string> Read(DatabaseEngine e, string path) => DataNode.ToJson(await e.Read(DatabaseIdentity.Operator, path, QueryShape.Plain));

    [Fact]
    public async Task What_one_process_commits_the_others_read_and_show_their_listeners()
    {
        var a = Process();
        var b = Process();
        await Write(a, "room/x", 1);
        Assert.Equal("1", await Read(b, "room/x"));

        var seen = new ConcurrentQueue<string>();
        b.Subscribe(DatabaseIdentity.Operator, "room", QueryShape.Plain, 0, new ListenerGroup(b, queued: false), v => seen.Enqueue(DataNode.ToJson(v)), _ => { });
        await Write(a, "room/y", 2);
        // Polls because A's commit reaches B through a pool thread, at some time after the commit
        // itself.
        Assert.True(SpinWait.SpinUntil(() => seen.Contains("""{"x":1,"y":2}"""), Patience), "B's listener never saw A's write: " + string.Join(" ", seen));

        await Write(b, "room/x", 3);
        Assert.Equal("""{"x":3,"y":2}""", await Read(a, "room"));
        // Nothing changed is shown again.
        await Write(a, "elsewhere", true);
        await Read(b, "elsewhere");
        Assert.Equal(["""{"x":1}""", """{"x":1,"y":2}""", """{"x":3,"y":2}"""], seen.Distinct());
        // Distinct alone would hide a repeat; equal counts show that no state was delivered twice.
        Assert.Equal(seen.Count, seen.Distinct().Count());
    }

    [Fact]
    public async Task A_pending_write_stays_over_what_another_process_committed_under_it()
    {
        var a = Process();
        var b = Process();
        await Write(a, "record", new Dictionary<string, object> { ["old"] = 0 });
        // B writes over the record as it has it: with A's first value taken in.
        await Read(b, "record");
        // A's writer stops before its commit, so the next write stays pending in A while B
        // commits.
        stores[0].Hold();
        var pending = Write(a, "record/mine", 1);
        await Write(b, "record", new Dictionary<string, object> { ["theirs"] = 2 });
        // Brings B's commit into A now; the held writer keeps no lock that this needs.
        stores[0].CatchUp();
        // B's write replaced the whole record, so "old" is gone, and A's uncommitted "mine" lies
        // over what B stored.
        Assert.True(SpinWait.SpinUntil(() => DataNode.ToJson(a.Tree is { } t ? DataNode.At(t, "record") : null) == """{"mine":1,"theirs":2}""", Patience));
        Assert.False(pending.IsCompleted);
        stores[0].Release();
        await pending;
        Assert.Equal("""{"mine":1,"theirs":2}""", await Read(b, "record"));
        Assert.Equal("""{"mine":1,"theirs":2}""", await Read(a, "record"));
    }

    [Fact]
    public async Task Compare_and_sets_over_three_processes_lose_no_increment()
    {
        var processes = new[] { Process(), Process(), Process() };
        await Write(processes[0], "count", 0);
        const int Clients = 8, Each = 150;
        await Task.WhenAll(Enumerable.Range(0, Clients).Select(c => Task.Run(async () =>
        {
            var engine = processes[c % processes.Length];
            var current = await engine.Read(DatabaseIdentity.Operator, "count", QueryShape.Plain);
            for (var i = 0; i < Each; i++)
            {
                while (true)
                {
                    current!.TryGetLong(out var n);
                    var result = await engine.CompareAndSet(DatabaseIdentity.Operator, "count", DataNode.Digest(current), DataNode.Leaf(n + 1));
                    // A refused try hands back the current value, so the loop needs no new read:
                    // if two clients both saw 5, one stores 6 and the other, given 6 back, tries
                    // 7.
                    current = result.Current;
                    if (result.Written) break;
                }
            }
        })));
        // 8 clients with 150 raises each make 1200; a raise decided against an old value would
        // leave less.
        foreach (var p in processes) Assert.Equal((Clients * Each).ToString(), await Read(p, "count"));
    }

    [Fact]
    public async Task Trusted_changes_over_three_processes_never_take_a_count_below_zero()
    {
        var processes = new[] { Process(), Process(), Process() };
        await Write(processes[0], "boss", new Dictionary<string, object> { ["hp"] = 100, ["hits"] = 0 });
        var dealt = 0L;
        await Task.WhenAll(Enumerable.Range(0, 9).Select(c => Task.Run(async () =>
        {
            var engine = processes[c % processes.Length];
            for (var i = 0; i < 10; i++)
            {
                while (true)
                {
                    var read = engine.ReadWhole(["boss"]);
                    read[0]!.Child("hp")!.TryGetLong(out var hp);
                    read[0]!.Child("hits")!.TryGetLong(out var hits);
                    if (hp == 0) return;
                    // The last hit is cut to what is left: 14 hits of 7 take 98 of the 100 and the
                    // fifteenth takes 2, hence the 15 hits expected below.
                    var damage = Math.Min(7, hp);
                    var next = DataNode.FromObject(new Dictionary<string, object> { ["hp"] = hp - damage, ["hits"] = hits + 1 });
                    if (await engine.CompareAndSetMany(["boss"], read, [new("boss", next)]))
                    {
                        // Counted only after the set succeeded, so a refused try, which reads
                        // again, adds nothing.
                        Interlocked.Add(ref dealt, damage);
                        break;
                    }
                }
            }
        })));
        Assert.Equal(100, dealt);
        foreach (var p in processes) Assert.Equal("""{"hits":15,"hp":0}""", await Read(p, "boss"));
    }

    public void Dispose()
    {
        foreach (var e in engines) e.Dispose();
    }
}
