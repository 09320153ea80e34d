/*
 * Pins the numbers that the status code of units, monsters and players produces: layered stats,
 * buffs, experience, the stored JSON record and the bonuses of worn items. The tests put a status
 * behaviour on a bare scene object, set its fields directly and read the getters, so an expected
 * value follows from the few fields set. Buff expiry and object removal need time or frames, which
 * the tests advance through Runtime. PlayerStatus.instance and T_Static are static, so a test that
 * depends on them sets them first or puts them back.
 */
using Game.combat.buffs;
using Game.combat.units;
using Game.items;
using Game.player;
using Game.progression.tutorial;
using Platform.Engine;
using Tests.Engine;

namespace Tests.player;

public class UnitStatTests : EngineFixture
{
    static T Unit<T>() where T : CharacterStatusBase, new() => new SceneObject("Unit").AddBehaviour<T>();

    /// <summary>
    /// ResetAll does not return a unit to its fresh state: attack goes from 0 to 5 and attack speed
    /// from 100 to 70, while stun and ccResistance keep what was set.
    /// </summary>
    [Fact]
    public void Fresh_and_reset_units_have_the_documented_defaults()
    {
        var u = Unit<CharacterStatusBase>();
        Assert.Equal(100, u.GetMaxHp());
        Assert.Equal(0, u.GetAttack());
        Assert.Equal(100, u.GetAttackSpeed());
        u.stun = 3;
        u.ccResistance = 0.4f;
        u.ResetAll();
        Assert.Equal(5, u.GetAttack());
        Assert.Equal(70, u.GetAttackSpeed());
        Assert.Equal(3, u.stun);
        Assert.Equal(0.4f, u.ccResistance);
    }

    [Fact]
    public void Layers_sum_with_the_percent_term_rounded_up()
    {
        var u = Unit<CharacterStatusBase>();
        // The percentage applies to maxHp plus i_maxHp only: 10% of 250 is 25, and 250 + 25 - 20 +
        // 5 = 260. Taking it of the base alone would give 255.
        u.maxHp = 200; u.i_maxHp = 50; u.p_maxHp = 10; u.c_maxHp = -20; u.s_maxHp = 5;
        Assert.Equal(260, u.GetMaxHp());
        // A sum below zero is returned as 0, so a large negative c_ layer cannot make the maximum
        // negative.
        u.c_maxHp = -1000;
        Assert.Equal(0, u.GetMaxHp());

        u.attack = 121; u.p_attack = 10;       // 12.1 -> 13
        Assert.Equal(134, u.GetAttack());
        u.p_attack = -10; u.attack = 129;      // -12.9 -> -12
        Assert.Equal(117, u.GetAttack());

        // Unlike the maximum HP, these two may go below zero. Resistance has a ceiling of 0.9 but
        // no floor at 0.
        u.spellPower = -10; u.hpRegen = -3;
        Assert.True(u.GetSpellPower() < 0);
        Assert.True(u.GetHpRegen() < 0);
        u.ccResistance = 1.4f;
        Assert.Equal(0.9f, u.GetCC_Resistance());
        u.ccResistance = -0.2f;
        Assert.Equal(-0.2f, u.GetCC_Resistance(), 4);
    }

    [Fact]
    public void Percent_bases()
    {
        var u = Unit<CharacterStatusBase>();
        // With 55 HP left of the default 100, 10% is 5.5 and comes out as 6, and the missing part
        // is 45.
        u._hp_p = 55;
        Assert.Equal(6, u.PercentOfHP(10));
        Assert.Equal(0, u.PercentOfMaxHP(0));
        Assert.Equal(50, u.PercentOfMaxHP(50));
        Assert.Equal(45, u.PercentOfMissingHealth(100));
        u.c_maxHp = -1000;
        Assert.Equal(0, u.Ratio_MissingHealth(10)); // no maximum: no division by zero
    }

    [Fact]
    public void Names_from_data_reach_only_the_listed_members()
    {
        var u = Unit<CharacterStatusBase>();
        // A name need not match its field: "attack" writes c_attack and "hp" writes _hp_p. An
        // unlisted name returns false, or 0 from CallPercentBase, even when a method of that name
        // exists, as with ResetAll.
        Assert.True(u.SetCombatValue("attack", 12));
        Assert.Equal(12, u.c_attack);
        Assert.True(u.SetCombatValue("hp", 40));
        Assert.Equal(40, u._hp_p);
        Assert.False(u.SetCombatValue("maxHp_and_more", 1));
        Assert.False(u.TryGetCombatValue("ResetAll", out _));
        Assert.Equal(20, u.CallPercentBase("PercentOfMaxHP", 20));
        Assert.Equal(0, u.CallPercentBase("ResetAll", 20));

        var p = Unit<PlayerStatus>();
        p.AddItemStat("i_STR", 3);
        p.AddItemStat("i_criChance", 1.5f);
        p.AddItemStat("attack", 99); // not an item field: ignored
        Assert.Equal((3, 1.5f, 0), (p.i_STR, p.i_criChance, p.i_attack));
        Assert.Equal(ItemStatField.None, p.GetItemStatField("characterName"));
    }

