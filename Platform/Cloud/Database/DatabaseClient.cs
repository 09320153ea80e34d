using System.Text.Json;
using Platform.Cloud.Server;
using Platform.Core;

namespace Platform.Cloud.Database;

/// <summary>
/// The game's connection to the realtime database, as whoever <see cref="TokenSource"/> says is signed in.
/// It reaches the embedded engine in this process or a database server ("db.address"); both enforce the
/// access rules. Operation tasks may complete on worker threads; listener events always run on the main
/// thread through <see cref="MainThread.Post"/>.
/// </summary>
public sealed class DatabaseClient : IDisposable
{
    /// <summary>How often a transaction may find its node changed under it before it gives up.</summary>
    public const int MaxTransactionAttempts = 25;

    static readonly object defaultGate = new();
    static DatabaseClient? defaultClient;

    readonly IDatabaseBackend backend;
    readonly object gate = new();
    readonly List<ClientListener> listeners = [];
    readonly List<(string path, DatabaseFault fault)> injected = [];

    internal DatabaseClient(IDatabaseBackend backend)
    {
        this.backend = backend;
        backend.ConnectionChanged += OnConnectionChanged;
    }

    /// <summary>A client of an engine in this process, under the rules, as the user of <see cref="TokenSource"/>.</summary>
    public static DatabaseClient ForEngine(DatabaseEngine engine) => new(new EmbeddedBackend(DatabaseHost.For(engine), false, false));

    /// <summary>An operator client of an engine in this process: the rules do not apply (GM tool, tests).</summary>
    public static DatabaseClient OperatorForEngine(DatabaseEngine engine) => new(new EmbeddedBackend(DatabaseHost.For(engine), true, false));

    /// <summary>A client of a database host in this process, under the rules; it closes the host when it is disposed if it owns it.</summary>
    public static DatabaseClient ForHost(DatabaseHost host, bool ownsHost = false) => new(new EmbeddedBackend(host, false, ownsHost));

    /// <summary>
    /// A client of a database server at "host:port", under the rules, as the "db.tls" settings say. It reconnects
    /// by itself; given several servers of one world ("host:port,host:port"), it moves to another when its own goes away.
    /// </summary>
    public static DatabaseClient Connect(string address) => Connect(address, RemoteSecurity.FromSettings());

    public static DatabaseClient Connect(string address, RemoteSecurity security) => new(new RemoteBackend(address, null, security));

    /// <summary>
    /// An operator client of a database server. It proves itself with the server's operator key, read from the
    /// file the "db.operator_key_file" setting names (by default the one in this data folder's "server" folder,
    /// which is the right one on the server's own machine).
    /// </summary>
    public static DatabaseClient ConnectAsOperator(string address)
    {
        var file = Settings.Get("db.operator_key_file");
        if (file.Length == 0) file = Path.Combine(DataPaths.DataFolder, ServerKeys.FolderName, ServerKeys.OperatorKeyFileName);
        var key = ServerKeys.ReadKeyFile(file) ?? throw new DatabaseException($"No operator key in \"{file}\": copy the server's \"{ServerKeys.OperatorKeyFileName}\" there, or name it with the setting db.operator_key_file.");
        return ConnectAsOperator(address, key, RemoteSecurity.FromSettings());
    }

    public static DatabaseClient ConnectAsOperator(string address, byte[] operatorKey, RemoteSecurity security) => new(new RemoteBackend(address, operatorKey, security));

    /// <summary>The embedded database in the data folder, or the server of the "db.address" setting when set.</summary>
    /// <exception cref="DatabaseFileException">The embedded database's file is damaged or empty.</exception>
    public static DatabaseClient FromSettings()
    {
        var address = Settings.Get("db.address");
        return address.Length == 0 ? ForHost(DatabaseHost.OpenFromSettings(), ownsHost: true) : Connect(address);
    }

    /// <summary>The game's client, made from the settings on first use; tests put their own in (and restore it).</summary>
    public static DatabaseClient Default
    {
        get
        {
            lock (defaultGate) return defaultClient ??= FromSettings();
        }
        set
        {
            lock (defaultGate) defaultClient = value;
        }
    }

    /// <summary>Where the operations go (the rooms service of a server shares its connection).</summary>
    internal IDatabaseBackend Backend => backend;

    /// <summary>Gives the signed-in user's token for each request; null (or a null token) means not signed in.</summary>
    public Func<string?>? TokenSource { get; set; }

    /// <summary>
    /// A test hook for a database in this process: sign every later request as this uid (null: as nobody), with
    /// a session of its own. A client of a server is only ever who signs in there.
    /// </summary>
    public void RunAs(string? uid)
    {
        var token = uid == null ? null : backend.TestToken(uid);
        TokenSource = () => token;
    }

