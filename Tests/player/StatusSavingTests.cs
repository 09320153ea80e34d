/*
 * Checks how a player's status reaches the database, against an in-memory test database. One class
 * drives a PlayerStatus behaviour through its setters and reads the stored keys back as the
 * operator; its constructor and Dispose swap the process-wide default client and the
 * Online_LoadData references in and out around the test. The other writes raw status records
 * through a player's own client and expects the database itself to refuse changes to role and ban.
 */
using Game.player;
using Game.shell.signin;
using Platform.Cloud.Database;
using Platform.Engine;
using Tests.Database;

namespace Tests.player;

public class StatusSavingTests : IDisposable
{
    readonly TestDatabase db = new(inMemory: true);
    /// <summary>
    /// Taken before the constructor body replaces the default client, so Dispose can put it back
    /// for later tests.
    /// </summary>
    readonly DatabaseClient previous = DatabaseClient.Default;

    public StatusSavingTests()
    {
        GameRuntime.StartNew(manualClock: true);
        var client = db.NewUser("u1");
        DatabaseClient.Default = client;
        // A test before this one in the process may have left a player loaded.
        Online_LoadData.ClearReferences();
        Online_LoadData.BuildReferences("3", "u1", "0");
    }

    public void Dispose()
    {
        Online_LoadData.ClearReferences();
        DatabaseClient.Default = previous;
        db.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// Reads through the operator's client, so it sees what the database stores, not what the
    /// player's client holds.
    /// </summary>
    async Task<DataSnapshot> Status(string key) => await db.Operator.Reference("GameServer/3/User/u1/status/" + key).GetValueAsync();

    [Fact]
    public async Task Saves_before_the_load_are_dropped_and_later_ones_land_key_by_key()
    {
        var p = new SceneObject("Player").AddBehaviour<PlayerStatus>();
        p.COIN = 500;
        p.DIAMOND = 12;
        // Real time, not the game's manual clock: a save wrongly sent would have time to land
        // before the check.
        await Task.Delay(50);
        Assert.False((await Status("coin")).Exists);
        Assert.Equal(500, p.COIN);

        Online_LoadData.isLoaded = true;
        p.COIN = 300;
        p.LEVEL = 1;
        p.EXP = 100;
        // 100 + 30 = 130 EXP passes the 120 that level 1 takes, so level 2 with 10 EXP is stored.
        p.AddExp(30);
        p.SaveValueToDatabase("tiersLevel/2", 4, waitLoaded: true);
        p.SaveMultipleValueToDatabase(new() { ["STR"] = 5, ["point"] = 3 }, waitLoaded: true);
        // The saves go out in the background, in order: the last one has landed once its point is there.
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while ((await Status("point")).AsInt(0) != 3) Assert.True(DateTime.UtcNow < deadline, "The last save did not land.");

        Assert.Equal(300, (await Status("coin")).AsLong(0));
        Assert.Equal(2, (await Status("level")).AsInt(0));
        Assert.Equal(10, (await Status("exp")).AsLong(0));
        Assert.Equal(4, (await Status("tiersLevel/2")).AsInt(0));
        Assert.Equal(5, (await Status("STR")).AsInt(0));
        // Set only before the load, so its absence shows that early saves are dropped, not queued
        // until loading ends.
        Assert.False((await Status("diamond")).Exists);
    }
}

public class RoleRuleTests : IDisposable
{
    readonly TestDatabase db = new(inMemory: true);

    public void Dispose()
    {
        db.Dispose();
        GC.SuppressFinalize(this);
    }

    [Fact]
    public async Task A_player_cannot_grant_itself_a_role_or_lift_its_ban()
    {
        var me = db.NewUser("u1");
        var status = me.Reference("GameServer/1/User/u1/status");
        // The name the server's claim left for the player, which its record may take.
        await db.Operator.Reference(Game.shell.data.DatabasePaths.ClaimedName("1", "u1")).SetValue("Ann");
        await status.SetRawJson("""{"characterName":"Ann","isGM":false,"isBan":false}""");
        await Assert.ThrowsAsync<DatabaseException>(() => status.Child("isGM").SetValue(true));
        // Replacing the whole status must be refused too, or the role could be slipped in through
        // the parent.
        await Assert.ThrowsAsync<DatabaseException>(() => status.SetRawJson("""{"characterName":"Ann","isGM":true,"isBan":false}"""));

        await db.Operator.Reference("GameServer/1/User/u1/status/isBan").SetValue(true);
        await Assert.ThrowsAsync<DatabaseException>(() => status.Child("isBan").SetValue(false));
        // While banned the player writes nothing of its record; once the ban is lifted, the record is its own again.
        await Assert.ThrowsAsync<DatabaseException>(() => status.Child("level").SetValue(3));
        await db.Operator.Reference("GameServer/1/User/u1/status/isBan").SetValue(false);
        await status.Child("level").SetValue(3);
        // Passes by not throwing: the player may remove its own name.
        await me.Reference("GameServer/1/User/u1/status/characterName").Remove();
    }
}
