using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Platform.Cloud.Database;
using Platform.Core;
using Xunit.Abstractions;

namespace Tests.Database;

/// <summary>
/// Throughput of the embedded engine against plain SQLite on this machine. Run with
/// RPG_BENCHMARK=1 dotnet test Tests/Tests.csproj --filter Category=Benchmark --logger "console;verbosity=detailed"
/// </summary>
[Trait("Category", "Benchmark")]
public class DatabaseBenchmark(ITestOutputHelper output)
{
    const int Writes = 200_000;
    const int Batch = 1_000;

    [BenchmarkFact]
    public async Task Durable_writes_reads_and_listener_latency()
    {
        using var db = new TestDatabase();
        var baseline = PlainSqliteUpserts(Path.Combine(db.Folder, "plain.sqlite"), i => "bench/k" + i);
        Report($"plain SQLite upserts, {Batch} per transaction (WAL, full sync): {baseline:N0} rows/s");
        var spreadBaseline = PlainSqliteUpserts(Path.Combine(db.Folder, "plain-spread.sqlite"), i => $"GameServer/2/User/u{i % 1000}/counter/k{i / 1000}");
        Report($"plain SQLite upserts spread over 1,000 records: {spreadBaseline:N0} rows/s");

        var bench = db.Operator.Reference("bench");
        var engine = await Timed(Writes, () => Task.WhenAll(Enumerable.Range(0, Writes).Select(i => bench.Child("k" + i).SetValue(i))));
        Report($"engine, operator, {Writes:N0} single-key writes in flight: {engine:N0} durable writes/s = {engine / baseline:P0} of plain SQLite");

        var users = db.Operator.Reference("GameServer/2/User");
        var spread = await Timed(Writes, () => Task.WhenAll(Enumerable.Range(0, Writes).Select(i => users.Child($"u{i % 1000}/counter/k{i / 1000}").SetValue(i))));
        Report($"engine, operator, the same spread over 1,000 user records: {spread:N0} durable writes/s = {spread / spreadBaseline:P0} of plain SQLite");

        using var player = db.NewUser("u1");
        var own = player.Reference("GameServer/1/User/u1/counter");
        var ruled = await Timed(Writes, () => Task.WhenAll(Enumerable.Range(0, Writes).Select(i => own.Child("k" + i).SetValue(i))));
        Report($"engine, player under the rules: {ruled:N0} durable writes/s = {ruled / baseline:P0} of plain SQLite");

        var threads = await Timed(Writes, () => Task.WhenAll(Enumerable.Range(0, 8).Select(t => Task.Run(() =>
            Task.WhenAll(Enumerable.Range(0, Writes / 8).Select(i => bench.Child($"t{t}/k{i}").SetValue(i)))))));
        Report($"engine, 8 threads: {threads:N0} durable writes/s = {threads / baseline:P0} of plain SQLite");

        const int Sequential = 2_000;
        var one = await Timed(Sequential, async () =>
        {
            for (var i = 0; i < Sequential; i++) await bench.Child("seq").SetValue(i);
        });
        Report($"engine, one writer awaiting each write: {one:N0} writes/s ({1000 / one:F3} ms per durable write)");

        const int Reads = 1_000_000;
        var read = await Timed(Reads, async () =>
        {
            for (var i = 0; i < Reads; i++) await own.Child("k" + (i % 1000)).GetValueAsync();
        });
        Report($"engine, player reads under the rules: {read:N0} reads/s");
        var tree = db.Engine.Tree;
        var sw = Stopwatch.StartNew();
        for (var i = 0; i < Reads; i++) DataNode.At(tree, "GameServer/1/User/u1/counter/k" + (i % 1000));
        Report($"tree lookups: {Reads / sw.Elapsed.TotalSeconds:N0} /s");

        // A listener fires in the frame after the write: the event is queued before the write call returns.
        var heard = 0;
        own.Child("k1").ValueChanged += (_, _) => heard++;
        MainThread.RunPending();
        heard = 0;
        _ = own.Child("k1").SetValue(-1);
        MainThread.RunPending();
        Assert.Equal(1, heard);
        Report("embedded: a value listener ran in the first frame after the write");

        using var server = new DatabaseServer(db.Engine, 0);
        server.Start();
        using var remote = DatabaseClient.Connect("127.0.0.1:" + server.Port);
        remote.TokenSource = ServerTests.As(server, "u1");
        var node = remote.Reference("GameServer/1/User/u1/counter/remote");
        var events = 0;
        node.ValueChanged += (_, _) => Interlocked.Increment(ref events);
        while (Volatile.Read(ref events) == 0) MainThread.RunPending();
        const int Rounds = 500;
        var latency = Stopwatch.StartNew();
        for (var i = 0; i < Rounds; i++)
        {
            var before = Volatile.Read(ref events);
            _ = remote.Reference("GameServer/1/User/u1/counter/remote").SetValue(i);
            while (Volatile.Read(ref events) == before) MainThread.RunPending();
        }
        Report($"remote over 127.0.0.1: write to listener event {latency.Elapsed.TotalMilliseconds / Rounds:F3} ms on average");
        var remoteWrites = await Timed(50_000, () => Task.WhenAll(Enumerable.Range(0, 50_000).Select(i => remote.Reference("GameServer/1/User/u1/r/k" + i).SetValue(i))));
        Report($"remote, 50,000 writes in flight: {remoteWrites:N0} durable writes/s");
        MainThread.Clear();
    }

    static async Task<double> Timed(int count, Func<Task> run)
    {
        var sw = Stopwatch.StartNew();
        await run();
        return count / sw.Elapsed.TotalSeconds;
    }

    static double PlainSqliteUpserts(string file, Func<int, string> key)
    {
        using var c = new SqliteConnection("Data Source=" + file + ";Pooling=False");
        c.Open();
        foreach (var sql in new[] { "PRAGMA locking_mode = EXCLUSIVE", "PRAGMA journal_mode = WAL", "PRAGMA synchronous = FULL",
                     "CREATE TABLE tree (path TEXT PRIMARY KEY NOT NULL, value TEXT NOT NULL) WITHOUT ROWID" })
        {
            using var setup = c.CreateCommand();
            setup.CommandText = sql;
            setup.ExecuteNonQuery();
        }
        using var cmd = c.CreateCommand();
        cmd.CommandText = "INSERT INTO tree(path, value) VALUES ($p, $v) ON CONFLICT(path) DO UPDATE SET value = excluded.value";
        var p = cmd.Parameters.Add("$p", SqliteType.Text);
        var v = cmd.Parameters.Add("$v", SqliteType.Text);
        var sw = Stopwatch.StartNew();
        for (var start = 0; start < Writes; start += Batch)
        {
            using var tx = c.BeginTransaction();
            cmd.Transaction = tx;
            for (var i = start; i < start + Batch; i++)
            {
                p.Value = key(i);
                v.Value = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
                cmd.ExecuteNonQuery();
            }
            tx.Commit();
        }
        return Writes / sw.Elapsed.TotalSeconds;
    }

    void Report(string line)
    {
        output.WriteLine(line);
        Console.WriteLine(line);
    }
}
