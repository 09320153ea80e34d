namespace Platform.Cloud.Database;

/// <summary>
/// Thrown by a look into a subtree that is still on disk. The engine catches it, loads the subtree at
/// <see cref="Path"/> into its tree and runs the operation again; it never reaches a client.
/// </summary>
internal sealed class UnloadedNodeException(string path) : Exception($"The database node \"{path}\" is not in memory.")
{
    public string Path { get; } = path;
}
