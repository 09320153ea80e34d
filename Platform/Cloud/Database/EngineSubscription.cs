namespace Platform.Cloud.Database;

/// <summary>
/// A watch on the view of a path (or a query on it) inside the engine, on behalf of one client's
/// <see cref="ListenerGroup"/>. <see cref="OnView"/> gets each new view in order; <see cref="OnEnd"/> is
/// called once, instead of any further view, when the caller may no longer read the path (a ban, a rule's
/// data changed, the session ended). Neither callback may call back into the engine.
/// </summary>
internal sealed class EngineSubscription(DatabaseIdentity identity, string path, QueryShape query, int priority, ListenerGroup group,
    Action<DataNode?> onView, Action<Exception> onEnd)
{
    public DatabaseIdentity Identity { get; } = identity;
    public string Path { get; } = path;
    public QueryShape Query { get; } = query;

    /// <summary>Lower runs first within one write (removed, added, changed, then value listeners).</summary>
    public int Priority { get; } = priority;

    public ListenerGroup Group { get; } = group;
    public Action<DataNode?> OnView { get; } = onView;
    public Action<Exception> OnEnd { get; } = onEnd;

    /// <summary>Registration order, the tie-break after <see cref="Priority"/>.</summary>
    public long Sequence { get; set; }

    public DataNode? LastView { get; set; }

    /// <summary>False until the first view has gone out (that one goes out even when it is "nothing").</summary>
    public bool Started { get; set; }

    /// <summary>The stored paths that the read grant looked at; a write there checks the grant again.</summary>
    public HashSet<string> Depends { get; set; } = [];

    /// <summary>
    /// The number of the batch of writes whose view a local game's listener was shown before it was on disk
    /// (its own write); 0 when none is. Views of older batches are not shown after it. Under the engine's lock.
    /// </summary>
    public long ShownEarlyIn { get; set; }

    /// <summary>Set once, under the engine's lock, when the subscription is stopped or ended.</summary>
    public volatile bool Ended;
}
