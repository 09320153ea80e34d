using Platform.Core;

namespace Platform.Cloud.Database;

/// <summary>
/// The database itself: the JSON tree in memory, the access rules, the subscriptions and the store on disk.
/// A write is checked against the rules, applied to the tree (so every later read and every listener sees it
/// at once) and queued for the disk under one lock, which fixes the order of all writes; its task completes
/// when the disk has it. Reads take no lock: the tree is immutable and swapped whole.
/// <para>
/// Where the rules file marks a level ".loadOnUse" (a game server, a player's record), each node there stays
/// on disk until something first looks into it: the tree holds an unloaded stand-in, and an operation that
/// meets one loads it under the lock and runs again, so reads, writes, rules and listeners see the same data
/// as if everything were in memory. Such a node leaves memory again once it has been idle for
/// <see cref="IdleUnload"/> and its writes are on disk. What comes out of the engine (a read's view, a
/// listener's view) is always wholly in memory, so start time and memory follow the nodes in use.
/// </para>
/// Clients reach it through <see cref="DatabaseClient.ForEngine"/> or over the network through
/// <see cref="DatabaseServer"/>; both pass the caller's identity with every operation.
/// </summary>
public sealed class DatabaseEngine : IDisposable
{
    /// <summary>The file name of the database in the data folder.</summary>
    public const string FileName = "database.sqlite";

    /// <summary>How long a node loaded on its own stays in memory unused, unless "db.unload_idle_seconds" says otherwise.</summary>
    public static readonly TimeSpan DefaultIdleUnload = TimeSpan.FromMinutes(5);

    const int MaxWarnings = 100;
    static readonly HashSet<string> warned = [];

    readonly object gate = new();
    readonly TreeStore? store;
    readonly TimeProvider clock;
    readonly SubscriptionIndex subscriptions = new();
    readonly SubscriptionIndex dependents = new();
    readonly HashSet<EngineSubscription> live = [];
    readonly List<StoreOperation> changes = [];
    readonly ResidentNodes resident;
    readonly ITimer? unloading;
    volatile DataNode? tree;
    TimeSpan idleUnload = DefaultIdleUnload;
    long nextSequence;
    DatabaseFileException? damage;
    bool disposed;

    DatabaseEngine(TreeStore? store, AccessRules rules, TimeProvider? clock)
    {
        this.store = store;
        Rules = rules;
        this.clock = clock ?? TimeProvider.System;
        resident = new ResidentNodes(rules.Layout);
        tree = store?.Load("", deep: false);
        if (store == null || tree is not { UnloadedCount: > 0 }) return;
        // What stays on disk is not read at start: check the file in the background, as reading it all would have.
        store.CheckInBackground(OnDamage);
        unloading = this.clock.CreateTimer(_ => UnloadIdleQuietly(), null, SweepPeriod(idleUnload), SweepPeriod(idleUnload));
    }

    /// <summary>Opens (or creates) the database in a file; what the rules mark ".loadOnUse" stays on disk until used.</summary>
    /// <exception cref="DatabaseFileException">The file is damaged or empty (and was left as it was).</exception>
    public static DatabaseEngine Open(string file, AccessRules rules, TimeProvider? clock = null)
    {
        var store = TreeStore.Open(file, rules.Layout);
        try { return new DatabaseEngine(store, rules, clock); }
        catch
        {
            store.Dispose();
            throw;
        }
    }

    /// <summary>A database kept in memory only (tests of game logic): writes complete at once.</summary>
    public static DatabaseEngine InMemory(AccessRules rules, TimeProvider? clock = null) => new(null, rules, clock);

    /// <summary>The game's database: "database.sqlite" in the data folder with the rules of the "db.rules" setting.</summary>
    public static DatabaseEngine OpenFromSettings()
    {
        var engine = Open(Path.Combine(DataPaths.DataFolder, FileName), AccessRules.LoadFromSettings());
        engine.Limits = DatabaseLimits.FromSettings();
        engine.IdleUnload = IdleUnloadFromSettings();
        return engine;
    }

    /// <summary>The "db.unload_idle_seconds" setting (0 keeps everything that was loaded).</summary>
    public static TimeSpan IdleUnloadFromSettings() =>
        TimeSpan.FromSeconds(Math.Max(0, Settings.GetInt("db.unload_idle_seconds", (int)DefaultIdleUnload.TotalSeconds)));

    public AccessRules Rules { get; }

