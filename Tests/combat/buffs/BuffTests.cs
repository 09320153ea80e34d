/*
 * Checks how buffs fire, stack, end and undo their changes on units that stand still. A test makes
 * its units and runs a frame to start them, then adds clones of a template to a status; events
 * come from real attacks or are raised by hand. Results are read from the c_ fields, which hold
 * what buffs have added and not the base value. These must return to their earlier values once the
 * buffs are gone. Periodic and timed buffs need simulated time to pass, and some removals need one
 * more frame before the list is empty.
 */
using Game.combat.attacks;
using Game.combat.battle;
using Game.combat.buffs;
using Game.combat.units;
using Game.player;
using Platform.Engine;

namespace Tests.combat.buffs;

public class BuffTests : CombatWorld
{
    /// <summary>
    /// The value is a percentage of the stat named by "of", read from the buff's owner unless the
    /// caller asks for the target.
    /// </summary>
    static BuffAction Percent(BuffActionParameter stat, BuffActionPercentOf of, int value, BuffActionParamatorType from = BuffActionParamatorType.PercentOfOwnerStatus) =>
        new() { parametor = stat, parametorType = from, percentOf = of, value = value };

    CharacterCombat Still(string name, Team team, float x, Action<CharacterStatusBase>? stats = null) =>
        Unit(name, team, x, s =>
        {
            (s.moveSpeed, s.attack) = (0, 0);
            // Runs after the zeros, so a test can give back the speed or attack it needs.
            stats?.Invoke(s);
        });

    /// <summary>
    /// Here the comparison is strict: at 10 percent a roll of 9 fires and 10 does not, and 0
    /// percent does not fire even on a roll of 0.
    /// </summary>
    [Theory]
    [InlineData(10, 9, true)]
    [InlineData(10, 10, false)]
    [InlineData(0, 0, false)]
    [InlineData(100, 99, true)]
    public void A_chance_of_p_percent_fires_on_the_rolls_below_p(int percent, int roll, bool fires)
    {
        var unit = Still("Unit", Team.Team1, 0);
        Frames(1);
        var buff = unit.characterStatus!.AddBuff(BuffTemplate("Lucky", b => (b.trigger, b.condition, b.condition_percent) = (Buff_Trigger_Type.onCast, Buff_Condition.Percent, percent), Change(BuffActionParameter.attack, 5)), unit.characterStatus, true)!;
        CombatRandom.Script(roll);
        // Raised by hand in place of a real cast. The call needs a listener, which the bound buff
        // supplies.
        unit.eventTriggerManager!.onCastSpell!();
        Assert.Equal(fires ? 5 : 0, unit.characterStatus.c_attack);
        // A missed chance leaves the counter at 0 as well as the stat.
        Assert.Equal(fires ? 1 : 0, buff.triggered_times);
    }

    [Fact]
    public void Stacks_multiply_the_change_up_to_the_limit_and_every_addition_with_binding_refreshes_the_buff()
    {
        var unit = Still("Unit", Team.Team1, 0);
        Frames(1);
        var s = unit.characterStatus!;
        var rage = BuffTemplate("Rage", b => (b.max_stack, b.expire, b.expire_time) = (3, Buff_Expire.Duration, 5), Change(BuffActionParameter.attack, 10));
        var seen = new List<(int Stack, int Attack)>();
        // Additions at 0, 1, 2 and 3 seconds against a limit of 3: the fourth adds no stack and no
        // attack, but it does restart the 5 seconds.
        for (var i = 0; i < 4; i++)
        {
            s.AddBuff(rage, s, true);
            Seconds(1);
            seen.Add((s.buffList.Single()!.stack, s.c_attack));
        }
        Assert.Equal([(1, 10), (2, 20), (3, 30), (3, 30)], seen);
        // The last addition, at 3 seconds, lets the buff run until 8. The loop ended at 4, so five
        // more seconds are enough to pass that.
        Seconds(5);
        Assert.Empty(s.buffList);
        Assert.Equal(0, s.c_attack);
    }

