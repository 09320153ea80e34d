namespace Platform.Cloud.Database;

/// <summary>Who an operation runs as: a signed-in uid, nobody (not signed in), or the operator (rules bypassed).</summary>
internal sealed record DatabaseIdentity(string? Uid, bool IsOperator)
{
    public static readonly DatabaseIdentity Anonymous = new(null, false);
    public static readonly DatabaseIdentity Operator = new(null, true);

    public static DatabaseIdentity ForUid(string? uid) => uid == null ? Anonymous : new DatabaseIdentity(uid, false);
}