    [Fact]
    public void Monster_power_uses_the_hp_left_in_the_bar()
    {
        var m = Unit<MonsterStatus>();
        m.attack = 100; m.attackRange = 1; m.attackSpeed = 100; m.criChance = 5; m.criDamage = 120; m.defend = 10;
        // Only _hp_p changes between the two readings: 250 HP less lowers the power by 25, from
        // 167 to 142.
        m._hp_p = 500;
        Assert.Equal(167, m.GetCharacterPower());
        m._hp_p = 250;
        Assert.Equal(142, m.GetCharacterPower());

        m.dropCoin = 40; m.dropExp = 25;
        // The first call copies the drop values into the _p fields; a second call keeps them, so
        // the later 99 does not get through.
        m.SetupDropValues();
        m.dropCoin = 99;
        m.SetupDropValues();
        Assert.Equal((40, 25), (m.dropCoin_p, m.dropExp_p));
    }

    [Fact]
    public void Buffs_refresh_by_name_and_enemy_buffs_shorten_with_resistance()
    {
        var unit = Unit<CharacterStatusBase>();
        var enemy = Unit<CharacterStatusBase>();
        // The two units stand on different teams, which makes the buff an enemy's: its 10 seconds
        // shrink by the 0.3 resistance to 7.
        unit.combat = unit.Owner.AddBehaviour<CharacterCombat>(c => c.team = Team.Team1);
        enemy.combat = enemy.Owner.AddBehaviour<CharacterCombat>(c => c.team = Team.Team2);
        unit.ccResistance = 0.3f;
        var template = SceneObject.CreateTemplate("Poison").AddBehaviour<Buff>(b => { b.expire_time = 10; b.max_stack = 3; });

        var added = unit.AddBuff(template, enemy, setTrigger: true)!;
        Assert.Equal(7f, added.expire_time, 3);
        Assert.Equal(1, added.stack);
        // Some elapsed time is set so that the refresh below can be seen to put it back to 0.
        added.expire_time_count = 4;

        var clone = SceneObject.Instantiate(((Behaviour)template).Owner).GetBehaviour<Buff>()!; // named "Poison(Clone)"
        // A refresh returns null and adds no entry: the buff already on the unit restarts its time
        // and gains a stack. The "(Clone)" suffix must not count in the name match, or a second
        // buff would appear.
        Assert.Null(unit.AddBuff(clone, enemy, setTrigger: false));
        Assert.Single(unit.buffList);
        Assert.Equal(0, added.expire_time_count);
        Assert.Equal(2, added.stack);
        unit.AddBuff(template, enemy, false);
        unit.AddBuff(template, enemy, false);
        Assert.Equal(3, added.stack); // a refresh stays within the buff's stack limit

        Assert.Null(unit.AddBuff(template, null, true));
    }

    [Fact]
    public void Buffs_run_out_and_group_removals_dispose_of_them()
    {
        var unit = Unit<CharacterStatusBase>();
        var template = SceneObject.CreateTemplate("Haste").AddBehaviour<Buff>(b => (b.expire, b.expire_time) = (Buff_Expire.Duration, 1));
        var passive = SceneObject.CreateTemplate("Passive").AddBehaviour<Buff>(b => b.trigger = Buff_Trigger_Type.onBuffInit);
        var removed = new List<string>();
        unit.onRemoveBuff += b => removed.Add(b.BuffName);
        var haste = unit.AddBuff(template, unit, true)!;
        // Slightly longer than the buff's one second, so that it has run out by the last frame.
        Runtime.RunFor(1.1);
        Assert.Empty(unit.buffList);
        Assert.False(haste.IsAlive);

        var timed = SceneObject.CreateTemplate("Shield").AddBehaviour<Buff>(b => b.trigger = Buff_Trigger_Type.Every_Seconds);
        var kept = unit.AddBuff(passive, unit, true)!;
        var dropped = unit.AddBuff(timed, unit, true)!;
        // Removes buffs whose trigger differs from the one given, so the onBuffInit buff stays and
        // the Every_Seconds one goes. The removal event reports the name with its "(Clone)"
        // suffix.
        unit.RemoveOtherTrigger(null, Buff_Trigger_Type.onBuffInit);
        Runtime.Step();
        Assert.Equal([kept], unit.buffList);
        Assert.False(dropped.IsAlive);
        Assert.Contains("Shield(Clone)", removed);
    }

