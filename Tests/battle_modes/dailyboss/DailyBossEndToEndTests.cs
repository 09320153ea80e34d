using System.Globalization;
using System.Numerics;
using Game.battle_modes;
using Game.battle_modes.arena;
using Game.battle_modes.dailyboss;
using Game.lobby;
using Game.player;
using Game.shell.dev;
using Platform.Engine;
using Tests.Desktop;
using Tests.lobby;
using Tests.shell.dev;

namespace Tests.battle_modes.dailyboss;

/// <summary>
/// The daily boss window in the game's own window under Xvfb, driven by real clicks: a walk to the village's
/// left end, the boss gate's window and the fight button of its first card, the fight watched to its end and
/// left through the button under its result, and back at the gate the window once more, whose last card (cut
/// by the list's edge, over the HUD's column) takes its fight, left the same way, and the window's close. A
/// click on each control reaches that control, not the HUD, the village or the fight behind it. Where each
/// control lies is worked out from the same scenes laid out headless.
/// </summary>
[Trait("Category", "EndToEnd")]
public class DailyBossEndToEndTests : ProbeFixture
{
    const string Window = "Lobby Windows/" + BossDungeon_windowLayout.ObjectName + "/Window/";
    const string Cards = Window + "Content/Bosses/Viewport/Content/Boss ";
    const string Back = ArenaHudLayout.ResultCanvas + "/" + ArenaHudLayout.OverlayName + "/Back";

    /// <summary>The gate once the character has come back from a fight and stands at its spawn point.</summary>
    const string GateOnReturn = BattleModesLobby.BossNpc + " (back)";

    static string Fight(int card) => Cards + card.ToString(CultureInfo.InvariantCulture) + "/Open/Panel/Fight";

    /// <summary>A step: "walk left", "scene" and a scene to wait for, "fought" and how many fights must have
    /// ended, or a click on an object (by its path, or the gate's name), which the game must report. The cards
    /// between the first and the last lie in the list's full view as the first does; each fight takes half a
    /// minute, so those are left out.</summary>
    static string[] Script(int cards)
    {
        var steps = new List<string> { "walk left", BattleModesLobby.BossNpc };
        int[] fought = [0, cards - 1];
        for (var i = 0; i < fought.Length; i++)
        {
            if (i > 0) steps.Add(GateOnReturn);
            steps.AddRange([Fight(fought[i]), "scene " + ArenaScene.BossScene, "fought " + (i + 1).ToString(CultureInfo.InvariantCulture), Back, "scene " + LobbyScene.SceneName]);
        }
        steps.AddRange([GateOnReturn, Window + "Close"]);
        return [.. steps];
    }

    [Fact]
    public void A_click_on_the_first_and_last_cards_fight_and_on_the_fights_way_back_reaches_it()
    {
        var (points, cards) = ClickPoints();
        using var started = GameWindow.StartOnOwnDisplay(Folder, LobbyDevScene.SceneName, new Vector2(640, 110), null, "--frames", "100000");
        var arriving = false;
        var scenes = new Dictionary<string, int>();
        foreach (var step in Script(cards))
        {
            if (step == "walk left") BattleModesEndToEndTests.Walk(started, left: true);
            else if (step.StartsWith("scene ", StringComparison.Ordinal))
            {
                var scene = step["scene ".Length..];
                scenes[scene] = scenes.GetValueOrDefault(scene) + 1;
                var loaded = $"Scene '{scene}' loaded.";
                Assert.True(started.Logged(loaded, scenes[scene], TimeSpan.FromSeconds(60)), $"The game did not say \"{loaded}\" {scenes[scene]} times. Output:\n{started.Game.Output}");
                arriving = true;
            }
            else if (step.StartsWith("fought ", StringComparison.Ordinal))
            {
                // Won or lost, the result's way back is the same button.
                var ended = $"Arena fight over in {ArenaScene.BossScene}: ";
                var count = int.Parse(step["fought ".Length..], CultureInfo.InvariantCulture);
                Assert.True(started.Logged(ended, count, TimeSpan.FromSeconds(120)), $"Fight {count} did not end. Output:\n{started.Game.Output}");
            }
            else
            {
                var reached = step == GateOnReturn ? BattleModesLobby.BossNpc : step;
                LobbyClicks.Play(started, [(step, reached)], points, arriving: _ => arriving);
                arriving = false;
            }
        }
    }

    /// <summary>Where each control of the script lies on a 1280x720 screen, and how many cards it fights: the
    /// lobby built headless for a player of level 200 with the character at the village's left end, the window
    /// opened, a fight with its result shown, and the lobby again with the character at the spot a fight
    /// sends it back to.</summary>
    static (Dictionary<string, Vector2> Points, int Cards) ClickPoints()
    {
        try
        {
            using var lobby = new HeadlessLobby(prepare: () => PlayerStatus.instance!.level_p = 200);
            lobby.NoteStandFrom(BattleModesLobby.BossNpc, BattleModesLobby.BossNpc, new Vector3(-100, 0, 0));
            var window = BossDungeon_window.instance!;
            var cards = window.bossList.Count;
            Assert.True(cards > 1, "The daily boss window shows fewer than two bosses.");
            lobby.Measure(window.OpenWindow, window.CloseWindow, Script(cards).Where(s => s.StartsWith(Window, StringComparison.Ordinal)).Distinct());

            BossDungeon_window.saveDataToFight = window.bossList[0].Copy();
            lobby.Open(ArenaScene.BossScene);
            var result = PVPManager.instance!.Result!;
            lobby.Measure(() =>
            {
                PVPManager.instance!.endPvPObject!.SetActive(true);
                result.ShowRewardPanel();
            }, () => { }, [Back]);

            var gate = lobby.Points[BattleModesLobby.BossNpc];
            lobby.Open(LobbyScene.SceneName);
            lobby.NoteStandFrom(GateOnReturn, BattleModesLobby.BossNpc, SceneObject.FindByPath("Position/" + CharacterSpawnPosition.SpawnPointOf(ArenaScene.BossScene))!.Transform.Position);
            lobby.Points[BattleModesLobby.BossNpc] = gate;
            return (lobby.Points, cards);
        }
        finally
        {
            BossDungeon_window.saveDataToFight = null;
        }
    }
}
