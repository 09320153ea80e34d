/*
 * Exercises the skill model without its window: the rules that open and raise a skill, the buffs
 * learnt passives put on the player, how a store fills and becomes the single instance, and what a
 * copied level keeps. The player's passiveSkill array holds the levels and the store's
 * passiveSkill list holds the definitions. The two are paired by index, so a null definition still
 * keeps its place. Tests write levels to the player first, then let the store mirror them into
 * levelSkill.
 */
using Game.combat.buffs;
using Game.combat.skills;
using Platform.Engine;

namespace Tests.combat.skills;

public class SkillModelTests : SkillWorld
{
    /// <summary>
    /// Five requirement entries match the default maximum of 5; a case with a higher maximum passes
    /// its own table.
    /// </summary>
    static SkillData Passive(string name, int layer = 0, int subset = 0, int level = 0, int max = 5, int[]? required = null) => new()
    {
        skillName = name,
        skillLayer = layer,
        skillLayerSubset = subset,
        levelSkill = level,
        maxLevel = max,
        requiredLevel = required ?? [1, 1, 1, 1, 1],
    };

    public static IEnumerable<object[]> Checks()
    {
        // name, the page, the skill checked, player level, unlock, upgrade
        var a = Passive("A", layer: 1, subset: 0);
        // One learnt level in subset 1 closes the other subset of layer 1, so A stays shut
        // although player level 50 meets its requirement of 1.
        var b = Passive("B", layer: 1, subset: 1, level: 1);
        yield return ["a tier-mate of another branch is learnt", new[] { a, b }, a, 50, false, false];
        var c = Passive("C", layer: 1, subset: 0, level: 2);
        var d = Passive("D", layer: 1, subset: 0);
        yield return ["a tier-mate of the same branch does not block", new[] { c, d }, d, 50, true, true];
        // Low is at level 0, so its gate is the first entry, 20: player level 19 fails and 20
        // passes.
        var low = Passive("Low", required: [20, 30, 40, 50, 60]);
        yield return ["below the level the next level needs", new[] { low }, low, 19, false, false];
        yield return ["at the level the next level needs", new[] { low }, low, 20, true, true];
        var full = Passive("Full", level: 5, max: 5);
        yield return ["at the highest level", new[] { full }, full, 50, true, false];
        // Ten entries cover levels 1 to 10, so the step from 10 to 11 has none; player level 1
        // passes although each listed entry asks for 90.
        var beyond = Passive("Beyond", level: 10, max: 12, required: [90, 90, 90, 90, 90, 90, 90, 90, 90, 90]);
        yield return ["beyond the requirement table the level gate is 1", new[] { beyond }, beyond, 1, true, true];
        var first = Passive("First", level: 5);
        var second = Passive("Second", level: 2);
        var needy = Passive("Needy", layer: 2);
        // Second is at 2 of 5 and First at 5 of 5; the null between them must be passed over for
        // First to count.
        needy.requestSkill = [second, null, first];
        yield return ["one of two prerequisites at its highest level opens it", new[] { first, second, needy }, needy, 50, true, true];
        var other = Passive("Other", layer: 2);
        other.requestSkill = [second];
        yield return ["no prerequisite at its highest level", new[] { second, other }, other, 50, false, false];
    }

    [Theory]
    [MemberData(nameof(Checks))]
    public void A_skill_opens_by_level_branch_and_prerequisite_and_rises_below_its_highest_level(string why, SkillData[] page, SkillData skill, int level, bool unlock, bool upgrade)
    {
        Assert.True(unlock == skill.CheckSkillUnlock(page, level), why);
        Assert.True(upgrade == skill.CheckCanUpgrade(page, level), why);
    }

