using Platform.Core;
using Platform.Data;

namespace Game.character.forge;

/// <summary>
/// The forge's prices and chances (Content/item/forge.json). Absent keys keep the defaults below; a value
/// out of shape is logged and its default kept, so one slip never leaves the forge without a table.
/// </summary>
[Serializable]
public sealed class ForgeTables
{
    /// <summary>Diamonds of a re-roll by the number of locked lines, 0 to 5.</summary>
    public List<int> lockPrices = [0, 250, 500, 1000, 2000, 0];

    /// <summary>The upgrade chance in percent by the current upgrade level, +0 to +19.</summary>
    public List<float> upgradeChances = [90, 70, 55, 45, 35, 25, 15, 10, 5, 2.5f, 60, 50, 45, 40, 35, 25, 15, 10, 5, 2.5f];

    /// <summary>Points a luck card adds to the upgrade chance, by its code.</summary>
    public Dictionary<string, int> luckCards = new() { ["CARD5"] = 5, ["CARD10"] = 10, ["CARD15"] = 15, ["CARD20"] = 20, ["CARD25"] = 25 };

    /// <summary>Option lines a re-roll gives, by the option stone's code.</summary>
    public Dictionary<string, int> optionStones = new() { ["CYSTAL01"] = 1, ["CYSTAL02"] = 2, ["CYSTAL03"] = 3, ["CYSTAL04"] = 4, ["CYSTAL05"] = 5 };

    /// <summary>The stone an upgrade below <see cref="greaterStoneFrom"/> needs, and the one from there on.</summary>
    public string upgradeStone = "IRON";
    public string greaterUpgradeStone = "IRON2";
    public int greaterStoneFrom = 10;

    /// <summary>The highest upgrade level.</summary>
    public int maxUpgradeLevel = 20;

    /// <summary>Coins of an upgrade from level L: (base + perLevel × L) × (L + 1)².</summary>
    public int upgradePriceBase = 300;
    public int upgradePricePerLevel = 50;

    /// <summary>Diamonds of an option transfer.</summary>
    public int transferPrice = 50;

    public static ForgeTables Read(string? json, string source)
    {
        var tables = new ForgeTables();
        if (json == null || !RecordJson.TryOverwrite(json, tables)) return tables;
        var defaults = new ForgeTables();
        if (tables.lockPrices.Count != 6 || tables.lockPrices.Any(p => p < 0))
            Keep(source, "lockPrices", "six prices of 0 or more", () => tables.lockPrices = defaults.lockPrices);
        if (tables.upgradeChances.Count != tables.maxUpgradeLevel || tables.upgradeChances.Any(c => c < 0 || c > 100 || float.IsNaN(c)))
        {
            Keep(source, "upgradeChances", $"{defaults.maxUpgradeLevel} chances from 0 to 100", () => tables.upgradeChances = defaults.upgradeChances);
            tables.maxUpgradeLevel = defaults.maxUpgradeLevel;
        }
        if (tables.luckCards.Values.Any(v => v < 0)) Keep(source, "luckCards", "bonuses of 0 or more", () => tables.luckCards = defaults.luckCards);
        if (tables.optionStones.Values.Any(v => v < 1 || v > 5)) Keep(source, "optionStones", "1 to 5 lines", () => tables.optionStones = defaults.optionStones);
        if (tables.greaterStoneFrom < 1 || tables.greaterStoneFrom >= tables.maxUpgradeLevel)
            Keep(source, "greaterStoneFrom", "a level inside the upgrade range", () => tables.greaterStoneFrom = defaults.greaterStoneFrom);
        if (tables.upgradePriceBase < 0 || tables.upgradePricePerLevel < 0 || tables.transferPrice < 0)
            Keep(source, "prices", "prices of 0 or more", () =>
            {
                tables.upgradePriceBase = defaults.upgradePriceBase;
                tables.upgradePricePerLevel = defaults.upgradePricePerLevel;
                tables.transferPrice = defaults.transferPrice;
            });
        return tables;
    }

    static void Keep(string source, string field, string expected, Action reset)
    {
        Log.Warning($"\"{source}\": {field} must hold {expected}; the defaults are used.");
        reset();
    }
}
