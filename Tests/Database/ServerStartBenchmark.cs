using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;
using Platform.Cloud.Database;
using Platform.Cloud.Server;
using Xunit.Abstractions;

namespace Tests.Database;

/// <summary>
/// `App --db-server` on a database of about 1,000,000 stored keys (10,000 players of 100 keys on 10 game
/// servers, with their names), started as its own process: the time from starting the process to its
/// "listening" line, its resident memory then and once 1,000 of the players have read their records, and a
/// name looked up across a server's players. Against the same server keeping the whole tree in memory (the
/// rules file's ".loadOnUse" marks turned off) and against the program's own start (`App --help`), each the
/// median of three runs. Run with
/// RPG_BENCHMARK=1 dotnet test Tests/Tests.csproj -c Release --filter "FullyQualifiedName~ServerStartBenchmark" --logger "console;verbosity=detailed"
/// </summary>
[Trait("Category", "Benchmark")]
public partial class ServerStartBenchmark(ITestOutputHelper output)
{
    const int Servers = 10;
    const int PlayersPerServer = 1_000;
    const int Active = 1_000;
    const int Runs = 3;

    [BenchmarkFact]
    public async Task Start_and_memory_follow_the_active_players_not_the_stored_ones()
    {
        var folder = Path.Combine(Path.GetTempPath(), "server-start-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var rows = Fill(Path.Combine(folder, DatabaseEngine.FileName));
            var whole = Path.Combine(folder, "whole.rules.json");
            File.WriteAllText(whole, File.ReadAllText(TestDatabase.FindInRepository(AccessRules.DefaultPath)).Replace("\".loadOnUse\": true", "\".loadOnUse\": false", StringComparison.Ordinal));
            Report($"{rows:N0} stored keys: {Servers * PlayersPerServer:N0} players of 100 keys on {Servers} game servers, and their names.");
            using (var first = await Server.Start(folder, null))
                Report($"first start (makes the index of names once): {first.StartMs:N0} ms");

            var lazy = new List<Server.Figures>();
            for (var run = 0; run < Runs; run++)
            {
                using var server = await Server.Start(folder, null);
                lazy.Add(await server.Measure(Active));
            }
            var eager = new List<Server.Figures>();
            for (var run = 0; run < Runs; run++)
            {
                using var server = await Server.Start(folder, whole);
                eager.Add(await server.Measure(0));
            }
            var help = Enumerable.Range(0, Runs).Select(_ => HelpMs()).ToList();

            Report("Medians of 3 runs; start = from starting the process to its \"listening\" line; RSS from /proc.");
            Report($"records loaded on use: start {Median(lazy, f => f.StartMs):N0} ms, RSS {Median(lazy, f => f.StartRssMb):N0} MB at start and "
                + $"{Median(lazy, f => f.ActiveRssMb):N0} MB with {Active:N0} players' records read ({Median(lazy, f => f.ActiveMs):N0} ms for those reads); "
                + $"a name looked up among {PlayersPerServer:N0} players on disk: {Median(lazy, f => f.LookupMs):F1} ms");
            Report($"the whole tree in memory: start {Median(eager, f => f.StartMs):N0} ms, RSS {Median(eager, f => f.StartRssMb):N0} MB");
            Report($"App --help (the runtime's and the program's own start): {Median(help):N0} ms");
            Report($"ratios: start {Median(lazy, f => f.StartMs) / Median(help):F2}x of App --help and {Median(lazy, f => f.StartMs) / Median(eager, f => f.StartMs):F2}x of the whole tree's; "
                + $"RSS with {Active:N0} active players {Median(lazy, f => f.ActiveRssMb) / Median(eager, f => f.StartRssMb):F2}x of the whole tree's");
        }
        finally
        {
            try { Directory.Delete(folder, true); }
            catch (IOException) { }
        }
    }

    /// <summary>Writes the players straight into the file (as a long-running server would have left it); returns the rows.</summary>
    static int Fill(string file)
    {
        using var c = new SqliteConnection("Data Source=" + file + ";Pooling=False");
        c.Open();
        foreach (var sql in new[] { "PRAGMA journal_mode = WAL", "CREATE TABLE tree (path TEXT PRIMARY KEY NOT NULL, value TEXT NOT NULL) WITHOUT ROWID" })
        {
            using var setup = c.CreateCommand();
            setup.CommandText = sql;
            setup.ExecuteNonQuery();
        }
        using var tx = c.BeginTransaction();
        using var insert = c.CreateCommand();
        insert.Transaction = tx;
        insert.CommandText = "INSERT INTO tree(path, value) VALUES ($p, $v)";
        var p = insert.Parameters.Add("$p", SqliteType.Text);
        var v = insert.Parameters.Add("$v", SqliteType.Text);
        var rows = 0;
        void Row(string path, string json)
        {
            p.Value = path;
            v.Value = json;
            insert.ExecuteNonQuery();
            rows++;
        }
        Row("NumServer", Servers.ToString(CultureInfo.InvariantCulture));
        for (var s = 1; s <= Servers; s++)
        {
            Row($"GameServer/{s}/UserCount", PlayersPerServer.ToString(CultureInfo.InvariantCulture));
            for (var n = 0; n < PlayersPerServer; n++)
            {
                var user = $"GameServer/{s}/User/p{n:D4}/";
                for (var k = 0; k < 20; k++) Row(user + "counter/kill_mon/" + k, (n * k).ToString(CultureInfo.InvariantCulture));
                for (var k = 0; k < 30; k++) Row(user + "item/inventorySlot/" + k, $"\"SWORD{k}|{n % 9}|\"");
                Row(user + "status/characterName", $"\"{Name(s, n)}\"");
                for (var k = 0; k < 49; k++) Row(user + "status/k" + k, (n + k).ToString(CultureInfo.InvariantCulture));
                Row($"Names/{s}/{Name(s, n)}", $"\"p{n:D4}\"");
            }
        }
        tx.Commit();
        return rows;
    }

