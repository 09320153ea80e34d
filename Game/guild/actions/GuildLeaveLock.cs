using System.Globalization;
using Game.shell.language;

namespace Game.guild.actions;

/// <summary>
/// The lock on leaving: a day (86400 s) from joining, which the day's counter reset ends early by setting the
/// joining time to 0; the message tells the time left as hours, minutes and seconds (the days are not shown).
/// </summary>
public static class GuildLeaveLock
{
    public const long Seconds = 86400;

    /// <summary>The refusal with the time left, or null when the player may leave.</summary>
    public static string? Refusal(long now, long joinedAt)
    {
        if (now - joinedAt >= Seconds) return null;
        var r = joinedAt + Seconds - now;
        var (days, hours, minutes, seconds) = (r / 86400, r % 86400 / 3600, r % 3600 / 60, r % 60);
        var text = L.T(server.GuildTexts.CannotLeave) + "\n";
        if (days > 0 || hours >= 1) text += string.Format(CultureInfo.InvariantCulture, "{0:00}h ", hours);
        if (days > 0 || hours > 0 || minutes >= 1) text += string.Format(CultureInfo.InvariantCulture, "{0:00}m ", minutes);
        return text + string.Format(CultureInfo.InvariantCulture, "{0:00}s", seconds);
    }
}
