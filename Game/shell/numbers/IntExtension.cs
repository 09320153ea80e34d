using System.Globalization;

namespace Game.shell.numbers;

/// <summary>Short number forms for whole numbers (damage, heal and HP texts, prices) and a minutes form.</summary>
public static class IntExtension
{
    public static string NumberSorter(this int number, int tail) => NumberSorter((long)number, tail);

    /// <summary>B above a billion, M above a million, K above ten thousand, with <paramref name="tail"/>
    /// decimals (halves away from zero); smaller and negative numbers in plain decimal.</summary>
    public static string NumberSorter(this long number, int tail)
    {
        if (number > 1_000_000_000) return Short(number / 1_000_000_000.0, tail) + "B";
        if (number > 1_000_000) return Short(number / 1_000_000.0, tail) + "M";
        if (number > 10_000) return Short(number / 1_000.0, tail) + "K";
        return number.ToString(CultureInfo.InvariantCulture);
    }

    static string Short(double value, int tail) =>
        Math.Round(value, Math.Clamp(tail, 0, 15), MidpointRounding.AwayFromZero).ToString("N" + Math.Clamp(tail, 0, 15), CultureInfo.InvariantCulture);

    /// <summary>Minutes and seconds, the minutes not capped: 125 gives "02m :05s".</summary>
    public static string FormatTime(this int seconds) =>
        string.Format(CultureInfo.InvariantCulture, "{0:00}m :{1:00}s", seconds / 60, seconds % 60);
}
