using System.Globalization;

namespace Game.items;

/// <summary>
/// One option: a line of an option pool, or a line rolled on an item with its star. The item string keeps a
/// rolled option as its status code and star; everything else comes back from the pool.
/// </summary>
public sealed class ItemOptionData
{
    public string id = "";
    public int level = 1;
    public int star;
    public float mul_star = 1f;
    public float mul_level = 1f;
    public float[] stars = [1f, 2f, 3f, 4f];
    public bool isPercent;
    public string statusType = "";

    /// <summary>The highest star a roll gives; the item-string reader refuses higher ones.</summary>
    public const int MaxStar = 3;

    public ItemOptionData()
    {
    }

    public ItemOptionData(string i, string st, bool per, float m_star, float m_level)
    {
        id = i;
        statusType = st;
        isPercent = per;
        mul_star = m_star;
        mul_level = m_level;
    }

    /// <summary>The option's value on an item of the given level.</summary>
    public float GetValue(int itemLevel)
    {
        // A star outside the table can only come from code that set it by hand; it reads the nearest entry
        // rather than failing the whole stat rebuild.
        var index = Math.Clamp(star, 0, Math.Max(0, stars.Length - 1));
        var value = (stars.Length == 0 ? 0f : stars[index]) * mul_star;
        switch (id)
        {
            case "maxHp" or "attack" or "spellPower" or "defend" or "hpRegen":
                return isPercent ? value : MathF.Floor(value * itemLevel * mul_level);
            case "dodge" or "cooldown" or "criChance" or "criDamage" or "attackSpeed":
                return value;
            default:
                return MathF.Floor(value);
        }
    }

    /// <summary>The value as text with up to seven significant digits ("12", "1.5").</summary>
    public string GetValueString(int itemLevel) => GetValue(itemLevel).ToString("G7", CultureInfo.InvariantCulture);

    /// <summary>The option's group in an item string: status code, "!", star.</summary>
    public string GetString() => statusType + "!" + star.ToString(CultureInfo.InvariantCulture);

    public ItemOptionData Copy() => new()
    {
        id = id,
        statusType = statusType,
        isPercent = isPercent,
        mul_star = mul_star,
        mul_level = mul_level,
        level = level,
        star = star,
        stars = stars.Take(4).ToArray(),
    };

    /// <summary>A rolled star: 3, 2, 1 and 0 at 10, 20, 30 and 40 percent.</summary>
    public static int RandomStar() => StarForRoll(Random.Shared.Next(100));

    internal static int StarForRoll(int roll) => roll < 10 ? 3 : roll < 30 ? 2 : roll < 60 ? 1 : 0;
}
