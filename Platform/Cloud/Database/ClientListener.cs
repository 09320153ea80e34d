namespace Platform.Cloud.Database;

/// <summary>One handler attached to a query for one kind of event, with the state needed to stop it.</summary>
internal sealed class ClientListener(DatabaseQuery query, ListenerKind kind, EventHandler<DatabaseEventArgs> handler, bool once)
{
    public DatabaseQuery Query { get; } = query;
    public ListenerKind Kind { get; } = kind;
    public EventHandler<DatabaseEventArgs> Handler { get; } = handler;

    /// <summary>A one-shot value listener: stopped by its first event, whatever it brings.</summary>
    public bool Once { get; } = once;

    public ViewWatcher Watcher { get; } = new(kind, query.Key, query.Shape);

    /// <summary>False once stopped; events already queued for the main thread are then dropped.</summary>
    public volatile bool Active = true;

    public IDisposable? Subscription { get; set; }
}
