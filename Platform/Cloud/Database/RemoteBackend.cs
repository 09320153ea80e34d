using System.Net.Security;
using System.Net.Sockets;
using System.Security.Authentication;
using System.Text.Json;
using Platform.Cloud.Server;
using Platform.Core;

namespace Platform.Cloud.Database;

/// <summary>
/// A client's way to a <see cref="DatabaseServer"/>. It connects in the background and reconnects after a
/// loss; while it is away, ".info/connected" is false, requests in flight fault, and new requests wait for the
/// connection up to <see cref="ConnectWait"/>. Listeners stay attached across a reconnect: the server sends
/// their whole view again and only real differences reach the handlers. The connection runs as whoever the
/// last token sent said: a request with another token is preceded by an "auth" message. A connection the
/// server let go because it sat idle with nobody signed in is reopened quietly when next needed (a request,
/// a listener, a rooms message): meanwhile the client still counts as connected, and a request the server
/// had not begun to work on when it let go is sent again on the new connection. A client may be given several
/// servers of one world ("host:port,host:port"): it plays against one of them (see <see cref="AddressRotation"/>),
/// and when that one goes away it moves to the next with the same session, as a reconnect does: requests in
/// flight fail, the listeners start again there, and the rooms client takes the player back to the room.
/// </summary>
internal sealed class RemoteBackend : IDatabaseBackend
{
    static readonly TimeSpan ConnectWait = TimeSpan.FromSeconds(10);
    static readonly TimeSpan RetryDelay = TimeSpan.FromSeconds(1);

    /// <summary>The least time an attempt at one of several servers is given before the next is tried.</summary>
    static readonly TimeSpan LeastAttemptWait = TimeSpan.FromSeconds(2);

    /// <summary>
    /// A server that vanishes without closing its connections (its machine lost, a cable pulled) is found out by
    /// the system's keep-alive probes: the first after this long without a word, then every few seconds.
    /// </summary>
    static readonly TimeSpan KeepAliveIdle = TimeSpan.FromSeconds(15);
    static readonly TimeSpan KeepAliveInterval = TimeSpan.FromSeconds(5);
    const int KeepAliveProbes = 3;

    readonly string address;
    readonly IReadOnlyList<ServerAddress> servers;
    readonly IReadOnlyList<RemoteSecurity> security;
    readonly AddressRotation rotation;
    readonly byte[]? operatorKey;
    readonly object gate = new();
    readonly Dictionary<long, Pending> pending = [];
    readonly Dictionary<long, RemoteListen> listens = [];
    readonly CancellationTokenSource disposed = new();
    TaskCompletionSource connectedSignal = new(TaskCreationOptions.RunContinuationsAsynchronously);
    TaskCompletionSource needed = new(TaskCreationOptions.RunContinuationsAsynchronously);
    readonly List<KeyValuePair<long, Pending>> toResend = [];
    Session? session;
    long nextId;
    volatile bool connected;

    /// <param name="addresses">"host:port", or several of one world separated by commas.</param>
    /// <param name="operatorKey">The server's operator key, for an operator connection; null for a player's.</param>
    /// <exception cref="ArgumentException">An address is not "host:port", or the fingerprints do not go with the addresses.</exception>
    public RemoteBackend(string addresses, byte[]? operatorKey, RemoteSecurity security)
    {
        servers = ServerAddress.ParseList(addresses);
        address = string.Join(",", servers);
        this.operatorKey = operatorKey;
        this.security = security.PerServer(servers.Count);
        rotation = AddressRotation.Random(servers);
        _ = Task.Run(ConnectionLoop);
    }

    public bool IsConnected => connected;

    /// <summary>The servers as given ("host:port", several separated by commas), whichever of them it plays against now.</summary>
    public string Address => address;

    /// <summary>The server of the connection that stands now, or null.</summary>
    internal ServerAddress? ConnectedTo
    {
        get { lock (gate) return session?.At; }
    }

    /// <summary>Whether the client was closed (its connection's end is no loss then).</summary>
    internal bool IsClosed => disposed.IsCancellationRequested;

