using Platform.Core;

namespace Platform.Cloud.Database;

/// <summary>
/// The database itself: the JSON tree in memory, the access rules, the subscriptions and the store on disk.
/// A write is checked against the rules, applied to the tree (so every later read and every listener sees it
/// at once) and queued for the disk under one lock, which fixes the order of all writes; its task completes
/// when the disk has it. Reads take no lock: the tree is immutable and swapped whole.
/// Clients reach it through <see cref="DatabaseClient.ForEngine"/> or over the network through
/// <see cref="DatabaseServer"/>; both pass the caller's identity with every operation.
/// </summary>
public sealed class DatabaseEngine : IDisposable
{
    /// <summary>The file name of the database in the data folder.</summary>
    public const string FileName = "database.sqlite";

    readonly object gate = new();
    readonly TreeStore? store;
    readonly TimeProvider clock;
    readonly SubscriptionIndex subscriptions = new();
    readonly SubscriptionIndex dependents = new();
    readonly HashSet<EngineSubscription> live = [];
    readonly List<StoreOperation> changes = [];
    volatile DataNode? tree;
    long nextSequence;
    bool disposed;

    DatabaseEngine(TreeStore? store, AccessRules rules, TimeProvider? clock)
    {
        this.store = store;
        Rules = rules;
        this.clock = clock ?? TimeProvider.System;
        tree = store?.Load();
    }

    /// <summary>Opens (or creates) the database in a file; the whole tree is read back into memory.</summary>
    /// <exception cref="DatabaseFileException">The file is damaged or empty (and was left as it was).</exception>
    public static DatabaseEngine Open(string file, AccessRules rules, TimeProvider? clock = null)
    {
        var store = TreeStore.Open(file);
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
        return engine;
    }

    public AccessRules Rules { get; }

    /// <summary>How large one client write and one record may grow (the operator is not bound by them).</summary>
    public DatabaseLimits Limits { get; set; } = new();

    /// <summary>The server's clock in Unix milliseconds (used for the timestamp placeholder and "now" in rules).</summary>
    public long NowMs => clock.GetUtcNow().ToUnixTimeMilliseconds();

    internal DataNode? Tree => tree;

    /// <summary>
    /// An identity as it stands now (its current role), or null once its session has ended: set by the sign-in
    /// service beside the engine, asked before each listener delivery.
    /// </summary>
    internal Func<DatabaseIdentity, DatabaseIdentity?>? Revalidate { get; set; }

    /// <summary>The sign-in service and operations that run beside this engine, once made.</summary>
    internal Server.DatabaseHost? Host { get; set; }

    /// <summary>The store on disk (null in memory).</summary>
    internal TreeStore? Store => store;

    /// <summary>The view of a path (or of a query on it); throws "Permission denied" when the rules refuse.</summary>
    internal DataNode? Read(DatabaseIdentity who, string path, QueryShape query)
    {
        var current = tree;
        if (!who.IsOperator && !Rules.CanRead(who, path, current, NowMs)) throw DatabaseException.PermissionDenied();
        return query.View(DataNode.At(current, path));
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
            return ApplyLocked(who, writes);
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
            var current = DataNode.At(tree, path);
            if (!who.IsOperator && !Rules.CanRead(who, path, tree, NowMs)) return Task.FromException<CompareAndSetResult>(DatabaseException.PermissionDenied());
            if (DataNode.Digest(current) != expectedDigest) return Task.FromResult(new CompareAndSetResult(false, current));
            var written = ApplyLocked(who, [new(path, value)]);
            var stored = DataNode.At(tree, path);
            return written.ContinueWith(t =>
            {
                t.GetAwaiter().GetResult();
                return new CompareAndSetResult(true, stored);
            }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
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
            for (var i = 0; i < paths.Count; i++)
            {
                if (!DataNode.ValueEquals(DataNode.At(tree, paths[i]), read[i])) return null;
            }
            return writes.Count == 0 ? Task.CompletedTask : ApplyLocked(DatabaseIdentity.Operator, writes);
        }
    }

    Task ApplyLocked(DatabaseIdentity who, IReadOnlyList<KeyValuePair<string, DataNode?>> writes)
    {
        var now = NowMs;
        var before = tree;
        var after = before;
        var resolved = new KeyValuePair<string, DataNode?>[writes.Count];
        for (var i = 0; i < writes.Count; i++)
        {
            resolved[i] = new(writes[i].Key, DataNode.ResolvePlaceholders(writes[i].Value, now));
            after = DataNode.SetAt(after, resolved[i].Key, resolved[i].Value);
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
            foreach (var (path, value) in resolved) TreeStore.AddChanges(before, path, value, changes);
        }
        tree = after;
        if (!ReferenceEquals(before, after) && live.Count > 0) Notify(writes);
        // Even a write that changes nothing waits for the queue: an equal write before it may not be on disk yet.
        return store?.Enqueue(changes) ?? Task.CompletedTask;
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
        if (s.Ended) return;
        var who = s.Identity;
        if (!who.IsOperator)
        {
            var reads = new HashSet<string>(StringComparer.Ordinal);
            var now = Revalidate == null ? who : Revalidate(who);
            var allowed = now != null && Rules.CanRead(now, s.Path, at, NowMs, reads);
            if (!allowed)
            {
                End(s, DatabaseException.PermissionDenied());
                return;
            }
            if (!reads.SetEquals(s.Depends)) Refile(s, reads);
        }
        var view = s.Query.View(DataNode.At(at, s.Path));
        if (s.Started && ReferenceEquals(view, s.LastView)) return;
        s.Started = true;
        s.LastView = view;
        s.OnView(view);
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
            var reads = new HashSet<string>(StringComparer.Ordinal);
            if (!who.IsOperator && !Rules.CanRead(who, path, tree, NowMs, reads))
                throw DatabaseException.PermissionDenied();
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
            foreach (var s in live.Where(s => s.Identity.Uid == uid).ToList())
            {
                if (s.Group.Queued) s.Group.Mark(s, tree);
                else Deliver(s, tree);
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
        store?.Dispose();
    }
}
