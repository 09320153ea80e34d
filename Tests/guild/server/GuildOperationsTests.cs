/*
 * Runs the guild operations one after another against a fresh GuildWorld and reads back what they
 * stored. A test creates its players, gets a guild either by founding it or by having
 * GuildWorld.Guild place one with a chosen level, coin and members, and then acts through
 * GuildCalls. ClockWorld.Wait gives an operation's answer, while Refusal gives null for success or
 * the text of the refusal. The operator client plants state that the calls would not produce, and
 * a new day is made by moving a stored time back, not by moving the clock. Steps within a test
 * build on one another, so their order matters.
 */
using Game.guild;
using Game.guild.server;
using Game.shell.data;
using Tests.shell.time;
using static Tests.social.ServerAnswer;

namespace Tests.guild.server;

/// <summary>
/// The guild's operations on the server as the window calls them: founding, joining, the check-in, the
/// upgrade, kicks, positions, leaving and the hand-over, each checked by what lands in the database.
/// </summary>
public class GuildOperationsTests
{
    const string S = GuildWorld.Server;

    /// <summary>
    /// The refusals come first and must cost nothing: Ann is refused for a short and a long name
    /// and still has the full price of 1000 when her third call founds the guild.
    /// </summary>
    [Fact]
    public void Founding_writes_the_guild_its_master_and_rank_and_takes_the_diamonds_once_the_name_is_free()
    {
        using var g = new GuildWorld();
        var ann = g.Player("ann", "Ann", diamonds: 1000);
        var bob = g.Player("bob", "Bob", diamonds: 1000);
        // One diamond short of the price, to test the boundary.
        var poor = g.Player("poor", "Poor", diamonds: 999);
        var idle = g.Player("idle", "Idle", tasksDone: false);

        // Three letters are too few and seventeen too many; "Wolf" below shows that four are
        // enough.
        Assert.Equal(GuildTexts.NameLength, Refusal(GuildCalls.CreateAsync(ann, S, "abc")));
        Assert.Equal(GuildTexts.NameLength, Refusal(GuildCalls.CreateAsync(ann, S, new string('x', 17))));
        Assert.Equal(GuildTexts.NotEnoughDiamonds, Refusal(GuildCalls.CreateAsync(poor, S, "Poorhouse")));
        Assert.Equal(GuildTexts.RequirementsOpen, Refusal(GuildCalls.CreateAsync(idle, S, "Idlers")));

        var answer = ClockWorld.Wait(GuildCalls.CreateAsync(ann, S, "Wolf"));
        Assert.Equal(0, answer.Diamond);
        var id = answer.GuildId;
        // The id is a run of digits followed by five lower-case letters or digits.
        Assert.Matches("^[0-9]+[a-z0-9]{5}$", id);
        Assert.Equal(id, g.Read(GuildWorld.Status("ann", StatusKeys.GuildID)).AsString());
        Assert.Equal(0, g.Read(GuildWorld.Status("ann", StatusKeys.Diamond)).AsInt());
        var record = g.Read(GuildWorld.Record(id));
        // A new guild has level 1, no coin, the full quota of three kicks, open registration and
        // fifteen entries in objsList.
        Assert.Equal(("Wolf", 1, 0, 3, true, 15), (record.Child("name").AsString(), record.Child("level").AsInt(), record.Child("coin").AsInt(),
            record.Child("kickQuota").AsInt(), record.Child("reg_open").AsBool(), record.Child("objsList").ChildrenCount));
        var master = g.Read(GuildWorld.Member(id, "ann"));
        // The master's memberType is 0, so the read falls back to -1: a missing position then
        // fails the test instead of passing as master.
        Assert.Equal(("Ann", 30, 1, 0), (master.Child("userName").AsString(), master.Child("userLevel").AsInt(), master.Child("server").AsInt(), master.Child("memberType").AsInt(-1)));
        // The uid list is keyed by the bare uid and holds the player's server as its value.
        Assert.Equal(S, g.Read(DatabasePaths.GuildMemberUid(GuildWorld.Realm, id, "ann")).AsString());
        // Compares the full set of keys, sorted so that stored order plays no part. A key added to
        // or dropped from the rank entry fails here.
        Assert.Equal(["level", "memberCount", "name", "needMember", "reg_open", "reputation", "req_level", "req_power"],
            g.Read(GuildWorld.Rank(id)).Children.Select(c => c.Key!).Order());
        // Level 1 has two places; the founder takes one and leaves one open.
        Assert.Equal((1, 1), (g.Read(GuildWorld.Rank(id) + "/memberCount").AsInt(), g.Read(GuildWorld.Rank(id) + "/needMember").AsInt()));

        // The same name is taken; one differing in letter case is another name; the refused founder keeps the diamonds.
        Assert.Equal(GuildTexts.NameTaken, Refusal(GuildCalls.CreateAsync(bob, S, "Wolf")));
        Assert.Equal(1000, g.Read(GuildWorld.Status("bob", StatusKeys.Diamond)).AsInt());
        Assert.Null(Refusal(GuildCalls.CreateAsync(bob, S, "wolf")));
        // Ann has no diamonds left by now, yet the answer names her guild and not the price, so
        // membership is checked ahead of the diamonds.
        Assert.Equal(GuildTexts.AlreadyInGuild, Refusal(GuildCalls.CreateAsync(ann, S, "Second")));
    }

