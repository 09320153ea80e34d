using Game.battle_modes.arena;
using Tests.Desktop;
using Xunit.Abstractions;

namespace Tests.battle_modes.soultower;

/// <summary>
/// The soul tower played from the lobby in the game's window, against `App --db-server` (see
/// <see cref="BattleModesPlayed"/>): Ann walks to the tower and climbs three floors, each fight from the tower's
/// window; the window then shows the floors cleared, and after a restart of her game it still does, on screen and
/// in the server's records.
/// </summary>
[Trait("Category", "EndToEnd")]
public class SoulTowerPlayedEndToEndTests(ITestOutputHelper output) : ProbeFixture
{
    [Fact]
    public void A_player_climbs_three_floors_of_the_soul_tower_and_they_stay_cleared_across_a_restart()
    {
        using var play = new BattleModesPlayed(Folder, output);
        var p = play.P;
        SkiaSharp.SKBitmap floorsCleared;
        using (var game = play.Start())
        {
            // The soul tower: three floors, each from the tower's window.
            BattleModesPlayed.Walk(game, left: false);
            using var floorsBefore = play.Open(game, p.TowerAtEnd, p.TowerFloors, "The tower window from the tower");
            play.Fight(game, p.TowerFight, ArenaScene.TowerScene);
            for (var floor = 2; floor <= 3; floor++)
            {
                play.Open(game, p.TowerAtSpawn, p.TowerFloors, $"The tower window before floor {floor}").Dispose();
                play.Fight(game, p.TowerFight, ArenaScene.TowerScene);
            }
            floorsCleared = play.Open(game, p.TowerAtSpawn, p.TowerFloors, "The tower window after three floors");
            BattleModesPlayed.Different(floorsBefore, floorsCleared, p.TowerFloors, "The tower's floors after three fights");
            play.CloseOnceStored(game, "status/soul_tower_level", 4);
        }
        Assert.Equal(4, play.Record("status/soul_tower_level").AsInt());

        // Ann starts her game again: the tower's floors show as she left them.
        using (floorsCleared)
        using (var game = play.Start())
        {
            BattleModesPlayed.Walk(game, left: false);
            using var floorsAgain = play.Open(game, p.TowerAtEnd, p.TowerFloors, "The tower window after a restart");
            BattleModesPlayed.Same(floorsCleared, floorsAgain, p.TowerFloors, "The tower's floors after a restart");
        }
        Assert.Equal(4, play.Record("status/soul_tower_level").AsInt());
    }
}
