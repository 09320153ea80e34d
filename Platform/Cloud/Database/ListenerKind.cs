namespace Platform.Cloud.Database;

/// <summary>What a listener hears about, in the order the events of one change are delivered.</summary>
internal enum ListenerKind
{
    ChildRemoved,
    ChildAdded,
    ChildChanged,

    /// <summary>The whole node, at attach and after each change (heard after the child events of a change).</summary>
    Value,
}
