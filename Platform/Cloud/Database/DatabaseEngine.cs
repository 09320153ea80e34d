using Platform.Core;

namespace Platform.Cloud.Database;

/// <summary>
/// The database itself: the JSON tree in memory, the access rules, the subscriptions and the store on disk.
/// A write is checked against the rules, applied to the tree (so every later write and rule works from it)
/// and queued for the disk under one lock, which fixes the order of all writes; its task completes when the
/// disk has it. Reads take no lock: the tree is immutable and swapped whole.
/// <para>
/// Nothing is shown before it is stored: a read's answer and a listener's view that hold a write go out once
/// the commit holding that write is on disk, as the write's own acknowledgement does. When the disk refuses a
/// commit, its writes and every write queued behind it fail, the tree in memory goes back to what is stored
/// (each refused write undone, newest first), and whatever waited is worked out again from it; so a value the
/// disk refused is never seen. The store keeps trying the disk and takes writes again once it can.
/// </para>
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
public sealed partial class DatabaseEngine : IDisposable
{
    /// <summary>The file name of the database in the data folder.</summary>
    public const string FileName = "database.sqlite";

    /// <summary>How long a node loaded on its own stays in memory unused, unless "db.unload_idle_seconds" says otherwise.</summary>
    public static readonly TimeSpan DefaultIdleUnload = TimeSpan.FromMinutes(5);

    const int MaxWarnings = 100;
    static readonly HashSet<string> warned = [];

    readonly object gate = new();
    readonly ITreeStore? store;
    readonly TimeProvider clock;
    readonly SubscriptionIndex subscriptions = new();
    readonly SubscriptionIndex dependents = new();
    readonly HashSet<EngineSubscription> live = [];
    readonly List<StoreOperation> changes = [];
    readonly List<AccessRules.Grant> grants = [];
    string[] lastKeys = [];
    readonly string[][] singleKeys = new string[1][];
    readonly DataNode.Replaced[] singleReplaced = new DataNode.Replaced[1];
    readonly ResidentNodes resident;
    readonly ITimer? unloading;
    DataNode? tree;

    /// <summary>The tree for readers outside the lock, with what must be on disk before they show it.</summary>
    volatile Published published;

    /// <summary>
    /// The tree as it is on disk (what is not in memory in it stands on disk), for readers of nodes that no write
    /// waiting for the disk has touched: they answer from it at once.
    /// </summary>
    volatile DataNode? stable;

    /// <summary>The writes of the store's newest batch, while it is not yet settled (null when every write is).</summary>
    PendingWrites? newest;
    long batches;

    /// <summary>The batches not yet settled, oldest first (those being committed, one filling behind them).</summary>
    readonly List<PendingWrites> unsettled = [];

    TreeSource Head => head ??= new HeadSource(this);
    TreeSource? head;
    TimeSpan idleUnload = DefaultIdleUnload;
    long nextSequence;
    DatabaseFileException? damage;
    bool disposed;

    DatabaseEngine(ITreeStore? store, AccessRules rules, TimeProvider? clock)
    {
        this.store = store;
        Rules = rules;
        this.clock = clock ?? TimeProvider.System;
        resident = new ResidentNodes(rules.Layout);
        tree = store?.Load("", deep: false);
        published = new Published(tree, Task.CompletedTask);
        stable = tree;
        if (store == null) return;
        store.BatchCommitted = OnCommitted;
        store.BatchesFailed = OnRefused;
        store.BatchSettled = OnSettled;
        store.DamageFound = OnDamage;
        if (store.Shared) AttachShared(store);
        if (tree is not { UnloadedCount: > 0 }) return;
        // What stays on disk is not read at start: check the file in the background, as reading it all would have.
        store.CheckInBackground(OnDamage);
        unloading = this.clock.CreateTimer(_ => UnloadIdleQuietly(), null, SweepPeriod(idleUnload), SweepPeriod(idleUnload));
    }

    /// <summary>An engine over a store opened by the caller (which the engine closes with itself).</summary>
    internal static DatabaseEngine Over(ITreeStore store, AccessRules rules, TimeProvider? clock = null)
    {
        try { return new DatabaseEngine(store, rules, clock); }
        catch
        {
            store.Dispose();
            throw;
        }
    }

