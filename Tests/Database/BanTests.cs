using Platform.Cloud.Database;
using Platform.Core;

namespace Tests.Database;

/// <summary>Role flags and bans under the game's rules, written at as a hostile player would.</summary>
public class BanTests
{
    /// <summary>
    /// The record of user u1 on server 1. The tests that use it sign in as u1, so it is the
    /// player's own record.
    /// </summary>
    const string Me = "GameServer/1/User/u1";

    /// <summary>Every way a player's own writes could lose a flag that the operator set.</summary>
    public static TheoryData<string, string> FlagLosses()
    {
        var data = new TheoryData<string, string>();
        // Two flags times nine ways give 18 cases. A way without an arm in the test's switch falls
        // to the default arm and runs that write instead, so a new way needs its own arm there.
        foreach (var flag in new[] { "isGM", "isBan" })
            foreach (var way in new[] { "set false", "set as text", "remove the flag", "rewrite status", "rewrite the record", "remove status", "remove the record", "remove from above", "update the server's users" })
                data.Add(flag, way);
        return data;
    }

    [Theory]
    [MemberData(nameof(FlagLosses))]
    public async Task A_flag_the_operator_set_stays_whatever_the_player_writes(string flag, string way)
    {
        using var db = new TestDatabase(inMemory: true);
        await db.Operator.Reference(Me).SetRawJson("""{"status":{"characterName":"Ann","isGM":false,"isBan":false,"coin":5},"item":{"a":"x"}}""");
        // Raises just the flag under test and leaves the other false, so a refusal can be put down
        // to this flag.
        await db.Operator.Reference(Me + "/status/" + flag).SetValue(true);
        using var me = db.NewUser("u1");
        // Replacing a node drops whatever the new value omits, so a rewrite of status or a removal
        // higher up would erase the flag without naming it.
        var write = way switch
        {
            "set false" => me.Reference(Me + "/status/" + flag).SetValue(false),
            "set as text" => me.Reference(Me + "/status/" + flag).SetValue("false"),
            "remove the flag" => me.Reference(Me + "/status/" + flag).Remove(),
            "rewrite status" => me.Reference(Me + "/status").SetRawJson("""{"characterName":"Ann","coin":5}"""),
            "rewrite the record" => me.Reference(Me).SetRawJson("""{"status":{"characterName":"Ann","isGM":false,"isBan":false}}"""),
            "remove status" => me.Reference(Me + "/status").Remove(),
            "remove the record" => me.Reference(Me).Remove(),
            "remove from above" => me.Root.UpdateChildren(new Dictionary<string, object?> { [Me] = null, ["GameServer/1/Ranking/User/u1"] = null }),
            _ => me.Reference("GameServer/1/User").UpdateChildren(new Dictionary<string, object?> { ["u1/status"] = new Dictionary<string, object> { ["characterName"] = "Ann" } }),
        };
        Assert.Equal("Permission denied", await Outcome.Of(write));
        // Reads as the operator, so the result does not depend on what the player may see.
        Assert.True((await db.Operator.Reference(Me + "/status/" + flag).GetValueAsync()).AsBool());
    }

    [Fact]
    public async Task A_player_without_flags_still_writes_and_deletes_its_own_record()
    {
        using var db = new TestDatabase(inMemory: true);
        using var me = db.NewUser("u1");
        // The name the server's claim left for the player, which its record may take.
        await db.Operator.Reference("ServerData/ClaimedNames/1/u1").SetValue("Ann");
        await me.Reference(Me + "/status").SetRawJson("""{"characterName":"Ann","level":5,"isGM":false,"isBan":false}""");
        Assert.Equal("Permission denied", await Outcome.Of(me.Reference(Me + "/status/isGM").SetValue(true)));
        await me.Reference(Me + "/status/coin").SetValue(3);
        await me.Reference("GameServer/1/Ranking/User/u1").SetRawJson("""{"name":"Ann","avatar":0,"power":1,"level":5,"chapter":0}""");
        // Deleting one's data (the settings window) takes the record and the ranking row in one write.
        await me.Root.UpdateChildren(new Dictionary<string, object?> { [Me] = null, ["GameServer/1/Ranking/User/u1"] = null });
        Assert.False((await db.Operator.Reference(Me).GetValueAsync()).Exists);
    }

