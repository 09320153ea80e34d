using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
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
                + $"a name looked up among {PlayersPerServer:N0} players on disk: {Median(lazy, f => f.LookupMs):F2} ms ({Median(lazy, f => f.FirstLookupMs):F1} ms the first time)");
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
        using var c = DatabaseBenchmark.OpenPlain(file);
        return DatabaseBenchmark.InsertAll(c, Rows());
    }

    /// <summary>The rows of the stored world: the players' records and their names.</summary>
    internal static IEnumerable<(string, string)> Rows()
    {
        string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
        yield return ("NumServer", Number(Servers));
        for (var s = 1; s <= Servers; s++)
        {
            yield return ($"GameServer/{s}/UserCount", Number(PlayersPerServer));
            for (var n = 0; n < PlayersPerServer; n++)
            {
                var user = $"GameServer/{s}/User/p{n:D4}/";
                for (var k = 0; k < 20; k++) yield return (user + "counter/kill_mon/" + k, Number(n * k));
                for (var k = 0; k < 30; k++) yield return (user + "item/inventorySlot/" + k, $"\"SWORD{k}|{n % 9}|\"");
                yield return (user + "status/characterName", $"\"{Name(s, n)}\"");
                for (var k = 0; k < 49; k++) yield return (user + "status/k" + k, Number(n + k));
                yield return ($"Names/{s}/{Name(s, n)}", $"\"p{n:D4}\"");
            }
        }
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

        public sealed record Figures(double StartMs, double StartRssMb, double ActiveRssMb, double ActiveMs, double FirstLookupMs, double LookupMs);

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
            if (active == 0) return new Figures(StartMs, startRss, startRss, 0, 0, 0);
            var key = ServerKeys.ReadKeyFile(Path.Combine(folder, ServerKeys.FolderName, ServerKeys.OperatorKeyFileName))!;
            using var o = DatabaseClient.ConnectAsOperator("127.0.0.1:" + Port, key, RemoteSecurity.Plain);
            // Every tenth player of each server, as if they had signed in lately.
            var watch = Stopwatch.StartNew();
            var reads = Enumerable.Range(0, active).Select(i => o.Reference($"GameServer/{1 + i % Servers}/User/p{i / Servers * 10:D4}").GetValueAsync()).ToList();
            foreach (var read in reads)
                if (!(await read).Exists) throw new InvalidOperationException("A player's record is missing.");
            var activeMs = watch.Elapsed.TotalMilliseconds;
            // Players who have not played lately, found by name (the first look-up also starts that code).
            var lookups = new List<double>();
            for (var n = 123; n < 1000; n += 80)
            {
                watch.Restart();
                var found = await o.Reference("GameServer/7/User").OrderByChild("status/characterName").EqualTo(Name(7, n)).GetValueAsync();
                lookups.Add(watch.Elapsed.TotalMilliseconds);
                if (found.Children.Single().Key != $"p{n:D4}") throw new InvalidOperationException("The name was not found.");
            }
            return new Figures(StartMs, startRss, RssMb(), activeMs, lookups[0], Median(lookups.Skip(1)));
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
