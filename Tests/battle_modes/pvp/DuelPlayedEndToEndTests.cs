using Game.battle_modes.arena;
using Tests.Desktop;
using Xunit.Abstractions;

namespace Tests.battle_modes.pvp;

/// <summary>
/// A duel played from the lobby in the game's window, against `App --db-server` (see <see cref="BattleModesPlayed"/>):
/// Ann taps Bob's figure in her lobby and duels his copy from his profile, watches the duel to its won end and
/// comes back through the result's button.
/// </summary>
[Trait("Category", "EndToEnd")]
public class DuelPlayedEndToEndTests(ITestOutputHelper output) : ProbeFixture
{
    [Fact]
    public void A_player_taps_another_players_figure_and_duels_his_copy_from_his_profile()
    {
        using var play = new BattleModesPlayed(Folder, output);
        var p = play.P;
        using var game = play.Start();
        // Bob's figure stands still in Ann's lobby; a tap on it opens his profile, whose duel button starts the duel.
        BattleModesPlayed.Seen(game, $"Lobby figure \"Bob\" appears at x {p.FigureX.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture)}.", 1, "Bob's figure");
        play.Open(game, p.Figure, p.Name, "Bob's profile from his figure").Dispose();
        play.Fight(game, p.Duel, ArenaScene.DuelScene);
    }
}