    /// <summary>
    /// Uses a level 1 guild, where Ann and Bob fill both places, and then lifts one hurdle after
    /// another for Cat until her join lands.
    /// </summary>
    [Fact]
    public void Joining_makes_a_member_counts_it_and_logs_it_until_the_level_is_full()
    {
        using var g = new GuildWorld();
        var ann = g.Player("ann", "Ann");
        var bob = g.Player("bob", "Bob");
        var cat = g.Player("cat", "Cat");
        var id = g.Found(ann, "Wolf");

        var answer = ClockWorld.Wait(GuildCalls.JoinAsync(bob, S, id));
        Assert.Equal(id, answer.GuildId);
        // The join time is the world's clock in whole Unix seconds. The same number goes into the
        // player's counter g_timeCheck, so answer and database can be compared directly.
        Assert.Equal(g.World.Now.ToUnixTimeSeconds(), answer.JoinedAt);
        Assert.Equal(answer.JoinedAt, g.Read(DatabasePaths.UserRecord(S, "bob", "counter/g_timeCheck")).AsLong());
        Assert.Equal(id, g.Read(GuildWorld.Status("bob", StatusKeys.GuildID)).AsString());
        Assert.Equal(("Bob", 1), (g.Read(GuildWorld.Member(id, "bob") + "/userName").AsString(), g.Read(GuildWorld.Member(id, "bob") + "/memberType").AsInt()));
        Assert.Equal((2, 0), (g.Read(GuildWorld.Rank(id) + "/memberCount").AsInt(), g.Read(GuildWorld.Rank(id) + "/needMember").AsInt()));
        Assert.Equal([("j", "Bob")], g.Logs(id));

        Assert.Equal(GuildTexts.MembersFull, Refusal(GuildCalls.JoinAsync(cat, S, id)));
        // The guild is full as well, but Bob hears that he is already in one: his own membership
        // is answered first.
        Assert.Equal(GuildTexts.AlreadyInGuild, Refusal(GuildCalls.JoinAsync(bob, S, id)));
        // This id has the right shape but belongs to no guild.
        Assert.Equal(GuildTexts.CannotJoin, Refusal(GuildCalls.JoinAsync(cat, S, "1700000000gone0")));
        // Makes room first, so that the refusals below cannot come from a full guild.
        g.SetLevel(id, 3);
        // One level above Cat's 30. Setting it back to 30 before closing the registration leaves
        // the closed guild as the one reason for the next refusal, and the join at the end shows
        // that a level equal to the requirement is enough.
        ClockWorld.Wait(g.Operator.Reference(GuildWorld.Record(id) + "/req_level").SetValue(31));
        Assert.Equal(GuildTexts.CannotJoin, Refusal(GuildCalls.JoinAsync(cat, S, id)));
        ClockWorld.Wait(g.Operator.Reference(GuildWorld.Record(id) + "/req_level").SetValue(30));
        ClockWorld.Wait(g.Operator.Reference(GuildWorld.Record(id) + "/reg_open").SetValue(false));
        Assert.Equal(GuildTexts.CannotJoin, Refusal(GuildCalls.JoinAsync(cat, S, id)));
        ClockWorld.Wait(g.Operator.Reference(GuildWorld.Record(id) + "/reg_open").SetValue(true));
        Assert.Null(Refusal(GuildCalls.JoinAsync(cat, S, id)));
    }

