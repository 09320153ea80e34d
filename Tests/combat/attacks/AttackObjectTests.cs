/*
 * Fires attack objects in a simulated combat world and checks whom they hit, how often, how they
 * move and when they end. Most tests place a hero and enemies through Line, fire a copy, step the
 * world with Frames or Seconds, then read the hit counters. Those counters rise only on
 * onTakeDamage, so a dodged blow leaves them unchanged. An object that has ended is recognised by
 * its Owner being parked in SpawnPool.
 */
using System.Numerics;
using Game.combat.attacks;
using Game.combat.units;
using Platform.Engine;
using static Game.combat.attacks.ObjectForAttack;

namespace Tests.combat.attacks;

public class AttackObjectTests : CombatWorld
{
    (CharacterCombat Hero, List<CharacterCombat> Enemies, Dictionary<CharacterCombat, int> Hits) Line(params float[] enemyXs)
    {
        var hero = Unit("Hero", Team.Team1, -3, s => s.moveSpeed = 0);
        // Defence grows by 100 per enemy (0, 100, 200), so the damage number tells which enemy
        // took a hit. Speed and attack of 0 keep the enemies where they were placed.
        var enemies = enemyXs.Select((x, i) => Unit("Enemy" + i, Team.Team2, x, s => (s.moveSpeed, s.attack, s.defend) = (0, 0, i * 100))).ToList();
        var hits = enemies.ToDictionary(e => e, _ => 0);
        foreach (var e in enemies) e.eventTriggerManager!.onTakeDamage += _ => hits[e]++;
        Frames(1);
        return (hero, enemies, hits);
    }

    [Fact]
    public void A_single_target_blow_hits_the_nearest_touching_enemy_once_and_ends_even_after_a_dodge()
    {
        var (hero, enemies, hits) = Line(1.25f, 1.6f);
        var blow = Fire(hero, AttackObject("Blow", size: 2), new Vector3(1, 0, 0));
        Frames(3);
        Assert.Equal([1, 0], enemies.Select(e => hits[e]));
        Seconds(0.12);
        Assert.True(SpawnPool.IsParked(blow.Owner));

        // The counters still hold the first blow's 1 and 0. If the miss did not use up the blow's
        // single hit, the second enemy would be struck and its count would rise.
        enemies[0].characterStatus!.dodge = 100;
        var dodged = Fire(hero, AttackObject("Blow2", size: 2), new Vector3(1, 0, 0));
        Frames(3);
        Seconds(0.12);
        Assert.Equal([1, 0], enemies.Select(e => hits[e]));
        Assert.True(SpawnPool.IsParked(dodged.Owner));
        Assert.Contains("Miss!", Numbers());
    }

    [Fact]
    public void A_multi_target_blow_hits_everyone_it_touches_in_one_frame()
    {
        var (hero, enemies, hits) = Line(0.6f, 1f, 1.4f);
        var wave = Fire(hero, AttackObject("Wave", o => o.targetType = OFAHitType.MultiTarget, size: 3), new Vector3(1, 0, 0));
        // Taken before the frames run, so the attack's record can still be read after the wave has
        // hit.
        var attack = wave.myAttack!;
        Frames(3);
        Assert.Equal([1, 1, 1], enemies.Select(e => hits[e]));
        // The record holds the last hit: the enemy with defence 200 takes 100 * 100 / 300.
        Assert.Equal(33, attack.finalDamage);
    }

    [Fact]
    public void An_area_hits_everyone_inside_it_once_a_window_until_its_time_runs_out_and_never_a_friend()
    {
        var (hero, enemies, hits) = Line(0.5f, 1.5f);
        // Stands between the two enemies, inside the area, so its zero count comes from its team
        // and not from its place.
        var friend = Unit("Friend", Team.Team1, 1, s => s.moveSpeed = 0);
        var friendHits = 0;
        Frames(1);
        friend.eventTriggerManager!.onTakeDamage += _ => friendHits++;
        var area = AttackObject("Area", o =>
        {
            (o.targetType, o.destroyAfterHit, o.hitMultipleTime) = (OFAHitType.MultiTarget, false, true);
            (o.frequency, o.lifeTime, o.StopMoveWhenHit) = (0.5f, 1.75f, false);
        }, size: 4);
        var copy = Fire(hero, area, new Vector3(1, 0, 0));
        // Windows of 0.5 s open at 0, 0.5, 1 and 1.5 s, which gives four hits; the life of 1.75 s
        // ends before a fifth at 2 s.
        Seconds(2);
        Assert.Equal([4, 4], enemies.Select(e => hits[e]));
        Assert.Equal(0, friendHits);
        Assert.True(SpawnPool.IsParked(copy.Owner));
    }