    [Fact]
    public void The_passives_give_the_buff_of_their_level_again_and_take_off_only_their_own_buffs()
    {
        var hero = Hero();
        static Buff Level(string name, int attack) => BuffTemplate(name, null, Change(BuffActionParameter.attack, attack));
        var strong = Passive("Strong");
        // Entry n - 1 holds the buff of level n: level 3 picks "Strong 3", while Short has only
        // two entries and so draws a warning instead of a buff.
        strong.buffList = [Level("Strong 1", 10), Level("Strong 2", 20), Level("Strong 3", 30)];
        var short_ = Passive("Short");
        short_.buffList = [Level("Short 1", 1), Level("Short 2", 2)];
        Store.passiveSkill = [strong, null, short_, Passive("Bare")];
        Player.passiveSkill[0] = 3;
        Player.passiveSkill[2] = 3;
        Player.passiveSkill[3] = 1;
        Frames(2);
        // This buff belongs to no passive, so it has to survive each reset below.
        var stun = BuffTemplate("Stunned", b => (b.expire, b.expire_time) = (Buff_Expire.Duration, 30), Change(BuffActionParameter.stun, 1));
        Player.AddBuff(stun, Player, setTrigger: true);

        Store.UpdateAndResetPassiveSkill();
        // The repeated call shows that passives do not stack: attack stays 30 instead of reaching
        // 60.
        Store.UpdateAndResetPassiveSkill();
        var names = Player.buffList.Where(b => b is { IsAlive: true }).Select(b => b!.BuffName.Replace("(Clone)", "")).Order().ToList();
        Assert.Equal(["Strong 3", "Stunned"], names);
        Assert.Equal(30, Player.c_attack);
        Assert.Equal(1, Player.c_stun);
        Assert.Equal(3, strong.levelSkill);
        Assert.Contains(Warnings, w => w == "Short : ไม่มี Buff Level 3 ใส่ด้วย");
        Assert.Contains(Warnings, w => w == "ใส่ buff ด้วย");

        Player.passiveSkill[0] = 1;
        Store.UpdateAndResetPassiveSkill();
        Assert.Equal(10, Player.c_attack);
        Assert.Equal(1, Player.c_stun);
        Assert.Equal(1, strong.levelSkill);
    }

    [Fact]
    public void A_store_that_fills_later_takes_the_contents_skills_after_a_moment_or_at_once_when_asked_for_them()
    {
        Game.combat.content.CombatContent.Use(content.CombatContentTests.Shipped());
        // The fixture's own store has to go first, because a newcomer is destroyed while another
        // instance is alive.
        SceneObject.DestroyNow(Store.Owner);
        var later = new SceneObject("Store").AddBehaviour<SkillStoreManager>(s => s.fillLater = true);
        Frames(2);
        // Reading the class0 field does not start the fill, whereas ClassList and Passives below
        // fill the store on demand.
        Assert.Empty(later.class0);
        Runtime.RunFor(0.5);
        Assert.NotEmpty(later.class0);
        Assert.NotEmpty(later.passiveSkill);

        SceneObject.DestroyNow(later.Owner);
        var asked = new SceneObject("Store").AddBehaviour<SkillStoreManager>(s => s.fillLater = true);
        Assert.NotEmpty(asked.ClassList(0));
        Assert.NotEmpty(asked.Passives);
    }

    [Fact]
    public void A_store_made_after_the_player_mirrors_the_stored_passive_levels_and_reports_a_missing_definition()
    {
        Hero();
        Player.passiveSkill[1] = 4;
        SceneObject.DestroyNow(Store.Owner);
        var made = new SceneObject("Store").AddBehaviour<SkillStoreManager>(s => (s.fromContent, s.passiveSkill) = (false, [Passive("A"), Passive("B"), null]));
        Assert.Same(made, SkillStoreManager.instance);
        // No frame has run yet, so the level was mirrored while the behaviour was being added.
        Assert.Equal(4, made.passiveSkill[1]!.levelSkill);
        Frames(1);
        Assert.Contains(Warnings, w => w == "SkillStoreManager : [2] ไม่ได้ใส่ข้อมูล");
        var second = new SceneObject("Second store").AddBehaviour<SkillStoreManager>(s => s.fromContent = false);
        Frames(1);
        Assert.False(second.IsAlive);
        Assert.Same(made, SkillStoreManager.instance);
    }

    [Fact]
    public void A_copied_level_keeps_its_actions_and_their_spawning_but_not_the_damage()
    {
        var obj = AttackObject("Bolt");
        var level = new SkillLevel { coolDown = 4, skillActions = [Spell(obj, multiplier: 2, amount: 3, frequency: 0.2f)] };
        var copy = SkillLevel.DeepCopy(level);
        var action = copy.skillActions.Single();
        Assert.NotSame(level.skillActions[0], action);
        Assert.Equal((4f, "Hit", obj, 3, 0.2f), (copy.coolDown, action.eventName, action.obj, action.amount, action.frequency));
        // The multiplier 2 and the stat name stay behind; the copy carries the neutral multiplier
        // 1.
        Assert.Equal((1f, ""), (action.modifly_value, action.modifly_status));
        // A level that was given no actions loses its cooldown too: 4 becomes 0.
        Assert.Equal(0f, SkillLevel.DeepCopy(new SkillLevel { coolDown = 4 }).coolDown);
    }
}
