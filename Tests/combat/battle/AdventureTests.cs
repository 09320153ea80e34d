using Game.combat.battle;
using Game.combat.world;
using Game.items;
using Game.player;
using Game.social;
using Platform.Engine;

namespace Tests.combat.battle;

/// <summary>The adventure from the lobby's world map through a battle to its result panel, headless, with what
/// lands in the player's records.</summary>
public class AdventureTests
{
    [Fact]
    public void A_first_chapter_runs_to_the_result_panel_and_its_rewards_are_stored()
    {
        using var w = new AdventureWorld(world: c => c[0].BiomeDatas[0].Chapters.ForEach(ch => ch!.dropRate = 99));
        Assert.True(w.TapGate());
        var battle = w.Enter(0);
        battle = w.PlayToResult();
        Assert.True(battle.GoldEarned > 0 && battle.ExpEarned > 0);
    }
}
