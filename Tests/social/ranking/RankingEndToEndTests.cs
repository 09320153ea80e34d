using System.Globalization;
using System.Numerics;
using Game.battle_modes.arena;
using Game.character.profile;
using Game.chat.messages;
using Game.chat.rows;
using Game.chat.window;
using Game.lobby;
using Game.shell.data;
using Game.shell.dev;
using Game.social.ranking;
using Platform.Cloud.Database;
using Platform.Cloud.Server;
using Platform.Core;
using Platform.Engine;
using Platform.Input;
using Tests.chat.window;
using Tests.Desktop;
using Tests.lobby;
using Tests.lobby.village;
using Tests.progression;
using Tests.shell.dev;
using Tests.shell.signin;
using static Tests.lobby.village.VillageEndToEndTests;

namespace Tests.social.ranking;

/// <summary>
/// The rankings and another player's profile in two game windows against one `--db-server`, driven by real
/// clicks: Ann and Bob play on server 11, and each game uploads its own ranking row. Ann taps the ranking
/// stand, each page button, Bob's row and the preview's profile button; Bob's profile shows his level, power
/// and that he is online; from it she asks him to be friends, reports him and closes it, then opens it again
/// from the line Bob says in the public chat, presses chat (the conversation with him opens), and once more
/// from his line presses the duel, which opens the duel against his copy. What lands on the server is checked
/// there. The games start before the ranking stand (a setting for tests) and log every click; where each
/// control lies is worked out from the same lobby played headless.
/// </summary>
[Trait("Category", "EndToEnd")]
public class RankingEndToEndTests : ProbeFixture
{
    const string Server = "11";
    const string MessageClose = "Message Box/Warning Window/BG/Close";
    const string Report = "cheats in the arena";

    /// <summary>Where each control lies (by a name of the script's own) and the path the game reports for it.</summary>
    sealed record Layout(Dictionary<string, Vector2> Points, Dictionary<string, string> Paths)
    {
        public (string, string) Step(string name) => (name, Paths[name]);

        public IEnumerable<(string, string)> Steps(params string[] names) => names.Select(Step);
    }

    static string PathOf(SceneObject o) => o.Parent is { } p ? PathOf(p) + "/" + o.Name : o.Name;

