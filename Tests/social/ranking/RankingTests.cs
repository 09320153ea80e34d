using System.Numerics;
using Game.character.profile;
using Game.guild;
using Game.player;
using Game.shell.data;
using Game.shell.ui;
using Game.social;
using Game.social.ranking;
using Platform.Engine;
using Platform.Input;
using Platform.World2D;
using Tests.Database;
using Tests.progression;
using Tests.shell.signin;

namespace Tests.social.ranking;

/// <summary>
/// The rankings: the ranks of a read, the own rank outside the list, the values shown, the lobby's stand by the
/// player's level, and the window in the lobby (pages, a late read of a page left, an empty page, the selection
/// kept within the list, the preview, the profile and the guild page with its master).
/// </summary>
public class RankingTests
{
    [Fact]
    public async Task Three_rows_rank_one_to_three_the_greater_key_first_of_two_equal_values()
    {
        using var db = new TestDatabase(inMemory: true);
        await db.Operator.Reference(DatabasePaths.RankingRows("1")).SetValue(new Dictionary<string, object?>
        {
            ["anna"] = new Dictionary<string, object?> { ["name"] = "Anna", ["power"] = 10, ["level"] = 9.5, ["avatar"] = 3 },
            ["bert"] = new Dictionary<string, object?> { ["name"] = "Bert", ["power"] = 10, ["level"] = 8, ["chapter"] = 40 },
            // Another player's game wrote this one: a power beyond 32 bits, a portrait and a chapter of text.
            ["cora"] = new Dictionary<string, object?> { ["name"] = "Cora\n", ["power"] = 5_000_000_000L, ["level"] = 7, ["avatar"] = "x", ["chapter"] = "9" },
        });
        var read = await db.Operator.Reference(DatabasePaths.RankingRows("1")).OrderByChild("power").LimitToLast(50).GetValueAsync();
        var rows = RankingRows.Read(read, "anna", out var own);
        Assert.Equal([("cora", 1), ("bert", 2), ("anna", 3)], rows.Select(r => (r.userID, r.ranking)));
        Assert.Same(rows[2], own);
        Assert.Equal((5_000_000_000L, "Cora", 0, 1), (rows[0].power, rows[0].name, rows[0].avatar, rows[0].chapter));
        Assert.Equal((3, 1, 40), (rows[2].avatar, rows[2].chapter, rows[1].chapter));
    }

    static UserRankingData R(long power, float level = 10, int chapter = 1) => new() { power = power, level = level, chapter = chapter };

    public static TheoryData<string, long[], int, UserRankingData, int, int> Estimates => new()
    {
        // listed powers (best first), page, own row, characters on the server, rank
        { "below the list: 50 listed, L 1000, P 600, 500 characters", [.. Enumerable.Range(0, 49).Select(i => 5000L - i), 1000], RankingRows.PowerPage, R(600), 500, 131 },
        { "stronger than the lowest listed, yet not listed: among the rows", [3000, 2000, 1000], RankingRows.PowerPage, R(1500), 500, 3 },
        { "as strong as the lowest: after those stronger", [3000, 1000, 1000], RankingRows.PowerPage, R(1000), 500, 2 },
        { "a lowest listed value of 0: next after the list", [50, 0], RankingRows.PowerPage, R(-1), 500, 3 },
        { "an empty list: first", [], RankingRows.PowerPage, R(600), 500, 1 },
        { "no characters counted: next after the list", [1000], RankingRows.PowerPage, R(10), 0, 2 },
    };

    [Theory]
    [MemberData(nameof(Estimates))]
    public void The_own_rank_outside_the_list_follows_the_pages_own_value(string what, long[] listed, int page, UserRankingData own, int characters, int rank) =>
        Assert.True(rank == RankingRows.EstimateRank([.. listed.Select(p => R(p))], page, own, characters), what);

    [Fact]
    public void The_level_and_chapter_pages_estimate_and_show_by_their_own_values()
    {
        UserRankingData[] listed = [R(1, level: 90.5f, chapter: 70), R(1, level: 60, chapter: 40)];
        Assert.Equal(2, RankingRows.EstimateRank(listed, RankingRows.LevelPage, R(999_999, level: 75), 100));
        Assert.Equal(1, RankingRows.EstimateRank(listed, RankingRows.ChapterPage, R(0, chapter: 71), 100));
        Assert.Equal("37", RankingRows.ValueText(R(5, level: 37.99f), RankingRows.LevelPage));
        Assert.Equal("69", RankingRows.ValueText(R(5, chapter: 2 * 32 + 5), RankingRows.ChapterPage));
        Assert.Equal("5000000000", RankingRows.ValueText(R(5_000_000_000L), RankingRows.PowerPage));
    }

