using System.Globalization;
using Game.shell.language;
using Game.shell.time;

namespace Game.shops.promotions;

/// <summary>The promotion panels' countdown to their end: "01d 02h 03m 04s", "03m 04s", "59s".</summary>
public static class PromotionCountdown
{
    public static string Text(long seconds)
    {
        var s = Math.Max(0, seconds);
        var (d, h) = (s / 86400, s % 86400 / 3600);
        var (m, sec) = (s % 3600 / 60, s % 60);
        var text = d >= 1 ? Two(d) + "d " + Two(h) + "h " : h >= 1 ? Two(h) + "h " : "";
        if (d >= 1 || h >= 1 || m >= 1) text += Two(m) + "m ";
        return text + Two(sec) + "s";
    }

    /// <summary>A panel's countdown to its end, or "Loading Reset Data" once it has passed or before the clock is known.</summary>
    public static string Until(long end)
    {
        var d = Online_Time.GetDistance(end);
        return PromotionWindow.ClockReady && d >= 0 ? Text(d) : L.T(PromotionWindow.EndedText);
    }

    static string Two(long n) => n.ToString("00", CultureInfo.InvariantCulture);
}
