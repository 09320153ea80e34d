/*
 * Checks the guild rules on the server by two routes into the same data: the GuildCalls
 * operations, and direct reads and writes by a player's DatabaseClient. Every test but the
 * founding race builds a Fixture and acts through its clients; stored results are read back
 * through the GuildWorld, not through the acting client. Refusal turns a call into its refusal
 * text, or null when it landed, and Accepted turns a raw read or write into a bool. The race tests
 * start their calls before waiting on any, then count the nulls and compare stored totals, so they
 * hold whichever player wins.
 */
using Game.guild;
using Game.guild.server;
using Game.shell.data;
using Platform.Cloud.Database;
using Tests.shell.time;
using static Tests.shell.time.WorldBossTests;
using static Tests.social.ServerAnswer;

namespace Tests.guild.server;

/// <summary>
/// Guilds attacked as a player would, with raw clients and raw calls against the server: nobody acts above
/// their position, writes into the guild tree beyond four keys of their own entry, raises a count, checks in
/// twice, or slips past a limit by racing another player. Each attack is refused or lands once.
/// </summary>
public class GuildAttackTests
{
    const string S = GuildWorld.Server;

    /// <summary>A guild of level 3 (five places): Ann the master, Bob the deputy, Cat and Dan members.</summary>
    sealed class Fixture : IDisposable
    {
        public readonly GuildWorld G = new();
        /// <summary>
        /// Eve gets a client and a character like the others but is left out of the guild, so she
        /// serves as the outsider. Tests that add members count on four being in and one place
        /// being free.
        /// </summary>
        public readonly DatabaseClient Ann, Bob, Cat, Dan, Eve;
        public readonly string Id;

        public Fixture()
        {
            (Ann, Bob, Cat, Dan, Eve) = (G.Player("ann", "Ann"), G.Player("bob", "Bob"), G.Player("cat", "Cat"), G.Player("dan", "Dan"), G.Player("eve", "Eve"));
            // The last number of each entry is the stored memberType, where 0 is the master and a
            // plain member is 1. The lower-case uid goes into paths and keys, while the
            // capitalised name is what the entry's userName must match.
            Id = G.Guild("Wolf", 3, 100, (Ann, "ann", 0), (Bob, "bob", GuildMember.GUILD_DEPUTY), (Cat, "cat", 1), (Dan, "dan", 1));
        }

        public string Record => GuildWorld.Record(Id);

        /// <summary>
        /// Read anew on each access, so a test keeps the first value in a local and compares it
        /// with a later read. The rank entry is joined on because it holds its own figures, such as
        /// memberCount and needMember, which a comparison of the record alone would miss.
        /// </summary>
        public string Snapshot => G.Read(Record).GetRawJson() + G.Read(GuildWorld.Rank(Id)).GetRawJson();

        public void Dispose() => G.Dispose();
    }

