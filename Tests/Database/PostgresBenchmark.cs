using System.Diagnostics;
using System.Globalization;
using Npgsql;
using Platform.Cloud.Database;
using Platform.Cloud.Database.Postgres;
using Xunit.Abstractions;

namespace Tests.Database;

/// <summary>
/// The engine on the PostgreSQL store against the best plain form of the same work: durable writes from 64
/// clients spread over 1,000 players, each client awaiting each write's acknowledgement before its next,
/// through one engine, against the same upserts sent to PostgreSQL directly by 64 Npgsql connections, each
/// committed on its own before the next (the table and indexes the store makes, a prepared statement). Both
/// run on the test process's cluster, each on a fresh database, one after the other in each of five runs; the
/// ratio of the medians, and the median of each run's ratio (the machine is shared, so runs vary). Run with
/// RPG_BENCHMARK=1 dotnet test Tests/Tests.csproj -c Release --filter "FullyQualifiedName~PostgresBenchmark" --logger "console;verbosity=detailed"
/// </summary>
[Trait("Category", "Benchmark")]
public class PostgresBenchmark(ITestOutputHelper output)
{
    const int Clients = 64;
    const int Players = 1000;
    const int EachClient = 500;
    const int Runs = 5;
    const int ProcessRuns = 3;

    /// <summary>Client c's write n: a counter of one of the players, each client moving over all of them.</summary>
    static string PathOf(int client, int n) => $"GameServer/1/User/u{(client + n * Clients) % Players}/counter/c{client}";

    [BenchmarkFact]
    public async Task Durable_writes_from_64_clients_over_1000_players_against_plain_postgres()
    {
        var engine = new List<double>();
        var plain = new List<double>();
        var sizes = new List<int>();
        for (var run = 0; run < Runs; run++)
        {
            using (var db = new TestDatabase(StoreKind.Postgres))
            {
                var clients = Enumerable.Range(0, Clients).Select(_ => DatabaseClient.OperatorForEngine(db.Engine)).ToList();
                var committed = new List<int>();
                db.Engine.Store!.Committed = n => { lock (committed) committed.Add(n); };
                engine.Add(await Timed(Clients * EachClient, () => Task.WhenAll(clients.Select((client, c) => Task.Run(async () =>
                {
                    for (var n = 0; n < EachClient; n++) await client.Reference(PathOf(c, n)).SetValue(n);
                })))));
                db.Engine.Store.Committed = null;
                clients.ForEach(c => c.Dispose());
                if (run == Runs / 2) sizes = committed;
            }
            plain.Add(await PlainUpserts());
        }
        sizes.Sort();
        Report($"Durable writes, {Clients} clients over {Players:N0} players, each awaiting each write: engine on PostgreSQL {Median(engine):N0} writes/s "
            + $"(commits of median {sizes[sizes.Count / 2]} rows), plain Npgsql upserts from {Clients} connections, each committed alone, "
            + $"{Median(plain):N0} rows/s = {Median(engine) / Median(plain):F2}x (median of {Runs}; median of the runs' ratios "
            + $"{Median(engine.Zip(plain, (e, p) => e / p)):F2}x; runs: engine "
            + string.Join(", ", engine.Select(e => e.ToString("N0", CultureInfo.InvariantCulture))) + "; plain "
            + string.Join(", ", plain.Select(e => e.ToString("N0", CultureInfo.InvariantCulture))) + ")");
    }

    /// <summary>
    /// The same writes over the wire, 64 operator connections spread over 1 and then 3 `App --db-server` processes
    /// on one fresh database each (a connection to process c mod N), against the plain upserts of the same run:
    /// three runs, each the three one after the other; medians. The commits are counted from the change table
    /// (a row per commit of any process).
    /// </summary>
    [BenchmarkFact]
    public async Task Durable_writes_from_64_clients_through_three_server_processes_against_one_and_plain_postgres()
    {
        var one = new List<(double Rate, double Rows)>();
        var three = new List<(double Rate, double Rows)>();
        var plain = new List<double>();
        for (var run = 0; run < ProcessRuns; run++)
        {
            plain.Add(await PlainUpserts());
            one.Add(await ThroughProcesses(1));
            three.Add(await ThroughProcesses(3));
            Report($"run {run + 1}: plain {plain[^1]:N0} rows/s, 1 process {one[^1].Rate:N0} writes/s ({one[^1].Rows:F1} rows a commit), "
                + $"3 processes {three[^1].Rate:N0} writes/s ({three[^1].Rows:F1} rows a commit); load average {File.ReadAllText("/proc/loadavg").Split(' ')[0]}");
        }
        var p = Median(plain);
        var o = Median(one.Select(f => f.Rate));
        var t = Median(three.Select(f => f.Rate));
        Report($"Durable writes, {Clients} clients over {Players:N0} players, each awaiting each write over the wire (medians of {ProcessRuns}): "
            + $"1 process {o:N0} writes/s ({Median(one.Select(f => f.Rows)):F1} rows a commit), 3 processes {t:N0} writes/s ({Median(three.Select(f => f.Rows)):F1} rows a commit), "
            + $"plain Npgsql upserts from {Clients} connections, each committed alone, {p:N0} rows/s; 3 against 1 {t / o:F2}x, 1 against plain {o / p:F2}x, 3 against plain {t / p:F2}x");
    }