    /// <summary>How large one client write and one record may grow (the operator is not bound by them).</summary>
    public DatabaseLimits Limits { get; set; } = new();

    /// <summary>
    /// How long a node loaded on its own (a player's record) stays in memory while nothing reads, writes or
    /// listens to it; <see cref="TimeSpan.Zero"/> keeps everything loaded.
    /// </summary>
    public TimeSpan IdleUnload
    {
        get => idleUnload;
        set
        {
            idleUnload = value;
            unloading?.Change(SweepPeriod(value), SweepPeriod(value));
        }
    }

    /// <summary>
    /// Raised once, on a worker thread, when the file turns out to be damaged while in use (a part read for the
    /// first time, or the check after opening). From then on the engine writes nothing to the file.
    /// </summary>
    public event Action<DatabaseFileException>? Damaged;

    /// <summary>The damage <see cref="Damaged"/> told of, for whoever looks after it was raised; null while none is known.</summary>
    public DatabaseFileException? Damage => Volatile.Read(ref damage);

    /// <summary>The server's clock in Unix milliseconds (used for the timestamp placeholder and "now" in rules).</summary>
    public long NowMs => clock.GetUtcNow().ToUnixTimeMilliseconds();

    internal DataNode? Tree => tree;

    /// <summary>The store on disk (null in memory).</summary>
    internal TreeStore? Store => store;

    /// <summary>How many nodes loaded on their own are in memory now.</summary>
    internal int ResidentCount => resident.Count;

    /// <summary>
    /// An identity as it stands now (its current role), or null once its session has ended: set by the sign-in
    /// service beside the engine, asked before each listener delivery.
    /// </summary>
    internal Func<DatabaseIdentity, DatabaseIdentity?>? Revalidate { get; set; }

    /// <summary>The sign-in service and operations that run beside this engine, once made.</summary>
    internal Server.DatabaseHost? Host { get; set; }

    /// <summary>The view of a path (or of a query on it); throws "Permission denied" when the rules refuse.</summary>
    internal DataNode? Read(DatabaseIdentity who, string path, QueryShape query)
    {
        resident.Touch(path, NowMs);
        var current = tree;
        try
        {
            if (!who.IsOperator && !Rules.CanRead(who, path, current, NowMs)) throw DatabaseException.PermissionDenied();
            var view = query.View(DataNode.At(current, path));
            if (view is not { UnloadedCount: > 0 }) return view;
        }
        catch (UnloadedNodeException) { }
        // Part of it is still on disk.
        lock (gate)
        {
            if (disposed) throw new DatabaseException("The database is closed.");
            return Loading(() =>
            {
                if (!who.IsOperator && !Rules.CanRead(who, path, tree, NowMs)) throw DatabaseException.PermissionDenied();
                return ViewLocked(path, query);
            });
        }
    }

    /// <summary>
    /// Applies writes at several full paths as one change: all of them or (when the rules refuse any) none.
    /// The paths must not overlap. The task completes when the change is on disk.
    /// </summary>
    internal Task Write(DatabaseIdentity who, IReadOnlyList<KeyValuePair<string, DataNode?>> writes)
    {
        if (writes.Count > 1) DataPath.CheckDisjoint(writes.Select(w => w.Key));
        if (!who.IsOperator && Limits.TooLarge(writes) is { } tooLarge) return Task.FromException(tooLarge);
        lock (gate)
        {
            if (disposed) return Task.FromException(new ObjectDisposedException(nameof(DatabaseEngine), "The database is closed."));
            try { return Loading((who, writes), static (engine, w) => engine.ApplyLocked(w.who, w.writes)); }
            catch (DatabaseException e) { return Task.FromException(e); }
        }
    }

