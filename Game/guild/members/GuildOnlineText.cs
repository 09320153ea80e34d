using System.Globalization;
using Game.shell.language;

namespace Game.guild.members;

/// <summary>
/// A member card's last-seen line: "--" for a member never seen, "Online Now" within the minute (and on the
/// viewer's own card), else the whole minutes, hours or days since, the largest that is at least one.
/// </summary>
public static class GuildOnlineText
{
    public static string For(long now, long lastLogin, bool isViewer)
    {
        if (isViewer) return L.T("Online Now");
        if (lastLogin == 0) return "--";
        // A time ahead of this clock (another device's) counts as now.
        var t = (int)Math.Clamp(now - lastLogin, 0, int.MaxValue);
        var d = (int)MathF.Floor(t / 86400f);
        var h = (int)MathF.Floor((t - 86400f * d) / 3600f);
        var m = (int)MathF.Floor((t - 86400f * d - 3600f * h) / 60f);
        if (d >= 1) return L.T("Online ") + N(d) + L.T("d ago");
        if (h >= 1) return L.T("Online ") + N(h) + L.T("h ago");
        if (m >= 1) return L.T("Online ") + N(m) + L.T("m ago");
        return L.T("Online Now");
    }

    static string N(int n) => n.ToString(CultureInfo.InvariantCulture);
}