    /// <summary>Every stat a buff can change, each by a fraction: whole-number stats keep the rounded sum.</summary>
    static BuffAction[] EveryStat() =>
    [
        .. Enum.GetValues<BuffActionParameter>()
            .Where(p => p is not (BuffActionParameter.hp or BuffActionParameter.moveSpeed) && new BuffAction { parametor = p }.HasField)
            .Select(p => Percent(p, BuffActionPercentOf.PercentOfMoveSpeed, 100)),
    ];

    /// <summary>
    /// Floats are compared by their bits, so even the smallest rounding error left by adding and
    /// subtracting a change would show.
    /// </summary>
    static long[] Stats(CharacterStatusBase s) =>
    [
        s._hp_p, s.c_maxHp, s.c_shield, s.c_attack, s.c_spellPower, s.c_defend, s.c_attackSpeed, s.c_stun, s.c_atk_ignore_armor, s.c_atk_ignore_dodge,
        BitConverter.SingleToInt32Bits(s.c_hpRegen), BitConverter.SingleToInt32Bits(s.c_dodge), BitConverter.SingleToInt32Bits(s.c_criChance),
        BitConverter.SingleToInt32Bits(s.c_criDamage), BitConverter.SingleToInt32Bits(s.c_cooldown), BitConverter.SingleToInt32Bits(s.c_attackRange),
        BitConverter.SingleToInt32Bits(s.c_moveSpeed), BitConverter.SingleToInt32Bits(s.c_ccResistance),
    ];

    [Theory]
    [InlineData(2.5f)]
    [InlineData(3.5f)]
    [InlineData(0.1f)]
    public void Undoing_buffs_leaves_every_stat_exactly_as_it_was(float amount)
    {
        // Move speed is the base of all the percentages, so at 100 percent each change equals the
        // amount. EveryStat leaves move speed out, which keeps that base fixed.
        var unit = Still("Unit", Team.Team1, 0, s => s.moveSpeed = amount);
        Frames(1);
        var s = unit.characterStatus!;
        var before = Stats(s);
        var shaping = BuffTemplate("Shaping", b => (b.max_stack, b.expire, b.expire_time) = (3, Buff_Expire.Duration, 1), EveryStat());
        // Fires about every 0.3 seconds for 2 seconds, piling up several changes that must all be
        // undone together at its end.
        var tick = BuffTemplate("Tick", b => (b.trigger, b.trigger_time, b.expire, b.expire_time) = (Buff_Trigger_Type.Every_Seconds, 0.3f, Buff_Expire.Duration, 2),
            Percent(BuffActionParameter.defend, BuffActionPercentOf.PercentOfMoveSpeed, 100), Percent(BuffActionParameter.dodge, BuffActionPercentOf.PercentOfMoveSpeed, 100));
        s.AddBuff(shaping, s, true);
        // Added between the two stacks of Shaping and outliving them, so the changes are not
        // undone in the reverse of the order in which they were made.
        s.AddBuff(tick, s, true);
        s.AddBuff(shaping, s, true);
        Frames(1);
        // Guards against a pass in which the buffs changed nothing at all.
        Assert.NotEqual(before, Stats(s));
        // The sum is rounded, not each stack: two times 2.5 gives 5, where rounding each first
        // would give 4; two times 3.5 gives 7 and not 8.
        Assert.Equal((int)Math.Round(amount * 2, MidpointRounding.ToEven), s.c_attack);
        Seconds(2.5);
        Assert.Empty(s.buffList);
        Assert.Equal(before, Stats(s));
    }

    [Fact]
    public void A_buff_that_loses_stacks_loses_one_per_end_and_carries_on_with_the_rest()
    {
        var unit = Still("Unit", Team.Team1, 0);
        Frames(1);
        var s = unit.characterStatus!;
        var guard = BuffTemplate("Guard", b => (b.max_stack, b.expire, b.expire_time, b.isLoseStackInstead_Destroy) = (3, Buff_Expire.Duration, 1, true), Change(BuffActionParameter.defend, 10));
        for (var i = 0; i < 3; i++) s.AddBuff(guard, s, true);
        var seen = new List<int>();
        for (var i = 0; i < 4; i++)
        {
            seen.Add(s.c_defend);
            // Slightly longer than the buff's second, so each sample falls just after a stack was
            // lost.
            Seconds(1.02);
        }
        Assert.Equal([30, 20, 10, 0], seen);
        Assert.Empty(s.buffList);

        // Bound three times, an event-ended buff still loses one stack per event.
        var parry = BuffTemplate("Parry", b => (b.max_stack, b.expire, b.isLoseStackInstead_Destroy) = (3, Buff_Expire.OnTakeHit, true), Change(BuffActionParameter.dodge, 5));
        for (var i = 0; i < 3; i++) s.AddBuff(parry, s, true);
        var enemy = Still("Enemy", Team.Team2, 1, e => e.attack = 10);
        Frames(1);
        unit.TakeAttack(enemy.MakeAttack(false), 1, false, true);
        // One hit takes the dodge from 15 to 10. Had each of the three additions listened on its
        // own, a single hit would have cost more than one stack.
        Assert.Equal((2, 10f), (s.buffList.Single()!.stack, s.c_dodge));
    }

