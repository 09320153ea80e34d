/*
 * Commits one engine's batches of row changes into rows that several engines share, and passes the
 * paths changed by one store to the others. Callers add operations to the batch being filled
 * through Enqueue; the store's one writer thread then catches up, takes the batch, applies it to
 * the world's rows, logs its paths and completes it. CatchUp reads that log from where the store
 * last stopped and reports foreign paths through ChangedElsewhere. Locks are taken in the order
 * catching, CommitLock, then gate or RowsLock.
 */
using Platform.Cloud.Database;

namespace Tests.Database;

/// <summary>
/// A store that several engines of one test share, as server processes share PostgreSQL, held in memory: the
/// rows, a commit lock every store commits under, and the numbered list of what each commit changed. Each
/// store has a writer thread with the group commits of the real stores, tells its engine what the others
/// committed (at each commit under the lock, on <see cref="CatchUp"/>, and soon after another's commit, as a
/// notification would), and can be held before its next commit (<see cref="Hold"/>) to keep writes pending.
/// </summary>
internal sealed class SharedMemoryStore : ITreeStore
{
    internal sealed class World
    {
        public readonly object CommitLock = new();
        public readonly object RowsLock = new();
        public readonly SortedDictionary<string, DataNode> Rows = new(StringComparer.Ordinal);
        /// <summary>
        /// Only appended to, because each store keeps its place as an index into it; Seq is that
        /// index plus one.
        /// </summary>
        public readonly List<(long Seq, SharedMemoryStore Origin, string[] Paths)> Changes = [];
        public readonly List<SharedMemoryStore> Stores = [];
    }

    readonly World world;
    readonly object gate = new();
    /// <summary>
    /// Held through the ChangedElsewhere call as well, so two catch-ups of one store can't report
    /// their paths out of commit order.
    /// </summary>
    readonly object catching = new();
    readonly Thread writer;
    readonly ManualResetEventSlim open = new(true);
    StoreBatch? filling;
    bool requested, closing;
    /// <summary>
    /// Sequences count the Enqueue calls of this store alone, while seen counts entries of the
    /// world's Changes, its own included, and moves only under CommitLock.
    /// </summary>
    long enqueued, committed, seen;

    public SharedMemoryStore(World world)
    {
        this.world = world;
        lock (world.CommitLock)
        {
            world.Stores.Add(this);
            seen = world.Changes.Count;
        }
        writer = new Thread(WriteLoop) { IsBackground = true, Name = "Shared test store" };
        writer.Start();
    }

    public Action<int>? Committed { get; set; }
    public Action<StoreBatch>? BatchCommitted { get; set; }
    public Action<IReadOnlyList<StoreBatch>>? BatchesFailed { get; set; }
    public Action<StoreBatch>? BatchSettled { get; set; }
    public Action<DatabaseFileException>? DamageFound { get; set; }
    public Func<Exception?>? Fault { get; set; }
    public TimeSpan RetryInterval { get; set; }
    public DatabaseFileException? Damage => null;
    public long CommittedThrough => Volatile.Read(ref committed);
    public bool Shared => true;
    public Action<IReadOnlyList<string>>? ChangedElsewhere { get; set; }
    public Func<bool>? DecisionsWaiting { get; set; }
    public Action? BeforeClose { get; set; }

    /// <summary>Every commit here holds the one lock of the whole store: nothing more to take.</summary>
    public void Reserve(IReadOnlyCollection<string> paths) { }
    public IReadOnlyDictionary<string, (string? Value, bool Below)>? ReadRows(IReadOnlyList<string> paths) => null;

    /// <summary>Holds the writer before its next commit until <see cref="Release"/>.</summary>
    public void Hold() => open.Reset();

    public void Release() => open.Set();

    public DataNode? Load(string path, bool deep)
    {
        lock (world.RowsLock)
        {
            DataNode? node = null;
            // The slash keeps siblings out: for "room" the row "room/x" matches and becomes child
            // x, while "roomy/x" doesn't. An empty path gets an empty prefix, which matches all
            // rows.
            var prefix = path.Length == 0 ? "" : path + "/";
            foreach (var (rowPath, leaf) in world.Rows)
            {
                if (rowPath == path) node = DataNode.SetAt(node, [], leaf);
                else if (rowPath.StartsWith(prefix, StringComparison.Ordinal)) node = DataNode.SetAt(node, rowPath[prefix.Length..].Split('/'), leaf);
            }
            return node;
        }
    }

