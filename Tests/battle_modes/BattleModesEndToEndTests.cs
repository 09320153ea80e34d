using System.Numerics;
using Game.battle_modes;
using Game.battle_modes.arena;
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
using Platform.World2D;
using Tests.Desktop;
using Tests.lobby;
using Tests.shell.dev;

namespace Tests.battle_modes;

/// <summary>
/// The battle modes' windows in the game's own window under Xvfb, driven by real clicks and drags: the soul
/// window from the HUD's button, then a walk to the village's left end and the daily boss window from the boss
/// gate, then a walk to its right end and the soul tower window from the tower, whose fight button leads to
/// the tower's fight. A click on each control reaches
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
        "walk right", BattleModesLobby.TowerNpc, Tower + "Content/Floors/Floor 2", Tower + "Content/Floors/Floor 1", Tower + "Close",
        BattleModesLobby.TowerNpc, Tower + "Content/Fight",
    ];

    [Fact]
    public void A_click_on_each_control_of_the_battle_modes_windows_reaches_it()
    {
        var points = ClickPoints(1280, 720);
        using var started = GameWindow.StartOnOwnDisplay(Folder, LobbyDevScene.SceneName, new Vector2(640, 110), null, "--frames", "100000");
        foreach (var step in script)
        {
            if (step.StartsWith("walk", StringComparison.Ordinal)) Walk(started, step == "walk left");
            else LobbyClicks.Play(started, [(step, step)], points);
        }
        // The fight button leads to the tower's fight.
        started.WaitFor($"Scene '{ArenaScene.TowerScene}' loaded.");
    }

    /// <summary>Swipes across the open sky until the character has walked to the village's end (dragging right
    /// pushes it left) and it and the camera have come to rest there. Each swipe's steps are a frame's movement
    /// each, however fast frames come.</summary>
    internal static void Walk(GameWindow window, bool left)
    {
        var (from, to) = left ? (250, 1230) : (1030, 50);
        window.WalkToEnd(() =>
        {
            for (var swipe = 0; swipe < 4; swipe++) window.Drag(from, (to - from) / 16, 16, 450);
        });
    }

    /// <summary>Where each control of the script lies on a screen of that size: the lobby built headless for a
    /// player of level 200, the character put at each end of the village for the stands, each window opened as
    /// the script opens it.</summary>
    static Dictionary<string, Vector2> ClickPoints(int width, int height)
    {
        using var lobby = new HeadlessLobby(width, height, prepare: () => PlayerStatus.instance!.level_p = 200);
        IEnumerable<string> Targets(string prefix) => script.Where(s => s.StartsWith(prefix, StringComparison.Ordinal));
        // The part of the stand clear of the HUD's side columns, where a player taps it.
        void Stand(string npc, float toX)
        {
            SceneObject.FindByPath("Character")!.Transform.Position = new Vector3(toX, 0, 0);
            lobby.Frames(240);
            Assert.InRange(lobby.NoteStandClearOf(npc, LobbyHud.RightGroup, LobbyHud.LeftGroup, LobbyHud.LeftMiddleGroup).X, 0, width);
        }

        lobby.Note(BattleModesLobby.SoulButton);
        var souls = SceneObject.FindBehaviour<Soul_Manager>()!;
        lobby.Measure(() =>
        {
            souls.OpenWindow();
            souls.SelectSoul(1);
        }, souls.CloseWindow, Targets(Soul));

        Stand(BattleModesLobby.BossNpc, -100);
        var boss = BossDungeon_window.instance!;
        lobby.Measure(boss.OpenWindow, boss.CloseWindow, Targets(Boss));

        Stand(BattleModesLobby.TowerNpc, 100);
        var tower = SceneObject.FindByPath(BattleModesLobby.TowerNpc)!.GetBehaviour<SoulTower_NPC_Click>()!.soulTowerWindow!;
        lobby.Measure(tower.OpenWindow, tower.CloseWindow, Targets(Tower));
        return lobby.Points;
    }
}
