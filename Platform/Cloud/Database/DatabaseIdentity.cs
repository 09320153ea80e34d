namespace Platform.Cloud.Database;

/// <summary>
/// Who an operation runs as: a signed-in uid with the session its token belongs to and its role on the server,
/// nobody (not signed in), or the operator (rules bypassed). Only the server makes these, from a token it
/// issued itself or from the operator's proof.
/// </summary>
internal sealed record DatabaseIdentity(string? Uid, bool IsOperator, string? SessionId = null, string? Role = null)
{
    public static readonly DatabaseIdentity Anonymous = new(null, false);
    public static readonly DatabaseIdentity Operator = new(null, true);

    /// <summary>An identity that no session backs (in-process test clients and developer scenes).</summary>
    public static DatabaseIdentity ForUid(string? uid) => uid == null ? Anonymous : new DatabaseIdentity(uid, false);
}
