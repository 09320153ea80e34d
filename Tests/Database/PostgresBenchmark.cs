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
