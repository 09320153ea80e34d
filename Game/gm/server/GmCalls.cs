using Platform.Cloud.Database;

namespace Game.gm.server;

/// <summary>
/// The GM tool's requests to the database server. The server runs each only for a caller whose account holds
/// the game-master role there, whatever the caller claims, and every one that writes leaves a line in the
/// game masters' audit in the same change.
/// </summary>
public static class GmCalls
{
    public const string Session = "gm.session";
    public const string LogDays = "gm.logDays";
    public const string Mail = "gm.mail";
    public const string Copy = "gm.copy";

    /// <summary>Answers when the signed-in account is a game master now; refused for anyone else.</summary>
    public static Task<GmSessionAnswer> SessionAsync(DatabaseClient database) => database.CallAsync<GmSessionAnswer>(Session, new { });

    /// <summary>The days of the purchase logs, without reading any of them.</summary>
    public static Task<GmLogDaysAnswer> LogDaysAsync(DatabaseClient database) => database.CallAsync<GmLogDaysAnswer>(LogDays, new { });

    /// <summary>Puts the compensation mail of a campaign into one player's box, once.</summary>
    public static Task<GmMailAnswer> MailAsync(DatabaseClient database, string server, string uid, string campaign) =>
        database.CallAsync<GmMailAnswer>(Mail, new { server, uid, campaign });

    /// <summary>
    /// Copies the record found on <paramref name="server"/> by character name or uid over the record of
    /// <paramref name="targetUid"/> on <paramref name="targetServer"/>; a target that exists is replaced only when
    /// <paramref name="confirmed"/>, and backed up first.
    /// </summary>
    public static Task<GmCopyAnswer> CopyAsync(DatabaseClient database, string server, string source, bool byName, string targetServer, string targetUid, bool confirmed) =>
        database.CallAsync<GmCopyAnswer>(Copy, new { server, source, byName, targetServer, targetUid, confirmed });
}