    [Fact]
    public void Buffs_end_at_their_own_events_and_a_times_buff_after_its_firings()
    {
        var hero = Still("Hero", Team.Team1, 0, s => s.attack = 100);
        var enemy = Still("Enemy", Team.Team2, 1);
        Frames(1);
        var s = hero.characterStatus!;
        // No trigger is set, so the change applies at binding, which is why the 50 can be read
        // before any hit.
        s.AddBuff(BuffTemplate("Focus", b => b.expire = Buff_Expire.OnHit, Change(BuffActionParameter.criChance, 50)), s, true);
        var thrice = s.AddBuff(BuffTemplate("Fury", b => (b.trigger, b.expire, b.remove_after_triggered_times) = (Buff_Trigger_Type.OnHit, Buff_Expire.Times, 3), Change(BuffActionParameter.attack, 1)), s, true)!;
        // A chance of 0 percent never passes, so Spark can end only because the attempt itself
        // counts.
        var once = s.AddBuff(BuffTemplate("Spark", b => (b.trigger, b.expire, b.condition, b.condition_percent) = (Buff_Trigger_Type.onCast, Buff_Expire.Immediately, Buff_Condition.Percent, 0)), s, true)!;
        Assert.Equal(50, s.c_criChance);
        hero.eventTriggerManager!.onCastSpell!();
        Assert.True(once.waitToRemove, "an Immediately buff ends after its first firing even when its chance missed");
        // The first hit ends Focus and the third uses up Fury, whose three points of attack must
        // go with it.
        for (var i = 0; i < 3; i++) enemy.TakeAttack(hero.MakeAttack(false), 1, false, true);
        Frames(1);
        Assert.Equal(0, s.c_criChance);
        // The base attack of 100 is not part of c_attack, so 0 means that Fury left nothing
        // behind.
        Assert.Equal(0, s.c_attack);
        Assert.Equal(3, thrice.triggered_times);
        Assert.Empty(s.buffList);
    }

    [Fact]
    public void A_hit_changes_each_friend_once_and_the_outgoing_damage_once()
    {
        var hero = Still("Hero", Team.Team1, 0, s => s.attack = 100);
        var friends = new[] { Still("Friend0", Team.Team1, -1), Still("Friend1", Team.Team1, -2) };
        var enemy = Still("Enemy", Team.Team2, 1);
        Frames(1);
        var s = hero.characterStatus!;
        // Friends includes the hero, as the three equal results at the end show.
        s.AddBuff(BuffTemplate("Rally", b => (b.trigger, b.target) = (Buff_Trigger_Type.OnHit, Buff_Target.Friends), Change(BuffActionParameter.defend, 3)), s, true);
        s.AddBuff(BuffTemplate("Might", b => (b.trigger, b.target) = (Buff_Trigger_Type.BeforeAttack, Buff_Target.Friends), Change(BuffActionParameter.damageOutput, 25)), s, true);
        var attack = hero.MakeAttack(false);
        enemy.TakeAttack(attack, 1, true, true);
        // Might has three targets, but the damage belongs to the attack and not to a unit, so it
        // rises once, from 100 to 125, and not once for each friend.
        Assert.Equal(125, attack.OutputDamage);
        Assert.Equal([3, 3, 3], new[] { hero, friends[0], friends[1] }.Select(u => u.characterStatus!.c_defend));
    }

