/*
 * Drives the lobby's guild window headless: a GuildLobbyWorld builds the lobby for one test, and
 * the test presses buttons by invoking their OnClick events or calls the window's methods
 * directly. Work that goes through the database finishes later, so a test waits with Until on a
 * visible result before it compares the controls, PlayerStatus and the stored records. Other
 * players act without a window, through Found and GuildCalls. Values put straight into the
 * database with Set reach the window only when it loads again, by opening, UpdateWindow or a tab
 * press, so the order of write, reload and wait matters.
 */
using Game.guild;
using Game.guild.profile;
using Game.guild.server;
using Game.guild.window;
using Game.player;
using Game.shell.data;
using Game.shell.ui;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI.Widgets;
using Tests.shell.signin;

namespace Tests.guild.window;

/// <summary>
/// The guild window in the lobby as a player uses it: the stand from level 20, the join list and its cards, the
/// profile over it, founding, the my-guild tabs with the day's upkeep, the check-in, the members with their
/// positions, appointing and kicking, the upgrade, the notice, the leave lock, and the join list again for a
/// player whom another removed. What lands is read back from the database.
/// </summary>
public class GuildWindowTests
{
    const string S = GuildLobbyWorld.Server;

    /// <summary>
    /// Finds a join card by its place in the data, not by its place among the scroller's cells.
    /// Single throws when no active cell shows that index, so callers first wait until the list has
    /// its cells.
    /// </summary>
    static GuildCardParts Card(GuildLobbyWorld g, int index) =>
        g.Parts.Scroller.ActiveCells.Single(c => c.DataIndex == index).Owner.GetParts<GuildCardParts>()!;

    /// <summary>
    /// Reads the log from the active children only, in their order on the page, and takes each text
    /// after its markup is parsed, so size and bold are compared as properties of the line and not
    /// as tags.
    /// </summary>
    static List<(string Text, float Size, bool Bold, bool Age)> LogLines(GuildLobbyWorld g) =>
        [.. g.Parts.Logs.Root.Children.Where(c => c.ActiveSelf).Select(c => c.GetParts<GuildLogCardParts>()!)
            .Select(c => (Shown(c.Line.Content), c.Line.FontSize, c.Line.Bold, c.Age.Owner.ActiveSelf))];

    /// <summary>The text a line shows, its marks taken out.</summary>
    static string Shown(string markup) => Platform.Text.RichTextParser.Parse(markup).Text;