    [Fact]
    public void Members_acting_above_their_position_are_refused_and_change_nothing()
    {
        using var f = new Fixture();
        var before = f.Snapshot;
        // The refusals cover both directions of rank: a plain member acting on an equal or on
        // itself, and the deputy acting on the master above him.
        Assert.Equal(GuildTexts.NotAllowed, Refusal(GuildCalls.KickAsync(f.Cat, S, GuildWorld.Key("dan"))));
        Assert.Equal(GuildTexts.NotAllowed, Refusal(GuildCalls.KickAsync(f.Bob, S, GuildWorld.Key("ann"))));
        Assert.Equal(GuildTexts.NotAllowed, Refusal(GuildCalls.SetPositionAsync(f.Cat, S, GuildWorld.Key("cat"), GuildMember.GUILD_DEPUTY)));
        Assert.Equal(GuildTexts.NotAllowed, Refusal(GuildCalls.SetPositionAsync(f.Bob, S, GuildWorld.Key("ann"), GuildMember.GUILD_MEMBER)));
        Assert.Equal(GuildTexts.NotAllowed, Refusal(GuildCalls.UpgradeAsync(f.Cat, S)));
        Assert.Equal(GuildTexts.NotAllowed, Refusal(GuildCalls.NoticeAsync(f.Bob, S, "<color=red>ours now</color>")));
        Assert.Equal(GuildTexts.NotAllowed, Refusal(GuildCalls.HandOverAsync(f.Bob, S, GuildWorld.Key("cat"))));
        // The deputy offers no second deputy; an outsider acts on no guild.
        Assert.Equal(GuildTexts.PositionTaken, Refusal(GuildCalls.SetPositionAsync(f.Bob, S, GuildWorld.Key("cat"), GuildMember.GUILD_DEPUTY)));
        Assert.Equal(GuildTexts.NotMember, Refusal(GuildCalls.KickAsync(f.Eve, S, GuildWorld.Key("cat"))));
        Assert.Equal(GuildTexts.NotMember, Refusal(GuildCalls.CheckInAsync(f.Eve, S)));
        // Compared here, before the permitted calls below change the guild: the ten refused calls
        // together must have left the record and the rank entry byte for byte as they were.
        Assert.Equal(before, f.Snapshot);
        // What the rights allow still lands: the deputy on a member, the master's notice.
        Assert.Null(Refusal(GuildCalls.SetPositionAsync(f.Bob, S, GuildWorld.Key("cat"), GuildMember.GUILD_SENIOR)));
        Assert.Null(Refusal(GuildCalls.NoticeAsync(f.Ann, S, "Hunt at nine")));
        // Sent by Ann, who may write the notice, so that only its length can be the reason: one
        // character over MaxLength.
        Assert.Equal(GuildTexts.NoticeTooLong, Refusal(GuildCalls.NoticeAsync(f.Ann, S, new string('x', GuildNoticeOperation.MaxLength + 1))));
    }

    /// <summary>
    /// Each label is both the test case's name and the key of the switch in the theory below, so a
    /// label added or reworded here needs the same text there.
    /// </summary>
    public static TheoryData<string> RawWrites =>
    [
        "a member writes itself master",
        "a member raises the guild's coin",
        "a member raises the rank entry's reputation",
        "a member raises its own reputation",
        "a member writes another member's picture",
        "a member writes a ghost entry",
        "an outsider writes itself into the member list",
        "an outsider writes itself into the uid list",
        "a member writes its entry whole",
        "a member renames itself",
        "a member resets the kick quota",
        "a member writes the notice",
        "a member removes another member",
        "a member clears its stored guild",
        "a player raises its own guild coin",
    ];

    [Theory]
    [MemberData(nameof(RawWrites))]
    public void Raw_writes_into_the_guild_tree_and_the_players_guild_keys_are_refused(string what)
    {
        using var f = new Fixture();
        var r = f.Record;
        // An arm starts its write as the player named in the label. A label without an arm throws,
        // so a misspelt case fails instead of passing as a refused write.
        var write = what switch
        {
            "a member writes itself master" => f.Cat.Reference(GuildWorld.Member(f.Id, "cat") + "/memberType").SetValue(0),
            "a member raises the guild's coin" => f.Cat.Reference(r + "/coin").SetValue(999_999),
            "a member raises the rank entry's reputation" => f.Cat.Reference(GuildWorld.Rank(f.Id) + "/reputation").SetValue(999_999),
            "a member raises its own reputation" => f.Cat.Reference(GuildWorld.Member(f.Id, "cat") + "/reputation_total").SetValue(999_999),
            "a member writes another member's picture" => f.Cat.Reference(GuildWorld.Member(f.Id, "dan") + "/image").SetValue(3),
            "a member writes a ghost entry" => f.Cat.Reference(GuildWorld.Member(f.Id, "ghost") + "/image").SetValue(3),
            "an outsider writes itself into the member list" =>
                f.Eve.Reference(GuildWorld.Member(f.Id, "eve")).SetRawJson("""{"image":0,"userName":"Eve","userLevel":30,"server":1,"memberType":1}"""),
            "an outsider writes itself into the uid list" => f.Eve.Reference(DatabasePaths.GuildMemberUid(GuildWorld.Realm, f.Id, "eve")).SetValue("1"),
            "a member writes its entry whole" =>
                f.Cat.Reference(GuildWorld.Member(f.Id, "cat")).SetRawJson("""{"image":0,"userName":"Cat","userLevel":30,"server":1,"memberType":0}"""),
            "a member renames itself" => f.Cat.Reference(GuildWorld.Member(f.Id, "cat") + "/userName").SetValue("Ann"),
            "a member resets the kick quota" => f.Cat.Reference(r + "/kickQuota").SetValue(3),
            "a member writes the notice" => f.Cat.Reference(r + "/info").SetValue("mine"),
            "a member removes another member" => f.Cat.Reference(GuildWorld.Member(f.Id, "dan")).Remove(),
            "a member clears its stored guild" => f.Cat.Reference(GuildWorld.Status("cat", StatusKeys.GuildID)).SetValue(""),
            "a player raises its own guild coin" => f.Cat.Reference(GuildWorld.Status("cat", StatusKeys.GuildCoin)).SetValue(5000),
            _ => throw new ArgumentException(what),
        };
        var before = f.Snapshot + f.G.Read(GuildWorld.Status("cat", "")).GetRawJson();
        Assert.False(Accepted(write), what);
        Assert.Equal(before, f.Snapshot + f.G.Read(GuildWorld.Status("cat", "")).GetRawJson());
    }