    [Fact]
    public void Periodic_buffs_tick_only_while_a_battle_runs()
    {
        var unit = Still("Unit", Team.Team1, 0, s => s.maxHp = 100);
        Frames(1);
        var s = unit.characterStatus!;
        // Half of the maximum leaves room for the heals, so none is cut off at 100.
        s._hp_p = 50;
        var mend = BuffTemplate("Mend", b => (b.trigger, b.trigger_time) = (Buff_Trigger_Type.Every_Seconds, 1), Change(BuffActionParameter.hp, 5));
        s.AddBuff(mend, s, true);
        var heals = 0;
        unit.eventTriggerManager!.onHeal += _ => heals++;
        // Just past the third tick: 50 + 3 × 5 = 65.
        Seconds(3.05);
        Assert.Equal((65, 3), (s._hp_p, heals));
        Assert.Equal("+5", Numbers().Last());

        // With the controller's object switched off no battle runs, and the two seconds must bring
        // no tick.
        Manager.Owner.SetActive(false);
        Seconds(2);
        Assert.Equal(65, s._hp_p);
        Manager.Owner.SetActive(true);
        // One tick only, to 70: the time without a battle is not made up for afterwards.
        Seconds(1.05);
        Assert.Equal(70, s._hp_p);
    }

    [Fact]
    public void Damage_from_a_buff_shows_its_number_and_can_end_the_unit()
    {
        var hero = Still("Hero", Team.Team1, 0);
        // With 120 hit points and 50 a tick, the unit stands at 70, then 20, and dies on the
        // third.
        var enemy = Still("Enemy", Team.Team2, 1, s => s.maxHp = 120);
        Frames(1);
        var dead = new List<CharacterCombat>();
        Manager.Team2Dead += dead.Add;
        var poison = BuffTemplate("Poison", b => (b.trigger, b.trigger_time) = (Buff_Trigger_Type.Every_Seconds, 1), Change(BuffActionParameter.hp, -50));
        enemy.characterStatus!.AddBuff(poison, hero.characterStatus, true);
        Seconds(2.05);
        // Damage is shown without a sign, unlike the "+5" of a heal.
        Assert.Equal(["50", "50"], Numbers());
        Seconds(1);
        Assert.True(enemy.isDead);
        // The death goes through the controller like one from an attack, and is reported just
        // once.
        Assert.Equal([enemy], dead);
        Assert.Empty(enemy.characterStatus.buffList);
    }

    [Fact]
    public void Percentages_come_from_the_damage_or_from_the_stat_of_each_target()
    {
        var hero = Still("Hero", Team.Team1, 0, s => (s.maxHp, s.attack) = (1000, 333));
        var friends = new[] { Still("Small", Team.Team1, -1, s => s.defend = 10), Still("Large", Team.Team1, -2, s => s.defend = 40) };
        var enemy = Still("Enemy", Team.Team2, 1);
        Frames(1);
        var s = hero.characterStatus!;
        s._hp_p = 500;
        // 10 percent of the 333 damage is 33.3, of which 33 reach the hit points: 500 becomes 533.
        s.AddBuff(BuffTemplate("Leech", b => b.trigger = Buff_Trigger_Type.AfterAttack, Percent(BuffActionParameter.hp, BuffActionPercentOf.PercentOfMakingDamage, 10)), s, true);
        // The percentage is taken from each target's own defence, so 10 gives 5 and 40 gives 20.
        // The hero, who has none to start from, gets 0.
        s.AddBuff(BuffTemplate("Harden", b => b.target = Buff_Target.Friends, Percent(BuffActionParameter.defend, BuffActionPercentOf.PercentOfDefend, 50, BuffActionParamatorType.PercentOfTargetStatus)), s, true);
        enemy.TakeAttack(hero.MakeAttack(false), 1, true, true);
        Assert.Equal(533, s._hp_p);
        Assert.Equal([0, 5, 20], new[] { hero, friends[0], friends[1] }.Select(u => u.characterStatus!.c_defend));
    }

