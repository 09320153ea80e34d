/*
 * Drives a hero's casts, from a button press or the auto skill, to the attack objects and buffs
 * that come out. The SkillWorld helpers build the hero, the templates and the slots, and a couple
 * of frames let the behaviours set themselves up before a cast is asked for. OnSkill starts the
 * cast and its cooldown at once, while objects and buffs appear later, when the animation's event
 * comes. The tests therefore read the hero's flags right after the call, but look for results only
 * after time has run.
 */
using Game.combat.attacks;
using Game.combat.battle;
using Game.combat.buffs;
using Game.combat.skills;
using Game.combat.units;
using Game.items;
using Platform.Engine;

namespace Tests.combat.skills;

public class CastingTests : SkillWorld
{
    [Fact]
    public void A_button_casts_the_slotted_skill_whose_event_fires_its_attack_objects_one_after_the_other_and_the_button_counts_the_cooldown_down()
    {
        var bolt = AttackObject("Bolt", o => o.lifeTime = 5);
        var hero = Hero(stats: p => p.cooldown = 25);
        Equip(1, Ability("Triple Bolt", [10], _ => [Spell(bolt, multiplier: 1.5f, amount: 3, frequency: 0.5f)]));
        BuildButtons(hero);
        Frames(2);
        Assert.True(Button(0).ActiveSelf);
        Assert.False(Button(1).ActiveSelf);

        Buttons!.Buttons[0].OnClick.Invoke();
        var slot = Slots.SetAbilityActionDatas[0]!;
        Assert.True(hero.CastingSpell);
        Assert.False(Manager.can_slideMap);
        // A 10 s cooldown shortened by the cooldown stat of 25.
        Assert.Equal(7.5f, slot.coolDownTimer, 3);

        // The event comes 0.2 s in; the last of the three objects 1 s after it.
        Seconds(1.3);
        // The clone name tells the fired objects from the template they are made from, and a
        // lifeTime of 5 s keeps the first alive while the third appears.
        var bolts = SceneObject.FindBehaviours<ObjectForAttack>().Where(o => o.Owner.Name == "Bolt(Clone)").ToList();
        Assert.Equal(3, bolts.Count);
        // All three carry one spell attack: the attack of 101 times 1.5, truncated.
        Assert.Single(bolts.Select(b => b.myAttack).Distinct());
        Assert.Equal((151L, true, hero), (bolts[0].myAttack!.OutputDamage, bolts[0].myAttack!.IsSpell, bolts[0].myAttack!.Attacker));

        Assert.False(hero.CastingSpell);
        Assert.True(Manager.can_slideMap);
        var left = slot.coolDownTimer;
        Assert.InRange(left, 5.5f, 7.5f);
        Assert.Equal(CoolDownSkill.SecondsLeft(left), Label(0));
        // The fill is measured against the level's 10 s, not the shortened 7.5 s, so a fresh press
        // starts the button at 0.75 rather than 1.
        Assert.Equal(left / 10f, CoolDownSkill.instance!.cooldown[0]!.FillAmount, 3);
        Buttons.Buttons[0].OnClick.Invoke();
        Assert.False(hero.CastingSpell, "a press during the cooldown casts nothing");
        Seconds(left + 0.1);
        Assert.Equal("", Label(0));
        Buttons.Buttons[0].OnClick.Invoke();
        Assert.True(hero.CastingSpell);
    }

    [Fact]
    public void The_objects_of_one_firing_appear_a_frequency_apart()
    {
        var bolt = AttackObject("Bolt", o => o.lifeTime = 5);
        var hero = Hero();
        Equip(1, Ability("Triple Bolt", [10], _ => [Spell(bolt, amount: 3, frequency: 0.5f)]));
        Frames(2);
        hero.OnSkill(0);
        var seen = new List<double>();
        var deadline = Runtime.Time + 3;
        while (Runtime.Time < deadline && seen.Count < 3)
        {
            Runtime.Step();
            // Counts the objects after each frame and notes the time once per new one. Two that
            // appeared in the same frame would get equal times and fail the gap checks below.
            var count = SceneObject.FindBehaviours<ObjectForAttack>().Count(o => o.Owner.Name == "Bolt(Clone)");
            while (seen.Count < count) seen.Add(Runtime.Time);
        }
        Assert.Equal(3, seen.Count);
        Assert.Equal(0.5, seen[1] - seen[0], 1);
        Assert.Equal(0.5, seen[2] - seen[1], 1);
    }

