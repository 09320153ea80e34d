using System.Globalization;
using System.Text;
using Game.lobby;
using Game.shell.language;
using Platform.Core;
using Platform.Rendering;

namespace Game.items;

/// <summary>
/// An item: a catalogue definition, or an instance copied from one that carries its own count, rolled options
/// and upgrade level. Instances travel as item strings (<see cref="ItemToString"/>, read back by
/// <see cref="ItemPoolManager.GetItemByString"/>).
/// </summary>
public sealed class ItemData
{
    public string itemCode = "";
    public Sprite? coin;
    public Sprite? diamond;
    public Sprite? star;
    public Sprite? itemIcon;
    public int itemLevel = 1;
    public bool wearable;
    public bool canStack;
    public bool canActive;
    public bool canTrade = true;
    public bool canSell = true;
    public bool canUpgrade = true;
    public float divValue = 1f;
    public ActiveItemType activeType = ActiveItemType.Properties;
    public List<ActiveItemReward> active_give_item = [];
    public ActivePreoperties activePropertiesType = ActivePreoperties.GOLD;
    public string active_give_Value = "";
    public float attackRange = 1f;

    /// <summary>The number of pieces this instance stands for (also reachable as <see cref="COUNT"/>).</summary>
    public int count = 1;

    public bool canCraft;
    public bool canUseCraftStone = true;
    public ItemData? nextLevel;
    public WearableType wearableType = WearableType.Earring;
    public WeaponClass weaponClass = WeaponClass.Sword;
    public SuitType suitType = SuitType.Defend;
    public int upgradeLevel;
    public List<SuitData> suitDataList = [];
    public List<string> itemName = NineEmpty();
    public List<string> itemDetail = NineEmpty();
    public int cost_coin = 10;
    public int cost_diamond;
    public bool isCoin = true;
    public int DIAMOND_COST;
    public int COIN_COST;
    public List<InputOutputData> requirementList = [];
    public List<InputOutputData> statusList = [];
    public ItemOption? itemOption;
    public List<ItemOptionData> itemOptionDataList = [];

    bool workingPricesSet;

    public int COUNT
    {
        get => count;
        set => count = value;
    }

    /// <summary>The current interface language; the localisation service sets it.</summary>
    public static Func<Language> CurrentLanguage { get; set; } = () => Language.English;

    /// <summary>Evaluates the catalogue's use formulas; the platform evaluator can take its place.</summary>
    public static IFormulaEvaluator FormulaEvaluator { get; set; } = new ArithmeticFormulaEvaluator();

    /// <summary>The share in percent of a stat row that upgrade levels 1 to 20 add; 0 outside that range.</summary>
    static readonly int[] upgradePercent = [0, 5, 11, 18, 26, 35, 45, 56, 68, 81, 100, 110, 120, 130, 140, 150, 160, 170, 180, 190, 200];

    static List<string> NineEmpty() => Enumerable.Repeat("", Enum.GetValues<Language>().Length).ToList();

    // ---- item string ----

    /// <summary>code "|" count "|", each rolled option as statusCode "!" star "|", then "+" upgrade when 1 or more.</summary>
    public string ItemToString()
    {
        var sb = new StringBuilder(itemCode).Append('|');
        sb.Append((canStack ? count : 1).ToString(CultureInfo.InvariantCulture)).Append('|');
        foreach (var option in itemOptionDataList) sb.Append(option.GetString()).Append('|');
        if (upgradeLevel >= 1) sb.Append('+').Append(upgradeLevel.ToString(CultureInfo.InvariantCulture));
        return sb.ToString();
    }

    /// <summary>
    /// A fresh instance made from this item's string through the live catalogue: same code, count (1 when the
    /// item does not stack), options and upgrade level; null when the code is not in the catalogue.
    /// </summary>
    public ItemData? Coppy() => ItemPoolManager.instance?.GetItemByString(ItemToString());

    /// <summary>
    /// An independent copy: values and lists copied, references to shared catalogue objects (sprites, the
    /// option pool, the next level, looks, box contents) kept.
    /// </summary>
    internal ItemData CopyDefinition()
    {
        var copy = (ItemData)MemberwiseClone();
        copy.active_give_item = active_give_item.Select(r => r.Copy()).ToList();
        copy.suitDataList = [.. suitDataList];
        copy.itemName = [.. itemName];
        copy.itemDetail = [.. itemDetail];
        copy.requirementList = requirementList.Select(r => r.Copy()).ToList();
        copy.statusList = statusList.Select(r => r.Copy()).ToList();
        copy.itemOptionDataList = itemOptionDataList.Select(o => o.Copy()).ToList();
        return copy;
    }

    // ---- prices ----

    /// <summary>Sets the working prices from the catalogue prices the first time it runs on this object.</summary>
    public void SetupWorkingPrices()
    {
        if (workingPricesSet) return;
        workingPricesSet = true;
        COIN_COST = cost_coin;
        DIAMOND_COST = cost_diamond;
    }

    // ---- texts ----

    /// <summary>The name in the current language, or the first entry when that one is missing or empty.</summary>
    public string GetItemName() => InCurrentLanguage(itemName);

    /// <summary>The description in the current language, or the first entry when that one is missing or empty.</summary>
    public string GetDetail() => InCurrentLanguage(itemDetail);

    static string InCurrentLanguage(List<string> texts)
    {
        var index = (int)CurrentLanguage();
        if (index >= 0 && index < texts.Count && !string.IsNullOrEmpty(texts[index])) return texts[index];
        return texts.Count > 0 ? texts[0] : "";
    }

