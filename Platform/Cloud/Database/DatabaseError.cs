namespace Platform.Cloud.Database;

/// <summary>Why a listener was stopped (a refused read, an injected failure, a closed connection).</summary>
public sealed class DatabaseError(string message)
{
    public string Message { get; } = message;

    public override string ToString() => Message;
}
