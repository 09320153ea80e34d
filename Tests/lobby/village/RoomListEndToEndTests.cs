using System.Numerics;
using Game.lobby;
using Game.lobby.village;
using Game.shell.dev;
using Game.shell.startup;
using Platform.Engine;
using Tests.battle_modes;
using Tests.Desktop;
using Tests.shell.dev;

namespace Tests.lobby.village;

/// <summary>
/// The boat's room list in the game's own window under Xvfb, driven by real clicks: from the village's right
/// end the boat opens the list, its close shuts it, the third room's row leads into that room's village, whose
/// leave button leads back to the lobby, and after a walk back to the boat the second room's row leads into
/// the second room. A click on each control reaches it, not the HUD or the village behind the list; each row
/// joins its own room. Where each control lies is worked out from the same scenes laid out headless.
/// </summary>
[Trait("Category", "EndToEnd")]
public class RoomListEndToEndTests : ProbeFixture
{
    const string List = "Lobby Windows/Lobby Window/";
    const string Rooms = List + "Content/Rooms/Room";
    const string Leave = OnlineVillageScene.HudName + "/Leave Button";
    const string SettingsButton = "Canvas GUI Lobby/Panel/pn right/Setting Button";
    const string SettingsClose = "Lobby Windows/Setting Window/Close";

    /// <summary>What the list says each time it opens (the boat itself takes no click the game reports).</summary>
    const string ListShown = "LobbyWindow_RoomUpdate";

    /// <summary>A step: "walk right", "boat" (a tap the open list answers), "scene" and the name of a scene to
    /// wait for, or a click on an object by its path, which the game must report. Back in the lobby the
    /// settings button is pressed (and the window closed) before the walk: a swipe under the transition's
    /// fading panel is lost, and the button takes its click only once the panel has gone.</summary>
    static readonly string[] script =
    [
        "walk right", "boat", List + "Close", "boat", Rooms + "3",
        "scene " + OnlineVillageScene.SceneName, Leave,
        "scene " + LobbyScene.SceneName, SettingsButton, SettingsClose,
        "walk right", "boat", Rooms + "2",
        "scene " + OnlineVillageScene.SceneName,
    ];

    [Fact]
    public void A_click_on_each_control_of_the_room_list_reaches_it_and_each_row_joins_its_own_room()
    {
        var points = ClickPoints();
        using var started = GameWindow.StartOnOwnDisplay(Folder, LobbyDevScene.SceneName, new Vector2(640, 110), null, "--frames", "100000");
        var arriving = false;
        var visits = new Dictionary<string, int>();
        foreach (var step in script)
        {
            if (step == "walk right") BattleModesEndToEndTests.Walk(started, left: false);
            else if (step == "boat") OpenList(started, points[LobbyScene.BoatNpc]);
            else if (step.StartsWith("scene ", StringComparison.Ordinal))
            {
                var scene = step["scene ".Length..];
                visits[scene] = visits.GetValueOrDefault(scene) + 1;
                Assert.True(started.Logged($"Scene '{scene}' loaded.", visits[scene], TimeSpan.FromSeconds(40)),
                    $"{scene} did not come. Output:\n{started.Game.Output}");
                arriving = true;
            }
            else
            {
                LobbyClicks.Play(started, [(step, step)], points, arriving: _ => arriving);
                arriving = false;
            }
        }
        // The rows joined the rooms they name, in the order they were pressed.
        var output = started.Game.Output;
        var third = output.IndexOf("Room : Room3", StringComparison.Ordinal);
        Assert.True(third >= 0 && output.IndexOf("Room : Room2", third, StringComparison.Ordinal) > third, "The rows did not join their own rooms. Output:\n" + output);
    }

    /// <summary>Taps the boat until the room list says it has opened; a tap is made again only when the list
    /// did not answer within the time.</summary>
    static void OpenList(GameWindow started, Vector2 boat)
    {
        var shown = GameWindow.Count(started.Game.Output, ListShown);
        for (var press = 0; press < 3; press++)
        {
            started.UntilIdle();
            started.Click(boat);
            if (started.Logged(ListShown, shown + 1, TimeSpan.FromSeconds(10)))
            {
                // The rows take clicks once the list is drawn with them.
                started.NextFrame();
                return;
            }
        }
        Assert.Fail($"Three taps on the boat at {boat} opened no room list. Output:\n{started.Game.Output}");
    }

    /// <summary>Where each control of the script lies on a 1280x720 screen: the lobby built headless with the
    /// character at the village's right end and the list shown, then the village's own HUD.</summary>
    static Dictionary<string, Vector2> ClickPoints()
    {
        OnlineVillageScene.Register();
        try
        {
            using var lobby = new HeadlessLobby();
            SceneObject.FindByPath("Character")!.Transform.Position = new Vector3(100, 0, 0);
            lobby.Frames(240);
            Assert.InRange(lobby.NoteStandClearOf(LobbyScene.BoatNpc, LobbyHud.RightGroup, LobbyHud.LeftGroup, LobbyHud.LeftMiddleGroup).X, 0, 1280);
            var list = SceneObject.FindBehaviours<Lobby_Window>(includeInactive: true).Single();
            lobby.Measure(() => list.window!.SetActive(true), () => list.window!.SetActive(false), script.Where(s => s.StartsWith(List, StringComparison.Ordinal)).Distinct());
            lobby.Note(SettingsButton);
            var settings = SettingWindow.instance!;
            lobby.Measure(settings.OpenWindow, settings.CloseWindow, [SettingsClose]);
            // Opened outside a room the village heads back to the lobby at once: its HUD is measured first.
            lobby.Open(OnlineVillageScene.SceneName, frames: 3);
            lobby.Note(Leave);
            return lobby.Points;
        }
        finally
        {
            GameScenes.SetBuilder(OnlineVillageScene.SceneName, _ => { });
        }
    }
}