    [Fact]
    public void A_member_writes_its_own_four_keys_as_its_character_has_them()
    {
        using var f = new Fixture();
        var mine = GuildWorld.Member(f.Id, "cat");
        // All four keys go in one update, which is accepted only with values the character has:
        // the name "Cat" passes here, while the raw write of "Ann" to the same key is refused in
        // the theory above.
        Assert.True(Accepted(f.Cat.Reference(mine).UpdateChildren(new Dictionary<string, object?>
        {
            ["image"] = -1,
            ["userLevel"] = 30,
            ["userName"] = "Cat",
            ["lastLogin"] = f.G.World.Now.ToUnixTimeSeconds(),
        })));
        Assert.Equal(-1, f.G.Read(mine + "/image").AsInt());
        // Once out of the guild, not even those.
        Assert.Null(Refusal(GuildCalls.KickAsync(f.Ann, S, GuildWorld.Key("cat"))));
        // The same client and path were accepted a moment ago, so membership is what decides. Had
        // this write landed, it would have brought back a partial entry for a player who has left,
        // hence the check that the entry does not exist.
        Assert.False(Accepted(f.Cat.Reference(mine + "/image").SetValue(2)));
        Assert.False(f.G.Read(mine).Exists);
        // The guild shop's spend lowers the coin.
        ClockWorld.Wait(f.G.Operator.Reference(GuildWorld.Status("cat", StatusKeys.GuildCoin)).SetValue(50));
        // Only the direction matters to the player's own write: 50 to 20 is taken, while a raise
        // to 5000 is among the refused raw writes. The operator sets the 50 first because the
        // player cannot.
        Assert.True(Accepted(f.Cat.Reference(GuildWorld.Status("cat", StatusKeys.GuildCoin)).SetValue(20)));
    }

    [Fact]
    public void A_second_check_in_after_clearing_g_check_is_refused()
    {
        using var f = new Fixture();
        Assert.Null(Refusal(GuildCalls.CheckInAsync(f.Cat, S)));
        // The player may clear this flag itself, so the refusal that follows has to rest on
        // something other than g_check.
        Assert.True(Accepted(f.Cat.Reference(DatabasePaths.UserRecord(S, "cat", "counter/g_check")).SetValue(false)));
        Assert.Equal(GuildTexts.CheckedInToday, Refusal(GuildCalls.CheckInAsync(f.Cat, S)));
        // One check-in gives the guild 10 on top of its starting 100, and Cat 10 of her own. A
        // second one landing would show here as more than 110 and 10.
        Assert.Equal(110, f.G.Read(f.Record + "/coin").AsInt());
        Assert.Equal(10, f.G.Read(GuildWorld.Status("cat", StatusKeys.GuildCoin)).AsInt());
    }

