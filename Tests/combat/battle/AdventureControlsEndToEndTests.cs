using System.Numerics;
using Game.combat.battle;
using Game.combat.results;
using Game.combat.world;
using Game.lobby;
using Game.player;
using Platform.Engine;
using Tests.Desktop;
using Tests.lobby;
using Tests.shell.dev;

namespace Tests.combat.battle;

/// <summary>
/// The adventure battle's own controls in the game's window under Xvfb, driven by real clicks, for the
/// developer player (past the tutorial, level 200, VIP 3): the developer adventure, whose developer panel
/// fills the hero's four skill slots, runs to its result panel, whose video bonus plays the ads stand-in's
/// video and pays, and whose way back leads to the lobby; through the adventure gate and a chapter, a battle
/// where each skill button, the auto skill, the auto combat and the energy saver (each on and off) and the
/// x1.5 take their click, the pause opens its panel, the panel's resume and, on a second pause, its way back
/// to the lobby; and a last battle left by the HUD's own way back. A click on each control reaches that control, not the fighters, the
/// HUD's other parts or the panel behind it. Where each control lies is worked out from the same screens laid
/// out headless.
/// </summary>
[Trait("Category", "EndToEnd")]
public class AdventureControlsEndToEndTests : ProbeFixture
{
    const string Gate = AdventureLayout.Gate;
    const string Chapter = "Lobby Windows/" + WorldMapLayout.ObjectName + "/" + WorldMapLayout.ChapterWindow + "/" + WorldMapLayout.ChapterPanel + "/"
        + WorldMapLayout.ListName + "/Viewport/Content/biome_3/Chapter 1";

    /// <summary>A step: "scene" and the scene to wait for, "log" and a line to wait for, "find gate" (walk until
    /// the gate shows), or a click on an object (by its path, or the gate), which the game must report.</summary>
    static readonly string[] script =
    [
        "log " + CombatManager.ResultLine, AdventureLayout.ResultVideo, "log " + EndCombat.BonusLine,
        AdventureLayout.ResultLobby, "scene " + LobbyScene.SceneName, "find gate", Gate, Chapter,
        "scene " + CombatManager.SceneName, AdventureLayout.Skill(0), AdventureLayout.Skill(1), AdventureLayout.Skill(2), AdventureLayout.Skill(3),
        AdventureLayout.AutoSkill, AdventureLayout.AutoSkill, AdventureLayout.AutoCombat, AdventureLayout.AutoCombat,
        AdventureLayout.EnergySaver, AdventureLayout.EnergySaver,
        AdventureLayout.Speed, AdventureLayout.Pause, AdventureLayout.Resume, AdventureLayout.Pause, AdventureLayout.PauseLobby,
        "scene " + LobbyScene.SceneName, "find gate", Gate, Chapter, "scene " + CombatManager.SceneName, AdventureLayout.HudLobby,
        "scene " + LobbyScene.SceneName,
    ];

    static readonly TimeSpan battleWait = TimeSpan.FromSeconds(150);

    [Fact]
    public void A_click_on_each_control_of_the_adventure_battle_reaches_it()
    {
        var points = ClickPoints();
        using var started = GameWindow.StartBattleOnOwnDisplay(Folder, Game.combat.dev.AdventureDevScene.SceneName, new Vector2(560, 20), null, "--frames", "100000");
        var game = started.Game;
        var arriving = false;
        var scenes = new Dictionary<string, int>();
        foreach (var step in script)
        {
            if (step.StartsWith("scene ", StringComparison.Ordinal))
            {
                var scene = step["scene ".Length..];
                scenes[scene] = scenes.GetValueOrDefault(scene) + 1;
                Assert.True(started.Logged($"Scene '{scene}' loaded.", scenes[scene], TimeSpan.FromSeconds(40)), $"No {scene} came. Output:\n{game.Output}");
                arriving = true;
            }
            else if (step.StartsWith("log ", StringComparison.Ordinal))
                Assert.True(started.Logged(step["log ".Length..], 1, battleWait), $"The game did not say \"{step["log ".Length..]}\". Output:\n{game.Output}");
            else if (step == "find gate")
                points[Gate] = AdventureGateInView.Find(started, points[Gate].Y);
            else
            {
                LobbyClicks.Play(started, [(step, step)], points, arriving: _ => arriving);
                arriving = false;
            }
        }
        // Nothing of the battles failed, and the video's bonus was paid once.
        Assert.DoesNotContain(" failed: ", game.Output);
        Assert.Equal(1, GameWindow.Count(game.Output, EndCombat.BonusLine));
    }

    /// <summary>Where each control of the script lies on a 1280x720 screen: the battle's controls from the battle
    /// built headless, and the lobby built headless for the developer player's progress (the third biome's
    /// second chapter): the gate's height (a walk back from each battle finds it along the screen) and the first
    /// chapter of the map the gate opens.</summary>
    static Dictionary<string, Vector2> ClickPoints()
    {
        var points = AdventureLayout.BattleControls();
        using var lobby = new HeadlessLobby(prepare: () =>
        {
            var player = PlayerStatus.instance!;
            (player.level_p, player.index_current_Biome, player.index_current_Chapter) = (200, 2, 1);
        });
        points[Gate] = lobby.NoteStand(Gate);
        var map = SceneObject.FindBehaviour<WorldMap>(includeInactive: true)!;
        lobby.Measure(() => map.OpenWindow(null), map.CloseWindow, [Chapter]);
        points[Chapter] = lobby.Points[Chapter];
        return points;
    }
}
