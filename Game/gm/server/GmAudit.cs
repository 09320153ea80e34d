using Game.shell.data;
using Game.shell.server;
using Platform.Cloud.Database;
using Platform.Cloud.Server;
using Platform.Data;

namespace Game.gm.server;

/// <summary>
/// The game masters' audit: each GM write adds a line under the day's node, in the same change as the write,
/// so no write stands without its line. Only game masters read it (no rule grants anyone else).
/// </summary>
public static class GmAudit
{
    /// <summary>A new line's path for a write made now.</summary>
    public static string NewLinePath(DatabaseHost host) =>
        DatabasePaths.GmAuditLine(DateTimeOffset.FromUnixTimeSeconds(TrustedOperations.NowSeconds(host)), PushKey.Next());

    /// <summary>Fills the line inside the write's transaction.</summary>
    public static void Write(MutableData line, DatabaseHost host, string gm, string action, string server, string uid, string detail) =>
        line.SetRawJson(RecordJson.ToJson(new GmAuditLine
        {
            gm = gm,
            action = action,
            target = Target(server, uid),
            time = TrustedOperations.NowSeconds(host),
            detail = detail,
        }));

    /// <summary>Target text of a line, as <see cref="Write"/> forms it.</summary>
    public static string Target(string server, string uid) => server + "/" + uid;
}
