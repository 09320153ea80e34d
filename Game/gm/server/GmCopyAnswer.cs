namespace Game.gm.server;

/// <summary>
/// What a record copy came to: whether the source was found (and its uid), whether the target held a record
/// (and its character's name) that waits for a confirmation, and whether the copy was written, with the key of
/// the target's backup when it replaced one.
/// </summary>
public sealed record GmCopyAnswer(bool Found, string SourceUid, bool TargetExists, string TargetName, bool Copied, string BackupKey, string Text);