    [Fact]
    public void Four_kicks_at_once_from_two_leaders_land_three_times()
    {
        using var f = new Fixture();
        // Level 3 has five places, too few for the seven members needed here, so the level is
        // raised before Fay, Gus and Eve join.
        f.G.SetLevel(f.Id, 4);
        var more = new[] { "fay", "gus" }.Select(u => f.G.Player(u, u.ToUpperInvariant())).ToArray();
        foreach (var c in more.Append(f.Eve)) ClockWorld.Wait(GuildCalls.JoinAsync(c, S, f.Id));
        string[] targets = ["cat", "dan", "fay", "gus"];
        // Ann takes Cat and Fay, Bob takes Dan and Gus. ToArray issues all four calls before the
        // first answer is waited for; leaving the query lazy would run them one after another and
        // lose the race.
        var kicks = targets.Select((t, i) => GuildCalls.KickAsync(i % 2 == 0 ? f.Ann : f.Bob, S, GuildWorld.Key(t))).ToArray();
        var refusals = kicks.Select(Refusal).ToList();
        Assert.Equal(3, refusals.Count(r => r == null));
        // Single also fails the test if there is more than one refusal, or none. Which target
        // survives is left open.
        Assert.Equal(GuildTexts.KickQuotaUsed, refusals.Single(r => r != null));
        Assert.Equal(0, f.G.Read(f.Record + "/kickQuota").AsInt());
        // Seven members less three kicks leaves four. The rank entry must agree: 4 members and 5
        // free places make the nine of level 4.
        Assert.Equal(4, f.G.Members(f.Id).Members.Count);
        Assert.Equal((4, 5), (f.G.Read(GuildWorld.Rank(f.Id) + "/memberCount").AsInt(), f.G.Read(GuildWorld.Rank(f.Id) + "/needMember").AsInt()));
    }

    [Fact]
    public void Two_joins_for_the_last_place_land_once()
    {
        using var f = new Fixture();
        var fay = f.G.Player("fay", "Fay");
        // Four of five places are taken, so both calls compete for the fifth.
        var joins = new[] { GuildCalls.JoinAsync(f.Eve, S, f.Id), GuildCalls.JoinAsync(fay, S, f.Id) };
        var refusals = joins.Select(Refusal).ToList();
        Assert.Equal(1, refusals.Count(r => r == null));
        Assert.Equal(GuildTexts.MembersFull, refusals.Single(r => r != null));
        // The member list and the uid list are counted apart, since a half-applied join could
        // leave a player in one of them only.
        var (members, uids) = f.G.Members(f.Id);
        Assert.Equal(5, members.Count);
        Assert.Equal(5, uids.Length);
        Assert.Equal((5, 0), (f.G.Read(GuildWorld.Rank(f.Id) + "/memberCount").AsInt(), f.G.Read(GuildWorld.Rank(f.Id) + "/needMember").AsInt()));
        // The loser's own status must not name the guild either; exactly one of the two may hold
        // its id.
        Assert.Single(new[] { "eve", "fay" }, u => f.G.Read(GuildWorld.Status(u, StatusKeys.GuildID)).AsString() == f.Id);
    }

    [Fact]
    public void Two_foundings_of_one_name_at_once_make_one_guild_and_charge_once()
    {
        using var g = new GuildWorld();
        var (ann, bob) = (g.Player("ann", "Ann", diamonds: 1000), g.Player("bob", "Bob", diamonds: 1000));
        var calls = new[] { GuildCalls.CreateAsync(ann, S, "Wolf"), GuildCalls.CreateAsync(bob, S, "Wolf") };
        var refusals = calls.Select(Refusal).ToList();
        Assert.Equal(1, refusals.Count(r => r == null));
        Assert.Equal(GuildTexts.NameTaken, refusals.Single(r => r != null));
        Assert.Single(g.Read(DatabasePaths.GuildRanks(GuildWorld.Realm)).Children);
        // The two hold 2000 diamonds between them and 1000 remain, so one founding was paid for.
        // The sum holds whoever won the name.
        Assert.Equal(1000, new[] { "ann", "bob" }.Sum(u => g.Read(GuildWorld.Status(u, StatusKeys.Diamond)).AsInt()));
    }

