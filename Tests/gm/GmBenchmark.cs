using System.Diagnostics;
using System.Text.Json;
using Game.shell.data;
using Platform.Cloud.Auth;
using Platform.Cloud.Database;
using Platform.Cloud.Server;
using Platform.Core;
using Tests.Database;
using Tests.shell.signin;
using Xunit.Abstractions;

namespace Tests.gm;

/// <summary>
/// The GM tool's two reads of size against their plain forms, measured in the same run, medians of the rounds:
/// (1) a day of 20,000 purchase lines listed in the browser (the day read, its server and outcome chosen and
/// the purchases' list built, as the game master's taps do it, through the game's own connection to a database
/// server, signed in as a game master) beside a plain read of that day's node over the same connection that
/// goes through each line's key and text; (2) the viewer's search by character name (the names index's entry,
/// then the record it names) beside a read of a record by its uid, through a database server over loopback with
/// 10,000 players on disk, each round a player not read before; and, for the record, the players' records' own
/// index of names (the equal-to query the search falls back on) beside the same read. Run with
/// RPG_BENCHMARK=1 dotnet test Tests/Tests.csproj -c Release --filter "FullyQualifiedName~GmBenchmark" --logger "console;verbosity=detailed"
/// </summary>
[Trait("Category", "Benchmark")]
public class GmBenchmark(ITestOutputHelper output)
{
    const int Lines = 20_000;
    const int Rounds = 9;

    [BenchmarkFact]
    public void A_day_of_twenty_thousand_purchases_listed_in_the_browser_beside_a_plain_read_of_the_day()
    {
        using var gm = new GmWorld(overNetwork: true);
        const string day = "2024-10-1";
        var lines = new Dictionary<string, object?>();
        for (var i = 0; i < Lines; i++)
            lines[$"{i / 3600 % 24:D2}:{i / 60 % 60:D2}:{i % 60:D2} : buyer{i:D5}"] = $"vyr_600_diamond Android : order-{i} Name{i}";
        gm.Set(DatabasePaths.Logs, new Dictionary<string, object?> { [day] = new Dictionary<string, object?> { ["0"] = new Dictionary<string, object?> { ["complete"] = lines } } });
        gm.Open();
        gm.SignInAsGm();
        var logs = gm.Logs;
        gm.World.StepUntil(() => !logs.Loading, "the days");
        var connection = DatabaseClient.Default;

        double Browse()
        {
            var clock = Stopwatch.StartNew();
            logs.LoadServerList(0);
            while (logs.Loading) gm.World.Runtime.Step();
            logs.LoadStage(0);
            logs.LoadLog(0);
            gm.World.Runtime.Step();
            var ms = clock.Elapsed.TotalMilliseconds;
            Assert.Equal(Lines, logs.parts!.List.CellCount);
            Assert.NotEmpty(logs.parts.List.ActiveCells);
            for (var i = 0; i < 3; i++) logs.Back();
            return ms;
        }

        double Plain()
        {
            var clock = Stopwatch.StartNew();
            var read = SignInWorld.Wait(connection.Reference(DatabasePaths.LogDayNode(day)).GetValueAsync());
            // The least a list of the lines needs: each one's key and text.
            var listed = 0;
            foreach (var server in read.Children)
                foreach (var outcome in server.Children)
                    foreach (var line in outcome.Children)
                        if (line.Key!.Length + (line.AsString()?.Length ?? 0) > 0) listed++;
            var ms = clock.Elapsed.TotalMilliseconds;
            Assert.Equal(Lines, listed);
            return ms;
        }

        for (var i = 0; i < 2; i++)
        {
            Browse();
            Plain();
        }
        var (browser, plain) = Alternate(Browse, Plain);
        Report("A day of 20,000 purchase lines listed in the browser", browser, "a plain read of the day's node", plain);
    }

