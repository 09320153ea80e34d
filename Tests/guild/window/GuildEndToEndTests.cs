using System.Globalization;
using System.Numerics;
using Game.guild.records;
using Game.guild.window;
using Game.lobby;
using Game.player;
using Game.shell.data;
using Game.shell.dev;
using Platform.Cloud.Database;
using Platform.Cloud.Server;
using Platform.Core;
using Platform.Engine;
using Platform.Input;
using SkiaSharp;
using Tests.Desktop;
using Tests.lobby;
using Tests.lobby.village;
using Tests.shell.dev;

namespace Tests.guild.window;

/// <summary>
/// Two players in the game's own windows under Xvfb against one `--db-server`, driven by real clicks: each
/// walks to the guild stand and taps it; Ann founds a guild, Bob joins it from the join list, Ann makes Bob
/// deputy, Bob checks in, Ann kicks Bob, and Bob's window shows the join list again. The games log every click
/// they take (the trace setting) and what the server answered; where each control lies is worked out from the
/// same lobby laid out headless. The games keep their screenshots in their folders.
/// </summary>
[Trait("Category", "EndToEnd")]
public class GuildEndToEndTests : ProbeFixture
{
    internal sealed record Layout(Dictionary<string, Vector2> Points, Dictionary<string, string> Paths)
    {
        public (string, string) Step(string name) => (name, Paths[name]);
    }

    static string PathOf(SceneObject o) => o.Parent is { } p ? PathOf(p) + "/" + o.Name : o.Name;

    /// <summary>The players' games start before the guild stand, far along the path (a walk there is another test's).</summary>
    internal static readonly Dictionary<string, string?> BeforeTheStand = new() { [Settings.EnvironmentName(CharacterSpawnPosition.StartBeforeSetting)] = GUILD_NPC_ON_LOBBY.StandName };

    /// <summary>The lobby headless at the window's size, the character before the guild stand as the games start it,
    /// then the guild window on each face with a guild card and two members, its controls noted.</summary>
    internal static Layout Measure()
    {
        Settings.Set(CharacterSpawnPosition.StartBeforeSetting, GUILD_NPC_ON_LOBBY.StandName);
        try { return MeasureBeforeTheStand(); }
        finally { Settings.ClearOverrides(); }
    }

    static Layout MeasureBeforeTheStand()
    {
        using var lobby = new HeadlessLobby(prepare: () => (PlayerStatus.instance!.level_p, PlayerStatus.instance.forceResetPassiveSkill) = (30, true));
        var paths = new Dictionary<string, string>();
        void Note(string name, SceneObject o)
        {
            lobby.Note(name, o);
            paths[name] = PathOf(o);
        }
        // The character starts before the stand, as the games' do, and the camera has eased to it.
        lobby.Frames(240);
        lobby.Points["stand"] = HeadlessLobby.StandClearOf(GUILD_NPC_ON_LOBBY.StandName, Game.lobby.LobbyHud.LeftGroup, Game.lobby.LobbyHud.RightGroup);
        paths["stand"] = GUILD_NPC_ON_LOBBY.StandName;

        var window = GuildWindow.instance!;
        var parts = window.parts!;
        window.OpenWindow();
        lobby.Frames(30);
        window.guildList.Clear();
        window.guildList.Add(new GuildRankData { id = "g1", name = "Wolves", level = 1, memberCount = 1, needMember = 1 });
        parts.JoinPage.SetActive(true);
        parts.MyGuildPage.SetActive(false);
        parts.Scroller.ReloadData();
        lobby.Frames(10);
        Note("join", parts.Scroller.ActiveCells.Single().Owner.GetParts<GuildCardParts>()!.Join.Owner);
        Note("create guild", parts.OpenCreate.Owner);
        window.OpenCreateGuildWindow();
        lobby.Frames(10);
        Note("name", parts.Create.Name.Owner);
        Note("create", parts.Create.Create.Owner);
        window.CloseCreateGuildWindow();

        // The my-guild face, its pages shown as the load shows them, with a master and a member.
        var own = Game.guild.GuildMember.GUILD_MASTER;
        window.myGuildData = new GuildData { id = "g1", name = "Wolves", level = 1 };
        window.myGuildData.memberList.AddRange([
            new Game.guild.GuildMember { userId = GuildKeys.MemberKey(Game.shell.signin.Online_Login.server, Platform.Services.ServiceRegistry.SignIn.Uid ?? ""), userName = "Ann", memberType = own, server = 11 },
            new Game.guild.GuildMember { userId = "11,bob", userName = "Bob", memberType = Game.guild.GuildMember.GUILD_MEMBER, server = 11 },
        ]);
        parts.JoinPage.SetActive(false);
        parts.MyGuildPage.SetActive(true);
        window.UpdateMyGuildWindow(1);
        lobby.Frames(10);
        Note("members tab", parts.Tabs.Member.Owner);
        var leader = parts.Members.Root.Children.Single(c => c.ActiveSelf && c.GetParts<GuildMemberCardParts>()!.Kick != null).GetParts<GuildMemberCardParts>()!;
        Note("select job", leader.SelectJob!.Owner);
        Note("kick", leader.Kick!.Owner);
        window.SelectJob(window.myGuildData.memberList[1], own);
        lobby.Frames(10);
        Note("appoint", parts.Job.Confirm.Owner);
        parts.Job.Panel.SetActive(false);
        window.MasterKickMember(window.myGuildData.memberList[1]);
        lobby.Frames(10);
        Note("confirm kick", parts.Kick.Confirm.Owner);
        parts.Kick.Panel.SetActive(false);
        window.UpdateMyGuildWindow(3);
        parts.Info.Page.SetActive(true);
        parts.Logs.Page.SetActive(false);
        lobby.Frames(10);
        Note("info tab", parts.Tabs.Info.Owner);
        Note("close", window.window!.Find("Close")!);
        Note("guild room", parts.EnterGuild.Owner);
        Note("check in", parts.Info.CheckIn.Owner);
        return new Layout(lobby.Points, paths);
    }

