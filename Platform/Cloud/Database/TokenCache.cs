namespace Platform.Cloud.Database;

/// <summary>
/// Remembers recently checked sign-in tokens so that a signature is not recomputed for every read. A token is
/// checked again after a minute, so an expired token stops working soon after it expires. Not thread-safe.
/// </summary>
internal sealed class TokenCache
{
    const int Capacity = 16;
    static readonly TimeSpan Recheck = TimeSpan.FromMinutes(1);

    readonly Dictionary<string, (string? uid, DateTime checkedAt)> entries = new(StringComparer.Ordinal);

    /// <summary>The uid a token proves, or null for no token or a token that is forged, malformed or expired.</summary>
    public string? Uid(string? token)
    {
        if (string.IsNullOrEmpty(token)) return null;
        var now = DateTime.UtcNow;
        if (entries.TryGetValue(token, out var e) && now - e.checkedAt < Recheck) return e.uid;
        if (entries.Count >= Capacity) entries.Clear();
        var uid = AuthToken.Verify(token);
        entries[token] = (uid, now);
        return uid;
    }
}
