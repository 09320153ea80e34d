/*
 * Checks the arithmetic of items without a catalogue or a running engine: what a worn item adds to
 * its wearer, option values, sort scores, requirements, prices and names. The stat tests build the
 * same level-4 weapon through Weapon, let SetItemStatus write into a FakeWearer and read the sums
 * back by key, where i_ marks flat amounts and p_attack takes the percent option. Log warnings are
 * gathered in problems for the test that expects one.
 */
using Game.items;
using Platform.Core;

namespace Tests.items;

public sealed class ItemStatTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the list holds the messages of one test.
    /// </summary>
    readonly List<string> problems = [];

    public ItemStatTests()
    {
        Log.EchoToConsole = false;
        Log.LineWritten += Collect;
    }

    /// <summary>
    /// The log event is static and outlives the instance; a handler left on it would keep
    /// collecting during later tests.
    /// </summary>
    public void Dispose() => Log.LineWritten -= Collect;

    void Collect(LogLevel level, string message)
    {
        if (level != LogLevel.Info) problems.Add(message);
    }

    /// <summary>A level-4 weapon with one row of each upgrade rule, an attribute row and three options.</summary>
    static ItemData Weapon(int upgrade, bool canUpgrade = true, float divValue = 1f) => new()
    {
        itemCode = "SM0004",
        itemLevel = 4,
        wearable = true,
        wearableType = WearableType.Weapon,
        weaponClass = WeaponClass.Archer,
        attackRange = 5f,
        upgradeLevel = upgrade,
        canUpgrade = canUpgrade,
        divValue = divValue,
        statusList =
        [
            new("attack", 100, StatusType.Attack),
            new("criDamage", 10, StatusType.Critical_Damage),
            new("criChange", 2, StatusType.Critical_Chance),
            new("attackSpeed", 5, StatusType.Attack_Speed),
            new("STR", 10, StatusType.STR),
        ],
        itemOptionDataList =
        [
            new("attack", StatusType.Attack, false, 1f, 3f) { star = 2 },
            new("attack", StatusType.P_ATK, true, 1f, 1f) { star = 1 },
            new("STR", StatusType.STR, false, 1f, 1f) { star = 3 },
        ],
    };

    [Fact]
    public void StatsAddRowsWithTheirUpgradeBonusAndOptions()
    {
        var status = new FakeWearer();
        Weapon(upgrade: 3).SetItemStatus(status, onlyStat: false);

        // attack 100 + ceil(18 % of 100) + option floor(3 x 4 x 3); percent option into p_attack.
        Assert.Equal(100 + 18 + 36, status.Ints["i_attack"]);
        // The percent option has star 1, the second entry of the star table, which is worth 2.
        // Neither the item level nor the 100 of the attack row enters it.
        Assert.Equal(2, status.Ints["p_attack"]);
        Assert.Equal(10 + 3 * 3, status.Floats["i_criDamage"]);
        Assert.Equal(2 + 3 * 0.5f, status.Floats["i_criChance"]);
        Assert.Equal(5 + 3, status.Ints["i_attackSpeed"]);
        // The row of 10 and the star-3 option for STR are both left out here, because attributes
        // are added in a pass of their own.
        Assert.Equal(0, status.Ints["i_STR"]);
        Assert.Equal((WeaponClass.Archer, 5f), (status.ClassPlayer, status.AttackRange));
    }

    [Fact]
    public void TheAttributePassAddsOnlyStrAgiInt()
    {
        var status = new FakeWearer();
        Weapon(upgrade: 3).SetItemStatus(status, onlyStat: true);

        // Row 10, upgrade bonus ceil(18 % of 10) = ceil(1.8) = 2, and 4 for the star-3 option,
        // which does not scale with the item level.
        Assert.Equal(10 + 2 + 4, status.Ints["i_STR"]);
        Assert.Equal(0, status.Ints["i_attack"]);
        Assert.Equal(0f, status.Floats["i_criDamage"]);
        Assert.Equal(WeaponClass.Archer, status.ClassPlayer);
    }

    /// <summary>
    /// With canUpgrade off the stored level 10 counts for nothing, but the options still apply: 3 x
    /// 4 x 3 = 36 on top of the attack row.
    /// </summary>
    [Fact]
    public void WithoutUpgradeTheItemAddsExactlyItsValues()
    {
        var status = new FakeWearer();
        Weapon(upgrade: 10, canUpgrade: false).SetItemStatus(status, onlyStat: false);

        Assert.Equal(100 + 36, status.Ints["i_attack"]);
        Assert.Equal(10f, status.Floats["i_criDamage"]);
        Assert.Equal(5, status.Ints["i_attackSpeed"]);
    }

    /// <summary>
    /// The percentage is 0 above level 20, so attack loses its upgrade bonus, while the per-level
    /// bonuses keep growing: 25 x 3 = 75, 25 x 0.5 = 12.5 and 25 x 1.
    /// </summary>
    [Fact]
    public void AboveLevelTwentyOnlyTheLevelLinearBonusesRemain()
    {
        var status = new FakeWearer();
        Weapon(upgrade: 25).SetItemStatus(status, onlyStat: false);

        Assert.Equal(100 + 36, status.Ints["i_attack"]);
        Assert.Equal(10 + 75f, status.Floats["i_criDamage"]);
        Assert.Equal(2 + 12.5f, status.Floats["i_criChance"]);
        Assert.Equal(5 + 25, status.Ints["i_attackSpeed"]);
    }

    /// <summary>
    /// divValue divides the upgrade bonuses only: critical damage gets 4 x 3 / 2 = 6, while the
    /// attack row of 100 and the option's 36 stay whole.
    /// </summary>
    [Fact]
    public void TheDivisorSharesEveryBonus()
    {
        var status = new FakeWearer();
        Weapon(upgrade: 4, divValue: 2f).SetItemStatus(status, onlyStat: false);

        Assert.Equal(100 + 13 + 36, status.Ints["i_attack"]);
        Assert.Equal(10 + 6f, status.Floats["i_criDamage"]);
    }

    /// <summary>
    /// SetItemStatus renames the row in the item itself, so the corrected id is still there after
    /// the call. Index 2 is the criChange row of Weapon.
    /// </summary>
    [Fact]
    public void CriChangeCountsAsCriChance()
    {
        var item = Weapon(upgrade: 0);
        item.SetItemStatus(new FakeWearer(), onlyStat: false);
        Assert.Equal("criChance", item.statusList[2].id);
    }

    [Fact]
    public void AStatTheStatusLacksIsLoggedAndSkipped()
    {
        var status = new FakeWearer();
        // The unknown stat comes first, so the defend value shows that the loop goes on after
        // logging it.
        new ItemData { itemCode = "ODD", statusList = [new("luck", 5, "LCK"), new("defend", 3, StatusType.Defend)] }
            .SetItemStatus(status, onlyStat: false);

        Assert.Equal(3, status.Ints["i_defend"]);
        Assert.Contains("i_luck", Assert.Single(problems));
    }

    /// <summary>
    /// The values on both sides of each edge: the percentage jumps from 81 at level 9 to 100 at 10,
    /// then follows 10 a level up to 20. Levels outside 1 to 20 give 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 5)]
    [InlineData(9, 81)]
    [InlineData(10, 100)]
    [InlineData(11, 110)]
    [InlineData(20, 200)]
    [InlineData(21, 0)]
    [InlineData(-1, 0)]
    public void UpgradePercentages(int level, int percent) => Assert.Equal(percent, ItemData.UpgradePercent(level));

    [Fact]
    public void RequirementsAreCheckedAgainstTheWearer()
    {
        // The Luck line asks for 99 and still does not fail the check. Level and STR are met
        // exactly, so the limits are inclusive, and one point less in either one refuses the item.
        var item = new ItemData { requirementList = [new("Level", 20, ""), new("STR", 5, ""), new("Luck", 99, "")] };
        var status = new FakeWearer { Level = 20, STR = 5 };

        Assert.True(item.CheckRequestment(null));
        Assert.True(new ItemData().CheckRequestment(status));
        Assert.True(item.CheckRequestment(status));
        status.STR = 4;
        Assert.False(item.CheckRequestment(status));
        status.STR = 5;
        status.Level = 19;
        Assert.False(item.CheckRequestment(status));
    }

    /// <summary>
    /// The low item has high values in the lesser fields and the high one has only its level, so
    /// the level must outweigh the rest. After the 100,000 those fields add 8,000 + 5,400 + 60 + 8
    /// = 13,468.
    /// </summary>
    [Fact]
    public void WearablesSortByLevelFirst()
    {
        var low = new ItemData
        {
            wearable = true,
            itemLevel = 1,
            weaponClass = WeaponClass.None,
            wearableType = WearableType.Fashion_Rune,
            suitType = SuitType.Hpregen,
            itemOptionDataList = [new() { star = 3 }, new() { star = 3 }],
        };
        var high = new ItemData { wearable = true, itemLevel = 2 };

        Assert.True(high.GetSortScore() > low.GetSortScore());
        Assert.Equal(5_000_000 + 100_000 + 4 * 2_000 + 18 * 300 + 3 * 20 + 8, low.GetSortScore());
    }

    [Fact]
    public void OtherItemsSortByGroupThenLevelThenCount()
    {
        static ItemData Stack(string code, int level, int count) => new() { itemCode = code, itemLevel = level, count = count };
        var order = new[]
        {
            Stack("CYSTAL02", 2, 1), Stack("CYSTAL01", 1, 5), Stack("UPSTONE03", 3, 1), Stack("IRON", 1, 9), Stack("KEYDUN001", 1, 2),
            Stack("BAIT01", 1, 50), Stack("ENERGY002", 1, 60), Stack("ENERGY001", 1, 3),
        };

        // OrderByDescending is stable, so two equal scores would keep their places and pass
        // unnoticed; the exact scores below pin the ends of the scale.
        Assert.Equal(order, order.OrderByDescending(i => i.GetSortScore()));
        // IRON has 9 pieces and the count is the last part of the score, so it can be read from
        // the final digits.
        Assert.Equal(3_800_009, order[3].GetSortScore());
        Assert.Equal(3, order[^1].GetSortScore());
    }

    /// <summary>
    /// Only flat maxHp and attack grow with the item level: 4 x 1.5 x 2 x 5 = 60 for maxHp, but 4 x
    /// 1.5 = 6 as a percentage. Fractions are cut, so attack's 7.5 gives 7 and STR's 3 x 1.5 gives
    /// 4 whatever its mul_level; criChance keeps its 1.5.
    /// </summary>
    public static TheoryData<string, bool, int, float, float> OptionValues() => new()
    {
        // id, percent, star, mul_level, value at item level 5 (stars 1, 2, 3, 4; mul_star 1.5)
        { "maxHp", false, 3, 2f, 60f },
        { "maxHp", true, 3, 2f, 6f },
        { "attack", false, 0, 1f, 7f },
        { "criChance", false, 0, 1f, 1.5f },
        { "attackSpeed", false, 1, 1f, 3f },
        { "accuracy", false, 0, 1f, 1f },
        { "STR", false, 2, 9f, 4f },
    };

    [Theory]
    [MemberData(nameof(OptionValues))]
    public void OptionValuesFollowTheirStat(string id, bool percent, int star, float mulLevel, float value)
    {
        var option = new ItemOptionData(id, "X", percent, 1.5f, mulLevel) { star = star };
        Assert.Equal(value, option.GetValue(5));
    }

    /// <summary>
    /// GetString writes the star's index, GetValueString the value behind it: star 2 is written as
    /// CRC!2 but is worth stars[2] = 1.5. The copy needs its own stars array, or changing it would
    /// alter the source.
    /// </summary>
    [Fact]
    public void OptionTextsAndCopies()
    {
        var option = new ItemOptionData("criChance", StatusType.Critical_Chance, false, 1f, 1f) { star = 2, stars = [0.5f, 1f, 1.5f, 2f] };
        Assert.Equal("1.5", option.GetValueString(1));
        Assert.Equal("CRC!2", option.GetString());
        Assert.Equal("12", new ItemOptionData("attack", "ATK", false, 1f, 1f) { star = 3 }.GetValueString(3));

        var copy = option.Copy();
        copy.stars[2] = 9f;
        Assert.Equal(1.5f, option.stars[2]);
        Assert.Equal((option.id, option.statusType, option.star), (copy.id, copy.statusType, copy.star));
    }

    /// <summary>
    /// The index is held to the ends of the table: 7 reads the last entry, 4, and -2 the first, 1.
    /// </summary>
    [Fact]
    public void AStarOutsideTheTableCannotBreakTheValue()
    {
        Assert.Equal(4f, new ItemOptionData("STR", "STR", false, 1f, 1f) { star = 7 }.GetValue(1));
        Assert.Equal(1f, new ItemOptionData("STR", "STR", false, 1f, 1f) { star = -2 }.GetValue(1));
    }

    /// <summary>
    /// Low rolls are the rare ones: of the rolls 0 to 99, ten give star 3, twenty star 2, thirty
    /// star 1 and forty star 0.
    /// </summary>
    [Theory]
    [InlineData(0, 3)]
    [InlineData(9, 3)]
    [InlineData(10, 2)]
    [InlineData(29, 2)]
    [InlineData(30, 1)]
    [InlineData(59, 1)]
    [InlineData(60, 0)]
    [InlineData(99, 0)]
    public void StarRolls(int roll, int star) => Assert.Equal(star, ItemOptionData.StarForRoll(roll));

    /// <summary>
    /// Lines are found by status type, not by id. A pool of one line makes the random pick
    /// predictable, and an empty pool gives null.
    /// </summary>
    [Fact]
    public void PoolsHandOutCopies()
    {
        var pool = new ItemOption { optionList = [new("attack", "ATK", false, 1f, 1f)] };
        var picked = pool.GetItemOptionData("ATK")!;
        picked.star = 3;

        Assert.Equal(0, pool.optionList[0].star);
        Assert.Null(pool.GetItemOptionData("DEF"));
        Assert.Equal("ATK", pool.RandomOptionData()!.statusType);
        Assert.Null(new ItemOption().RandomOptionData());
    }

    [Fact]
    public void WorkingPricesAreSetOnce()
    {
        var item = new ItemData { cost_coin = 90, cost_diamond = 4 };
        item.SetupWorkingPrices();
        // Changed between the two calls, so a second copy of the price would show as 1 instead of
        // 90.
        item.cost_coin = 1;
        item.SetupWorkingPrices();

        Assert.Equal((90, 4), (item.COIN_COST, item.DIAMOND_COST));
    }

    [Fact]
    public void NamesFallBackToTheFirstLanguage()
    {
        // French reads index 2. Thai meets an empty name and falls back to the first entry; the
        // detail list has a single entry, so a language past its end falls back as well.
        var item = new ItemData { itemName = ["Iron", "", "Fer", "", "", "", "", "", ""], itemDetail = ["Detail"] };
        var previous = ItemData.CurrentLanguage;
        try
        {
            ItemData.CurrentLanguage = () => Game.shell.language.Language.French;
            Assert.Equal("Fer", item.GetItemName());
            Assert.Equal("Detail", item.GetDetail());
            ItemData.CurrentLanguage = () => Game.shell.language.Language.Thai;
            Assert.Equal("Iron", item.GetItemName());
        }
        finally
        {
            ItemData.CurrentLanguage = previous;
        }
    }
}
