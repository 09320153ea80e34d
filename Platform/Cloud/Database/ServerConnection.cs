using System.Buffers;
using System.Collections.Concurrent;
using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Authentication;
using System.Security.Cryptography;
using System.Text.Json;
using Platform.Cloud.Server;
using Platform.Core;
using Platform.Services.Rooms;

namespace Platform.Cloud.Database;

/// <summary>
/// One remote client of the <see cref="DatabaseServer"/>. Requests are read and handled in order (so a read
/// after a write sees it), as whoever the connection last proved to be; writes reach the engine in the
/// server's line (<see cref="EngineTurns"/>), and what follows a write still waiting there waits until it is applied.
/// Write replies are sent when the write is on disk and after the listener views it caused for this client.
/// Listener views are worked out by the connection's own <see cref="ListenerGroup"/>, outside the engine's
/// lock. At most a fixed number of requests are worked on at once (the server reads no further meanwhile); a
/// client that does not read what it is sent, breaks the protocol or leaves a message half sent is told why
/// and disconnected. A connection that is not signed in and has nothing to wait for is closed once it stays
/// silent for the idle time (or when the server needs its place): the farewell says "idle", and the game
/// connects again when it needs to.
/// </summary>
internal sealed class ServerConnection : IHeldSending
{
    public const int MaxSubscriptions = 1024;

    /// <summary>Server operations one connection may have running at once (a sign-in costs the server a slow hash).</summary>
    public const int MaxCallsInFlight = 4;

    const long MaxQueuedBytes = 64L * 1024 * 1024;

    /// <summary>At most this much of what waits to be sent goes out in one write of the socket.</summary>
    const int CoalescedBytes = 64 * 1024;

    readonly DatabaseServer server;
    readonly DatabaseHost host;
    readonly DatabaseEngine engine;
    readonly TcpClient socket;
    readonly string peer;
    readonly ListenerGroup group;
    readonly object sendGate = new();
    readonly Queue<byte[]> outgoing = new();
    readonly TaskCompletionSource sent = new(TaskCreationOptions.RunContinuationsAsynchronously);
    bool writing;
    bool sendingClosed;
    int held;
    readonly ConcurrentDictionary<long, Subscription> subscriptions = new();
    readonly CancellationTokenSource closed = new();
    readonly CancellationTokenSource stopReading = new();
    readonly SemaphoreSlim inFlight;
    readonly object idleGate = new();
    readonly string nonce = Convert.ToBase64String(RandomNumberGenerator.GetBytes(16));
    Stream? stream;
    long queuedBytes;
    int callsInFlight;
    volatile DatabaseIdentity identity = DatabaseIdentity.Anonymous;
    long identityExpires = long.MaxValue;
    RoomSeat? seat;
    int working;
    long lastHeardMs;
    bool leaving;

    public ServerConnection(DatabaseServer server, DatabaseHost host, TcpClient socket, IPAddress address)
    {
        this.server = server;
        this.host = host;
        engine = host.Engine;
        this.socket = socket;
        Address = address;
        socket.NoDelay = true;
        peer = socket.Client.RemoteEndPoint?.ToString() ?? "?";
        group = new ListenerGroup(engine, queued: true) { Frames = this };
        inFlight = new SemaphoreSlim(server.Options.MaxRequestsInFlight);
        lastHeardMs = NowMs;
    }

    /// <summary>The farewell's mark that the server closed a quiet connection, which the game reopens when it needs one.</summary>
    public const string IdleMark = "idle";

    public IPAddress Address { get; }

    /// <summary>The uid this connection counts for in the server's per-account limit (kept by the server).</summary>
    public string? CountedUid { get; set; }

    /// <summary>Whether it counts among the connections nobody signed in on (kept by the server).</summary>
    public bool CountedUnsigned { get; set; }

    /// <summary>Whether the server let it go to make room for a newcomer (kept by the server).</summary>
    public bool MadeRoom { get; set; }

    /// <summary>Whether it proved to be the operator.</summary>
    public bool IsOperator { get; private set; }

    /// <summary>When it last sent a message or had a request answered (server clock, ms).</summary>
    public long LastHeardMs => Interlocked.Read(ref lastHeardMs);

