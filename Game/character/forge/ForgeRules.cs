using Game.items;
using Platform.Data;

namespace Game.character.forge;

/// <summary>
/// The forge's rules apart from its window: prices, chances, what a craft makes, how a re-roll builds its
/// lines and what a transfer leaves. Every roll goes through <see cref="GameRandom.Shared"/>, which tests
/// can seed.
/// </summary>
public static class ForgeRules
{
    static ForgeTables Tables => CharacterContent.Forge;

    // ---- craft ----

    /// <summary>Coins of a craft: half the item's <c>cost_coin</c>, the remainder dropped.</summary>
    public static int CraftPrice(ItemData? item) => item == null ? 0 : item.cost_coin / 2;

    /// <summary>
    /// What a craft of <paramref name="x"/> makes: a fresh copy of its next level that keeps X's upgrade
    /// level and a copy of each of X's option lines, in order. Null when X has no next level.
    /// </summary>
    public static ItemData? CraftResult(ItemData x)
    {
        if (x.nextLevel == null) return null;
        var result = CharacterInventory.PlacedCopy(x.nextLevel, 1);
        result.itemOptionDataList = x.itemOptionDataList.Select(o => o.Copy()).ToList();
        result.upgradeLevel = x.upgradeLevel;
        return result;
    }

    // ---- add option ----

    /// <summary>The option lines a stone gives a re-roll (1 to 5), 0 for anything else.</summary>
    public static int StoneLines(ItemData? stone) => stone != null && Tables.optionStones.TryGetValue(stone.itemCode, out var n) ? n : 0;

    /// <summary>
    /// The locks a re-roll honours: those of lines the item has and the stone re-rolls (index below both).
    /// A flag beyond either keeps nothing, so it is neither paid for nor counted.
    /// </summary>
    public static int EffectiveLocks(bool[] lockOption, int itemLines, int stoneLines)
    {
        var count = 0;
        for (var i = 0; i < lockOption.Length && i < Math.Min(itemLines, stoneLines); i++)
            if (lockOption[i]) count++;
        return count;
    }

    /// <summary>Diamonds of a re-roll with that many honoured locks.</summary>
    public static int LockPrice(int locks) => locks >= 0 && locks < Tables.lockPrices.Count ? Tables.lockPrices[locks] : 0;

    /// <summary>
    /// The new option lines of a re-roll with <paramref name="n"/> lines: for each index below n, a locked
    /// line the item has is kept as it is, a locked index beyond the item's lines adds nothing, and any other
    /// index draws a line of the pool with equal chances and a rolled star. An empty pool gives no lines.
    /// </summary>
    public static List<ItemOptionData> Reroll(ItemData item, int n, bool[] lockOption)
    {
        var pool = item.itemOption?.optionList ?? [];
        var old = item.itemOptionDataList;
        var lines = new List<ItemOptionData>();
        if (pool.Count == 0) return lines;
        for (var idx = 0; idx < n; idx++)
        {
            if (idx < lockOption.Length && lockOption[idx])
            {
                if (idx < old.Count) lines.Add(old[idx].Copy());
                continue;
            }
            var line = pool[GameRandom.Shared.Range(0, pool.Count)].Copy();
            line.star = ItemOptionData.StarForRoll(GameRandom.Shared.Range(0, 100));
            lines.Add(line);
        }
        return lines;
    }

    // ---- upgrade ----

    /// <summary>Coins of an upgrade from level L: (300 + 50 L)(L + 1)², as 32-bit integers.</summary>
    public static int UpgradePrice(int level) => (Tables.upgradePriceBase + Tables.upgradePricePerLevel * level) * (level + 1) * (level + 1);

    /// <summary>The upgrade chance in percent from level L (0 at the top level or beyond), plus the luck card's points.</summary>
    public static float UpgradeChance(int level, ItemData? card)
    {
        var chance = level >= 0 && level < Tables.upgradeChances.Count ? Tables.upgradeChances[level] : 0f;
        if (card != null && Tables.luckCards.TryGetValue(card.itemCode, out var bonus)) chance += bonus;
        return chance;
    }

    /// <summary>A roll of 0 to 99 succeeds below the chance: 2.5 wins on 0, 1 and 2; 100 or more always wins.</summary>
    public static bool UpgradeSucceeds(float chance, int roll) => roll < chance;

    public static int RollPercent() => GameRandom.Shared.Range(0, 100);

    /// <summary>The stone an upgrade from level L needs: the plain stone up to +9, the greater one from +10.</summary>
    public static string StoneFor(int level) => level >= Tables.greaterStoneFrom ? Tables.greaterUpgradeStone : Tables.upgradeStone;

    public static int MaxUpgradeLevel => Tables.maxUpgradeLevel;

    /// <summary>The upgrade button's rule: an item below the top level and the stone its level needs.</summary>
    public static bool CanUpgrade(ItemData? item, ItemData? stone) =>
        item != null && stone != null && item.upgradeLevel < MaxUpgradeLevel && stone.itemCode == StoneFor(item.upgradeLevel);

    // ---- transfer ----

    public static int TransferPrice => Tables.transferPrice;

    /// <summary>The receiving item with the giver's lines in place of its own (the giver keeps none).</summary>
    public static ItemData TransferResult(ItemData receiver, ItemData giver)
    {
        var result = CharacterInventory.PlacedCopy(receiver, receiver.count);
        result.itemOptionDataList = giver.itemOptionDataList.Select(o => o.Copy()).ToList();
        return result;
    }

    /// <summary>The giving item after a transfer: the same item without option lines.</summary>
    public static ItemData Stripped(ItemData giver)
    {
        var result = CharacterInventory.PlacedCopy(giver, giver.count);
        result.itemOptionDataList = [];
        return result;
    }
}