    /// <summary>
    /// Each row holds a label, a change that must make the hero refuse the cast, and whether the
    /// missing-level warning is expected. Only the unlearnt ability and the player without a class
    /// warn.
    /// </summary>
    public static IEnumerable<object[]> Refusals =>
    [
        ["stunned by a buff", (Action<SkillWorld, CharacterCombat>)((_, h) => h.characterStatus!.c_stun = 1), false],
        ["stunned by gear", (Action<SkillWorld, CharacterCombat>)((_, h) => h.characterStatus!.i_stun = 1), false],
        ["already casting", (Action<SkillWorld, CharacterCombat>)((_, h) => h.CastingSpell = true), false],
        ["dead", (Action<SkillWorld, CharacterCombat>)((_, h) => h.characterStatus!._hp_p = 0), false],
        ["not learnt", (Action<SkillWorld, CharacterCombat>)((w, _) => Game.player.PlayerStatus.instance!.abilitySkillLevel_0[0] = 0), true],
        ["no animation", (Action<SkillWorld, CharacterCombat>)((w, _) => BattleSkills.instance!.SetAbilityActionDatas[0]!.animationName = ""), false],
        ["a class without skills", (Action<SkillWorld, CharacterCombat>)((w, _) => Game.player.PlayerStatus.instance!.classPlayer = WeaponClass.None), true],
    ];

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_refused_cast_starts_nothing_and_spends_no_cooldown(string why, Action<SkillWorld, CharacterCombat> refuse, bool warns)
    {
        var bolt = AttackObject("Bolt");
        var hero = Hero();
        Equip(2, Ability("Bolt", [10, 8], _ => [Spell(bolt)]));
        Frames(2);
        var casting = hero.CastingSpell;
        refuse(this, hero);
        hero.OnSkill(0);
        // One second is enough for the cast's event, and a cooldown of 10 or 8 s would still be
        // running by then, so a timer at or below zero means that none was started.
        Seconds(1);
        Assert.True(Slots.SetAbilityActionDatas[0]!.coolDownTimer <= 0, why);
        Assert.DoesNotContain(SceneObject.FindBehaviours<ObjectForAttack>(), o => o.Owner.Name == "Bolt(Clone)");
        Assert.Equal(warns, Warnings.Any(w => w.Contains(CharacterCombat.MissingSkillLevel)));
        // In the excluded case the change itself set CastingSpell, so comparing it with the
        // earlier value would say nothing about the cast.
        if (why != "already casting") Assert.Equal(casting, hero.CastingSpell);
    }

