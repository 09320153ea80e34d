namespace Platform.Cloud.Database.Copying;

/// <summary>
/// What a <see cref="WorldCopy"/> copied: the tree's rows and their digest, the rows of each of the server's
/// tables and the digest of them all, the names of the keys, and the time the copy took and then its check and
/// commit.
/// </summary>
public sealed record WorldCopyReport(long Rows, string Digest, TimeSpan Copying, TimeSpan Checking,
    IReadOnlyList<(string Table, long Rows)> ServerRows, string ServerDigest, IReadOnlyList<string> Keys);
