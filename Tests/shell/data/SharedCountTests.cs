using Game.shell.data;
using Game.shell.server;
using Platform.Cloud.Database;
using Tests.Database;
using Tests.shell.time;
using static Tests.shell.time.WorldBossTests;

namespace Tests.shell.data;

/// <summary>The counts many players raise at once, raised by the server: none lost, none by hand, a character once.</summary>
public class SharedCountTests
{
    [Fact]
    public async Task Eight_clients_raising_one_count_through_the_server_for_a_thousand_players_each_end_at_exactly_8000()
    {
        using var world = new ServerWorld();
        // Each client signs in as a thousand players in turn: the server counts an account once per stage.
        var players = Enumerable.Range(0, 8).Select(i => Enumerable.Range(0, 1000).Select(k => ServerTests.As(world.Server, $"player{i}-{k}")()).ToArray()).ToArray();
        var clients = Enumerable.Range(0, 8).Select(_ => DatabaseClient.Connect(world.Address, world.Security)).ToList();
        try
        {
            var answers = await Task.WhenAll(clients.Select((c, i) => Task.Run(async () =>
            {
                var seen = new List<long>();
                for (var k = 0; k < 1000; k++)
                {
                    var token = players[i][k];
                    c.TokenSource = () => token;
                    seen.Add((await SharedCount.AddInstallStage(c, "InLobby")).Count);
                    // The same account's call again raises nothing (the total below counts each account once).
                    if (k % 100 == 0) await SharedCount.AddInstallStage(c, "InLobby");
                }
                return seen;
            })));
            var path = DatabasePaths.InstallStats(DateTimeOffset.FromUnixTimeMilliseconds(world.Host.Engine.NowMs), "InLobby");
            Assert.Equal(8000, (await world.Operator.Reference(path).GetValueAsync()).AsLong());
            // Every raise saw a count of its own: none was lost or counted twice.
            Assert.Equal(Enumerable.Range(1, 8000).Select(n => (long)n), answers.SelectMany(a => a).Order());
            Assert.DoesNotContain(world.LogLines, l => l.Contains("gave up") || l.Contains("could not complete"));
        }
        finally
        {
            foreach (var c in clients) c.Dispose();
        }
    }

    [Fact]
    public void A_character_is_counted_once_a_stage_only_by_its_name_and_nobody_counts_by_hand()
    {
        using var world = new ClockWorld(new DateTimeOffset(2023, 11, 15, 12, 0, 0, TimeSpan.Zero));
        ClockWorld.Wait(world.Operator.Reference(ClockWorld.UserPath + "/status/characterName").SetValue("Hero"));

        Assert.Equal(1, ClockWorld.Wait(SharedCount.AddUser(world.Player, "1")).Count);
        Assert.Equal(1, ClockWorld.Wait(SharedCount.AddUser(world.Player, "1")).Count);
        Assert.Equal(1, world.Read("UserCount").AsInt());
        Assert.Equal(1, world.Read("GameServer/1/UserCount").AsInt());
        Assert.False(Accepted(world.Player.Reference("ServerData").GetValueAsync()));
        // A stage counts once per account however often the player calls, and the funnel keeps no uid.
        for (var i = 0; i < 20; i++) Assert.Equal(1, ClockWorld.Wait(SharedCount.AddInstallStage(world.Player, "InCreate")).Count);
        Assert.DoesNotContain(ClockWorld.Uid, world.Read("InstallStats").GetRawJson());

        Assert.Equal(TrustedPlayer.NoCharacterText, Refusal(SharedCount.AddUser(world.Player, "2")));
        Assert.Equal(TrustedPlayer.NoServerText, Refusal(SharedCount.AddUser(world.Player, "../1")));
        Assert.Equal(SharedCountOperation.UnknownStageText, Refusal(SharedCount.AddInstallStage(world.Player, "Install/../../x")));
        ClockWorld.Wait(world.Operator.Reference("GlobalData/BanList/" + ClockWorld.Uid).SetValue(true));
        Assert.Equal(TrustedPlayer.BannedText, Refusal(SharedCount.AddInstallStage(world.Player, "Install")));
        Assert.Equal(TrustedPlayer.BannedText, Refusal(SharedCount.AddUser(world.Player, "1")));
        using var nobody = DatabaseClient.ForEngine(world.Engine);
        Assert.Equal("Sign in first.", Refusal(SharedCount.AddInstallStage(nobody, "Install")));
        Assert.Equal(1, world.Read("UserCount").AsInt());
        // The refused stage counted nothing (the lobby the world stands in may count its own stage meanwhile).
        Assert.False(world.Read(DatabasePaths.InstallStats(DateTimeOffset.FromUnixTimeMilliseconds(world.Engine.NowMs), "Install")).Exists);
    }

    internal static string Refusal(Task call)
    {
        var e = Assert.ThrowsAny<DatabaseException>(() => call.GetAwaiter().GetResult());
        Assert.True(e.IsServerAnswer);
        return e.Message;
    }
}
