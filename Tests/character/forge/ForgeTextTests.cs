/*
 * Pins the numbers and texts a player sees in the forge: a stat's value at an upgrade level, the
 * bonus in a panel row, prices, success chances and lock costs. Expected results are written out
 * beside the inputs, except in the agreement test, which works them out from the worn item's own
 * UpgradeBonus. The inherited New turns an item text such as SM0009|1| into an item, while Stat
 * builds a bare stat line that belongs to no item.
 */
using Game.character.forge;
using Game.items;

namespace Tests.character.forge;

/// <summary>The forge's value texts and prices, which the player reads before paying.</summary>
public sealed class ForgeTextTests : CharacterFixture
{
    static InputOutputData Stat(string id, int value, string status) => new(id, value, status);

    /// <summary>
    /// The bonus is divided, then rounded up: 80 at level 1 gains 5%, which is 4, halved to 2,
    /// giving 82; attack speed 10 at level 5 gains 5 / 2 = 2.5, raised to 3, giving 13%. A divisor
    /// of 0 acts as 1, so 50 at level 2 gains 11%, or 5.5, and shows 56. Levels below 0 or above 20
    /// give an empty text.
    /// </summary>
    [Theory]
    // id, value, status code, level, divisor, text
    [InlineData("attack", 100, StatusType.Attack, 0, 1, "100")]
    [InlineData("attack", 100, StatusType.Attack, 1, 1, "105")]
    [InlineData("attack", 100, StatusType.Attack, 10, 1, "200")]
    [InlineData("attack", 100, StatusType.Attack, 11, 1, "210")]
    [InlineData("attack", 100, StatusType.Attack, 20, 1, "300")]
    [InlineData("attack", 100, StatusType.Attack, 21, 1, "")]
    [InlineData("attack", 80, StatusType.Attack, 1, 2, "82")]
    [InlineData("criDamage", 50, StatusType.Critical_Damage, 4, 2, "56%")]
    [InlineData("criChance", 5, StatusType.Critical_Chance, 3, 1, "7%")]
    [InlineData("attackSpeed", 10, StatusType.Attack_Speed, 5, 2, "13%")]
    [InlineData("maxHp", 50, StatusType.MAX_HP, 2, 0, "56")]
    [InlineData("attack", 100, StatusType.Attack, -1, 1, "")]
    public void The_upgrade_tab_shows_a_stat_at_a_level_as_the_worn_item_gives_it(string id, int value, string status, int level, float div, string text) =>
        Assert.Equal(text, ForgeText.AddValue(Stat(id, value, status), level, div));

    [Fact]
    public void The_upgrade_tab_and_the_worn_item_agree_at_every_level()
    {
        var sword = New("SM0009|1|");
        var stat = sword.statusList[0];
        for (var level = 0; level <= 20; level++)
        {
            sword.upgradeLevel = level;
            // UpgradeBonus returns a fraction, so it is rounded up before it is added; another
            // rounding would put the two texts one apart.
            var worn = stat.value + (int)MathF.Ceiling(sword.UpgradeBonus(stat));
            Assert.Equal(worn.ToString(System.Globalization.CultureInfo.InvariantCulture), ForgeText.AddValue(stat, level, sword.divValue));
        }
    }

    [Theory]
    [InlineData(0, "<color=#999999>Attack</color> <color=#ffffff>100</color>")]
    [InlineData(2, "<color=#999999>Attack</color> <color=#ffffff>100</color><color=#ffff00>+11</color>")]
    [InlineData(12, "<color=#999999>Attack</color> <color=#ffffff>100</color><color=#ffff00>+120</color>")]
    public void A_panel_row_shows_the_upgrade_bonus_only_on_an_upgraded_item(int level, string row)
    {
        var item = New("SM0001|1|");
        item.upgradeLevel = level;
        Assert.Equal(row, ForgeText.PanelStatRow(item, Stat("attack", 100, StatusType.Attack)));
    }

    [Theory]
    [InlineData(StatusType.Critical_Chance, 3, "+2%")]
    [InlineData(StatusType.Critical_Damage, 4, "+12%")]
    [InlineData(StatusType.Attack_Speed, 5, "+5%")]
    public void Percent_stats_get_their_own_bonus_rule_in_the_panel(string status, int level, string bonus)
    {
        var item = New("BM0001|1|");
        item.upgradeLevel = level;
        // The id stays criChance in all three rows, so only the status code can make the bonuses
        // differ.
        Assert.EndsWith("<color=#ffff00>" + bonus + "</color>", ForgeText.PanelStatRow(item, Stat("criChance", 5, status)));
    }

    [Theory]
    [InlineData("maxHp", "MaxHp")]
    [InlineData("hpRegen", "HpRegen")]
    [InlineData("attack speed", "Attack Speed")]
    public void Stat_names_start_each_word_upper_case(string id, string name) => Assert.Equal(name, ForgeText.Capitalised(id));

    [Theory]
    // level, price in coins
    [InlineData(0, 300)]
    [InlineData(9, 75_000)]
    [InlineData(19, 500_000)]
    public void Upgrade_prices_grow_with_the_level(int level, int price) => Assert.Equal(price, ForgeRules.UpgradePrice(level));

    /// <summary>
    /// The roll must be strictly below the chance: at level 9 without a card 2 succeeds and 3
    /// fails, so the chance there is 3.
    /// </summary>
    [Theory]
    // level, card, roll, succeeds
    [InlineData(0, "CARD25", 99, true)]
    [InlineData(9, null, 2, true)]
    [InlineData(9, null, 3, false)]
    [InlineData(10, "CARD5", 64, true)]
    [InlineData(10, "CARD5", 65, false)]
    [InlineData(20, "CARD25", 25, false)]
    public void An_upgrade_succeeds_below_the_chance_a_luck_card_raises(int level, string? card, int roll, bool succeeds)
    {
        var chance = ForgeRules.UpgradeChance(level, card == null ? null : New(card + "|1|"));
        Assert.Equal(succeeds, ForgeRules.UpgradeSucceeds(chance, roll));
    }

    /// <summary>
    /// A lock counts only if its index lies within both the item's and the stone's lines: locks 2
    /// and 3 fall away against a stone of 2 lines.
    /// </summary>
    [Theory]
    // locks set, item lines, stone lines, honoured locks
    [InlineData(new[] { false, true, false, false, false }, 3, 5, 1)]
    [InlineData(new[] { false, false, true, true, false }, 4, 2, 0)]
    [InlineData(new[] { true, true, true, true, true }, 5, 5, 5)]
    [InlineData(new[] { false, false, false, true, false }, 2, 5, 0)]
    public void Only_locks_that_keep_a_line_are_paid_for(bool[] locks, int lines, int stone, int honoured)
    {
        Assert.Equal(honoured, ForgeRules.EffectiveLocks(locks, lines, stone));
        // The table is indexed by the number of honoured locks; five of them cost 0, like none.
        Assert.Equal(new[] { 0, 250, 500, 1000, 2000, 0 }[honoured], ForgeRules.LockPrice(honoured));
    }
}
