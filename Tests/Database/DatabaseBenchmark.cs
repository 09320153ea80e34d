/*
 * Times the embedded database engine and plain SQLite on the same work and reports the rate of
 * each with their ratio. Each Compare method runs the engine's side through Timed or a stopwatch,
 * then the plain side through the static helpers, and hands the text to Report. In the bulk write
 * comparisons the engine has to go first: its Committed callback records the size of each
 * transaction, and PlainSqliteUpserts replays those sizes. One test starts itself again in a child
 * process under another garbage collector, and the figures come back through a file named in an
 * environment variable. No speed is asserted, so a slow result is reported and does not fail.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Microsoft.Data.Sqlite;
using Platform.Cloud.Database;
using Platform.Core;
using Xunit.Abstractions;

namespace Tests.Database;

/// <summary>
/// The embedded engine against the best plain form of the same work on this machine: plain SQLite doing the
/// same row changes in transactions of the same sizes as the engine's group commits, plain SQLite point reads,
/// and a bare loopback socket's round trip. Each figure is the median of three runs. Run with
/// RPG_BENCHMARK=1 dotnet test Tests/Tests.csproj -c Release --filter "FullyQualifiedName~DatabaseBenchmark" --logger "console;verbosity=detailed"
/// </summary>
[Trait("Category", "Benchmark")]
public class DatabaseBenchmark(ITestOutputHelper output)
{
    /// <summary>
    /// Has to divide evenly by the thread count given to CompareWrites: 200,000 over 8 threads is
    /// 25,000 writes each, and a remainder would go unwritten.
    /// </summary>
    const int Writes = 200_000;
    /// <summary>
    /// CompareWrites takes index 1 of its three sorted transaction counts as their median, so a
    /// change here needs a change there.
    /// </summary>
    const int Runs = 3;

    /// <summary>
    /// Gives each i below 200,000 a path of its own, 200 keys under each of 1,000 users, with
    /// neighbouring writes landing on different users: i = 12,345 becomes user u345, key k12.
    /// </summary>
    static string Spread(int i) => $"GameServer/2/User/u{i % 1000}/counter/k{i / 1000}";

    [BenchmarkFact]
    public async Task Durable_writes_reads_and_listener_latency()
    {
        // Each comparison is awaited before the next starts, so that none competes with another
        // for disk or processor.
        await CompareDurableWrites();
        await CompareSequentialWrites();
        await CompareReads();
        await CompareRemote();
    }

    /// <summary>
    /// The same durable writes in a test process of their own that runs the collector a database server runs
    /// (<see cref="ServerCollector"/>; this process runs the game's), both sides in that process.
    /// </summary>
    [BenchmarkFact]
    public async Task Durable_writes_under_the_servers_collector()
    {
        // The child process started below runs this same test. There the collector is already the
        // server's, so it measures and returns here instead of starting a further process.
        if (ServerCollector.Running)
        {
            await CompareDurableWrites();
            return;
        }
        // Process id and GUID keep the name unique, so the file exists only if this run's child
        // wrote it.
        var figures = Path.Combine(Path.GetTempPath(), $"rpg-bench-{Environment.ProcessId}-{Guid.NewGuid():N}.txt");
        // The child inherits this process's environment, RPG_BENCHMARK=1 included, without which
        // its test would be skipped.
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // The filter matches the full name exactly, so the child runs this one test from the
        // assembly already built.
        foreach (var a in new[] { "test", typeof(DatabaseBenchmark).Assembly.Location, "--filter", $"FullyQualifiedName={typeof(DatabaseBenchmark).FullName}.{nameof(Durable_writes_under_the_servers_collector)}" })
            start.ArgumentList.Add(a);
        ServerCollector.Apply(start);
        start.Environment[FiguresFile] = figures;
        try
        {
            using var child = Process.Start(start)!;
            // Both streams are read while the child runs. If they were read only after its exit, a
            // child that filled a pipe's buffer would block on it and never exit.
            var said = child.StandardOutput.ReadToEndAsync();
            var complained = child.StandardError.ReadToEndAsync();
            await child.WaitForExitAsync();
            // The exit code alone is not enough: a run in which the test was skipped or not
            // matched can also end with 0, but leaves no figures file.
            Assert.True(child.ExitCode == 0 && File.Exists(figures), "The benchmark's own process failed:\n" + await said + await complained);
            foreach (var line in File.ReadAllLines(figures)) output.WriteLine(line);
        }
        finally { File.Delete(figures); }
    }

    /// <summary>Where a benchmark run in a process of its own also writes what it reports.</summary>
    const string FiguresFile = "RPG_BENCHMARK_FIGURES";

    /// <summary>
    /// The four patterns vary who writes (the operator or a player), how the paths are spread, and
    /// how many threads issue the writes. The key functions give every i a different path, so the
    /// plain side inserts new rows too.
    /// </summary>
    async Task CompareDurableWrites()
    {
        Report("Durable writes: the engine's writes all in flight at once (each acknowledged once it is on disk), against plain");
        Report("SQLite upserting the same rows with one prepared statement (WAL, full sync, exclusive lock) in transactions of");
        Report("the sizes the engine's group commits had, each run on a fresh file; rows / wall time, median of 3; ratio = engine / plain;");
        Report("and against the same plain SQLite whose file keeps the rules' indexes as SQLite's partial indexes (as the engine's file did before).");
        Report(ServerCollector.Running
            ? "This process runs the server garbage collector with dynamic adaptation, as a database server started by ./run.sh does."
            : "This process runs the workstation garbage collector, as the game (and its embedded database) does.");
        await CompareWrites("operator, 200,000 single-key writes", null, i => "bench/k" + i);
        await CompareWrites("operator, spread over 1,000 user records", null, Spread);
        await CompareWrites("player u1 under the rules", "u1", i => "GameServer/1/User/u1/counter/k" + i);
        await CompareWrites("operator, from 8 threads at once", null, i => $"bench/t{i % 8}/k{i / 8}", threads: 8);
    }

    /// <summary>One write pattern on a fresh engine, then the same rows through plain SQLite in transactions of
    /// the sizes the engine committed; the median of three of each.</summary>
    async Task CompareWrites(string what, string? uid, Func<int, string> key, int threads = 1)
    {
        // One entry per run in each list; the medians are taken over these.
        var engine = new List<double>();
        var plain = new List<double>();
        var plainIndexed = new List<double>();
        var transactions = new List<List<int>>();
        for (var run = 0; run < Runs; run++)
        {
            var sizes = new List<int>();
            // The block disposes the engine before plain SQLite starts, so the two never run at
            // the same time.
            using (var db = new TestDatabase())
            {
                using var client = uid != null ? db.NewUser(uid) : DatabaseClient.OperatorForEngine(db.Engine);
                // Set after the client is made, so only commits from here on are recorded. The
                // lock guards the list whichever thread the engine commits on.
                db.Engine.Store!.Committed = n => { lock (sizes) sizes.Add(n); };
                // WhenAll starts every write before any is awaited, which gives the engine many at
                // once to group. With threads, thread t takes each i that leaves remainder t: for
                // t = 1 and n = 2 of 8 threads, i is 17, whose key is bench/t1/k2, so each thread
                // keeps to its own subtree.
                engine.Add(await Timed(Writes, () => threads == 1
                    ? Task.WhenAll(Enumerable.Range(0, Writes).Select(i => client.Reference(key(i)).SetValue(i)))
                    : Task.WhenAll(Enumerable.Range(0, threads).Select(t => Task.Run(() =>
                        Task.WhenAll(Enumerable.Range(0, Writes / threads).Select(n => client.Reference(key(n * threads + t)).SetValue(n * threads + t))))))));
                db.Engine.Store.Committed = null;
            }
            transactions.Add(sizes);
            // The sizes decide how many rows the plain side writes as well as where it commits.
            plain.Add(PlainSqliteUpserts(key, sizes));
            plainIndexed.Add(PlainSqliteUpserts(key, sizes, GameIndexes));
        }
        // The counts are sorted, so counts[1] is the middle one; transactions[1] is the list of
        // the second run, in the order the runs were made.
        var counts = transactions.Select(t => t.Count).Order().ToList();
        Report($"{what}: engine {Median(engine):N0} rows/s, plain SQLite {Median(plain):N0} rows/s in the same transactions "
            + $"({counts[1]:N0} of them, median {Median(transactions[1].Select(n => (double)n)):N0} rows) = {Median(engine) / Median(plain):F2}x; "
            + $"plain SQLite keeping the rules' {GameIndexes.Count} indexes as partial indexes {Median(plainIndexed):N0} rows/s = {Median(engine) / Median(plainIndexed):F2}x");
    }

    /// <summary>
    /// With no other write in flight, each one pays for its own commit. The plain side matches this
    /// with 2,000 transactions of one row, all on one path: the first inserts and the other 1,999
    /// update.
    /// </summary>
    async Task CompareSequentialWrites()
    {
        const int Count = 2_000;
        var engine = new List<double>();
        var plain = new List<double>();
        for (var run = 0; run < Runs; run++)
        {
            using (var db = new TestDatabase())
            {
                var seq = db.Operator.Reference("bench/seq");
                engine.Add(await Timed(Count, async () =>
                {
                    for (var i = 0; i < Count; i++) await seq.SetValue(i);
                }));
            }
            plain.Add(PlainSqliteUpserts(_ => "bench/seq", [.. Enumerable.Repeat(1, Count)]));
        }
        // 1000 divided by writes per second gives milliseconds per write: 2,000 writes/s is 0.500
        // ms each.
        Report($"one writer awaiting each write: engine {Median(engine):N0} writes/s ({1000 / Median(engine):F3} ms each), "
            + $"plain SQLite committing each row alone {Median(plain):N0} rows/s = {Median(engine) / Median(plain):F2}x");
    }

    /// <summary>
    /// One engine serves all three runs, since reading changes nothing. The plain side needs a new
    /// file each run, because PlainSqlitePointReads deletes the one it is given.
    /// </summary>
    async Task CompareReads()
    {
        const int Reads = 1_000_000;
        var engine = new List<double>();
        var plain = new List<double>();
        using var db = new TestDatabase();
        using var player = db.NewUser("u1");
        var own = player.Reference("GameServer/1/User/u1/counter");
        await Task.WhenAll(Enumerable.Range(0, 1000).Select(i => own.Child("k" + i).SetValue(i)));
        // Built before the clock starts, so the timed loop does not pay for making references.
        var references = Enumerable.Range(0, 1000).Select(i => own.Child("k" + i)).ToArray();
        for (var run = 0; run < Runs; run++)
        {
            var file = PlainFileWith1000Keys();
            engine.Add(await Timed(Reads, async () =>
            {
                for (var i = 0; i < Reads; i++) await references[i % 1000].GetValueAsync();
            }));
            plain.Add(PlainSqlitePointReads(file, Reads));
        }
        Report($"player reads under the rules, one at a time: engine {Median(engine):N0} reads/s, plain SQLite prepared point "
            + $"select of the same path {Median(plain):N0} reads/s = {Median(engine) / Median(plain):F2}x");
    }

    /// <summary>
    /// Two measurements over one connection: the delay from a write to its listener event, then the
    /// rate of 50,000 writes in flight.
    /// </summary>
    async Task CompareRemote()
    {
        const int Rounds = 500;
        const int RemoteWrites = 50_000;
        using var db = new TestDatabase();
        using var server = new DatabaseServer(db.Engine, 0);
        server.Start();
        using var remote = DatabaseClient.Connect("127.0.0.1:" + server.Port);
        remote.TokenSource = ServerTests.As(server, "u1");
        var node = remote.Reference("GameServer/1/User/u1/counter/remote");
        var events = 0;
        // The listener first reports the value already there. The loop below waits for that event,
        // so that it is not taken for the answer to the first timed write.
        node.ValueChanged += (_, _) => Interlocked.Increment(ref events);
        while (Volatile.Read(ref events) == 0) MainThread.RunPending();
        var latencies = new List<double>();
        for (var run = 0; run < Runs; run++)
        {
            var watch = Stopwatch.StartNew();
            for (var i = 0; i < Rounds; i++)
            {
                var before = Volatile.Read(ref events);
                // The write is not awaited, as the clock stops on the event. Values run on across
                // runs (0 to 499, then 500 to 999), so each write really changes the node.
                _ = node.SetValue(run * Rounds + i);
                while (Volatile.Read(ref events) == before) MainThread.RunPending();
            }
            latencies.Add(watch.Elapsed.TotalMilliseconds / Rounds);
        }
        var roundTrip = Median(Enumerable.Range(0, Runs).Select(_ => LoopbackRoundTripMs(Rounds)));
        Report($"remote over 127.0.0.1, a write until its listener event: {Median(latencies):F3} ms (durable write included), "
            + $"a bare loopback socket's round trip of a small message {roundTrip:F3} ms = {Median(latencies) / roundTrip:F1}x");

        var sizes = new List<int>();
        db.Engine.Store!.Committed = n => { lock (sizes) sizes.Add(n); };
        var writes = await Timed(RemoteWrites, () => Task.WhenAll(Enumerable.Range(0, RemoteWrites).Select(i => remote.Reference("GameServer/1/User/u1/r/k" + i).SetValue(i))));
        db.Engine.Store.Committed = null;
        var plain = PlainSqliteUpserts(i => "GameServer/1/User/u1/r/k" + i, sizes);
        Report($"remote, {RemoteWrites:N0} writes in flight: {writes:N0} durable writes/s, plain SQLite in the same transactions "
            + $"{plain:N0} rows/s = {writes / plain:F2}x (one run)");
        MainThread.Clear();
    }

    // ---- the plain forms ----

    static string PlainFile() => Path.Combine(Path.GetTempPath(), "plain-sqlite-" + Guid.NewGuid().ToString("N") + ".sqlite");

    /// <summary>A plain SQLite file with the engine's table (WAL, full sync, exclusive lock).</summary>
    internal static SqliteConnection OpenPlain(string file)
    {
        // Without pooling, disposing the connection closes the file itself, which lets Delete
        // remove it.
        var c = new SqliteConnection("Data Source=" + file + ";Pooling=False");
        c.Open();
        // Full sync makes each commit wait for the disk, as the engine's acknowledged writes do; a
        // weaker setting would make the ratio meaningless.
        foreach (var sql in new[] { "PRAGMA locking_mode = EXCLUSIVE", "PRAGMA journal_mode = WAL", "PRAGMA synchronous = FULL",
                     "CREATE TABLE IF NOT EXISTS tree (path TEXT PRIMARY KEY NOT NULL, value TEXT NOT NULL) WITHOUT ROWID" })
        {
            using var setup = c.CreateCommand();
            setup.CommandText = sql;
            setup.ExecuteNonQuery();
        }
        return c;
    }

    /// <summary>The indexes the game's rules ask the engine's file to keep (its ".indexOn").</summary>
    static readonly IReadOnlyList<TreeIndex> GameIndexes = TestDatabase.GameRules().Layout.Indexes;

    /// <summary>
    /// Upserts row i = (key(i), i) on a fresh file, in transactions of the given sizes; with
    /// <paramref name="indexes"/>, the file keeps them as SQLite's partial indexes, as the engine's did before it
    /// kept index rows of its own (SQLite checks each row against them, whether it falls in one or not).
    /// </summary>
    static double PlainSqliteUpserts(Func<int, string> key, IReadOnlyList<int> transactionSizes, IReadOnlyList<TreeIndex>? indexes = null)
    {
        var file = PlainFile();
        try
        {
            using var c = OpenPlain(file);
            foreach (var index in indexes ?? [])
            {
                using var create = c.CreateCommand();
                create.CommandText = index.SqliteCreate;
                create.ExecuteNonQuery();
            }
            using var cmd = c.CreateCommand();
            cmd.CommandText = "INSERT INTO tree(path, value) VALUES ($p, $v) ON CONFLICT(path) DO UPDATE SET value = excluded.value";
            var p = cmd.Parameters.Add("$p", SqliteType.Text);
            var v = cmd.Parameters.Add("$v", SqliteType.Text);
            // The clock starts after the table and indexes are made, so only the upserts and their
            // commits count.
            var sw = Stopwatch.StartNew();
            var start = 0;
            foreach (var size in transactionSizes)
            {
                using var tx = c.BeginTransaction();
                // The provider refuses a command whose transaction is not the connection's current
                // one, so this is set again for each transaction.
                cmd.Transaction = tx;
                for (var i = start; i < start + size; i++)
                {
                    p.Value = key(i);
                    v.Value = i.ToString(CultureInfo.InvariantCulture);
                    cmd.ExecuteNonQuery();
                }
                tx.Commit();
                // Moves on to the next unwritten row: sizes 3 and 2 write rows 0 to 2, then 3 and
                // 4, and leave start at 5, the total the rate is taken from.
                start += size;
            }
            return start / sw.Elapsed.TotalSeconds;
        }
        finally { Delete(file); }
    }

    /// <summary>
    /// Holds the same 1,000 paths and values as the engine's side of CompareReads. The connection
    /// is closed on return, and the caller must see that the file is deleted.
    /// </summary>
    static string PlainFileWith1000Keys()
    {
        var file = PlainFile();
        using var c = OpenPlain(file);
        InsertAll(c, Enumerable.Range(0, 1000).Select(i => ("GameServer/1/User/u1/counter/k" + i, i.ToString(CultureInfo.InvariantCulture))));
        return file;
    }

    /// <summary>Inserts rows (a path and its value's JSON) in one transaction; returns how many.</summary>
    internal static int InsertAll(SqliteConnection c, IEnumerable<(string Path, string Json)> rows)
    {
        using var tx = c.BeginTransaction();
        using var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        // No conflict clause here: a repeated path throws, and the transaction, disposed without a
        // commit, leaves none of the rows.
        cmd.CommandText = "INSERT INTO tree(path, value) VALUES ($p, $v)";
        var p = cmd.Parameters.Add("$p", SqliteType.Text);
        var v = cmd.Parameters.Add("$v", SqliteType.Text);
        var count = 0;
        foreach (var (path, json) in rows)
        {
            p.Value = path;
            v.Value = json;
            cmd.ExecuteNonQuery();
            count++;
        }
        tx.Commit();
        return count;
    }

    /// <summary>
    /// Takes over the file and deletes it when done, also on failure.
    /// </summary>
    static double PlainSqlitePointReads(string file, int reads)
    {
        try
        {
            using var c = OpenPlain(file);
            using var cmd = c.CreateCommand();
            cmd.CommandText = "SELECT value FROM tree WHERE path = $p";
            var p = cmd.Parameters.Add("$p", SqliteType.Text);
            var sw = Stopwatch.StartNew();
            for (var i = 0; i < reads; i++)
            {
                p.Value = "GameServer/1/User/u1/counter/k" + (i % 1000);
                cmd.ExecuteScalar();
            }
            return reads / sw.Elapsed.TotalSeconds;
        }
        finally { Delete(file); }
    }

    /// <summary>A small message to a loopback echo and back, one at a time.</summary>
    static double LoopbackRoundTripMs(int rounds)
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var echo = Task.Run(() =>
        {
            using var peer = listener.AcceptTcpClient();
            // Sending without delay on both ends keeps small messages from being held back to be
            // joined with later ones, which would inflate the round trip.
            peer.NoDelay = true;
            var s = peer.GetStream();
            var buffer = new byte[64];
            int n;
            while ((n = s.Read(buffer)) > 0) s.Write(buffer, 0, n);
        });
        using var client = new TcpClient { NoDelay = true };
        client.Connect(IPAddress.Loopback, ((IPEndPoint)listener.LocalEndpoint).Port);
        var stream = client.GetStream();
        var message = new byte[48];
        var reply = new byte[48];
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < rounds; i++)
        {
            stream.Write(message);
            // TCP may deliver the 48 bytes in pieces, so a round ends only when all have come
            // back.
            stream.ReadExactly(reply);
        }
        var ms = watch.Elapsed.TotalMilliseconds / rounds;
        // Closing must come before the wait: the echo loop ends only when its read returns 0.
        client.Close();
        echo.Wait();
        return ms;
    }

    /// <summary>
    /// In WAL mode SQLite may leave the two side files beside the database. A missing file is no
    /// error, and one still in use is left behind rather than failing the run.
    /// </summary>
    static void Delete(string file)
    {
        foreach (var f in new[] { file, file + "-wal", file + "-shm" })
            try { File.Delete(f); } catch (IOException) { }
    }

    /// <summary>
    /// For an even count this is the upper of the two middle values (of 1, 2, 3, 4 it is 3), and
    /// for no values 0.
    /// </summary>
    static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted.Count == 0 ? 0 : sorted[sorted.Count / 2];
    }

    /// <summary>
    /// Returns operations per second: 200,000 in 4 s is 50,000. The count only divides, so it must
    /// equal the number of operations the delegate really performs.
    /// </summary>
    static async Task<double> Timed(int count, Func<Task> run)
    {
        var sw = Stopwatch.StartNew();
        await run();
        return count / sw.Elapsed.TotalSeconds;
    }

    void Report(string line)
    {
        output.WriteLine(line);
        Console.WriteLine(line);
        // Set only for a child process, whose parent reads the file after it exits. Each line is
        // appended at once, and an unset or empty variable writes no file.
        if (Environment.GetEnvironmentVariable(FiguresFile) is { Length: > 0 } file) File.AppendAllLines(file, [line]);
    }
}