    [Fact]
    public void A_homing_shot_flies_to_the_nearest_enemy_and_stops_for_good_once_its_target_is_gone()
    {
        var (hero, enemies, hits) = Line(4, 7);
        // The friend is nearer to the shot than either enemy, so aiming at the nearest unit of any
        // team would pick it.
        var friend = Unit("Friend", Team.Team1, 1.5f, s => s.moveSpeed = 0);
        Frames(1);
        var shot = AttackObject("Orb", o => (o.movementType, o.aimingType, o.speed, o.lifeTime) = (MovementType.MoveToAiming, AimingtType.Nearest, 8, 3), size: 0.3f);
        Fire(hero, shot, new Vector3(-2, 0.8f, 0));
        Seconds(1);
        Assert.Equal([1, 0], enemies.Select(e => hits[e]));

        var late = Fire(hero, shot, new Vector3(-2, 0.8f, 0));
        Frames(2);
        // With both enemies at 0 HP there is nobody left to aim at. The two frames that follow let
        // the shot notice this before its resting position is noted.
        foreach (var e in enemies) e.characterStatus!._hp_p = 0;
        Frames(2);
        var at = late.Transform.Position;
        Frames(20);
        Assert.Equal(MovementType.MoveForward, late.movementType);
        Assert.False(late.CanMove);
        Assert.Equal(at, late.Transform.Position);
    }

    /// <summary>
    /// Distance is knock-back × (1 - resistance) × 0.96: 5 × 0.8 × 0.96 = 3.84. Resistance counts
    /// up to 0.9 at most, so 0.95 still gives 5 × 0.1 × 0.96 = 0.48.
    /// </summary>
    public static IEnumerable<object[]> Pushes =>
    [
        // knock-back, crowd-control resistance, can be pushed → distance moved
        [5f, 0.2f, true, 3.84f],
        [5f, 0f, true, 4.8f],
        [5f, 0.95f, true, 0.48f],
        [5f, 0f, false, 0f],
        [0f, 0f, true, 0f],
    ];

    [Theory]
    [MemberData(nameof(Pushes))]
    public void A_knock_back_pushes_the_unit_hit_against_its_walk_over_25_steps_fast_then_slow(float knockBack, float resistance, bool canBePushed, float moved)
    {
        var (hero, enemies, _) = Line(1);
        var enemy = enemies[0];
        enemy.characterStatus!.ccResistance = resistance;
        enemy.CanKnockBack = canBePushed;
        Fire(hero, AttackObject("Push", o => o.KnockBack = knockBack, size: 2), new Vector3(1, 0, 0));
        var x = enemy.Transform.Position.X;
        Frames(3);
        var firstStep = enemy.Transform.Position.X - x;
        // With the three frames before, 33 frames pass, enough for all 25 steps to finish.
        Frames(30);
        Assert.Equal(moved, enemy.Transform.Position.X - x, 3);
        Assert.False(enemy.isKnockback);
        // The bound is the average step, 0.1536 for a push of 3.84. Rows that move nothing are
        // left out, as 0 cannot exceed 0.
        if (moved > 0) Assert.True(firstStep > moved / 25, "the first steps are the longest");
    }

    [Fact]
    public void A_second_push_takes_over_the_first_so_the_unit_stays_pushed_until_the_last_one_ends()
    {
        var (hero, enemies, _) = Line(1);
        var enemy = enemies[0];
        Frames(1);
        enemy.Knockback(2);
        // The second push starts at frame 15 and runs to about frame 40. At frame 30 the first
        // would already be over, so the flag is still up only because of the second; at frame 45
        // both are done.
        Frames(15);
        enemy.Knockback(2);
        Frames(15);
        Assert.True(enemy.isKnockback);
        Frames(15);
        Assert.False(enemy.isKnockback);
    }

    [Fact]
    public void Outside_a_battle_an_attack_object_finds_no_enemies_and_still_flies_and_ends()
    {
        Runtime.LoadSceneNow(Scenes.Register("6_PVP"));
        var hero = Unit("Hero", Team.Team1, 0, s => s.moveSpeed = 0);
        var enemy = Unit("Enemy", Team.Team2, 1, s => s.moveSpeed = 0);
        Frames(1);
        var hits = 0;
        enemy.eventTriggerManager!.onTakeDamage += _ => hits++;
        var arrow = Fire(hero, AttackObject("Arrow", o => (o.movementType, o.speed, o.lifeTime) = (MovementType.MoveForward, 4, 0.5f), size: 0.5f), new Vector3(0, 0, 0));
        Seconds(0.25);
        // At speed 4 the arrow covers about 1 unit in 0.25 s, which brings it to the enemy at x 1,
        // so the zero hits are not for lack of reach.
        Assert.True(arrow.Transform.Position.X > 0.5f);
        Seconds(0.5);
        Assert.Equal(0, hits);
        Assert.True(SpawnPool.IsParked(arrow.Owner));
    }
}
