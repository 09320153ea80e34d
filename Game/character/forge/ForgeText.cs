using System.Globalization;
using Game.items;
using Platform.Rendering;

namespace Game.character.forge;

/// <summary>
/// The forge's own texts for an item: the rarity label, stat names, option lines, the detail panel's stat
/// rows with their upgrade bonus and the upgrade tab's values. Display only: what a worn item gives follows
/// the item rules, whose upgrade table these texts share so that the forge, the tooltip and the worn stats
/// never tell three different numbers.
/// </summary>
public static class ForgeText
{
    public const string BonusStart = "<color=#ffff00>+";
    public const string NameStart = "<color=#999999>";
    public const string ValueStart = "<color=#ffffff>";
    public const string End = "</color>";

    /// <summary>Stats shown as plain numbers; every other one carries "%".</summary>
    static readonly HashSet<string> plainStats = ["maxHp", "attack", "spellPower", "defend", "hpRegen", "STR", "AGI", "INT"];

    public static string Suffix(string id) => plainStats.Contains(id) ? "" : "%";

    /// <summary>The identifier with the letter that starts it and every letter after a blank upper-cased ("maxHp" → "MaxHp").</summary>
    public static string Capitalised(string id) => ItemTooltipText.Initials(id);

    /// <summary>
    /// The rarity label's text key and colour by the number of option lines; five lines read "World Item"
    /// like the tooltip, and anything else keeps what the label showed (null).
    /// </summary>
    public static (string Key, Color Color)? Rarity(ItemData item) => item.itemOptionDataList.Count switch
    {
        0 => ("Common", ItemLook.CommonGrey),
        1 => ("Uncommon", ItemLook.Glow(0)),
        2 => ("Rare", ItemLook.Glow(1)),
        3 => ("Epic", ItemLook.Glow(2)),
        4 => ("Legendary", ItemLook.Glow(3)),
        5 => ("World Item", ItemLook.Glow(5)),
        _ => null,
    };

    /// <summary>The glow of a forge preview: none without lines, else the colour of its line count (null: none).</summary>
    public static Color? PreviewGlow(ItemData item) => item.itemOptionDataList.Count switch
    {
        >= 1 and <= 4 => ItemLook.Glow(item.itemOptionDataList.Count - 1),
        5 => ItemLook.Glow(5),
        _ => null,
    };

    /// <summary>An option line: "Attack +12", with "%" for a percent line.</summary>
    public static string OptionLine(ItemData item, ItemOptionData option) =>
        Capitalised(option.id) + " +" + option.GetValueString(item.itemLevel) + (option.isPercent ? "%" : "");

    /// <summary>A requirement's text in the detail panel ("Lv 10", "STR 25"), or null for another identifier.</summary>
    public static string? Requirement(InputOutputData row) => row.id switch
    {
        "Level" => "Lv " + row.value.ToString(CultureInfo.InvariantCulture),
        "STR" or "AGI" or "INT" => row.id + " " + row.value.ToString(CultureInfo.InvariantCulture),
        _ => null,
    };

    /// <summary>
    /// A base stat's row of the detail panel: grey name, white value and, on an upgraded item, the upgrade
    /// bonus in yellow (3 per level for critical damage, half a level rounded up for critical chance, dodge
    /// and cooldown, a level for attack speed, the level's share of the value rounded up for the rest).
    /// </summary>
    public static string PanelStatRow(ItemData item, InputOutputData stat)
    {
        var suffix = Suffix(stat.id);
        var row = NameStart + Capitalised(stat.id) + End + " " + ValueStart + Number(stat.value) + suffix + End;
        var level = item.upgradeLevel;
        if (level < 1) return row;
        var bonus = stat.statusType switch
        {
            StatusType.Critical_Damage => 3 * level,
            StatusType.Critical_Chance or StatusType.Dodge or StatusType.Cooldown => (int)Math.Ceiling(level / 2.0),
            StatusType.Attack_Speed => level,
            _ => (int)Math.Ceiling(stat.value * (double)ItemData.UpgradePercent(level) / 100),
        };
        return row + BonusStart + Number(bonus) + suffix + End;
    }

    /// <summary>
    /// A base stat's value at an upgrade level as the upgrade tab shows it, rounded up, with its suffix; empty
    /// below level 0 and, for the share-of-value stats, above the top level. A divisor of 0 or less counts
    /// as 1, so a bad catalogue value never shows infinity.
    /// </summary>
    public static string AddValue(InputOutputData status, int upgradeLevel, float div)
    {
        if (upgradeLevel < 0) return "";
        var d = div > 0 ? (double)div : 1.0;
        double v;
        switch (status.statusType)
        {
            case StatusType.Critical_Damage:
                v = 3.0 * upgradeLevel / d + status.value;
                break;
            case StatusType.Critical_Chance or StatusType.Dodge or StatusType.Cooldown:
                v = Math.Ceiling(upgradeLevel * 0.5) / d + status.value;
                break;
            case StatusType.Attack_Speed:
                v = upgradeLevel / d + status.value;
                break;
            default:
                if (upgradeLevel > 20) return "";
                var q = Math.Ceiling(status.value * (double)ItemData.UpgradePercent(upgradeLevel) / 100);
                v = upgradeLevel == 0 ? status.value : q / d + status.value;
                break;
        }
        return Number((long)Math.Ceiling(v - 1e-9)) + Suffix(status.id);
    }

    /// <summary>"+" and the level.</summary>
    public static string Level(int upgradeLevel) => "+" + Number(upgradeLevel);

    static string Number(long n) => n.ToString(CultureInfo.InvariantCulture);
}
