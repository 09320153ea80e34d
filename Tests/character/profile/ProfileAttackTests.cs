using Game.character.profile;
using Game.shell.data;
using Platform.Cloud.Database;
using Tests.Database;

namespace Tests.character.profile;

/// <summary>
/// Profiles, reports and ranking rows attacked with raw clients under the game's rules: another player reads the
/// public keys a profile shows and nothing else of a record; a report can only be added, once, bounded and read
/// by the game masters; a ranking row is only the player's own, of a player of level 5 or more who is not banned,
/// each of its fields of its type and range.
/// </summary>
public class ProfileAttackTests
{
    const string Victim = "victim";
    const string Mallory = "mallory";
    /// <summary>
    /// Paths are built for server 1, the same server the tests name in the profile and ranking
    /// paths.
    /// </summary>
    static string UserOf(string uid) => DatabasePaths.User("1", uid);

    /// <summary>
    /// Seeds three full records and one banned player. The levels 30, 12 and 4 put newbie just
    /// under the level 5 that a ranking row needs. The records also hold coins, mail, chats and a
    /// login code, so that a refused read is refused over data that exists.
    /// </summary>
    static TestDatabase World()
    {
        var db = new TestDatabase(inMemory: true);
        foreach (var (uid, name, level) in new[] { (Victim, "Victim", 30), (Mallory, "Mallory", 12), ("newbie", "Newbie", 4) })
            Wait(db.Operator.Reference(UserOf(uid)).SetValue(new Dictionary<string, object?>
            {
                ["status"] = new Dictionary<string, object?> { ["characterName"] = name, ["level"] = level, ["coin"] = 1000, ["avatar"] = 1, ["guildID"] = "g", ["isBan"] = false, ["passiveSkill"] = new List<object> { 2 } },
                ["counter"] = new Dictionary<string, object?> { ["last_exit_time"] = 1_700_000_000, ["currentVIP_level"] = 2, ["last_random_code"] = "CODE", ["diamond_purchase"] = new List<object> { 1, 2 } },
                ["mail"] = new Dictionary<string, object?> { ["m1"] = new Dictionary<string, object?> { ["mailType"] = 1, ["mailData"] = "IRON|1|", ["readed"] = false, ["isDelete"] = false, ["msg"] = "" } },
                ["PMChat"] = new Dictionary<string, object?> { ["1,friend"] = new Dictionary<string, object?> { ["chatID"] = "room", ["tradeMsg1"] = "@@@" } },
                ["friend"] = new Dictionary<string, object?> { ["list"] = new Dictionary<string, object?> { ["1,friend"] = new Dictionary<string, object?> { ["userName"] = "F" } } },
                ["logsNew"] = new Dictionary<string, object?> { ["k"] = "Android,..." },
            }));
        // The ban is an entry in a global list, apart from the player's record.
        Wait(db.Operator.Reference("GlobalData/BanList/banned").SetValue(true));
        // Level 40 is high enough for a ranking row, so a refusal for this player comes from the
        // ban and not from the level.
        Wait(db.Operator.Reference(UserOf("banned") + "/status").SetValue(new Dictionary<string, object?> { ["characterName"] = "Banned", ["level"] = 40 }));
        // The caller owns the database and disposes it, which the tests do with a using
        // declaration.
        return db;
    }

    /// <summary>
    /// Blocks until the task ends and rethrows its own exception, so a failed seed stops the test
    /// at once with the real cause.
    /// </summary>
    static void Wait(Task t) => t.GetAwaiter().GetResult();

    [Fact]
    public async Task Another_player_reads_the_profiles_keys_and_nothing_else_of_a_record()
    {
        using var db = World();
        var mallory = db.NewUser(Mallory);
        // Keys are read one by one because permission is given per key: the parent status node is
        // refused further down.
        foreach (var key in DatabasePaths.PublicStatus.Concat(DatabasePaths.DuelStatus).Concat(DatabasePaths.ProfileStatus))
            Assert.Equal("ok", await Outcome.Of(mallory.Reference(DatabasePaths.PublicStatusKey("1", Victim, key)).GetValueAsync()));
        foreach (var key in DatabasePaths.ProfileCounter)
            Assert.Equal("ok", await Outcome.Of(mallory.Reference(DatabasePaths.PublicCounterKey("1", Victim, key)).GetValueAsync()));
        // The game's own reader runs on the same restricted client, so it passes only while it
        // asks for nothing the rules refuse.
        var record = await ProfileRecord.ReadAsync(mallory, "1", Victim);
        Assert.Equal(("Victim", 1, "g", 2, 2), (record.look.characterName, record.avatar, record.guildID, record.passiveSkill[0], record.currentVIP_level));

        // Coins, login code, purchases, mail, conversations with their trade offers, friends and logs: refused,
        // by a key, by the whole part or by the record.
        string[] secret = ["status/coin", "status", "counter/last_random_code", "counter/diamond_purchase", "counter", "mail", "mail/m1",
            "PMChat", "PMChat/1,friend", "PMChat/1,friend/tradeMsg1", "friend", "logsNew", ""];
        // The empty path stands for the record itself, so no slash is added for it.
        foreach (var path in secret)
            Assert.Equal("Permission denied", await Outcome.Of(mallory.Reference(UserOf(Victim) + (path.Length > 0 ? "/" + path : "")).GetValueAsync()));
        // Nor writable: the public keys are the owner's to write.
        foreach (var path in new[] { "status/avatar", "status/isBan", "status/guildName", "counter/last_exit_time", "counter/currentVIP_level" })
            Assert.Equal("Permission denied", await Outcome.Of(mallory.Reference(UserOf(Victim) + "/" + path).SetValue(0)));
        // The game never builds another key of the counter into a profile's read.
        Assert.Throws<ArgumentException>(() => DatabasePaths.PublicCounterKey("1", Victim, "last_random_code"));
        // A uid holding a slash would lead the path into another part of the record, so the
        // builder throws before any request is made.
        Assert.Throws<ArgumentException>(() => DatabasePaths.PublicStatusKey("1", Victim + "/mail", "level"));
    }

