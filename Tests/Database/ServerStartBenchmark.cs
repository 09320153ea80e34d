/*
 * Measures how start time, memory and reads of a database server depend on what is stored and what
 * is used. Rows generates one data set, which Fill and FillPostgres load into the two stores
 * before any server starts on them. Each timed run starts a nested Server process, which times
 * itself up to its "listening" line, and Measure then turns it into a Figures record through an
 * operator connection. The records are gathered per store, with load-on-use marks on (lazy) and
 * off (eager), and reduced to medians for the report. Rows and Measure must agree on key and name
 * formats, or the reads find nothing.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Npgsql;
using Platform.Cloud.Database;
using Platform.Cloud.Database.Postgres;
using Platform.Cloud.Server;
using Platform.Core;
using Xunit.Abstractions;

namespace Tests.Database;

/// <summary>
/// `App --db-server` on a database of about 1,000,000 stored keys (10,000 players of 100 keys on 10 game
/// servers, with their names), started as its own process: the time from starting the process to its
/// "listening" line, its resident memory then and once 1,000 of the players have read their records, and a
/// name looked up across a server's players. Against the same server keeping the whole tree in memory (the
/// rules file's ".loadOnUse" marks turned off) and against the program's own start (`App --help`), each the
/// median of three runs. Both stores from one table: the server's own SQLite file, and a database of the test
/// process's PostgreSQL cluster holding the same rows; the two take turns run by run. Run with
/// RPG_BENCHMARK=1 dotnet test Tests/Tests.csproj -c Release --filter "FullyQualifiedName~ServerStartBenchmark" --logger "console;verbosity=detailed"
/// </summary>
[Trait("Category", "Benchmark")]
public partial class ServerStartBenchmark(ITestOutputHelper output)
{
    /// <summary>
    /// With these sizes Rows yields 1,010,011 rows: each player has 100 record keys and one name
    /// (101), each server adds a UserCount (101,001), and NumServer is the one left over.
    /// </summary>
    const int Servers = 10;
    const int PlayersPerServer = 1_000;
    /// <summary>
    /// Measure picks every tenth player, so 1,000 is the most this data allows: index 1,000 would
    /// ask for p1000, which is not stored, and the run would throw.
    /// </summary>
    const int Active = 1_000;
    /// <summary>
    /// An odd count gives Median a true middle value. The table's heading spells out the 3 in its
    /// text, so it has to change along with this.
    /// </summary>
    const int Runs = 3;

    /// <summary>
    /// No figure is held to a limit here; the results are only reported. A run fails when a server
    /// does not start or a read returns the wrong data.
    /// </summary>
    [BenchmarkFact]
    public async Task Start_and_memory_follow_the_active_players_not_the_stored_ones()
    {
        var folder = Path.Combine(Path.GetTempPath(), "server-start-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        // Stays empty until a PostgreSQL database exists, which tells the cleanup whether there is
        // one to drop.
        var database = "";
        try
        {
            var whole = Path.Combine(folder, "whole.rules.json");
            // The marks are switched off by plain text replacement, so they must be written
            // exactly like this, with one space after the colon; a mark spaced otherwise would
            // stay on and the "whole tree" runs would still load on use.
            File.WriteAllText(whole, File.ReadAllText(TestDatabase.FindInRepository(AccessRules.DefaultPath)).Replace("\".loadOnUse\": true", "\".loadOnUse\": false", StringComparison.Ordinal));
            var rows = 0;
            // Each entry starts a server on its own store; the argument is a rules file to use, or
            // null to leave the rules setting alone.
            var stores = new List<(string Name, Func<string?, Task<Server>> Start)>();
            foreach (var kind in new[] { StoreKind.Sqlite, StoreKind.Postgres })
            {
                var data = Path.Combine(folder, kind.ToString().ToLowerInvariant());
                Directory.CreateDirectory(data);
                // Declared inside the loop, as is the data folder, so each start function captures
                // its own and the PostgreSQL settings do not reach the SQLite server.
                var settings = new Dictionary<string, string>();
                var watch = Stopwatch.StartNew();
                if (kind == StoreKind.Sqlite) rows = Fill(Path.Combine(data, DatabaseEngine.FileName));
                else
                {
                    // Assigned before the filling begins, so a fill that fails halfway still has
                    // its database dropped.
                    database = PostgresCluster.NewDatabase();
                    rows = await FillPostgres(database);
                    settings[Settings.EnvironmentName("db.store")] = "postgres";
                    settings[Settings.EnvironmentName("db.postgres")] = database;
                }
                Report($"{kind}: {rows:N0} rows written in {watch.Elapsed.TotalSeconds:F1} s");
                stores.Add((kind.ToString(), rules => Server.Start(data, rules, settings)));
            }
            Report($"{rows:N0} stored keys: {Servers * PlayersPerServer:N0} players of 100 keys on {Servers} game servers, and their names.");

            var lazy = new Dictionary<string, List<Server.Figures>>();
            var eager = new Dictionary<string, List<Server.Figures>>();
            foreach (var (name, start) in stores)
            {
                // This start is reported but kept out of the lists, so the one-time index work
                // does not weigh on the medians.
                using (var first = await start(null))
                    Report($"{name}: first start (makes the index of names once): {first.StartMs:N0} ms");
                lazy[name] = [];
                eager[name] = [];
            }
            // The stores take turns, run by run, so that both see the machine alike.
            for (var run = 0; run < Runs; run++)
                foreach (var (name, start) in stores)
                {
                    // Each server is disposed at the end of its own statement, so two processes
                    // never share a data folder or compete during a measurement.
                    using (var server = await start(null)) lazy[name].Add(await server.Measure(Active));
                    // Zero active players skips the reads: the whole tree is in memory from the
                    // start, so its starting memory is the figure to compare with.
                    using (var server = await start(whole)) eager[name].Add(await server.Measure(0));
                }
            var help = Enumerable.Range(0, Runs).Select(_ => HelpMs()).ToList();

            Report("Medians of 3 runs; start = from starting the process to its \"listening\" line; RSS from /proc (the server process alone, not PostgreSQL's).");
            Report($"{"store",-9}| {"start",8} | {"RSS",6} | {"RSS, " + Active.ToString("N0", CultureInfo.InvariantCulture) + " read",12} | {"reads",8} | {"name look-up",14} | {"whole tree: start",17} | {"RSS",6}");
            foreach (var (name, _) in stores)
            {
                var l = lazy[name];
                var e = eager[name];
                Report($"{name,-9}| {Median(l, f => f.StartMs),5:N0} ms | {Median(l, f => f.StartRssMb),3:N0} MB | {Median(l, f => f.ActiveRssMb),9:N0} MB | {Median(l, f => f.ActiveMs),5:N0} ms | "
                    + $"{Median(l, f => f.LookupMs),5:F2} ms ({Median(l, f => f.FirstLookupMs):F1}) | {Median(e, f => f.StartMs),14:N0} ms | {Median(e, f => f.StartRssMb),3:N0} MB");
            }
            Report($"App --help (the runtime's and the program's own start): {Median(help):N0} ms");
            foreach (var (name, _) in stores)
                Report($"{name} ratios: start {Median(lazy[name], f => f.StartMs) / Median(help):F2}x of App --help and {Median(lazy[name], f => f.StartMs) / Median(eager[name], f => f.StartMs):F2}x of the whole tree's; "
                    + $"RSS with {Active:N0} active players {Median(lazy[name], f => f.ActiveRssMb) / Median(eager[name], f => f.StartRssMb):F2}x of the whole tree's");
            // The lists are keyed by kind.ToString(), which gives the same text as nameof for
            // these members.
            var (pg, lite) = (lazy[nameof(StoreKind.Postgres)], lazy[nameof(StoreKind.Sqlite)]);
            Report($"PostgreSQL against SQLite: start {Median(pg, f => f.StartMs) / Median(lite, f => f.StartMs):F2}x, RSS with {Active:N0} active players "
                + $"{Median(pg, f => f.ActiveRssMb) / Median(lite, f => f.ActiveRssMb):F2}x, their reads {Median(pg, f => f.ActiveMs) / Median(lite, f => f.ActiveMs):F2}x");
        }
        finally
        {
            // By now the using statements have ended the servers, so none of them still holds a
            // connection to the database.
            if (database.Length > 0) PostgresCluster.DropDatabase(database);
            try { Directory.Delete(folder, true); }
            catch (IOException) { }
        }
    }

    /// <summary>Copies the same rows into a PostgreSQL database, in the table the store makes; returns the rows.</summary>
    static async Task<int> FillPostgres(string database)
    {
        // Opening the store once creates the tree table that COPY writes to.
        PostgresTreeStore.Open(database, TreeLayout.Whole).Dispose();
        await using var source = PostgresSettings.Open(database);
        await using var c = await source.OpenConnectionAsync();
        var count = 0;
        // The inner block disposes the import before ANALYZE, because the connection can run no
        // other command while a COPY is open.
        await using (var copy = await c.BeginBinaryImportAsync("COPY tree (path, value) FROM STDIN (FORMAT BINARY)"))
        {
            foreach (var (path, json) in Rows())
            {
                await copy.StartRowAsync();
                await copy.WriteAsync(path, NpgsqlTypes.NpgsqlDbType.Text);
                await copy.WriteAsync(json, NpgsqlTypes.NpgsqlDbType.Text);
                count++;
            }
            // Without this call, disposing the import cancels it and no row is kept.
            await copy.CompleteAsync();
        }
        // Gives the planner statistics at once for the freshly loaded table, rather than leaving
        // that to autovacuum's timing.
        await using (var analyze = new NpgsqlCommand("ANALYZE tree", c)) await analyze.ExecuteNonQueryAsync();
        return count;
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
        // Values are JSON text: numbers are written bare and culture-independent, strings carry
        // their own quotes.
        string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
        yield return ("NumServer", Number(Servers));
        for (var s = 1; s <= Servers; s++)
        {
            yield return ($"GameServer/{s}/UserCount", Number(PlayersPerServer));
            for (var n = 0; n < PlayersPerServer; n++)
            {
                // Four-digit padding, so player 7 is p0007; Measure builds its paths with the same
                // format.
                var user = $"GameServer/{s}/User/p{n:D4}/";
                for (var k = 0; k < 20; k++) yield return (user + "counter/kill_mon/" + k, Number(n * k));
                // For k = 3 and n = 14 the value is "SWORD3|5|", since 14 % 9 is 5.
                for (var k = 0; k < 30; k++) yield return (user + "item/inventorySlot/" + k, $"\"SWORD{k}|{n % 9}|\"");
                yield return (user + "status/characterName", $"\"{Name(s, n)}\"");
                for (var k = 0; k < 49; k++) yield return (user + "status/k" + k, Number(n + k));
                yield return ($"Names/{s}/{Name(s, n)}", $"\"p{n:D4}\"");
            }
        }
    }

    /// <summary>
    /// Shared by the stored rows and the look-ups; unique per server and player, which the Single()
    /// check in Measure relies on.
    /// </summary>
    static string Name(int server, int n) => $"Player {server}-{n}";

    /// <summary>
    /// Times a process from start to exit. Its output is read to the end before waiting, since a
    /// child blocked on a full pipe would not exit.
    /// </summary>
    static double HelpMs()
    {
        var watch = Stopwatch.StartNew();
        using var help = Process.Start(Server.Program("--help"))!;
        help.StandardOutput.ReadToEnd();
        help.WaitForExit();
        return watch.Elapsed.TotalMilliseconds;
    }

    /// <summary>
    /// Takes the upper middle of an even count: the ten look-ups left after the first give the
    /// sixth smallest. An empty sequence throws.
    /// </summary>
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

        /// <summary>
        /// Used for the server and for --help, so both are launched alike. Output is redirected, so
        /// the caller has to read it.
        /// </summary>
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

        public static async Task<Server> Start(string folder, string? rules, IReadOnlyDictionary<string, string> settings)
        {
            var start = Program("--db-server");
            // Applied first, so that the settings after it can override it, and the folder and
            // port below override those in turn.
            ServerCollector.Apply(start);
            foreach (var (name, value) in settings) start.Environment[name] = value;
            start.Environment["RPG_DATA_DIR"] = folder;
            // Port 0 lets the system choose a free one; the real port is read from the "listening"
            // line.
            start.Environment["RPG_DB_PORT"] = "0";
            if (rules != null) start.Environment["RPG_DB_RULES"] = rules;
            // Started after the setup above, so only the process's own start is timed.
            var watch = Stopwatch.StartNew();
            var process = Process.Start(start)!;
            _ = process.StandardError.ReadToEndAsync();
            // The loop ends with null when the server closes its output, which means it stopped
            // before listening.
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
            // Read before any client connects, so it shows the server at rest.
            var startRss = RssMb();
            if (active == 0) return new Figures(StartMs, startRss, startRss, 0, 0, 0);
            var key = ServerKeys.ReadKeyFile(Path.Combine(folder, ServerKeys.FolderName, ServerKeys.OperatorKeyFileName))!;
            using var o = DatabaseClient.ConnectAsOperator("127.0.0.1:" + Port, key, RemoteSecurity.Plain);
            // Every tenth player of each server, as if they had signed in lately.
            var watch = Stopwatch.StartNew();
            // Index 25 gives server 6 and player p0020. ToList issues all the requests before the
            // first is awaited, so the time is that of the whole batch, not a sum of single reads.
            var reads = Enumerable.Range(0, active).Select(i => o.Reference($"GameServer/{1 + i % Servers}/User/p{i / Servers * 10:D4}").GetValueAsync()).ToList();
            foreach (var read in reads)
                if (!(await read).Exists) throw new InvalidOperationException("A player's record is missing.");
            var activeMs = watch.Elapsed.TotalMilliseconds;
            // Players who have not played lately, found by name (the first look-up also starts that code).
            var lookups = new List<double>();
            // Gives 11 players, 123 to 923. Their numbers all end in 3, so none is among the tenth
            // players read above.
            for (var n = 123; n < 1000; n += 80)
            {
                watch.Restart();
                var found = await o.Reference("GameServer/7/User").OrderByChild("status/characterName").EqualTo(Name(7, n)).GetValueAsync();
                lookups.Add(watch.Elapsed.TotalMilliseconds);
                if (found.Children.Single().Key != $"p{n:D4}") throw new InvalidOperationException("The name was not found.");
            }
            // Memory is taken after the look-ups too, so it includes what they left behind. The
            // first look-up is reported apart from the median of the rest.
            return new Figures(StartMs, startRss, RssMb(), activeMs, lookups[0], Median(lookups.Skip(1)));
        }

        double RssMb()
        {
            // The kernel gives this in kB: "VmRSS: 204800 kB" becomes 200 MB. Without such a line
            // the result is 0.
            foreach (var line in File.ReadLines($"/proc/{process.Id}/status"))
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                    return double.Parse(line[6..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) / 1024;
            return 0;
        }

        /// <summary>
        /// Waits for the exit after the kill, so the next server on this folder does not meet a
        /// process still holding its files.
        /// </summary>
        public void Dispose()
        {
            process.Kill();
            process.WaitForExit();
            process.Dispose();
        }
    }
}
