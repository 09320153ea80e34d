using System.Numerics;
using Game.battle_modes;
using Game.battle_modes.dungeons;
using Game.lobby;
using Game.player;
using Game.shell.dev;
using Game.shell.ui;
using Platform.Engine;
using Tests.Desktop;
using Tests.lobby;
using Tests.shell.dev;

namespace Tests.battle_modes.dungeons;

/// <summary>
/// The key dungeons in the game's own window under Xvfb, driven by real clicks: a walk to the village's left
/// end, the dungeon gate's window with each dungeon chosen in turn, the way in for the developer's one key, the
/// stage's pause switch and its panel (on, and out to the lobby), and back at the gate the window once more,
/// whose enter button now says there is no key. A click on each control reaches that control, not the HUD, the
/// village or the stage behind it. Where each control lies is worked out from the same scenes laid out
/// headless.
/// </summary>
[Trait("Category", "EndToEnd")]
public class KeyDungeonEndToEndTests : ProbeFixture
{
    const string Window = "Lobby Windows/" + KeyDungeon_windowLayout.ObjectName + "/Window/";
    const string Choice = Window + "Content/Dungeons/Dungeon ";
    const string Enter = Window + "Content/Enter";
    const string Pause = "Dungeon HUD/Pause";
    const string Panel = DungeonScenes.PauseName + "/" + DungeonScenes.PauseName + "/";
    const string Notice = "Message Box/" + Warning_Window.PlainPanel + "/BG/Close";

    /// <summary>The gate once the character has come back from a stage and stands at its spawn point.</summary>
    const string GateOnReturn = BattleModesLobby.DungeonNpc + " (back)";

    /// <summary>A step: "walk left", "scene" and the name of a scene to wait for, or a click on an object (by
    /// its path, or a stand's NPC name), which the game must report.</summary>
    static readonly string[] script =
    [
        "walk left", BattleModesLobby.DungeonNpc, Choice + "1", Choice + "2", Choice + "0", Enter,
        "scene " + KeyDungeon_window.Scenes[0], Pause, Panel + "Resume", Pause, Panel + "Leave",
        "scene " + LobbyScene.SceneName, GateOnReturn, Enter, Notice,
    ];

    [Fact]
    public void A_click_on_each_control_of_the_key_dungeon_window_and_its_stage_reaches_it()
    {
        var points = ClickPoints();
        using var started = GameWindow.StartOnOwnDisplay(Folder, LobbyDevScene.SceneName, new Vector2(640, 110), null, "--frames", "100000");
        var arriving = false;
        foreach (var step in script)
        {
            if (step == "walk left") BattleModesEndToEndTests.Walk(started, left: true);
            else if (step.StartsWith("scene ", StringComparison.Ordinal))
            {
                started.WaitFor($"Scene '{step["scene ".Length..]}' loaded.");
                arriving = true;
            }
            else
            {
                var reached = step == GateOnReturn ? BattleModesLobby.DungeonNpc : step;
                LobbyClicks.Play(started, [(step, reached)], points, arriving: _ => arriving);
                arriving = false;
            }
        }
    }

    /// <summary>Where each control of the script lies on a 1280x720 screen: the lobby built headless for a player
    /// of level 200 with the character at the village's left end, the window opened, the gold stage with its
    /// pause panel shown, and the lobby again with the character at the spot a stage sends it back to.</summary>
    static Dictionary<string, Vector2> ClickPoints()
    {
        using var lobby = new HeadlessLobby(prepare: () => PlayerStatus.instance!.level_p = 200);
        void Stand(string name, Vector3 at) => lobby.NoteStandFrom(name, BattleModesLobby.DungeonNpc, at);

        Stand(BattleModesLobby.DungeonNpc, new Vector3(-100, 0, 0));
        var window = KeyDungeon_window.instance!;
        lobby.Measure(window.OpenWindow, window.CloseWindow, script.Where(s => s.StartsWith(Window, StringComparison.Ordinal)).Distinct());
        lobby.Measure(() => Warning_Window.ShowWarning("A notice", WarningAction.None, null, "Close"), () => Warning_Window.warning!.Close(), [Notice]);

        lobby.Open(KeyDungeon_window.Scenes[0]);
        lobby.Note(Pause);
        lobby.Measure(() => SceneObject.FindByPath(DungeonScenes.PauseName)!.GetChild(0).SetActive(true), () => { }, [Panel + "Resume", Panel + "Leave"]);

        var gate = lobby.Points[BattleModesLobby.DungeonNpc];
        lobby.Open(LobbyScene.SceneName);
        Stand(GateOnReturn, SceneObject.FindByPath("Position/" + CharacterSpawnPosition.SpawnPointOf(KeyDungeon_window.Scenes[0]))!.Transform.Position);
        lobby.Points[BattleModesLobby.DungeonNpc] = gate;
        return lobby.Points;
    }
}