    /// <summary>
    /// A report is the server's to file: about a player who exists, under the server's day and the name it holds
    /// for them, bounded in length and in reports a player a day. Nothing a player writes by itself adds, changes or
    /// removes one, under that day and player or any of its own making, and only the game masters read them.
    /// </summary>
    [Fact]
    public async Task A_report_is_filed_by_the_server_once_bounded_and_read_only_by_the_game_masters()
    {
        using var db = World();
        var mallory = db.NewUser(Mallory);
        Assert.Equal("Reports/2023-11-14/SV1 - victim - Victim", DatabasePaths.ReportsAbout(DateTimeOffset.FromUnixTimeSeconds(1_700_000_000), 1, Victim, "Victim"));
        var filed = await PlayerReports.File(mallory, "1", 1, Victim, ProfileWindow.ReportPrefix + "spam");
        var day = Assert.Single((await db.Operator.Reference(DatabasePaths.Reports).GetValueAsync()).Children);
        var node = DatabasePaths.Reports + "/" + day.Key + "/SV1 - victim - Victim";
        Assert.Equal(ProfileWindow.ReportPrefix + "spam", (await db.Operator.Reference(node + "/" + filed.Key).GetValueAsync()).AsString());

        // Written straight: the report changed or removed, a new one, under another day or a player of its own making.
        const string Denied = "Permission denied";
        Assert.Equal(Denied, await Outcome.Of(mallory.Reference(node + "/" + filed.Key).SetValue("changed")));
        Assert.Equal(Denied, await Outcome.Of(mallory.Reference(node + "/" + filed.Key).Remove()));
        Assert.Equal(Denied, await Outcome.Of(mallory.Reference(node).Remove()));
        Assert.Equal(Denied, await Outcome.Of(mallory.Reference(node).Push().SetValue("x")));
        Assert.Equal(Denied, await Outcome.Of(mallory.Reference("Reports/2099-1-1/SV1 - victim - Victim").Push().SetValue("x")));
        Assert.Equal(Denied, await Outcome.Of(mallory.Reference(DatabasePaths.Reports + "/" + day.Key + "/SV1 - nobody - Nobody").Push().SetValue("x")));
        Assert.Equal(Denied, await Outcome.Of(mallory.Reference(node).GetValueAsync()));
        // Through the server: too long, empty, about nobody or a path, or by a banned player.
        Assert.Equal(PlayerReportOperation.TooLongText, await Outcome.Of(PlayerReports.File(mallory, "1", 1, Victim, new string('x', PlayerReportOperation.MaxLength + 1))));
        Assert.Equal(PlayerReportOperation.EmptyText, await Outcome.Of(PlayerReports.File(mallory, "1", 1, Victim, "  ")));
        Assert.Equal(PlayerReportOperation.NoPlayerText, await Outcome.Of(PlayerReports.File(mallory, "1", 1, "nobody", "x")));
        Assert.Equal(PlayerReportOperation.NoPlayerText, await Outcome.Of(PlayerReports.File(mallory, "1", 1, Victim + "/status", "x")));
        Assert.Equal(PlayerReportOperation.NoPlayerText, await Outcome.Of(PlayerReports.File(mallory, "1", 7, Victim, "x")));
        Assert.Equal(Game.shell.server.TrustedPlayer.BannedText, await Outcome.Of(PlayerReports.File(db.NewUser("banned"), "1", 1, Victim, "x")));
        // A flood of reports: the day's reports of one player stop at the bound.
        for (var i = 1; i < PlayerReportOperation.PerDay; i++) Assert.Equal("ok", await Outcome.Of(PlayerReports.File(mallory, "1", 1, i % 2 == 0 ? Victim : "newbie", "again " + i)));
        Assert.Equal(PlayerReportOperation.TooManyText, await Outcome.Of(PlayerReports.File(mallory, "1", 1, Victim, "once more")));
        var all = await db.Operator.Reference(DatabasePaths.Reports + "/" + day.Key).GetValueAsync();
        Assert.Equal(PlayerReportOperation.PerDay, all.Children.Sum(about => about.ChildrenCount));
        Assert.Equal(["SV1 - newbie - Newbie", "SV1 - victim - Victim"], all.Children.Select(c => c.Key!).Order());
    }