    /// <summary>A token of a session for a uid, from a database in this process (what <see cref="RunAs"/> uses).</summary>
    internal string TestToken(string uid) => backend.TestToken(uid);

    /// <summary>"host:port" of the database server (several separated by commas, as given), or "" for the database in this process.</summary>
    public string Address => backend.Address;

    /// <summary>
    /// Runs a named operation on the database server (sign-in, store, trusted game operations) as the signed-in
    /// player: <paramref name="args"/> and the answer are JSON records (camelCase). Faults with a
    /// <see cref="DatabaseException"/> whose message says why the server said no.
    /// </summary>
    public async Task<TResult> CallAsync<TResult>(string operation, object? args = null)
    {
        var bytes = JsonSerializer.SerializeToUtf8Bytes(args ?? new { }, JsonSerializerOptions.Web);
        var answer = await backend.Call(Token(), operation, bytes).ConfigureAwait(false);
        try { return JsonSerializer.Deserialize<TResult>(answer, JsonSerializerOptions.Web) ?? throw new DatabaseException($"The server's answer to \"{operation}\" is empty."); }
        catch (JsonException e) { throw new DatabaseException($"The server's answer to \"{operation}\" is malformed: {e.Message}"); }
    }

    public DatabaseReference Root => new(this, "");

    /// <summary>The reference of a full path; throws <see cref="ArgumentException"/> when a key is not allowed.</summary>
    public DatabaseReference Reference(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        return new DatabaseReference(this, path.Trim('/') == DataPath.ConnectedPath ? DataPath.ConnectedPath : DataPath.Normalize(path));
    }

    /// <summary>True while the database can be reached (what ".info/connected" reads).</summary>
    public bool IsConnected => backend.IsConnected;

    /// <summary>The device cache switch: nothing is kept on the device, so any call, at any time, changes nothing.</summary>
    public void SetPersistenceEnabled(bool enabled) { }

    /// <summary>A test hook: the next operation (read, write, transaction or listener) on exactly this path fails so.</summary>
    public void InjectFailure(string path, DatabaseFault fault)
    {
        var normalized = DataPath.Normalize(path);
        lock (gate) injected.Add((normalized, fault));
    }

    public void Dispose()
    {
        lock (gate)
        {
            foreach (var l in listeners) Stop(l);
            listeners.Clear();
        }
        backend.ConnectionChanged -= OnConnectionChanged;
        backend.Dispose();
    }

    // ---- operations (called by queries and references) ----

    string? Token() => TokenSource?.Invoke();

    DatabaseFault? TakeInjected(string path)
    {
        lock (gate)
        {
            if (injected.Count == 0) return null;
            var i = injected.FindIndex(f => f.path == path);
            if (i < 0) return null;
            var fault = injected[i].fault;
            injected.RemoveAt(i);
            return fault;
        }
    }

    static Task<T> Injected<T>(DatabaseFault fault, string path) => fault switch
    {
        DatabaseFault.Faulted => Task.FromException<T>(new DatabaseException($"Injected failure at \"{path}\".")),
        DatabaseFault.Cancelled => Task.FromCanceled<T>(new CancellationToken(true)),
        _ => new TaskCompletionSource<T>().Task,
    };

    internal Task<DataSnapshot> Get(DatabaseQuery query)
    {
        if (TakeInjected(query.Path) is { } fault) return Injected<DataSnapshot>(fault, query.Path);
        if (query.Path == DataPath.ConnectedPath) return Task.FromResult(ConnectedSnapshot());
        var read = backend.Get(Token(), query.Path, query.Shape);
        return read.IsCompletedSuccessfully ? Task.FromResult(new DataSnapshot(query.Key, read.Result, query.Shape)) : Snapshot(read, query);
    }

    static async Task<DataSnapshot> Snapshot(Task<DataNode?> read, DatabaseQuery query) => new(query.Key, await read.ConfigureAwait(false), query.Shape);

    internal Task Write(DatabaseReference at, IReadOnlyList<KeyValuePair<string, DataNode?>> writes)
    {
        if (at.Path == DataPath.ConnectedPath)
            throw new InvalidOperationException($"\"{DataPath.ConnectedPath}\" is read-only.");
        if (TakeInjected(at.Path) is { } fault) return Injected<bool>(fault, at.Path);
        return writes.Count == 0 ? Task.CompletedTask : backend.Write(Token(), writes);
    }

