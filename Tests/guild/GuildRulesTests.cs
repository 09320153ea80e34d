using Game.guild;
using Game.guild.actions;
using Game.guild.logs;
using Game.guild.members;
using Game.guild.positions;
using Game.guild.server;
using Tests.shell.time;
using static Tests.social.ServerAnswer;

namespace Tests.guild;

/// <summary>
/// The guild's rules as the server and the window apply them: each position against each other on a kick and
/// an appointment, and the upgrade and the notice by position, each played on the server; and the texts the
/// window builds from times: a log line's age, a member's last-seen line and the leave lock's time left.
/// </summary>
public class GuildRulesTests
{
    const string S = GuildWorld.Server;

    static readonly int[] Positions =
        [GuildMember.GUILD_MASTER, GuildMember.GUILD_MEMBER, GuildMember.GUILD_DEPUTY, GuildMember.GUILD_BOUNTY_HUNTER, GuildMember.GUILD_SENIOR];

    public static TheoryData<int, int> Pairs()
    {
        var data = new TheoryData<int, int>();
        foreach (var actor in Positions)
            foreach (var target in Positions)
                data.Add(actor, target);
        return data;
    }

    /// <summary>The actor holds its position, the target (another member) its own; a second master stands in for "the master" as a target.</summary>
    [Theory]
    [MemberData(nameof(Pairs))]
    public void Kicks_and_appointments_land_exactly_where_the_rights_allow(int actor, int target)
    {
        using var g = new GuildWorld();
        var (ann, bob, cat) = (g.Player("ann", "Ann"), g.Player("bob", "Bob"), g.Player("cat", "Cat"));
        var id = g.Guild("Wolf", 3, 0, (ann, "ann", 0), (bob, "bob", actor), (cat, "cat", target));
        var allowed = GuildRights.MayActOn(actor, target);

        // An appointment to a member's place: always offered, so the rights alone decide it.
        var appointed = Refusal(GuildCalls.SetPositionAsync(bob, S, GuildWorld.Key("cat"), GuildMember.GUILD_MEMBER));
        Assert.Equal(allowed ? null : GuildTexts.NotAllowed, appointed);
        Assert.Equal(allowed ? GuildMember.GUILD_MEMBER : target, g.Members(id).Members[GuildWorld.Key("cat")]);
        if (allowed) ClockWorld.Wait(g.Operator.Reference(GuildWorld.Member(id, "cat") + "/memberType").SetValue(target));

        var kicked = Refusal(GuildCalls.KickAsync(bob, S, GuildWorld.Key("cat")));
        Assert.Equal(allowed ? null : GuildTexts.NotAllowed, kicked);
        Assert.Equal(!allowed, g.Members(id).Members.ContainsKey(GuildWorld.Key("cat")));
        Assert.Equal(!allowed, g.Members(id).Uids.Contains("cat"));
    }

    [Theory]
    [InlineData(GuildMember.GUILD_MASTER, true, true)]
    [InlineData(GuildMember.GUILD_DEPUTY, true, false)]
    [InlineData(GuildMember.GUILD_BOUNTY_HUNTER, false, false)]
    [InlineData(GuildMember.GUILD_SENIOR, false, false)]
    [InlineData(GuildMember.GUILD_MEMBER, false, false)]
    public void Only_the_master_and_deputy_upgrade_and_only_the_master_writes_the_notice(int position, bool upgrades, bool writesNotice)
    {
        using var g = new GuildWorld();
        var (ann, bob) = (g.Player("ann", "Ann"), g.Player("bob", "Bob"));
        // Bob holds the position; a master stays beside him either way.
        var id = position == GuildMember.GUILD_MASTER
            ? g.Guild("Wolf", 1, 40, (bob, "bob", 0), (ann, "ann", 1))
            : g.Guild("Wolf", 1, 40, (ann, "ann", 0), (bob, "bob", position));
        Assert.Equal(upgrades ? null : GuildTexts.NotAllowed, Refusal(GuildCalls.UpgradeAsync(bob, S)));
        Assert.Equal(upgrades ? 2 : 1, g.Read(GuildWorld.Record(id) + "/level").AsInt());
        Assert.Equal(writesNotice ? null : GuildTexts.NotAllowed, Refusal(GuildCalls.NoticeAsync(bob, S, "Hunt at nine")));
        Assert.Equal(writesNotice ? "Hunt at nine" : "", g.Read(GuildWorld.Record(id) + "/info").AsString());
    }

    [Theory]
    [InlineData(-5, "Just Now")]
    [InlineData(9, "Just Now")]
    [InlineData(10, "10 sec Ago")]
    [InlineData(59, "59 sec Ago")]
    [InlineData(60, "1 min Ago")]
    [InlineData(3599, "59 min Ago")]
    [InlineData(3600, "1 hour Ago")]
    [InlineData(86399, "23 hour Ago")]
    [InlineData(86400, "1 day Ago")]
    public void A_log_lines_age(long age, string shown) => Assert.Equal(shown, GuildLogLine.AgeOf((1_700_000_000 - age).ToString(System.Globalization.CultureInfo.InvariantCulture), 1_700_000_000));

    [Theory]
    [InlineData(0, false, "--")]
    [InlineData(0, true, "Online Now")]
    [InlineData(59, false, "Online Now")]
    [InlineData(60, false, "Online 1m ago")]
    [InlineData(3600, false, "Online 1h ago")]
    [InlineData(86400, false, "Online 1d ago")]
    public void A_members_last_seen_line(long ago, bool own, string shown)
    {
        const long now = 1_700_000_000;
        Assert.Equal(shown, GuildOnlineText.For(now, ago == 0 ? 0 : now - ago, own));
    }

    [Theory]
    [InlineData(3661, "Cannot leave the guild\n22h 58m 59s")]
    [InlineData(86399, "Cannot leave the guild\n01s")]
    [InlineData(86340, "Cannot leave the guild\n01m 00s")]
    [InlineData(-100, "Cannot leave the guild\n00h 01m 40s")]
    [InlineData(86400, null)]
    public void The_leave_lock_tells_the_time_left_a_day_from_joining(long joinedAgo, string? refusal)
    {
        const long now = 1_700_000_000;
        Assert.Equal(refusal, GuildLeaveLock.Refusal(now, now - joinedAgo));
        // The day's reset (the joining time set to 0) ends the lock.
        Assert.Null(GuildLeaveLock.Refusal(now, 0));
    }

    [Fact]
    public void Log_lines_show_players_text_literally_inside_the_games_marks()
    {
        var kicked = GuildLogLine.For("k", "<b>Eve</b>", "Ann")!;
        Assert.Equal(("<color=#FF3333>" + Platform.Text.RichTextParser.Literal("<b>Eve</b>") + " : has been kicked</color>", 20f, false, true),
            (kicked.Text, kicked.Size, kicked.Bold, kicked.HasAge));
        Assert.Equal("<b>Eve</b> : has been kicked", Platform.Text.RichTextParser.Parse(kicked.Text).Text);
        var quota = GuildLogLine.For("kq", "2", "Ann")!;
        Assert.Equal(("Reset Kick Quota 2 / 3", 25f, true, false), (Platform.Text.RichTextParser.Parse(quota.Text).Text, quota.Size, quota.Bold, quota.HasAge));
        Assert.Null(GuildLogLine.For("zz", "x", "Ann"));
    }
}
