/*
 * Turns a float into display text, either a floored count with a G, M or K suffix or a duration
 * from Duration.Split whose largest filled unit picks the format.
 */
using System.Globalization;
using Game.shell.time;

namespace Game.shell.numbers;

/// <summary>Short number forms and durations for real numbers (monster panel, timers).</summary>
public static class FloatExtension
{
    /// <summary>Short form without decimals: G above a billion, M above a million, K above ten thousand.</summary>
    public static string NumberSorter(this float number)
    {
        var c = CultureInfo.InvariantCulture;
        if (number > 1_000_000_000f) return Math.Floor(number / 1_000_000_000.0).ToString(c) + "G";
        if (number > 1_000_000f) return Math.Floor(number / 1_000_000.0).ToString(c) + "M";
        // The bound is strict and the fraction is dropped: 10000 stays "10000", while 10999 gives
        // "10K".
        if (number > 10_000f) return Math.Floor(number / 1_000.0).ToString(c) + "K";
        // Floor rounds down, not towards zero, so -1.5 gives "-2".
        return Math.Floor(number).ToString(c);
    }

    public static string FormatTime(this float seconds)
    {
        var t = Duration.Split(seconds);
        if (t.Days > 0) return Duration.Format("{0:00}d {1:00}h", t.Days, t.Hours);
        if (t.Hours >= 1) return Duration.Format("{0:00}h {1:00}m {2:00}s", t.Hours, t.Minutes, t.Seconds);
        if (t.Minutes > 0) return Duration.Format("{0:00}m {1:00}s", t.Minutes, t.Seconds);
        // Under a minute the milliseconds show too: 5.25 seconds gives "00:05:250".
        return Duration.Format("{0:00}:{1:00}:{2:000}", t.Minutes, t.Seconds, t.Milliseconds);
    }

    /// <summary>
    /// Differs from FormatTime only under a minute, where it gives "00m 05s" without milliseconds.
    /// </summary>
    public static string FormatTimeHour(this float seconds)
    {
        var t = Duration.Split(seconds);
        if (t.Days >= 1) return Duration.Format("{0:00}d {1:00}h", t.Days, t.Hours);
        if (t.Hours > 0) return Duration.Format("{0:00}h {1:00}m {2:00}s", t.Hours, t.Minutes, t.Seconds);
        return Duration.Format("{0:00}m {1:00}s", t.Minutes, t.Seconds);
    }
}
