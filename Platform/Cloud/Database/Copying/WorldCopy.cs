using System.Diagnostics;
using System.Globalization;
using Platform.Cloud.Server;

namespace Platform.Cloud.Database.Copying;

/// <summary>
/// Moves a world between stores (`App --db-copy FROM TO`): every row of the source's tree, of the server's
/// tables beside it (accounts, sessions, platform stand-ins, store orders) and the server's keys go into the
/// target as they are, inside the target's transaction (PostgreSQL: one; an SQLite file and the server folder
/// beside it: the keys and accounts are committed first, the tree last), and before it is committed the
/// target's rows are read back and must be as many, with the same digest, as the source's; otherwise nothing
/// is committed. A target that already holds rows is refused, so no world is ever mixed into another. The
/// database files are locked against servers while the copy runs; a PostgreSQL source is read in one snapshot.
/// Keys are never printed.
/// </summary>
public static class WorldCopy
{
    /// <summary>The exit code of a copy that failed (nothing was committed to the target).</summary>
    public const int FailedExitCode = 1;

    /// <summary>The exit code of a target refused because it holds a world already.</summary>
    public const int RefusedExitCode = 3;

    /// <summary>Rows sent to the target at a time.</summary>
    public const int BatchRows = 10_000;

    static readonly TimeSpan ProgressEvery = TimeSpan.FromSeconds(5);

    /// <summary>Copies the world and says on <paramref name="output"/> what it copied and what it found.</summary>
    /// <exception cref="ArgumentException">The two name the same database.</exception>
    /// <exception cref="WorldCopyException">Nothing was copied: why, and the exit code.</exception>
    public static WorldCopyReport Run(WorldLocation from, WorldLocation to, TextWriter output)
    {
        if (from.SameAs(to)) throw new ArgumentException($"FROM and TO are the same database ({from}).");
        using var source = Open(from, asTarget: false);
        if (!from.IsPostgres && !to.IsPostgres && SqliteWorldRows.ShareServerFolder(from.File!, to.File!))
            throw new ArgumentException($"{from} and {to} are in one folder, so they share one server folder of accounts and keys: copy into another folder.");
        using var target = Open(to, asTarget: true);
        target.BeginFill();
        var watch = Stopwatch.StartNew();
        var read = new RowDigest();
        var said = TimeSpan.Zero;
        foreach (var batch in Batches(source, read))
        {
            target.Add(batch);
            if (watch.Elapsed - said < ProgressEvery) continue;
            said = watch.Elapsed;
            output.WriteLine($"  {read.Rows.ToString("N0", CultureInfo.InvariantCulture)} rows so far ({said.TotalSeconds:0} s)");
        }
        target.EndAdding();
        var tables = new List<(ServerTable Table, RowDigest Read)>();
        foreach (var table in ServerTable.All)
        {
            var digest = new RowDigest();
            target.AddTable(table, source.ReadTable(table).Select(row =>
            {
                digest.Add(row);
                return row;
            }));
            tables.Add((table, digest));
        }
        var keys = source.ReadKeys();
        foreach (var key in keys)
        {
            if (!ServerKeys.Names.Contains(key.Name))
                throw new WorldCopyException($"{from} holds a server key named \"{key.Name}\", which no server uses; nothing was copied.", FailedExitCode);
            if (ServerKeys.Parse(key.Value) == null)
                throw new WorldCopyException($"The server key \"{key.Name}\" in {from} is not a key (hexadecimal, at least 16 bytes), so the copy would not sign what it signed; nothing was copied.", FailedExitCode);
        }
        target.AddKeys(keys);
        var copied = watch.Elapsed;

        var written = new RowDigest();
        foreach (var row in target.ReadAll()) written.Add(row);
        if (!written.SameAs(read)) throw NotTheSame(to, from, "tree", written, read);
        var server = new RowDigest();
        foreach (var (table, digest) in tables)
        {
            var there = new RowDigest();
            foreach (var row in target.ReadTable(table)) there.Add(row);
            if (!there.SameAs(digest)) throw NotTheSame(to, from, "table " + table.Name, there, digest);
            server.Add([table.Name, digest.Rows, digest.Hex]);
        }
        if (!target.ReadKeys().SequenceEqual(keys))
            throw new WorldCopyException($"The server keys in {to} did not come out as those of {from}. Nothing was committed.", FailedExitCode);
        target.Commit();

        var report = new WorldCopyReport(read.Rows, read.Hex, copied, watch.Elapsed - copied,
            [.. tables.Select(t => (t.Table.Name, t.Read.Rows))], server.Hex, [.. keys.Select(k => k.Name)]);
        output.WriteLine($"Copied {Rows(report.Rows)} from {from} to {to} in {Seconds(report.Copying)}"
            + (report.Copying.TotalSeconds > 0 && report.Rows > 0 ? $" ({(report.Rows / report.Copying.TotalSeconds).ToString("N0", CultureInfo.InvariantCulture)} rows/s)." : "."));
        output.WriteLine($"Checked and committed in {Seconds(report.Checking)}: the target holds the same {Rows(report.Rows)} as the source, SHA-256 of all rows {report.Digest}.");
        output.WriteLine("The server's tables, checked the same way: "
            + string.Join(", ", report.ServerRows.Select(t => $"{t.Table} {t.Rows.ToString("N0", CultureInfo.InvariantCulture)}")) + $" (SHA-256 {report.ServerDigest}).");
        output.WriteLine(report.Keys.Count > 0
            ? $"The server's keys, copied as they are and checked: {string.Join(", ", report.Keys)}."
            : "The source has no server keys: a server on the target makes new ones, and the sessions and receipts of the old ones are not taken there.");
        if (!to.IsPostgres)
            output.WriteLine($"Into the file and the server folder beside it, the keys and accounts were committed first and the tree last.");
        if (from.IsPostgres)
            output.WriteLine("Not copied: the sign-in and receipt counts, which hold back guessing and floods for a minute or two.");
        if (source.ChangesSinceRead() is > 0 and var taken)
            output.WriteLine($"The source took {taken} more change(s) while it was copied (a server still runs on it): the copy holds the world as it stood when the copy began.");
        return report;
    }