    // ---- in the lobby ----

    const string User = "GameServer/11/User/";

    /// <summary>Three other players with rows (and records for their previews), the hero at <paramref name="level"/>
    /// with a row only when asked, and a guild of the realm whose master is Ann.</summary>
    static Action<LobbyWorld> Ranked(int level = 20, bool ownRow = true, bool guild = true) => w =>
    {
        w.Seed("status/level", level);
        // A character from before the passive skills' one-time reset would have it, and its notice, in the lobby.
        w.Seed("status/" + Game.shell.signin.NewUpdatePassiveSkillFixScript.FlagKey, true);
        var records = new Dictionary<string, object?>();
        foreach (var (uid, name, power, lvl, chapter) in new[] { ("ann", "Ann", 900L, 30.4, 70), ("bob", "Bob", 500L, 45.99, 12), ("cid", "Cid", 300L, 12.0, 99) })
        {
            records[DatabasePaths.RankingRow("11", uid)] = new Dictionary<string, object?> { ["name"] = name, ["avatar"] = 1, ["power"] = power, ["level"] = lvl, ["chapter"] = chapter };
            records[User + uid + "/status"] = new Dictionary<string, object?> { ["characterName"] = name, ["level"] = (int)lvl };
            records[User + uid + "/item/itemSlot"] = new List<object> { "", "", "", "BM0003|1|", "AD0005|1|" };
        }
        if (ownRow) records[DatabasePaths.RankingRow("11", LobbyWorld.Uid)] = new Dictionary<string, object?> { ["name"] = "Hero", ["avatar"] = 0, ["power"] = 400, ["level"] = 20.5, ["chapter"] = 3 };
        records["GameServer/11/UserCount"] = 40;
        if (guild)
        {
            var realm = GuildMembership.Realm(11);
            records[DatabasePaths.GuildRank(realm, "g1")] = new Dictionary<string, object?> { ["name"] = "Knights", ["level"] = 3, ["reputation"] = 120, ["memberCount"] = 2 };
            records[DatabasePaths.GuildRank(realm, "g2")] = new Dictionary<string, object?> { ["name"] = "Odd", ["level"] = 1, ["reputation"] = 10 };
            records[DatabasePaths.GuildMembers(realm, "g1")] = new Dictionary<string, object?>
            {
                ["11,bob"] = new Dictionary<string, object?> { ["memberType"] = 1, ["userName"] = "Bob" },
                ["11,ann"] = new Dictionary<string, object?> { ["memberType"] = 0, ["userName"] = "Ann" },
            };
            // The guild's record, which its profile shows.
            records[DatabasePaths.GuildValue(realm, "g1", GuildKeys.Name)] = "Knights";
            records[DatabasePaths.GuildValue(realm, "g1", GuildKeys.Level)] = 3;
            records[DatabasePaths.GuildValue(realm, "g1", GuildKeys.Reputation)] = 120;
            // A master whose key names no player: its preview shows nothing, and nothing breaks.
            records[DatabasePaths.GuildMembers(realm, "g2")] = new Dictionary<string, object?> { ["nocomma"] = new Dictionary<string, object?> { ["memberType"] = 0 } };
        }
        SignInWorld.Wait(w.W.Operator.Root.UpdateChildren(records));
    };

    static RankingWindow Open(LobbyWorld w)
    {
        // The lobby's last objects start (and take the one-window flag back to none) in its first frames.
        w.W.Runtime.RunFrames(2);
        var rankings = RankingWindow.instance!;
        rankings.OpenWindow();
        Settled(w, rankings);
        return rankings;
    }

    static void Settled(LobbyWorld w, RankingWindow rankings) =>
        w.W.StepUntil(() => !rankings.parts!.Loading.ActiveSelf && !rankings.parts.CharacterLoading.ActiveSelf, "the page and its preview");

    static string[] Names(RankingWindow r) => [.. r.rankList.Select(x => x.name)];

    static RankingCellParts Cell(RankingWindow r, int index) =>
        r.parts!.List.ActiveCells.Single(c => c.DataIndex == index).Owner.GetParts<RankingCellParts>()!;