    public event Action<bool>? ConnectionChanged;

    /// <summary>
    /// Raised once a lost connection is followed by every server failing in a row (a single server: at once when
    /// its connection is lost), so that nothing can be served now; the client keeps trying them in turn.
    /// </summary>
    public event Action? NoServerReachable;

    // ---- requests ----

    public Task<DataNode?> Get(string? token, string path, QueryShape query) => Request(token, w =>
    {
        w.WriteString("t", "get");
        w.WriteString("path", path);
        w.WritePropertyName("query");
        query.WriteJson(w);
    }, reply => DataNode.FromJson(reply.GetProperty("value")));

    public Task Write(string? token, IReadOnlyList<KeyValuePair<string, DataNode?>> writes) => Request(token, w =>
    {
        w.WriteString("t", "write");
        w.WritePropertyName("writes");
        ViewPatch.Write(w, writes);
    }, _ => true);

    public Task<CompareAndSetResult> CompareAndSet(string? token, string path, string expectedDigest, DataNode? value) => Request(token, w =>
    {
        w.WriteString("t", "cas");
        w.WriteString("path", path);
        w.WriteString("digest", expectedDigest);
        w.WritePropertyName("value");
        DataNode.WriteJson(w, value);
    }, reply => new CompareAndSetResult(reply.GetProperty("written").GetBoolean(), DataNode.FromJson(reply.GetProperty("value"))));

    public Task<byte[]> Call(string? token, string operation, byte[] args) => Request(token, w =>
    {
        w.WriteString("t", "call");
        w.WriteString("op", operation);
        w.WritePropertyName("args");
        w.WriteRawValue(args);
    }, reply => JsonSerializer.SerializeToUtf8Bytes(reply.GetProperty("value")));

    /// <summary>Rooms messages the server pushes ("t" starting "room."), raised on the connection's reading thread
    /// while the message is still readable: a handler reads what it needs at once.</summary>
    public event Action<JsonElement>? RoomMessage;

    /// <summary>Sends a rooms message as the token's holder; false when the server cannot be reached now.</summary>
    public bool SendRoom(string? token, byte[] frame)
    {
        Session? s;
        lock (gate)
        {
            s = session;
            if (s == null) needed.TrySetResult();
        }
        return s != null && SendAs(s, token, frame);
    }

    public string TestToken(string uid) =>
        throw new InvalidOperationException("A client of a database server is whoever signs in on the server; only an in-process database can be told who a client is.");

    async Task<T> Request<T>(string? token, Action<Utf8JsonWriter> body, Func<JsonElement, T> read)
    {
        var s = await CurrentSession().ConfigureAwait(false);
        var id = Interlocked.Increment(ref nextId);
        // Its continuation runs where the answer is finished: on the reading thread, once that has handed the
        // connection's reading on (see Dispatch), or on a pool thread for a failure found elsewhere.
        var done = new TaskCompletionSource<T>();
        var frame = WireMessage.Build(w =>
        {
            w.WriteNumber("id", id);
            body(w);
        });
        lock (gate) pending[id] = new Pending(s, reply =>
        {
            var result = read(reply);
            return () => done.TrySetResult(result);
        }, e => () =>
        {
            if (e is OperationCanceledException) done.TrySetCanceled();
            else done.TrySetException(e);
        }, token, frame);
        if (!SendAs(s, token, frame) && !StillOnItsWay(id, s)) throw Lost(s.At);
        return await done.Task.ConfigureAwait(false);
    }

    /// <summary>
    /// A request could not be sent on the connection it was made on: whether it is still on its way (false:
    /// it was taken back, and is lost). While that connection's end has not been worked on, the end decides, as
    /// for any request in flight; once it has, and the server had let that connection go, the request goes on
    /// the next connection, as those cut off by the let-go do.
    /// </summary>
    bool StillOnItsWay(long id, Session s)
    {
        lock (gate)
        {
            if (session == s || !pending.Remove(id, out var p)) return true;
            if (!s.LetGo || disposed.IsCancellationRequested) return false;
            if (session == null)
            {
                toResend.Add(new(id, p));
                needed.TrySetResult();
                return true;
            }
            p.Session = session;
            pending[id] = p;
            SendAs(session, p.Token, p.Frame!);
            return true;
        }
    }

