using System.Diagnostics;
using System.Globalization;

namespace Platform.Cloud.Database.Copying;

/// <summary>
/// Moves a world between stores (`App --db-copy FROM TO`): every row of the source's tree goes into the target
/// as it is, in batches inside one transaction of the target, and before that transaction is committed the
/// target's rows are read back and must be as many, with the same digest, as the source's; otherwise nothing
/// is committed. A target that already holds rows is refused, so no world is ever mixed into another. The
/// database files are locked against servers while the copy runs; a PostgreSQL source is read in one snapshot.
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
        var copied = watch.Elapsed;
        var written = new RowDigest();
        foreach (var row in target.ReadAll()) written.Add(row);
        if (!written.SameAs(read))
            throw new WorldCopyException(
                $"The copy in {to} did not come out as the source: {Rows(written.Rows)} with digest {Short(written)} against {Rows(read.Rows)} with digest {Short(read)} in {from}. Nothing was committed.",
                FailedExitCode);
        target.Commit();
        var report = new WorldCopyReport(read.Rows, read.Hex, copied, watch.Elapsed - copied);
        output.WriteLine($"Copied {Rows(report.Rows)} from {from} to {to} in {Seconds(report.Copying)}"
            + (report.Copying.TotalSeconds > 0 && report.Rows > 0 ? $" ({(report.Rows / report.Copying.TotalSeconds).ToString("N0", CultureInfo.InvariantCulture)} rows/s)." : "."));
        output.WriteLine($"Checked and committed in {Seconds(report.Checking)}: the target holds the same {Rows(report.Rows)} as the source, SHA-256 of all rows {report.Digest}.");
        if (source.ReadAtChange is { } before && source.CurrentChange() is { } now && now != before)
            output.WriteLine($"The source took {now - before} more change(s) while it was copied (a server still runs on it): the copy holds the world as it stood when the copy began.");
        output.WriteLine("Only the world's tree was copied: the server's accounts, sessions and keys (\"server/\" beside a database file) stay where they are.");
        return report;
    }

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

    /// <summary>The refusal of a target that holds rows already.</summary>
    internal static WorldCopyException TargetHolds(string target, long rows) => new(
        $"The target {target} is not empty: it holds {Rows(rows)} of a world already. --db-copy only fills an empty database; nothing was copied.",
        RefusedExitCode);

    static string Rows(long rows) => rows.ToString("N0", CultureInfo.InvariantCulture) + (rows == 1 ? " row" : " rows");

    static string Seconds(TimeSpan t) => t.TotalSeconds.ToString("0.00", CultureInfo.InvariantCulture) + " s";

    static string Short(RowDigest digest) => digest.Hex[..16];
}