    /// <summary>Whether a request of it is being worked on (a sign-in waiting out its delay, say).</summary>
    public bool IsWorking => Volatile.Read(ref working) > 0;

    long NowMs => host.Clock.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>Tells a client that it cannot be served, then hangs up.</summary>
    public static async Task Refuse(TcpClient socket, string reason, DatabaseServerOptions options)
    {
        try
        {
            using var timeout = new CancellationTokenSource(options.FrameTimeout);
            var s = await Secure(socket.GetStream(), options, timeout.Token).ConfigureAwait(false);
            await s.WriteAsync(ErrorFrame(reason), timeout.Token).ConfigureAwait(false);
            await s.FlushAsync(timeout.Token).ConfigureAwait(false);
        }
        catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException or AuthenticationException) { }
        finally { socket.Dispose(); }
    }

    /// <summary>Serves the client until it leaves or is cut off.</summary>
    public async Task Run()
    {
        string? farewell = null;
        try
        {
            using (var handshake = CancellationTokenSource.CreateLinkedTokenSource(closed.Token))
            {
                handshake.CancelAfter(server.Options.FrameTimeout);
                stream = await Secure(socket.GetStream(), server.Options, handshake.Token).ConfigureAwait(false);
            }
            StartSending();
            Send(w =>
            {
                w.WriteString("t", "hello");
                w.WriteString("nonce", nonce);
            });
            using var reading = CancellationTokenSource.CreateLinkedTokenSource(closed.Token, stopReading.Token);
            var reader = new WireReader(stream, server.Options.FrameTimeout);
            while (!reading.IsCancellationRequested)
            {
                await inFlight.WaitAsync(reading.Token).ConfigureAwait(false);
                JsonDocument? message;
                try { message = await reader.Read(reading.Token).ConfigureAwait(false); }
                catch
                {
                    inFlight.Release();
                    throw;
                }
                if (message == null) break;
                using (message)
                {
                    // Behind a write of this connection still waiting for its turn at the engine, a request waits
                    // until it is applied (a read after a write sees it), on this connection alone: the server's
                    // line carries writes only, so a slow request (a sign-in's hashing, a trusted operation) never
                    // holds up the other connections' writes.
                    if (Volatile.Read(ref inTurns) > 0) await TurnsApplied().ConfigureAwait(false);
                    // Once the server has let this connection go, what still arrives is not worked on: the game
                    // sends it again on its next connection. One that broke the protocol in its turn ends the
                    // connection before this one is worked on.
                    lock (idleGate)
                    {
                        if (leaving || brokenInTurn != null) break;
                        working++;
                        Interlocked.Exchange(ref lastHeardMs, NowMs);
                    }
                    Handle(message.RootElement);
                }
            }
        }
        catch (BadRequest e) { farewell = Refused(e); }
        catch (Exception e) when (e is TimeoutException or InvalidDataException)
        {
            farewell = e.Message;
            Send(w => w.WriteString("error", e.Message), "error");
        }
        catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException or AuthenticationException) { }
        catch (Exception e) when (e is not OutOfMemoryException) { farewell = Failed(e); }
        finally
        {
            farewell ??= brokenInTurn;
            if (farewell != null) Log.Warning($"Database client {peer} was disconnected: {Log.Escape(farewell)}");
            Interlocked.Exchange(ref ended, 1);
            StopAll();
            // What is queued (the farewell first of all) still goes out, unless the client does not read it.
            var allSent = CloseSending();
            if (stream != null) await Task.WhenAny(allSent, Task.Delay(server.Options.FrameTimeout)).ConfigureAwait(false);
            Close();
        }
    }

    /// <summary>A request broke the protocol: the client is told why (its request was counted done already: the answer only goes out).</summary>
    string Refused(BadRequest e)
    {
        if (e.Id is { } id) SendFrame(ReplyFrame(id, e.Message, null));
        else Send(w => w.WriteString("error", e.Message), "error");
        return e.Message;
    }

    /// <summary>A fault of the server's own: the client is told so, and its place is given back all the same.</summary>
    string Failed(Exception e)
    {
        Log.Error($"Database client {peer}: the server failed on its message: {e.GetType().Name}: {e.Message}");
        const string farewell = "The server could not handle a message of this connection.";
        Send(w => w.WriteString("error", farewell), "error");
        return farewell;
    }

    /// <summary>Writes of this connection waiting for their turn at the engine (see <see cref="EngineTurns"/>).</summary>
    int inTurns;

    /// <summary>Why a request worked on in its turn ended the connection; nothing of it after that is worked on.</summary>
    volatile string? brokenInTurn;

    /// <summary>Set (1) once the reading loop has ended: a request whose turn comes later is not worked on.</summary>
    int ended;

    /// <summary>Works on a request in the server's line of writes to the engine, after this connection's earlier ones.</summary>
    void Turn(Action work)
    {
        Interlocked.Increment(ref inTurns);
        server.Turns.Run(this, work);
    }

    /// <summary>A request's turn has come (on whichever thread applies the line): worked on as the reading loop would.</summary>
    internal void InTurn(Action work)
    {
        try
        {
            // Each request in the line holds a place among those in flight, given back once it is done.
            if (brokenInTurn != null || Volatile.Read(ref ended) == 1) Finished();
            else
            {
                work();
                // A listener or a seat it began as the connection ended is let go as the others were.
                if (Interlocked.CompareExchange(ref ended, 1, 1) == 1) StopAll();
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            brokenInTurn = e is BadRequest bad ? Refused(bad) : Failed(e);
            stopReading.Cancel();
        }
        finally
        {
            if (Interlocked.Decrement(ref inTurns) == 0)
                lock (turnsGate)
                {
                    turnsApplied?.TrySetResult();
                    turnsApplied = null;
                }
        }
    }

    readonly object turnsGate = new();

    /// <summary>Completed once none of this connection's writes waits for its turn any more; null while nobody waits for that.</summary>
    TaskCompletionSource? turnsApplied;

    /// <summary>Once each write this connection queued at the engine has been applied (only the reading loop queues them, so none is added meanwhile).</summary>
    Task TurnsApplied()
    {
        lock (turnsGate)
        {
            if (Volatile.Read(ref inTurns) == 0) return Task.CompletedTask;
            return (turnsApplied ??= new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously)).Task;
        }
    }

    public void Close()
    {
        StopAll();
        if (!closed.IsCancellationRequested) closed.Cancel();
        CloseSending();
        socket.Dispose();
    }

    /// <summary>
    /// Lets the connection go when nobody is signed in on it and it has nothing to wait for: after the idle time
    /// without a word, or at once (<paramref name="quietForMs"/> 0) when the server needs its place. Tells the
    /// client why, with the idle mark, so that its game reconnects quietly when it next needs to. False when
    /// it is busy or not quiet long enough.
    /// </summary>
    public bool LetGoIfIdle(long quietForMs, string reason)
    {
        var farewell = WireMessage.Build(w =>
        {
            w.WriteString("t", "error");
            w.WriteString("error", reason);
            w.WriteBoolean(IdleMark, true);
        });
        bool write, cutOff;
        lock (idleGate)
        {
            if (leaving || working > 0 || NowMs - Interlocked.Read(ref lastHeardMs) < quietForMs) return false;
            // The farewell is queued before the reading side can see the connection leaving and close it, so
            // the close waits for it: a game that misses it takes the let-go for a lost connection.
            leaving = true;
            Queue(farewell, out write, out cutOff);
        }
        AfterQueue(write, cutOff);
        stopReading.Cancel();
        return true;
    }

    /// <summary>
    /// Ends what the connection's identity held once its token has expired without a newer one: its listeners
    /// stop as on a sign-out and it counts as not signed in. True when it did.
    /// </summary>
    public bool ExpireIfDue()
    {
        var who = identity;
        if (who.SessionId == null || host.Accounts.NowSeconds <= Interlocked.Read(ref identityExpires)) return false;
        if (!ReferenceEquals(Interlocked.CompareExchange(ref identity, DatabaseIdentity.Anonymous, who), who)) return false;
        engine.EndListeners(group, who.SessionId);
        server.Account(this, null);
        return true;
    }

    void StopAll()
    {
        foreach (var id in subscriptions.Keys) StopListening(id);
        seat?.Close();
    }

    static async Task<Stream> Secure(NetworkStream raw, DatabaseServerOptions options, CancellationToken cancel)
    {
        if (options.Certificate == null) return raw;
        var tls = new SslStream(raw, leaveInnerStreamOpen: false);
        await tls.AuthenticateAsServerAsync(new SslServerAuthenticationOptions { ServerCertificate = options.Certificate }, cancel).ConfigureAwait(false);
        return tls;
    }

    /// <summary>The identity requests run as now (with the account's current role): nobody once the token has expired or its session has ended.</summary>
    DatabaseIdentity Who()
    {
        var who = identity;
        if (who.SessionId == null) return who;
        var now = host.Accounts.NowSeconds <= Interlocked.Read(ref identityExpires) ? host.Revalidate(who) : DatabaseIdentity.Anonymous;
        if (!ReferenceEquals(now, who)) identity = now;
        return now;
    }

    /// <summary>Handles one request; one that is answered (at once or later) keeps its place among those in flight until its answer goes.</summary>
    void Handle(JsonElement m)
    {
        var answered = false;
        try { answered = Dispatch(m); }
        catch (BadRequest) { throw; }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Whatever a field held that the reading of it did not expect: answered as malformed, never let through.
            throw new BadRequest(SafeId(m), $"The request{SafeKind(m)} is malformed: {e.Message}");
        }
        finally
        {
            if (!answered) Finished();
        }
    }

    /// <summary>
    /// A request is done: the connection was heard from now and the request's place among those in flight is
    /// free. Its answer, if it has one, is queued in the same step, so that a client holding the answer finds the
    /// connection quiet since then, and it is never let go between the two.
    /// </summary>
    void Finished(byte[]? answer = null)
    {
        bool write = false, cutOff = false;
        lock (idleGate)
        {
            working--;
            Interlocked.Exchange(ref lastHeardMs, NowMs);
            if (answer != null) Queue(answer, out write, out cutOff);
        }
        AfterQueue(write, cutOff);
        inFlight.Release();
    }

    static long? SafeId(JsonElement m) =>
        m.ValueKind == JsonValueKind.Object && m.TryGetProperty("id", out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out var id) ? id : null;

    static string SafeKind(JsonElement m)
    {
        if (m.ValueKind != JsonValueKind.Object || !m.TryGetProperty("t", out var v) || v.ValueKind != JsonValueKind.String) return "";
        try { return " \"" + Named(v.GetString()!) + "\""; }
        catch (InvalidOperationException) { return ""; }
    }

    bool Dispatch(JsonElement m)
    {
        if (m.ValueKind != JsonValueKind.Object) throw new BadRequest(null, "A message must be a JSON object.");
        long? idOrNull = null;
        if (m.TryGetProperty("id", out var idElement))
            idOrNull = idElement.ValueKind == JsonValueKind.Number && idElement.TryGetInt64(out var parsed) ? parsed
                : throw new BadRequest(null, "The request's \"id\" is not a whole number.");
        var kind = Text(m, "t", idOrNull);
        if (kind.StartsWith(RoomWire.Prefix, StringComparison.Ordinal))
        {
            RoomMessage(kind, m);
            return false;
        }
        if (kind == "unlisten")
        {
            StopListening(Number(m, "sub", idOrNull));
            return false;
        }
        var id = idOrNull ?? throw new BadRequest(null, $"The request \"{Named(kind)}\" has no number \"id\".");
        try
        {
            switch (kind)
            {
                case "auth":
                    SignIn(id, OptionalText(m, "token", id));
                    return true;
                case "operator":
                    var proof = OptionalText(m, "proof", id);
                    if (!host.IsOperatorProof(nonce, proof))
                    {
                        Log.Warning($"Database client {peer} failed the operator check.");
                        Reply(id, "The operator key does not match this server's.", null);
                        return true;
                    }
                    IsOperator = true;
                    server.Account(this, null);
                    identity = DatabaseIdentity.Operator;
                    Interlocked.Exchange(ref identityExpires, long.MaxValue);
                    Reply(id, null, null);
                    return true;
                case "get":
                    Get(id, m);
                    return true;
                case "write":
                    {
                        var writes = ViewPatch.Read(Element(m, "writes", id));
                        if (writes.Count > 1) DataPath.CheckDisjoint(writes.Select(w => w.Key));
                        var who = Who();
                        Turn(() => Write(id, who, writes));
                        return true;
                    }
                case "cas":
                    {
                        var cas = engine.CompareAndSet(Who(), DataPath.Normalize(Text(m, "path", id)), Text(m, "digest", id), DataNode.FromJson(Element(m, "value", id)));
                        ReplyWhenDone(id, cas, w =>
                        {
                            w.WriteBoolean("written", cas.Result.Written);
                            w.WritePropertyName("value");
                            DataNode.WriteJson(w, cas.Result.Current);
                        });
                        return true;
                    }
                case "listen":
                    Listen(id, m);
                    return false;
                case "call":
                    var args = m.TryGetProperty("args", out var given) ? given : default;
                    if (args.ValueKind is not (JsonValueKind.Undefined or JsonValueKind.Object))
                        throw new BadRequest(id, "The request's \"args\" is not an object.");
                    Call(id, Text(m, "op", id), args);
                    return true;
                default:
                    throw new BadRequest(id, $"There is no request \"{Named(kind)}\".");
            }
        }
        catch (Exception e) when (e is not (BadRequest or OutOfMemoryException))
        {
            throw new BadRequest(id, $"The request \"{Named(kind)}\" is malformed: {e.Message}");
        }
    }

    /// <summary>The rooms service's messages go to this connection's seat in the server's rooms hub.</summary>
    void RoomMessage(string kind, JsonElement m)
    {
        seat ??= new RoomSeat(host.Rooms, SendFrame, () => Interlocked.Read(ref queuedBytes), peer);
        string? cutOff;
        try { cutOff = seat.Handle(kind, m, Who().Uid); }
        catch (InvalidDataException e) { throw new BadRequest(null, $"The rooms message \"{Named(kind)}\" is malformed: {e.Message}"); }
        if (cutOff != null) throw new BadRequest(null, cutOff);
    }

    void SignIn(long id, string? token)
    {
        var who = host.Identify(token);
        if (who.Uid == null)
        {
            server.Account(this, null);
            identity = DatabaseIdentity.Anonymous;
            // No token is a sign-out; a token that proves nobody is answered so.
            Reply(id, string.IsNullOrEmpty(token) ? null : "The sign-in token is not valid: this server did not issue it, it has expired, or its session has ended.", null);
            return;
        }
        if (!server.Account(this, who.Uid))
            throw new BadRequest(id, $"Too many connections are signed in as this account (at most {server.Options.MaxConnectionsPerUid}).");
        identity = who;
        Interlocked.Exchange(ref identityExpires, host.Accounts.TokenExpiry(token));
        Reply(id, null, null);
    }

    /// <summary>Answers a read, at once or once what it shows is on disk (keeping its place among those in flight until then).</summary>
    void Get(long id, JsonElement m)
    {
        var path = DataPath.Normalize(Text(m, "path", id));
        var query = QueryShape.FromJson(Element(m, "query", id));
        var read = engine.Read(Who(), path, query);
        if (read.IsCompleted)
        {
            Answer(id, read);
            return;
        }
        read.ContinueWith(t =>
        {
            try { Answer(id, t); }
            catch
            {
                Finished();
                throw;
            }
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    /// <summary>Applies a write in its turn; its answer goes once it is stored (or refused), after the views it caused here.</summary>
    void Write(long id, DatabaseIdentity who, IReadOnlyList<KeyValuePair<string, DataNode?>> writes)
    {
        Task written;
        try { written = engine.Write(who, writes, answeredBy: group); }
        catch
        {
            Finished();
            throw;
        }
        if (written.IsCompleted) ReplyWhenDone(id, written, null);
        else group.OnceStored(written, t => ReplyDone(id, t, null));
    }

    void Answer(long id, Task<DataNode?> read)
    {
        if (!read.IsCompletedSuccessfully)
        {
            Reply(id, read.Exception?.InnerException?.Message ?? "The read was cancelled.", null);
            return;
        }
        var view = read.Result;
        Reply(id, null, w =>
        {
            w.WritePropertyName("value");
            DataNode.WriteJson(w, view);
        });
    }

    void Call(long id, string operation, JsonElement args)
    {
        if (Interlocked.Increment(ref callsInFlight) > MaxCallsInFlight)
        {
            Interlocked.Decrement(ref callsInFlight);
            Reply(id, $"At most {MaxCallsInFlight} server operations may run at once on one connection; wait for their answers.", null);
            return;
        }
        byte[] bytes;
        Task<byte[]> answer;
        try
        {
            bytes = args.ValueKind == JsonValueKind.Undefined ? "{}"u8.ToArray() : JsonSerializer.SerializeToUtf8Bytes(args);
            answer = host.Operations.Invoke(new OperationCall(host, Who(), peer, Address), operation, bytes);
        }
        catch
        {
            Interlocked.Decrement(ref callsInFlight);
            throw;
        }
        answer.ContinueWith(t =>
        {
            // The operation's place is free before its answer goes: a client that waits for an answer to send
            // another is never told that too many run.
            Interlocked.Decrement(ref callsInFlight);
            try
            {
                if (t.IsCompletedSuccessfully)
                    Reply(id, null, w =>
                    {
                        w.WritePropertyName("value");
                        w.WriteRawValue(t.Result, skipInputValidation: true);
                    });
                else Reply(id, t.Exception?.InnerException is OperationRefusal r ? r.Message : "The operation was cancelled.", null);
            }
            catch
            {
                Finished();
                throw;
            }
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    void Listen(long id, JsonElement m)
    {
        var path = DataPath.Normalize(Text(m, "path", id));
        var query = QueryShape.FromJson(Element(m, "query", id));
        var priority = 0;
        if (m.TryGetProperty("priority", out var p))
            priority = p.ValueKind == JsonValueKind.Number && p.TryGetInt32(out var given) ? given : throw new BadRequest(id, "The request's \"priority\" is not a whole number.");
        StopListening(id);
        if (subscriptions.Count >= MaxSubscriptions)
        {
            SendListenError(id, $"A connection may hold at most {MaxSubscriptions} listeners.");
            return;
        }
        var s = new Subscription();
        subscriptions[id] = s;
        try
        {
            s.EngineSide = engine.Subscribe(Who(), path, query, priority, group, view =>
            {
                if (s.Failed) return;
                var parts = s.Started ? ViewPatch.Between(s.Sent, view) : [new("", view)];
                s.Started = true;
                s.Sent = view;
                var tooLarge = Send(w =>
                {
                    w.WriteNumber("sub", id);
                    w.WritePropertyName("patch");
                    ViewPatch.Write(w, parts);
                });
                if (tooLarge == null) return;
                // The client's view would go stale from here on: stop the listener instead.
                s.Failed = true;
                SendListenError(id, tooLarge.Message);
            }, reason =>
            {
                // Called under the engine's lock: only forget the listener here, nothing that locks the engine.
                subscriptions.TryRemove(new KeyValuePair<long, Subscription>(id, s));
                SendListenError(id, reason.Message);
            });
        }
        catch (Exception e) when (e is DatabaseException or ObjectDisposedException)
        {
            subscriptions.TryRemove(new KeyValuePair<long, Subscription>(id, s));
            SendListenError(id, e.Message);
        }
    }

    void StopListening(long id)
    {
        if (subscriptions.TryRemove(id, out var s) && s.EngineSide != null) engine.Unsubscribe(s.EngineSide);
    }

    void SendListenError(long id, string message) => Send(w =>
    {
        w.WriteNumber("sub", id);
        w.WriteString("error", message);
    });

    void ReplyWhenDone(long id, Task task, Action<Utf8JsonWriter>? body) =>
        task.ContinueWith(t => group.AfterDeliveries(() => ReplyDone(id, t, body)), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);

    /// <summary>Answers a request whose work is done, which frees its place among those in flight (see <see cref="Finished"/>).</summary>
    void ReplyDone(long id, Task done, Action<Utf8JsonWriter>? body)
    {
        try
        {
            if (done.IsCompletedSuccessfully) Reply(id, null, body);
            else Reply(id, done.Exception?.InnerException?.Message ?? "The operation was cancelled.", null);
        }
        catch
        {
            Finished();
            throw;
        }
    }

    /// <summary>Answers a request, which is done with that (see <see cref="Finished"/>).</summary>
    void Reply(long id, string? error, Action<Utf8JsonWriter>? body) => Finished(ReplyFrame(id, error, body));

    /// <summary>A reply's frame; one saying why instead when the answer is too large to send.</summary>
    static byte[] ReplyFrame(long id, string? error, Action<Utf8JsonWriter>? body)
    {
        try
        {
            return WireMessage.Build(w =>
            {
                w.WriteNumber("re", id);
                if (error != null) w.WriteString("error", error);
                else body?.Invoke(w);
            });
        }
        catch (DatabaseException e) { return ReplyFrame(id, e.Message, null); }
    }

    /// <summary>Queues a message; gives the reason instead when it is too large to send.</summary>
    DatabaseException? Send(Action<Utf8JsonWriter> body, string? type = null)
    {
        byte[] frame;
        try
        {
            frame = WireMessage.Build(w =>
            {
                if (type != null) w.WriteString("t", type);
                body(w);
            });
        }
        catch (DatabaseException e) { return e; }
        SendFrame(frame);
        return null;
    }

    /// <summary>
    /// Sends a built frame (one frame may go to many connections); false once the connection is closing. It is
    /// written at once, on the caller's thread, when nothing else is being written and the socket takes it
    /// without waiting (so a listener's view goes out from the delivery thread that worked it out); otherwise
    /// it is queued behind the others.
    /// </summary>
    bool SendFrame(byte[] frame)
    {
        var queued = Queue(frame, out var write, out var cutOff);
        AfterQueue(write, cutOff);
        return queued;
    }

    /// <summary>
    /// Puts a frame in line to be sent; false (the frame dropped) once sending has closed or when the client has
    /// left too much unread. What is left to do is done by <see cref="AfterQueue"/> once the caller has let go of
    /// its locks: <paramref name="write"/> when the caller has become the one writer, <paramref name="cutOff"/>
    /// when the connection is to be cut off.
    /// </summary>
    bool Queue(byte[] frame, out bool write, out bool cutOff)
    {
        write = false;
        cutOff = !WithinUnread(frame);
        if (cutOff) return false;
        lock (sendGate)
        {
            if (sendingClosed) return false;
            outgoing.Enqueue(frame);
            if (writing || held > 0 || stream == null) return true;
            writing = true;
            write = true;
            return true;
        }
    }

    /// <summary>
    /// Frames sent from now on wait until <see cref="Release"/>, which writes them to the socket together: a
    /// delivery's views and the answers that follow them reach the client in one write.
    /// </summary>
    public void Hold()
    {
        lock (sendGate) held++;
    }

    /// <summary>Ends a <see cref="Hold"/>: what it kept back is written now.</summary>
    public void Release()
    {
        lock (sendGate)
        {
            if (--held > 0 || writing) return;
            if (outgoing.Count == 0 || stream == null)
            {
                if (sendingClosed) sent.TrySetResult();
                return;
            }
            writing = true;
        }
        _ = WriteQueued();
    }

    /// <summary>Starts writing what was queued before the stream was ready.</summary>
    void StartSending()
    {
        lock (sendGate)
        {
            if (writing || held > 0 || outgoing.Count == 0) return;
            writing = true;
        }
        _ = WriteQueued();
    }

    /// <summary>No frame is taken any more; done once what was queued has been written (or could not be).</summary>
    Task CloseSending()
    {
        lock (sendGate)
        {
            sendingClosed = true;
            // What a hold kept back still goes out when it ends.
            if (!writing && (held == 0 || outgoing.Count == 0)) sent.TrySetResult();
        }
        return sent.Task;
    }

    /// <summary>
    /// Writes the queued frames, as the one writer of the stream, until none is left: frames waiting together
    /// go out in one write of the socket (up to <see cref="CoalescedBytes"/>). Runs on the caller's thread
    /// until a write has to wait for the socket, and on from wherever that write completes.
    /// </summary>
    async Task WriteQueued()
    {
        try
        {
            while (true)
            {
                byte[]? frame;
                byte[]? joined = null;
                var length = 0;
                lock (sendGate)
                {
                    if (!outgoing.TryDequeue(out frame))
                    {
                        writing = false;
                        if (sendingClosed) sent.TrySetResult();
                        return;
                    }
                    length = frame.Length;
                    if (outgoing.TryPeek(out var next) && length + next.Length <= CoalescedBytes)
                    {
                        joined = ArrayPool<byte>.Shared.Rent(CoalescedBytes);
                        frame.CopyTo(joined, 0);
                        while (outgoing.TryPeek(out next) && length + next.Length <= CoalescedBytes)
                        {
                            next.CopyTo(joined, length);
                            length += next.Length;
                            outgoing.Dequeue();
                        }
                    }
                }
                try { await stream!.WriteAsync(joined == null ? frame : joined.AsMemory(0, length), closed.Token).ConfigureAwait(false); }
                finally
                {
                    if (joined != null) ArrayPool<byte>.Shared.Return(joined);
                }
                Interlocked.Add(ref queuedBytes, -length);
            }
        }
        catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException or AuthenticationException)
        {
            lock (sendGate)
            {
                outgoing.Clear();
                writing = false;
                sendingClosed = true;
                sent.TrySetResult();
            }
            // The caller may hold the engine's lock: the connection's end is worked on elsewhere.
            ThreadPool.UnsafeQueueUserWorkItem(static c => c.closed.Cancel(), this, preferLocal: false);
        }
    }

    /// <summary>Counts a frame among those queued; false when the client has left too much unread.</summary>
    bool WithinUnread(byte[] frame) => Interlocked.Add(ref queuedBytes, frame.Length) <= MaxQueuedBytes;

    /// <summary>Writes what a <see cref="Queue"/> made the caller the writer of, or cuts off a client that does not read.</summary>
    void AfterQueue(bool write, bool cutOff)
    {
        if (cutOff) CutOffUnread();
        else if (write) _ = WriteQueued();
    }

    void CutOffUnread()
    {
        Log.Warning($"Database client {peer} is not reading its messages and was disconnected.");
        closed.Cancel();
        CloseSending();
    }

    static byte[] ErrorFrame(string message) => WireMessage.Build(w =>
    {
        w.WriteString("t", "error");
        w.WriteString("error", message);
    });

    // ---- reading requests ----

    static string Text(JsonElement m, string name, long? id) =>
        m.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? TextOf(v, name, id) : throw new BadRequest(id, $"The request has no text \"{name}\".");

    /// <summary>A text field that may be left out (null then); any other kind of value is malformed.</summary>
    static string? OptionalText(JsonElement m, string name, long id) =>
        !m.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null ? null
        : v.ValueKind == JsonValueKind.String ? TextOf(v, name, id)
        : throw new BadRequest(id, $"The request's \"{name}\" is not text.");

    static string TextOf(JsonElement v, string name, long? id)
    {
        try { return v.GetString()!; }
        catch (InvalidOperationException) { throw new BadRequest(id, $"The request's \"{name}\" is not valid text (it holds half of a surrogate pair)."); }
    }

    static long Number(JsonElement m, string name, long? id) =>
        m.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out var n) ? n : throw new BadRequest(id, $"The request has no number \"{name}\".");

    static JsonElement Element(JsonElement m, string name, long id) =>
        m.TryGetProperty(name, out var v) ? v : throw new BadRequest(id, $"The request has no \"{name}\".");

    /// <summary>A request's kind as an answer or the log may repeat it: one line, and short.</summary>
    static string Named(string kind) => Log.Escape(kind.Length > 64 ? kind[..64] + "…" : kind);

    /// <summary>A request that breaks the protocol: answered with its reason (cut short when long), then the connection is closed.</summary>
    sealed class BadRequest(long? id, string message) : Exception(message.Length > MaxReason ? message[..MaxReason] + "…" : message)
    {
        const int MaxReason = 400;

        public long? Id { get; } = id;
    }

    sealed class Subscription
    {
        public EngineSubscription? EngineSide;
        public DataNode? Sent;
        public bool Started;
        public bool Failed;
    }
}
