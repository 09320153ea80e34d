using System.Globalization;

namespace Game.shell.numbers;

/// <summary>Short number forms for whole numbers (damage, heal and HP texts, prices) and a minutes form.</summary>
public static class IntExtension
{
    public static string NumberSorter(this int number, int tail) => NumberSorter((long)number, tail);

    /// <summary>B above a billion, M above a million, K above ten thousand, with <paramref name="tail"/>
    /// decimals (halves away from zero); smaller and negative numbers in plain decimal.</summary>
    public static string NumberSorter(this long number, int tail) => ShortForm(number, tail, 10_000, 1_000_000, 1_000_000_000);

    /// <summary>
    /// A short form with its own thresholds: B above <paramref name="billionsAbove"/>, M above
    /// <paramref name="millionsAbove"/>, K above <paramref name="thousandsAbove"/>, with <paramref name="tail"/>
    /// decimals and group separators; smaller and negative numbers in plain decimal.
    /// </summary>
    public static string ShortForm(this long number, int tail, long thousandsAbove, long millionsAbove, long billionsAbove = long.MaxValue)
    {
        if (number > billionsAbove) return Short(number / 1_000_000_000.0, tail) + "B";
        if (number > millionsAbove) return Short(number / 1_000_000.0, tail) + "M";
        if (number > thousandsAbove) return Short(number / 1_000.0, tail) + "K";
        return number.ToString(CultureInfo.InvariantCulture);
    }

    static string Short(double value, int tail) =>
        Math.Round(value, Math.Clamp(tail, 0, 15), MidpointRounding.AwayFromZero).ToString("N" + Math.Clamp(tail, 0, 15), CultureInfo.InvariantCulture);

    /// <summary>Minutes and seconds, the minutes not capped: 125 gives "02m :05s".</summary>
    public static string FormatTime(this int seconds) =>
        string.Format(CultureInfo.InvariantCulture, "{0:00}m :{1:00}s", seconds / 60, seconds % 60);
}