    [Fact]
    public void The_auto_skill_needs_VIP_1_then_takes_the_ready_slots_in_turn()
    {
        var bolt = AttackObject("Bolt");
        var hero = Hero();
        Equip(1, Ability("First", [3], _ => [Spell(bolt)]), Ability("Second", [3], _ => [Spell(bolt)]));
        BuildButtons(hero);
        Frames(2);

        Assert.False(BattleSkills.TryToggleAutoSkill(hero));
        Assert.False(CombatManager.isAutoSkill);
        Counter.currentVIP_level = 1;
        Assert.True(BattleSkills.TryToggleAutoSkill(hero));
        Assert.True(CombatManager.isAutoSkill && hero.isAutoSkill);

        // Both ready, the first cast last time: the rotation passes it over, forgets it and casts the second.
        hero.lastUsedSkill = [0];
        // Starts just short of 1, so that the first choice falls within the 0.2 s run below.
        hero.timeout = 0.99f;
        var casts = new List<string>();
        hero.eventTriggerManager!.onCastSpell += () => casts.Add(hero.currentSkill!.name);
        Seconds(0.2);
        Assert.Equal(["Second"], casts);
        // Index 0 is gone and only the latest cast is remembered, which lets the two slots
        // alternate.
        Assert.Equal([1], hero.lastUsedSkill);
        Seconds(10);
        Assert.True(casts.Count >= 4, string.Join(",", casts));
        Assert.All(casts.Zip(casts.Skip(1)), p => Assert.NotEqual(p.First, p.Second));

        // Switching off returns true as well: the result says that the toggle was allowed, not
        // which state it left.
        Assert.True(BattleSkills.TryToggleAutoSkill(hero));
        var before = casts.Count;
        Seconds(6);
        Assert.Equal(before, casts.Count);
    }

    /// <summary>
    /// The range is a step, not a distance: 2 reaches a target at 3 but not at 3.2, and 5 reaches
    /// one at 10. A range of 0 casts even at a distance of -1, where a range of 2 refuses.
    /// </summary>
    [Theory]
    [InlineData(2, 3f, true)]
    [InlineData(2, 3.2f, false)]
    [InlineData(2, -1f, false)]
    [InlineData(0, -1f, true)]
    [InlineData(5, 10f, true)]
    public void The_auto_skill_casts_a_skill_only_while_its_range_reaches_the_target(int range, float distance, bool casts)
    {
        var hero = Hero();
        Equip(1, Ability("Ranged", [3], _ => [Spell(AttackObject("Bolt"))], range: range));
        Frames(2);
        // Set directly, because the VIP rule is not under test here. Calling UpdateAutoSkill by
        // hand leaves no frame in between that could change targetDistance.
        CombatManager.isAutoSkill = true;
        hero.targetDistance = distance;
        hero.timeout = 1;
        hero.UpdateAutoSkill();
        Assert.Equal(casts, hero.CastingSpell);
    }

    [Fact]
    public void A_skill_buff_reaches_the_caster_its_side_or_the_living_enemies()
    {
        var rage = BuffTemplate("Rage", b => (b.expire, b.expire_time) = (Buff_Expire.Duration, 10), Change(BuffActionParameter.attack, 10));
        var chill = BuffTemplate("Chill", b => (b.expire, b.expire_time) = (Buff_Expire.Duration, 10), Change(BuffActionParameter.moveSpeed, 1, operation: 1));
        var hero = Hero();
        var friend = Unit("Friend", Team.Team1, -1, s => s.moveSpeed = 0);
        var near = Unit("Near", Team.Team2, 20, s => s.moveSpeed = 0);
        var fallen = Unit("Fallen", Team.Team2, 21, s => s.moveSpeed = 0);
        Equip(1, Ability("Shout", [3], _ => [GiveBuff(rage, CallBuffTarget.Friends), GiveBuff(chill, CallBuffTarget.Enemies)]));
        Frames(2);
        // Marked dead only after the setup frames, so the unit has joined the battle as an enemy
        // and is passed over for being dead, not for being unknown.
        fallen.isDead = true;
        hero.OnSkill(0);
        Seconds(0.5);
        // Matches the start of the name and skips empty or expired entries in the buff list.
        static bool Has(CharacterCombat u, string name) => u.characterStatus!.buffList.Any(b => b is { IsAlive: true } && b.BuffName.StartsWith(name));
        Assert.True(Has(hero, "Rage") && Has(friend, "Rage") && !Has(near, "Rage"));
        Assert.True(Has(near, "Chill") && !Has(fallen, "Chill") && !Has(hero, "Chill"));
        Assert.Equal(hero.characterStatus, near.characterStatus!.buffList.First(b => b!.BuffName.StartsWith("Chill"))!.Creator);
    }
}