    [Fact]
    public void A_check_in_adds_ten_everywhere_once_a_day()
    {
        using var g = new GuildWorld();
        var ann = g.Player("ann", "Ann");
        var id = g.Found(ann, "Wolf");
        // The guild and the player start from different amounts, 5 and 7, so that the results 15
        // and 17 cannot be mistaken for each other.
        ClockWorld.Wait(g.Operator.Reference(GuildWorld.Record(id) + "/coin").SetValue(5));
        ClockWorld.Wait(g.Operator.Reference(GuildWorld.Status("ann", StatusKeys.GuildCoin)).SetValue(7));

        var answer = ClockWorld.Wait(GuildCalls.CheckInAsync(ann, S));
        Assert.Equal(17, answer.GuildCoin);
        // The ten goes to the guild's coin and to its reputation, which is stored twice, in the
        // record and in the rank entry. Both copies have to move together.
        Assert.Equal((15, 10, 10), (g.Read(GuildWorld.Record(id) + "/coin").AsInt(), g.Read(GuildWorld.Record(id) + "/reputation").AsInt(), g.Read(GuildWorld.Rank(id) + "/reputation").AsInt()));
        Assert.Equal((10, 10), (g.Read(GuildWorld.Member(id, "ann") + "/reputation_total").AsInt(), g.Read(GuildWorld.Member(id, "ann") + "/reputation_week").AsInt()));
        Assert.Equal(17, g.Read(GuildWorld.Status("ann", StatusKeys.GuildCoin)).AsInt());
        Assert.True(g.Read(DatabasePaths.UserRecord(S, "ann", "counter/g_check")).AsBool());
        Assert.Equal([("c", "Check In Quild")], g.Logs(id));
        Assert.Equal(GuildTexts.CheckedInToday, Refusal(GuildCalls.CheckInAsync(ann, S)));

        // The next day (the server's note of the check-in a day back) the check-in is open again.
        var day = g.Read(DatabasePaths.GuildCheckInDay(S, "ann")).AsLong();
        // The note is in seconds, so 86400 takes it back one day. The flag g_check is left set,
        // which shows that the server goes by its own note and not by the flag.
        ClockWorld.Wait(g.Operator.Reference(DatabasePaths.GuildCheckInDay(S, "ann")).SetValue(day - 86400));
        Assert.Null(Refusal(GuildCalls.CheckInAsync(ann, S)));
        // 5 at the start and two check-ins of 10; the refused one in between added nothing.
        Assert.Equal(25, g.Read(GuildWorld.Record(id) + "/coin").AsInt());
    }

