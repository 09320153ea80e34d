using Game.lobby.village;
using Platform.Core;
using Tests.Database;
using Tests.Desktop;
using static Tests.lobby.village.VillageEndToEndTests;

namespace Tests.lobby.village;

/// <summary>
/// Two players of one world on two server processes, as an operator runs a world for many players: two
/// `--db-server` processes over one PostgreSQL database, and two game windows, each connected to a different
/// one. Both take the room list to Room1 and meet in the online village: each sees the other's figure.
/// </summary>
[Trait("Category", "EndToEnd")]
public class CrossProcessVillageEndToEndTests : ProbeFixture
{
    [Fact]
    public void Two_players_on_different_server_processes_meet_in_the_online_village()
    {
        var (boat, room1) = Points();
        var shared = new Dictionary<string, string?>
        {
            [Settings.EnvironmentName("db.store")] = "postgres",
            [Settings.EnvironmentName("db.postgres")] = PostgresCluster.NewDatabase(),
        };
        using var first = DatabaseServerProcess.Start(Folder, "server-a", shared);
        using var second = DatabaseServerProcess.Start(Folder, "server-b", shared);

        var folders = new[] { Path.Combine(Folder, "Ann"), Path.Combine(Folder, "Bob") };
        Player(first.Address, folders[0], "Ann", face: 3, hair: 4, "KM0004|1|", "AD0006|1|");
        Player(second.Address, folders[1], "Bob", face: 6, hair: 9, "MM0005|1|", "AH0006|1|");

        using var ann = first.Game(folders[0]);
        using var bob = second.Game(folders[1]);
        IntoTheVillage(ann, boat, room1);
        IntoTheVillage(bob, boat, room1);
        // Each figure came into the other's village from the other process; Bob walks off, and Ann sees him come to rest again.
        ann.WaitFor(NetBodyView.RestLine, "Bob's figure in Ann's village");
        bob.WaitFor(NetBodyView.RestLine, "Ann's figure in Bob's village");
        var stood = ann.Game.CountLines(NetBodyView.RestLine);
        bob.UntilAtRest(() => bob.Drag(300, 100, 4, 250));
        ann.WaitFor(NetBodyView.RestLine, stood + 1, "Bob's figure at rest again on Ann's screen");
    }
}
