using System.Globalization;
using System.Numerics;
using Game.battle_modes;
using Game.battle_modes.dailyboss;
using Game.battle_modes.souls;
using Game.battle_modes.soultower;
using Game.lobby;
using Game.player;
using Game.shell.data;
using Game.shell.dev;
using Game.shell.ui;
using Platform.Engine;
using Platform.Input;
using Platform.Rendering;
using Platform.UI;
using Platform.World2D;
using Tests.Desktop;
using Tests.Services;
using Tests.shell.signin;

namespace Tests.battle_modes;

/// <summary>
/// The battle modes' windows in the game's own window under Xvfb, driven by real clicks and drags: the soul
/// window from the HUD's button, then a walk to the village's left end and the daily boss window from the boss
/// gate, then a walk to its right end and the soul tower window from the tower. A click on each control reaches
/// that control, not the HUD or the village behind the window. Where each control lies is worked out from the
/// same lobby laid out headless, with the camera where each walk leaves it.
/// </summary>
[Trait("Category", "EndToEnd")]
public class BattleModesEndToEndTests : ProbeFixture
{
    const string Soul = "Lobby Windows/Soul Window/Window/";
    const string Boss = "Lobby Windows/BossDungeon Window/Window/";
    const string Tower = "Lobby Windows/SoulTower Window/Window/";

    /// <summary>A step: "walk left", "walk right", or a click on an object (by its path, or a stand's NPC name).</summary>
    static readonly string[] script =
    [
        BattleModesLobby.SoulButton, Soul + "Content/Yellow Tab", Soul + "Content/Option 1", Soul + "Content/Tier 2", Soul + "Close",
        "walk left", BattleModesLobby.BossNpc, Boss + "Close",
        "walk right", BattleModesLobby.TowerNpc, Tower + "Content/Floors/Floor 2", Tower + "Content/Floors/Floor 1", Tower + "Content/Fight", Tower + "Close",
    ];

    [Fact]
    public void A_click_on_each_control_of_the_battle_modes_windows_reaches_it()
    {
        var points = ClickPoints(1280, 720);
        using var x = XvfbServer.Start();
        using var started = GameWindow.Start(Folder, x, LobbyDevScene.SceneName, new Vector2(640, 110), null, "--frames", "100000");
        var game = started.Game;
        var seen = 0;
        foreach (var step in script)
        {
            if (step.StartsWith("walk", StringComparison.Ordinal))
            {
                Walk(started, step == "walk left");
                continue;
            }
            var at = points[step];
            started.Click(at);
            var line = LobbyDevScene.ClickLine + step;
            var until = DateTime.UtcNow + TimeSpan.FromSeconds(10);
            while (Clicks(game.Output).Count <= seen && DateTime.UtcNow < until) Thread.Sleep(50);
            var clicks = Clicks(game.Output);
            Assert.True(clicks.Count > seen, $"The click on {step} at {at} reached nothing. Output:\n{game.Output}");
            Assert.True(clicks[seen] == line, $"The click on {step} at {at} reached \"{clicks[seen]}\", not \"{line}\".");
            seen = clicks.Count;
            Thread.Sleep(700);
        }
    }

    /// <summary>Swipes across the open sky until the character has walked to the village's end (dragging right
    /// pushes it left), then lets it and the camera come to rest. The walk right starts at the left end, twice as far.</summary>
    static void Walk(GameWindow window, bool left)
    {
        for (var swipe = 0; swipe < (left ? 14 : 28); swipe++)
        {
            var args = new List<string>();
            var (from, to) = left ? (250, 1230) : (1030, 50);
            args.AddRange(["mousemove", "--window", window.Window, N(from), "450", "sleep", "0.1", "mousedown", "1"]);
            for (var i = 1; i <= 16; i++) args.AddRange(["mousemove", "--window", window.Window, N(from + (to - from) * i / 16), "450", "sleep", "0.017"]);
            args.AddRange(["mouseup", "1", "sleep", "0.1"]);
            window.Run([.. args]);
        }
        Thread.Sleep(4000);
    }

    static string N(int v) => v.ToString(CultureInfo.InvariantCulture);

    static List<string> Clicks(string output) => Tests.lobby.LobbyWindowsEndToEndTests.Clicks(output);

    /// <summary>Where each control of the script lies on a screen of that size: the lobby built headless for a
    /// player of level 200, the character put at each end of the village for the stands, each window opened as
    /// the script opens it.</summary>
    static Dictionary<string, Vector2> ClickPoints(int width, int height)
    {
        using var w = new SignInWorld(new ScriptedSignIn("kay"));
        try
        {
            Screen.SetSize(width, height);
            PlayerObjects.Ensure();
            PlayerStatus.instance!.level_p = 200;
            w.Runtime.LoadSceneNow(w.Runtime.Register(LobbyScene.SceneName, LobbyScene.Build));
            void Frames(int n)
            {
                for (var i = 0; i < n; i++)
                {
                    InputState.BeginFrame();
                    w.Runtime.Step();
                }
            }
            Frames(180);
            var points = new Dictionary<string, Vector2>();
            void Note(string path)
            {
                var o = LobbyHud.Find(path) ?? SceneObject.FindByPath(path);
                Assert.True(o != null, "No " + path);
                var r = ((RectTransform)o.Transform).ScreenRect;
                points[path] = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
            }
            void NoteAll(string prefix)
            {
                foreach (var path in script.Where(s => s.StartsWith(prefix, StringComparison.Ordinal))) Note(path);
            }
            void Stand(string npc, float toX)
            {
                SceneObject.FindByPath("Character")!.Transform.Position = new Vector3(toX, 0, 0);
                Frames(240);
                var stand = SceneObject.FindByPath(npc)!;
                var body = stand.GetBehaviour<BoxCollider2D>()!;
                points[npc] = Camera.Main!.WorldToScreen(stand.Transform.Position + new Vector3(body.Offset, 0));
                Assert.InRange(points[npc].X, 0, width);
            }

            Note(BattleModesLobby.SoulButton);
            var souls = SceneObject.FindBehaviour<Soul_Manager>()!;
            souls.OpenWindow();
            souls.SelectSoul(1);
            Frames(30);
            NoteAll(Soul);
            souls.CloseWindow();

            Stand(BattleModesLobby.BossNpc, -100);
            var boss = BossDungeon_window.instance!;
            boss.OpenWindow();
            Frames(30);
            NoteAll(Boss);
            boss.CloseWindow();

            Stand(BattleModesLobby.TowerNpc, 100);
            var tower = SceneObject.FindByPath(BattleModesLobby.TowerNpc)!.GetBehaviour<SoulTower_NPC_Click>()!.soulTowerWindow!;
            tower.OpenWindow();
            Frames(30);
            NoteAll(Tower);
            tower.CloseWindow();
            return points;
        }
        finally
        {
            InputState.Reset();
            Screen.SetSize(1280, 720);
            WindowsBase.isOpen = false;
            WindowsBase.openWindowObjectList.Clear();
        }
    }
}