    /// <summary>Opens (or creates) the database in a file; what the rules mark ".loadOnUse" stays on disk until used.</summary>
    /// <exception cref="DatabaseFileException">The file is damaged or empty (and was left as it was).</exception>
    public static DatabaseEngine Open(string file, AccessRules rules, TimeProvider? clock = null)
    {
        var store = TreeStore.Open(file, rules.Layout, clock);
        try { return new DatabaseEngine(store, rules, clock); }
        catch
        {
            store.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Opens (or creates) the database in PostgreSQL, where several server processes may share it; the
    /// connection string holds no password (it comes from the environment, see <see cref="Postgres.PostgresSettings"/>).
    /// </summary>
    /// <exception cref="DatabaseException">The connection string is not one, or PostgreSQL cannot be reached.</exception>
    public static DatabaseEngine OpenPostgres(string connectionString, AccessRules rules, TimeProvider? clock = null)
    {
        var store = Postgres.PostgresTreeStore.Open(connectionString, rules.Layout, clock);
        try { return new DatabaseEngine(store, rules, clock); }
        catch
        {
            store.Dispose();
            throw;
        }
    }

    /// <summary>A database kept in memory only (tests of game logic): writes complete at once.</summary>
    public static DatabaseEngine InMemory(AccessRules rules, TimeProvider? clock = null) => new(null, rules, clock);

    /// <summary>
    /// The game's database with the rules of the "db.rules" setting: "database.sqlite" in the data folder, or
    /// the PostgreSQL database of "db.postgres" when "db.store" says "postgres".
    /// </summary>
    /// <exception cref="DatabaseFileException">The file is damaged or empty (and was left as it was).</exception>
    /// <exception cref="DatabaseException">PostgreSQL is chosen and cannot be reached, or a setting is wrong.</exception>
    public static DatabaseEngine OpenFromSettings()
    {
        var rules = AccessRules.LoadFromSettings();
        bool postgres;
        try { postgres = Postgres.PostgresSettings.Chosen; }
        catch (InvalidOperationException e) { throw new DatabaseException(e.Message); }
        DatabaseEngine engine;
        if (postgres)
        {
            engine = OpenPostgres(Postgres.PostgresSettings.ConnectionString, rules);
            Log.Info($"The database keeps its tree in PostgreSQL ({Postgres.PostgresSettings.Describe()}).");
        }
        else
        {
            var file = Path.Combine(DataPaths.DataFolder, FileName);
            engine = Open(file, rules);
            Log.Info($"The database keeps its tree in {file}.");
        }
        engine.Limits = DatabaseLimits.FromSettings();
        engine.IdleUnload = IdleUnloadFromSettings();
        engine.CommitRetry = CommitRetryFromSettings();
        return engine;
    }

    /// <summary>The "db.retry_seconds" setting: how long the store waits to try the disk again after it refused a commit.</summary>
    public static TimeSpan CommitRetryFromSettings() =>
        TimeSpan.FromSeconds(Math.Max(1, Settings.GetInt("db.retry_seconds", (int)DefaultCommitRetry.TotalSeconds)));

    /// <summary>How long the store waits before it tries the disk again, unless "db.retry_seconds" says otherwise.</summary>
    public static readonly TimeSpan DefaultCommitRetry = TimeSpan.FromSeconds(5);

    /// <summary>
    /// How long the store waits, after the disk refused a commit, before it tries again; writes are refused
    /// meanwhile. Nothing for a database in memory.
    /// </summary>
    public TimeSpan CommitRetry
    {
        get => store?.RetryInterval ?? DefaultCommitRetry;
        set
        {
            if (store != null) store.RetryInterval = value;
        }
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
    /// first time, the check after opening, a commit) or gone from its folder. From then on the engine writes
    /// nothing to the file.
    /// </summary>
    public event Action<DatabaseFileException>? Damaged;

    /// <summary>The damage <see cref="Damaged"/> tells of, from the moment writing stopped for it (the event comes a
    /// moment later, from a pool thread), for whoever looks; null while none is known.</summary>
    public DatabaseFileException? Damage => Volatile.Read(ref damage) ?? store?.Damage;

    /// <summary>The server's clock in Unix milliseconds (used for the timestamp placeholder and "now" in rules).</summary>
    public long NowMs => clock.GetUtcNow().ToUnixTimeMilliseconds();

    internal DataNode? Tree => tree;

    /// <summary>The store on disk (null in memory).</summary>
    internal ITreeStore? Store => store;

    /// <summary>How many nodes loaded on their own are in memory now.</summary>
    internal int ResidentCount => resident.Count;

    /// <summary>
    /// An identity as it stands now (its current role), or null once its session has ended: set by the sign-in
    /// service beside the engine, asked before each listener delivery.
    /// </summary>
    internal Func<DatabaseIdentity, DatabaseIdentity?>? Revalidate { get; set; }

    /// <summary>The sign-in service and operations that run beside this engine, once made.</summary>
    internal Server.DatabaseHost? Host { get; set; }

    /// <summary>The threads that serve the network listeners' views and the answers that follow them.</summary>
    internal DeliveryThreads Deliveries { get; } = new(DeliveryThreads.DefaultCount);

    /// <summary>
    /// The view of a path (or of a query on it), given once every write it shows is on disk; fails with
    /// "Permission denied" when the rules refuse.
    /// </summary>
    internal Task<DataNode?> Read(DatabaseIdentity who, string path, QueryShape query)
    {
        if (SharesStore)
        {
            try { CatchUp(); }
            catch (DatabaseException e) { return Task.FromException<DataNode?>(e); }
        }
        resident.Touch(path, NowMs);
        var p = published;
        try
        {
            // Nothing at the path waits for the disk: the answer is the stored tree's, at once (rules included).
            var at = p.Settled.IsCompletedSuccessfully || !Stored(p.Tree, path, out var storedTree) ? p.Tree : storedTree;
            var settled = ReferenceEquals(at, p.Tree) ? p.Settled : Task.CompletedTask;
            if (!who.IsOperator && !Rules.CanRead(who, path, at, NowMs)) return OnceStored<DataNode?>(settled, null, DatabaseException.PermissionDenied(), () => Read(who, path, query));
            var view = query.View(DataNode.At(at, path), indexed: Indexed(path, query));
            if (view is not { UnloadedCount: > 0 }) return OnceStored(settled, view, null, () => Read(who, path, query));
        }
        catch (UnloadedNodeException) { }
        // Part of it is still on disk.
        lock (gate)
        {
            if (disposed) return Task.FromException<DataNode?>(new DatabaseException("The database is closed."));
            DataNode? view;
            try
            {
                view = Loading(() =>
                {
                    if (!who.IsOperator && !Rules.CanRead(who, path, tree, NowMs)) throw DatabaseException.PermissionDenied();
                    return ViewLocked(path, query);
                });
            }
            catch (DatabaseException e) { return OnceStored<DataNode?>(published.Settled, null, e, () => Read(who, path, query)); }
            return OnceStored(published.Settled, view, null, () => Read(who, path, query));
        }
    }

    /// <summary>
    /// The keys of a node's children, in key order, without reading from disk the children that are kept there
    /// on their own (the ".loadOnUse" level below it, such as the days of a log kept by day): for the server's
    /// trusted operations, which list a node first and read one child of it later. No rules apply.
    /// </summary>
    public IReadOnlyList<string> ChildKeys(string path)
    {
        var at = DataPath.Normalize(path);
        CatchUp();
        lock (gate)
        {
            if (disposed) throw new DatabaseException("The database is closed.");
            return Loading(() => DataNode.At(tree, at) is { IsLeaf: false } node ? (IReadOnlyList<string>)[.. node.Children.Keys] : []);
        }
    }

    /// <summary>
    /// Whether the node at a path of <paramref name="tree"/> (the tree in memory, or a published one) is the
    /// node the stored tree has there: then no write waiting for the disk lies in it. Gives the stored tree.
    /// </summary>
    bool Stored(DataNode? tree, string path, out DataNode? storedTree)
    {
        storedTree = stable;
        try { return ReferenceEquals(DataNode.At(tree, path), DataNode.At(storedTree, path)); }
        catch (UnloadedNodeException) { return false; }
    }

    /// <summary>
    /// An answer worked out from a tree, given once <paramref name="settled"/> (the newest batch of writes in
    /// that tree) is on disk. When the disk refused it, the tree has gone back to what is stored and the answer
    /// is worked out again (<paramref name="again"/>) from that.
    /// </summary>
    static Task<T> OnceStored<T>(Task settled, T answer, Exception? refusal, Func<Task<T>> again)
    {
        if (settled.IsCompletedSuccessfully) return refusal == null ? Task.FromResult(answer) : Task.FromException<T>(refusal);
        return Later(settled, answer, refusal, again);

        static async Task<T> Later(Task settled, T answer, Exception? refusal, Func<Task<T>> again)
        {
            try { await settled.ConfigureAwait(false); }
            catch (Exception) { return await again().ConfigureAwait(false); }
            if (refusal != null) throw refusal;
            return answer;
        }
    }

    /// <summary>
    /// Applies writes at several full paths as one change: all of them or (when the rules refuse any) none.
    /// The paths must not overlap. The task completes when the change is on disk. The listeners of the
    /// writer's own in-process group (<paramref name="own"/>: one local game) are shown its write at once, as a
    /// game shows its own change before the disk has it; should the disk refuse it, they are shown the stored
    /// value again. Everyone else sees it once it is on disk. A queued group that answers the write
    /// (<paramref name="answeredBy"/>: a network connection) is woken once the commit holding it is settled,
    /// so that its <see cref="ListenerGroup.OnceStored"/> answer goes out with the views, from the delivery threads.
    /// </summary>
    internal Task Write(DatabaseIdentity who, IReadOnlyList<KeyValuePair<string, DataNode?>> writes, ListenerGroup? own = null, ListenerGroup? answeredBy = null)
    {
        if (writes.Count > 1) DataPath.CheckDisjoint(writes.Select(w => w.Key));
        if (!who.IsOperator && Limits.TooLarge(writes) is { } tooLarge) return Task.FromException(tooLarge);
        lock (gate)
        {
            if (disposed) return Task.FromException(new ObjectDisposedException(nameof(DatabaseEngine), "The database is closed."));
            try { return Loading((who, writes, own, answeredBy), static (engine, w) => engine.ApplyLocked(w.who, w.writes, w.own, w.answeredBy)); }
            catch (DatabaseException e) { return Task.FromException(e); }
        }
    }

    /// <summary>
    /// Replaces the node at a path only if it still has the value the caller computed from (by digest);
    /// otherwise reports the value it has now, so the caller can compute again. This is what transactions use.
    /// </summary>
    internal Task<CompareAndSetResult> CompareAndSet(DatabaseIdentity who, string path, string expectedDigest, DataNode? value, ListenerGroup? own = null)
    {
        if (!who.IsOperator && Limits.TooLarge([new(path, value)]) is { } tooLarge) return Task.FromException<CompareAndSetResult>(tooLarge);
        lock (gate)
        {
            if (disposed) return Task.FromException<CompareAndSetResult>(new ObjectDisposedException(nameof(DatabaseEngine), "The database is closed."));
            try
            {
                return SharesStore ? AtCommit([path], Decide) : Loading(Decide)!;

                Task<CompareAndSetResult>? Decide()
                {
                    if (!who.IsOperator && !Rules.CanRead(who, path, tree, NowMs))
                        return OnceStored<CompareAndSetResult>(published.Settled, default, DatabaseException.PermissionDenied(), () => CompareAndSet(who, path, expectedDigest, value, own));
                    var current = WholeAt(path);
                    // The value it holds now goes back at once, even while it waits for the disk: only the
                    // transaction's function sees it, and runs again on it; the transaction reports only what it
                    // stored, and a write made on a value the disk then refuses is refused with it (it is queued
                    // behind). Waiting for the disk here would let a busy node starve every transaction on it.
                    if (SharesStore && WaitsForAnotherServer(path)) return null;
                    if (DataNode.Digest(current) != expectedDigest)
                    {
                        if (SharesStore) Queue(path);
                        return Task.FromResult(new CompareAndSetResult(false, current));
                    }
                    var written = ApplyLocked(who, [new(path, value)], own);
                    var stored = DataNode.At(tree, path);
                    if (SharesStore) LeaveQueue(path);
                    return written.ContinueWith(t =>
                    {
                        t.GetAwaiter().GetResult();
                        return new CompareAndSetResult(true, stored);
                    }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
                }
            }
            catch (DatabaseException e) { return Task.FromException<CompareAndSetResult>(e); }
        }
    }

    /// <summary>
    /// The operator's compare-and-set over several nodes at once, for the server's trusted operations: when
    /// every node at <paramref name="paths"/> still holds what the caller read there, the writes are applied
    /// as one change and the task that completes when they are on disk is returned; otherwise nothing is
    /// written and the answer is null, so the caller reads again. Nodes the caller reads but does not change
    /// are checked all the same. The answer is false when a node no longer holds what was read (nothing was
    /// written); otherwise true, once the writes are on disk.
    /// </summary>
    internal Task<bool> CompareAndSetMany(IReadOnlyList<string> paths, IReadOnlyList<DataNode?> read, IReadOnlyList<KeyValuePair<string, DataNode?>> writes)
    {
        if (writes.Count > 1) DataPath.CheckDisjoint(writes.Select(w => w.Key));
        lock (gate)
        {
            if (disposed) return Task.FromException<bool>(new ObjectDisposedException(nameof(DatabaseEngine), "The database is closed."));
            try { return SharesStore ? AtCommit<bool>([.. paths, .. writes.Select(w => w.Key)], Decide) : Loading(Decide); }
            catch (DatabaseException e) { return Task.FromException<bool>(e); }
        }

        Task<bool> Decide()
        {
            for (var i = 0; i < paths.Count; i++)
            {
                if (!DataNode.ValueEquals(WholeAt(paths[i]), read[i])) return Task.FromResult(false);
            }
            // Nothing to write: done once what was read is on disk.
            var done = writes.Count == 0 ? SettledAt(paths) : ApplyLocked(DatabaseIdentity.Operator, writes);
            return done.ContinueWith(static t =>
            {
                t.GetAwaiter().GetResult();
                return true;
            }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        }
    }

    /// <summary>
    /// The nodes at several paths as they stand now, each wholly in memory (whatever of them was still on disk
    /// is loaded first): what a trusted operation reads before it decides.
    /// </summary>
    internal DataNode?[] ReadWhole(IReadOnlyList<string> paths) => ReadWhole(paths, out _);

    /// <summary>
    /// The same, with the writes they may show that are not yet on disk: a decision the caller takes from them
    /// alone (a refusal) waits for <paramref name="settled"/>, and is taken again if the disk refused it.
    /// </summary>
    internal DataNode?[] ReadWhole(IReadOnlyList<string> paths, out Task settled)
    {
        CatchUp();
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            var nodes = Loading(() => paths.Select(WholeAt).ToArray());
            settled = SettledAt(paths);
            return nodes;
        }
    }

    /// <summary>With the lock held: done when no write at the paths waits for the disk; else the newest batch's task.</summary>
    Task SettledAt(IReadOnlyList<string> paths)
    {
        var settled = published.Settled;
        if (settled.IsCompletedSuccessfully) return settled;
        foreach (var path in paths)
            if (!Stored(tree, path, out _)) return settled;
        return Task.CompletedTask;
    }

    /// <summary>
    /// Applies a write to the current tree. Anything that looks into a node still on disk throws before the
    /// tree changes, so the caller can load it and call again; from the swap on nothing throws that way.
    /// </summary>
    Task ApplyLocked(DatabaseIdentity who, IReadOnlyList<KeyValuePair<string, DataNode?>> writes, ListenerGroup? own = null, ListenerGroup? answeredBy = null)
    {
        var now = NowMs;
        var before = tree;
        var after = before;
        // The writes as given, unless a server timestamp in them takes the time now.
        var resolved = writes;
        KeyValuePair<string, DataNode?>[]? stamped = null;
        // A write of one path (most are) works in the engine's own arrays, used by nothing once it returns.
        var single = writes.Count == 1;
        var keys = single ? singleKeys : new string[writes.Count][];
        var replaced = store == null ? null : single ? singleReplaced : new DataNode.Replaced[writes.Count];
        for (var i = 0; i < writes.Count; i++)
        {
            var value = DataNode.ResolvePlaceholders(writes[i].Value, now);
            if (!ReferenceEquals(value, writes[i].Value))
            {
                stamped ??= [.. writes];
                stamped[i] = new(writes[i].Key, value);
                resolved = stamped;
            }
            keys[i] = KeysOf(writes[i].Key, reuse: single);
            after = DataNode.SetAt(after, keys[i], value, out var r);
            if (replaced != null) replaced[i] = r;
        }
        if (!who.IsOperator)
        {
            grants.Clear();
            if (!Rules.CanWrite(who, keys, before, after, now, grants)) return Task.FromException(DatabaseException.PermissionDenied());
            if (Limits.RecordTooLarge(grants, before, after) is { } tooLarge) return Task.FromException(tooLarge);
        }
        if (store == null)
        {
            SetTree(after);
            if (!ReferenceEquals(before, after) && live.Count > 0) Notify(writes);
            return Task.CompletedTask;
        }
        changes.Clear();
        for (var i = 0; i < resolved.Count; i++) TreeStore.AddChanges(replaced![i], resolved[i].Key, keys[i], resolved[i].Value, changes);
        // Queued before the tree changes: a write the store refuses now leaves nothing to undo.
        // Even a write that changes nothing waits for the queue: an equal write before it may not be on disk yet.
        StoreBatch batch;
        long sequence;
        try { batch = store.Enqueue(changes, resolved, out sequence); }
        catch (Exception e) when (e is DatabaseException or ObjectDisposedException) { return Task.FromException(e); }
        if (batch.Tag is not PendingWrites pending)
        {
            pending = new PendingWrites(batch, ++batches);
            batch.Tag = pending;
            newest = pending;
            unsettled.Add(pending);
        }
        pending.Wrote(own);
        if (answeredBy != null) pending.Answered.Add(answeredBy);
        for (var i = 0; i < keys.Length; i++) pending.AddUndo(resolved[i].Key, replaced![i]);
        pending.Tree = after;
        SetTree(after);
        if (!ReferenceEquals(before, after) && live.Count > 0) Notify(writes, own);
        resident.Wrote(resolved, tree, now, sequence);
        return batch.Done.Task;
    }

    /// <summary>
    /// The keys of a write's path. A game writes one record again and again, so the keys it shares with the
    /// last write's path are that path's own strings: only the keys that differ are made. With
    /// <paramref name="reuse"/> (a write of one path) a path as deep as the last one is cut into the last one's
    /// array, which nothing holds once its write returned.
    /// </summary>
    string[] KeysOf(string path, bool reuse)
    {
        if (path.Length == 0) return [];
        var count = 1;
        foreach (var c in path)
            if (c == '/') count++;
        var last = lastKeys;
        var keys = reuse && last.Length == count ? last : new string[count];
        var start = 0;
        for (var i = 0; i < count; i++)
        {
            var end = i == count - 1 ? path.Length : path.IndexOf('/', start);
            var key = path.AsSpan(start, end - start);
            keys[i] = i < last.Length && key.SequenceEqual(last[i]) ? last[i] : key.ToString();
            start = end + 1;
        }
        lastKeys = keys;
        return keys;
    }

    /// <summary>Puts a new tree in place, for writers under the lock and for readers outside it.</summary>
    void SetTree(DataNode? value)
    {
        tree = value;
        if (newest is { Settled: false } n) published = new Published(value, n.Batch.Done.Task);
        else
        {
            published = new Published(value, Task.CompletedTask);
            stable = value;
        }
    }

    // ---- the disk's answers ----

    /// <summary>A batch is on disk: the listeners its writes reached (or that waited for it) get their views of it.</summary>
    void OnCommitted(StoreBatch batch)
    {
        lock (gate)
        {
            if (batch.Tag is not PendingWrites w) return;
            w.Settled = true;
            unsettled.Remove(w);
            if (ReferenceEquals(newest, w))
            {
                newest = null;
                SetTree(tree);
            }
            else stable = w.Tree;
            if (SharesStore) ReadOnceSettled();
            if (disposed || w.Touched.Count + w.Waiting.Count == 0) return;
            var due = new HashSet<EngineSubscription>(w.Touched);
            due.UnionWith(w.Waiting);
            foreach (var s in InOrder(due))
            {
                // A local listener shown a later batch already waits for that one.
                if (s.ShownEarlyIn > w.Number) continue;
                s.ShownEarlyIn = 0;
                Show(s, w.Tree);
            }
        }
    }

    /// <summary>
    /// The disk refused batches (the last queued one last): their writes are undone in memory, newest first, so
    /// the tree is what is stored again (with what is still under way that they did not touch), and the
    /// listeners that waited for them get their views of that.
    /// </summary>
    void OnRefused(IReadOnlyList<StoreBatch> failed)
    {
        lock (gate)
        {
            var refused = failed.Select(b => b.Tag).OfType<PendingWrites>().ToList();
            var restored = tree;
            for (var i = refused.Count - 1; i >= 0; i--) restored = refused[i].Undo(restored);
            foreach (var w in refused)
            {
                w.Settled = true;
                w.Refused = true;
                unsettled.Remove(w);
            }
            // A store with several commits in flight may still have batches of its own under way that touch
            // nothing the refused ones wrote: they stay, and the trees they show once stored lose the refused
            // writes queued before them. The store refuses every write from the refusal on, so none is newer.
            foreach (var w in unsettled)
                for (var i = refused.Count - 1; i >= 0; i--)
                    if (refused[i].Number < w.Number) w.Tree = refused[i].Undo(w.Tree);
            newest = unsettled.Count > 0 ? unsettled[^1] : null;
            SetTree(restored);
            if (disposed) return;
            if (SharesStore)
            {
                ReadAgainAfterRefusal(refused);
                ReadOnceSettled();
            }
            // The listeners their writes reached saw nothing of them, but for the writer's own game, which is
            // shown the stored value again; those that waited to start or to be checked again go on now.
            foreach (var s in InOrder(refused.SelectMany(w => w.Waiting.Concat(w.ShownEarly))))
            {
                s.ShownEarlyIn = 0;
                Schedule(s);
            }
        }
    }

    /// <summary>
    /// A batch's task is done: the groups that answer its writes send their answers. On the writer thread,
    /// after the batch was committed or refused under the lock, so no write adds to it any longer.
    /// </summary>
    static void OnSettled(StoreBatch batch)
    {
        if (batch.Tag is not PendingWrites w) return;
        foreach (var group in w.Answered) group.Settled();
    }

    static List<EngineSubscription> InOrder(IEnumerable<EngineSubscription> subscriptions)
    {
        var list = subscriptions.Distinct().ToList();
        list.Sort(static (a, b) => a.Priority != b.Priority ? a.Priority.CompareTo(b.Priority) : a.Sequence.CompareTo(b.Sequence));
        return list;
    }

    /// <summary>A subscription gets its view of the tree as it stands now, once that is on disk.</summary>
    void Schedule(EngineSubscription s)
    {
        if (newest is { Settled: false } w)
        {
            w.Waiting.Add(s);
            return;
        }
        Show(s, tree);
    }

    /// <summary>A subscription gets its view of a tree that is on disk: marked for a queued group, at once for an in-process one.</summary>
    void Show(EngineSubscription s, DataNode? at)
    {
        if (s.Group.Queued) s.Group.Mark(s, at);
        else Deliver(s, at);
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
        var loaded = LoadStored(path, deep);
        SetTree(DataNode.SetAt(tree, path, loaded));
        resident.Loaded(path, loaded, NowMs);
    }

    /// <summary>The subtree at a path as it is on disk; damage found there is reported and fails the caller.</summary>
    DataNode? LoadStored(string path, bool deep)
    {
        try { return store!.Load(path, deep); }
        catch (DatabaseFileException e)
        {
            OnDamage(e);
            throw new DatabaseException(e.Message);
        }
    }

    /// <summary>
    /// A tree (a snapshot a listener is shown) with the stored subtree at a path in place of its stand-in.
    /// Where the tree in memory still has that node on disk too, it is loaded there as well and kept; otherwise
    /// it is read from disk for the snapshot alone (what is on disk is stored, so it never shows a refused write).
    /// </summary>
    DataNode? WithStored(DataNode? root, string path, bool deep)
    {
        var keys = path.Split('/');
        var node = root;
        for (var i = 0; i < keys.Length; i++)
        {
            if (node == null || node.IsLeaf) return root;
            if (node.IsUnloaded) return WithStored(WithStored(root, node.UnloadedPath!, deep: false), path, deep);
            node = node.Child(keys[i]);
        }
        if (node is not { IsUnloaded: true }) return root;
        if (OnDiskInMemory(path))
        {
            LoadLocked(path, deep);
            var loaded = DataNode.At(tree, keys);
            if (loaded is not { UnloadedCount: > 0 } || !deep) return DataNode.SetAt(root, keys, loaded);
        }
        return DataNode.SetAt(root, keys, LoadStored(path, deep));
    }

    /// <summary>Whether the tree in memory has the node at a path (or one above it) still on disk.</summary>
    bool OnDiskInMemory(string path)
    {
        var node = tree;
        foreach (var key in path.Split('/'))
        {
            if (node == null || node.IsLeaf) return false;
            if (node.IsUnloaded) return true;
            node = node.Child(key);
        }
        return node is { IsUnloaded: true };
    }

    /// <summary>Loads every node still on disk inside a node of the tree (or of a view made from it).</summary>
    void LoadAllBelow(DataNode node) => LoadAllBelow(node, Head);

    void LoadAllBelow(DataNode node, TreeSource source)
    {
        var found = new List<string>();
        CollectUnloaded(node, found);
        foreach (var path in found) source.Load(path, deep: true);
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
    DataNode? ViewLocked(string path, QueryShape query) => ViewIn(Head, path, query);

    /// <summary>The same, in the tree of <paramref name="source"/> (the tree in memory, or a snapshot that is on disk).</summary>
    DataNode? ViewIn(TreeSource source, string path, QueryShape query)
    {
        while (true)
        {
            var node = DataNode.At(source.Root, path);
            DataNode? view;
            if (node is { UnloadedCount: > 0 } && IndexFor(path, query) is { } index)
            {
                var matching = store!.Lookup(index, path, query.Start!).Where(key => node.Child(key) is { IsUnloaded: true }).ToList();
                if (matching.Count > 0)
                {
                    foreach (var key in matching) source.Load(DataPath.Join(path, key), deep: true);
                    continue;
                }
                // Every child still on disk is known not to match.
                view = query.View(node, skipUnloaded: true);
            }
            else
            {
                try { view = query.View(node, indexed: Indexed(path, query)); }
                catch (UnloadedNodeException)
                {
                    // The order looks into the children: all of them are needed.
                    WarnUnindexed(path, query, node!.UnloadedCount);
                    LoadAllBelow(node, source);
                    continue;
                }
            }
            if (view is not { UnloadedCount: > 0 }) return view;
            LoadAllBelow(view, source);
        }
    }

    /// <summary>Whether the rules keep the children of the node at a path ordered by the query's child (".indexOn").</summary>
    bool Indexed(string path, QueryShape query) =>
        query.Order == QueryOrder.Child && (query.First != null || query.Last != null) && Rules.Layout.IndexFor(path, query.ChildPath!) != null;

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
                SetTree(DataNode.SetAt(tree, path, DataNode.Unloaded(path, node.Size)));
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
        // From a pool thread: it may be found under the lock or on the writer's thread, and whoever is told may close the engine.
        ThreadPool.QueueUserWorkItem(_ => Damaged?.Invoke(e));
    }

    void Notify(IReadOnlyList<KeyValuePair<string, DataNode?>> writes, ListenerGroup? own = null)
    {
        var touched = new HashSet<EngineSubscription>();
        foreach (var (path, _) in writes)
        {
            subscriptions.CollectTouched(path, touched);
            dependents.CollectTouched(path, touched);
        }
        if (store != null)
        {
            // Everyone is shown the write once it is on disk; the writer's own local game at once, while
            // nothing but its own writes waits for the disk (it must never see another's before it is stored).
            var showOwn = own is { Queued: false } && unsettled.TrueForAll(w => w.OnlyWriter == own);
            List<EngineSubscription>? early = null;
            foreach (var s in touched)
            {
                if (showOwn && s.Group == own) (early ??= []).Add(s);
                else newest!.Touched.Add(s);
            }
            if (early == null) return;
            // Shown the batch again once it is on disk (it may hold others' writes too), and nothing older before then.
            newest!.ShownEarly.UnionWith(early);
            newest.Touched.UnionWith(early);
            foreach (var s in InOrder(early))
            {
                s.ShownEarlyIn = newest.Number;
                Deliver(s, tree);
            }
            return;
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
    /// Sends a subscription its view of a tree that is on disk, after checking again that its caller may read
    /// the path there (and that the caller's session still stands); otherwise ends it. Called under the lock for
    /// in-process groups and by a queued group's worker outside it.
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
                    DeliverFrom(s, at, null);
                    return;
                }
                catch (UnloadedNodeException) { }
                lock (gate)
                {
                    if (!disposed) DeliverLocked(s, at);
                }
                return;
            }
            DeliverLocked(s, at);
        }
        catch (DatabaseException e)
        {
            // What it watches cannot be read from disk.
            End(s, e);
        }
    }

    /// <summary>
    /// The same with the lock held: what of the view is still on disk is read into the snapshot (and into the
    /// tree in memory where that has it on disk as well), never taken from the newer tree in memory, which may
    /// hold writes that are not on disk yet.
    /// </summary>
    void DeliverLocked(EngineSubscription s, DataNode? at)
    {
        var snapshot = new Snapshot(this, at);
        string? last = null;
        while (true)
        {
            try
            {
                DeliverFrom(s, snapshot.Root, snapshot);
                return;
            }
            catch (UnloadedNodeException e)
            {
                if (e.Path == last) throw new InvalidOperationException($"The database node \"{e.Path}\" stays unloaded after loading it.", e);
                last = e.Path;
                snapshot.Load(e.Path, deep: false);
            }
        }
    }

    bool DeliverFrom(EngineSubscription s, DataNode? at, Snapshot? loading)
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
        var view = loading != null ? ViewIn(loading, s.Path, s.Query) : s.Query.View(DataNode.At(at, s.Path), indexed: Indexed(s.Path, s.Query));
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
        CatchUp();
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
            Schedule(s);
            return s;
        }
    }

