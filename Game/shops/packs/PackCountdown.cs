using System.Globalization;
using System.Text;
using Game.shell.language;

namespace Game.shops.packs;

/// <summary>The text of a limited tab's countdown to its reset from the seconds left.</summary>
public static class PackCountdown
{
    public const string LoadingText = "Loading Reset Data";

    /// <summary>
    /// "Reset In 05h 00m 09s" for the daily tabs; the weekly and monthly tabs lead with the days ("Reset In 03d
    /// 00h 07m 09s") and leave out the leading parts that are 0 ("Reset In 09s"). No time left, or a clock
    /// that is not set, reads "Loading Reset Data".
    /// </summary>
    public static string Text(ShopResetType type, long seconds)
    {
        if (seconds <= 0) return L.T(LoadingText);
        var text = new StringBuilder(L.T("Reset In")).Append(' ');
        if (type is ShopResetType.Day or ShopResetType.Day_Coin)
        {
            var (h, m, s) = (seconds / 3600, seconds % 3600 / 60, seconds % 60);
            return text.Append(string.Format(CultureInfo.InvariantCulture, "{0:00}h {1:00}m {2:00}s", h, m, s)).ToString();
        }
        var days = seconds / 86400;
        var rest = seconds - 86400 * days;
        var (hours, minutes, secs) = (rest / 3600, rest % 3600 / 60, rest % 60);
        if (days > 0) text.Append(Two(days)).Append("d ").Append(Two(hours)).Append("h ");
        else if (hours > 0) text.Append(Two(hours)).Append("h ");
        if (days > 0 || hours > 0 || minutes > 0) text.Append(Two(minutes)).Append("m ");
        return text.Append(Two(secs)).Append('s').ToString();
    }

    static string Two(long n) => n.ToString("00", CultureInfo.InvariantCulture);
}
