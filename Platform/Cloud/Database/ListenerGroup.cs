namespace Platform.Cloud.Database;

/// <summary>
/// The listeners of one client of the engine. An in-process group gets its views at once, under the
/// engine's lock, in write order (one local game). A queued group (one network connection) is only marked
/// under the lock: its own worker works the views out afterwards, outside the lock, from the newest tree,
/// so a client with many listeners or a slow link costs the writes of others nothing but the marking, and
/// what it waits for is bounded by its own listeners however many writes come in meanwhile.
/// </summary>
internal sealed class ListenerGroup
{
    readonly DatabaseEngine engine;
    readonly object gate = new();
    readonly HashSet<EngineSubscription> dirty = [];
    readonly List<Action> barriers = [];
    DataNode? newest;
    bool draining;

    public ListenerGroup(DatabaseEngine engine, bool queued)
    {
        this.engine = engine;
        Queued = queued;
    }

    public bool Queued { get; }

    /// <summary>A change reached a listener of the group; called under the engine's lock.</summary>
    internal void Mark(EngineSubscription s, DataNode? tree)
    {
        lock (gate)
        {
            dirty.Add(s);
            newest = tree;
            StartDraining();
        }
    }

    /// <summary>
    /// Runs an action once every change marked so far has been delivered (a write's reply goes out after the
    /// views it caused, so a client that saw its write confirmed has also heard it).
    /// </summary>
    public void AfterDeliveries(Action action)
    {
        lock (gate)
        {
            if (draining || dirty.Count > 0)
            {
                barriers.Add(action);
                StartDraining();
                return;
            }
        }
        action();
    }

    void StartDraining()
    {
        if (draining) return;
        draining = true;
        ThreadPool.UnsafeQueueUserWorkItem(_ => Drain(), null);
    }

    /// <summary>A fault in one delivery must not stop the others (or the process, from a pool thread).</summary>
    static void Guarded(Action work)
    {
        try { work(); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Platform.Core.Log.Error("A database listener delivery failed: " + e.Message);
        }
    }

    void Drain()
    {
        while (true)
        {
            List<EngineSubscription> due;
            List<Action> then;
            DataNode? tree;
            lock (gate)
            {
                if (dirty.Count == 0 && barriers.Count == 0)
                {
                    draining = false;
                    return;
                }
                due = [.. dirty];
                dirty.Clear();
                then = [.. barriers];
                barriers.Clear();
                tree = newest;
            }
            due.Sort(static (a, b) => a.Priority != b.Priority ? a.Priority.CompareTo(b.Priority) : a.Sequence.CompareTo(b.Sequence));
            foreach (var s in due) Guarded(() => engine.Deliver(s, tree));
            foreach (var action in then) Guarded(action);
        }
    }
}
