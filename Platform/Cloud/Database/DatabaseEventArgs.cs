namespace Platform.Cloud.Database;

/// <summary>
/// One listener event, delivered on the main thread: a snapshot (the node for value events, the child for
/// child events, with the key of the child before it in the listener's order), or an error after which the
/// listener is stopped.
/// </summary>
public sealed class DatabaseEventArgs : EventArgs
{
    internal DatabaseEventArgs(DataSnapshot snapshot, string? previousChildKey)
    {
        Snapshot = snapshot;
        PreviousChildKey = previousChildKey;
    }

    internal DatabaseEventArgs(DatabaseError error) => Error = error;

    public DataSnapshot? Snapshot { get; }
    public DatabaseError? Error { get; }
    public string? PreviousChildKey { get; }
}
