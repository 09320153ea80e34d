/*
 * Runs the shipped skill data through loader, store and casting, and checks that broken data is
 * dropped with a warning. One test examines the shape of the catalogue, one casts the abilities
 * and compares the outcome with the actions in the data, and one feeds the loader faulty entries.
 * A class is known by its number: heroes, ClassList, SkillClass.Levels and SkillClass.Slots must
 * keep the same order. A faulty ability stays in its list as null, because levels and slots refer
 * to abilities by index.
 */
using System.Numerics;
using Game.art.battle;
using Game.combat.content;
using Game.combat.skills;
using Game.combat.units;
using Game.player;
using Platform.Engine;
using Tests.combat.content;

namespace Tests.combat.skills;

public class SkillContentTests : CombatWorld
{
    static readonly string[] heroes = ["Sword Hero", "Mage Hero", "Archer Hero", "Knight Hero"];

    [Fact]
    public void The_shipped_skills_give_each_class_six_abilities_to_level_350_and_a_tree_of_passives()
    {
        var catalogue = CombatContentTests.Shipped();
        Assert.Empty(Warnings);
        // Turned off so that the store does not fill itself and the Fill call below is the one
        // source of its lists.
        var store = new SceneObject("Skills").AddBehaviour<SkillStoreManager>(s => s.fromContent = false);
        SkillBook.Fill(store, new CombatLibrary(catalogue));
        var states = BattleClips.Hero.States.Select(s => s.Name).ToHashSet();
        for (var k = 0; k < SkillClass.Count; k++)
        {
            var list = store.ClassList(k);
            Assert.Equal(6, list.Count);
            Assert.All(list, s =>
            {
                Assert.NotNull(s!.skillIcon);
                Assert.Contains(s.abilityActionDatas!.animationName, states);
                Assert.Equal(s.maxLevel, s.abilityActionDatas.skillLevelList.Count);
                Assert.Equal(s.maxLevel, s.requiredLevel.Length);
                Assert.True(s.paymentSkill.Count >= s.requiredLevel.Length);
                Assert.Equal(s.maxLevel, s.detailValueList1.Count);
            });
            // Takes the last required level of each ability: at least one must reach the cap and
            // none may exceed it.
            Assert.Equal(PlayerStatus.MaxLevel, list.Max(x => x!.requiredLevel[^1]));
            // Skills open one after the other as the hero grows.
            Assert.True(list.Select(s => s!.requiredLevel[0]).SequenceEqual(list.Select(s => s!.requiredLevel[0]).Order()));
            Assert.Equal(1, list[0]!.requiredLevel[0]);
        }
        Assert.Equal(16, store.passiveSkill.Count);
        Assert.All(store.passiveSkill, p =>
        {
            Assert.NotNull(p!.skillIcon);
            Assert.Equal(p.maxLevel, p.buffList.Count);
            Assert.All(p.buffList, b => Assert.True(b != null && !b.showIcon && b.descriptions.All(d => d.Length > 0)));
        });
        Assert.Contains(store.passiveSkill, p => p!.requestSkill.Count > 0 && p.requestSkill.All(r => r != null));
        // At least one layer must hold passives from more than one subset, so the passives branch
        // instead of forming a single line.
        Assert.Contains(store.passiveSkill.GroupBy(p => p!.skillLayer), tier => tier.Select(p => p!.skillLayerSubset).Distinct().Count() > 1);
        Assert.Empty(Warnings);
    }

    /// <summary>
    /// Pairs each class with its six abilities at levels 1 and 10. The test reads
    /// skillLevelList[level - 1], so an ability with fewer than ten levels would fail on the index.
    /// </summary>
    public static IEnumerable<object[]> Abilities() =>
        from k in Enumerable.Range(0, SkillClass.Count) from i in Enumerable.Range(0, 6) from level in new[] { 1, 10 } select new object[] { k, i, level };

    [Theory]
    [MemberData(nameof(Abilities))]
    public void Every_shipped_ability_casts_and_does_what_its_actions_say_at_its_first_and_last_level(int k, int index, int level)
    {
        // Must come first: the store and the spawned hero take their content from it.
        CombatContent.Use(CombatContentTests.Shipped());
        var store = new SceneObject("Skills").AddBehaviour<SkillStoreManager>();
        new SceneObject("Battle Skills").AddBehaviour<BattleSkills>();
        var hero = UnitFactory.Spawn(CombatContent.Library, heroes[k], Team.Team1, Vector3.Zero)!;
        // The hero's own blows would hurt the target too: only the skill may.
        hero.customTriggers.Clear();
        var player = PlayerStatus.instance!;
        SkillClass.Levels(player, k)[index] = level;
        SkillClass.Slots(player, k)[0] = index;
        // Has enough health to outlive the skill, no dodge to spoil a hit, and no attack or
        // movement of its own; with knock-back off as well it stays at 1.6.
        var target = Unit("Target", Team.Team2, 1.6f, s => (s.maxHp, s.moveSpeed, s.attack, s.dodge) = (1_000_000_000, 0, 0, 0));
        target.CanKnockBack = false;
        var friendBuffs = new List<string>();
        var enemyBuffs = new List<string>();
        Frames(3);
        // Subscribed after the setup frames, so that buffs from the start of the battle are not
        // taken for the skill's.
        player.onAddBuff += b => friendBuffs.Add(b.BuffName);
        target.characterStatus!.onAddBuff += b => enemyBuffs.Add(b.BuffName);
        var hurt = 0L;
        target.eventTriggerManager!.onTakeDamage += d => hurt += d;
        // The level and the slot were written straight into the player, so the slots have to be
        // rebuilt before OnSkill(0) can find the ability.
        BattleSkills.instance!.SetupForPlayer();
        var skill = store.ClassList(k)[index]!;

        hero.OnSkill(0);
        Assert.True(hero.CastingSpell, skill.skillName);
        Seconds(4);
        Assert.False(hero.CastingSpell);
        var actions = skill.abilityActionDatas!.skillLevelList[level - 1].skillActions;
        if (actions.Any(a => a.ActionType == SkillActionType.CreateOFA)) Assert.True(hurt > 0, skill.skillName + " hurt nothing");
        // Names are compared by their start. A buff not meant for enemies is looked for on the
        // player's own status only.
        foreach (var given in actions.Where(a => a.ActionType == SkillActionType.CallBuff))
            Assert.Contains(given.buffTargetIndex == CallBuffTarget.Enemies ? enemyBuffs : friendBuffs, b => b.StartsWith(given.buff!.BuffName, StringComparison.Ordinal));
        Assert.DoesNotContain(Warnings, w => w.Contains("SkillLevel") || w.Contains("skill"));
    }

