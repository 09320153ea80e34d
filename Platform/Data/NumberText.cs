using System.Globalization;

namespace Platform.Data;

/// <summary>
/// Number texts that round halves away from zero, as the game's number formats ("N0", "n2", "F1", "00")
/// expect: this runtime's standard formats round a double's halves to even (2.5 "N0" gives "2") and show
/// "-0" for small negatives. The value is first rounded to its own precision (15 significant digits for a
/// double, 7 for a float), so 2.675 "N2" gives "2.68" as the player would reckon it. Formats that do not
/// round to a fixed count of decimals ("G", "R", "E") and values beyond ±7.9e28 are formatted as usual.
/// </summary>
public static class NumberText
{
    public static string Format(double value, string format, IFormatProvider? provider = null) =>
        RoundsToDecimals(format) && double.IsFinite(value) && Math.Abs(value) < 7.9e28
            ? ((decimal)value).ToString(format, provider ?? CultureInfo.CurrentCulture)
            : value.ToString(format, provider ?? CultureInfo.CurrentCulture);

    public static string Format(float value, string format, IFormatProvider? provider = null) =>
        RoundsToDecimals(format) && float.IsFinite(value) && Math.Abs(value) < 7.9e28f
            ? ((decimal)value).ToString(format, provider ?? CultureInfo.CurrentCulture)
            : value.ToString(format, provider ?? CultureInfo.CurrentCulture);

    /// <summary>The fixed-point standard formats (C, F, N, P with an optional digit count) and all custom formats.</summary>
    static bool RoundsToDecimals(string format)
    {
        if (string.IsNullOrEmpty(format)) return false;
        var standard = char.IsAsciiLetter(format[0]) && format.Length <= 3 && !format.AsSpan(1).ContainsAnyExceptInRange('0', '9');
        return !standard || "CcFfNnPp".Contains(format[0]);
    }
}