    /// <summary>
    /// The amount of a <see cref="ActiveItemType.Properties"/> item for a player of the given level: its formula
    /// with "LV" as the level, rounded down. False (logged) when the formula is refused or leaves the int range.
    /// </summary>
    public bool TryGetActiveValue(int playerLevel, out int value)
    {
        value = 0;
        if (!FormulaEvaluator.TryEvaluate(active_give_Value, new Dictionary<string, double> { ["LV"] = playerLevel }, out var result))
            return false;
        var floored = Math.Floor(result);
        if (floored < int.MinValue || floored > int.MaxValue)
        {
            Log.Warning($"Item {itemCode}: formula result {result} is out of range");
            return false;
        }
        value = (int)floored;
        return true;
    }

    // ---- sorting ----

    /// <summary>
    /// The sort key of bag sorting (higher first). Wearables rank by level first: each level spans 100,000 so
    /// that class, wear type, suit type and options (up to about 13,500 together) never lift an item above
    /// one of a higher level.
    /// </summary>
    public int GetSortScore()
    {
        if (wearable)
            return 5_000_000 + itemLevel * 100_000 + (int)weaponClass * 2_000 + (int)wearableType * 300 + (int)suitType * 20
                + itemOptionDataList.Sum(o => o.star + 1);
        if (itemCode.Contains("CYSTAL", StringComparison.Ordinal)) return 4_500_000 + itemLevel * 10_000 + count;
        if (itemCode.Contains("UPSTONE", StringComparison.Ordinal)) return 4_000_000 + itemLevel * 10_000 + count;
        if (itemCode == "IRON") return 3_800_000 + count;
        if (itemCode == "KEYDUN001") return 3_700_000 + count;
        if (itemCode.Contains("BAIT", StringComparison.Ordinal)) return 3_600_000 + itemLevel * 10_000 + count;
        return count;
    }

    // ---- stats ----

    /// <summary>Whether the status meets every requirement row; true when no status is given.</summary>
    public bool CheckRequestment(IItemWearer? p_status)
    {
        if (p_status == null) return true;
        var met = true;
        foreach (var row in requirementList)
        {
            var have = row.id switch
            {
                "Level" => p_status.GetLevel(),
                "STR" => p_status.GetSTR(),
                "AGI" => p_status.GetAGI(),
                "INT" => p_status.GetINT(),
                _ => int.MaxValue,
            };
            if (have < row.value) met = false;
        }
        return met;
    }

    /// <summary>
    /// Adds the item's stats to the status's item layer (the caller clears it first). With <paramref name="onlyStat"/>
    /// only the attributes STR, AGI and INT count, otherwise everything else; a worn weapon sets class and range
    /// in both modes.
    /// </summary>
    public void SetItemStatus(IItemWearer status, bool onlyStat)
    {
        foreach (var row in statusList)
        {
            if (row.id == "criChange") row.id = "criChance";
            if (IsAttribute(row.id) != onlyStat) continue;
            var bonus = canUpgrade ? UpgradeBonus(row, onlyStat) : 0f;
            var field = "i_" + row.id;
            switch (status.GetItemStatField(field))
            {
                case ItemStatField.Int:
                    status.AddItemStat(field, row.value + (int)MathF.Ceiling(bonus));
                    break;
                case ItemStatField.Float:
                    status.AddItemStat(field, row.value + bonus);
                    break;
                default:
                    Log.Warning($"Item {itemCode}: the status has no stat field '{field}'");
                    break;
            }
        }

        foreach (var option in itemOptionDataList)
        {
            if (option.id == "criChange") option.id = "criChance";
            if (IsAttribute(option.id) != onlyStat) continue;
            var field = (!onlyStat && option.isPercent ? "p_" : "i_") + option.id;
            var value = option.GetValue(itemLevel);
            switch (status.GetItemStatField(field))
            {
                case ItemStatField.Int:
                    status.AddItemStat(field, (int)MathF.Truncate(value));
                    break;
                case ItemStatField.Float:
                    status.AddItemStat(field, value);
                    break;
                default:
                    Log.Warning($"Item {itemCode}: the status has no stat field '{field}'");
                    break;
            }
        }

        if (wearable && wearableType == WearableType.Weapon) status.WearWeapon(weaponClass, attackRange);
    }

    static bool IsAttribute(string id) => id is "STR" or "AGI" or "INT";

    /// <summary>The upgrade part of a stat row before rounding (the tooltip shows it rounded up).</summary>
    internal float UpgradeBonus(InputOutputData row) => UpgradeBonus(row, IsAttribute(row.id));

    float UpgradeBonus(InputOutputData row, bool attributeRow)
    {
        var percentShare = row.value * (float)UpgradePercent(upgradeLevel) / 100f / divValue;
        if (attributeRow) return percentShare;
        return row.statusType switch
        {
            StatusType.Critical_Damage => upgradeLevel * 3f / divValue,
            StatusType.Critical_Chance or StatusType.Dodge or StatusType.Cooldown => upgradeLevel * 0.5f / divValue,
            StatusType.Attack_Speed => upgradeLevel / divValue,
            _ => percentShare,
        };
    }

    /// <summary>P(level): the percentage of a stat row that an upgrade level adds.</summary>
    public static int UpgradePercent(int level) => level >= 1 && level < upgradePercent.Length ? upgradePercent[level] : 0;
}
