/*
 * Plays one whole fight in game time: a hero walks up to a slime that has no speed of its own,
 * strikes it until its three health bars are gone, and the battle manager hears of the death. The
 * listeners are attached before the first frame, and the fight then advances one step at a time so
 * that each change of health is seen. The closing checks compare the unit, its animator and the
 * manager's lists.
 */
using Game.combat.attacks;
using Game.combat.units;
using Platform.Engine;
using Platform.World2D;

namespace Tests.combat.units;

public class FightTests : CombatWorld
{
    [Fact]
    public void A_unit_walks_to_its_enemy_and_hits_it_through_every_bar_to_its_death()
    {
        var blow = AttackObject("Blow", o => o.KnockBack = 1);
        var hero = Unit("Hero", Team.Team1, 0, s => (s.attack, s.attackRange) = (400, 1));
        GiveAttack(hero, blow);
        var monster = Unit("Slime", Team.Team2, 6, s => (s.maxHp, s.__max_HP_Multiple, s.attack, s.moveSpeed) = (500, 3, 0, 0));
        var bars = new List<(long Hp, int Bars)>();
        var pushedFrom = new List<float>();
        monster.Owner.GetBehaviourInChildren<EventTriggerManager>()!.onTakeDamage += _ => pushedFrom.Add(monster.Transform.Position.X);
        var killed = new List<CharacterCombat>();
        Manager.Team2Dead += killed.Add;
        Frames(1);
        Assert.Equal((500L, 3), (monster.characterStatus!._hp_p, monster.characterStatus.__current_HP_Multiple));

        var start = hero.Transform.Position.X;
        Seconds(1);
        Assert.True(hero.Transform.Position.X > start + 1, "the hero walks towards the slime");
        var deadline = Runtime.Time + 20;
        // The deadline of 20 game seconds ends the loop if the slime outlives it. The killing step
        // is kept out of the list, so four hits leave three entries: the fourth takes 400 from the
        // last 300.
        while (!monster.isDead && Runtime.Time < deadline)
        {
            var before = (monster.characterStatus._hp_p, monster.characterStatus.__current_HP_Multiple);
            Runtime.Step();
            var after = (monster.characterStatus._hp_p, monster.characterStatus.__current_HP_Multiple);
            if (after != before && !monster.isDead) bars.Add(after);
        }

        // 400 a hit against 3 bars of 500: the overflow of each hit carries into the next bar.
        Assert.Equal([(100L, 3), (200L, 2), (300L, 1)], bars);
        Assert.True(monster.isDead);
        Assert.Equal([monster], killed);
        Assert.True(monster.animator!.GetBool("IsDead"));
        Assert.DoesNotContain(monster, Manager.team2_alife);
        Assert.True(pushedFrom.Count == 4 && pushedFrom.Zip(pushedFrom.Skip(1)).All(p => p.Second > p.First), "each hit pushes the slime back");
        Seconds(3.1);
        Assert.False(monster.IsAlive);
        Assert.Contains(hero, Manager.team1_alife);
    }
}