    [Fact]
    public void The_pages_list_their_best_with_the_own_row_and_a_preview_of_the_selected_player()
    {
        using var w = new LobbyWorld(Ranked());
        var r = Open(w);
        var p = r.parts!;
        Assert.Equal(["Ann", "Bob", "Hero", "Cid"], Names(r));
        Assert.Equal("Power Ranking", p.Title.Content);
        Assert.False(p.PageButtons[0].Interactable);
        Assert.Equal(("3", "Hero", "400"), (p.MyRank.Rank.Content, p.MyRank.Name.Content, p.MyRank.Value.Content));
        Assert.Equal(("Ann", true, true), (p.DisplayName.Content, p.Stage.ActiveSelf, p.ViewProfile.Owner.ActiveSelf));
        Assert.Equal("Ann", r.targetStatus!.characterName);
        Assert.Contains(r.costumeManater!.suitDataList, l => l.name.Contains("AD0005", StringComparison.Ordinal));
        var first = Cell(r, 0);
        Assert.Equal(("1", true, RankingWindow.rank1_color, RankingWindow.select_color), (first.Rank.Content, first.IconHolder.ActiveSelf, first.Rank.Color, first.Background.Color));
        Assert.False(Cell(r, 3).IconHolder.ActiveSelf);

        // A tap on another row repaints the old one grey and the new one green, and previews that player.
        var bob = p.List.ActiveCells.Single(c => c.DataIndex == 1);
        ((RankingButton)bob).OnClickButton();
        Settled(w, r);
        Assert.Equal((RankingWindow.normal_color, RankingWindow.NormalMultiplier), (first.Background.Color, first.Background.PixelsPerUnitMultiplier));
        Assert.Equal((RankingWindow.select_color, RankingWindow.SelectedMultiplier), (Cell(r, 1).Background.Color, Cell(r, 1).Background.PixelsPerUnitMultiplier));
        Assert.Equal(("Bob", "Bob"), (p.DisplayName.Content, r.targetStatus.characterName));

        // The level page: whole levels, the decimals ordering; the chapter page.
        r.PageSwitch(RankingRows.LevelPage);
        Settled(w, r);
        Assert.Equal(["Bob", "Ann", "Hero", "Cid"], Names(r));
        Assert.Equal("45", Cell(r, 0).Value.Content);
        Assert.Equal("Level Ranking", p.Title.Content);
        r.PageSwitch(RankingRows.ChapterPage);
        Settled(w, r);
        Assert.Equal(["Cid", "Ann", "Bob", "Hero"], Names(r));
        Assert.Equal(("4", "3"), (p.MyRank.Rank.Content, p.MyRank.Value.Content));

        // The profile button opens that player's profile in place of the rankings.
        p.ViewProfile.OnClick.Invoke();
        Assert.False(r.window!.ActiveSelf);
        var profile = ProfileWindow.instance!;
        Assert.True(profile.window!.ActiveSelf);
        Assert.Equal(("cid", 11), (profile.userID, profile.targetServer));
        Assert.True(WindowsBase.isOpen);
        profile.CloseWindow();
    }

    [Fact]
    public void A_page_left_before_its_read_arrives_leaves_the_list_alone_and_the_selection_stays_within_the_list()
    {
        using var w = new LobbyWorld(Ranked(ownRow: false));
        w.W.Runtime.RunFrames(2);
        var r = RankingWindow.instance!;
        r.OpenWindow();
        // The power page is asked for, then at once the level page: only the level page's read is shown.
        r.PageSwitch(RankingRows.LevelPage);
        Settled(w, r);
        Assert.Equal(["Bob", "Ann", "Cid"], Names(r));
        w.Play(1);
        Assert.Equal(["Bob", "Ann", "Cid"], Names(r));
        // Not listed: the own row is estimated by the player's own level, among the rows it beats.
        var own = UserRankingData.Of(PlayerStatus.instance!);
        Assert.Equal(RankingRows.EstimateRank(r.rankList, RankingRows.LevelPage, own, 40).ToString(System.Globalization.CultureInfo.InvariantCulture), r.parts!.MyRank.Rank.Content);
        Assert.Equal(((long)own.level).ToString(System.Globalization.CultureInfo.InvariantCulture), r.parts.MyRank.Value.Content);

        // A kept selection beyond a shorter list comes back within it.
        r.CloseWindow();
        r.indexSelect = 10;
        Open(w);
        Assert.Equal(2, r.indexSelect);
        Assert.Equal("Cid", r.parts.DisplayName.Content);
        r.CloseWindow();
    }