    /// <summary>
    /// Replaces the node at a path only if it still has the value the caller computed from (by digest);
    /// otherwise reports the value it has now, so the caller can compute again. This is what transactions use.
    /// </summary>
    internal Task<CompareAndSetResult> CompareAndSet(DatabaseIdentity who, string path, string expectedDigest, DataNode? value)
    {
        if (!who.IsOperator && Limits.TooLarge([new(path, value)]) is { } tooLarge) return Task.FromException<CompareAndSetResult>(tooLarge);
        lock (gate)
        {
            if (disposed) return Task.FromException<CompareAndSetResult>(new ObjectDisposedException(nameof(DatabaseEngine), "The database is closed."));
            try
            {
                return Loading(() =>
                {
                    if (!who.IsOperator && !Rules.CanRead(who, path, tree, NowMs)) return Task.FromException<CompareAndSetResult>(DatabaseException.PermissionDenied());
                    var current = WholeAt(path);
                    if (DataNode.Digest(current) != expectedDigest) return Task.FromResult(new CompareAndSetResult(false, current));
                    var written = ApplyLocked(who, [new(path, value)]);
                    var stored = DataNode.At(tree, path);
                    return written.ContinueWith(t =>
                    {
                        t.GetAwaiter().GetResult();
                        return new CompareAndSetResult(true, stored);
                    }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
                });
            }
            catch (DatabaseException e) { return Task.FromException<CompareAndSetResult>(e); }
        }
    }

    /// <summary>
    /// The operator's compare-and-set over several nodes at once, for the server's trusted operations: when
    /// every node at <paramref name="paths"/> still holds what the caller read there, the writes are applied
    /// as one change and the task that completes when they are on disk is returned; otherwise nothing is
    /// written and the answer is null, so the caller reads again. Nodes the caller reads but does not change
    /// are checked all the same.
    /// </summary>
    internal Task? CompareAndSetMany(IReadOnlyList<string> paths, IReadOnlyList<DataNode?> read, IReadOnlyList<KeyValuePair<string, DataNode?>> writes)
    {
        if (writes.Count > 1) DataPath.CheckDisjoint(writes.Select(w => w.Key));
        lock (gate)
        {
            if (disposed) return Task.FromException(new ObjectDisposedException(nameof(DatabaseEngine), "The database is closed."));
            try
            {
                return Loading(() =>
                {
                    for (var i = 0; i < paths.Count; i++)
                    {
                        if (!DataNode.ValueEquals(WholeAt(paths[i]), read[i])) return null;
                    }
                    return writes.Count == 0 ? Task.CompletedTask : ApplyLocked(DatabaseIdentity.Operator, writes);
                });
            }
            catch (DatabaseException e) { return Task.FromException(e); }
        }
    }

    /// <summary>
    /// The nodes at several paths as they stand now, each wholly in memory (whatever of them was still on disk
    /// is loaded first): what a trusted operation reads before it decides.
    /// </summary>
    internal DataNode?[] ReadWhole(IReadOnlyList<string> paths)
    {
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            return Loading(() => paths.Select(WholeAt).ToArray());
        }
    }

    /// <summary>
    /// Applies a write to the current tree. Anything that looks into a node still on disk throws before the
    /// tree changes, so the caller can load it and call again; from the swap on nothing throws that way.
    /// </summary>
    Task ApplyLocked(DatabaseIdentity who, IReadOnlyList<KeyValuePair<string, DataNode?>> writes)
    {
        var now = NowMs;
        var before = tree;
        var after = before;
        var resolved = new KeyValuePair<string, DataNode?>[writes.Count];
        var keys = new string[writes.Count][];
        for (var i = 0; i < writes.Count; i++)
        {
            resolved[i] = new(writes[i].Key, DataNode.ResolvePlaceholders(writes[i].Value, now));
            keys[i] = writes[i].Key.Length == 0 ? [] : writes[i].Key.Split('/');
            after = DataNode.SetAt(after, keys[i], resolved[i].Value);
        }
        if (!who.IsOperator)
        {
            var records = new List<string>();
            if (!Rules.CanWrite(who, writes.Select(w => w.Key), before, after, now, records)) return Task.FromException(DatabaseException.PermissionDenied());
            if (Limits.RecordTooLarge(records, before, after) is { } tooLarge) return Task.FromException(tooLarge);
        }
        if (store != null)
        {
            changes.Clear();
            for (var i = 0; i < resolved.Length; i++) TreeStore.AddChanges(before, resolved[i].Key, keys[i], resolved[i].Value, changes);
        }
        tree = after;
        if (!ReferenceEquals(before, after) && live.Count > 0) Notify(writes);
        // Even a write that changes nothing waits for the queue: an equal write before it may not be on disk yet.
        if (store == null) return Task.CompletedTask;
        var done = store.Enqueue(changes, out var sequence);
        resident.Wrote(resolved, tree, now, sequence);
        return done;
    }

    // ---- loading on use ----

    /// <summary>
    /// Runs <paramref name="work"/> (which must start from the current tree each time) with the lock held; each
    /// time it looks into a node still on disk, that node is loaded and the work runs again.
    /// </summary>
    T Loading<T>(Func<T> work) => Loading(work, static (_, w) => w());

