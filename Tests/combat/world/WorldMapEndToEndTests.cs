using System.Numerics;
using Game.combat.world;
using Game.player;
using Game.shell.dev;
using Platform.Engine;
using Tests.combat.battle;
using Tests.Desktop;
using Tests.lobby;
using Tests.shell.dev;

namespace Tests.combat.world;

/// <summary>
/// The world map in the game's own window under Xvfb, driven by real clicks, for the developer player in the
/// adventure's third biome: the adventure gate opens the map on that biome's chapters; a locked chapter, the
/// way to the continent, a finished biome, a locked one, the biome being played, the continent's close and the
/// chapters' close each take their click, and the gate opens the map once more. A click on each control
/// reaches that control, not the HUD or the village behind the map. Where each control lies is worked out
/// from the same lobby laid out headless.
/// </summary>
[Trait("Category", "EndToEnd")]
public class WorldMapEndToEndTests : ProbeFixture
{
    const string Map = "Lobby Windows/" + WorldMapLayout.ObjectName + "/";
    const string Chapters = Map + WorldMapLayout.ChapterWindow + "/" + WorldMapLayout.ChapterPanel + "/";
    const string Continent = Map + WorldMapLayout.ContinentView + "/";
    const string ToContinent = Chapters + "Footer/World Map Button";
    const string Gate = "NPC_Adventure";

    /// <summary>The clicks in order, each by its path (the gate by its name), which the game must report.</summary>
    static readonly string[] script =
    [
        Gate, Chapters + WorldMapLayout.ListName + "/Viewport/Content/biome_3/Chapter 8",
        ToContinent, Continent + "Content/Continent/biome1",
        ToContinent, Continent + "Content/Continent/biome12", Continent + "Content/Continent/biome3",
        ToContinent, Continent + "Close",
        Chapters + "Close", Gate, Chapters + "Close",
    ];

    [Fact]
    public void A_click_on_each_control_of_the_world_map_reaches_it()
    {
        var points = ClickPoints();
        using var started = GameWindow.StartOnOwnDisplay(Folder, LobbyDevScene.SceneName, new Vector2(640, 110), null, "--frames", "100000");
        points[Gate] = AdventureGateInView.Find(started, points[Gate].Y);
        LobbyClicks.Play(started, script.Select(s => (s, s)), points);
    }

    /// <summary>Where each control of the script lies on a 1280x720 screen: the lobby built headless for a
    /// player in the third biome, the map opened on its chapters and then on the continent.</summary>
    static Dictionary<string, Vector2> ClickPoints()
    {
        using var lobby = new HeadlessLobby(prepare: () =>
        {
            var player = PlayerStatus.instance!;
            (player.level_p, player.index_current_Biome, player.index_current_Chapter) = (200, 2, 1);
        });
        IEnumerable<string> Targets(string prefix) => script.Where(s => s.StartsWith(prefix, StringComparison.Ordinal)).Distinct();
        // The gate's height: the test finds how far along the screen the walk has brought it.
        lobby.NoteStand(Gate);
        var map = SceneObject.FindBehaviour<WorldMap>(includeInactive: true)!;
        lobby.Measure(() => map.OpenWindow(null), () => { }, Targets(Chapters));
        lobby.Measure(map.OpenWorldMap, map.CloseWorldMap, Targets(Continent));
        map.CloseWindow();
        lobby.Frames(3);
        return lobby.Points;
    }
}
