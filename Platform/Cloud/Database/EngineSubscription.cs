namespace Platform.Cloud.Database;

/// <summary>
/// A watch on the view of a path (or a query on it) inside the engine. The engine calls
/// <see cref="OnView"/> under its lock, in write order, each time the view may have changed, so the callback
/// only records or queues work and never calls back into the engine.
/// </summary>
internal sealed class EngineSubscription(DatabaseIdentity identity, string path, QueryShape query, int priority, Action<DataNode?> onView)
{
    public DatabaseIdentity Identity { get; } = identity;
    public string Path { get; } = path;
    public QueryShape Query { get; } = query;

    /// <summary>Lower runs first within one write (removed, added, changed, then value listeners).</summary>
    public int Priority { get; } = priority;

    public Action<DataNode?> OnView { get; } = onView;

    /// <summary>Registration order, the tie-break after <see cref="Priority"/>.</summary>
    public long Sequence { get; set; }

    public DataNode? LastView { get; set; }
}
