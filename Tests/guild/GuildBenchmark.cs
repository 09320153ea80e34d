using System.Diagnostics;
using Game.guild;
using Game.guild.server;
using Game.shell.data;
using Platform.Cloud.Database;
using Platform.Cloud.Server;
using Platform.Core;
using Platform.Data;
using Tests.Database;
using Xunit.Abstractions;

namespace Tests.guild;

/// <summary>
/// The guild through a database server as `--db-server` runs it (the database on disk), each figure beside the
/// plain form of the same work in the same run. 32 members of one guild check in at once, each on a connection
/// of its own, against 32 connections each sending one plain update-children of the same seven keys (no rule
/// and no transaction in the way: the least the same writes cost). The join list's ordered query over the
/// rank entries of 5,000 guilds against reading its 50 entries one by one by key. The guild room's 32 reports
/// of a place (checked by the rules) against the same three keys written plainly, each form changing what is
/// stored as a report does, and the read that shows them: after a warm-up, rounds taking turns, the median
/// round of each of three runs and the middle run's ratio. Run with
/// RPG_BENCHMARK=1 dotnet test Tests/Tests.csproj -c Release --filter "FullyQualifiedName~GuildBenchmark" --logger "console;verbosity=detailed"
/// </summary>
[Trait("Category", "Benchmark")]
public class GuildBenchmark(ITestOutputHelper output)
{
    const string S = "1";
    const string Realm = "RuinTower";
    const string Id = "1700000000bench";
    const int Members = 32;
    const int Rounds = 10;
    const int RoomWarmUp = 300;
    const int RoomRounds = 100;