    internal void Unsubscribe(EngineSubscription s)
    {
        lock (gate) Drop(s);
    }

    /// <summary>Ends every listener of a session (signed out or expired): they stop with "Permission denied".</summary>
    internal void EndSession(string sessionId) => EndWhere(s => s.Identity.SessionId == sessionId);

    /// <summary>Ends a group's listeners that run as a session (one connection's, once its token expired).</summary>
    internal void EndListeners(ListenerGroup group, string sessionId) => EndWhere(s => s.Group == group && s.Identity.SessionId == sessionId);

    /// <summary>Checks every listener of a uid again (its role changed).</summary>
    internal void Recheck(string uid)
    {
        lock (gate)
        {
            if (disposed) return;
            foreach (var s in live.Where(s => s.Identity.Uid == uid).ToList()) Schedule(s);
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
            FailQueuedDecisions();
        }
        unloading?.Dispose();
        store?.Dispose();
        Deliveries.Stop();
    }

    /// <summary>A tree as readers outside the lock take it, with the task of the newest batch of writes in it (done: all on disk).</summary>
    sealed class Published(DataNode? tree, Task settled)
    {
        public readonly DataNode? Tree = tree;
        public readonly Task Settled = settled;
    }

    /// <summary>
    /// What the engine keeps with one batch of the store until it is settled: how to undo its writes, the tree
    /// after its last write, the listeners its writes reached and the ones that wait for it to start or to be
    /// checked again. Used with the lock held.
    /// </summary>
    sealed class PendingWrites(StoreBatch batch, long number)
    {
        readonly BlockList<(string Path, int Depth, DataNode? Before)> undo = new();

