namespace Platform.Cloud.Database;

/// <summary>A database operation that failed; the message says why ("Permission denied" for a rule refusal).</summary>
public sealed class DatabaseException(string message) : Exception(message)
{
    public const string PermissionDeniedMessage = "Permission denied";

    internal static DatabaseException PermissionDenied() => new(PermissionDeniedMessage);
}