    /// <summary>
    /// The flag as stored, and whether it bans: the boolean true, or a text that reads "true" in any case. The
    /// rules, the server's operations and the game's reader all take it so.
    /// </summary>
    [Theory]
    [InlineData("true", true)]
    [InlineData("\"true\"", true)]
    [InlineData("\"TRUE\"", true)]
    [InlineData("\"tRuE\"", true)]
    [InlineData("\"True\"", true)]
    [InlineData("1", false)]
    [InlineData("\"1\"", false)]
    [InlineData("\"yes\"", false)]
    [InlineData("false", false)]
    public async Task A_ban_flag_means_the_same_to_the_rules_the_servers_operations_and_the_games_reader(string stored, bool bans)
    {
        using var db = new TestDatabase(inMemory: true);
        await db.Operator.Reference(Me + "/status").SetRawJson("{\"characterName\":\"Ann\",\"isBan\":" + stored + "}");
        using var me = db.NewUser("u1");
        // An ordinary write to the player's own record shows whether the rules see a ban.
        Assert.Equal(bans ? "Permission denied" : "ok", await Outcome.Of(me.Reference(Me + "/counter/n").SetValue(1)));
        Assert.Equal(bans ? "Permission denied" : "ok", await Outcome.Of(me.Reference(Me + "/status/isBan").Remove()));
        // Where the flag does not ban, the removal above succeeded, so the stored value is put
        // back for the two checks that follow. Where it bans, it must be untouched, down to its
        // spelling.
        if (bans) Assert.Equal(stored, (await db.Operator.Reference(Me + "/status/isBan").GetValueAsync()).GetRawJson());
        else await db.Operator.Reference(Me + "/status/isBan").SetRawJson(stored);
        // AddUser represents the server's operations here: a banned player gets BannedText from
        // it, not the rules' "Permission denied".
        Assert.Equal(bans ? Game.shell.server.TrustedPlayer.BannedText : "ok", await Outcome.Of(Game.shell.data.SharedCount.AddUser(me, "1")));
        Assert.Equal(bans, (await db.Operator.Reference(Me + "/status/isBan").GetValueAsync()).ReadsAsTrue);
    }

    /// <summary>
    /// List is an entry under the user's id in the ban list; the other two set isBan as a boolean
    /// or as the text "True".
    /// </summary>
    public enum BanKind { List, Flag, FlagAsText }

    [Theory]
    [InlineData(BanKind.List)]
    [InlineData(BanKind.Flag)]
    [InlineData(BanKind.FlagAsText)]
    public async Task A_banned_player_reads_its_ban_and_removes_its_ranking_row_but_writes_nothing_else(BanKind kind)
    {
        using var db = new TestDatabase(inMemory: true);
        await db.Operator.Reference(Me).SetRawJson("""{"status":{"characterName":"Ann","isBan":false},"counter":{"last_random_code":"abc"}}""");
        await db.Operator.Reference("GameServer/1/Ranking/User/u1").SetRawJson("""{"name":"Ann","avatar":0,"power":1,"level":1,"chapter":0}""");
        await (kind switch
        {
            BanKind.List => db.Operator.Reference("GlobalData/BanList/u1").SetValue("cheating"),
            BanKind.Flag => db.Operator.Reference(Me + "/status/isBan").SetValue(true),
            _ => db.Operator.Reference(Me + "/status/isBan").SetValue("True"),
        });
        using var me = db.NewUser("u1");

        Assert.Equal("Ann", (await me.Reference(Me + "/status/characterName").GetValueAsync()).AsString());
        // The player may query the list for its own key. Under a flag ban the query succeeds too
        // but finds nothing, as that ban is not in the list.
        Assert.Equal(kind == BanKind.List, (await me.Reference("GlobalData/BanList").OrderByKey().EqualTo("u1").GetValueAsync()).HasChildren);
        Assert.Equal("Permission denied", await Outcome.Of(me.Reference(Me + "/counter").GetValueAsync()));
        // Calling these methods starts the writes, so they are already under way when the loop
        // below awaits them one by one. The key is the name shown if a write gets through.
        var refused = new Dictionary<string, Task>
        {
            ["the login code"] = me.Reference(Me + "/counter/last_random_code").SetValue("xyz"),
            ["the status"] = me.Reference(Me + "/status/coin").SetValue(999),
            ["a ranking row"] = me.Reference("GameServer/1/Ranking/User/u1").SetRawJson("""{"name":"Ann","avatar":0,"power":99,"level":1,"chapter":0}"""),
            ["a purchase log"] = me.Reference("Logs/20240101/1/complete/x").SetValue("diamond_35"),
            ["a name"] = me.Reference("Names/1/Other").SetValue("u1"),
            ["the server's user count"] = me.Reference("GameServer/1/UserCount").SetValue(1),
        };
        // The flag on a server's record bans on that server; the ban list bans from the shared nodes too.
        if (kind == BanKind.List)
        {
            refused["the user count"] = me.Reference("UserCount").SetValue(1);
            refused["the time probe"] = me.Reference("TimeStampTest/TimeStampValue").SetValue(ServerValue.Timestamp);
        }
        foreach (var (what, write) in refused) Assert.True(await Outcome.Of(write) == "Permission denied", what + " was written");
        // Runs after the refused writes have settled, and removes the row that the operator stored
        // at the start.
        Assert.Equal("ok", await Outcome.Of(me.Reference("GameServer/1/Ranking/User/u1").Remove()));
    }

