using Game.battle_modes.arena;
using Tests.Desktop;
using Xunit.Abstractions;

namespace Tests.battle_modes.dailyboss;

/// <summary>
/// The daily boss played from the lobby in the game's window, against `App --db-server` (see
/// <see cref="BattleModesPlayed"/>): Ann walks to the boss gate, beats the boss from its first card, and back
/// before the gate the card shows the day's fight done; after a restart of her game the card still shows it,
/// on screen and in the server's records.
/// </summary>
[Trait("Category", "EndToEnd")]
public class DailyBossPlayedEndToEndTests(ITestOutputHelper output) : ProbeFixture
{
    [Fact]
    public void A_player_beats_the_daily_boss_and_the_card_shows_the_days_fight_done_across_a_restart()
    {
        using var play = new BattleModesPlayed(Folder, output);
        var p = play.P;
        SkiaSharp.SKBitmap bossDone;
        using (var game = play.Start())
        {
            // The daily boss: its card open before the fight, done after it.
            BattleModesPlayed.Walk(game, left: true);
            using var bossOpen = play.Open(game, p.BossAtEnd, p.BossCard, "The boss window from its gate");
            play.Fight(game, p.BossFight, ArenaScene.BossScene);
            // Back before the gate, Ann taps it again once the lobby has come in.
            bossDone = play.Open(game, p.BossAtSpawn, p.BossCard, "The boss window after the day's fight");
            BattleModesPlayed.Different(bossOpen, bossDone, p.BossCard, "The boss card after the day's fight");
            play.Close(game, p.BossClose, p.BossCard, "The boss window's close");
            play.CloseOnceStored(game, "counter/daily_boss/0", 1);
        }
        Assert.Equal(1, play.Record("counter/daily_boss/0").AsInt());

        // Ann starts her game again: the boss card shows as she left it.
        using (bossDone)
        using (var game = play.Start())
        {
            BattleModesPlayed.Walk(game, left: true);
            using var bossAgain = play.Open(game, p.BossAtEnd, p.BossCard, "The boss window after a restart");
            BattleModesPlayed.Same(bossDone, bossAgain, p.BossCard, "The boss card after a restart");
            play.Close(game, p.BossClose, p.BossCard, "The boss window's close after a restart");
        }
        Assert.Equal(1, play.Record("counter/daily_boss/0").AsInt());
    }
}
