/*
 * Checks the arithmetic, events and displayed numbers of single hits and heals, calling
 * TakeAttack, TakeDamage and Heal on units directly with no attack object in between. Each test
 * creates its units and runs a frame before it subscribes to events or changes HP. Where dodge
 * matters, CombatRandom.Script fixes the rolls and must be called before the blow that uses them.
 * Results are read from the returned value, the HP left and the texts in Numbers.
 */
using Game.combat.attacks;
using Game.combat.units;
using Game.player;

namespace Tests.combat.attacks;

public class DamageTests : CombatWorld
{
    /// <summary>
    /// Armour is defence less penetration, not below 0, and damage becomes damage × 100 / (100 +
    /// armour), cut to a whole number: 100 × 100 / 140 = 71, while 1 × 100 / 200 falls to 0 and
    /// shows BLOCK!. A roll below dodge less accuracy misses. In the multiplier row, 20 % less and
    /// 10 % more do not merge into 10 % less, which would leave 95 or 96 instead of 93.
    /// </summary>
    public static IEnumerable<object[]> Hits =>
    [
        // case, attack, critical, critical damage %, dodge, accuracy, defence, penetration, multiplier, less %, more %, roll → shown, HP lost
        ["a plain hit, even on a roll of 0", 100, false, 150, 0, 0, 0, 0, 1, 0, 0, 0, "100", 100],
        ["dodge 60 against accuracy 10 misses below 50", 100, false, 150, 60, 10, 0, 0, 1, 0, 0, 49, "Miss!", 0],
        ["...and hits from 50", 100, false, 150, 60, 10, 0, 0, 1, 0, 0, 50, "100", 100],
        ["dodge 99 above accuracy misses every roll", 100, false, 150, 120, 0, 0, 0, 1, 0, 0, 99, "Miss!", 0],
        ["a critical at 150 %", 1000, true, 150, 0, 0, 0, 0, 1, 0, 0, 0, "1500", 1500],
        ["armour: 100 against defence 50 less penetration 10", 100, false, 150, 0, 0, 50, 10, 1, 0, 0, 0, "71", 71],
        ["penetration above defence leaves no armour", 100, false, 150, 0, 0, 10, 50, 1, 0, 0, 0, "100", 100],
        ["1 against armour 100 is blocked", 1, false, 150, 0, 0, 100, 0, 1, 0, 0, 0, "BLOCK!", 0],
        ["the object's multiplier, then the unit's damage taken", 100, false, 150, 0, 0, 50, 10, 1.5f, 20, 10, 0, "93", 93],
        ["beyond 32 bits, in the short form", 2_000_000_000, true, 300, 0, 0, 0, 0, 1, 0, 0, 0, "6B", 6_000_000_000],
    ];

    [Theory]
    [MemberData(nameof(Hits))]
    public void A_hit_rolls_against_dodge_then_multiplies_crits_takes_off_armour_and_shows_its_number(
        string @case, long attack, bool critical, int criDamage, int dodge, int accuracy, int defend, int penetration,
        float multiplier, int less, int more, int roll, string shown, long lost)
    {
        var attacker = Unit("Attacker", Team.Team1, 0, s => (s.criDamage, s.accuracy, s.penetration) = (criDamage, accuracy, penetration));
        // Five bars of 2,000,000,000 HP let the target outlive the 6,000,000,000 row. For damage
        // taken, the pos field holds the reduction and the neg field the increase.
        var target = Unit("Target", Team.Team2, 1, s =>
        {
            (s.maxHp, s.__max_HP_Multiple, s.dodge, s.defend) = (2_000_000_000, 5, dodge, defend);
            (s.c_DamageMultiplier_pos, s.c_DamageMultiplier_neg) = (less, more);
        });
        Frames(1);
        var hub = attacker.eventTriggerManager!;
        // The handler overwrites the damage by reference, so each row sets the attack value
        // itself, whatever the attacker's own attack is.
        hub.beforeAttack += (ref long d, long _) => d = attack;
        // Summed over all bars, because a large hit empties more than one and the current bar
        // alone would not show the loss.
        var left = target.characterStatus!.GetHpOverAllBars().Left;

        CombatRandom.Script(roll);
        var result = target.TakeAttack(attacker.MakeAttack(critical), multiplier, false, false)!;

        Assert.Equal(shown, Numbers().Last());
        Assert.Equal(lost, left - target.characterStatus.GetHpOverAllBars().Left);
        // A blocked hit counts as a success that costs 0 HP; only a miss is a failure.
        Assert.Equal(shown != "Miss!", result.IsSuccess);
        // OutputDamage is the value before critical, armour and multipliers: the critical row
        // keeps 1000 here while finalDamage is 1500.
        Assert.Equal(attack, result.OutputDamage);
        if (result.IsSuccess) Assert.Equal(lost, result.finalDamage);
        Assert.False(target.isDead, @case);
    }

