namespace Platform.Cloud.Server;

/// <summary>One session: whose it is, the hash of its secret, and until when it stands unless refreshed.</summary>
internal sealed record SessionRow(string Id, string Uid, string SecretHash, long Created, long Expires);