    [Fact]
    public void Player_formulas_follow_the_attributes_and_the_tutorial()
    {
        var p = Unit<PlayerStatus>();
        p.ResetAll();
        p.GET_STR = 15;
        Assert.Equal(6, p.GetAttack());
        Assert.Equal(107, p.GetMaxHp());
        // Both values lie far beyond their ceilings, 80 for cooldown and 0.9 for resistance.
        p.cooldown = 500;
        Assert.Equal(80, p.GetCooldown());
        p.ccResistance = 5;
        Assert.Equal(0.9f, p.GetCC_Resistance());

        // While the tutorial shows at step 1, the attributes' HP bonus and the regeneration are
        // left out; by the TUTORIAL_CRAFT_ITEM_1 step the 107 is back. The finally block resets
        // the static state even when an assert fails, since it changes the formulas of any player.
        T_Static.isShowing = true;
        try
        {
            T_Static.index = 1;
            Assert.Equal(100, p.GetMaxHp());
            Assert.Equal(0, p.GetHpRegen());
            T_Static.index = T_Static.TUTORIAL_CRAFT_ITEM_1;
            Assert.Equal(107, p.GetMaxHp());
        }
        finally { T_Static.isShowing = false; T_Static.index = 0; }
    }

    /// <summary>
    /// The need at level 349 exceeds the int range, so the curve has to be computed in long. It is
    /// the last level before the cap of 350.
    /// </summary>
    [Theory]
    [InlineData(1, 120)]
    [InlineData(2, 440)]
    [InlineData(10, 19_400)]
    [InlineData(100, 39_204_000)]
    [InlineData(349, 4_672_300_320)]
    public void Exp_curve(int level, long need)
    {
        var p = Unit<PlayerStatus>();
        p.LEVEL = level;
        Assert.Equal(need, p.GetNextLevelEXP());
    }

    [Fact]
    public void Exp_levels_as_often_as_it_covers_and_stops_at_the_cap()
    {
        var p = Unit<PlayerStatus>();
        p.ResetAll();
        // 130 covers the 120 of level 1 and leaves 10; the one level gained pays 1 point and 2
        // passive skill points.
        p.LEVEL = 1; p.EXP = 100; p.POINT = 0; p.PASSIVE_SKILL_POINT = 0;
        p.AddExp(30);
        Assert.Equal((2, 10L, 1, 2), (p.LEVEL, p.EXP, p.POINT, p.PASSIVE_SKILL_POINT));

        p.LEVEL = 1; p.EXP = 0;
        p.AddExp(1000); // 1000 - 120 = 880 >= 440: a second level in the same gain
        Assert.Equal((3, 440L), (p.LEVEL, p.EXP));

        // At the cap, both the gain and the 7 already held are dropped, and exp stays at 0.
        p.LEVEL = 350; p.EXP = 7;
        p.AddExp(500);
        Assert.Equal((350, 0L), (p.LEVEL, p.EXP));

        var counter = new SceneObject("Counter").AddBehaviour<GameCounter>(c => { c.isPlayer = true; c.currentVIP_level = 3; });
        try
        {
            // The status bonus and the counter's VIP level together turn 100 into 125. Level 100
            // needs 39,204,000, so no level-up takes anything from the sum.
            p.s_expBonus = 5; p.LEVEL = 100; p.EXP = 0;
            p.AddExp(100);
            Assert.Equal(125, p.EXP);
        }
        finally { SceneObject.DestroyNow(counter.Owner); }
    }

    [Fact]
    public void Only_the_first_player_object_becomes_the_instance()
    {
        // A player left by earlier code would make the first one here a duplicate. Of the objects
        // marked isPlayer the second is destroyed, the unmarked copy lives on, and destroying the
        // holder clears the instance.
        PlayerStatus.instance = null;
        var first = new SceneObject("Player").AddBehaviour<PlayerStatus>(p => p.isPlayer = true);
        var second = new SceneObject("Player2").AddBehaviour<PlayerStatus>(p => p.isPlayer = true);
        var copy = new SceneObject("Copy").AddBehaviour<PlayerStatus>();
        Runtime.Step();
        Assert.Same(first, PlayerStatus.instance);
        Assert.False(second.IsAlive);
        Assert.True(copy.IsAlive);
        Assert.Equal([-1, -1, -1, -1], copy.UseSlot_Skill_0);
        SceneObject.DestroyNow(first.Owner);
        Assert.Null(PlayerStatus.instance);
    }
}