    /// <summary>The same, for work that needs no closure made for each call (the write path).</summary>
    T Loading<TState, T>(TState state, Func<DatabaseEngine, TState, T> work)
    {
        string? last = null;
        while (true)
        {
            try { return work(this, state); }
            catch (UnloadedNodeException e)
            {
                // The same node twice means it could not be put in place: a fault of the engine, not of the data.
                if (e.Path == last) throw new InvalidOperationException($"The database node \"{e.Path}\" stays unloaded after loading it.", e);
                last = e.Path;
                LoadLocked(e.Path, deep: false);
            }
        }
    }

    /// <summary>
    /// Puts the stored subtree at a path into the tree in place of its unloaded stand-in (loading the nodes
    /// above it first where they are on disk too). <paramref name="deep"/> loads the nodes of their own below
    /// it as well. Nothing happens when the node is in memory already or gone.
    /// </summary>
    void LoadLocked(string path, bool deep)
    {
        var keys = path.Split('/');
        var node = tree;
        for (var i = 0; i < keys.Length; i++)
        {
            if (node == null || node.IsLeaf) return;
            if (node.IsUnloaded)
            {
                LoadLocked(node.UnloadedPath!, deep: false);
                LoadLocked(path, deep);
                return;
            }
            node = node.Child(keys[i]);
        }
        if (node is not { IsUnloaded: true }) return;
        DataNode? loaded;
        try { loaded = store!.Load(path, deep); }
        catch (DatabaseFileException e)
        {
            OnDamage(e);
            throw new DatabaseException(e.Message);
        }
        tree = DataNode.SetAt(tree, path, loaded);
        resident.Loaded(path, loaded, NowMs);
    }

    /// <summary>Loads every node still on disk inside a node of the tree (or of a view made from it).</summary>
    void LoadAllBelow(DataNode node)
    {
        var found = new List<string>();
        CollectUnloaded(node, found);
        foreach (var path in found) LoadLocked(path, deep: true);
    }

    static void CollectUnloaded(DataNode node, List<string> into)
    {
        if (node.IsUnloaded) into.Add(node.UnloadedPath!);
        else if (node.UnloadedCount > 0)
            foreach (var (_, child) in node.Children) CollectUnloaded(child, into);
    }

    /// <summary>The node at a path with everything below it in memory.</summary>
    DataNode? WholeAt(string path)
    {
        while (true)
        {
            var node = DataNode.At(tree, path);
            if (node is not { UnloadedCount: > 0 }) return node;
            LoadAllBelow(node);
        }
    }

    /// <summary>
    /// The view of a path or a query on it, wholly in memory, with the lock held. An equal-to query on a child
    /// value the layout indexes looks up on disk which of the children still there match, and loads only those;
    /// any other view that needs what is on disk loads it.
    /// </summary>
    DataNode? ViewLocked(string path, QueryShape query)
    {
        while (true)
        {
            var node = DataNode.At(tree, path);
            DataNode? view;
            if (node is { UnloadedCount: > 0 } && IndexFor(path, query) is { } index)
            {
                var matching = store!.Lookup(index, path, query.Start!).Where(key => node.Child(key) is { IsUnloaded: true }).ToList();
                if (matching.Count > 0)
                {
                    foreach (var key in matching) LoadLocked(DataPath.Join(path, key), deep: true);
                    continue;
                }
                // Every child still on disk is known not to match.
                view = query.View(node, skipUnloaded: true);
            }
            else
            {
                try { view = query.View(node); }
                catch (UnloadedNodeException)
                {
                    // The order looks into the children: all of them are needed.
                    WarnUnindexed(path, query, node!.UnloadedCount);
                    LoadAllBelow(node);
                    continue;
                }
            }
            if (view is not { UnloadedCount: > 0 }) return view;
            LoadAllBelow(view);
        }
    }

    TreeIndex? IndexFor(string path, QueryShape query) =>
        query.Order == QueryOrder.Child && query.Start != null && ReferenceEquals(query.Start, query.End) ? Rules.Layout.IndexFor(path, query.ChildPath!) : null;

