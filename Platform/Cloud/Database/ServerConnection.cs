using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text.Json;
using System.Threading.Channels;
using Platform.Core;

namespace Platform.Cloud.Database;

/// <summary>
/// One remote client of the <see cref="DatabaseServer"/>. Requests are read and handled in order (so a read
/// after a write sees it); write replies are sent when the write is on disk. Listener patches are queued
/// under the engine's lock, in write order, ahead of the reply of the write that caused them. A client that
/// sends a malformed or oversized message, or does not read what it is sent, is disconnected.
/// </summary>
internal sealed class ServerConnection
{
    public const int MaxSubscriptions = 1024;
    const long MaxQueuedBytes = 64L * 1024 * 1024;

    readonly DatabaseEngine engine;
    readonly TcpClient socket;
    readonly NetworkStream stream;
    readonly string peer;
    readonly Channel<byte[]> outgoing = Channel.CreateUnbounded<byte[]>(new UnboundedChannelOptions { SingleReader = true });
    readonly Dictionary<long, Subscription> subscriptions = [];
    readonly TokenCache tokens = new();
    readonly CancellationTokenSource closed = new();
    readonly string nonce = Convert.ToBase64String(RandomNumberGenerator.GetBytes(16));
    long queuedBytes;
    bool isOperator;

    public ServerConnection(DatabaseEngine engine, TcpClient socket)
    {
        this.engine = engine;
        this.socket = socket;
        socket.NoDelay = true;
        stream = socket.GetStream();
        peer = socket.Client.RemoteEndPoint?.ToString() ?? "?";
    }