    static string Name(int server, int n) => $"Player {server}-{n}";

    static double HelpMs()
    {
        var watch = Stopwatch.StartNew();
        using var help = Process.Start(Server.Program("--help"))!;
        help.StandardOutput.ReadToEnd();
        help.WaitForExit();
        return watch.Elapsed.TotalMilliseconds;
    }

    static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }

    static double Median(List<Server.Figures> runs, Func<Server.Figures, double> figure) => Median(runs.Select(figure));

    void Report(string line)
    {
        output.WriteLine(line);
        Console.WriteLine(line);
    }

    [GeneratedRegex(@"listening on 127\.0\.0\.1:(\d+)")]
    private static partial Regex Listening();

    /// <summary>One `App --db-server` process on the folder.</summary>
    sealed class Server : IDisposable
    {
        readonly Process process;
        readonly string folder;

        Server(Process process, string folder, int port, double startMs)
        {
            this.process = process;
            this.folder = folder;
            Port = port;
            StartMs = startMs;
        }

        public int Port { get; }
        public double StartMs { get; }

        public sealed record Figures(double StartMs, double StartRssMb, double ActiveRssMb, double ActiveMs, double LookupMs);

        public static ProcessStartInfo Program(params string[] args)
        {
            var start = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, "App"))
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
                WorkingDirectory = AppContext.BaseDirectory,
            };
            foreach (var a in args) start.ArgumentList.Add(a);
            return start;
        }

        public static async Task<Server> Start(string folder, string? rules)
        {
            var start = Program("--db-server");
            start.Environment["RPG_DATA_DIR"] = folder;
            start.Environment["RPG_DB_PORT"] = "0";
            if (rules != null) start.Environment["RPG_DB_RULES"] = rules;
            var watch = Stopwatch.StartNew();
            var process = Process.Start(start)!;
            _ = process.StandardError.ReadToEndAsync();
            while (await process.StandardOutput.ReadLineAsync() is { } line)
            {
                if (Listening().Match(line) is not { Success: true } m) continue;
                var ms = watch.Elapsed.TotalMilliseconds;
                // Keep reading, so that the server never blocks on a full pipe.
                _ = process.StandardOutput.ReadToEndAsync();
                return new Server(process, folder, int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), ms);
            }
            throw new InvalidOperationException("The database server ended before it listened.");
        }

        public async Task<Figures> Measure(int active)
        {
            var startRss = RssMb();
            if (active == 0) return new Figures(StartMs, startRss, startRss, 0, 0);
            var key = ServerKeys.ReadKeyFile(Path.Combine(folder, ServerKeys.FolderName, ServerKeys.OperatorKeyFileName))!;
            using var o = DatabaseClient.ConnectAsOperator("127.0.0.1:" + Port, key, RemoteSecurity.Plain);
            // Every tenth player of each server, as if they had signed in lately.
            var watch = Stopwatch.StartNew();
            var reads = Enumerable.Range(0, active).Select(i => o.Reference($"GameServer/{1 + i % Servers}/User/p{i / Servers * 10:D4}").GetValueAsync()).ToList();
            foreach (var read in reads)
                if (!(await read).Exists) throw new InvalidOperationException("A player's record is missing.");
            var activeMs = watch.Elapsed.TotalMilliseconds;
            watch.Restart();
            var found = await o.Reference("GameServer/7/User").OrderByChild("status/characterName").EqualTo(Name(7, 123)).GetValueAsync();
            var lookupMs = watch.Elapsed.TotalMilliseconds;
            if (found.Children.Single().Key != "p0123") throw new InvalidOperationException("The name was not found.");
            return new Figures(StartMs, startRss, RssMb(), activeMs, lookupMs);
        }

        double RssMb()
        {
            foreach (var line in File.ReadLines($"/proc/{process.Id}/status"))
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                    return double.Parse(line[6..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) / 1024;
            return 0;
        }

        public void Dispose()
        {
            process.Kill();
            process.WaitForExit();
            process.Dispose();
        }
    }
}