    [BenchmarkFact]
    public async Task Check_ins_at_once_and_the_join_list_beside_plain_writes_and_reads()
    {
        var folder = Path.Combine(Path.GetTempPath(), "guild-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        DataPaths.UseFolder(folder);
        Log.EchoToConsole = false;
        try
        {
            using var host = DatabaseHost.Open(folder, TestDatabase.GameRules());
            // Every connection here comes from the loopback address, which players on their own machines would not share.
            using var server = new DatabaseServer(host, new DatabaseServerOptions { MaxConnectionsPerAddress = 4 * Members });
            server.Start();
            var op = host.OperatorClient;
            var uids = Enumerable.Range(0, Members).Select(i => "m" + i.ToString("D2")).ToArray();
            var writes = new Dictionary<string, object?>
            {
                [DatabasePaths.GuildValue(Realm, Id, GuildKeys.Name)] = "Bench",
                [DatabasePaths.GuildValue(Realm, Id, GuildKeys.Level)] = 10,
                [DatabasePaths.GuildValue(Realm, Id, GuildKeys.Coin)] = 0,
                [DatabasePaths.GuildValue(Realm, Id, GuildKeys.Reputation)] = 0,
                [DatabasePaths.GuildRank(Realm, Id)] = new Dictionary<string, object?> { ["name"] = "Bench", ["level"] = 10, ["reputation"] = 0, ["memberCount"] = Members, ["needMember"] = 0 },
            };
            foreach (var (uid, i) in uids.Select((u, i) => (u, i)))
            {
                writes[DatabasePaths.UserRecord(S, uid, "status")] = new Dictionary<string, object?> { ["characterName"] = "M" + i, ["guildID"] = Id, ["guildCoin"] = 0, ["level"] = 30 };
                writes[DatabasePaths.GuildMember(Realm, Id, S, uid)] = new Dictionary<string, object?> { ["userName"] = "M" + i, ["memberType"] = i == 0 ? 0 : 1, ["server"] = 1, ["userLevel"] = 30 };
                writes[DatabasePaths.GuildMemberUid(Realm, Id, uid)] = S;
            }
            await op.Root.UpdateChildren(writes);
            var players = uids.Select(uid =>
            {
                var c = DatabaseClient.Connect("127.0.0.1:" + server.Port, RemoteSecurity.Plain);
                c.TokenSource = ServerTests.As(server, uid);
                return c;
            }).ToArray();
            var plainClients = uids.Select(_ => DatabaseClient.ConnectAsOperator("127.0.0.1:" + server.Port, host.Keys.Operator, RemoteSecurity.Plain)).ToArray();

            async Task<TimeSpan> CheckIns()
            {
                // The server's note of each member's day, a day back: every member may check in again.
                await op.Root.UpdateChildren(uids.ToDictionary(u => DatabasePaths.GuildCheckInDay(S, u), _ => (object?)0L));
                var sw = Stopwatch.StartNew();
                await Task.WhenAll(players.Select(p => GuildCalls.CheckInAsync(p, S)));
                return sw.Elapsed;
            }
            async Task<TimeSpan> PlainWrites(int round)
            {
                var sw = Stopwatch.StartNew();
                await Task.WhenAll(plainClients.Select((c, i) => c.Root.UpdateChildren(new Dictionary<string, object?>
                {
                    [DatabasePaths.GuildValue(Realm, Id, GuildKeys.Coin)] = round,
                    [DatabasePaths.GuildValue(Realm, Id, GuildKeys.Reputation)] = round,
                    [DatabasePaths.GuildMember(Realm, Id, S, uids[i]) + "/" + GuildKeys.ReputationTotal] = round,
                    [DatabasePaths.GuildMember(Realm, Id, S, uids[i]) + "/" + GuildKeys.ReputationWeek] = round,
                    [DatabasePaths.GuildRank(Realm, Id) + "/" + GuildKeys.Reputation] = round,
                    [DatabasePaths.UserRecord(S, uids[i], "status/" + StatusKeys.GuildCoin)] = round,
                    [DatabasePaths.UserRecord(S, uids[i], "counter/" + CounterKeys.GuildCheck)] = true,
                })));
                return sw.Elapsed;
            }

            // Warmed up first; then the two forms take turns.
            await CheckIns();
            await PlainWrites(0);
            await op.Reference(DatabasePaths.GuildValue(Realm, Id, GuildKeys.Coin)).SetValue(0);
            TimeSpan checkIns = default, plain = default;
            for (var round = 1; round <= Rounds; round++)
            {
                plain += await PlainWrites(round);
                await op.Reference(DatabasePaths.GuildValue(Realm, Id, GuildKeys.Coin)).SetValue((round - 1) * Members * GuildCheckInOperation.Reward);
                checkIns += await CheckIns();
            }
            var coin = (await op.Reference(DatabasePaths.GuildValue(Realm, Id, GuildKeys.Coin)).GetValueAsync()).AsInt();
            Assert.Equal(Rounds * Members * GuildCheckInOperation.Reward, coin);
            var checkInRatio = checkIns / plain;
            Report($"{Members} members checking in at once: {checkIns.TotalMilliseconds / Rounds:N1} ms a round against {plain.TotalMilliseconds / Rounds:N1} ms for " +
                $"{Members} plain update-children of the same keys; {checkInRatio:N2}× the plain form, none lost ({coin} guild coin after {Rounds} rounds)");

            // The guild room: every member reports its place (three keys of its own entry, through the rules), and
            // another member's next read sees it; against the same three keys of the same entries written plainly.
            // Each form writes other values than the other left there, so that both store three changed keys a
            // member: a plain write of what is stored already would cost the disk nothing.
            async Task<TimeSpan> Reports(DatabaseClient[] clients, int round, bool plainly)
            {
                var now = host.Engine.NowMs / 1000;
                var sw = Stopwatch.StartNew();
                await Task.WhenAll(clients.Select((c, i) => c.Reference(DatabasePaths.GuildMember(Realm, Id, S, uids[i])).UpdateChildren(new Dictionary<string, object?>
                {
                    [GuildKeys.InX] = round % 500 + (plainly ? 0.25 : 0.5),
                    [GuildKeys.InY] = plainly ? -1.0 : 1.0,
                    [GuildKeys.InLast] = now - (plainly ? 2 : 1),
                })));
                return sw.Elapsed;
            }
            async Task<TimeSpan> Seen(int round)
            {
                var sw = Stopwatch.StartNew();
                var others = await players[0].Reference(DatabasePaths.GuildMembers(Realm, Id)).GetValueAsync();
                var elapsed = sw.Elapsed;
                Assert.All(others.Children, m => Assert.Equal(round % 500 + 0.5, m.Child(GuildKeys.InX).AsDouble()));
                return elapsed;
            }
            // The first rounds after the start show the server's code before the runtime has recompiled what runs
            // hot (it does so after many calls); a server that has been up a while runs the recompiled code, which
            // the runs after the warm-up measure.
            var cold = new List<double>();
            for (var round = 0; round < RoomWarmUp; round++)
            {
                var (r, p) = (await Reports(players, round, false), await Reports(plainClients, round, true));
                if (round < Rounds) cold.Add(r / p);
            }
            var runs = new List<(double Report, double Plain, double Seen)>();
            for (var run = 0; run < 3; run++)
            {
                var (reports, plainReports, seen) = (new List<double>(), new List<double>(), new List<double>());
                for (var round = 0; round < RoomRounds; round++)
                {
                    reports.Add((await Reports(players, round, false)).TotalMilliseconds);
                    seen.Add((await Seen(round)).TotalMilliseconds);
                    plainReports.Add((await Reports(plainClients, round, true)).TotalMilliseconds);
                }
                runs.Add((Median(reports), Median(plainReports), Median(seen)));
            }
            var middle = runs.OrderBy(r => r.Report / r.Plain).ElementAt(1);
            var reportRatio = middle.Report / middle.Plain;
            Report($"{Members} members reporting their place at once (median round of {RoomRounds}, the middle of 3 runs, after {RoomWarmUp} rounds of warm-up): " +
                $"{middle.Report:N2} ms a round through the rules ({middle.Report * 1000 / Members:N0} µs a report) against {middle.Plain:N2} ms plain; {reportRatio:N2}× " +
                $"(runs: {string.Join(", ", runs.Select(r => (r.Report / r.Plain).ToString("N2")))}×); another member's read of all the places after it: {middle.Seen:N2} ms; " +
                $"in the first {Rounds} rounds after the start, before the warm-up: {Median(cold):N2}×");

            // The join list: the 50 guilds with the most free places out of 5,000.
            var ranks = new Dictionary<string, object?>();
            for (var g = 0; g < 5000; g++)
                ranks[DatabasePaths.GuildRank(Realm, "g" + g.ToString("D4"))] = new Dictionary<string, object?>
                {
                    ["name"] = "Guild " + g,
                    ["level"] = 1 + g % 10,
                    ["reputation"] = g,
                    ["memberCount"] = 1,
                    ["needMember"] = g % 31,
                    ["reg_open"] = true,
                    ["req_level"] = 0,
                    ["req_power"] = 0,
                };
            await op.Root.UpdateChildren(ranks);
            var reader = players[1];
            var query = reader.Reference(DatabasePaths.GuildRanks(Realm)).OrderByChild(GuildKeys.NeedMember).LimitToLast(Game.guild.window.GuildWindow.JoinListSize);
            var first = await query.GetValueAsync();
            var top = first.Children.Select(c => c.Key!).ToArray();
            Assert.Equal(50, top.Length);
            TimeSpan queried = default, byKey = default;
            for (var round = 0; round < 30; round++)
            {
                var sw = Stopwatch.StartNew();
                var list = await query.GetValueAsync();
                queried += sw.Elapsed;
                Assert.Equal(50, list.ChildrenCount);
                sw.Restart();
                var entries = await Task.WhenAll(top.Select(id => reader.Reference(DatabasePaths.GuildRank(Realm, id)).GetValueAsync()));
                byKey += sw.Elapsed;
                Assert.All(entries, e => Assert.True(e.Exists));
            }
            var listRatio = queried / byKey;
            Report($"The join list over 5,000 guilds: {queried.TotalMilliseconds / 30:N2} ms a read against {byKey.TotalMilliseconds / 30:N2} ms for its 50 entries read by key; {listRatio:N2}× the plain form");
            foreach (var c in players.Concat(plainClients)) c.Dispose();
            Assert.True(checkInRatio <= 3, $"The check-ins took {checkInRatio:N2}× the plain writes.");
            Assert.True(listRatio <= 2, $"The join list took {listRatio:N2}× the reads by key.");
            Assert.True(reportRatio <= 2, $"The reports of a place took {reportRatio:N2}× the plain writes.");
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

    static double Median(List<double> values) => values.Order().ElementAt(values.Count / 2);

    void Report(string line)
    {
        output.WriteLine(line);
        Console.WriteLine(line);
    }
}
