using System.Collections.ObjectModel;

namespace Platform.Cloud.Database;

/// <summary>Values that the database fills in when it applies a write.</summary>
public static class ServerValue
{
    /// <summary>
    /// Stands for the server's clock: written anywhere in a value (alone or nested), it is stored as the
    /// server's Unix time in milliseconds at the moment the write is applied.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, object> Timestamp =
        new ReadOnlyDictionary<string, object>(new Dictionary<string, object> { [".sv"] = "timestamp" });
}
