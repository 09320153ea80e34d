/*
 * Runs a client's database operations by direct calls on the host's engine, with no connection in
 * between. Each operation first turns its token into an identity, then hands that to the engine or
 * to the host's named operations, which work under it. Writes and subscriptions share one listener
 * group, so the engine can tell which listeners belong to the writing client.
 */
using Platform.Cloud.Server;

namespace Platform.Cloud.Database;

/// <summary>
/// A client's way into the database host in the same process: the same checks as over the network (tokens
/// the host issued, the rules, the operations' rights), no copying of values, listeners delivered in write order.
/// </summary>
internal sealed class EmbeddedBackend(DatabaseHost host, bool asOperator, bool ownsHost) : IDatabaseBackend
{
    readonly ListenerGroup group = new(host.Engine, queued: false);
    readonly object cacheGate = new();
    (string Token, DatabaseIdentity Who, long Expires)? lastToken;

    public bool IsConnected => true;

    public string Address => "";

    public event Action<bool>? ConnectionChanged
    {
        // Handlers are dropped, since IsConnected is constantly true and there is no change to
        // raise.
        add { }
        remove { }
    }

    /// <summary>Who a token proves; the last token's signature is not checked again for every operation, its session and role are.</summary>
    DatabaseIdentity Identity(string? token)
    {
        if (asOperator) return DatabaseIdentity.Operator;
        if (string.IsNullOrEmpty(token)) return DatabaseIdentity.Anonymous;
        // An empty cache fails the pattern and falls through. The expiry second itself still
        // counts: with expires 1000, a hit is possible at 1000, while 1001 goes to Identify again.
        lock (cacheGate)
            if (lastToken is var (known, who, expires) && known == token && host.Accounts.NowSeconds <= expires) return host.Revalidate(who);
        var proven = host.Identify(token);
        // Only a token that proved a uid replaces the cached one. Identify runs outside the lock,
        // so two threads may both prove a token; the later store wins.
        if (proven.Uid != null)
            lock (cacheGate) lastToken = (token, proven, host.Accounts.TokenExpiry(token));
        return proven;
    }

    DatabaseEngine Engine => host.Engine;

    public Task<DataNode?> Get(string? token, string path, QueryShape query)
    {
        // Identity is resolved inside the try, so a DatabaseException from either step reaches the
        // caller as a faulted task.
        try { return Engine.Read(Identity(token), path, query); }
        catch (DatabaseException e) { return Task.FromException<DataNode?>(e); }
    }

    public Task Write(string? token, IReadOnlyList<KeyValuePair<string, DataNode?>> writes) => Engine.Write(Identity(token), writes, group);

    public Task<CompareAndSetResult> CompareAndSet(string? token, string path, string expectedDigest, DataNode? value) =>
        Engine.CompareAndSet(Identity(token), path, expectedDigest, value, group);

    public IDisposable Listen(Func<string?> token, string path, QueryShape query, int priority, Action<DataNode?> onView, Action<Exception> onError)
    {
        try
        {
            // The token is asked for once, here; the subscription keeps the resulting identity.
            var s = Engine.Subscribe(Identity(token()), path, query, priority, group, onView, onError);
            return new Unsubscriber(() => Engine.Unsubscribe(s));
        }
        catch (Exception e) when (e is DatabaseException or ObjectDisposedException)
        {
            // A failed start is reported before Listen returns, and the caller still gets an
            // object it can dispose.
            onError(e);
            return new Unsubscriber(() => { });
        }
    }

    public async Task<byte[]> Call(string? token, string operation, byte[] args)
    {
        // A refusal becomes a DatabaseException marked as the server's answer, the exception type
        // the interface promises.
        try { return await host.Operations.Invoke(new OperationCall(host, Identity(token), "in-process"), operation, args).ConfigureAwait(false); }
        catch (OperationRefusal refusal) { throw new DatabaseException(refusal.Message) { IsServerAnswer = true }; }
    }

    public string TestToken(string uid) => host.UncheckedToken(uid);

    public void Dispose()
    {
        if (ownsHost) host.Dispose();
    }

    sealed class Unsubscriber(Action stop) : IDisposable
    {
        public void Dispose() => stop();
    }
}