    /// <summary>64 operator connections spread over <paramref name="processes"/> server processes, each awaiting each write: writes per second, and rows per commit.</summary>
    static async Task<(double Rate, double Rows)> ThroughProcesses(int processes)
    {
        // Every connection comes from 127.0.0.1: room for all of them on one process.
        var world = new CrossProcessServers(processes, new Dictionary<string, string> { ["db.max_connections_per_address"] = "256" });
        await world.InitializeAsync();
        try
        {
            var clients = Enumerable.Range(0, Clients).Select(c => world.Operator(c % processes)).ToList();
            try
            {
                // A first write of each warms up its connection (and the processes' compiled code).
                await Task.WhenAll(clients.Select((client, c) => client.Reference(PathOf(c, 0)).SetValue(-1)));
                var before = await ChangeCount(world.Database);
                var rate = await Timed(Clients * EachClient, () => Task.WhenAll(clients.Select((client, c) => Task.Run(async () =>
                {
                    for (var n = 0; n < EachClient; n++) await client.Reference(PathOf(c, n)).SetValue(n);
                }))));
                return (rate, (double)Clients * EachClient / (await ChangeCount(world.Database) - before));
            }
            finally
            {
                clients.ForEach(c => c.Dispose());
            }
        }
        finally
        {
            await world.DisposeAsync();
            PostgresCluster.DropDatabase(world.Database);
        }
    }

    /// <summary>How many commits the world's processes have made (a change row each).</summary>
    static async Task<long> ChangeCount(string database)
    {
        await using var source = PostgresSettings.Open(database);
        await using var count = source.CreateCommand("SELECT count(*) FROM tree_changes");
        return (long)(await count.ExecuteScalarAsync())!;
    }

    /// <summary>The same rows upserted by 64 connections of their own on a fresh database with the store's table and indexes.</summary>
    static async Task<double> PlainUpserts()
    {
        var database = PostgresCluster.NewDatabase();
        try
        {
            // The table and the rules' indexes exactly as the store makes them.
            PostgresTreeStore.Open(database, TestDatabase.GameRules().Layout).Dispose();
            await using var source = PostgresSettings.Open(database);
            var connections = new List<NpgsqlConnection>();
            for (var c = 0; c < Clients; c++) connections.Add(await source.OpenConnectionAsync());
            var watch = Stopwatch.StartNew();
            await Task.WhenAll(connections.Select((connection, c) => Task.Run(async () =>
            {
                await using var upsert = new NpgsqlCommand("INSERT INTO tree (path, value) VALUES ($1, $2) ON CONFLICT (path) DO UPDATE SET value = excluded.value", connection);
                var path = new NpgsqlParameter<string> { TypedValue = "" };
                var value = new NpgsqlParameter<string> { TypedValue = "" };
                upsert.Parameters.Add(path);
                upsert.Parameters.Add(value);
                await upsert.PrepareAsync();
                for (var n = 0; n < EachClient; n++)
                {
                    path.TypedValue = PathOf(c, n);
                    value.TypedValue = n.ToString(CultureInfo.InvariantCulture);
                    await upsert.ExecuteNonQueryAsync();
                }
            })));
            var rate = Clients * EachClient / watch.Elapsed.TotalSeconds;
            foreach (var c in connections) await c.DisposeAsync();
            return rate;
        }
        finally { PostgresCluster.DropDatabase(database); }
    }

    static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }

    static async Task<double> Timed(int count, Func<Task> run)
    {
        var watch = Stopwatch.StartNew();
        await run();
        return count / watch.Elapsed.TotalSeconds;
    }

    void Report(string line)
    {
        output.WriteLine(line);
        Console.WriteLine(line);
    }
}