    [Fact]
    public void Each_player_finds_the_other_in_the_rankings_and_opens_their_profile_from_the_row_and_from_their_chat_line()
    {
        var layout = Measure();
        using var server = DatabaseServerProcess.Start(Folder);
        var address = server.Address;
        var annFolder = Path.Combine(Folder, "Ann");
        var bobFolder = Path.Combine(Folder, "Bob");
        // Neither has a row yet: their own games upload them from the lobby.
        var annUid = Player(address, annFolder, "Ann", 3, 4, "KM0004|1|", "AD0006|1|", level: 200);
        var bobUid = Player(address, bobFolder, "Bob", 6, 9, "MM0005|1|", "AH0006|1|", level: 12);

        GameWindow Launch(string folder) =>
            server.Game(folder, new Dictionary<string, string?> { [Settings.EnvironmentName(CharacterSpawnPosition.StartBeforeSetting)] = Ranking_NPC.StandName });
        // The test reads Ann's record on one session of its own.
        using var annRecords = PlayerSession.SignIn(address, "Ann");
        using var ann = Launch(annFolder);
        using var bob = Launch(bobFolder);
        // A page's click waits for its read to show, a row's for its preview; the chat button's for the list to take the overlay's lines.
        string? Settled(string step) => step == "stand" || step.EndsWith(" page", StringComparison.Ordinal) ? RankingWindow.PageLine
            : step == "second row" ? RankingWindow.PreviewLine : null;
        // The chat's public list, once it has taken the overlay's lines since the chat button opened the window (on
        // the tab it was left on: the public tab's own click may be what shows the list).
        void ChatShown(GameWindow w) =>
            w.WaitForAfter(LobbyDevScene.ClickLine + layout.Paths["chat button"], ChatSceneEntry.ShownLine, "The chat's public list");
        Assert.True(Until(() => Rows(address).Count == 2), "The games did not upload both ranking rows. Rows: " + string.Join(", ", Rows(address)));
        Assert.Equal(["Ann", "Bob"], Rows(address).Select(r => r.Name));
        var p = layout.Points;

        // The stand, each page and back to the power page, where Bob stands second; his row, his profile.
        LobbyClicks.Play(ann, [layout.Step("stand")], p, arriving: _ => true, settled: Settled);
        LobbyClicks.Play(ann, layout.Steps("level page", "chapter page", "guild page", "power page"), p, settled: Settled);
        LobbyClicks.Play(ann, layout.Steps("second row", "view profile"), p, settled: Settled);
        var bobShown = $"Profile of \"Bob\": Level : 12, power ";
        Assert.True(ann.Logged(bobShown, 1, TimeSpan.FromSeconds(20)), "Bob's profile did not show. Output:\n" + ann.Game.Output);
        Assert.EndsWith("Online", OnlineOf(ann.Game.Output, bobShown).TrimEnd('.'));

        // Friends, a report, close.
        LobbyClicks.Play(ann, layout.Steps("add friend"), p);
        ann.WaitFor("Message box: " + Game.social.friends.FriendWindows.SentText);
        LobbyClicks.Play(ann, layout.Steps("message close", "report"), p);
        ann.Click(p["report field"]);
        ann.Type(Report);
        LobbyClicks.Play(ann, layout.Steps("report send", "profile close"), p);

        // Bob says a line in the public chat; its name in Ann's chat opens his profile, whose chat button opens
        // the conversation with him.
        LobbyClicks.Play(bob, layout.Steps("chat button"), p);
        ChatShown(bob);
        bob.Click(p["chat input"]);
        bob.Type("Hello Ann");
        LobbyClicks.Play(bob, layout.Steps("chat send"), p);
        Assert.True(bob.Logged("Chat: a message of kind " + ChatData.Text, 1, TimeSpan.FromSeconds(20)), "Bob's line was not sent. Output:\n" + bob.Game.Output);
        LobbyClicks.Play(ann, layout.Steps("chat button", "public tab"), p);
        ChatShown(ann);
        LobbyClicks.Play(ann, layout.Steps("last name"), p);
        Assert.True(ann.Logged(bobShown, 2, TimeSpan.FromSeconds(20)), "Bob's line did not open his profile. Output:\n" + ann.Game.Output);
        LobbyClicks.Play(ann, layout.Steps("profile chat"), p);
        Assert.True(Until(() => annRecords.Read(DatabasePaths.PrivateChats).HasChild(DatabasePaths.PlayerKey(Server, bobUid))),
            "The profile's chat button opened no conversation with Bob. Output:\n" + ann.Game.Output);
        LobbyClicks.Play(ann, layout.Steps("chat close"), p);

        // Once more from his line: the duel against his copy.
        LobbyClicks.Play(ann, layout.Steps("chat button", "public tab"), p);
        ChatShown(ann);
        LobbyClicks.Play(ann, layout.Steps("last name"), p);
        Assert.True(ann.Logged(bobShown, 3, TimeSpan.FromSeconds(20)), "Bob's line did not open his profile again. Output:\n" + ann.Game.Output);
        LobbyClicks.Play(ann, layout.Steps("duel"), p);
        ann.WaitFor($"Scene '{ArenaScene.DuelScene}' loaded.");

        // On the server: Ann's request in Bob's list, her report under the day's reports about Bob.
        Assert.True(Read(address, "Bob", "friend/request").HasChild(DatabasePaths.PlayerKey(Server, annUid)), "Ann's request did not reach Bob.");
        var reports = Operator(address, op => op.Reference(DatabasePaths.Reports).GetValueAsync());
        var about = reports.Children.SelectMany(day => day.Children).Single();
        Assert.Equal($"SV{Server} - {bobUid} - Bob", about.Key);
        Assert.Equal(ProfileWindow.ReportPrefix + Report, Assert.Single(about.Children).AsString());
        Assert.DoesNotContain("Lost connection", ann.Game.Output + bob.Game.Output);
    }

