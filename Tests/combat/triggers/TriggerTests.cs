/*
 * Checks the custom triggers a unit fires and the attack objects it launches, on live units in a
 * stepped battle. A trigger is run either straight through CallTrigger with the acting unit, or by
 * name through the unit, as an animation event does. Results are read from the targets' status,
 * the unit's position, the audio system and the logged warnings. Frames are stepped after units
 * are created, before anything is fired.
 */
using System.Numerics;
using Game.combat.attacks;
using Game.combat.buffs;
using Game.combat.triggers;
using Game.combat.units;
using Game.shell.audio;
using Game.shell.dev;
using Game.shell.signin;
using Platform.Engine;

namespace Tests.combat.triggers;

public class TriggerTests : CombatWorld
{
    [Fact]
    public void An_enemy_attack_object_faces_the_other_way_and_the_heroes_takes_no_turn()
    {
        var template = AttackObject("Slash");
        // A tilt of 30 makes the two sides distinguishable: the hero's object ends at rotation 0
        // and scale 1, the monster's keeps 30 and is mirrored to scale -1.
        template.Transform.LocalRotation = 30;
        var hero = Unit("Hero", Team.Team1, 0);
        var monster = Unit("Monster", Team.Team2, 5);
        Frames(1);
        var mine = Fire(hero, template, Vector3.Zero);
        var theirs = Fire(monster, template, new Vector3(5, 0, 0));
        Assert.Equal((0f, 1f), (mine.Transform.LocalRotation, mine.Transform.LocalScale.X));
        Assert.Equal((30f, -1f), (theirs.Transform.LocalRotation, theirs.Transform.LocalScale.X));
        Assert.Equal((Team.Team1, Team.Team2), (mine.team, theirs.team));
        Assert.True(mine.myAttack is { IsTrueClick: true, IsSpell: false } a && a.Attacker == hero && a.OFA == mine);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void Only_a_flag_of_exactly_1_makes_a_units_attack_objects_ignore_armour_and_dodge(int flag, bool ignores)
    {
        // Both flags get the same value; 2 is included to show that the test is for equality with
        // 1, not for any non-zero value.
        var hero = Unit("Hero", Team.Team1, 0, s => (s.c_atk_ignore_armor, s.c_atk_ignore_dodge) = (flag, flag));
        Frames(1);
        var blow = Fire(hero, AttackObject("Blow"), Vector3.Zero);
        Assert.Equal((ignores, ignores), (blow.ignoreArmor, blow.ignoreDodge));
    }

    [Fact]
    public void A_buff_trigger_on_all_enemies_reaches_every_living_enemy_with_the_unit_as_its_creator()
    {
        var hero = Unit("Hero", Team.Team1, 0);
        var enemies = Enumerable.Range(0, 3).Select(i => Unit("Enemy" + i, Team.Team2, 4 + i)).ToList();
        Frames(1);
        // Marked dead after the units are set up, so the trigger itself has to leave this enemy
        // out; its defence stays 0 while the others drop to -5.
        enemies[2].isDead = true;
        var curse = BuffTemplate("Curse", null, Change(BuffActionParameter.defend, -5));
        new CustomTrigger { action = TriggerActionType.AddBuff, target = Target.AllEnemy, buff = curse }.CallTrigger(hero);
        Assert.All(enemies.Take(2), e => Assert.True(e.characterStatus!.buffList.Single() is { Creator: var c } && c == hero.characterStatus));
        Assert.Equal([-5, -5, 0], enemies.Select(e => e.characterStatus!.c_defend));
        Assert.Empty(hero.characterStatus!.buffList);
    }

    [Theory]
    [InlineData(-3f, true)]
    [InlineData(3f, true)]
    [InlineData(0.5f, false)]
    public void A_step_forward_moves_the_unit_one_unit_away_from_its_target(float from, bool steps)
    {
        // Move speed 0 on both units keeps ordinary walking out of the measured position.
        var target = Unit("Target", Team.Team2, 0, s => s.moveSpeed = 0);
        var unit = Unit("Unit", Team.Team1, from, s => s.moveSpeed = 0);
        Frames(1);
        var step = new CustomTrigger { action = TriggerActionType.MoveForward, target = Target.AttackingEnemy };
        // The target is supplied by hand, since no attack has run to fill the list.
        step.targetToAction.Add(target.characterStatus!);
        step.CallTrigger(unit);
        // With the target at 0, a unit at -3 goes to -4 and one at 3 goes to 4, while one as close
        // as 0.5 stays put.
        var expected = steps ? from + MathF.Sign(from) : from;
        Assert.Equal(expected, unit.Transform.Position.X, 4);
    }

    [Fact]
    public void An_animation_event_runs_every_trigger_of_its_name_once_and_a_sound_trigger_plays_its_clip_once()
    {
        AudioManager.CreateSoundManager(null);
        var clip = GameAudio.System.Clips.Get(Game.shell.audio.GameSounds.Hit)!;
        var hero = Unit("Hero", Team.Team1, 0);
        var shout = new CustomTrigger { triggerName = "Shout", action = TriggerActionType.PlaySFX, sfx = clip };
        var buff = new CustomTrigger { triggerName = "Shout", action = TriggerActionType.AddBuff, buff = BuffTemplate("Battle cry", null, Change(BuffActionParameter.attack, 7)) };
        hero.customTriggers.AddRange([shout, buff]);
        Frames(1);
        // The sound is measured as a difference, so effects that are already playing do not
        // disturb the count.
        var before = GameAudio.System.Effects.ActiveOneShots;
        hero.eventTriggerManager!.CustomTrigger("Shout");
        Assert.Equal(1, GameAudio.System.Effects.ActiveOneShots - before);
        // The buff trigger names no target, and the attack of 7 arrives on the hero who shouted.
        Assert.Equal(7, hero.characterStatus!.c_attack);

        // An unknown name runs nothing and is reported with the name and the unit.
        hero.eventTriggerManager.CustomTrigger("Nothing");
        Assert.Contains(" ไม่พบ CustomTrigger ที่ชื่อ: Nothing ใน Animator: Hero", Warnings);
    }

    [Fact]
    public void A_trigger_aimed_at_the_enemy_does_nothing_when_every_enemy_died_during_the_swing()
    {
        var hero = Unit("Hero", Team.Team1, 0);
        var monster = Unit("Monster", Team.Team2, 1);
        hero.customTriggers.Add(new CustomTrigger { triggerName = "Attack", action = TriggerActionType.AddBuff, target = Target.AttackingEnemy, buff = BuffTemplate("Mark") });
        Frames(2);
        Assert.Equal(monster, hero.nearingTarget);
        // Clearing the target after it was found recreates the state in which the swing outlives
        // its enemy; the trigger must then end without a target and without an exception.
        hero.nearingTarget = null;
        hero.CustomTrigger("Attack");
        Assert.Empty(monster.characterStatus!.buffList);
    }
}
