/*
 * Checks what database listeners hear, in which order and on which thread. A change only queues
 * its events, and they reach the handlers when the test calls MainThread.RunPending, so a log is
 * compared after that call. Handlers note what they got in a local list, cleared or counted on
 * from phase to phase. Each test opens a database of its own, and all but the last repeat for the
 * store kinds listed.
 */
using Platform.Cloud.Database;
using Platform.Core;

namespace Tests.Database;

public class ListenerTests
{
    /// <summary>
    /// Turns an event into one line, such as "added 10=2 after 2". A missing value prints as null,
    /// and the "after" part is left out when there is no previous key, as for a first child.
    /// </summary>
    static EventHandler<DatabaseEventArgs> Record(List<string> log, string kind) => (_, e) =>
        log.Add(e.Error != null ? $"{kind} error {e.Error.Message}" : $"{kind} {e.Snapshot!.Key}={e.Snapshot.GetRawJson() ?? "null"}" + (e.PreviousChildKey != null ? $" after {e.PreviousChildKey}" : ""));

    [Theory]
    [MemberData(nameof(StoreKinds.All), MemberType = typeof(StoreKinds))]
    public async Task Child_events_start_with_a_burst_in_key_order_and_come_before_the_value_event(StoreKind store)
    {
        using var db = new TestDatabase(store);
        // Written out of order on purpose: number-like keys come first by value (2 before 10,
        // which text order would reverse), then the others as text.
        await db.Operator.Reference("feed").SetRawJson("""{"b":1,"10":2,"a":3,"2":4}""");
        var feed = db.Operator.Reference("feed/");
        var log = new List<string>();
        feed.ValueChanged += Record(log, "value");
        feed.ChildAdded += Record(log, "added");
        feed.ChildChanged += Record(log, "changed");
        feed.ChildRemoved += Record(log, "removed");
        MainThread.RunPending();
        Assert.Equal(["value feed={\"2\":4,\"10\":2,\"a\":3,\"b\":1}", "added 2=4", "added 10=2 after 2", "added a=3 after 10", "added b=1 after a"], log);

        log.Clear();
        await db.Operator.Reference("feed").UpdateChildren(new Dictionary<string, object?> { ["c"] = 5, ["a"] = 30, ["b"] = null });
        MainThread.RunPending();
        // The value event comes last here although its handler was attached first. The added c
        // names a as its predecessor because b is already gone.
        Assert.Equal(["removed b=1", "added c=5 after a", "changed a=30 after 10", "value feed={\"2\":4,\"10\":2,\"a\":30,\"c\":5}"], log);

        // Writing what is already there tells nobody anything.
        log.Clear();
        await db.Operator.Reference("feed/c").SetValue(5);
        MainThread.RunPending();
        Assert.Empty(log);
    }

    [Theory]
    [MemberData(nameof(StoreKinds.All), MemberType = typeof(StoreKinds))]
    public async Task A_local_write_is_queued_for_the_main_thread_before_the_call_returns(StoreKind store)
    {
        using var db = new TestDatabase(store);
        var seen = new List<string>();
        var node = db.Operator.Reference("GameServer/1/User/u1/PMChat");
        node.ChildAdded += (_, e) => seen.Add(e.Snapshot!.Key!);
        MainThread.RunPending();

        // Not awaited yet: awaiting here would no longer show that the event is queued by the time
        // the call returns.
        var write = node.Push().SetValue("hello");
        // One frame later, the message is shown, whether or not the disk has it yet.
        MainThread.RunPending();
        Assert.Single(seen);
        await write.WaitAsync(TimeSpan.FromSeconds(5));
    }

    [Theory]
    [MemberData(nameof(StoreKinds.All), MemberType = typeof(StoreKinds))]
    public async Task Handlers_run_only_on_the_main_thread_and_can_be_detached_through_an_equal_reference(StoreKind store)
    {
        using var db = new TestDatabase(store);
        var threads = new List<int>();
        EventHandler<DatabaseEventArgs> handler = (_, _) => threads.Add(Environment.CurrentManagedThreadId);
        db.Operator.Reference("a/b").ValueChanged += handler;
        await Task.Run(() => db.Operator.Reference("a/b").SetValue(1));
        Assert.Empty(threads);
        MainThread.RunPending();
        // Two calls, one for the view on attaching and one for the write made on a pool thread. No
        // await stands between RunPending and this line, so the id read here is that of the thread
        // that ran them.
        Assert.Equal([Environment.CurrentManagedThreadId, Environment.CurrentManagedThreadId], threads);

        db.Operator.Reference("a").Child("b/").ValueChanged -= handler;
        await db.Operator.Reference("a/b").SetValue(2);
        MainThread.RunPending();
        Assert.Equal(2, threads.Count);
    }

    [Theory]
    [MemberData(nameof(StoreKinds.All), MemberType = typeof(StoreKinds))]
    public async Task A_one_shot_listener_hears_exactly_one_event_even_when_more_changes_are_queued(StoreKind store)
    {
        using var db = new TestDatabase(store);
        var log = new List<string>();
        var node = db.Operator.Reference("Version/Android");
        node.ListenOnce(Record(log, "once"));
        await node.SetValue("1.50");
        await node.SetValue("1.51");
        MainThread.RunPending();
        // A second round gives a wrongly surviving listener another chance to log 1.50 or 1.51.
        MainThread.RunPending();
        Assert.Equal(["once Android=null"], log);

        // Refused: the first event is the error, and the listener is gone as well.
        db.User.RunAs("u1");
        db.User.Reference("GameServer/1/User/u2").ListenOnce(Record(log, "denied"));
        MainThread.RunPending();
        Assert.Equal("denied error Permission denied", log[^1]);
    }

    [Fact]
    public async Task Connected_reads_true_for_the_embedded_database()
    {
        using var db = new TestDatabase();
        var log = new List<string>();
        db.User.Reference(".info/connected").ValueChanged += Record(log, "value");
        MainThread.RunPending();
        Assert.Equal(["value connected=true"], log);
        Assert.True((await db.User.Reference(".info/connected").GetValueAsync()).AsBool());
        // The refusal must be thrown by the call itself; one carried only in the returned task
        // would go unseen here and fail the assertion.
        Assert.Throws<InvalidOperationException>(() => { _ = db.User.Reference(".info/connected").SetValue(false); });
    }
}
