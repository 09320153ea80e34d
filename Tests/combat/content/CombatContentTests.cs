/*
 * Holds the combat content loader to both halves of its work: the shipped JSON texts must load
 * without a warning and give units that can spawn and land a blow, while broken texts must lose
 * the wrong records and keep the sound ones. Shipped loads the four texts anew on each call, and
 * the tests that need a running battle pass the result to a CombatLibrary or to CombatContent
 * before UnitFactory spawns from it. The broken-text tests hand small JSON strings straight to the
 * loader and read the outcome from the catalogue's keys and the logged warnings. The last test
 * looks at the animation controllers instead, where critical blows depend on clip events.
 */
using System.Numerics;
using Game.art.battle;
using Game.combat.buffs;
using Game.combat.content;
using Game.combat.units;
using Platform.Engine;

namespace Tests.combat.content;

public class CombatContentTests : CombatWorld
{
    internal static string Asset(string name) => File.ReadAllText(Repository.Content("combat", name + ".json"));

    internal static CombatCatalogue Shipped() => CombatContentLoader.Load(Asset("attacks"), Asset("buffs"), Asset("units"), Asset("skills"));

    [Fact]
    public void The_shipped_content_reads_whole_and_every_unit_of_it_can_take_the_field()
    {
        // The counts pin the roster, so adding or removing a hero or a monster means changing them
        // here. Bosses have only a lower bound of five.
        var catalogue = Shipped();
        Assert.Empty(Warnings);
        Assert.Equal(4, catalogue.units.Values.Count(u => u.kind == UnitKind.hero));
        Assert.Equal(12, catalogue.units.Values.Count(u => u.kind == UnitKind.monster));
        Assert.True(catalogue.units.Values.Count(u => u.kind == UnitKind.boss) >= 5);
        // Three biomes with four looks each make up the twelve monsters counted above. The looks
        // are sorted before the comparison, so the order of records in the JSON does not matter,
        // but a missing or doubled look in a biome fails.
        foreach (var biome in new[] { "meadow", "desert", "snow" })
            Assert.Equal(["beast", "golem", "slime", "spirit"], catalogue.units.Values.Where(u => u.kind == UnitKind.monster && u.biome == biome).Select(u => u.look).Order());

        var library = new CombatLibrary(catalogue);
        var x = 0f;
        // Units are set 40 apart, the first at x = 40, and the side is taken from the name: one
        // containing "Hero" joins Team1, the rest Team2. A trigger passes only if both its object
        // to spawn and its spawn point were found.
        foreach (var name in catalogue.units.Keys)
        {
            var unit = UnitFactory.Spawn(library, name, name.Contains("Hero") ? Team.Team1 : Team.Team2, new Vector3(x += 40, 0, 0))!;
            Assert.All(unit.customTriggers, t => Assert.True(t.spawnObject != null && t.spawPoint != null, $"{name}: {t.triggerName}"));
        }
        // A buff must resolve in the library and have something to show or do: an icon, at least
        // one action, or both.
        foreach (var name in catalogue.buffs.Keys)
            Assert.True(library.Buff(name) is { } b && (b.IconSprite != null || b.buffActions.Count > 0), name);
        foreach (var name in catalogue.attackObjects.Keys.Concat(catalogue.effects.Keys)) Assert.NotNull(library.Template(name));
        // Two frames let the spawned units run before the warnings are read again, so that trouble
        // arising after the load counts too. The joined text puts the warnings themselves into the
        // failure message.
        Frames(2);
        Assert.True(Warnings.Count == 0, string.Join("\n", Warnings));
    }

    /// <summary>
    /// Gives one test case per unit name, so a unit added to the JSON is covered without a change
    /// here. Only names are passed on; the test loads its own catalogue.
    /// </summary>
    public static IEnumerable<object[]> Fighters => Shipped().units.Keys.Select(n => new object[] { n });

    [Theory]
    [MemberData(nameof(Fighters))]
    public void Every_fighters_blow_reaches_an_enemy_standing_at_the_edge_of_its_reach(string name)
    {
        CombatContent.Use(Shipped());
        var record = CombatContent.Catalogue.units[name];
        var side = record.kind == UnitKind.hero ? Team.Team1 : Team.Team2;
        var attacker = UnitFactory.Spawn(CombatContent.Library, name, side, Vector3.Zero)!;
        // Knock-back is off on both sides because a push would change the distance under test.
        attacker.CanKnockBack = false;
        Frames(1);
        // The farthest an attacker stops from its target is its range plus half a unit.
        var reach = attacker.characterStatus!.GetAttackRange() + 0.5f - 0.02f;
        // The target stands on the side where its team belongs: with a range of 1.5 the reach is
        // 1.98, so it is put at x = 1.98 against a hero and at -1.98 against a monster or boss. It
        // cannot walk closer, deals no damage, and has HP enough to outlast the four seconds.
        var target = Unit("Target", side == Team.Team1 ? Team.Team2 : Team.Team1, side == Team.Team1 ? reach : -reach, s => (s.moveSpeed, s.maxHp, s.attack) = (0, 2_000_000_000, 0));
        target.CanKnockBack = false;
        var attempts = 0;
        Frames(1);
        target.eventTriggerManager!.onTakeHit += (_, _, _) => attempts++;
        Seconds(4);
        Assert.True(attempts > 0, $"{name} never reached a target {reach:F2} away");
    }