    /// <summary>
    /// The rows sit on the limits. Level 1 costs 40, so 40 coin leaves 0 and 39 is refused with
    /// level and coin untouched. Level 9 costs 100000 and leads to 10, the highest level, where
    /// even 500000 coin buys nothing and none of it is taken.
    /// </summary>
    [Theory]
    [InlineData(1, 40, 40, null, 2, 0)]
    [InlineData(1, 39, 39, GuildTexts.NotEnoughGuildCoin, 1, 39)]
    [InlineData(9, 100000, 100000, null, 10, 0)]
    [InlineData(10, 500000, 100000, GuildTexts.MaxLevel, 10, 500000)]
    public void An_upgrade_charges_the_stored_levels_cost(int level, int coin, int _, string? refusal, int levelAfter, int coinAfter)
    {
        using var g = new GuildWorld();
        var ann = g.Player("ann", "Ann");
        var bob = g.Player("bob", "Bob");
        // Bob makes the upgrade below, so each row that lands also shows that a deputy has the
        // right to it.
        var id = g.Guild("Wolf", level, coin, (ann, "ann", 0), (bob, "bob", GuildMember.GUILD_DEPUTY));

        Assert.Equal(refusal, Refusal(GuildCalls.UpgradeAsync(bob, S)));
        Assert.Equal((levelAfter, coinAfter), (g.Read(GuildWorld.Record(id) + "/level").AsInt(), g.Read(GuildWorld.Record(id) + "/coin").AsInt()));
        // An upgrade also has to bring the rank entry up to date: the new level, and as open
        // places the new level's member limit less the two members. The refused rows have no new
        // level to compare.
        if (refusal == null)
        {
            var rank = g.Read(GuildWorld.Rank(id));
            Assert.Equal(("Wolf", levelAfter, 2, Game.guild.records.GuildLevels.MemberLimit(levelAfter) - 2),
                (rank.Child("name").AsString(), rank.Child("level").AsInt(), rank.Child("memberCount").AsInt(), rank.Child("needMember").AsInt()));
        }
    }

    /// <summary>
    /// Five members fill a level 3 guild and the master removes three of them, which uses up the
    /// day's quota. The steps after that rely on the quota being at 0.
    /// </summary>
    [Fact]
    public void Kicks_spend_the_days_quota_log_each_and_clear_the_kicked_players_guild()
    {
        using var g = new GuildWorld();
        var ann = g.Player("ann", "Ann");
        var players = new[] { "bob", "cat", "dan", "eve" }.Select(u => (g.Player(u, char.ToUpperInvariant(u[0]) + u[1..]), u, GuildMember.GUILD_MEMBER)).ToArray();
        var id = g.Guild("Wolf", 3, 0, [(ann, "ann", 0), .. players]);

        foreach (var uid in new[] { "bob", "cat", "dan" }) Assert.Null(Refusal(GuildCalls.KickAsync(ann, S, GuildWorld.Key(uid))));
        // Eve is still a member, so the spent quota is the one reason left to refuse.
        Assert.Equal(GuildTexts.KickQuotaUsed, Refusal(GuildCalls.KickAsync(ann, S, GuildWorld.Key("eve"))));
        Assert.Equal(0, g.Read(GuildWorld.Record(id) + "/kickQuota").AsInt());
        Assert.Equal("", g.Read(GuildWorld.Status("bob", StatusKeys.GuildID)).AsString());
        var (members, uids) = g.Members(id);
        // The member list is keyed by server and uid, "1,ann", the uid list by the uid alone. A
        // kick has to clear the player from both.
        Assert.Equal(["1,ann", "1,eve"], members.Keys.Order());
        Assert.Equal(["ann", "eve"], uids.Order());
        Assert.Equal((2, 3), (g.Read(GuildWorld.Rank(id) + "/memberCount").AsInt(), g.Read(GuildWorld.Rank(id) + "/needMember").AsInt()));
        // A kick logs two entries in this order: "k" with the name, then "kq" with what is left of
        // the quota, here 2, 1 and 0. Other entry types are filtered out.
        Assert.Equal([("k", "Bob"), ("kq", "2"), ("k", "Cat"), ("kq", "1"), ("k", "Dan"), ("kq", "0")], g.Logs(id).Where(l => l.Type is "k" or "kq"));
        // The quota is at 0 here too, yet the answer is NoSuchMember, so the target is looked up
        // before the quota is checked.
        Assert.Equal(GuildTexts.NoSuchMember, Refusal(GuildCalls.KickAsync(ann, S, GuildWorld.Key("bob"))));
    }

