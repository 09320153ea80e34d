using System.Globalization;
using Game.shell.data;

namespace Game.player;

/// <summary>
/// The texts of the purchase logs, written alike by the game (a purchase waiting or failed) and by the
/// database server (a purchase granted): the user's log line and the key of a line in the server's log.
/// </summary>
public static class PurchaseLogLine
{
    /// <summary>
    /// A user's log line: platform, product, the UTC date and time (year-month-day without leading zeros,
    /// then "HH:mm"), the server seconds and the state, joined by ",".
    /// </summary>
    public static string UserLog(string platform, string product, long seconds, string state)
    {
        var moment = DateTimeOffset.FromUnixTimeSeconds(seconds);
        return platform + "," + product + "," + DatabasePaths.LogDay(moment) + "-" + moment.ToString("HH:mm", CultureInfo.InvariantCulture)
            + "," + seconds.ToString(CultureInfo.InvariantCulture) + "," + state;
    }

    /// <summary>
    /// The key of a server log line: the UTC time with seconds, " : " and the buyer's uid. The seconds keep
    /// two purchases of one player in one minute apart; the purchase-log browser reads the hour and the minute
    /// before the first two ":" and the uid as the third word.
    /// </summary>
    public static string ServerLogKey(long seconds, string uid) =>
        DateTimeOffset.FromUnixTimeSeconds(seconds).ToString("HH:mm:ss", CultureInfo.InvariantCulture) + " : " + uid;
}
