using Tests.Desktop;
using Xunit.Abstractions;

namespace Tests.battle_modes.souls;

/// <summary>
/// A soul spent in the game's window, against `App --db-server` (see <see cref="BattleModesPlayed"/>): Ann, with
/// the red soul the soul tower's first floor pays in her bag, opens the soul window from the HUD and spends it
/// on the red soul's second bonus; after a restart of her game the window shows the bonus, on screen and in the
/// server's records.
/// </summary>
[Trait("Category", "EndToEnd")]
public class SoulSpentEndToEndTests(ITestOutputHelper output) : ProbeFixture
{
    /// <summary>The red soul of the tower's first floor.</summary>
    const string FirstFloorSoul = "RedSoul01|1|";

    [Fact]
    public void A_soul_spent_on_a_bonus_is_kept_across_a_restart()
    {
        using var play = new BattleModesPlayed(Folder, output, bag: [FirstFloorSoul]);
        var p = play.P;
        SkiaSharp.SKBitmap bonus;
        using (var game = play.Start())
        {
            // The red soul spent on the red soul's second bonus (once: a second press would spend another).
            using var noBonus = play.TheBonus(game);
            BattleModesPlayed.Press(game, p.Spend);
            using (var spent = BattleModesPlayed.Shows(game, s => BattleModesPlayed.Differs(noBonus, s, p.SoulValues), TimeSpan.FromSeconds(10)))
                Assert.True(spent != null, "The red soul's bonuses did not change after a soul spent.");
            bonus = BattleModesPlayed.Still(game, p.SoulValues, "The red soul's bonuses after a soul spent");
            BattleModesPlayed.Press(game, p.SoulClose);
            play.CloseOnceStored(game, "status/s_spellPower", 1000);
        }
        Assert.Equal(1, play.Record("status/soul_used/r1").AsInt());
        Assert.Equal(1000, play.Record("status/s_spellPower").AsInt());

        // Ann starts her game again: the bonus shows as she left it.
        using (bonus)
        using (var game = play.Start())
        {
            using var bonusAgain = play.TheBonus(game);
            BattleModesPlayed.Same(bonus, bonusAgain, p.SoulValues, "The red soul's bonuses after a restart");
        }
        Assert.Equal(1000, play.Record("status/s_spellPower").AsInt());
    }
}
