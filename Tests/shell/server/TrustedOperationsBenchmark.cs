using System.Diagnostics;
using Game.shell.data;
using Game.shops.purchases;
using Platform.Cloud.Database;
using Platform.Cloud.Server;
using Platform.Core;
using Tests.Database;
using Xunit.Abstractions;

namespace Tests.shell.server;

/// <summary>
/// The trusted operations through a database server as `--db-server` runs it (the database and the store's
/// orders on disk), from one client and from eight at once, beside plain writes of the same clients in the
/// same run; each figure is the median of three runs, the kinds taking turns. Run with
/// RPG_BENCHMARK=1 dotnet test Tests/Tests.csproj -c Release --filter "FullyQualifiedName~TrustedOperationsBenchmark" --logger "console;verbosity=detailed"
/// </summary>
[Trait("Category", "Benchmark")]
public class TrustedOperationsBenchmark(ITestOutputHelper output)
{
    const string Pack = "vyr_70_diamond";
    const int Runs = 3;

    static double Median(List<double> values) => values.Order().ElementAt(values.Count / 2);

    [BenchmarkFact]
    public async Task Purchases_and_increments_beside_plain_writes()
    {
        var folder = Path.Combine(Path.GetTempPath(), "trusted-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        DataPaths.UseFolder(folder);
        Log.EchoToConsole = false;
        try
        {
            using var host = DatabaseHost.Open(folder, TestDatabase.GameRules());
            using var server = new DatabaseServer(host, new DatabaseServerOptions());
            server.Start();
            var clients = Enumerable.Range(0, 8).Select(i =>
            {
                var c = DatabaseClient.Connect("127.0.0.1:" + server.Port, RemoteSecurity.Plain);
                c.TokenSource = ServerTests.As(server, "bench" + i);
                return c;
            }).ToArray();
            for (var i = 0; i < clients.Length; i++)
                await host.OperatorClient.Reference(DatabasePaths.UserRecord("1", "bench" + i, DatabasePaths.Status) + "/characterName").SetValue("Bench" + i);

            // Warmed up first, so that no figure pays for the first calls' compiling.
            var warm = host.Receipts.Issue("bench0", Pack);
            await Timed(clients[..1], 100, (c, uid, i) => c.Reference(DatabasePaths.UserRecord("1", uid, DatabasePaths.Counter) + "/warm").SetValue(i));
            await Timed(clients[..1], 100, (c, _, _) => SharedCount.AddInstallStage(c, "Install"));
            await PurchaseClaim.Call(clients[0], "1", Pack, warm, "");
            foreach (var count in new[] { 1, 8 })
            {
                var users = clients[..count];
                const int Each = 1000;
                var plain = new List<double>();
                var increments = new List<double>();
                var purchases = new List<double>();
                // The three kinds in turn, three times, so that a slow moment of the shared disk weighs on each alike.
                for (var run = 0; run < Runs; run++)
                {
                    plain.Add(await Timed(users, Each, (c, uid, i) => c.Reference(DatabasePaths.UserRecord("1", uid, DatabasePaths.Counter) + "/k" + (i % 100)).SetValue(i)));
                    increments.Add(await Timed(users, Each, (c, _, _) => SharedCount.AddInstallStage(c, "InLobby")));
                    var receipts = users.Select((_, u) => Enumerable.Range(0, Each).Select(_ => host.Receipts.Issue("bench" + u, Pack)).ToArray()).ToArray();
                    purchases.Add(await Timed(users, Each, (c, uid, i) => PurchaseClaim.Call(c, "1", Pack, receipts[int.Parse(uid[5..])][i], "")));
                }
                Report($"{count} client(s), each awaiting one request at a time, medians of {Runs}: plain writes {Median(plain):N0}/s, "
                    + $"increments {Median(increments):N0}/s ({Median(increments) / Median(plain):P0} of plain), purchases {Median(purchases):N0}/s ({Median(purchases) / Median(plain):P0} of plain)");
            }
            foreach (var c in clients) c.Dispose();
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

    /// <summary>Requests per second of all the clients together, each sending its next request once the last is answered.</summary>
    static async Task<double> Timed(DatabaseClient[] clients, int each, Func<DatabaseClient, string, int, Task> request)
    {
        var sw = Stopwatch.StartNew();
        await Task.WhenAll(clients.Select((c, u) => Task.Run(async () =>
        {
            for (var i = 0; i < each; i++) await request(c, "bench" + u, i);
        })));
        return clients.Length * each / sw.Elapsed.TotalSeconds;
    }

    void Report(string line)
    {
        output.WriteLine(line);
        Console.WriteLine(line);
    }
}