    /// <summary>
    /// Each row is an ability with a single fault and a piece of the warning it must cause; the
    /// rest of the entry is valid, so the warning can be traced to that fault.
    /// </summary>
    public static IEnumerable<object[]> BrokenSkills =>
    [
        ["""{ "name": "A", "state": "Cast", "range": "All", "requiredLevel": [1], "price": [1], "levels": [{ "cooldown": 1, "actions": [{ "event": "Cast", "type": "CreateOFA", "object": "Blow", "stat": "GetCriChange" }] }] }""", "\"GetCriChange\", which is not one of"],
        ["""{ "name": "A", "state": "Cast", "range": "2m", "requiredLevel": [1], "price": [1], "levels": [{ "cooldown": 1, "actions": [{ "event": "Cast", "type": "PlaySFX", "sound": "x" }] }] }""", "\"range\" \"2m\""],
        ["""{ "name": "A", "state": "Cast", "range": "All", "requiredLevel": [1, 5], "price": [1, 2], "levels": [{ "cooldown": 1, "actions": [{ "event": "Cast", "type": "PlaySFX", "sound": "x" }] }] }""", "2 required levels for 1 levels"],
        ["""{ "name": "A", "state": "Cast", "range": "All", "requiredLevel": [1, 5], "price": [1], "levels": [{ "cooldown": 1, "actions": [{ "event": "Cast", "type": "PlaySFX", "sound": "x" }] }, { "cooldown": 1, "actions": [{ "event": "Cast", "type": "PlaySFX", "sound": "x" }] }] }""", "1 prices for 2 levels"],
        ["""{ "name": "A", "state": "Cast", "range": "All", "requiredLevel": [1], "price": [1], "levels": [{ "cooldown": 1, "actions": [{ "event": "Cast", "type": "Explode" }] }] }""", "\"type\" \"Explode\""],
        ["""{ "name": "A", "state": "Cast", "range": "All", "requiredLevel": [1], "price": [1], "levels": [{ "cooldown": 1, "actions": [] }] }""", "a level without actions"],
        ["""{ "name": "A", "range": "All", "requiredLevel": [1], "price": [1], "levels": [{ "cooldown": 1, "actions": [{ "event": "Cast", "type": "PlaySFX", "sound": "x" }] }] }""", "no animation state"],
        ["""{ "name": "A", "state": "Cast", "range": "All", "requiredLevel": [1], "price": [1], "levels": [{ "cooldown": 1, "actions": [{ "event": "Cast", "type": "CreateOFA", "object": "Nowhere", "stat": "GetAttack" }] }] }""", "\"Nowhere\", which is no attack object"],
    ];

    [Theory]
    [MemberData(nameof(BrokenSkills))]
    public void A_broken_ability_is_logged_and_left_out_and_the_others_keep_their_places(string broken, string logged)
    {
        var attacks = """{ "effects": [], "attackObjects": [{ "name": "Blow" }] }""";
        var good = """{ "name": "Good", "state": "Cast", "range": "All", "requiredLevel": [1], "price": [5], "levels": [{ "cooldown": 2, "actions": [{ "event": "Cast", "type": "CreateOFA", "object": "Blow", "stat": "GetAttack" }] }] }""";
        // With two dollar signs, double braces insert a value and single braces stay as JSON. The
        // passive asks for a passive and a buff that do not exist.
        var skills = $$"""{ "mageSkills": [ {{broken}}, {{good}} ], "passives": [ { "name": "P", "requires": ["Gone"], "requiredLevel": [1], "buffs": ["Missing"] } ] }""";
        var catalogue = CombatContentLoader.Load(attacks, """{ "buffs": [] }""", """{ "units": [] }""", skills);
        // Index 1 is the mage list. The broken ability leaves a null in place 0, so Good keeps
        // index 1; closing the gap would shift the levels and slots held by index.
        Assert.Equal([null, "Good"], catalogue.skills[1].Select(s => s?.name));
        Assert.Contains(Warnings, w => w.Contains(logged));
        Assert.Equal([null], catalogue.passives);
        Assert.Contains(Warnings, w => w.Contains("\"P\" is left out"));
    }
}