    [BenchmarkFact]
    public void A_search_by_name_beside_a_read_by_uid_among_ten_thousand_players_on_disk()
    {
        const int Players = 10_000;
        var folder = Path.Combine(Path.GetTempPath(), "gm-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        DataPaths.UseFolder(folder);
        Log.EchoToConsole = false;
        try
        {
            using (var seeding = DatabaseHost.Open(folder, TestDatabase.GameRules()))
            {
                for (var batch = 0; batch < Players / 1000; batch++)
                {
                    var writes = new Dictionary<string, object?>();
                    for (var i = batch * 1000; i < (batch + 1) * 1000; i++)
                    {
                        writes[DatabasePaths.User("0", "uid" + i.ToString("D5"))] = new Dictionary<string, object?>
                        {
                            ["status"] = new Dictionary<string, object?> { ["characterName"] = "Name" + i.ToString("D5"), ["level"] = 50, ["coin"] = 1000 },
                            ["item"] = new Dictionary<string, object?> { ["inventorySlot"] = Enumerable.Repeat((object?)"IRON|5|", 60).ToList() },
                        };
                        // The names index the server keeps for each character it names.
                        writes[DatabasePaths.Names("0") + "/Name" + i.ToString("D5")] = "uid" + i.ToString("D5");
                    }
                    SignInWorld.Wait(seeding.OperatorClient.Root.UpdateChildren(writes));
                }
                SignInWorld.Wait(seeding.OperatorClient.Reference(DatabasePaths.ServerCount).SetValue(12));
            }
            // Opened again: the players are on disk, each read from it when first used.
            using var host = DatabaseHost.Open(folder, TestDatabase.GameRules());
            using var server = new DatabaseServer(host, new DatabaseServerOptions());
            server.Start();
            using var client = DatabaseClient.Connect("127.0.0.1:" + server.Port, RemoteSecurity.Plain);
            var signIn = new ServerSignInService(() => client);
            client.TokenSource = () => signIn.DatabaseToken;
            SignInWorld.Wait(signIn.CreateUserWithEmailAsync("gm@bench.local", "bench-password-1"));
            SignInWorld.Wait(host.OperatorClient.CallAsync<JsonElement>(SignInCalls.SetRole, new { account = "gm@bench.local", role = DatabaseHost.GameMasterRole }));
            var users = client.Reference(DatabasePaths.Users("0"));
            var next = 0;

            double ByName()
            {
                var name = "Name" + (next++).ToString("D5");
                var clock = Stopwatch.StartNew();
                var found = SignInWorld.Wait(Game.gm.viewer.CharacterLookup.ByName(client, "0", name));
                var ms = clock.Elapsed.TotalMilliseconds;
                Assert.Equal(name, found!.Child(DatabasePaths.CharacterName).AsString());
                return ms;
            }

            double ByUid()
            {
                var uid = "uid" + (next++).ToString("D5");
                var clock = Stopwatch.StartNew();
                var found = SignInWorld.Wait(users.ChildKey(uid).GetValueAsync());
                var ms = clock.Elapsed.TotalMilliseconds;
                Assert.True(found.HasChildren);
                return ms;
            }

            double ByQuery()
            {
                var name = "Name" + (next++).ToString("D5");
                var clock = Stopwatch.StartNew();
                var found = SignInWorld.Wait(users.OrderByChild(DatabasePaths.CharacterName).EqualTo(name).GetValueAsync());
                var ms = clock.Elapsed.TotalMilliseconds;
                Assert.Equal(name, found.Children.Single().Child(DatabasePaths.CharacterName).AsString());
                return ms;
            }

            for (var i = 0; i < 20; i++)
            {
                ByName();
                ByUid();
                ByQuery();
            }
            var (name, uid) = Alternate(ByName, ByUid, rounds: 201);
            Report("A search by name (the names index, then the record)", name, "a read by uid", uid);
            var (query, uid2) = Alternate(ByQuery, ByUid, rounds: 201);
            Report("The records' index of names (the fallback)", query, "a read by uid", uid2);
        }
        finally
        {
            DataPaths.UseFolder(null);
            Log.EchoToConsole = true;
            try { Directory.Delete(folder, true); }
            catch (IOException) { }
        }
    }

    /// <summary>The medians of the two forms, each round one of each, the order taking turns.</summary>
    static (double A, double B) Alternate(Func<double> a, Func<double> b, int rounds = Rounds)
    {
        var (sa, sb) = (new List<double>(), new List<double>());
        for (var r = 0; r < rounds; r++)
        {
            if (r % 2 == 0)
            {
                sa.Add(a());
                sb.Add(b());
            }
            else
            {
                sb.Add(b());
                sa.Add(a());
            }
        }
        return (Median(sa), Median(sb));
    }

    static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }

    void Report(string what, double ms, string plainWhat, double plainMs) =>
        output.WriteLine($"{what}: {ms:F2} ms; {plainWhat}: {plainMs:F2} ms; ratio {ms / plainMs:F2}x");
}
