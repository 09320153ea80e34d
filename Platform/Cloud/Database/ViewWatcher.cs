namespace Platform.Cloud.Database;

/// <summary>
/// Turns the successive views of one listener into its events. The first view gives the value event, or the
/// child-added burst of every existing child in order; each later view is compared with the one before.
/// </summary>
internal sealed class ViewWatcher(ListenerKind kind, string? key, QueryShape query)
{
    DataNode? last;
    bool started;

    public List<DatabaseEventArgs> Update(DataNode? view)
    {
        var events = new List<DatabaseEventArgs>();
        var before = last;
        var first = !started;
        started = true;
        last = view;
        if (!first && DataNode.ValueEquals(before, view)) return events;
        if (kind == ListenerKind.Value)
        {
            events.Add(new DatabaseEventArgs(new DataSnapshot(key, view, query), null));
            return events;
        }
        if (kind == ListenerKind.ChildRemoved)
        {
            if (before is { IsLeaf: false })
                foreach (var (k, child) in query.Ordered(before))
                    if (view?.Child(k) == null) events.Add(new DatabaseEventArgs(new DataSnapshot(k, child), null));
            return events;
        }
        if (view == null || view.IsLeaf) return events;
        string? previous = null;
        foreach (var (k, child) in query.Ordered(view))
        {
            var old = before?.Child(k);
            var hit = kind == ListenerKind.ChildAdded ? old == null : old != null && !DataNode.ValueEquals(old, child);
            if (hit) events.Add(new DatabaseEventArgs(new DataSnapshot(k, child), previous));
            previous = k;
        }
        return events;
    }
}