    /// <summary>Sends a frame as the given token's holder: first the token itself when the connection runs as someone else.</summary>
    bool SendAs(Session s, string? token, byte[] frame) => s.Send(token, frame, () =>
    {
        var id = Interlocked.Increment(ref nextId);
        lock (gate) pending[id] = new Pending(s, _ => null, e => () => Log.Warning($"Database server {s.At} refused the sign-in token: {e.Message}"));
        return WireMessage.Build(w =>
        {
            w.WriteNumber("id", id);
            w.WriteString("t", "auth");
            if (token != null) w.WriteString("token", token);
        });
    });

    async Task<Session> CurrentSession()
    {
        Task signal;
        lock (gate)
        {
            if (session != null) return session;
            signal = connectedSignal.Task;
            needed.TrySetResult();
        }
        try { await signal.WaitAsync(ConnectWait, disposed.Token).ConfigureAwait(false); }
        catch (TimeoutException) { throw new DatabaseException(servers.Count == 1 ? $"Cannot reach the database server at {address}." : $"Cannot reach any of the database servers at {string.Join(", ", servers)}."); }
        catch (OperationCanceledException) { throw new ObjectDisposedException(nameof(DatabaseClient), "The database client is closed."); }
        lock (gate) return session ?? throw Lost(null);
    }

    DatabaseException Lost(ServerAddress? at) => new($"The connection to the database server at {at?.ToString() ?? address} was lost.");

    // ---- listeners ----

    public IDisposable Listen(Func<string?> token, string path, QueryShape query, int priority, Action<DataNode?> onView, Action<Exception> onError)
    {
        var l = new RemoteListen(Interlocked.Increment(ref nextId), token, path, query, priority, onView, onError);
        lock (gate)
        {
            listens[l.Id] = l;
            if (session != null) SendAs(session, l.Token(), ListenFrame(l));
            else needed.TrySetResult();
        }
        return new Unlisten(this, l.Id);
    }

    static byte[] ListenFrame(RemoteListen l) => WireMessage.Build(w =>
    {
        w.WriteNumber("id", l.Id);
        w.WriteString("t", "listen");
        w.WriteString("path", l.Path);
        w.WritePropertyName("query");
        l.Query.WriteJson(w);
        w.WriteNumber("priority", l.Priority);
    });

    void StopListening(long id)
    {
        lock (gate)
        {
            if (!listens.Remove(id)) return;
            session?.Send(null, WireMessage.Build(w =>
            {
                w.WriteString("t", "unlisten");
                w.WriteNumber("sub", id);
            }), null);
        }
    }

    // ---- the connection ----