    /// <summary>
    /// Checks the level gate first, then the order and the texts of the cards. The order fits a key
    /// of 100 for each free place plus 5 for each level: Anvil has 4 places at level 5, so 425;
    /// Banner has 3 at level 10, so 350; Castle has 3 at level 4, so 320.
    /// </summary>
    [Fact]
    public void The_stand_opens_the_window_from_level_20_on_the_join_list_sorted_by_free_places()
    {
        using var g = new GuildLobbyWorld(level: 19);
        // Below level 20 the tap is refused silently: it returns false, no window opens and no
        // message appears.
        Assert.False(g.TapStand());
        Assert.False(g.Window.window!.ActiveSelf);
        Assert.Null(g.Message);

        // Three guilds: level 5 with 4 free places, level 10 with 3, level 4 with 3 (keys 425, 350, 320); one rank entry without a name.
        var founders = new[] { ("ann", "Anvil", 5, 8, 35), ("bob", "Banner", 10, 29, 5), ("cat", "Castle", 4, 6, 0) };
        foreach (var (uid, name, level, count, reqLevel) in founders)
        {
            // Founding creates the guild at level 1; the lines after it overwrite the rank entry
            // alone, so the guild's own record keeps its founding values.
            var id = g.Found(g.Other(uid, char.ToUpperInvariant(uid[0]) + uid[1..]), name);
            g.Set(DatabasePaths.GuildRank(GuildLobbyWorld.Realm, id) + "/" + GuildKeys.Level, level);
            g.Set(DatabasePaths.GuildRank(GuildLobbyWorld.Realm, id) + "/" + GuildKeys.MemberCount, count);
            // Free places are written as the level's limit less the count, which keeps the entry
            // consistent: level 5 allows 12, and 12 - 8 gives Anvil its 4.
            g.Set(DatabasePaths.GuildRank(GuildLobbyWorld.Realm, id) + "/" + GuildKeys.NeedMember, Game.guild.records.GuildLevels.MemberLimit(level) - count);
            g.Set(DatabasePaths.GuildRank(GuildLobbyWorld.Realm, id) + "/" + GuildKeys.ReqLevel, reqLevel);
        }
        // With 30 free places this entry would lead the list if it were kept; the wait for exactly
        // 3 guilds shows that it is left out for want of a name.
        g.Set(DatabasePaths.GuildRank(GuildLobbyWorld.Realm, "nameless1") + "/" + GuildKeys.NeedMember, 30);

        PlayerStatus.instance!.level_p = 20;
        Assert.True(g.TapStand());
        // The data and the cells are both awaited, because Card needs the cells and not just the
        // filled list.
        g.Until(() => g.Window.guildList.Count == 3 && g.Parts.Scroller.ActiveCells.Count() == 3, "the join list");
        Assert.True(g.Parts.JoinPage.ActiveSelf && !g.Parts.MyGuildPage.ActiveSelf);
        Assert.Equal(["Anvil", "Banner", "Castle"], g.Window.guildList.Select(r => r.name));
        var first = Card(g, 0);
        Assert.Equal(("Anvil", "Level : 5", "Member : ( 8 / 12 )", ": 35"), (first.Name.Content, first.Level.Content, first.Member.Content, first.RequestLevel.Content));
        // Banner asks for level 5, but the card shows 20, the level from which the stand opens at
        // all; Anvil's 35 lies above that and shows unchanged.
        Assert.Equal(": 20", Card(g, 1).RequestLevel.Content);

        // The profile opens over the list, which stays open beneath it when it closes.
        first.Profile.OnClick.Invoke();
        var profile = GuildProfileView.instance!;
        g.Until(() => profile.parts!.Name.Content == "Anvil", "the guild profile");
        var p = profile.parts!;
        // The profile reads the guild's record and not its rank entry, so it shows level 1 and 1
        // of 2 members where the card beneath shows level 5 and 8 of 12.
        Assert.Equal(("Guild Level : 1", "1 / 2", "OPEN", new Color(0, 1, 0, 1)), (p.Level.Content, p.Status[0].Content, p.Status[4].Content, p.Status[4].Color));
        Assert.Contains("Ann", p.Master.Content);
        profile.CloseWindow();
        // Closing the profile must leave the shared open flag set while the guild window is still
        // up; only closing that window clears it.
        Assert.True(WindowsBase.isOpen && g.Window.window!.ActiveSelf);
        g.Window.CLoseWindow();
        Assert.False(WindowsBase.isOpen);
    }