    /// <summary>What the profile's line says after <paramref name="shown"/>: the power and the online mark.</summary>
    static string OnlineOf(string output, string shown)
    {
        var at = output.IndexOf(shown, StringComparison.Ordinal) + shown.Length;
        var end = output.IndexOf('\n', at);
        return output[at..(end < 0 ? output.Length : end)].TrimEnd('\r');
    }

    /// <summary>The server's ranking rows by power, best first, as the server keeps them.</summary>
    List<(string Uid, string Name)> Rows(string address)
    {
        var rows = Operator(address, op => op.Reference(DatabasePaths.RankingRows(Server)).OrderByChild("power").GetValueAsync());
        return [.. rows.Children.Reverse().Select(r => (r.Key!, r.Child("name").AsString() ?? ""))];
    }

    /// <summary>A read through the server's operator key.</summary>
    DataSnapshot Operator(string address, Func<DatabaseClient, Task<DataSnapshot>> read)
    {
        using var op = DatabaseClient.ConnectAsOperator(address, ServerKeys.ReadKeyFile(Path.Combine(Folder, "server", ServerKeys.FolderName, ServerKeys.OperatorKeyFileName))!, RemoteSecurity.Plain);
        return read(op).GetAwaiter().GetResult();
    }

    /// <summary>Polls a condition every half second for up to 40 seconds (a game uploads its row every 12).</summary>
    static bool Until(Func<bool> condition)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(40);
        while (DateTime.UtcNow < deadline)
        {
            if (condition()) return true;
            Thread.Sleep(500);
        }
        return condition();
    }

    /// <summary>
    /// The same lobby headless at the window's size, started before the ranking stand as the games are: a
    /// level-200 player first and Bob second in the ranking, the rankings opened on Bob's row, his profile with
    /// its report panel, the message box, and the chat with one line of Bob's.
    /// </summary>
    static Layout Measure()
    {
        const string bob = "bob";
        Settings.Set(CharacterSpawnPosition.StartBeforeSetting, Ranking_NPC.StandName);
        try
        {
            using var world = new LobbyWorld(l =>
            {
                l.Seed("status/level", 200);
                // As the games' players, from after the passive skills' one-time reset (whose notice would show).
                l.Seed("status/" + Game.shell.signin.NewUpdatePassiveSkillFixScript.FlagKey, true);
                SignInWorld.Wait(l.W.Operator.Root.UpdateChildren(new Dictionary<string, object?>
                {
                    [DatabasePaths.RankingRow(Server, LobbyWorld.Uid)] = new Dictionary<string, object?> { ["name"] = "Hero", ["avatar"] = 0, ["power"] = 900, ["level"] = 200, ["chapter"] = 0 },
                    [DatabasePaths.RankingRow(Server, bob)] = new Dictionary<string, object?> { ["name"] = "Bob", ["avatar"] = 0, ["power"] = 100, ["level"] = 12, ["chapter"] = 0 },
                    [DatabasePaths.User(Server, bob) + "/status"] = new Dictionary<string, object?> { ["characterName"] = "Bob", ["level"] = 12 },
                }));
            });
            var w = world.W;
            var points = new Dictionary<string, Vector2>();
            var paths = new Dictionary<string, string>();
            void Frames(int n)
            {
                for (var i = 0; i < n; i++)
                {
                    InputState.BeginFrame();
                    w.Runtime.Step();
                }
            }
            void Note(string name, SceneObject o)
            {
                Assert.True(o.ActiveInHierarchy, name + " does not show.");
                points[name] = HeadlessLobby.Centre(o);
                paths[name] = PathOf(o);
            }

            Frames(240);
            points["stand"] = HeadlessLobby.StandClearOf(Ranking_NPC.StandName, LobbyHud.RightGroup, LobbyHud.LeftGroup);
            paths["stand"] = Ranking_NPC.StandName;
            InputState.SetPointer(points["stand"]);
            var stand = SceneObject.FindByPath(Ranking_NPC.StandName)!.GetBehaviour<Ranking_NPC>()!;
            Assert.True(stand.Tap(), $"The ranking stand took no tap where the test would click: {points["stand"]}, open {Game.shell.ui.WindowsBase.isOpen} {Game.shell.ui.WindowsBase.currentWindow}, over UI {string.Join(";", Platform.UI.Events.UiRaycaster.RaycastAll(InputState.PointerPosition).Select(h => PathOf(h.Object)))}, hit {Platform.World2D.Physics2D.ColliderAtScreenPoint(InputState.PointerPosition)?.Owner.Name}, character {SceneObject.FindByPath("Character")!.Transform.Position}");
            var rankings = RankingWindow.instance!;
            var r = rankings.parts!;
            w.StepUntil(() => !r.Loading.ActiveSelf && !r.CharacterLoading.ActiveSelf, "the power page");
            Frames(30);
            string[] pages = ["power page", "level page", "chapter page", "guild page"];
            for (var i = 0; i < pages.Length; i++) Note(pages[i], r.PageButtons[i].Owner);
            var second = r.List.ActiveCells.Single(c => c.DataIndex == 1);
            Note("second row", second.Owner);
            ((RankingButton)second).OnClickButton();
            w.StepUntil(() => !r.CharacterLoading.ActiveSelf, "Bob's preview");
            Frames(10);
            Note("view profile", r.ViewProfile.Owner);
            r.ViewProfile.OnClick.Invoke();

            var profile = ProfileWindow.instance!;
            var pp = profile.parts!;
            w.StepUntil(() => profile.loaded != null && pp.Content.ActiveSelf, "Bob's profile");
            Frames(30);
            Note("add friend", pp.AddFriend.Owner);
            Note("profile chat", pp.Chat.Owner);
            Note("duel", pp.Duel.Owner);
            Note("report", pp.Report.Owner);
            Note("profile close", SceneObject.FindByPath(PathOf(profile.window!) + "/Close")!);
            pp.Report.OnClick.Invoke();
            Frames(30);
            Note("report field", pp.ReportText.Owner);
            Note("report send", pp.ReportSend.Owner);
            profile.CloseWindow();
            Frames(3);

            Game.shell.ui.Warning_Window.ShowWarning("?", Game.shell.ui.WarningAction.None, null, "Close");
            Frames(30);
            Note("message close", SceneObject.FindByPath(MessageClose)!);
            paths["message close"] = MessageClose;
            Game.shell.ui.Warning_Window.warning!.Close();
            Frames(3);

            Note("chat button", Game.lobby.LobbyHud.Find(ChatEndToEndTests.Hud)!);
            var chat = Chat_Window.instance!;
            var c = chat.parts!;
            chat.OpenPublicChat();
            Frames(30);
            Note("chat input", c.PublicInput.Field.Owner);
            Note("chat send", c.PublicInput.Send.Owner);
            Note("public tab", c.Tabs[Chat_Window.PublicTab].Owner);
            Note("chat close", c.Close.Owner);
            c.PublicList.ResetItems([new ChatData { id = bob, server = 11, type = ChatData.Text, msg = "Hello Ann", name = "Bob" }]);
            Frames(10);
            Note("last name", ChatEndToEndTests.LastRowName(c.PublicList));
            chat.CloseWindow();
            return new Layout(points, paths);
        }
        finally
        {
            Settings.ClearOverrides();
            HeadlessLobby.PutBack();
        }
    }
}
