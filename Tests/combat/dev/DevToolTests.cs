/*
 * Drives the development panel and the balance measures through the same player, slots and units
 * that a battle uses. The panel tests build a Combat_Development with its slider, call its
 * buttons' methods and read the effect on Player, Slots or the units on the field; several run
 * frames between the steps, because some effects act at once and others are renewed each frame.
 * The measuring tests compare computed figures with the game's own results: BiomTest with
 * KillReward, and SkillBalanceTest with the damage of a real cast.
 */
using System.Numerics;
using Game.art.battle;
using Game.combat.battle;
using Game.combat.content;
using Game.combat.dev;
using Game.combat.skills;
using Game.combat.units;
using Game.items;
using Game.player;
using Platform.Engine;
using Platform.UI.Widgets;
using Tests.combat.content;
using Tests.combat.skills;

namespace Tests.combat.dev;

public class DevToolTests : SkillWorld
{
    Combat_Development Panel(out Slider slider)
    {
        // The local variable is needed because a lambda cannot capture an out parameter.
        var made = UiFactory.Slider(UiFactory.Canvas("Dev HUD").Owner, "Skill Level", 1, 10, 1);
        slider = made;
        return new SceneObject("Panel").AddBehaviour<Combat_Development>(d => d.slider = made);
    }

    [Fact]
    public void The_slider_sets_every_ability_of_every_class_and_the_no_cooldown_mode_starts_off()
    {
        Hero();
        var panel = Panel(out var slider);
        Assert.False(panel.isNoCooldown);
        Frames(2);
        // A level is a whole number and the slider's fraction is cut off, not rounded: 3.7 gives
        // 3.
        slider.Value = 3.7f;
        for (var k = 0; k < SkillClass.Count; k++) Assert.Equal([3, 3, 3, 3], SkillClass.Levels(Player, k).Take(4));
        Assert.Equal([0, 1, 2, 3], Player.UseSlot_Skill_0);
    }

    [Fact]
    public void No_cooldown_cuts_the_running_cooldowns_and_holds_the_cooldown_stat_until_it_is_turned_off()
    {
        Hero();
        Equip(1, Ability("A", [10], _ => [Spell(AttackObject("Bolt"))]));
        var panel = Panel(out _);
        Frames(2);
        // A running cooldown of 8 is cut to 0.1 within the call itself, with no frame in between.
        Slots.SetAbilityActionDatas[0]!.coolDownTimer = 8;
        panel.SetNoCoolDown(true);
        Assert.Equal(0.1f, Slots.SetAbilityActionDatas[0]!.coolDownTimer);
        // Writing 5 over the stat stands for other code changing it. The mode puts it back to 100
        // within a frame, while GetCooldown gives 80 for that stat, so the raw field and the
        // method are not interchangeable.
        Player.c_cooldown = 5;
        Frames(1);
        Assert.Equal(100, Player.c_cooldown);
        Assert.Equal(80, Player.GetCooldown());
        panel.SetNoCoolDown(false);
        // Turning the mode off sets the stat to 0 at once and not to the 5 written earlier. The
        // second write of 5 then lasts through a frame, which shows that the hold has ended.
        Assert.Equal(0, Player.c_cooldown);
        Player.c_cooldown = 5;
        Frames(1);
        Assert.Equal(5, Player.c_cooldown);
    }

    [Fact]
    public void The_kills_take_ten_times_the_hit_units_own_HP_and_pay_as_any_kill()
    {
        var hero = Hero();
        // The high defence and dodge show that the kill gets through both. The three units stand
        // at 8, 9 and 10, and the boss has far more HP than the others, so a blow measured by
        // another unit's HP, such as ten times 100, would not fell it.
        var weak = Unit("Weak", Team.Team2, 8, s => (s.maxHp, s.moveSpeed, s.defend, s.dodge) = (100, 0, 1000, 100));
        var boss = Unit("Boss", Team.Team2, 9, s => (s.maxHp, s.__max_HP_Multiple, s.moveSpeed) = (50_000, 3, 0));
        var third = Unit("Third", Team.Team2, 10, s => (s.maxHp, s.moveSpeed) = (500, 0));
        var panel = Panel(out _);
        var restarted = 0;
        panel.onResetChapter = () => restarted++;
        var killed = new List<CharacterCombat>();
        Manager.Team2Dead += killed.Add;
        Frames(2);
        panel.KillMonster();
        Assert.True(weak.isDead);
        Assert.False(boss.isDead);
        Frames(1);
        // One call has to kill both remaining units and also run the restart callback, once.
        panel.ResetToChapter_1();
        Assert.True(boss.isDead && third.isDead);
        Assert.Equal(1, restarted);
        // The Team2Dead event must fire once per unit and in this order, as it does for any other
        // kill.
        Assert.Equal([weak, boss, third], killed);
        Assert.Contains(hero, Manager.team1_alife);
    }