    [Fact]
    public void A_closed_guild_takes_no_raw_joiner_and_no_raw_call()
    {
        using var f = new Fixture();
        ClockWorld.Wait(f.G.Operator.Reference(f.Record + "/reg_open").SetValue(false));
        Assert.Equal(GuildTexts.CannotJoin, Refusal(GuildCalls.JoinAsync(f.Eve, S, f.Id)));
        Assert.False(Accepted(f.Eve.Reference(GuildWorld.Member(f.Id, "eve") + "/memberType").SetValue(1)));
        Assert.False(Accepted(f.Eve.Reference(GuildWorld.Status("eve", StatusKeys.GuildID)).SetValue(f.Id)));
        Assert.Equal(4, f.G.Members(f.Id).Members.Count);
        // A guild id that is not one key reaches no node.
        Assert.Equal(GuildTexts.CannotJoin, Refusal(GuildCalls.JoinAsync(f.Eve, S, f.Id + "/memberList")));
        // A member key with a slash in it is likewise answered as no member, even though Ann may
        // kick.
        Assert.Equal(GuildTexts.NoSuchMember, Refusal(GuildCalls.KickAsync(f.Ann, S, "1,cat/x")));
    }

    /// <summary>An officer's flood of position changes, each of which the log lines: the log keeps its last lines, so
    /// no officer grows what every member's guild window reads and shows.</summary>
    [Fact]
    public void A_flood_of_logged_actions_keeps_the_guilds_log_to_its_last_lines()
    {
        using var f = new Fixture();
        // Going 40 past the cap makes the log overflow many times over, not just once at its edge.
        var changes = GuildRecordEdit.LogCap + 40;
        for (var i = 0; i < changes; i++)
            Assert.Null(Refusal(GuildCalls.SetPositionAsync(f.Ann, S, GuildWorld.Key("cat"), i % 2 == 0 ? GuildMember.GUILD_SENIOR : GuildMember.GUILD_MEMBER)));
        ClockWorld.Wait(GuildCalls.CheckInAsync(f.Dan, S));
        var lines = f.G.Logs(f.Id);
        Assert.Equal(GuildRecordEdit.LogCap, lines.Count);
        // The log reads oldest first, so trimming must drop lines from the front: Dan's check-in
        // is last and the final position change stands right before it.
        Assert.Equal(GuildCheckInOperation.CheckInLog, lines[^1].Type);
        Assert.Equal(GuildMemberOperations.PositionLog, lines[^2].Type);
    }

    [Fact]
    public void Every_signed_in_player_reads_the_guild_but_its_chat_only_a_member()
    {
        using var f = new Fixture();
        Assert.True(Accepted(f.Eve.Reference(f.Record + "/name").GetValueAsync()));
        Assert.True(Accepted(f.Eve.Reference(DatabasePaths.GuildMembers(GuildWorld.Realm, f.Id)).GetValueAsync()));
        // The rank list is also read as an ordered, limited query, not only as a plain path,
        // because the right to read has to cover that form too.
        Assert.True(Accepted(f.Eve.Reference(DatabasePaths.GuildRanks(GuildWorld.Realm)).OrderByChild("needMember").LimitToLast(50).GetValueAsync()));
        Assert.False(Accepted(f.Eve.Reference(DatabasePaths.GuildChat(GuildWorld.Realm, f.Id)).GetValueAsync()));
        Assert.True(Accepted(f.Cat.Reference(DatabasePaths.GuildChat(GuildWorld.Realm, f.Id)).GetValueAsync()));
        using var anonymous = DatabaseClient.ForEngine(f.G.World.Engine);
        // Running as null leaves the client with no signed-in user, and the guild name that Eve
        // could read is then refused.
        anonymous.RunAs(null);
        Assert.False(Accepted(anonymous.Reference(f.Record + "/name").GetValueAsync()));
    }
}