        public StoreBatch Batch { get; } = batch;

        /// <summary>Batches are numbered in the order they are queued (and committed).</summary>
        public long Number { get; } = number;
        public DataNode? Tree;
        public bool Settled;

        /// <summary>Settled by a refusal: its writes were undone.</summary>
        public bool Refused;
        public readonly HashSet<EngineSubscription> Touched = [];
        public readonly HashSet<EngineSubscription> Waiting = [];

        /// <summary>The queued groups that answer writes of the batch once it is settled.</summary>
        public readonly HashSet<ListenerGroup> Answered = [];

        /// <summary>The writer's own game's listeners, shown a write of the batch before it was on disk.</summary>
        public readonly HashSet<EngineSubscription> ShownEarly = [];

        /// <summary>The in-process group every write of the batch came from; null once two writers (or one from elsewhere) wrote in it.</summary>
        public ListenerGroup? OnlyWriter { get; private set; }

        int writes;

        public void Wrote(ListenerGroup? writer)
        {
            if (writes++ == 0) OnlyWriter = writer;
            else if (OnlyWriter != writer) OnlyWriter = null;
        }

        /// <summary>
        /// Keeps what a write at <paramref name="path"/> replaced: the node there, or the value above it that the
        /// write turned into a branch. The path is kept whole (the store's row change holds it too) and cut into
        /// its keys again only for an undo, which is rare.
        /// </summary>
        public void AddUndo(string path, DataNode.Replaced replaced) => undo.Add((path, replaced.Depth, replaced.Node));