    static void Type(GameWindow game, Vector2 field, string text)
    {
        game.UntilIdle(view: false);
        game.Click(field);
        game.Type(text);
    }

    static void Answered(GameWindow game, string what, int count = 1) =>
        Assert.True(game.Logged("Guild: " + what + " done.", count, TimeSpan.FromSeconds(20)), $"The server did not answer {what}. Output:\n{game.Game.Output}");

    [Fact]
    public void Two_players_found_join_appoint_check_in_and_kick_through_the_guild_window()
    {
        var layout = Measure();
        var p = layout.Points;
        using var server = VillageEndToEndTests.DatabaseServerProcess.Start(Folder);
        var annFolder = Path.Combine(Folder, "Ann");
        var bobFolder = Path.Combine(Folder, "Bob");
        var ann = VillageEndToEndTests.Player(server.Address, annFolder, "Ann", 3, 4, "KM0004|1|", "AD0006|1|", level: 30);
        var bob = VillageEndToEndTests.Player(server.Address, bobFolder, "Bob", 6, 9, "MM0005|1|", "AH0006|1|", level: 30);
        var key = ServerKeys.ReadKeyFile(Path.Combine(Folder, "server", ServerKeys.FolderName, ServerKeys.OperatorKeyFileName))!;
        using var op = DatabaseClient.ConnectAsOperator(server.Address, key, RemoteSecurity.Plain);
        // Ann has done the founding tasks and holds the price.
        Done(op.Root.UpdateChildren(new Dictionary<string, object?>
        {
            [DatabasePaths.UserRecord("11", ann, DatabasePaths.Status + "/" + StatusKeys.Diamond)] = 1000,
            [DatabasePaths.UserRecord("11", ann, DatabasePaths.Status + "/" + StatusKeys.IndexCurrentBiome)] = 1,
            [DatabasePaths.UserRecord("11", ann, DatabasePaths.Counter + "/" + CounterKeys.KillMon)] = new[] { 0, 0, 0, 2500, 0, 0, 0, 0 },
            [DatabasePaths.UserRecord("11", ann, DatabasePaths.Counter + "/" + CounterKeys.Fishing)] = new[] { 0, 0, 0, 60, 0, 0, 0, 0 },
        }));

        using var annGame = server.Game(annFolder, BeforeTheStand);
        using var bobGame = server.Game(bobFolder, BeforeTheStand);
        // A tap on the stand waits for the window to show what it read.
        string? Shown(string step) => step == "stand" ? GuildWindow.ShownLine : null;

        // Ann founds "Wolves".
        LobbyClicks.Play(annGame, [layout.Step("stand"), layout.Step("create guild")], p, settled: Shown);
        Type(annGame, p["name"], "Wolves");
        LobbyClicks.Play(annGame, [layout.Step("create")], p);
        Answered(annGame, "founding");
        var id = Read(op, DatabasePaths.UserRecord("11", ann, DatabasePaths.Status + "/" + StatusKeys.GuildID)).AsString()!;
        Assert.Equal("Wolves", Read(op, DatabasePaths.GuildRecord("RuinTower", id) + "/name").AsString());

        // Bob joins from the list, whose one card is Ann's guild.
        LobbyClicks.Play(bobGame, [layout.Step("stand")], p, settled: Shown);
        LobbyClicks.Play(bobGame, [layout.Step("join")], p);
        Answered(bobGame, "joining");
        bobGame.WaitForAfter("Guild: joining done.", GuildWindow.ShownLine, "Bob's guild page");
        bobGame.UntilIdle(view: false);
        using var bobMember = bobGame.Shot();

        // Ann opens her window again (each opening reads the guild afresh) and makes Bob deputy; Bob checks in.
        LobbyClicks.Play(annGame, [layout.Step("close"), layout.Step("stand")], p, settled: Shown);
        LobbyClicks.Play(annGame, [layout.Step("members tab"), layout.Step("select job"), layout.Step("appoint")], p);
        Answered(annGame, "the position");
        Assert.Equal(Game.guild.GuildMember.GUILD_DEPUTY,
            Read(op, DatabasePaths.GuildMember("RuinTower", id, "11", bob) + "/memberType").AsInt(-1));
        LobbyClicks.Play(bobGame, [layout.Step("check in")], p);
        Answered(bobGame, "the check-in");
        Assert.Equal(10, Read(op, DatabasePaths.GuildRecord("RuinTower", id) + "/coin").AsInt());

        // Ann kicks Bob; Bob's next look at the info tab finds him out, on the join list.
        annGame.UntilNotBusy();
        LobbyClicks.Play(annGame, [layout.Step("members tab"), layout.Step("kick"), layout.Step("confirm kick")], p);
        Answered(annGame, "the kick");
        using var annAfter = annGame.Shot();
        LobbyClicks.Play(bobGame, [layout.Step("members tab"), layout.Step("info tab")], p);
        Assert.True(bobGame.Logged("Guild: the player is no longer in the guild.", 1, TimeSpan.FromSeconds(20)), "Bob's window did not find him out. Output:\n" + bobGame.Game.Output);
        bobGame.WaitForAfter("Guild: the player is no longer in the guild.", GuildWindow.ShownLine, "Bob's join list");
        bobGame.UntilIdle(view: false);
        using var bobOut = bobGame.Shot();
        Assert.True(Changed(bobMember, bobOut) > 2000, "Bob's window still shows the guild.");
        Assert.Equal("", Read(op, DatabasePaths.UserRecord("11", bob, DatabasePaths.Status + "/" + StatusKeys.GuildID)).AsString());
        Assert.DoesNotContain("Message box:", annGame.Game.Output + bobGame.Game.Output);
    }

    static DataSnapshot Read(DatabaseClient op, string path) => op.Reference(path).GetValueAsync().GetAwaiter().GetResult();

    static void Done(Task write) => write.GetAwaiter().GetResult();

    /// <summary>How many pixels differ clearly between two pictures (every other pixel of every other row).</summary>
    static int Changed(SKBitmap a, SKBitmap b)
    {
        var changed = 0;
        for (var y = 0; y < Math.Min(a.Height, b.Height); y += 2)
            for (var x = 0; x < Math.Min(a.Width, b.Width); x += 2)
            {
                var (p, q) = (a.GetPixel(x, y), b.GetPixel(x, y));
                if (Math.Abs(p.Red - q.Red) + Math.Abs(p.Green - q.Green) + Math.Abs(p.Blue - q.Blue) > 90) changed++;
            }
        return changed;
    }
}
