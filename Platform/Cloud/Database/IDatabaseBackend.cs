namespace Platform.Cloud.Database;

/// <summary>
/// Where a <see cref="DatabaseClient"/> sends its operations: the database host in this process, or a
/// database server over the network. Every operation carries the caller's sign-in token (null when not
/// signed in). Callbacks may come on any thread.
/// </summary>
internal interface IDatabaseBackend : IDisposable
{
    bool IsConnected { get; }

    /// <summary>"host:port" of the server (several separated by commas), or "" for the database in this process.</summary>
    string Address { get; }

    /// <summary>Raised with the new state when the connection to the database comes or goes.</summary>
    event Action<bool>? ConnectionChanged;

    Task<DataNode?> Get(string? token, string path, QueryShape query);

    /// <summary>Writes at several full, non-overlapping paths as one change.</summary>
    Task Write(string? token, IReadOnlyList<KeyValuePair<string, DataNode?>> writes);

    Task<CompareAndSetResult> CompareAndSet(string? token, string path, string expectedDigest, DataNode? value);

    /// <summary>
    /// Delivers the current view and then each changed view, in order, until disposed; or one error, after
    /// which nothing more comes. <paramref name="token"/> is asked again whenever the listener is sent anew.
    /// </summary>
    IDisposable Listen(Func<string?> token, string path, QueryShape query, int priority, Action<DataNode?> onView, Action<Exception> onError);

    /// <summary>Runs a named server operation with JSON arguments; its answer as JSON. Faults with a <see cref="DatabaseException"/> saying why not.</summary>
    Task<byte[]> Call(string? token, string operation, byte[] args);

    /// <summary>A token that makes the caller this uid (an in-process database only: tests and developer scenes).</summary>
    string TestToken(string uid);
}
