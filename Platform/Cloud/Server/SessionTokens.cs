namespace Platform.Cloud.Server;

/// <summary>
/// The short-lived tokens a client sends with its database requests: which uid, which session, until when,
/// signed with the server's key. A token proves nothing once its session has ended (the service checks that).
/// </summary>
internal sealed class SessionTokens(byte[] key, TimeSpan lifetime)
{
    const string Purpose = "database-access-token";

    public TimeSpan Lifetime { get; } = lifetime;

    public string Issue(string uid, string sessionId, DateTimeOffset now, out long expires)
    {
        expires = (now + Lifetime).ToUnixTimeSeconds();
        return SignedPayload.Seal(key, Purpose, new Claims(uid, sessionId, expires));
    }

    /// <summary>The uid, session and expiry (Unix seconds) of a genuine, unexpired token; null otherwise.</summary>
    public (string Uid, string SessionId, long Expires)? Verify(string? token, DateTimeOffset now)
    {
        var claims = SignedPayload.Open<Claims>(key, Purpose, token);
        if (claims == null || string.IsNullOrEmpty(claims.U) || string.IsNullOrEmpty(claims.S) || claims.E < now.ToUnixTimeSeconds()) return null;
        return (claims.U, claims.S, claims.E);
    }

    sealed record Claims(string U, string S, long E);
}