    [Fact]
    public async Task A_listener_started_before_a_ban_ends_at_the_ban_while_the_status_one_goes_on()
    {
        using var world = new ServerWorld();
        var player = await world.NewPlayer("ann");
        await world.Operator.Reference("ServerData/ClaimedNames/1/" + player.Uid).SetValue("Ann");
        await player.Record().SetRawJson("""{"status":{"characterName":"Ann","isBan":false},"counter":{"n":1},"quest":{"m1":"hi"}}""");
        var events = new List<string>();
        void Watch(string path) => player.Record(path).ValueChanged += (_, e) =>
        {
            lock (events) events.Add(path + ": " + (e.Error?.Message ?? e.Snapshot!.GetRawJson()));
        };
        Watch("counter");
        Watch("quest");
        Watch("status/characterName");
        await Until(() => events.Count == 3);

        await world.Operator.Reference("GlobalData/BanList/" + player.Uid).SetValue("cheating");
        await Until(() => events.Count == 5);
        await world.Operator.Reference("GameServer/1/User/" + player.Uid + "/status/characterName").SetValue("Ann (banned)");
        await world.Operator.Reference("GameServer/1/User/" + player.Uid + "/counter/n").SetValue(2);
        await Until(() => events.Count == 6);
        await Task.Delay(200);
        Assert.Equal(["counter: {\"n\":1}", "quest: {\"m1\":\"hi\"}", "status/characterName: \"Ann\"", "counter: Permission denied", "quest: Permission denied",
            "status/characterName: \"Ann (banned)\""], Sorted(events));
        Assert.Equal("Permission denied", await Outcome.Of(player.Record("counter").GetValueAsync()));
    }

    /// <summary>
    /// Sorts within the first three events and within the next two, and leaves the rest as they
    /// came, so a recorded seventh event would make the comparison fail.
    /// </summary>
    static List<string> Sorted(List<string> events)
    {
        lock (events)
        {
            // The three first views and the two endings arrive in either order among themselves.
            return [.. events.Take(3).Order(), .. events.Skip(3).Take(2).Order(), .. events.Skip(5)];
        }
    }

    /// <summary>
    /// Polls about every 5 ms for up to ten seconds. RunPending comes before the condition in each
    /// pass, so what it runs counts at once, and the condition is tested before the deadline, so a
    /// late success still passes.
    /// </summary>
    static async Task Until(Func<bool> condition)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (true)
        {
            MainThread.RunPending();
            if (condition()) return;
            Assert.True(DateTime.UtcNow < deadline, "timed out");
            await Task.Delay(5);
        }
    }
}
