namespace Platform.Cloud.Database;

/// <summary>A database operation that failed; the message says why ("Permission denied" for a rule refusal).</summary>
public sealed class DatabaseException(string message) : Exception(message)
{
    public const string PermissionDeniedMessage = "Permission denied";

    /// <summary>True when the server answered "no" (a rule, a limit, an operation's refusal), false when it could not be reached.</summary>
    public bool IsServerAnswer { get; init; }

    internal static DatabaseException PermissionDenied() => new(PermissionDeniedMessage) { IsServerAnswer = true };
}
