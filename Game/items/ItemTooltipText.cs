using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;

namespace Game.items;

/// <summary>
/// The texts of the item tooltip, apart from the panel that shows them, so that every line can be checked
/// on its own. Colours are returned as glow-colour indices (-1 for the grey of a common item).
/// </summary>
public static partial class ItemTooltipText
{
    public const string Red = "<color=#FF0000>";
    public const string StatName = "<color=#999999>";
    public const string StatValue = "<color=#ffffff>";
    public const string Upgrade = "<color=#FFC036>";
    public const string End = "</color>";

    /// <summary>The glow index meaning the grey of a common item.</summary>
    public const int CommonGrey = -1;

    /// <summary>
    /// The rank key and its colour for an item. Five or more options read "World Item": the label never keeps
    /// the previous item's text. Fashion items read "Fashion" and usable items "ActiveItem" (usable wins).
    /// </summary>
    public static (string Key, int Glow) Rank(ItemData item)
    {
        (string, int) rank = item.itemOptionDataList.Count switch
        {
            0 => ("Common", CommonGrey),
            1 => ("Uncommon", 0),
            2 => ("Rare", 1),
            3 => ("Epic", 2),
            4 => ("Legendary", 3),
            _ => ("World Item", 5),
        };
        if (IsFashion(item)) rank = ("Fashion", 4);
        if (item.canActive) rank = ("ActiveItem", 3);
        return rank;
    }

    public static bool IsFashion(ItemData item) => (int)item.wearableType > 9;

    /// <summary>The text of one requirement row ("Lv. 10", "STR 5"), red when the wearer falls short; null for other ids.</summary>
    public static string? Requirement(InputOutputData row, IItemWearer? wearer)
    {
        var (text, have) = row.id switch
        {
            "Level" => ("Lv. " + row.value, wearer?.GetLevel()),
            "STR" => ("STR " + row.value, wearer?.GetSTR()),
            "AGI" => ("AGI " + row.value, wearer?.GetAGI()),
            "INT" => ("INT " + row.value, wearer?.GetINT()),
            _ => ((string?)null, (int?)null),
        };
        if (text == null) return null;
        return have < row.value ? Red + text + End : text;
    }

    /// <summary>
    /// One fixed stat line: grey name, white value and unit, and the upgrade bonus in gold when the item is
    /// upgraded and the bonus is above 0 (no bare "+" when the level has no percentage).
    /// </summary>
    public static string StatLine(ItemData item, InputOutputData row)
    {
        var unit = StatUnit(row.id);
        var line = StatName + StatLabel(row.id) + End + " " + StatValue + row.value + unit + End;
        if (!item.canUpgrade || item.upgradeLevel <= 0) return line;
        var bonus = (int)MathF.Ceiling(item.UpgradeBonus(row));
        return bonus > 0 ? line + Upgrade + "+" + bonus + unit + End : line;
    }

    static string StatUnit(string id) => id is "maxHp" or "attack" or "spellPower" or "defend" or "hpRegen" or "accuracy"
        or "penetration" or "STR" or "AGI" or "INT" ? "" : "%";

    static string StatLabel(string id) => id switch
    {
        "p_attack" => "Attack",
        "p_spellPower" => "SpellPower",
        "p_defend" => "Defend",
        "p_hpRegen" => "HpRegen",
        "p_maxHp" => "MaxHp",
        "p_accuracy" => "Accuracy",
        "p_penetration" => "Penetration",
        _ => Initials(id),
    };

    /// <summary>The id with its first letter and every letter after a blank in upper case.</summary>
    public static string Initials(string id) => InitialPattern().Replace(id, m => m.Value.ToUpperInvariant());

    [GeneratedRegex(@"(^\w)|(\s\w)")]
    private static partial Regex InitialPattern();

    /// <summary>One rolled option's line and how many of its three star marks show.</summary>
    public static (string Text, int Stars) OptionLine(ItemData item, ItemOptionData option)
    {
        var percent = option.id is "dodge" or "cooldown" or "criChance" or "criDamage" or "attackSpeed"
            || (option.isPercent && option.id is "maxHp" or "attack" or "spellPower" or "defend" or "hpRegen" or "accuracy" or "penetration");
        return (Initials(option.id) + " +" + option.GetValueString(item.itemLevel) + (percent ? "%" : ""), Math.Clamp(option.star, 0, 3));
    }

    /// <summary>
    /// The description; for a usable item "[LV]" becomes the level, "&lt;br&gt;" a line break and "[VALUE]" the
    /// formula's value at that level (0 when the formula is refused).
    /// </summary>
    public static string Description(ItemData item, int playerLevel)
    {
        var detail = item.GetDetail();
        if (!item.canActive || detail.Length == 0) return detail;
        var level = playerLevel.ToString(CultureInfo.InvariantCulture);
        detail = detail.Replace("[LV]", level, StringComparison.Ordinal).Replace("<br>", "\n", StringComparison.Ordinal);
        item.TryGetActiveValue(playerLevel, out var value);
        return detail.Replace("[VALUE]", value.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
    }

    /// <summary>
    /// Where the panel goes (screen pixels, y up from the bottom): beside the pointer on the side towards the
    /// screen's centre, its top near the pointer and its lower edge never below the screen.
    /// </summary>
    public static Vector2 Position(Vector2 pointerUp, Vector2 panelSize, Vector2 parentScale, int screenWidth)
    {
        var y = MathF.Max(0, pointerUp.Y - panelSize.Y * parentScale.Y + 50 * parentScale.X);
        var offset = 50 * parentScale.X + 0.5f * panelSize.X * parentScale.X;
        var x = pointerUp.X > screenWidth / 2 ? pointerUp.X - offset : pointerUp.X + offset;
        return new Vector2(x, y);
    }
}