    /// <summary>
    /// Follows one founder from the refused names to the first upgrade. The steps build on each
    /// other: the guild founded here gives the check-in its coin, and the coin pays for the
    /// upgrade.
    /// </summary>
    [Fact]
    public void A_founder_gets_the_my_guild_page_after_the_days_upkeep_and_checks_in_once()
    {
        using var g = new GuildLobbyWorld(diamonds: 1000);
        var ann = g.Other("ann", "Ann");
        // Ann's guild takes the name "Wolf", so the player's later try with the same spelling is
        // refused.
        g.Found(ann, "Wolf");
        g.Window.OpenWindow();
        g.Until(() => g.Parts.JoinPage.ActiveSelf, "the join list");
        g.Parts.OpenCreate.OnClick.Invoke();
        var create = g.Parts.Create;
        Assert.Equal(["Kill Monster (Complete)", "Fishing (Complete)", "Complete Chapter (Complete)"], create.Quests.Select(q => q.Content));
        Assert.True(create.Create.Interactable);

        create.Name.Text = "abc";
        create.Create.OnClick.Invoke();
        // The length of the three-letter name is checked before anything is sent, so the message
        // is there at once; the taken name below needs a wait for the answer.
        Assert.Equal(GuildTexts.NameLength, g.Message);
        g.CloseMessage();
        create.Name.Text = "Wolf";
        create.Create.OnClick.Invoke();
        g.Until(() => g.Message != null, "the refusal");
        Assert.Equal(GuildTexts.NameTaken, g.Message);
        // A refused founding costs nothing; the successful one further down takes all 1000
        // diamonds.
        Assert.Equal(1000, PlayerStatus.instance!.DIAMOND);
        g.CloseMessage();

        // A name differing only in case is free.
        create.Name.Text = "wolf";
        create.Create.OnClick.Invoke();
        g.Until(() => g.Parts.MyGuildPage.ActiveSelf && g.Parts.Info.Name.Content == "wolf", "the own guild");
        Assert.Equal(0, PlayerStatus.instance.DIAMOND);
        Assert.False(create.Panel.ActiveSelf);
        var info = g.Parts.Info;
        Assert.Equal(("Guild Level : 1", "1 / 2", "0"), (info.Level.Content, info.Status[0].Content, info.Status[2].Content));
        Assert.Contains("Hero", info.Master.Content);
        Assert.True(info.NoticeInput.Owner.ActiveSelf && !info.Notice.Owner.ActiveSelf, "the master writes the notice");
        Assert.True(g.Parts.Tabs.Manage.Owner.ActiveSelf && !g.Parts.Tabs.Leave.Owner.ActiveSelf);
        var id = PlayerStatus.instance.guildID;
        Assert.Equal("wolf", g.Read(GuildLobbyWorld.Status(Tests.progression.LobbyWorld.Uid, StatusKeys.GuildName)).AsString());
        Assert.True(g.Read(DatabasePaths.GuildMember(GuildLobbyWorld.Realm, id, S, Tests.progression.LobbyWorld.Uid) + "/lastLogin").AsLong() > 0);

        // The first load of the day ran the upkeep once: its one line.
        g.Parts.Tabs.Log.OnClick.Invoke();
        // The quota line is bold, at size 25, and has its age label hidden.
        Assert.Equal([("Reset Kick Quota 3 / 3", 25f, true, false)], LogLines(g));

        g.Parts.Tabs.Info.OnClick.Invoke();
        info.CheckIn.OnClick.Invoke();
        g.Until(() => !info.CheckIn.Interactable, "the check-in");
        // One check-in pays 10 twice: to the player's personal guild coin and to the guild's own
        // coin, which the info page shows.
        Assert.Equal((10, "10"), (PlayerStatus.instance.GUILD_COIN, info.Status[2].Content));
        Assert.Equal(10, g.Read(GuildLobbyWorld.Record(id) + "/coin").AsInt());
        // A second press (or a reset flag) adds nothing.
        GameCounter.instance!.g_check = false;
        // Clearing the local flag lifts the game's own mark of today's check-in, and invoking the
        // event reaches the handler although the button is disabled. The refusal must still come,
        // and the stored coin must stay at 10.
        info.CheckIn.OnClick.Invoke();
        g.Until(() => g.Message != null, "the refusal");
        Assert.Equal(GuildTexts.CheckedInToday, g.Message);
        Assert.Equal(10, g.Read(GuildLobbyWorld.Record(id) + "/coin").AsInt());
        g.CloseMessage();

        // The notice and the upgrade the coin pays for.
        info.NoticeInput.Text = "<b>Hunt</b> at nine";
        info.NoticeSave.OnClick.Invoke();
        g.Until(() => g.Message != null, "the notice");
        Assert.Equal(GuildTexts.SaveDataComplete, g.Message);
        Assert.Equal("<b>Hunt</b> at nine", g.Read(GuildLobbyWorld.Record(id) + "/info").AsString());
        g.CloseMessage();
        // The coin is set to exactly the 40 that the step from level 1 to 2 costs. The window
        // still holds the 10 it knew, so it has to load again before the manage tab can offer the
        // upgrade.
        g.Set(GuildLobbyWorld.Record(id) + "/coin", 40);
        g.Window.UpdateWindow();
        g.Until(() => g.Window.myGuildData.COIN == 40, "the coin");
        g.Parts.Tabs.Manage.OnClick.Invoke();
        var manage = g.Parts.Manage;
        Assert.Equal(("1 > 2", "2 > 3", "40", true), (manage.Level.Content, manage.MaxMember.Content, manage.Cost.Content, manage.Upgrade.Interactable));
        manage.Upgrade.OnClick.Invoke();
        g.Until(() => g.Window.myGuildData.level == 2, "the upgrade");
        Assert.Equal((2, 0), (g.Read(GuildLobbyWorld.Record(id) + "/level").AsInt(), g.Read(GuildLobbyWorld.Record(id) + "/coin").AsInt()));
        // The rank entry follows the upgrade: level 2 allows 3 members and the guild has 1, so 2
        // places are free.
        Assert.Equal(2, g.Read(DatabasePaths.GuildRank(GuildLobbyWorld.Realm, id) + "/needMember").AsInt());
    }

