using Platform.Core;

namespace Platform.Cloud.Database;

/// <summary>
/// How much one client may store: the values of one write, and the record a write lands in (the node whose
/// ".write" rule granted it, a player's own record for most writes). A record above its limit may still
/// shrink; it may not grow. The operator is not bound by these.
/// </summary>
public sealed record DatabaseLimits(long MaxWriteBytes = 1024 * 1024, long MaxRecordBytes = 8 * 1024 * 1024)
{
    /// <summary>The "db.max_write_kb" and "db.max_record_kb" settings.</summary>
    public static DatabaseLimits FromSettings() => new(
        Settings.GetInt("db.max_write_kb", 1024) * 1024L,
        Settings.GetInt("db.max_record_kb", 8 * 1024) * 1024L);

    internal DatabaseException? TooLarge(IReadOnlyList<KeyValuePair<string, DataNode?>> writes)
    {
        long size = 0;
        for (var i = 0; i < writes.Count; i++) size += writes[i].Value?.Size ?? 0;
        return size <= MaxWriteBytes ? null
            : new DatabaseException($"The write holds about {Kib(size)} KiB; one write may hold at most {Kib(MaxWriteBytes)} KiB.") { IsServerAnswer = true };
    }

    internal DatabaseException? RecordTooLarge(List<AccessRules.Grant> records, DataNode? before, DataNode? after)
    {
        foreach (var record in records)
        {
            var grown = DataNode.At(after, record.Keys, record.Depth)?.Size ?? 0;
            if (grown <= MaxRecordBytes || grown <= (DataNode.At(before, record.Keys, record.Depth)?.Size ?? 0)) continue;
            return new DatabaseException($"The record \"{record.Path}\" would hold about {Kib(grown)} KiB; a record may hold at most {Kib(MaxRecordBytes)} KiB.") { IsServerAnswer = true };
        }
        return null;
    }

    static long Kib(long bytes) => (bytes + 1023) / 1024;
}
