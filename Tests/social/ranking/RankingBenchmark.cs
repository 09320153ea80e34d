using System.Diagnostics;
using Game.shell.data;
using Game.social.ranking;
using Platform.Cloud.Database;
using Platform.Cloud.Server;
using Platform.Core;
using Tests.Database;
using Xunit.Abstractions;

namespace Tests.social.ranking;

/// <summary>
/// The rankings of a server of 100,000 players through a database server as `--db-server` runs it (the
/// database on disk, the game's rules), read by a signed-in player: each page's best 50 (order by power,
/// level or chapter, limited to the last 50), beside the plain form of the same work in the same run, the
/// same 50 rows read by their keys, all 50 asked for at once. Then the player's own row written through the
/// rules that check it (its level and name against its status, each field's range) and keep the three orders,
/// beside a plain write of the same row into the player's own record. Medians and 95th percentiles over 200
/// reads a page and 300 writes, taking turns with the plain form. Run with
/// RPG_BENCHMARK=1 dotnet test Tests/Tests.csproj -c Release --filter "FullyQualifiedName~RankingBenchmark" --logger "console;verbosity=detailed"
/// </summary>
[Trait("Category", "Benchmark")]
public class RankingBenchmark(ITestOutputHelper output)
{
    const int Players = 100_000;
    const int Reads = 200;
    const int Writes = 300;
    const string Server = "1";
    const string Uid = "bench";

    [BenchmarkFact]
    public async Task Each_pages_best_50_of_100k_players_beside_the_same_rows_read_by_key()
    {
        var folder = Path.Combine(Path.GetTempPath(), "ranking-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        DataPaths.UseFolder(folder);
        Log.EchoToConsole = false;
        try
        {
            using var host = DatabaseHost.Open(folder, TestDatabase.GameRules());
            using var server = new DatabaseServer(host, new DatabaseServerOptions());
            server.Start();
            var random = new Random(41);
            var rows = new Dictionary<string, object?>(Players);
            for (var i = 0; i < Players; i++)
                rows["u" + i.ToString("D6", System.Globalization.CultureInfo.InvariantCulture)] = new Dictionary<string, object?>
                {
                    ["name"] = "Player" + i,
                    ["avatar"] = random.Next(0, 20),
                    ["power"] = (long)random.Next(1_000, 3_000_000),
                    ["level"] = Math.Round(5 + random.NextDouble() * 200, 2),
                    ["chapter"] = random.Next(0, 160),
                };
            await host.OperatorClient.Reference(DatabasePaths.RankingRows(Server)).SetValue(rows);
            await host.OperatorClient.Reference(DatabasePaths.User(Server, Uid) + "/status").SetValue(new Dictionary<string, object?> { ["characterName"] = "Bench", ["level"] = 40 });

            using var client = DatabaseClient.Connect("127.0.0.1:" + server.Port, RemoteSecurity.Plain);
            client.TokenSource = ServerTests.As(server, Uid);
            var ranking = client.Reference(DatabasePaths.RankingRows(Server));

            foreach (var key in DatabasePaths.RankingKeys)
            {
                var query = ranking.OrderByChild(key).LimitToLast(RankingRows.ListLength);
                var best = await query.GetValueAsync();
                var keys = best.Children.Select(c => c.Key!).ToArray();
                Assert.Equal(RankingRows.ListLength, keys.Length);
                Task ByKey() => Task.WhenAll(keys.Select(k => ranking.Child(k).GetValueAsync()));
                // Warmed up first, so that no figure pays for the first calls' compiling.
                for (var i = 0; i < 20; i++)
                {
                    await query.GetValueAsync();
                    await ByKey();
                }
                var (top, plain) = await Alternate(Reads, () => query.GetValueAsync(), ByKey);
                Report($"{Players:N0} rows, best 50 by {key}: query median {Median(top):F2} ms, p95 {P95(top):F2} ms; " +
                    $"the same 50 rows by key median {Median(plain):F2} ms, p95 {P95(plain):F2} ms; query at {Median(top) / Median(plain):F2}x the plain form");
            }

            // The player's own row, through its rules and the kept orders, and the same row written plainly.
            var own = ranking.Child(Uid);
            var plainRow = client.Reference(DatabasePaths.User(Server, Uid) + "/quest/rankingRow");
            var n = 0;
            Dictionary<string, object?> Row() => new() { ["name"] = "Bench", ["avatar"] = 0, ["power"] = 1_000L + n++ * 997 % 2_900_000, ["level"] = 40.5, ["chapter"] = 33 };
            for (var i = 0; i < 20; i++)
            {
                await own.SetValue(Row());
                await plainRow.SetValue(Row());
            }
            var (update, write) = await Alternate(Writes, () => own.SetValue(Row()), () => plainRow.SetValue(Row()));
            Report($"{Players:N0} rows, the own row's update median {Median(update):F2} ms, p95 {P95(update):F2} ms; " +
                $"a plain write of the row median {Median(write):F2} ms, p95 {P95(write):F2} ms; update at {Median(update) / Median(write):F2}x the plain write");
        }
        finally
        {
            Log.Close();
            Log.EchoToConsole = true;
            DataPaths.UseFolder(null);
            try { Directory.Delete(folder, true); }
            catch (IOException) { }
        }
    }

    /// <summary>Each form's times in milliseconds, the two taking turns so that both meet the same machine.</summary>
    static async Task<(List<double> A, List<double> B)> Alternate(int count, Func<Task> a, Func<Task> b)
    {
        var (ta, tb) = (new List<double>(count), new List<double>(count));
        for (var i = 0; i < count; i++)
        {
            ta.Add(await Time(a));
            tb.Add(await Time(b));
        }
        return (ta, tb);
    }

    static async Task<double> Time(Func<Task> work)
    {
        var sw = Stopwatch.StartNew();
        await work();
        return sw.Elapsed.TotalMilliseconds;
    }

    static double Median(List<double> times) => Percentile(times, 0.5);

    static double P95(List<double> times) => Percentile(times, 0.95);

    static double Percentile(List<double> times, double p)
    {
        var sorted = times.Order().ToArray();
        return sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(p * sorted.Length) - 1)];
    }

    void Report(string line)
    {
        output.WriteLine(line);
        Console.WriteLine(line);
    }
}