    /// <summary>
    /// Each row pairs one faulty buff record with a piece of the warning it must cause. The records
    /// are all named "A", which the test looks for in the log. The last row gives a number where a
    /// name is expected, and the warning quotes it as "2".
    /// </summary>
    public static IEnumerable<object[]> BrokenRecords =>
    [
        ["""{ "name": "A", "trigger": "OnHitt" }""", "\"trigger\" \"OnHitt\" that is not one of"],
        ["""{ "name": "A", "target": "Everyone" }""", "\"target\" \"Everyone\""],
        ["""{ "name": "A", "actions": [{ "stat": "strength", "value": 3 }] }""", "\"stat\" \"strength\""],
        ["""{ "name": "A", "actions": [{ "type": "Explode" }] }""", "\"type\" \"Explode\""],
        ["""{ "name": "A", "actions": [{ "type": "CallBuff", "buff": "Nowhere" }] }""", "calls the buff \"Nowhere\""],
        ["""{ "name": "A", "actions": [{ "stat": "attack", "operation": 7 }] }""", "operation other than 0 to 3"],
        ["""{ "name": "A", "expire": 2 }""", "\"expire\" \"2\""],
    ];

    [Theory]
    [MemberData(nameof(BrokenRecords))]
    public void A_buff_with_an_unknown_name_or_reference_is_logged_and_left_out_the_rest_stays(string broken, string logged)
    {
        // With two dollar signs the doubled braces insert the broken record and single braces stay
        // plain JSON. The good buff comes after the broken one, so it survives only if loading
        // goes on past the fault.
        var buffs = $$"""{ "buffs": [ {{broken}}, { "name": "Good", "actions": [{ "stat": "attack", "value": 3 }] } ] }""";
        var catalogue = CombatContentLoader.Load("""{ "effects": [], "attackObjects": [] }""", buffs, """{ "units": [] }""");
        Assert.Equal(["Good"], catalogue.buffs.Keys);
        Assert.Contains(Warnings, w => w.Contains(logged));
        Assert.Contains(Warnings, w => w.Contains("\"A\"") && w.Contains("left out"));
    }

    [Fact]
    public void Units_and_attack_objects_that_name_what_is_left_out_are_left_out_with_it_and_broken_texts_give_nothing()
    {
        // The fault travels up a chain: Curse calls a buff that does not exist and goes, Cursed
        // Blow adds Curse and goes, and the unit Cursed spawns Cursed Blow and goes. Blow falls by
        // itself for its lifeTime of 0. Spark shows the milder case, where an unknown key is
        // warned about but the record stays, so the unit Fine can still spawn it.
        var attacks = """
            { "effects": [{ "name": "Spark", "lifee": 1 }],
              "attackObjects": [
                { "name": "Cursed Blow", "onHit": [{ "action": "AddBuff", "buff": "Curse", "target": "AttackingEnemy" }] },
                { "name": "Blow", "lifeTime": 0 } ] }
            """;
        var buffs = """{ "buffs": [{ "name": "Curse", "actions": [{ "type": "CallBuff", "buff": "Missing" }] }] }""";
        var units = """
            { "units": [
                { "name": "Cursed", "triggers": [{ "triggerName": "Attack", "action": "SpawObjectForAttack", "spawnObject": "Cursed Blow" }] },
                { "name": "Strong", "stats": { "strength": 3 } },
                { "name": "Fine", "stats": { "attack": 3 }, "triggers": [{ "triggerName": "Attack", "action": "SpawObject", "spawnObject": "Spark" }] } ] }
            """;
        var catalogue = CombatContentLoader.Load(attacks, buffs, units);
        Assert.Equal(["Spark"], catalogue.effects.Keys);
        Assert.Empty(catalogue.attackObjects);
        Assert.Empty(catalogue.buffs);
        Assert.Equal(["Fine"], catalogue.units.Keys);
        Assert.Contains(Warnings, w => w.Contains("unknown key \"lifee\""));
        Assert.Contains(Warnings, w => w.Contains("unknown stat \"strength\""));

        // Text that is not JSON, a null and a list of the wrong type give an empty catalogue
        // instead of an exception. The errors logged in the whole test come to four.
        var none = CombatContentLoader.Load("{ not json", null, """{ "units": 3 }""");
        Assert.Empty(none.units);
        Assert.Equal(4, ErrorsLogged.Count);
    }

    [Fact]
    public void Every_blow_of_the_battle_figures_has_a_critical_twin_that_fires_AttackCri()
    {
        foreach (var controller in new[] { BattleClips.Hero, BattleClips.Monster, BattleClips.Boss })
        {
            var twins = controller.States.Where(s => s.Name.EndsWith(BattleClips.CriticalSuffix)).ToList();
            // Without this check a controller with no critical states would pass, since the loop
            // below would have nothing to test.
            Assert.NotEmpty(twins);
            foreach (var twin in twins)
                Assert.Contains(controller.Clips.Single(c => c.Name == twin.Clip).Events, e => e.Text == BattleClips.CriticalText);
        }
        Assert.Contains(BattleClips.Boss.Clips.SelectMany(c => c.Events), e => e.Name == "Camera_Shake");
        Assert.DoesNotContain(BattleClips.Monster.Clips.SelectMany(c => c.Events), e => e.Name == "Camera_Shake");
    }
}