    [Fact]
    public void The_events_of_a_hit_come_in_order_on_the_hub_of_the_unit_they_concern()
    {
        var attacker = Unit("Attacker", Team.Team1, 0, s => s.criDamage = 200);
        var target = Unit("Target", Team.Team2, 1, s => s.dodge = 50);
        Frames(1);
        var seen = new List<string>();
        var a = attacker.eventTriggerManager!;
        var t = target.eventTriggerManager!;
        a.onHit += (hit, by, d) => seen.Add($"attacker onHit {hit.Name} {by.Name} {d}");
        t.onTakeHit += (hit, by, d) => seen.Add($"target onTakeHit {d}");
        a.onMissAttack += (u, d) => seen.Add($"attacker onMissAttack {u.Name} {d}");
        t.onDodge += (u, d) => seen.Add($"target onDodge {u.Name} {d}");
        a.onCritical += (u, d) => seen.Add($"attacker onCritical {d}");
        // Lowering d by reference changes what the target loses: 100 at 200 % critical is 200,
        // less 50 is 150. The after-events then carry both the starting 100 and the final 150.
        t.beforeTakeDamage += (ref long d, long o) => { seen.Add($"target beforeTakeDamage {d}"); d -= 50; };
        t.onTakeDamage += d => seen.Add($"target onTakeDamage {d}");
        t.afterTakeAttack += (u, d, f) => seen.Add($"target afterTakeAttack {d} {f}");
        a.afterAttack += (u, d, f) => seen.Add($"attacker afterAttack {d} {f}");

        // One roll for each blow, in order: against dodge 50, 10 misses and 90 hits. onHit and
        // onTakeHit come before the dodge is settled, so they appear for the miss too.
        CombatRandom.Script(10, 90);
        target.TakeAttack(attacker.MakeAttack(true), 1, false, false);
        target.TakeAttack(attacker.MakeAttack(true), 1, false, false);

        Assert.Equal(
        [
            "attacker onHit Target Attacker 100", "target onTakeHit 100", "attacker onMissAttack Target 100", "target onDodge Attacker 100",
            "attacker onHit Target Attacker 100", "target onTakeHit 100", "attacker onCritical 200", "target beforeTakeDamage 200",
            "target onTakeDamage 150", "target afterTakeAttack 100 150", "attacker afterAttack 100 150",
        ], seen);
        Assert.Equal(["Miss!", "150"], Numbers());
    }

    [Fact]
    public void A_killing_blow_can_be_undone_by_an_on_dead_handler_that_gives_HP_back()
    {
        var attacker = Unit("Attacker", Team.Team1, 0, s => s.attack = 5000);
        var target = Unit("Target", Team.Team2, 1);
        var killed = 0;
        Frames(1);
        attacker.eventTriggerManager!.onKilled += _ => killed++;
        // HP goes below zero before onDead is raised: 1000 - 5000 = -4000, and healing 4300 brings
        // it to 300. A heal of 4000 or less would not lift it above zero.
        target.eventTriggerManager!.onDead += self => self.Heal(4300);

        var result = target.TakeAttack(attacker.MakeAttack(false), 1, false, false)!;

        // The result still calls the blow fatal although the target lives, so IsFatal alone does
        // not mean that the unit died; onKilled stays silent.
        Assert.True(result.IsFatal);
        Assert.False(target.isDead);
        Assert.Equal(0, killed);
        Assert.Equal(300, target.characterStatus!._hp_p);
        Assert.Contains(target, Manager.team2_alife);
    }

    /// <summary>
    /// The two percentages apply one after the other: 100 × 1.5 × 0.5 = 75, not the 100 that
    /// cancelling them would give. A reduction above 100 % stops at 0 and does not turn the heal
    /// into damage.
    /// </summary>
    public static TheoryData<int, int, long, string> Heals => new()
    {
        // more %, less %, healed → shown
        { 0, 0, 100, "+100" },
        { 50, 0, 150, "+150" },
        { 100, 0, 200, "+200" },
        { 0, 50, 50, "+50" },
        { 0, 100, 0, "+0" },
        { 50, 50, 75, "+75" },
        { 0, 250, 0, "+0" },
    };

    [Theory]
    [MemberData(nameof(Heals))]
    public void Heals_count_their_multipliers_in_whole_percent_and_never_refill_past_one_bar(int more, int less, long healed, string shown)
    {
        var unit = Unit("Unit", Team.Team1, 0, s => (s.maxHp, s.__max_HP_Multiple, s.c_HealMultiplier_pos, s.c_HealMultiplier_neg) = (1000, 3, more, less));
        Frames(1);
        var s = unit.characterStatus!;
        (s._hp_p, s.__current_HP_Multiple) = (950, 2);

        // Heal returns the full amount even when only part of it fits: at 950 of 1000 a heal of
        // 100 returns 100 but adds 50, and the rest does not restore a lost bar.
        Assert.Equal(healed, unit.Heal(100));
        Assert.Equal(shown, Numbers().Last());
        Assert.Equal(Math.Min(1000, 950 + healed), s._hp_p);
        Assert.Equal(2, s.__current_HP_Multiple);
    }

    [Fact]
    public void Damage_below_zero_changes_nothing_and_is_reported()
    {
        var unit = Unit("Unit", Team.Team1, 0);
        Frames(1);
        Assert.Equal(-20, unit.TakeDamage(-20, null));
        Assert.Equal(1000, unit.characterStatus!._hp_p);
        // Searches warnings and errors together, so the test does not depend on the level the
        // message is logged at.
        Assert.Contains(Warnings.Concat(ErrorsLogged), l => l.Contains("Input Damage Can be minus"));
    }
}