    static void WarnUnindexed(string path, QueryShape query, int unloaded)
    {
        var by = query.Order == QueryOrder.Child ? $"the child \"{query.ChildPath}\"" : "value";
        var message = $"A query of \"{path}\" by {by} had to read {unloaded} stored node(s) from disk"
            + (query.Order == QueryOrder.Child ? $"; an \".indexOn\" of \"{query.ChildPath}\" at that level of the rules file answers equal-to queries from an index." : ".");
        lock (warned)
        {
            if (warned.Count >= MaxWarnings || !warned.Add(path + "\n" + by)) return;
        }
        Log.Warning(message);
    }

    /// <summary>
    /// Lets the nodes loaded on their own that nothing has used for <see cref="IdleUnload"/>, whose writes are
    /// all on disk and that no listener watches, leave memory (they stay in the tree as unloaded stand-ins).
    /// Runs by itself now and then; returns how many left.
    /// </summary>
    internal int UnloadIdle()
    {
        lock (gate)
        {
            if (store == null || disposed || idleUnload <= TimeSpan.Zero) return 0;
            var leaving = resident.Idle(NowMs, (long)idleUnload.TotalMilliseconds, store.CommittedThrough, Pinned);
            var left = 0;
            foreach (var path in leaving)
            {
                resident.Forget(path);
                if (InMemoryAt(path) is not { IsLeaf: false, IsUnloaded: false } node) continue;
                tree = DataNode.SetAt(tree, path, DataNode.Unloaded(path, node.Size));
                left++;
            }
            return left;
        }
    }

    void UnloadIdleQuietly()
    {
        try { UnloadIdle(); }
        catch (Exception e) when (e is not OutOfMemoryException) { Log.Error("The database could not unload idle records: " + e.Message); }
    }

    static TimeSpan SweepPeriod(TimeSpan idle) =>
        idle <= TimeSpan.Zero ? Timeout.InfiniteTimeSpan : TimeSpan.FromSeconds(Math.Clamp(idle.TotalSeconds / 4, 1, 60));

    /// <summary>The node at a path if it and every node above it are in memory; null otherwise.</summary>
    DataNode? InMemoryAt(string path)
    {
        var node = tree;
        foreach (var key in path.Split('/'))
        {
            if (node == null || node.IsLeaf || node.IsUnloaded) return null;
            node = node.Child(key);
        }
        return node;
    }

    /// <summary>
    /// Whether a listener keeps a node in memory: one at or below it, or one above it whose view holds it
    /// (a whole-node view always, a query's view when the node is among its children).
    /// </summary>
    bool Pinned(string path)
    {
        var touched = new HashSet<EngineSubscription>();
        subscriptions.CollectTouched(path, touched);
        foreach (var s in touched)
        {
            if (s.Path.Length >= path.Length || s.Query.ShowsWholeNode) return true;
            var rest = path[(s.Path.Length == 0 ? 0 : s.Path.Length + 1)..];
            var slash = rest.IndexOf('/');
            if (s.LastView is { IsLeaf: false } view && view.Child(slash < 0 ? rest : rest[..slash]) != null) return true;
        }
        return false;
    }

    void OnDamage(DatabaseFileException e)
    {
        // The first damage found is the one told of; a read that fails on damage the check after opening found a
        // moment before finds it known already.
        if (Interlocked.CompareExchange(ref damage, e, null) != null) return;
        Log.Error(e.Message);
        Damaged?.Invoke(e);
    }

    void Notify(IReadOnlyList<KeyValuePair<string, DataNode?>> writes)
    {
        var touched = new HashSet<EngineSubscription>();
        foreach (var (path, _) in writes)
        {
            subscriptions.CollectTouched(path, touched);
            dependents.CollectTouched(path, touched);
        }
        List<EngineSubscription>? inline = null;
        foreach (var s in touched)
        {
            if (s.Group.Queued) s.Group.Mark(s, tree);
            else (inline ??= []).Add(s);
        }
        if (inline == null) return;
        inline.Sort(static (a, b) => a.Priority != b.Priority ? a.Priority.CompareTo(b.Priority) : a.Sequence.CompareTo(b.Sequence));
        foreach (var s in inline) Deliver(s, tree);
    }