    async Task ConnectionLoop()
    {
        // Each server's failure is told once until a connection stands again.
        var reported = new HashSet<ServerAddress>();
        ServerAddress? stood = null;
        var letGo = false;
        while (!disposed.IsCancellationRequested)
        {
            Session? live = null;
            var at = rotation.Current;
            var pin = security[rotation.Index];
            if (letGo)
            {
                // Let go while idle: connect again once something needs the server.
                Task wanted;
                lock (gate) wanted = listens.Count > 0 || toResend.Count > 0 ? Task.CompletedTask : needed.Task;
                try { await wanted.WaitAsync(disposed.Token).ConfigureAwait(false); }
                catch (OperationCanceledException) { return; }
            }
            try
            {
                using var socket = new TcpClient { NoDelay = true };
                KeepAlive(socket.Client);
                Stream stream;
                WireReader reader;
                using (var timeout = CancellationTokenSource.CreateLinkedTokenSource(disposed.Token))
                {
                    // A server that takes the connection but never greets (a frozen process) counts as unreachable too.
                    timeout.CancelAfter(AttemptWait);
                    await socket.ConnectAsync(at.Host, at.Port, timeout.Token).ConfigureAwait(false);
                    stream = await Secure(socket.GetStream(), at, pin, timeout.Token).ConfigureAwait(false);
                    reader = new WireReader(stream);
                    live = await Handshake(socket, stream, reader, at, timeout.Token).ConfigureAwait(false);
                }
                rotation.Connected();
                reported.Clear();
                if (stood != null && stood != at) Log.Info($"Database client: now playing against the database server at {at} (the one at {stood} went away).");
                stood = at;
                bool wasConnected;
                lock (gate)
                {
                    session = live;
                    needed = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
                    foreach (var l in listens.Values) SendAs(live, l.Token(), ListenFrame(l));
                    foreach (var (id, p) in toResend)
                    {
                        p.Session = live;
                        pending[id] = p;
                        if (!SendAs(live, p.Token, p.Frame!)) break;
                    }
                    toResend.Clear();
                    wasConnected = connected;
                    connected = true;
                    connectedSignal.TrySetResult();
                }
                letGo = false;
                if (!wasConnected) ConnectionChanged?.Invoke(true);
                while (true)
                {
                    Action? finish;
                    using (var message = await reader.Read(disposed.Token).ConfigureAwait(false))
                    {
                        if (message == null) break;
                        finish = Dispatch(live, message.RootElement);
                    }
                    // A request's answer is finished on this thread, while the reading goes on from a pool thread:
                    // the request's caller carries on without waiting for a thread to wake, and whatever it does
                    // next (even waiting for another answer of this connection) never holds up the reading.
                    if (finish != null) await new FinishHere(finish);
                }
            }
            catch (Exception e) when (e is IOException or SocketException or InvalidDataException or JsonException or KeyNotFoundException or AuthenticationException
                                          or InvalidOperationException or ArgumentException or DatabaseException or OperationCanceledException or TimeoutException)
            {
                if (!disposed.IsCancellationRequested && live?.LetGo != true && reported.Add(at))
                {
                    var why = e is OperationCanceledException ? "no answer in time" : e.Message;
                    Log.Warning($"Database server {at}: {(live == null ? "cannot connect" : "connection lost")} ({why}); {(servers.Count > 1 ? "trying the next server" : "retrying")}.");
                }
            }
            if (live != null) Disconnected(live);
            else if (letGo) Unreachable(at);
            letGo = live?.LetGo == true && !disposed.IsCancellationRequested;
            if (letGo) continue;
            if (disposed.IsCancellationRequested) return;
            var roundOver = rotation.Failed();
            if (rotation.EveryServerFailed) NoServerReachable?.Invoke();
            if (!roundOver) continue;
            try { await Task.Delay(RetryDelay, disposed.Token).ConfigureAwait(false); }
            catch (OperationCanceledException) { return; }
        }
    }

    /// <summary>
    /// How long one attempt may take: a single server gets the whole wait a request allows, several share it
    /// (each getting at least <see cref="LeastAttemptWait"/>), so that one that does not answer does not keep the
    /// client from the others.
    /// </summary>
    TimeSpan AttemptWait => servers.Count == 1 ? ConnectWait : TimeSpan.FromTicks(Math.Max(LeastAttemptWait.Ticks, ConnectWait.Ticks / servers.Count));

