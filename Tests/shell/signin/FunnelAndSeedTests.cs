/*
 * Checks two kinds of shared database nodes: the daily counters of how far new installs get, and
 * the operator's settings that seeding puts into an empty database. The counter test runs
 * InstallStatsCheck in a scene and reads the count back, while the seed test runs OperatorSeed
 * twice on its own in-memory database. Both end by trying writes as a player, which the database
 * must refuse.
 */
using Game.shell.data;
using Platform.Data;
using Tests.Database;
using Tests.Services;

namespace Tests.shell.signin;

/// <summary>The install funnel's counters and the operator nodes of a new database.</summary>
public class FunnelAndSeedTests
{
    /// <summary>
    /// The stage number picks the last part of the path and the moment gives zero-padded month and
    /// day. The last two rows are one second apart and must fall in different years.
    /// </summary>
    [Theory]
    [InlineData("2024-03-03T10:00:00Z", 2, "InstallStats/2024/03/03/InCreate")]
    [InlineData("2024-12-31T23:59:59Z", 0, "InstallStats/2024/12/31/Install")]
    [InlineData("2025-01-01T00:00:00Z", 4, "InstallStats/2025/01/01/InCombat")]
    public void Counter_keys_hold_the_year_and_the_utc_day(string moment, int stage, string path) =>
        Assert.Equal(path, DatabasePaths.InstallStats(DateTimeOffset.Parse(moment), InstallStatsCheck.StageName(stage)!));

    [Fact]
    public void A_stage_counts_once_per_device_and_only_by_one()
    {
        using var w = new SignInWorld(new ScriptedSignIn("kay"));
        Assert.Null(InstallStatsCheck.StageName(7));
        var path = DatabasePaths.InstallStats(SignInWorld.Start, "InLobby");
        // Starting from 41 tells an increment from a plain write: the count must end at 42, not at
        // 1.
        SignInWorld.Wait(w.Operator.Reference(path).SetValue(41));
        // A scene of the test's own: the real lobby, once another test has registered it, counts its own stage too.
        w.Runtime.LoadSceneNow(w.Runtime.Register("Funnel Stage", _ => { }));
        // In the second pass the local mark "InLobby" is already 1, so the wait ends at once. The
        // ten frames after it give a wrong second count time to reach the database.
        for (var i = 0; i < 2; i++)
        {
            new Platform.Engine.SceneObject("Stats").AddBehaviour<InstallStatsCheck>(s => s.saveStage = 3);
            w.StepUntil(() => LocalPreferences.Shared.GetInt("InLobby") == 1, "the stage marked");
            w.Runtime.RunFrames(10);
        }
        Assert.Equal(42, w.Read(path).AsInt());
        // A player may add one to a counter but may not set it to a value of its choice or remove
        // it.
        Assert.ThrowsAny<Exception>(() => SignInWorld.Wait(w.Player.Reference(path).SetValue(100)));
        Assert.ThrowsAny<Exception>(() => SignInWorld.Wait(w.Player.Reference(path).Remove()));
    }

    [Fact]
    public void Seeding_fills_missing_operator_nodes_once_and_keeps_the_operators_values()
    {
        using var db = new TestDatabase(inMemory: true);
        var seed = TestDatabase.FindInRepository(OperatorSeed.DefaultPath);
        // Set before seeding, so the value 40 must survive both runs.
        SignInWorld.Wait(db.Operator.Reference("NumServer").SetValue(40));
        // Everything but the server count: the version, the server-wide mail's four keys, the reward codes' two keys
        // each and the world boss's two maxima.
        Assert.Equal(15, SignInWorld.Wait(OperatorSeed.SeedAsync(db.Operator, seed)));
        // The 15 above is 1 for the version, 4 for the mail, 2 for the boss and 8 for four reward
        // codes. A second run finds them present and writes none.
        Assert.Equal(0, SignInWorld.Wait(OperatorSeed.SeedAsync(db.Operator, seed)));
        Assert.Equal(40, SignInWorld.Wait(db.Operator.Reference("NumServer").GetValueAsync()).AsInt());
        Assert.Equal("1.0", SignInWorld.Wait(db.Operator.Reference("Version/Android").GetValueAsync()).AsString());
        Assert.Equal("""{"MaxHp":100000000,"MaxHp_Mul":50}""", SignInWorld.Wait(db.Operator.Reference("GlobalData/WorldBoss").GetValueAsync()).GetRawJson());
        var player = db.NewUser("u1");
        Assert.ThrowsAny<Exception>(() => SignInWorld.Wait(player.Reference("Version/Android").SetValue("0.1")));
        Assert.ThrowsAny<Exception>(() => SignInWorld.Wait(player.Reference("GlobalData/WorldBoss/MaxHp").SetValue(1)));
    }
}