    [Fact]
    public void A_cleansing_buff_takes_off_the_named_buff_and_every_debuff_from_the_other_side()
    {
        var hero = Still("Hero", Team.Team1, 0);
        var enemy = Still("Enemy", Team.Team2, 1, s => s.attack = 10);
        Frames(1);
        var s = hero.characterStatus!;
        var blessing = BuffTemplate("Blessing", null, Change(BuffActionParameter.attack, 4));
        s.AddBuff(blessing, s, true);
        // Its source is the enemy, which makes it a debuff for the hero; Blessing comes from the
        // hero and is removed only because Purge names it.
        s.AddBuff(BuffTemplate("Curse", null, Change(BuffActionParameter.defend, -8)), enemy.characterStatus, true);
        // Fires when damage is about to arrive and ends after that one firing, so Purge leaves the
        // list together with the buffs it removes.
        s.AddBuff(BuffTemplate("Purge", b => (b.trigger, b.expire) = (Buff_Trigger_Type.BeforeGetDamage, Buff_Expire.Immediately),
            new BuffAction { buffActionType = BuffActionType.Remove_Buff, CallBuffData = blessing }, new BuffAction { buffActionType = BuffActionType.Remove_All_DeBuff }), s, true);
        hero.TakeAttack(enemy.MakeAttack(false), 1, true, true);
        Frames(1);
        Assert.Empty(s.buffList);
        Assert.Equal((0, 0), (s.c_attack, s.c_defend));
        // The action names the template, but the template itself must survive; only its clone on
        // the unit is removed.
        Assert.Equal("Blessing", ((Behaviour)blessing).Owner.Name);
    }

    [Fact]
    public void Buffs_that_call_each_other_at_binding_stop_instead_of_calling_for_ever()
    {
        var unit = Still("Unit", Team.Team1, 0);
        Frames(1);
        var s = unit.characterStatus!;
        var echo = BuffTemplate("Echo", null, Change(BuffActionParameter.attack, 3));
        // Added after creation because the action has to refer to the finished template. Echo
        // calls itself, while Ping and Pong call each other.
        echo.buffActions.Add(new BuffAction { buffActionType = BuffActionType.CallBuff, CallBuffData = echo });
        var ping = BuffTemplate("Ping", null, Change(BuffActionParameter.defend, 2));
        var pong = BuffTemplate("Pong", null, new BuffAction { buffActionType = BuffActionType.CallBuff, CallBuffData = ping });
        ping.buffActions.Add(new BuffAction { buffActionType = BuffActionType.CallBuff, CallBuffData = pong });

        s.AddBuff(echo, s, true);
        s.AddBuff(ping, s, true);

        // Each buff of a loop ends up on the unit once, and a warning tells that the calls were
        // stopped.
        Assert.Equal(["Echo(Clone)", "Ping(Clone)", "Pong(Clone)"], s.buffList.Select(b => b!.BuffName));
        Assert.Contains(Warnings, w => w.Contains("form a loop"));
        s.RemoveAllBuffs();
        // However often the loop applied its changes before it stopped, removing the buffs must
        // take all of them back.
        Assert.Equal((0, 0), (s.c_attack, s.c_defend));
    }

    [Fact]
    public void A_dead_unit_keeps_no_buff_and_hears_no_more_events()
    {
        var hero = Still("Hero", Team.Team1, 0, s => s.attack = 5000);
        var enemy = Still("Enemy", Team.Team2, 1);
        Frames(1);
        var e = enemy.characterStatus!;
        // A buff of the kind that loses a stack instead of ending; death must still remove it
        // completely.
        var spite = e.AddBuff(BuffTemplate("Spite", b => (b.expire, b.expire_time, b.max_stack, b.isLoseStackInstead_Destroy) = (Buff_Expire.Duration, 9, 3, true), Change(BuffActionParameter.attack, 6)), e, true)!;
        e.AddBuff(BuffTemplate("Stone", null, Change(BuffActionParameter.defend, 6)), e, true);
        enemy.TakeAttack(hero.MakeAttack(false), 1, true, true);
        Assert.True(enemy.isDead);
        Assert.Empty(e.buffList);
        Assert.Equal((0, 0), (e.c_attack, e.c_defend));
        // Remembered because the buff object can still be read after it has left the list, and a
        // late event must not touch it.
        var stack = spite.stack;
        // Raises the death event a second time by hand. A buff that was still listening would
        // change its stack or the unit's attack.
        enemy.eventTriggerManager!.onDead?.Invoke(enemy);
        Assert.Equal((0, stack), (e.c_attack, spite.stack));
    }
}