    static void KeepAlive(Socket socket)
    {
        try
        {
            socket.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.KeepAlive, true);
            socket.SetSocketOption(SocketOptionLevel.Tcp, SocketOptionName.TcpKeepAliveTime, (int)KeepAliveIdle.TotalSeconds);
            socket.SetSocketOption(SocketOptionLevel.Tcp, SocketOptionName.TcpKeepAliveInterval, (int)KeepAliveInterval.TotalSeconds);
            socket.SetSocketOption(SocketOptionLevel.Tcp, SocketOptionName.TcpKeepAliveRetryCount, KeepAliveProbes);
        }
        catch (Exception e) when (e is SocketException or PlatformNotSupportedException) { }
    }

    /// <summary>Reconnecting after an idle let-go failed: the client is now plainly away, and what waited to be sent again fails.</summary>
    void Unreachable(ServerAddress at)
    {
        List<Pending> failed;
        lock (gate)
        {
            failed = [.. toResend.Select(kv => kv.Value)];
            toResend.Clear();
            if (!connected) return;
            connected = false;
        }
        foreach (var p in failed) p.Fail(Lost(at));
        ConnectionChanged?.Invoke(false);
    }

    static async Task<Stream> Secure(NetworkStream raw, ServerAddress at, RemoteSecurity pin, CancellationToken cancel)
    {
        if (!pin.Tls) return raw;
        var tls = new SslStream(raw, leaveInnerStreamOpen: false, (_, certificate, _, errors) => pin.Accepts(certificate, errors));
        await tls.AuthenticateAsClientAsync(new SslClientAuthenticationOptions { TargetHost = at.Host }, cancel).ConfigureAwait(false);
        return tls;
    }

    /// <summary>The server's greeting, and the operator's proof against its nonce (each server gives its own).</summary>
    async Task<Session> Handshake(TcpClient socket, Stream stream, WireReader reader, ServerAddress at, CancellationToken cancel)
    {
        string nonce;
        using (var hello = await reader.Read(cancel).ConfigureAwait(false) ?? throw new EndOfStreamException("The server closed the connection."))
        {
            if (hello.RootElement.TryGetProperty("error", out var refused)) throw new DatabaseException(refused.GetString() ?? "The server refused the connection.");
            nonce = hello.RootElement.GetProperty("nonce").GetString()!;
        }
        var s = new Session(socket, stream, at);
        if (operatorKey == null) return s;
        s.Send(null, WireMessage.Build(w =>
        {
            w.WriteNumber("id", 0);
            w.WriteString("t", "operator");
            w.WriteString("proof", DatabaseHost.OperatorProof(operatorKey, nonce));
        }), null);
        using var answer = await reader.Read(cancel).ConfigureAwait(false) ?? throw new EndOfStreamException("The server closed the connection.");
        if (answer.RootElement.TryGetProperty("error", out var error))
            throw new DatabaseException("The server refused the operator connection: " + error.GetString());
        return s;
    }

    /// <summary>Works on a message from the server; for the answer to a request, gives what finishes the request (see <see cref="FinishHere"/>).</summary>
    Action? Dispatch(Session live, JsonElement m)
    {
        if (m.TryGetProperty("t", out var type) && type.ValueKind == JsonValueKind.String && type.GetString()!.StartsWith("room.", StringComparison.Ordinal))
        {
            RoomMessage?.Invoke(m);
            return null;
        }
        if (m.TryGetProperty("re", out var re))
        {
            Pending? p;
            lock (gate) pending.Remove(re.GetInt64(), out p);
            if (p == null) return null;
            if (m.TryGetProperty("error", out var error)) return p.Failure(new DatabaseException(error.GetString() ?? "The server reported an error.") { IsServerAnswer = true });
            try { return p.Complete(m); }
            catch (Exception e) when (e is KeyNotFoundException or InvalidOperationException or ArgumentException or JsonException) { return p.Failure(new DatabaseException("The server's reply is malformed: " + e.Message)); }
        }
        if (!m.TryGetProperty("sub", out var subElement))
        {
            // The server's word before it hangs up (a limit, a broken message), or that it let an idle connection go.
            if (m.TryGetProperty(ServerConnection.IdleMark, out var idle) && idle.ValueKind == JsonValueKind.True) live.LetGo = true;
            else if (m.TryGetProperty("error", out var farewell)) Log.Warning($"Database server {live.At}: {farewell.GetString()}");
            return null;
        }
        var sub = subElement.GetInt64();
        RemoteListen? l;
        lock (gate) listens.TryGetValue(sub, out l);
        if (l == null) return null;
        if (m.TryGetProperty("error", out var err))
        {
            lock (gate) listens.Remove(sub);
            l.OnError(new DatabaseException(err.GetString() ?? "The server stopped the listener.") { IsServerAnswer = true });
            return null;
        }
        l.View = ViewPatch.Apply(l.View, ViewPatch.Read(m.GetProperty("patch")));
        l.OnView(l.View);
        return null;
    }

    void Disconnected(Session live)
    {
        List<Pending> failed;
        lock (gate)
        {
            if (session == live) session = null;
            connectedSignal = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            var cut = pending.Where(kv => kv.Value.Session == live).ToList();
            foreach (var (key, _) in cut) pending.Remove(key);
            if (live.LetGo && !disposed.IsCancellationRequested)
            {
                // The server works on nothing that reaches it after it let the connection go: send those again.
                toResend.AddRange(cut.Where(kv => kv.Value.Frame != null));
                return;
            }
            connected = false;
            failed = [.. cut.Select(kv => kv.Value)];
        }
        // Requests cut off by closing the client are cancelled; those cut off by the network fault.
        Exception error = disposed.IsCancellationRequested ? new OperationCanceledException("The database client was closed.") : Lost(live.At);
        foreach (var p in failed) p.Fail(error);
        ConnectionChanged?.Invoke(false);
    }

    public void Dispose()
    {
        disposed.Cancel();
        Session? s;
        lock (gate)
        {
            s = session;
            session = null;
            listens.Clear();
        }
        s?.Close();
    }

    /// <summary>
    /// A request waiting for its answer: the frame and token kept so that it can be sent again. <see cref="Complete"/>
    /// reads the answer (while the message is readable) and gives what finishes the request, <see cref="Failure"/>
    /// what fails it.
    /// </summary>
    sealed class Pending(Session session, Func<JsonElement, Action?> complete, Func<Exception, Action> failure, string? token = null, byte[]? frame = null)
    {
        public Session Session { get; set; } = session;
        public Func<JsonElement, Action?> Complete { get; } = complete;
        public Func<Exception, Action> Failure { get; } = failure;

        /// <summary>Fails the request from a pool thread: the caller's continuation never runs on the thread that found the failure.</summary>
        public void Fail(Exception e) => ThreadPool.UnsafeQueueUserWorkItem(static a => a(), Failure(e), preferLocal: false);

        public string? Token { get; } = token;
        public byte[]? Frame { get; } = frame;
    }

    sealed class RemoteListen(long id, Func<string?> token, string path, QueryShape query, int priority, Action<DataNode?> onView, Action<Exception> onError)
    {
        public long Id { get; } = id;
        public Func<string?> Token { get; } = token;
        public string Path { get; } = path;
        public QueryShape Query { get; } = query;
        public int Priority { get; } = priority;
        public Action<DataNode?> OnView { get; } = onView;
        public Action<Exception> OnError { get; } = onError;

        /// <summary>The view as the server last described it (touched by the receiving loop only).</summary>
        public DataNode? View { get; set; }
    }

    sealed class Unlisten(RemoteBackend owner, long id) : IDisposable
    {
        public void Dispose() => owner.StopListening(id);
    }

    /// <summary>One connection to the server <see cref="At"/>, and the token it was last told (what its requests run as).</summary>
    sealed class Session(TcpClient socket, Stream stream, ServerAddress at)
    {
        readonly object sendGate = new();
        string? provenToken;

        public ServerAddress At { get; } = at;

        /// <summary>Set when the server said it let this connection go for being idle.</summary>
        public volatile bool LetGo;

        /// <summary>
        /// Sends a frame, preceded by the frame <paramref name="authFor"/> makes when <paramref name="token"/> is not
        /// what the connection runs as (null <paramref name="authFor"/>: the frame does not depend on who sends it).
        /// </summary>
        public bool Send(string? token, byte[] frame, Func<byte[]>? authFor)
        {
            try
            {
                lock (sendGate)
                {
                    if (authFor != null && !string.Equals(token, provenToken, StringComparison.Ordinal))
                    {
                        stream.Write(authFor());
                        provenToken = token;
                    }
                    stream.Write(frame);
                }
                return true;
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException or SocketException or NotSupportedException)
            {
                return false;
            }
        }

        public void Close() => socket.Dispose();
    }
}
