namespace Platform.Cloud.Database;

/// <summary>
/// The engine over a store that several server processes share (PostgreSQL). Every process keeps its own tree
/// in memory, so three things keep them one database:
/// <list type="bullet">
/// <item>What another process committed is read again: the store tells the paths it changed (from its change
/// table, on its notification, before each read and before each decision), and each such node that is in
/// memory here is loaded anew, off the lock, with this process's own writes that were not stored when the read
/// began laid over it (they commit after it, so they win where they touch it), and its listeners are shown it.
/// A node read while a batch of this process touching it was on its way to the store is read once more when
/// that batch is answered, as it may or may not be in what was read. A node still on disk here is read when it
/// is used, as always.</item>
/// <item>A read, a listener's start and a trusted operation's read first take in everything committed before
/// them, so a read after an acknowledged write sees it on every process.</item>
/// <item>A compare-and-set (a client's transaction, the server's trusted operations) is decided at the commit,
/// once the store holds the locks of what it reads and writes and has told what the others committed: it sees
/// every committed value there, and nothing can commit there between its check and its write.</item>
/// </list>
/// A plain write is checked by the rules against the tree as this process has it; the rules that guard a value
/// others change at the same moment (a shared count, a receipt, a trade) are the server's operations and
/// transactions, which are decided at the commit.
/// </summary>
public sealed partial class DatabaseEngine
{
    /// <summary>A compare-and-set waiting to be decided at a commit, with the paths it reads and writes.</summary>
    readonly record struct Decision(Action Decide, Action<Exception> Fail, IReadOnlyList<string> Paths);

    /// <summary>Compare-and-sets waiting for the store's next commit, in the order they came (used with the lock held).</summary>
    readonly List<Decision> decideAtCommit = [];

    /// <summary>Whether <see cref="decideAtCommit"/> holds any (read by the store's writer without the lock).</summary>
    volatile bool decisionsDue;

    /// <summary>
    /// Nodes read again while a batch of this process touching them was on its way to the store, each with that
    /// batch: what was read may or may not hold it, so they are read once more when it is settled (under the lock).
    /// </summary>
    readonly List<(PendingWrites Writes, string Path)> readOnceSettled = [];

    /// <summary>
    /// The engine whose store's writer runs on this thread (seen when it decides or takes an answer): a reader
    /// there never waits for a commit, which only a writer thread answers. A store may commit on several threads.
    /// </summary>
    [ThreadStatic] static DatabaseEngine? writingFor;

    /// <summary>Paths a refused commit left as this process wrote them, not as stored: read again once the store answers.</summary>
    readonly HashSet<string> toReadAgain = new(StringComparer.Ordinal);

    /// <summary>Nodes whose queue this process left in the commit being decided (it may not queue for them again in it).</summary>
    readonly HashSet<string> leftQueue = new(StringComparer.Ordinal);