    public List<string> Lookup(TreeIndex index, string collectionPath, DataNode value) => [];

    public void CheckInBackground(Action<DatabaseFileException> onDamage) { }

    public StoreBatch Enqueue(List<StoreOperation> operations, IReadOnlyList<KeyValuePair<string, DataNode?>> writes, out long sequence)
    {
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(closing, this);
            sequence = ++enqueued;
            // Calls join one batch until the writer takes it, and the batch carries the last
            // sequence: calls 1 and 2 in one batch move CommittedThrough from 0 straight to 2.
            filling ??= new StoreBatch();
            foreach (var op in operations) filling.Add(op);
            foreach (var w in writes) filling.WritePaths.Add(w.Key);
            filling.Sequence = sequence;
            Monitor.Pulse(gate);
            return filling;
        }
    }

    public void RequestCommit()
    {
        lock (gate)
        {
            requested = true;
            Monitor.Pulse(gate);
        }
    }

    public void CatchUp()
    {
        lock (catching)
        {
            List<string> paths = [];
            lock (world.CommitLock)
            {
                for (; seen < world.Changes.Count; seen++)
                    if (world.Changes[(int)seen].Origin != this) paths.AddRange(world.Changes[(int)seen].Paths);
            }
            // Outside CommitLock when another thread catches up, but still inside it when the
            // writer does, as locks are re-entrant; no other store can then commit between this
            // report and the writer's own batch.
            if (paths.Count > 0) ChangedElsewhere?.Invoke(paths);
        }
    }

    void WriteLoop()
    {
        while (true)
        {
            lock (gate)
            {
                while (filling == null && !requested && !closing) Monitor.Wait(gate);
                // Writes accepted before Dispose are still committed: the thread ends only once no
                // batch is left.
                if (closing && filling == null) return;
                requested = false;
            }
            // Waits without a lock, so while this store is held others can commit, CatchUp can run
            // here and more writes can join the batch.
            open.Wait();
            StoreBatch? batch;
            // The lock order of every thread: catching up, then the commit lock, then the rows.
            lock (catching)
                lock (world.CommitLock)
                {
                    CatchUp();
                    // Runs after the catch-up and before the batch is taken, with gate free, so
                    // what a handler enqueues here goes into this same commit.
                    BeforeClose?.Invoke();
                    lock (gate)
                    {
                        batch = filling;
                        filling = null;
                    }
                    if (batch == null) continue;
                    lock (world.RowsLock)
                        foreach (var op in batch)
                        {
                            switch (op.Kind)
                            {
                                case StoreOperation.Kinds.Upsert: world.Rows[op.Path] = op.Leaf!; break;
                                case StoreOperation.Kinds.DeleteLeaf: world.Rows.Remove(op.Path); break;
                                default:
                                    // Removes what lies below the path but not a row at the path
                                    // itself; an empty path clears all rows. ToList copies the
                                    // keys first, since removing rows while enumerating them would
                                    // throw.
                                    foreach (var key in world.Rows.Keys.Where(k => op.Path.Length == 0 || k.StartsWith(op.Path + "/", StringComparison.Ordinal)).ToList())
                                        world.Rows.Remove(key);
                                    break;
                            }
                        }
                    world.Changes.Add((world.Changes.Count + 1, this, [.. batch.WritePaths]));
                    // The catch-up above had read all earlier entries under the same lock, so this
                    // skips just the store's own.
                    seen = world.Changes.Count;
                    batch.Stored = true;
                }
            Volatile.Write(ref committed, batch.Sequence);
            Committed?.Invoke(batch.Count);
            BatchCommitted?.Invoke(batch);
            batch.Done.SetResult();
            BatchSettled?.Invoke(batch);
            SharedMemoryStore[] others;
            lock (world.CommitLock) others = [.. world.Stores];
            foreach (var other in others)
                if (other != this) ThreadPool.QueueUserWorkItem(_ => other.CatchUpQuietly());
        }
    }

    void CatchUpQuietly()
    {
        try { CatchUp(); }
        catch (ObjectDisposedException) { }
    }

    public void Dispose()
    {
        lock (gate)
        {
            closing = true;
            Monitor.Pulse(gate);
        }
        // Frees a held writer, for which Join would otherwise wait forever.
        open.Set();
        writer.Join();
        lock (world.CommitLock) world.Stores.Remove(this);
    }
}