    [Fact]
    public void A_position_change_sets_the_position_only_within_the_limits_and_logs_it()
    {
        using var g = new GuildWorld();
        var ann = g.Player("ann", "Ann");
        // The names are the uids in capitals, which is why the log entries below read BOB and DAN.
        var others = new[] { "bob", "cat", "dan" }.Select(u => (g.Player(u, u.ToUpperInvariant()), u, GuildMember.GUILD_MEMBER)).ToArray();
        var id = g.Guild("Wolf", 3, 0, [(ann, "ann", 0), .. others]);
        // Plants a picture in Bob's entry, to show afterwards that a position change sets
        // memberType and leaves the other keys alone.
        ClockWorld.Wait(g.Operator.Reference(GuildWorld.Member(id, "bob") + "/image").SetValue(7));

        Assert.Null(Refusal(GuildCalls.SetPositionAsync(ann, S, GuildWorld.Key("bob"), GuildMember.GUILD_DEPUTY)));
        Assert.Equal((GuildMember.GUILD_DEPUTY, 7), (g.Read(GuildWorld.Member(id, "bob") + "/memberType").AsInt(), g.Read(GuildWorld.Member(id, "bob") + "/image").AsInt()));
        Assert.Equal(("Set", "BOB is designated as deputy"), g.Logs(id)[^1]);
        Assert.Equal(GuildTexts.PositionTaken, Refusal(GuildCalls.SetPositionAsync(ann, S, GuildWorld.Key("cat"), GuildMember.GUILD_DEPUTY)));
        // Ann holds the master's place herself, so it counts as taken; passing it on is a separate
        // call, HandOverAsync.
        Assert.Equal(GuildTexts.PositionTaken, Refusal(GuildCalls.SetPositionAsync(ann, S, GuildWorld.Key("cat"), GuildMember.GUILD_MASTER)));
        foreach (var uid in new[] { "cat", "dan" }) Assert.Null(Refusal(GuildCalls.SetPositionAsync(ann, S, GuildWorld.Key(uid), GuildMember.GUILD_BOUNTY_HUNTER)));
        // Two bounty hunters: no third, not even by appointing one of them again.
        Assert.Equal(GuildTexts.PositionTaken, Refusal(GuildCalls.SetPositionAsync(ann, S, GuildWorld.Key("dan"), GuildMember.GUILD_BOUNTY_HUNTER)));
        // Dan gives up a bounty hunter's place for another position, which the limit on bounty
        // hunters does not stand in the way of.
        Assert.Null(Refusal(GuildCalls.SetPositionAsync(ann, S, GuildWorld.Key("dan"), GuildMember.GUILD_SENIOR)));
        Assert.Equal(("Set", "DAN is designated as senior"), g.Logs(id)[^1]);
        Assert.Equal(GuildTexts.NoSuchMember, Refusal(GuildCalls.SetPositionAsync(ann, S, GuildWorld.Key("ghost"), GuildMember.GUILD_SENIOR)));
        // The refused change must not have created an entry that consists of nothing but a
        // position.
        Assert.False(g.Read(GuildWorld.Member(id, "ghost")).Exists);
    }

