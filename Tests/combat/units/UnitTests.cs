/*
 * Checks a unit's behaviour over a few frames or seconds: its choice of target and reach, death
 * behind the camera, regeneration, stun and casting, and joining a battle; the last test covers
 * the camera's shake. The unit tests place units through the CombatWorld helpers and let time run
 * until status, animator and events can be read. They then change a value directly, step on, and
 * read the result from the unit or from the battle manager's lists and its Team2Dead event.
 */
using System.Numerics;
using Game.combat.battle;
using Game.combat.skills;
using Game.combat.units;
using Platform.Engine;

namespace Tests.combat.units;

public class UnitTests : CombatWorld
{
    [Fact]
    public void The_nearest_opponent_is_the_target_the_later_one_on_a_tie_and_range_plus_a_half_is_in_reach()
    {
        // Reach is 1.5 + 0.5 = 2, exactly the distance to both enemies. Nobody has any speed, so
        // the tie and the distance still hold after two frames.
        var hero = Unit("Hero", Team.Team1, 0, s => (s.attackRange, s.moveSpeed) = (1.5f, 0));
        var left = Unit("Left", Team.Team2, -2, s => s.moveSpeed = 0);
        var right = Unit("Right", Team.Team2, 2, s => s.moveSpeed = 0);
        Frames(2);
        Assert.Same(right, hero.nearingTarget);
        Assert.Equal(2, hero.targetDistance);
        Assert.True(hero.animator!.GetBool("IsAttack"), "exactly range + 0.5 away, the hero attacks");

        right.Transform.Position = new Vector3(2.01f, 0, 0);
        left.Transform.Position = new Vector3(-2.01f, 0, 0);
        // The flag is cleared by hand, so a true value after the next frame could only come from a
        // new decision to attack at 2.01.
        hero.animator.SetBool("IsAttack", false);
        hero.characterStatus!.moveSpeed = 1;
        Frames(1);
        Assert.False(hero.animator.GetBool("IsAttack"));
        Assert.Equal(1, hero.animator.GetFloat("MoveSpeed"));
    }

    [Theory]
    [InlineData(12.01f, true)]
    [InlineData(11.9f, false)]
    public void An_enemy_that_walks_off_behind_the_camera_counts_as_killed(float behind, bool killed)
    {
        var hero = Unit("Hero", Team.Team1, 30, s => s.moveSpeed = 0);
        // The start lies 0.01 to the right of -behind: -12.00 in the first row, where the runner
        // is dead after two frames, and -11.89 in the second, where it lives on.
        var runner = Unit("Runner", Team.Team2, -behind + 0.01f, s => s.moveSpeed = 0.6f);
        var dead = new List<CharacterCombat>();
        Manager.Team2Dead += dead.Add;
        var onDead = 0;
        Frames(1);
        runner.eventTriggerManager!.onDead += _ => onDead++;
        Frames(1);
        Assert.Equal(killed, runner.isDead);
        Assert.Equal(killed ? [runner] : [], dead);
        // This death reaches the manager's Team2Dead but does not raise the unit's own onDead, so
        // a listener that must hear of it belongs on the manager.
        Assert.Equal(0, onDead);
    }

    [Fact]
    public void Regeneration_heals_every_five_seconds_and_comes_at_once_when_it_turns_positive()
    {
        var unit = Unit("Unit", Team.Team1, 0, s => (s.maxHp, s.hpRegen) = (100, 0));
        var healed = new List<long>();
        Frames(1);
        unit.eventTriggerManager!.onHeal += healed.Add;
        unit.characterStatus!._hp_p = 10;
        Seconds(7);
        Assert.Empty(healed);
        unit.characterStatus.hpRegen = 3.9f;
        Frames(1);
        // The first heal falls in the frame after the change and the second five seconds later.
        // Each gives 3, the whole part of 3.9, so health goes 10, 13, 16.
        Seconds(5.02);
        Assert.Equal([3L, 3L], healed);
        Assert.Equal(16, unit.characterStatus._hp_p);
    }

    [Fact]
    public void A_stunned_unit_stands_but_a_cast_runs_on_and_ends_with_its_animation()
    {
        var hero = Unit("Hero", Team.Team1, 0, s => s.moveSpeed = 1);
        Unit("Enemy", Team.Team2, 6, s => s.moveSpeed = 0);
        Frames(1);
        hero.characterStatus!.c_stun = 1;
        var x = hero.Transform.Position.X;
        Seconds(0.5);
        Assert.Equal(x, hero.Transform.Position.X);

        hero.currentSkill = new AbilityActionData { animationName = "attack" };
        hero.CastingSpell = true;
        Seconds(1);
        Assert.True(hero.CastingSpell, "a stun does not end a cast");
        // The cast that outlasted a second of stun ends within two frames once the stun is lifted,
        // because only then does the missing animation count.
        hero.characterStatus.c_stun = 0;
        Frames(2);
        Assert.False(hero.CastingSpell, "the skill's animation is not playing, so the cast ends");
        hero.currentSkill = null;
        hero.CastingSpell = true;
        Frames(1);
        Assert.False(hero.CastingSpell);
        Assert.Contains("EndCasting: currentSkill == null", Warnings);
    }

    [Fact]
    public void A_unit_waits_for_the_battle_with_one_retry_at_a_time_and_every_death_is_reported()
    {
        // The battle manager must be gone before the unit is created, so that the unit starts with
        // no battle to join.
        SceneObject.DestroyNow(Manager.Owner);
        var monster = Unit("Monster", Team.Team2, 3, s => s.moveSpeed = 0);
        Seconds(1);
        Assert.False(monster.isAddToCombat);
        var manager = new SceneObject("Combat").AddBehaviour<CombatManager>();
        var dead = new List<CharacterCombat>();
        manager.Team2Dead += dead.Add;
        Seconds(0.3);
        // Comparing the whole list shows that the retries added the monster once, not once for
        // each attempt.
        Assert.Equal([monster], manager.team2_alife);
        var hero = Unit("Hero", Team.Team1, 0, s => s.moveSpeed = 0);
        Frames(1);

        // HP gone without a hit or a buff: the unit's own death check finishes it, and the battle hears of it.
        monster.characterStatus!._hp_p = -1;
        Frames(1);
        Assert.True(monster.isDead);
        Assert.Equal([monster], dead);
        Assert.Empty(manager.team2_alife);
        Assert.Single(manager.team1_alife);
    }

    [Fact]
    public void The_camera_shakes_in_four_shrinking_jolts_and_always_comes_back()
    {
        var shaker = MainCamera.Owner.AddBehaviour<CameraShake>();
        Frames(1);
        var rest = MainCamera.Transform.Position;
        var heights = new List<float>();
        shaker.Shake(1);
        for (var i = 0; i < 4; i++)
        {
            heights.Add(MainCamera.Transform.Position.Y - rest.Y);
            Frames(2);
        }
        // The first height is read before any frame runs, so the shake moves the camera at once.
        // Each jolt is 0.7 of the last and goes the other way: 0.1, then -0.07 to 0.03, +0.049 to
        // 0.079, -0.0343 to 0.0447.
        Assert.Equal([0.1f, 0.03f, 0.079f, 0.0447f], heights.Select(h => MathF.Round(h, 4)));
        Assert.Equal(rest, MainCamera.Transform.Position);

        shaker.Shake(1);
        Frames(1);
        // The second shake starts while the camera is still displaced, so the resting place must
        // not be taken from where the camera is at that moment.
        shaker.Shake(1);
        Seconds(0.5);
        Assert.Equal(rest, MainCamera.Transform.Position);
    }
}
