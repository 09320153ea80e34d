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
    public static DatabaseEngine OpenFromSettings() => Open(Path.Combine(DataPaths.DataFolder, FileName), AccessRules.LoadFromSettings());

    public AccessRules Rules { get; }

    /// <summary>The server's clock in Unix milliseconds (used for the timestamp placeholder and "now" in rules).</summary>
    public long NowMs => clock.GetUtcNow().ToUnixTimeMilliseconds();

    internal DataNode? Tree => tree;

    /// <summary>The store on disk (null in memory).</summary>
    internal TreeStore? Store => store;

    /// <summary>The view of a path (or of a query on it); throws "Permission denied" when the rules refuse.</summary>
    internal DataNode? Read(DatabaseIdentity who, string path, QueryShape query)
    {
        var current = tree;
        if (!who.IsOperator && !Rules.CanRead(who.Uid, path, current, NowMs)) throw DatabaseException.PermissionDenied();
        return query.View(DataNode.At(current, path));
    }

    /// <summary>
    /// Applies writes at several full paths as one change: all of them or (when the rules refuse any) none.
    /// The paths must not overlap. The task completes when the change is on disk.
    /// </summary>
    internal Task Write(DatabaseIdentity who, IReadOnlyList<KeyValuePair<string, DataNode?>> writes)
    {
        if (writes.Count > 1) DataPath.CheckDisjoint(writes.Select(w => w.Key));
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
        lock (gate)
        {
            if (disposed) return Task.FromException<CompareAndSetResult>(new ObjectDisposedException(nameof(DatabaseEngine), "The database is closed."));
            var current = DataNode.At(tree, path);
            if (!who.IsOperator && !Rules.CanRead(who.Uid, path, tree, NowMs)) return Task.FromException<CompareAndSetResult>(DatabaseException.PermissionDenied());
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
        if (!who.IsOperator && !Rules.CanWrite(who.Uid, writes.Select(w => w.Key), before, after, now))
            return Task.FromException(DatabaseException.PermissionDenied());
        if (store != null)
        {
            changes.Clear();
            foreach (var (path, value) in resolved) TreeStore.AddChanges(before, path, value, changes);
        }
        tree = after;
        if (!ReferenceEquals(before, after) && subscriptions.Count > 0) Notify(writes);
        // Even a write that changes nothing waits for the queue: an equal write before it may not be on disk yet.
        return store?.Enqueue(changes) ?? Task.CompletedTask;
    }

    void Notify(IReadOnlyList<KeyValuePair<string, DataNode?>> writes)
    {
        var touched = new HashSet<EngineSubscription>();
        foreach (var (path, _) in writes) subscriptions.CollectTouched(path, touched);
        foreach (var s in touched.OrderBy(s => s.Priority).ThenBy(s => s.Sequence)) Deliver(s);
    }

    void Deliver(EngineSubscription s)
    {
        var view = s.Query.View(DataNode.At(tree, s.Path));
        if (ReferenceEquals(view, s.LastView)) return;
        s.LastView = view;
        s.OnView(view);
    }

    /// <summary>
    /// Starts watching a path (or a query on it): the current view is delivered at once, then every change,
    /// in write order. Throws "Permission denied" when the rules refuse the read.
    /// </summary>
    internal EngineSubscription Subscribe(DatabaseIdentity who, string path, QueryShape query, int priority, Action<DataNode?> onView)
    {
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            if (!who.IsOperator && !Rules.CanRead(who.Uid, path, tree, NowMs)) throw DatabaseException.PermissionDenied();
            var s = new EngineSubscription(who, path, query, priority, onView) { Sequence = nextSequence++ };
            s.LastView = query.View(DataNode.At(tree, path));
            onView(s.LastView);
            subscriptions.Add(s);
            return s;
        }
    }

    internal void Unsubscribe(EngineSubscription s)
    {
        lock (gate) subscriptions.Remove(s);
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
