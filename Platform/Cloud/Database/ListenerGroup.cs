namespace Platform.Cloud.Database;

/// <summary>
/// The listeners of one client of the engine. An in-process group gets its views at once, under the
/// engine's lock, in write order (one local game). A queued group (one network connection) is only marked
/// under the lock: the engine's <see cref="DeliveryThreads"/> work the views out afterwards, outside the lock,
/// from the newest tree, so a client with many listeners or a slow link costs the writes of others nothing but
/// the marking, and what it waits for is bounded by its own listeners however many writes come in meanwhile.
/// The answers to a queued group's writes go out from the same threads, after the views their writes caused.
/// </summary>
internal sealed class ListenerGroup
{
    readonly DatabaseEngine engine;
    readonly object gate = new();
    readonly HashSet<EngineSubscription> dirty = [];
    readonly List<Action> barriers = [];
    readonly Queue<(Task Stored, Action<Task> Answer)> answers = new();

    // What one round of a drain serves; kept from round to round (one thread drains a group at a time).
    readonly List<EngineSubscription> due = [];
    readonly List<Action> then = [];
    readonly List<(Task Stored, Action<Task> Answer)> settled = [];
    DataNode? newest;
    bool draining;

    public ListenerGroup(DatabaseEngine engine, bool queued)
    {
        this.engine = engine;
        Queued = queued;
    }

    public bool Queued { get; }

    /// <summary>The connection a queued group's deliveries are sent on: each round of them goes out in one write.</summary>
    public IHeldSending? Frames { get; init; }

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

    /// <summary>
    /// Answers a write of this group's (one the engine was told it answers: see <see cref="DatabaseEngine.Write"/>)
    /// once it is stored or refused, after the views the commit holding it caused, from the delivery threads.
    /// </summary>
    public void OnceStored(Task stored, Action<Task> answer)
    {
        lock (gate)
        {
            answers.Enqueue((stored, answer));
            // The commit's wake-up may have come before the answer was queued.
            if (stored.IsCompleted) StartDraining();
        }
    }

    /// <summary>A commit holding a write this group answers is settled (its task is done): answer it.</summary>
    internal void Settled()
    {
        lock (gate)
        {
            if (answers.Count > 0) StartDraining();
        }
    }

    void StartDraining()
    {
        if (draining) return;
        draining = true;
        engine.Deliveries.Queue(this);
    }

    /// <summary>A fault in one delivery must not stop the others (or the delivery thread).</summary>
    static void Failed(Exception e) => Platform.Core.Log.Error("A database listener delivery failed: " + e.Message);

    /// <summary>Works out and sends what is due; called on a delivery thread.</summary>
    internal void Drain()
    {
        while (true)
        {
            DataNode? tree;
            lock (gate)
            {
                // An answer whose write is stored now had its views marked before: they go out first.
                while (answers.TryPeek(out var a) && a.Stored.IsCompleted) settled.Add(answers.Dequeue());
                if (dirty.Count == 0 && barriers.Count == 0 && settled.Count == 0)
                {
                    draining = false;
                    return;
                }
                due.AddRange(dirty);
                dirty.Clear();
                then.AddRange(barriers);
                barriers.Clear();
                tree = newest;
            }
            due.Sort(static (a, b) => a.Priority != b.Priority ? a.Priority.CompareTo(b.Priority) : a.Sequence.CompareTo(b.Sequence));
            Frames?.Hold();
            try
            {
                foreach (var s in due)
                {
                    try { engine.Deliver(s, tree); }
                    catch (Exception e) when (e is not OutOfMemoryException) { Failed(e); }
                }
                foreach (var action in then)
                {
                    try { action(); }
                    catch (Exception e) when (e is not OutOfMemoryException) { Failed(e); }
                }
                foreach (var (stored, answer) in settled)
                {
                    try { answer(stored); }
                    catch (Exception e) when (e is not OutOfMemoryException) { Failed(e); }
                }
            }
            finally
            {
                due.Clear();
                then.Clear();
                settled.Clear();
                Frames?.Release();
            }
        }
    }
}
