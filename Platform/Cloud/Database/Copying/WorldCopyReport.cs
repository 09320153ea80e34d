namespace Platform.Cloud.Database.Copying;

/// <summary>What a <see cref="WorldCopy"/> copied: the rows, their digest, and the time the copy took and then its check and commit.</summary>
public sealed record WorldCopyReport(long Rows, string Digest, TimeSpan Copying, TimeSpan Checking);