        /// <summary>The paths an undo puts back (each write's path, or the value above it that the write made a branch).</summary>
        public IEnumerable<string> UndonePaths()
        {
            for (var i = 0; i < undo.Count; i++)
            {
                var (path, depth, _) = undo[i];
                yield return depth == 0 ? "" : string.Join('/', path.Split('/'), 0, Math.Min(depth, path.Split('/').Length));
            }
        }

        /// <summary>The tree with this batch's writes undone, the last first.</summary>
        public DataNode? Undo(DataNode? tree)
        {
            for (var i = undo.Count - 1; i >= 0; i--)
            {
                var (path, depth, before) = undo[i];
                var keys = path.Length == 0 ? [] : path.Split('/');
                tree = DataNode.SetAt(tree, depth == keys.Length ? keys : keys[..depth], before);
            }
            return tree;
        }
    }

    /// <summary>Where a view is worked out with the lock held, and how what it needs from disk is put in.</summary>
    abstract class TreeSource
    {
        public abstract DataNode? Root { get; }

        public abstract void Load(string path, bool deep);
    }

    /// <summary>The tree in memory: what is loaded stays.</summary>
    sealed class HeadSource(DatabaseEngine engine) : TreeSource
    {
        public override DataNode? Root => engine.tree;

        public override void Load(string path, bool deep) => engine.LoadLocked(path, deep);
    }

    /// <summary>A tree that is on disk (what a listener is shown): what it needs is read in from disk.</summary>
    sealed class Snapshot(DatabaseEngine engine, DataNode? root) : TreeSource
    {
        DataNode? root = root;

        public override DataNode? Root => root;

        public override void Load(string path, bool deep) => root = engine.WithStored(root, path, deep);
    }
}
