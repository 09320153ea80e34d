using System.Globalization;

namespace Game.gm.logs;

/// <summary>
/// The order of the log days: newest first by the date each key names ("2024-10-1" before "2024-9-30", which
/// the keys' text order would put the other way round); a key that names no date comes after the dates.
/// </summary>
public static class LogDays
{
    public static List<string> NewestFirst(IEnumerable<string> days) =>
        [.. days.OrderByDescending(d => Date(d) ?? DateOnly.MinValue).ThenByDescending(d => d, StringComparer.Ordinal)];

    /// <summary>The date a day key names, or null.</summary>
    public static DateOnly? Date(string day) =>
        day.Split('-') is [var y, var m, var d]
        && int.TryParse(y, NumberStyles.None, CultureInfo.InvariantCulture, out var year)
        && int.TryParse(m, NumberStyles.None, CultureInfo.InvariantCulture, out var month)
        && int.TryParse(d, NumberStyles.None, CultureInfo.InvariantCulture, out var dayOfMonth)
        && year is >= 1 and <= 9999 && month is >= 1 and <= 12 && dayOfMonth >= 1 && dayOfMonth <= DateTime.DaysInMonth(year, month)
            ? new DateOnly(year, month, dayOfMonth) : null;
}