    internal async Task<TransactionOutcome> Transaction(DatabaseReference at, Func<MutableData, bool> update)
    {
        if (at.Path == DataPath.ConnectedPath) throw new InvalidOperationException($"\"{DataPath.ConnectedPath}\" is read-only.");
        if (TakeInjected(at.Path) is { } fault) await Injected<bool>(fault, at.Path).ConfigureAwait(false);
        var token = Token();
        var current = await backend.Get(token, at.Path, QueryShape.Plain).ConfigureAwait(false);
        for (var attempt = 0; attempt < MaxTransactionAttempts; attempt++)
        {
            var data = new MutableData(current);
            if (!update(data)) return new TransactionOutcome(false, new DataSnapshot(at.Key, current));
            var result = await backend.CompareAndSet(token, at.Path, DataNode.Digest(current), data.Result).ConfigureAwait(false);
            if (result.Written) return new TransactionOutcome(true, new DataSnapshot(at.Key, result.Current));
            current = result.Current;
            // After a pause the node has likely changed again: what it holds by then is what to compute from.
            if (await BackOff(attempt).ConfigureAwait(false)) current = await backend.Get(token, at.Path, QueryShape.Plain).ConfigureAwait(false);
        }
        throw new DatabaseException($"The transaction at \"{at.Path}\" gave up: the node changed under it {MaxTransactionAttempts} times.");
    }

    /// <summary>
    /// The pause before a transaction's next attempt: none for the first retries, then a random, growing
    /// moment, so writers that keep colliding spread out and a slow one is not starved by fast ones. The
    /// pause grows to a quarter of a second at most: a writer on a loaded machine that keeps losing must still
    /// outwait the others' whole round trips before its last attempts. True when it paused.
    /// </summary>
    internal static async Task<bool> BackOff(int attempt)
    {
        if (attempt < 2) return false;
        await Task.Delay(Random.Shared.Next(1, 2 << Math.Min(attempt - 2, 7))).ConfigureAwait(false);
        return true;
    }

    // ---- listeners ----

    internal void AddListener(DatabaseQuery query, ListenerKind kind, EventHandler<DatabaseEventArgs> handler, bool once)
    {
        ArgumentNullException.ThrowIfNull(handler);
        var listener = new ClientListener(query, kind, handler, once);
        lock (gate) listeners.Add(listener);
        switch (TakeInjected(query.Path))
        {
            case DatabaseFault.NeverCompletes:
                return;
            case { } fault:
                Fail(listener, new DatabaseError(fault == DatabaseFault.Cancelled ? $"Injected cancellation at \"{query.Path}\"." : $"Injected failure at \"{query.Path}\"."));
                return;
        }
        if (query.Path == DataPath.ConnectedPath)
        {
            Show(listener, DataNode.Leaf(backend.IsConnected));
            return;
        }
        var subscription = backend.Listen(Token, query.Path, query.Shape, (int)kind,
            view => Show(listener, view),
            error => Fail(listener, new DatabaseError(error.Message)));
        lock (gate)
        {
            if (listener.Active) listener.Subscription = subscription;
            else subscription.Dispose();
        }
    }

    internal void RemoveListener(DatabaseQuery query, ListenerKind kind, EventHandler<DatabaseEventArgs> handler)
    {
        lock (gate)
        {
            var i = listeners.FindIndex(l => l.Kind == kind && l.Handler == handler && l.Query.Equals(query));
            if (i < 0) return;
            Stop(listeners[i]);
            listeners.RemoveAt(i);
        }
    }

    /// <summary>Queues a listener's events for a new view (called in view order by the backend).</summary>
    void Show(ClientListener listener, DataNode? view)
    {
        List<DatabaseEventArgs> events;
        lock (listener.Watcher) events = listener.Watcher.Update(view);
        foreach (var e in events)
            MainThread.Post(() =>
            {
                if (!listener.Active) return;
                if (listener.Once) Remove(listener);
                listener.Handler(listener.Query, e);
            });
    }

    void Fail(ClientListener listener, DatabaseError error) =>
        MainThread.Post(() =>
        {
            if (!listener.Active) return;
            Remove(listener);
            listener.Handler(listener.Query, new DatabaseEventArgs(error));
        });

    void Remove(ClientListener listener)
    {
        lock (gate)
        {
            Stop(listener);
            listeners.Remove(listener);
        }
    }

    static void Stop(ClientListener listener)
    {
        listener.Active = false;
        listener.Subscription?.Dispose();
        listener.Subscription = null;
    }

    DataSnapshot ConnectedSnapshot() => new("connected", DataNode.Leaf(backend.IsConnected));

    void OnConnectionChanged(bool connected)
    {
        List<ClientListener> watching;
        lock (gate) watching = listeners.Where(l => l.Active && l.Query.Path == DataPath.ConnectedPath).ToList();
        foreach (var l in watching) Show(l, DataNode.Leaf(connected));
    }
}