    /// <summary>Serves the client until it leaves or is cut off.</summary>
    public async Task Run()
    {
        var sending = Task.Run(SendLoop);
        try
        {
            Send(w =>
            {
                w.WriteString("t", "hello");
                w.WriteString("nonce", nonce);
            });
            while (!closed.IsCancellationRequested)
            {
                using var message = await WireMessage.Read(stream, closed.Token).ConfigureAwait(false);
                if (message == null) break;
                Handle(message.RootElement);
            }
        }
        catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException) { }
        catch (Exception e) when (e is InvalidDataException or JsonException or ArgumentException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            Log.Warning($"Database client {peer} sent a bad request and was disconnected: {e.Message}");
        }
        finally
        {
            Close();
            await sending.ConfigureAwait(false);
        }
    }

    public void Close()
    {
        lock (subscriptions)
        {
            foreach (var s in subscriptions.Values) engine.Unsubscribe(s.EngineSide!);
            subscriptions.Clear();
        }
        if (!closed.IsCancellationRequested) closed.Cancel();
        outgoing.Writer.TryComplete();
        socket.Dispose();
    }

    void Handle(JsonElement m)
    {
        var kind = m.GetProperty("t").GetString();
        if (kind == "operator")
        {
            var proof = m.GetProperty("proof").GetString() ?? "";
            isOperator = Secrets.Verify(WireMessage.OperatorProofText(nonce), proof);
            if (!isOperator) Log.Warning($"Database client {peer} failed the operator check.");
            Reply(m.GetProperty("id").GetInt64(), isOperator ? null : DatabaseException.PermissionDeniedMessage, null);
            return;
        }
        if (kind == "unlisten")
        {
            StopListening(m.GetProperty("sub").GetInt64());
            return;
        }
        var id = m.GetProperty("id").GetInt64();
        var who = isOperator ? DatabaseIdentity.Operator : DatabaseIdentity.ForUid(tokens.Uid(m.TryGetProperty("token", out var t) ? t.GetString() : null));
        switch (kind)
        {
            case "get":
                {
                    var path = DataPath.Normalize(m.GetProperty("path").GetString()!);
                    var query = QueryShape.FromJson(m.GetProperty("query"));
                    DataNode? view;
                    try { view = engine.Read(who, path, query); }
                    catch (DatabaseException e)
                    {
                        Reply(id, e.Message, null);
                        return;
                    }
                    Reply(id, null, w =>
                    {
                        w.WritePropertyName("value");
                        DataNode.WriteJson(w, view);
                    });
                    return;
                }
            case "write":
                {
                    var writes = ViewPatch.Read(m.GetProperty("writes"));
                    ReplyWhenDone(id, engine.Write(who, writes), null);
                    return;
                }
            case "cas":
                {
                    var path = DataPath.Normalize(m.GetProperty("path").GetString()!);
                    var value = DataNode.FromJson(m.GetProperty("value"));
                    var cas = engine.CompareAndSet(who, path, m.GetProperty("digest").GetString()!, value);
                    ReplyWhenDone(id, cas, w =>
                    {
                        w.WriteBoolean("written", cas.Result.Written);
                        w.WritePropertyName("value");
                        DataNode.WriteJson(w, cas.Result.Current);
                    });
                    return;
                }
            case "listen":
                Listen(id, who, m);
                return;
            default:
                throw new InvalidDataException($"unknown request \"{kind}\"");
        }
    }

    void Listen(long id, DatabaseIdentity who, JsonElement m)
    {
        var path = DataPath.Normalize(m.GetProperty("path").GetString()!);
        var query = QueryShape.FromJson(m.GetProperty("query"));
        var priority = m.GetProperty("priority").GetInt32();
        var s = new Subscription();
        lock (subscriptions)
        {
            if (subscriptions.Count >= MaxSubscriptions)
            {
                SendListenError(id, $"A connection may hold at most {MaxSubscriptions} listeners.");
                return;
            }
            StopListening(id);
            try
            {
                s.EngineSide = engine.Subscribe(who, path, query, priority, view =>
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
                });
            }
            catch (DatabaseException e)
            {
                SendListenError(id, e.Message);
                return;
            }
            subscriptions[id] = s;
        }
    }

    void StopListening(long id)
    {
        lock (subscriptions)
        {
            if (subscriptions.Remove(id, out var s)) engine.Unsubscribe(s.EngineSide!);
        }
    }

    void SendListenError(long id, string message) => Send(w =>
    {
        w.WriteNumber("sub", id);
        w.WriteString("error", message);
    });

    void ReplyWhenDone(long id, Task task, Action<Utf8JsonWriter>? body) =>
        task.ContinueWith(t =>
        {
            if (t.IsCompletedSuccessfully) Reply(id, null, body);
            else Reply(id, t.Exception?.InnerException?.Message ?? "The operation was cancelled.", null);
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);

    void Reply(long id, string? error, Action<Utf8JsonWriter>? body)
    {
        var tooLarge = Send(w =>
        {
            w.WriteNumber("re", id);
            if (error != null) w.WriteString("error", error);
            else body?.Invoke(w);
        });
        if (tooLarge != null) Reply(id, tooLarge.Message, null);
    }

    /// <summary>Queues a message; gives the reason instead when it is too large to send.</summary>
    DatabaseException? Send(Action<Utf8JsonWriter> body)
    {
        byte[] frame;
        try { frame = WireMessage.Build(body); }
        catch (DatabaseException e) { return e; }
        if (Interlocked.Add(ref queuedBytes, frame.Length) > MaxQueuedBytes)
        {
            Log.Warning($"Database client {peer} is not reading its messages and was disconnected.");
            closed.Cancel();
            outgoing.Writer.TryComplete();
            return null;
        }
        outgoing.Writer.TryWrite(frame);
        return null;
    }

    async Task SendLoop()
    {
        try
        {
            await foreach (var frame in outgoing.Reader.ReadAllAsync().ConfigureAwait(false))
            {
                await stream.WriteAsync(frame, closed.Token).ConfigureAwait(false);
                Interlocked.Add(ref queuedBytes, -frame.Length);
            }
        }
        catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
        {
            closed.Cancel();
        }
    }

    sealed class Subscription
    {
        public EngineSubscription? EngineSide;
        public DataNode? Sent;
        public bool Started;
        public bool Failed;
    }
}