    /// <summary>
    /// Sends a subscription its view of a tree, after checking again that its caller may read the path there
    /// (and that the caller's session still stands); otherwise ends it. Called under the lock for in-process
    /// groups and by a queued group's worker outside it.
    /// </summary>
    internal void Deliver(EngineSubscription s, DataNode? at)
    {
        try
        {
            if (!Monitor.IsEntered(gate))
            {
                // A queued group's worker: the view is worked out without the lock, unless part of it is on disk.
                try
                {
                    DeliverFrom(s, at, locked: false);
                    return;
                }
                catch (UnloadedNodeException) { }
                lock (gate)
                {
                    if (!disposed) Loading(() => DeliverFrom(s, tree, locked: true));
                }
                return;
            }
            Loading(() => DeliverFrom(s, tree, locked: true));
        }
        catch (DatabaseException e)
        {
            // What it watches cannot be read from disk.
            End(s, e);
        }
    }

    bool DeliverFrom(EngineSubscription s, DataNode? at, bool locked)
    {
        if (s.Ended) return false;
        var who = s.Identity;
        if (!who.IsOperator)
        {
            var reads = new HashSet<string>(StringComparer.Ordinal);
            var now = Revalidate == null ? who : Revalidate(who);
            var allowed = now != null && Rules.CanRead(now, s.Path, at, NowMs, reads);
            if (!allowed)
            {
                End(s, DatabaseException.PermissionDenied());
                return false;
            }
            if (!reads.SetEquals(s.Depends)) Refile(s, reads);
        }
        var view = locked ? ViewLocked(s.Path, s.Query) : s.Query.View(DataNode.At(at, s.Path));
        if (view is { UnloadedCount: > 0 }) throw new UnloadedNodeException(s.Path);
        if (s.Started && ReferenceEquals(view, s.LastView)) return false;
        s.Started = true;
        s.LastView = view;
        s.OnView(view);
        return true;
    }

    /// <summary>
    /// Starts watching a path (or a query on it) for a group: the current view comes first (at once for an
    /// in-process group), then every change, in write order. Throws "Permission denied" when the rules refuse.
    /// </summary>
    internal EngineSubscription Subscribe(DatabaseIdentity who, string path, QueryShape query, int priority, ListenerGroup group,
        Action<DataNode?> onView, Action<Exception> onEnd)
    {
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            resident.Touch(path, NowMs);
            var reads = Loading(() =>
            {
                var found = new HashSet<string>(StringComparer.Ordinal);
                if (!who.IsOperator && !Rules.CanRead(who, path, tree, NowMs, found)) throw DatabaseException.PermissionDenied();
                return found;
            });
            var s = new EngineSubscription(who, path, query, priority, group, onView, onEnd) { Sequence = nextSequence++, Depends = reads };
            live.Add(s);
            subscriptions.Add(path, s);
            foreach (var d in reads) dependents.Add(d, s);
            if (group.Queued) group.Mark(s, tree);
            else Deliver(s, tree);
            return s;
        }
    }

    internal void Unsubscribe(EngineSubscription s)
    {
        lock (gate) Drop(s);
    }

    /// <summary>Ends every listener of a session (signed out or expired): they stop with "Permission denied".</summary>
    internal void EndSession(string sessionId) => EndWhere(s => s.Identity.SessionId == sessionId);

    /// <summary>Checks every listener of a uid again (its role changed).</summary>
    internal void Recheck(string uid)
    {
        lock (gate)
        {
            if (disposed) return;
            foreach (var s in live.Where(s => s.Identity.Uid == uid).ToList())
            {
                if (s.Group.Queued) s.Group.Mark(s, tree);
                else Deliver(s, tree);
            }
        }
    }

    void EndWhere(Func<EngineSubscription, bool> which)
    {
        lock (gate)
            foreach (var s in live.Where(which).ToList()) End(s, DatabaseException.PermissionDenied());
    }

    void End(EngineSubscription s, Exception reason)
    {
        lock (gate)
        {
            if (s.Ended) return;
            Drop(s);
        }
        s.OnEnd(reason);
    }

    void Drop(EngineSubscription s)
    {
        if (!live.Remove(s)) return;
        s.Ended = true;
        subscriptions.Remove(s.Path, s);
        foreach (var d in s.Depends) dependents.Remove(d, s);
    }

    void Refile(EngineSubscription s, HashSet<string> reads)
    {
        lock (gate)
        {
            if (s.Ended) return;
            foreach (var d in s.Depends) dependents.Remove(d, s);
            s.Depends = reads;
            foreach (var d in reads) dependents.Add(d, s);
        }
    }

    /// <summary>Waits until every acknowledged write is on disk, then closes the file.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
        }
        unloading?.Dispose();
        store?.Dispose();
    }
}