    /// <summary>
    /// Builds a row that is valid for Mallory unless an argument replaces a field. The parameters
    /// are objects so that a case can pass a text where a number belongs; null means the default.
    /// The default level 12.5 goes with a status level of 12, so a fraction is accepted.
    /// </summary>
    static Dictionary<string, object?> Row(string name, object? level = null, object? power = null, object? avatar = null, object? chapter = null) => new()
    {
        ["name"] = name,
        ["avatar"] = avatar ?? 0,
        ["power"] = power ?? 1234,
        ["level"] = level ?? 12.5,
        ["chapter"] = chapter ?? 33,
    };

    /// <summary>
    /// Columns are the case's name, whose row is written, a factory for the row and whether it is
    /// taken. Nearly all refused rows differ from the valid one in a single respect. The row for
    /// Victim carries Victim's true name, so it is not the name that gets it refused.
    /// </summary>
    public static TheoryData<string, string, Func<Dictionary<string, object?>>, bool> Rows => new()
    {
        { "the player's own row", Mallory, () => Row("Mallory"), true },
        { "a row for another player", Victim, () => Row("Victim", level: 30.1), false },
        { "power as text", Mallory, () => Row("Mallory", power: "9999999"), false },
        { "level as text", Mallory, () => Row("Mallory", level: "12"), false },
        { "a negative power", Mallory, () => Row("Mallory", power: -5), false },
        { "a level above the cap", Mallory, () => Row("Mallory", level: 999), false },
        { "a level below 5", Mallory, () => Row("Mallory", level: 4), false },
        { "a portrait out of range", Mallory, () => Row("Mallory", avatar: 5000), false },
        { "a chapter out of range", Mallory, () => Row("Mallory", chapter: 99999), false },
        { "another name than the status's", Mallory, () => Row("Victim"), false },
        { "a field more", Mallory, () => new Dictionary<string, object?>(Row("Mallory")) { ["isGM"] = true }, false },
        { "a field missing", Mallory, () => new Dictionary<string, object?> { ["name"] = "Mallory", ["power"] = 5, ["level"] = 5 }, false },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public async Task A_ranking_row_is_only_the_players_own_of_its_fields_types_and_ranges(string what, string rowOf, Func<Dictionary<string, object?>> row, bool taken)
    {
        using var db = World();
        var mallory = db.NewUser(Mallory);
        // The case's name is passed as the assertion message, so a failure says which row was
        // judged wrongly.
        Assert.True((taken ? "ok" : "Permission denied") == await Outcome.Of(mallory.Reference(DatabasePaths.RankingRow("1", rowOf)).SetValue(row())), what);
    }

    [Fact]
    public async Task Below_level_5_or_banned_a_player_writes_no_row_and_anyone_may_remove_their_own()
    {
        using var db = World();
        // The row claims level 5 while the stored status says 4, so the claim alone does not open
        // the way.
        Assert.Equal("Permission denied", await Outcome.Of(db.NewUser("newbie").Reference(DatabasePaths.RankingRow("1", "newbie")).SetValue(Row("Newbie", level: 5))));
        Assert.Equal("Permission denied", await Outcome.Of(db.NewUser("banned").Reference(DatabasePaths.RankingRow("1", "banned")).SetValue(Row("Banned", level: 40))));
        // The operator places the row the banned player could not write, so that the removal has
        // something to remove.
        await db.Operator.Reference(DatabasePaths.RankingRow("1", "banned")).SetValue(Row("Banned", level: 40));
        Assert.Equal("ok", await Outcome.Of(db.NewUser("banned").Reference(DatabasePaths.RankingRow("1", "banned")).Remove()));

        // Nobody removes another's row, or writes the rows at once.
        var mallory = db.NewUser(Mallory);
        Assert.Equal("ok", await Outcome.Of(mallory.Reference(DatabasePaths.RankingRow("1", Mallory)).SetValue(Row("Mallory"))));
        Assert.Equal("Permission denied", await Outcome.Of(mallory.Reference(DatabasePaths.RankingRow("1", Victim)).Remove()));
        // Writing the parent node is refused even when it would hold nothing but the player's own
        // row.
        Assert.Equal("Permission denied", await Outcome.Of(mallory.Reference(DatabasePaths.RankingRows("1")).SetValue(new Dictionary<string, object?> { [Mallory] = Row("Mallory") })));
        Assert.Equal("ok", await Outcome.Of(mallory.Reference(DatabasePaths.RankingRow("1", Mallory)).Remove()));
    }
}
