using Game.battle_modes.arena;
using Game.combat.skills;
using Game.lobby;
using Tests.Desktop;
using Tests.lobby.village;
using Tests.shell.dev;

namespace Tests.battle_modes.arena;

/// <summary>
/// The arena fight's screen in the game's own window under Xvfb, against `App --db-server`, driven by real
/// clicks: Ann, with four abilities equipped, duels Bob's copy from his profile, presses each of her four skill
/// buttons while the fight runs, and once it is over the result's button back to the lobby. A click on each
/// control reaches it, not the fight's bars or the battlefield behind. Ann outlasts the copy by far but hits
/// softly, so the fight lasts long enough for the four presses. Where each control lies is worked out from
/// the same duel played headless.
/// </summary>
[Trait("Category", "EndToEnd")]
public class ArenaHudEndToEndTests : ProbeFixture
{
    const string Hud = ArenaHudLayout.HudCanvas + "/" + SkillButtonsLayout.PanelName + "/";

    internal const string Back = ArenaHudLayout.ResultCanvas + "/" + ArenaHudLayout.OverlayName + "/Back";

    internal static string Skill(int slot) => Hud + CoolDownSkill.ButtonPath(slot);

    /// <summary>Ann's record: the four abilities, HP no copy gets through, and a soft hit.</summary>
    static Dictionary<string, object?> Ann()
    {
        var status = ProfileEndToEndTests.FourAbilities();
        status["s_maxHp"] = 1_000_000_000;
        return status;
    }

    [Fact]
    public void A_click_on_each_skill_button_and_on_the_results_button_of_an_arena_fight_reaches_it()
    {
        var layout = ProfileEndToEndTests.Measure(Ann(), arena: true);
        using var server = VillageEndToEndTests.DatabaseServerProcess.Start(Folder);
        using var game = ProfileEndToEndTests.AnnMeetsBob(server, Folder, layout, Ann());
        LobbyClicks.Play(game, [(ProfileEndToEndTests.Figure, layout.FigurePath)], layout.Points, arriving: _ => true);
        LobbyClicks.Play(game, [(ProfileEndToEndTests.Duel, ProfileEndToEndTests.Duel)], layout.Points);
        game.WaitFor($"Scene '{ArenaScene.DuelScene}' loaded.");
        // The first press may meet the transition's panel still fading from the fight's arrival.
        LobbyClicks.Play(game, Enumerable.Range(0, SkillClass.SlotCount).Select(s => (Skill(s), Skill(s))), layout.Points, arriving: t => t == Skill(0));
        game.WaitFor($"Arena fight over in {ArenaScene.DuelScene}: won.");
        LobbyClicks.Play(game, [(Back, Back)], layout.Points);
        Assert.True(game.Logged($"Scene '{LobbyScene.SceneName}' loaded.", 2, TimeSpan.FromSeconds(40)), "The result's button did not lead back to the lobby. Output:\n" + game.Game.Output);
    }
}