    [Fact]
    public void Random_slots_stay_in_their_ranges_and_a_class_change_fills_the_empty_slots_and_sets_the_buttons_up_again()
    {
        var hero = Hero();
        Equip(1, Ability("A", [5], _ => [Spell(AttackObject("Bolt"))]));
        BuildButtons(hero);
        var panel = Panel(out _);
        Frames(2);
        // The draw is random, so it is repeated twenty times. The first two slots are fixed at 0
        // and 1; the bounds of the other two are inclusive.
        for (var draw = 0; draw < 20; draw++)
        {
            panel.Random_skill();
            Assert.Equal(0, Player.UseSlot_Skill_2[0]);
            Assert.Equal(1, Player.UseSlot_Skill_2[1]);
            Assert.InRange(Player.UseSlot_Skill_2[2], 2, 3);
            Assert.InRange(Player.UseSlot_Skill_2[3], 3, 5);
        }
        // A slot of -1 is empty and is filled with its own index, while the 4 already chosen
        // stays: -1, 4, -1, -1 becomes 0, 4, 2, 3.
        Player.UseSlot_Skill_1 = [-1, 4, -1, -1];
        panel.Change_class((int)WeaponClass.None);
        Assert.Equal(WeaponClass.None, Player.classPlayer);
        Assert.Equal([0, 4, 2, 3], Player.UseSlot_Skill_1);
        Assert.All(Enumerable.Range(0, 4), i => Assert.False(Button(i).ActiveSelf));
        panel.Change_class((int)WeaponClass.Sword);
        Assert.True(Button(0).ActiveSelf);
    }

    [Theory]
    [InlineData(35, 10, 23)]
    [InlineData(160, 100, 182)]
    [InlineData(350, 100, 87)]
    [InlineData(500, 100, 26)]
    public void The_biome_measure_pays_what_the_battles_kill_reward_pays(int level, int dropExp, int paid)
    {
        Assert.Equal(paid, KillReward.Exp(dropExp, level));
        // The null stands for an empty place in a wave and must be skipped. In the first row two
        // monsters at 23 over two loops give 92. The bonus is applied to each kill before adding
        // up, which keeps any rounding the same as in battle.
        var waves = new List<MonsterStatus?> { new() { dropExp = dropExp }, null, new() { dropExp = dropExp } };
        Assert.Equal(2L * 2 * paid, BiomTest.Sum(waves, loops: 2, level, bonusExp: 0));
        Assert.Equal(KillReward.WithBonus(paid, 50) * 2L, BiomTest.Sum(waves, 1, level, 50));
        Assert.Equal(0L, BiomTest.Sum(waves, 0, level, 0));
    }

    [Fact]
    public void The_balance_figures_of_a_class_at_three_levels_are_what_its_casts_deal()
    {
        CombatContent.Use(CombatContentTests.Shipped());
        // The fixture's own skill store has to go first, so that the one made next, with the
        // shipped skills, takes its place.
        SceneObject.DestroyNow(Store.Owner);
        var store = new SceneObject("Shipped skills").AddBehaviour<SkillStoreManager>();
        var knight = CombatContent.Catalogue.units["Knight Hero"];
        var stats = UnitFactory.HeroStats(new SceneObject("Knight stats"), knight);
        var figures = SkillBalanceTest.Measure(store.ClassList(3), stats, [1, 175, 350], BattleClips.Hero);

        // At player level 1 the first of the six abilities has level 1 and the others are still at
        // 0; at 350 all have reached 10.
        Assert.Equal([1, 0, 0, 0, 0, 0], figures.Where(f => f.PlayerLevel == 1).Select(f => f.Level));
        Assert.All(figures.Where(f => f.PlayerLevel == 350), f => Assert.Equal(10, f.Level));
        var bash = figures.Where(f => f.Skill == "Shield Bash").ToList();
        // The figures of one skill follow the order of the levels passed in, so indexes 0, 1 and 2
        // are player levels 1, 175 and 350.
        Assert.True(bash[0].DamagePerCast < bash[1].DamagePerCast && bash[1].DamagePerCast < bash[2].DamagePerCast);
        Assert.True(bash[0].Cooldown > bash[2].Cooldown);
        Assert.Equal(0, figures.First(f => f.Skill == "Iron Guard" && f.PlayerLevel == 350).DamagePerCast);

        // A real cast at the level of 175 carries the figure's damage.
        var hero = UnitFactory.Spawn(CombatContent.Library, "Knight Hero", Team.Team1, Vector3.Zero)!;
        // Without its triggers the hero strikes no ordinary blows, so the damage collected below
        // comes from the skill.
        hero.customTriggers.Clear();
        var target = Unit("Target", Team.Team2, 1.6f, s => (s.maxHp, s.moveSpeed, s.dodge) = (1_000_000, 0, 0));
        var carried = new List<long>();
        new SceneObject("Battle Skills").AddBehaviour<BattleSkills>();
        // The skill's level and slot are written before SetupForPlayer, which readies the slots
        // for the cast that follows.
        Player.abilitySkillLevel_3[0] = bash[1].Level;
        Player.UseSlot_Skill_3[0] = 0;
        Frames(3);
        target.eventTriggerManager!.onTakeHit += (_, _, damage) => carried.Add(damage);
        BattleSkills.instance!.SetupForPlayer();
        hero.OnSkill(0);
        Seconds(1.2);
        // The figure is measured again with Player in place of the knight's bare stats, since the
        // cast is made with the player's. The list must hold exactly one hit.
        Assert.Equal([SkillBalanceTest.Measure(store.ClassList(3), Player, [175], BattleClips.Hero)[0].DamagePerCast], carried);
    }
}