    /// <summary>This process among the servers of the store (a queue's holder).</summary>
    readonly string serverId = Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(8));

    /// <summary>How recently a node of its own must have been used here to be read again, not dropped, when another server changes it.</summary>
    internal static readonly TimeSpan KeptWhileUsed = TimeSpan.FromSeconds(10);

    /// <summary>How long a server's place at the head of a node's queue lasts without its transaction coming back.</summary>
    internal static readonly TimeSpan QueueHold = TimeSpan.FromSeconds(1);

    /// <summary>Whether other server processes share the store (their changes come in; decisions wait for the commit).</summary>
    internal bool SharesStore => store is { Shared: true };

    void AttachShared(ITreeStore shared)
    {
        shared.ChangedElsewhere = OnChangedElsewhere;
        shared.DecisionsWaiting = () => decisionsDue;
        shared.BeforeClose = DecideQueued;
    }

    /// <summary>Takes in what other processes committed before now; a store that cannot say fails the caller.</summary>
    /// <exception cref="DatabaseException">The shared store cannot be reached.</exception>
    void CatchUp()
    {
        if (store is not { Shared: true } shared) return;
        try
        {
            shared.CatchUp();
            ReadToldByNow();
            // A node read again while this process's own commit touching it was on its way may not show what
            // another committed after it: it is read once more when that commit is answered.
            Task? settling = null;
            lock (gate)
            {
                if (readOnceSettled.Count > 0 && writingFor != this)
                    settling = Task.WhenAll(readOnceSettled.Select(r => r.Writes.Batch.Done.Task).Distinct());
            }
            if (settling == null) return;
            try { settling.Wait(); }
            catch (AggregateException) { }
            ReadToldByNow();
        }
        catch (DatabaseException) { throw; }
        catch (Exception e) when (e is not OutOfMemoryException and not ObjectDisposedException)
        {
            throw new DatabaseException("The database cannot reach its store: " + e.Message.TrimEnd('.') + ".");
        }
    }

    /// <summary>Everything told by now is read again before the caller goes on (another thread may be reading it).</summary>
    void ReadToldByNow()
    {
        long want;
        lock (toldGate) want = toldCount;
        if (Volatile.Read(ref readThrough) < want) ReadToldOutsideLock();
    }

    /// <summary>
    /// With the lock held, once a batch is settled: the nodes read while it was on its way are read once more,
    /// soon, as news is.
    /// </summary>
    void ReadOnceSettled()
    {
        writingFor = this;
        if (readOnceSettled.Count == 0) return;
        var due = readOnceSettled.Where(r => r.Writes.Settled).Select(r => r.Path).Distinct(StringComparer.Ordinal).ToList();
        if (due.Count == 0) return;
        readOnceSettled.RemoveAll(r => r.Writes.Settled);
        OnChangedElsewhere(due);
    }

    /// <summary>Paths other processes changed, told by the store and not read again yet (used under <see cref="toldGate"/>).</summary>
    readonly List<string> told = [];
    readonly object toldGate = new();
    bool readingTold;

    /// <summary>How many tellings came (under <see cref="toldGate"/>), and through which one they were read again (under the lock).</summary>
    long toldCount, readThrough;

    /// <summary>
    /// The store's news: nodes other processes changed. They are read again soon, off the thread that told them
    /// (the store may tell them while its writer holds the locks of a commit, and the reads take time), and in
    /// any case before this process answers a read, starts a listener or decides at a commit.
    /// </summary>
    void OnChangedElsewhere(IReadOnlyList<string> paths)
    {
        lock (toldGate)
        {
            told.AddRange(paths);
            toldCount++;
            if (readingTold) return;
            readingTold = true;
        }
        ThreadPool.UnsafeQueueUserWorkItem(static engine => engine.ReadToldQuietly(), this, preferLocal: false);
    }

    void ReadToldQuietly()
    {
        try { ReadToldOutsideLock(); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Platform.Core.Log.Error("The database could not take in what other servers changed: " + e.Message);
        }
    }

    /// <summary>One reading of told nodes outside the lock at a time (see <see cref="ReadToldOutsideLock"/>).</summary>
    readonly object toldReading = new();

    /// <summary>The nodes the reading outside the lock is reading now (used with the lock held).</summary>
    List<string> readingOutside = [];

    /// <summary>Counts the times a reading under the lock took those over (then the one outside throws its rows away).</summary>
    long readingTakenOver;

    /// <summary>
    /// Without the lock: reads again every node other processes changed that was told so far. The rows are read
    /// from the store with the lock free, so this process's own reads and writes go on meanwhile, then put in
    /// place under it, with this process's batches laid over them as they stood when the reading began.
    /// </summary>
    void ReadToldOutsideLock()
    {
        lock (toldReading)
        {
            List<string> refresh;
            long through, takenOver;
            ReadAt read;
            lock (gate)
            {
                (refresh, through) = TakeTold();
                if (disposed) return;
                if (refresh.Count == 0 || store is not { } shared)
                {
                    Volatile.Write(ref readThrough, Math.Max(readThrough, through));
                    return;
                }
                read = ReadAt.Now(this, captured: true);
                // A store that reads each path on its own as cheaply reads them here.
                if (!CanReadRows(shared, refresh))
                {
                    foreach (var path in refresh) ReadAgainLocked(path, read);
                    Volatile.Write(ref readThrough, Math.Max(readThrough, through));
                    return;
                }
                readingOutside = refresh;
                takenOver = readingTakenOver;
            }
            try { read.Rows = store.ReadRows(refresh); }
            catch (DatabaseException e)
            {
                Platform.Core.Log.Warning($"The database could not read {refresh.Count} node(s) again after another server changed them: {e.Message}");
                lock (gate)
                {
                    if (readingTakenOver == takenOver) toReadAgain.UnionWith(refresh);
                    readingOutside = [];
                    Volatile.Write(ref readThrough, Math.Max(readThrough, through));
                }
                return;
            }
            lock (gate)
            {
                readingOutside = [];
                if (readingTakenOver == takenOver && !disposed)
                    foreach (var path in refresh) ReadAgainLocked(path, read);
                Volatile.Write(ref readThrough, Math.Max(readThrough, through));
            }
        }
    }

    /// <summary>Whether the store reads several rows at once (a store that does not answers null, and is asked once).</summary>
    bool CanReadRows(ITreeStore shared, List<string> paths)
    {
        if (readsRows is { } known) return known;
        readsRows = shared.ReadRows([paths[0]]) != null;
        return readsRows.Value;
    }

    bool? readsRows;

    /// <summary>
    /// With the lock held: takes the told paths (and those to read again) and keeps those to read again now,
    /// one for each subtree, in memory here and staying there; lets compare-and-sets held back for another
    /// server's turn go when a turn changed.
    /// </summary>
    (List<string> Refresh, long Through) TakeTold()
    {
        List<string> paths;
        long through;
        lock (toldGate)
        {
            paths = [.. told];
            told.Clear();
            readingTold = false;
            through = toldCount;
        }
        if (toReadAgain.Count > 0)
        {
            paths.AddRange(toReadAgain);
            toReadAgain.Clear();
        }
        // A path below another told path is read with it.
        paths = [.. paths.Distinct(StringComparer.Ordinal)];
        paths.Sort(StringComparer.Ordinal);
        string? last = null;
        var refresh = new List<string>();
        foreach (var path in paths)
        {
            if (last != null && (last.Length == 0 || path.StartsWith(last + "/", StringComparison.Ordinal))) continue;
            last = path;
            if (!disposed && KnownInMemory(path.Length == 0 ? [] : path.Split('/')) && !LeavesMemory(path)) refresh.Add(path);
        }
        if (held.Count > 0 && paths.Any(p => p.Length == 0 || p.StartsWith(TurnsPath, StringComparison.Ordinal) || TurnsPath.StartsWith(p + "/", StringComparison.Ordinal))) ReleaseHeld();
        return (refresh, through);
    }

    /// <summary>
    /// With the lock held: reads again every node other processes changed that was told so far, there and then
    /// (a decision at a commit needs them now), with those a reading outside the lock is reading.
    /// </summary>
    void ReadToldLocked()
    {
        var (refresh, through) = TakeTold();
        if (readingOutside.Count > 0)
        {
            refresh = [.. refresh.Union(readingOutside, StringComparer.Ordinal)];
            readingOutside = [];
            readingTakenOver++;
        }
        if (disposed) return;
        if (refresh.Count > 0)
        {
            var read = ReadAt.Now(this, captured: false);
            try { read.Rows = refresh.Count > 1 ? store!.ReadRows(refresh) : null; }
            catch (DatabaseException e)
            {
                Platform.Core.Log.Warning($"The database could not read {refresh.Count} node(s) again after another server changed them: {e.Message}");
                toReadAgain.UnionWith(refresh);
                refresh.Clear();
            }
            foreach (var path in refresh) ReadAgainLocked(path, read);
        }
        Volatile.Write(ref readThrough, Math.Max(readThrough, through));
    }

    /// <summary>
    /// A read of the store for nodes read again: the rows read at once (when the store could), the batches of
    /// this process already stored when it began (their writes are in what it reads; the others' are not, or
    /// may not be), and, for a read made outside the lock, every batch not settled then (one settled since is
    /// laid over what was read first, as the store holds it).
    /// </summary>
    sealed class ReadAt
    {
        public IReadOnlyDictionary<string, (string? Value, bool Below)>? Rows;
        public required HashSet<PendingWrites> StoredBefore;
        public required List<PendingWrites>? Captured;

        public static ReadAt Now(DatabaseEngine engine, bool captured) => new()
        {
            StoredBefore = [.. engine.unsettled.Where(w => w.Batch.Stored)],
            Captured = captured ? [.. engine.unsettled] : null,
        };
    }

    /// <summary>The node at a path from the rows read at once, when it is a value or nothing (anything else is read on its own).</summary>
    static bool FromRow(ReadAt read, string path, out DataNode? node)
    {
        node = null;
        if (read.Rows == null || !read.Rows.TryGetValue(path, out var row) || row.Below) return false;
        if (row.Value == null) return true;
        node = TreeRows.ReadLeaf(row.Value);
        return node is { IsLeaf: true };
    }

    /// <summary>With the lock held: the node at a path, read anew from the store where it is in memory.</summary>
    void ReadAgainLocked(string path, ReadAt? read = null)
    {
        try { RefreshLocked(path, read ?? ReadAt.Now(this, captured: false)); }
        catch (Exception e) when (e is DatabaseException or UnloadedNodeException or InvalidOperationException)
        {
            // Read again once the store answers; until then the node is as this process last knew it.
            toReadAgain.Add(path);
            Platform.Core.Log.Warning($"The database could not read \"{path}\" again after another server changed it: {e.Message}");
        }
    }

    void RefreshLocked(string path, ReadAt read)
    {
        var keys = path.Length == 0 ? [] : path.Split('/');
        if (!KnownInMemory(keys)) return;
        if (LeavesMemory(path)) return;
        if (!FromRow(read, path, out var stored))
        {
            read = ReadAt.Now(this, captured: false);
            stored = LoadStored(path, deep: false);
        }
        // Batches settled since a read outside the lock began, committed: what the store holds is what was read
        // with them laid over it (unless they were in it already: then it is read once more, soon).
        if (read.Captured != null)
        {
            var again = false;
            foreach (var w in read.Captured)
            {
                if (!w.Settled || w.Refused || read.StoredBefore.Contains(w)) continue;
                stored = Overlay(stored, path, w.Batch);
                again |= Touches(w.Batch, path);
            }
            if (again) OnChangedElsewhere([path]);
        }
        // The stored node with this process's writes that are not committed yet laid over it, batch by batch:
        // each batch's own tree (what its listeners are shown once it is committed) gets what is stored below it.
        var overlaid = stored;
        foreach (var w in unsettled)
        {
            // One committed before the read began is older than what was read: nothing of it goes over it.
            if (!read.StoredBefore.Contains(w)) overlaid = Overlay(overlaid, path, w.Batch);
            w.Tree = SetWhereLoaded(w.Tree, keys, overlaid);
        }
        // A batch already sent may have been committed before the read or after it: the node is read once more
        // when it is answered. (Checked after the reads: one not sent by then went out after them.)
        foreach (var w in unsettled)
            if (w.Batch.Sent && !read.StoredBefore.Contains(w) && Touches(w.Batch, path)) readOnceSettled.Add((w, path));
        var before = DataNode.At(tree, keys);
        var after = Reconcile(before, overlaid);
        stable = SetWhereLoaded(stable, keys, stored);
        if (ReferenceEquals(before, after)) return;
        SetTree(DataNode.SetAt(tree, keys, after));
        if (live.Count == 0) return;
        var touched = new HashSet<EngineSubscription>();
        subscriptions.CollectTouched(path, touched);
        dependents.CollectTouched(path, touched);
        foreach (var s in InOrder(touched)) Schedule(s);
    }

    /// <summary>
    /// With the lock held: a node loaded on its own (a player's record) that another process changed leaves memory
    /// instead of being read again, when nobody here listens to it and nothing of this process waits to be stored
    /// in it: it is read afresh when next used, and changes made elsewhere cost this process nothing meanwhile.
    /// </summary>
    bool LeavesMemory(string path)
    {
        var length = Rules.Layout.UnitLength(path);
        if (length == 0) return false;
        var unit = path[..length];
        if (Pinned(unit)) return false;
        // One this process uses now is read again instead: it would only be read back at its next use.
        if (resident.UsedSince(unit, NowMs - (long)KeptWhileUsed.TotalMilliseconds)) return false;
        foreach (var w in unsettled)
            if (!w.Batch.Stored && Touches(w.Batch, unit)) return false;
        var node = InMemoryAt(unit);
        if (node is { IsUnloaded: true }) return true;
        var unitKeys = unit.Split('/');
        var stand = DataNode.Unloaded(unit, node?.Size ?? 0);
        SetTree(DataNode.SetAt(tree, unitKeys, stand));
        stable = SetWhereLoaded(stable, unitKeys, stand);
        foreach (var w in unsettled) w.Tree = SetWhereLoaded(w.Tree, unitKeys, stand);
        resident.Forget(unit);
        if (live.Count == 0) return true;
        // Listeners whose rules read it are checked again (they read it from the store).
        var touched = new HashSet<EngineSubscription>();
        dependents.CollectTouched(path, touched);
        foreach (var s in InOrder(touched)) Schedule(s);
        return true;
    }

    /// <summary>Whether a batch changes a row at, below or above a path.</summary>
    static bool Touches(StoreBatch batch, string path)
    {
        foreach (var op in batch)
            if (OnOneLine(op.Path, path)) return true;
        return false;
    }

    /// <summary>Whether one path lies at, above or below the other (a write at one reaches the other).</summary>
    internal static bool OnOneLine(string a, string b) => Below(a, b) || Below(b, a);

    /// <summary>Whether <paramref name="path"/> is <paramref name="top"/> or lies below it.</summary>
    static bool Below(string path, string top) =>
        top.Length == 0 || path.StartsWith(top, StringComparison.Ordinal) && (path.Length == top.Length || path[top.Length] == '/');

    /// <summary>
    /// Whether the tree in memory holds the node at these keys (or holds that there is none): no node above it,
    /// nor it, is still on disk only.
    /// </summary>
    bool KnownInMemory(string[] keys)
    {
        var node = tree;
        foreach (var key in keys)
        {
            if (node == null || node.IsLeaf) return true;
            if (node.IsUnloaded) return false;
            node = node.Child(key);
        }
        return node is not { IsUnloaded: true };
    }

    /// <summary>A tree with a node put in at a path, unless the tree has that path on disk only (then it reads it from there anyway).</summary>
    static DataNode? SetWhereLoaded(DataNode? root, string[] keys, DataNode? node)
    {
        try { return DataNode.SetAt(root, keys, node); }
        catch (UnloadedNodeException) { return root; }
    }

    /// <summary>
    /// The stored node at <paramref name="path"/> with a batch's row changes made to it, as the store will have
    /// it once the batch is committed. A row change into a node the stored one has on disk only loads that node
    /// first: what this process has not committed yet is not on disk.
    /// </summary>
    DataNode? Overlay(DataNode? node, string path, StoreBatch batch)
    {
        var prefix = path.Length == 0 ? "" : path + "/";
        foreach (var op in batch)
        {
            if (path.Length > 0 && op.Path.Length < path.Length)
            {
                // A row change above the node: only removing everything below that path reaches it.
                if (op.Kind == StoreOperation.Kinds.DeleteBelow && (op.Path.Length == 0 || path.StartsWith(op.Path + "/", StringComparison.Ordinal))) node = null;
                continue;
            }
            if (op.Path != path && !op.Path.StartsWith(prefix, StringComparison.Ordinal)) continue;
            var rel = op.Path.Length == path.Length ? [] : op.Path[prefix.Length..].Split('/');
            while (true)
            {
                try
                {
                    node = op.Kind switch
                    {
                        StoreOperation.Kinds.Upsert => DataNode.SetAt(node, rel, op.Leaf),
                        StoreOperation.Kinds.DeleteLeaf => DataNode.At(node, rel) is { IsLeaf: true } ? DataNode.SetAt(node, rel, null) : node,
                        _ => DataNode.At(node, rel) is { IsLeaf: false } ? DataNode.SetAt(node, rel, null) : node,
                    };
                    break;
                }
                catch (UnloadedNodeException e)
                {
                    var at = e.Path[prefix.Length..].Split('/');
                    var loaded = LoadStored(e.Path, deep: false);
                    node = DataNode.SetAt(node, at, loaded);
                    resident.Loaded(e.Path, loaded, NowMs);
                }
            }
        }
        return node;
    }

    /// <summary>
    /// The node as read again, sharing every part of the node in memory that reads the same, so that what did
    /// not change stays the same node (listeners of it are not shown it again). Where the store has a node on
    /// disk only that memory held, memory's may be out of date: it goes, to be read when next used.
    /// </summary>
    static DataNode? Reconcile(DataNode? mine, DataNode? fresh)
    {
        if (ReferenceEquals(mine, fresh)) return mine;
        if (mine == null || fresh == null) return fresh;
        if (fresh.IsUnloaded) return mine.IsUnloaded && mine.UnloadedPath == fresh.UnloadedPath ? mine : fresh;
        if (mine.IsUnloaded) return fresh;
        if (mine.IsLeaf || fresh.IsLeaf) return mine.IsLeaf && fresh.IsLeaf && Equals(mine.Scalar, fresh.Scalar) ? mine : fresh;
        var result = mine;
        foreach (var (key, _) in mine.Children)
            if (fresh.Child(key) == null) result = DataNode.SetAt(result, [key], null);
        foreach (var (key, child) in fresh.Children)
        {
            var old = mine.Child(key);
            var kept = Reconcile(old, child);
            if (!ReferenceEquals(kept, old)) result = DataNode.SetAt(result, [key], kept);
        }
        return result;
    }

    /// <summary>
    /// A trusted transaction decided at the commit, over a shared store: <paramref name="update"/> gets the nodes
    /// at the paths as every server committed them, with no commit possible in between, so it never runs on
    /// values that changed under it. True once its writes are stored; false when it declined (once what it read
    /// is stored); what it throws fails the task, and nothing is written.
    /// </summary>
    internal Task<bool> TransactAtCommit(IReadOnlyList<string> paths, Func<IReadOnlyList<MutableData>, bool> update)
    {
        lock (gate)
        {
            if (disposed) return Task.FromException<bool>(new ObjectDisposedException(nameof(DatabaseEngine), "The database is closed."));
            return AtCommit<bool>(paths, () =>
            {
                var read = paths.Select(WholeAt).ToArray();
                var data = read.Select(node => new MutableData(node)).ToArray();
                if (!update(data))
                    return SettledAt(paths).ContinueWith(static t =>
                    {
                        t.GetAwaiter().GetResult();
                        return false;
                    }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
                var writes = new List<KeyValuePair<string, DataNode?>>();
                for (var i = 0; i < paths.Count; i++)
                    if (!ReferenceEquals(data[i].Result, read[i])) writes.Add(new(paths[i], data[i].Result));
                var done = writes.Count == 0 ? SettledAt(paths) : ApplyLocked(DatabaseIdentity.Operator, writes);
                return done.ContinueWith(static t =>
                {
                    t.GetAwaiter().GetResult();
                    return true;
                }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
            });
        }
    }

    // ---- taking turns on a busy node ----
    // A client's transaction on a node many change computes its value from what its last try was answered, and
    // tries again at its server's next commit; every other server commits in between. The server that changed
    // the node last has its clients' answers freshest, so without turns it would win every time and the others'
    // transactions would give up. So a server whose transaction on a node failed takes the node's turn (a note
    // under "ServerData/Turns", written in the same commit): while it holds it, the others' compare-and-sets on
    // that node fail (their clients try again), and its own next success gives the turn up. A turn nobody
    // takes up again ends after QueueHold.

    const string TurnsPath = "ServerData/Turns/";

    static string TurnPath(string path) =>
        TurnsPath + Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(path)), 0, 16);

    /// <summary>With the lock held, deciding at a commit: whether another server holds the node's turn.</summary>
    bool WaitsForAnotherServer(string path)
    {
        var turn = DataNode.At(tree, TurnPath(path));
        if (turn?.Child("server")?.Scalar is not string holder || holder == serverId) return false;
        return turn.Child("since") is { } since && since.TryGetLong(out var ms) && NowMs - ms < (long)QueueHold.TotalMilliseconds;
    }

    /// <summary>A compare-and-set of this server failed: it takes the node's turn, unless another holds it or it gave it up in this commit.</summary>
    void Queue(string path)
    {
        if (leftQueue.Contains(path) || WaitsForAnotherServer(path)) return;
        var at = TurnPath(path);
        if (DataNode.At(tree, at)?.Child("server")?.Scalar as string == serverId) return;
        _ = ApplyLocked(DatabaseIdentity.Operator, [new(at, DataNode.FromObject(new Dictionary<string, object> { ["server"] = serverId, ["since"] = NowMs }))]);
    }

    /// <summary>A compare-and-set of this server succeeded: the node's turn, if it held it, is given up.</summary>
    void LeaveQueue(string path)
    {
        leftQueue.Add(path);
        var at = TurnPath(path);
        if (DataNode.At(tree, at) is not null) _ = ApplyLocked(DatabaseIdentity.Operator, [new(at, null)]);
    }

    /// <summary>
    /// With the lock held: queues a compare-and-set, which reads and writes at <paramref name="paths"/>, to be
    /// decided at the store's next commit (see the class notes); its answer is the task returned.
    /// </summary>
    Task<T> AtCommit<T>(IReadOnlyList<string> paths, Func<Task<T>?> decide)
    {
        var answer = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        Decision entry = default;
        entry = new Decision(() =>
        {
            Task<T>? decided;
            try { decided = Loading(decide); }
            catch (Exception e) when (e is not OutOfMemoryException) { decided = Task.FromException<T>(e); }
            if (decided == null)
            {
                // Another server's turn on the node: decided once that turn is over.
                Hold(entry);
                return;
            }
            decided.ContinueWith(t =>
            {
                if (t.IsCompletedSuccessfully) answer.TrySetResult(t.Result);
                else answer.TrySetException(t.Exception?.InnerExceptions ?? [new DatabaseException("The change was not stored.")]);
            }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        }, e => answer.TrySetException(e), paths);
        decideAtCommit.Add(entry);
        decisionsDue = true;
        store!.RequestCommit();
        return answer.Task;
    }

    /// <summary>Compare-and-sets held back while another server has the turn on their node (used with the lock held).</summary>
    readonly List<Decision> held = [];
    ITimer? holdEnds;

    void Hold(Decision entry)
    {
        held.Add(entry);
        // A turn ends when its holder gives it up (another server's commit, told here) or when it lapses.
        holdEnds ??= clock.CreateTimer(_ =>
        {
            lock (gate) ReleaseHeld();
        }, null, QueueHold, Timeout.InfiniteTimeSpan);
    }

    /// <summary>With the lock held: the held compare-and-sets are decided at the next commit.</summary>
    void ReleaseHeld()
    {
        holdEnds?.Dispose();
        holdEnds = null;
        if (held.Count == 0) return;
        decideAtCommit.AddRange(held);
        decisionsDue = true;
        held.Clear();
        if (disposed) FailQueuedDecisions();
        else store!.RequestCommit();
    }

    /// <summary>
    /// The store's writer is about to close a batch for its commit: the compare-and-sets queued by now are decided.
    /// Without the lock, the store first keeps every other process from committing where they read and write and
    /// tells what the others committed before, and that is read; so the lock is held only while they are decided,
    /// against every committed value, and what they write goes into the batch the writer closes next. Those
    /// queued meanwhile are decided at the next commit.
    /// </summary>
    void DecideQueued()
    {
        Decision[] due;
        var paths = new HashSet<string>(StringComparer.Ordinal);
        lock (gate)
        {
            writingFor = this;
            if (disposed)
            {
                FailQueuedDecisions();
                return;
            }
            due = [.. decideAtCommit];
            decideAtCommit.Clear();
            decisionsDue = false;
            foreach (var d in due)
                foreach (var path in d.Paths)
                {
                    paths.Add(path);
                    paths.Add(TurnPath(path));
                }
        }
        try
        {
            if (due.Length > 0) store!.Reserve(paths);
            // A turn another server gave up lets the held ones go (taking in what it told does that).
            ReadToldByNow();
        }
        catch
        {
            // A store that cannot be reached leaves them for the next commit.
            lock (gate)
            {
                decideAtCommit.InsertRange(0, due);
                decisionsDue = decideAtCommit.Count > 0;
            }
            throw;
        }
        if (due.Length == 0) return;
        lock (gate)
        {
            writingFor = this;
            if (disposed)
            {
                decideAtCommit.InsertRange(0, due);
                FailQueuedDecisions();
                return;
            }
            // What was told since, where they read, is read now (the store holds those paths: nothing more can come there).
            if (ToldWithin(paths)) ReadToldLocked();
            leftQueue.Clear();
            foreach (var d in due) d.Decide();
        }
    }

    /// <summary>With the lock held: whether a path told and not read yet (or being read) lies at, above or below one of these.</summary>
    bool ToldWithin(HashSet<string> paths)
    {
        lock (toldGate)
            if (Overlaps(told, paths)) return true;
        return Overlaps(readingOutside, paths) || Overlaps(toReadAgain, paths);
    }

    static bool Overlaps(IEnumerable<string> told, HashSet<string> paths)
    {
        foreach (var t in told)
            foreach (var p in paths)
                if (OnOneLine(t, p)) return true;
        return false;
    }

    /// <summary>With the lock held, when the engine closes: compare-and-sets still waiting fail.</summary>
    void FailQueuedDecisions()
    {
        var due = decideAtCommit.Concat(held).ToArray();
        decideAtCommit.Clear();
        decisionsDue = false;
        held.Clear();
        foreach (var (_, fail, _) in due) fail(new ObjectDisposedException(nameof(DatabaseEngine), "The database is closed."));
    }

    /// <summary>
    /// With the lock held, after a refused commit was undone: the undo put back what this process had before,
    /// which another process may have changed since; each path the refused writes touched is read again.
    /// </summary>
    void ReadAgainAfterRefusal(IEnumerable<PendingWrites> refused)
    {
        foreach (var w in refused)
            foreach (var path in w.UndonePaths()) ReadAgainLocked(path);
    }
}