public class StatusRecordTests : EngineFixture
{
    /// <summary>
    /// Compares the key sequence, not just the set, so adding, renaming or moving a serialized
    /// member fails here.
    /// </summary>
    [Fact]
    public void The_record_holds_the_stored_keys_in_their_order()
    {
        var p = new SceneObject("Player").AddBehaviour<PlayerStatus>();
        p.ResetAll();
        using var doc = System.Text.Json.JsonDocument.Parse(p.GetJson());
        var keys = doc.RootElement.EnumerateObject().Select(e => e.Name).ToList();
        string[] expected =
        [
            "maxHp", "__max_HP_Multiple", "hpRegen", "attack", "spellPower", "defend", "attackSpeed", "dodge", "penetration",
            "accuracy", "criChance", "criDamage", "cooldown", "shield", "attackRange", "moveSpeed", "stun", "ccResistance",
            "forceResetPassiveSkill", "isPlayer", "isBan", "characterName", "level", "classPlayer", "speed", "face_index", "hair_index",
            "hair_color", "coin", "diamond", "energy", "avatar", "avatarUpload", "isGM", "guildID", "guildName", "guildCoin",
            "bonusRecoveryEnergy", "STR", "AGI", "INT", "exp", "passiveSkillPoint", "point", "index_current_Continent",
            "index_current_Biome", "index_current_Chapter", "abilitySkillLevel_0", "abilitySkillLevel_1", "abilitySkillLevel_2",
            "abilitySkillLevel_3", "UseSlot_Skill_0", "UseSlot_Skill_1", "UseSlot_Skill_2", "UseSlot_Skill_3", "tiersLevel", "passiveSkill",
        ];
        // The buffs are live objects, not data: the record carries no "buffList" (the data load drops that key anyway).
        Assert.Equal(expected, keys);
        // These are the values ResetAll leaves for a new player: 300 coins, class 0 and 80 passive
        // skill entries.
        Assert.Equal(300, doc.RootElement.GetProperty("coin").GetInt64());
        Assert.Equal(0, doc.RootElement.GetProperty("classPlayer").GetInt32());
        Assert.Equal(80, doc.RootElement.GetProperty("passiveSkill").GetArrayLength());
    }
}

public class ItemLayerTests : EngineFixture
{
    /// <summary>
    /// Builds a wearable item with at most one requirement and one bonus, each named by a status
    /// code; null leaves that list without an entry.
    /// </summary>
    static ItemData Item(string code, string? needs = null, int needValue = 0, string? gives = null, int giveValue = 0, bool weapon = false)
    {
        var item = new ItemData { itemCode = code, wearable = true, canUpgrade = false, wearableType = weapon ? WearableType.Weapon : WearableType.Ring, weaponClass = WeaponClass.Mage, attackRange = 4 };
        if (needs != null) item.requirementList.Add(new InputOutputData(needs, needValue, ""));
        if (gives != null) item.statusList.Add(new InputOutputData(gives, giveValue, ""));
        return item;
    }

    /// <summary>
    /// The position in the arguments becomes the slot index, and a null item makes an empty slot.
    /// </summary>
    static List<Slot> Slots(params ItemData?[] items) => items.Select((it, i) => new Slot(i, SlotType.UseSlot) { itemData = it }).ToList();

    [Fact]
    public void One_items_attribute_can_meet_anothers_requirement_in_a_later_pass()
    {
        var p = new SceneObject("Player").AddBehaviour<PlayerStatus>();
        p.ResetAll();
        p.GET_STR = 15;
        // The needy item comes first on purpose: 15 STR misses its 20 until the other item adds 5,
        // so a single pass over the slots would leave i_attack at 0.
        var needs = Item("NEEDS", needs: "STR", needValue: 20, gives: "attack", giveValue: 7);
        var gives = Item("GIVES", gives: "STR", giveValue: 5);
        p.CalulateItemStatus(Slots(needs, gives), Slots());
        Assert.Equal((5, 7), (p.i_STR, p.i_attack));
        Assert.Equal(WeaponClass.None, p.classPlayer);

        p.CalulateItemStatus(Slots(needs, gives), Slots());
        Assert.Equal((5, 7), (p.i_STR, p.i_attack)); // the same slots give the same layer

        // Without the +5 the requirement fails again, and the values of the last call must not
        // linger. The weapon sets the class and the attack range.
        p.CalulateItemStatus(Slots(needs, Item("STAFF", weapon: true)), Slots());
        Assert.Equal((0, 0), (p.i_STR, p.i_attack)); // requirement unmet: nothing added
        Assert.Equal(WeaponClass.Mage, p.classPlayer);
        Assert.Equal(4f, p.i_attackRange);
    }
}