    /// <summary>
    /// Plays the master, Hero, with Bob and Cat joining from outside the window. Bob's appointment
    /// comes before Cat's second option list, because that list depends on the deputy's place being
    /// filled.
    /// </summary>
    [Fact]
    public void The_master_sees_the_members_appoints_and_kicks_within_the_days_quota()
    {
        using var g = new GuildLobbyWorld();
        g.Window.OpenWindow();
        g.Until(() => g.Parts.JoinPage.ActiveSelf, "the join list");
        g.Parts.Create.Name.Text = "Wolf";
        g.Window.CreateGuild();
        g.Until(() => g.Parts.MyGuildPage.ActiveSelf && g.Parts.Info.Name.Content == "Wolf", "the own guild");
        var id = PlayerStatus.instance!.guildID;
        // A level 1 guild holds only 2 members, so the level is raised before two more join.
        g.Set(GuildLobbyWorld.Record(id) + "/level", 3);
        var bob = g.Other("bob", "Bob", level: 41);
        var cat = g.Other("cat", "<b>Cat</b>");
        SignInWorld.Wait(GuildCalls.JoinAsync(bob, S, id));
        SignInWorld.Wait(GuildCalls.JoinAsync(cat, S, id));
        // The reputation puts Cat's card ahead of Bob's although Bob joined first; the master's
        // card stays on top.
        g.Set(DatabasePaths.GuildMember(GuildLobbyWorld.Realm, id, S, "cat") + "/" + GuildKeys.ReputationTotal, 50);

        g.Window.UpdateWindow();
        g.Until(() => g.Window.myGuildData.memberList.Count == 3, "the members");
        g.Parts.Tabs.Member.OnClick.Invoke();
        var cards = g.Parts.Members.Root.Children.Where(c => c.ActiveSelf).Select(c => c.GetParts<GuildMemberCardParts>()!).ToList();
        // Cat's name carries markup on purpose: the card must show the tags as plain characters,
        // not as bold text.
        Assert.Equal(["Hero", "<b>Cat</b>", "Bob"], cards.Select(c => c.Name.Content));
        Assert.False(cards[0].Name.RichText);
        Assert.Equal(("Guild Master", 30f, new Color(0, 1, 0, 1)), (cards[0].Type.Content, cards[0].Type.FontSize, cards[0].Type.Color));
        Assert.Equal(("Member", "Lv\n41", "--", "Online Now"), (cards[2].Type.Content, cards[2].Level.Content, cards[2].Online.Content, cards[0].Online.Content));
        // The master's own card has no kick button, while the two members' cards do.
        Assert.Equal([false, true, true], cards.Select(c => c.Kick != null));

        // Bob is made deputy: the option list first offers the deputy's place, and the stored entry changes its position only.
        g.Window.SelectJob(g.Window.myGuildData.memberList.Single(m => m.userName == "Bob"), GuildMember.GUILD_MASTER);
        Assert.Equal(["Deputy", "Bounty Hunter", "Senior", "Member"], g.Parts.Job.Dropdown.Options.Select(o => o.Text));
        g.Parts.Job.Confirm.OnClick.Invoke();
        g.Until(() => g.Window.myGuildData.memberList.Single(m => m.userName == "Bob").memberType == GuildMember.GUILD_DEPUTY, "the appointment");
        var bobEntry = g.Read(DatabasePaths.GuildMember(GuildLobbyWorld.Realm, id, S, "bob"));
        // Position 2 is the deputy's; the level and name beside it show that the appointment left
        // the rest of the entry in place.
        Assert.Equal((2, 41, "Bob"), (bobEntry.Child("memberType").AsInt(), bobEntry.Child("userLevel").AsInt(), bobEntry.Child("userName").AsString()));
        // With a deputy, no second deputy is offered.
        g.Window.SelectJob(g.Window.myGuildData.memberList.Single(m => m.userId == GuildLobbyWorld.Key("cat")), GuildMember.GUILD_MASTER);
        Assert.DoesNotContain("Deputy", g.Parts.Job.Dropdown.Options.Select(o => o.Text));
        g.Parts.Job.Cancel.OnClick.Invoke();

        // Cat is kicked: out of both member lists, the guild cleared from Cat's record, and the quota's line in the log.
        g.Window.MasterKickMember(g.Window.myGuildData.memberList.Single(m => m.userId == GuildLobbyWorld.Key("cat")));
        // MasterKickMember only opens the confirmation; the kick itself starts with the Confirm
        // press.
        Assert.True(g.Parts.Kick.Panel.ActiveSelf);
        g.Parts.Kick.Confirm.OnClick.Invoke();
        g.Until(() => g.Window.myGuildData.memberList.Count == 2, "the kick");
        Assert.Equal("", g.Read(GuildLobbyWorld.Status("cat", StatusKeys.GuildID)).AsString());
        // Membership is stored in the guild's member entries and also by user id, so the second
        // place is checked too.
        Assert.False(g.Read(DatabasePaths.GuildMemberUid(GuildLobbyWorld.Realm, id, "cat")).Exists);
        Assert.Equal(2, g.Window.myGuildData.kickQuota);
        g.Parts.Tabs.Log.OnClick.Invoke();
        var lines = LogLines(g);
        Assert.Equal("Reset Kick Quota 2 / 3", lines[0].Text);
        // The log line is compared after parsing, so finding the tags in it proves that the name
        // was escaped before it went into the markup.
        Assert.Contains(lines, l => l.Text == "<b>Cat</b> : has been kicked");

        // No kicks left: the confirmation does not open.
        g.Window.myGuildData.kickQuota = 0;
        g.Window.MasterKickMember(g.Window.myGuildData.memberList.Single(m => m.userName == "Bob"));
        Assert.Equal(GuildTexts.KickQuotaUsed, g.Message);
    }