    /// <summary>
    /// Takes the guild from three members to none, and from master to master: Ann to Cat by choice,
    /// Cat to Bob by default, then Bob as the last one out.
    /// </summary>
    [Fact]
    public void Leaving_hands_the_guild_on_and_the_last_one_out_deletes_it()
    {
        using var g = new GuildWorld();
        var ann = g.Player("ann", "Ann");
        var bob = g.Player("bob", "Bob");
        var cat = g.Player("cat", "Cat");
        var id = g.Guild("Wolf", 3, 0, (ann, "ann", 0), (bob, "bob", 1), (cat, "cat", 1));

        // A hand-over to a member that is not the first by key leaves exactly that one master.
        Assert.Equal("", ClockWorld.Wait(GuildCalls.HandOverAsync(ann, S, GuildWorld.Key("cat"))).GuildId);
        // Handing over also takes the old master out: Ann is gone from the list, Cat stands at 0
        // and Bob keeps his position.
        Assert.Equal(new Dictionary<string, int> { ["1,bob"] = 1, ["1,cat"] = 0 }, g.Members(id).Members);
        Assert.Equal("", g.Read(GuildWorld.Status("ann", StatusKeys.GuildID)).AsString());
        Assert.Equal(GuildTexts.NotMember, Refusal(GuildCalls.HandOverAsync(ann, S, GuildWorld.Key("bob"))));

        // The master leaving without a successor: the first left by key becomes master.
        Assert.Null(Refusal(GuildCalls.LeaveAsync(cat, S)));
        // Bob is the one member left, so he moves from 1 to 0 without being named by anyone.
        Assert.Equal(new Dictionary<string, int> { ["1,bob"] = 0 }, g.Members(id).Members);
        Assert.Equal(("l", "Cat"), g.Logs(id)[^1]);
        // One member in the five places of level 3 leaves four open.
        Assert.Equal((1, 4), (g.Read(GuildWorld.Rank(id) + "/memberCount").AsInt(), g.Read(GuildWorld.Rank(id) + "/needMember").AsInt()));

        // The last one out: the guild, its rank entry and its name go, and the name is free again.
        Assert.Null(Refusal(GuildCalls.LeaveAsync(bob, S)));
        Assert.False(g.Read(GuildWorld.Record(id)).Exists);
        Assert.False(g.Read(GuildWorld.Rank(id)).Exists);
        Assert.Equal("", g.Read(GuildWorld.Status("bob", StatusKeys.GuildID)).AsString());
        // Founding again needs two things cleared: the name Wolf, and Ann's own guild, which the
        // hand-over emptied.
        Assert.Null(Refusal(GuildCalls.CreateAsync(ann, S, "Wolf")));
    }

    [Fact]
    public void The_upkeep_runs_once_a_new_day_and_takes_out_broken_entries()
    {
        using var g = new GuildWorld();
        var ann = g.Player("ann", "Ann");
        var bob = g.Player("bob", "Bob");
        var id = g.Guild("Wolf", 3, 0, (ann, "ann", 0), (bob, "bob", 1));
        // Sets up an overdue guild in one update across several paths: last upkeep two days ago,
        // quota spent, and two entries that are not proper members.
        ClockWorld.Wait(g.Operator.Root.UpdateChildren(new Dictionary<string, object?>
        {
            [GuildWorld.Record(id) + "/lastDayTime"] = g.World.Now.ToUnixTimeSeconds() - 2 * 86400,
            [GuildWorld.Record(id) + "/kickQuota"] = 0,
            // Presence keys of someone who left, and a nameless entry.
            [GuildWorld.Member(id, "gone") + "/in_x"] = 3.5,
            [GuildWorld.Member(id, "nameless") + "/memberType"] = 1,
        }));

        // Both members call at once, as when two players open the guild on a new day. Exactly one
        // may report the work as done, and the single log entry below shows that the other did not
        // repeat it.
        var answers = ClockWorld.Wait(Task.WhenAll(GuildCalls.UpkeepAsync(ann, S), GuildCalls.UpkeepAsync(bob, S)));
        Assert.Equal(1, answers.Count(a => a.Done));
        Assert.Equal([("s", "Reset Kick Quota 3 / 3")], g.Logs(id));
        Assert.Equal(3, g.Read(GuildWorld.Record(id) + "/kickQuota").AsInt());
        // The start of the day is stored, not the moment of the call, so the time at which the
        // upkeep ran does not shift the next one.
        Assert.Equal(Game.shell.time.Online_Time.DayStart(g.World.Now.ToUnixTimeSeconds()), g.Read(GuildWorld.Record(id) + "/lastDayTime").AsLong());
        Assert.Equal(["1,ann", "1,bob"], g.Members(id).Members.Keys.Order());
        // The day is already marked, so a later call does nothing and the log stays at one entry.
        Assert.False(ClockWorld.Wait(GuildCalls.UpkeepAsync(ann, S)).Done);
        Assert.Single(g.Logs(id));
    }
}