    static WorldCopyException NotTheSame(WorldLocation to, WorldLocation from, string what, RowDigest written, RowDigest read) => new(
        $"The {what} in {to} did not come out as the source's: {Rows(written.Rows)} with digest {Short(written)} against {Rows(read.Rows)} with digest {Short(read)} in {from}. Nothing was committed.",
        FailedExitCode);

    /// <summary>
    /// The source's rows in batches, read (and added to <paramref name="digest"/>) on a thread of their own one
    /// batch ahead of the caller, so the source is read while the target stores the batch before.
    /// </summary>
    static IEnumerable<List<StoredRow>> Batches(IWorldRows source, RowDigest digest)
    {
        using var ready = new System.Collections.Concurrent.BlockingCollection<List<StoredRow>>(boundedCapacity: 1);
        using var stop = new CancellationTokenSource();
        var reading = Task.Run(() =>
        {
            try
            {
                var batch = new List<StoredRow>(BatchRows);
                foreach (var row in source.ReadAll())
                {
                    digest.Add(row);
                    batch.Add(row);
                    if (batch.Count < BatchRows) continue;
                    ready.Add(batch, stop.Token);
                    batch = new List<StoredRow>(BatchRows);
                }
                if (batch.Count > 0) ready.Add(batch, stop.Token);
            }
            finally { ready.CompleteAdding(); }
        });
        try
        {
            foreach (var batch in ready.GetConsumingEnumerable()) yield return batch;
        }
        finally
        {
            // The caller stopped early (the target failed): the reader gives up at its next batch.
            stop.Cancel();
            try { reading.Wait(); }
            catch (AggregateException) { }
        }
        // What stopped the reading (the source failed) stops the copy.
        if (reading.Exception?.InnerException is { } failure and not OperationCanceledException)
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(failure);
    }

    static IWorldRows Open(WorldLocation location, bool asTarget) => location.IsPostgres
        ? PostgresWorldRows.Open(location, asTarget)
        : asTarget ? SqliteWorldRows.OpenTarget(location.File!) : SqliteWorldRows.OpenSource(location.File!);

    /// <summary>The refusal of a target that holds rows already (in <paramref name="where"/>: its tree, a table of the server's, a key file).</summary>
    internal static WorldCopyException TargetHolds(string target, long rows, string where) => new(
        $"The target {target} is not empty: it holds {Rows(rows)} of a world already ({where}). --db-copy only fills an empty database; nothing was copied.",
        RefusedExitCode);

    static string Rows(long rows) => rows.ToString("N0", CultureInfo.InvariantCulture) + (rows == 1 ? " row" : " rows");

    static string Seconds(TimeSpan t) => t.TotalSeconds.ToString("0.00", CultureInfo.InvariantCulture) + " s";

    static string Short(RowDigest digest) => digest.Hex[..16];
}