    /// <summary>
    /// Joins through the card's button, tries to leave on the same day, and is then removed by Ann
    /// while the window stays open.
    /// </summary>
    [Fact]
    public void A_member_is_locked_in_for_a_day_and_sees_the_join_list_once_removed()
    {
        using var g = new GuildLobbyWorld();
        var ann = g.Other("ann", "Ann");
        var id = g.Found(ann, "Wolf");
        g.Set(GuildLobbyWorld.Record(id) + "/level", 3);
        g.Window.OpenWindow();
        g.Until(() => g.Window.guildList.Count == 1 && g.Parts.Scroller.ActiveCells.Any(), "the join list");
        Card(g, 0).JoinButton.OnClick.Invoke();
        g.Until(() => g.Parts.MyGuildPage.ActiveSelf && g.Parts.Info.Name.Content == "Wolf", "the joined guild");
        Assert.Equal(id, g.Read(GuildLobbyWorld.Status(Tests.progression.LobbyWorld.Uid, StatusKeys.GuildID)).AsString());
        var info = g.Parts.Info;
        Assert.True(info.Notice.Owner.ActiveSelf && !info.NoticeInput.Owner.ActiveSelf, "a member reads the notice");
        Assert.True(g.Parts.Tabs.Leave.Owner.ActiveSelf && !g.Parts.Tabs.Manage.Owner.ActiveSelf);

        g.Parts.Tabs.Leave.OnClick.Invoke();
        g.Parts.LeaveMember.Confirm.OnClick.Invoke();
        // Only the first line of the message is compared. The refusal comes without a wait, and
        // the member entry read next must still exist.
        Assert.StartsWith("Cannot leave the guild\n", g.Message);
        g.CloseMessage();
        Assert.True(g.Read(DatabasePaths.GuildMember(GuildLobbyWorld.Realm, id, S, Tests.progression.LobbyWorld.Uid)).Exists);

        // The master kicks the player elsewhere: the next info tab shows the join list.
        SignInWorld.Wait(GuildCalls.KickAsync(ann, S, GuildLobbyWorld.Key(Tests.progression.LobbyWorld.Uid)));
        g.Parts.Tabs.Info.OnClick.Invoke();
        g.Until(() => g.Parts.JoinPage.ActiveSelf, "the join list");
        // The player's local guild id must be emptied too, not just the page switched.
        Assert.Equal("", PlayerStatus.instance!.guildID);
    }
}