    [Fact]
    public void An_empty_page_says_so_with_the_own_row_first()
    {
        using var w = new LobbyWorld(Ranked(ownRow: false, guild: false));
        SignInWorld.Wait(w.W.Operator.Reference(DatabasePaths.RankingRows("11")).Remove());
        var r = Open(w);
        var p = r.parts!;
        Assert.Empty(r.rankList);
        Assert.True(p.Empty.Owner.ActiveSelf);
        Assert.Equal(RankingWindow.EmptyText, p.Empty.Content);
        Assert.Equal("1", p.MyRank.Rank.Content);
        r.PageSwitch(RankingRows.GuildPage);
        w.W.StepUntil(() => !p.Loading.ActiveSelf, "the guild page");
        Assert.True(p.Empty.Owner.ActiveSelf);
        Assert.False(p.MyRankRow.ActiveSelf);
        r.CloseWindow();
    }

    [Fact]
    public void The_guild_page_previews_a_guilds_master_and_opens_its_profile_over_the_list()
    {
        using var g = new LobbyWorld(Ranked());
        var r = RankingWindow.instance!;
        r.page = RankingRows.GuildPage;
        Open(g);
        var p = r.parts!;
        Assert.Equal(["Knights", "Odd"], Names(r));
        Assert.Equal("120", Cell(r, 0).Value.Content);
        Assert.Equal(("Knights", "Ann", false), (p.DisplayName.Content, r.targetStatus!.characterName, p.Avatar.Owner.ActiveSelf));

        // The guild profile opens over the rankings, which stay open beneath it.
        p.ViewProfile.OnClick.Invoke();
        var guild = Game.guild.profile.GuildProfileView.instance!;
        g.W.StepUntil(() => guild.parts!.Name.Content == "Knights", "the guild profile");
        Assert.Equal(("Guild Level : 3", "2 / 5", "120"), (guild.parts!.Level.Content, guild.parts.Status[0].Content, guild.parts.Status[1].Content));
        Assert.Contains("Ann", guild.parts.Master.Content);
        Assert.True(r.window!.ActiveSelf);
        guild.CloseWindow();
        Assert.True(WindowsBase.isOpen);

        // A guild whose master's key names no player: its preview shows nothing, its profile still opens.
        ((RankingButton)p.List.ActiveCells.Single(c => c.DataIndex == 1)).OnClickButton();
        g.W.StepUntil(() => !p.CharacterLoading.ActiveSelf, "the second guild");
        Assert.False(p.Stage.ActiveSelf);
        Assert.True(p.ViewProfile.Owner.ActiveSelf);
        r.CloseWindow();
        Assert.False(WindowsBase.isOpen);
    }

    [Theory]
    [InlineData(4, false)]
    [InlineData(5, true)]
    public void The_ranking_stand_shows_its_sign_by_the_level_and_opens_the_rankings_from_level_5(int level, bool opens)
    {
        using var w = new LobbyWorld(Ranked(level: level));
        var stand = SceneObject.FindByPath(Ranking_NPC.StandName)!;
        var npc = stand.GetBehaviour<Ranking_NPC>()!;
        Assert.False(npc.showKeyIcon!.ActiveSelf);
        // At the stand's side, clear of the tap on its middle.
        SceneObject.FindByPath("Character")!.Transform.Position = stand.Transform.Position + new Vector3(1.8f, 0, 0);
        w.W.Runtime.RunFrames(240);
        Assert.True(npc.showKeyIcon.ActiveSelf);
        Assert.Equal((opens, !opens), (npc.openSign!.ActiveSelf, npc.lockedSign!.ActiveSelf));

        var box = stand.GetBehaviour<BoxCollider2D>()!;
        var at = Camera.Main!.WorldToScreen(stand.Transform.Position + new Vector3(box.Offset, 0));
        InputState.SetPointer(new Vector2(at.X, at.Y));
        Assert.Equal(opens, npc.Tap());
        Assert.Equal(opens, RankingWindow.instance!.window!.ActiveSelf);
        Assert.Equal(opens, WindowsBase.isOpen);
        // While a window is open, the stand takes no tap.
        Assert.False(npc.Tap());
        if (opens) RankingWindow.instance.CloseWindow();
    }
}
