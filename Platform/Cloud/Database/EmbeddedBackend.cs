namespace Platform.Cloud.Database;

/// <summary>A client's way into the engine in the same process: the same checks as over the network, no copying.</summary>
internal sealed class EmbeddedBackend(DatabaseEngine engine, bool asOperator, bool ownsEngine) : IDatabaseBackend
{
    readonly TokenCache tokens = new();

    public bool IsConnected => true;

    public event Action<bool>? ConnectionChanged
    {
        add { }
        remove { }
    }

    DatabaseIdentity Identity(string? token)
    {
        if (asOperator) return DatabaseIdentity.Operator;
        lock (tokens) return DatabaseIdentity.ForUid(tokens.Uid(token));
    }

    public Task<DataNode?> Get(string? token, string path, QueryShape query)
    {
        try { return Task.FromResult(engine.Read(Identity(token), path, query)); }
        catch (DatabaseException e) { return Task.FromException<DataNode?>(e); }
    }

    public Task Write(string? token, IReadOnlyList<KeyValuePair<string, DataNode?>> writes) => engine.Write(Identity(token), writes);

    public Task<CompareAndSetResult> CompareAndSet(string? token, string path, string expectedDigest, DataNode? value) =>
        engine.CompareAndSet(Identity(token), path, expectedDigest, value);

    public IDisposable Listen(string? token, string path, QueryShape query, int priority, Action<DataNode?> onView, Action<Exception> onError)
    {
        try
        {
            var s = engine.Subscribe(Identity(token), path, query, priority, onView);
            return new Unsubscriber(() => engine.Unsubscribe(s));
        }
        catch (Exception e) when (e is DatabaseException or ObjectDisposedException)
        {
            onError(e);
            return new Unsubscriber(() => { });
        }
    }

    public void Dispose()
    {
        if (ownsEngine) engine.Dispose();
    }

    sealed class Unsubscriber(Action stop) : IDisposable
    {
        public void Dispose() => stop();
    }
}
