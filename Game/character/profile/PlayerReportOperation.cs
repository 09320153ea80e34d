using System.Globalization;
using System.Text.Json.Serialization;
using Game.shell.data;
using Game.shell.server;
using Platform.Cloud.Database;
using Platform.Cloud.Server;

namespace Game.character.profile;

/// <summary>
/// The server's side of <see cref="PlayerReports"/>: the reporter is the caller its session proves, with a
/// character on its server; the reported player is one with a character on theirs, and the report's node is named
/// by that server, the uid and the letters of the name the server holds for them, under the server's own day. A
/// text of at most <see cref="MaxLength"/> characters goes under a new key, and at most <see cref="PerDay"/> of a
/// player's reports a day, counted where no client reads or writes, in the same change. No client writes the
/// reports any other way, so one player can neither flood the game masters' day nor file under a day or a player
/// of its own making.
/// </summary>
public static class PlayerReportOperation
{
    /// <summary>The characters of a report's stored text (the game's prefix included).</summary>
    public const int MaxLength = 256;

    /// <summary>The reports one player files a day.</summary>
    public const int PerDay = 20;

    public const string NoPlayerText = "There is no such player.";
    public const string EmptyText = "There is nothing to report.";
    public const string TooLongText = "That report is too long.";
    public const string TooManyText = "No more reports today.";

    public static void Register(DatabaseHost host) =>
        host.Operations.Register<ReportArgs, PlayerReportAnswer>(PlayerReports.Operation, OperationAccess.SignedIn, File);

    static async Task<PlayerReportAnswer> File(OperationCall call, ReportArgs args)
    {
        var player = await TrustedPlayer.Require(call, args.Server).ConfigureAwait(false);
        var text = args.Text ?? "";
        if (text.Trim().Length == 0) throw new OperationRefusal(EmptyText);
        if (text.Length > MaxLength) throw new OperationRefusal(TooLongText);
        if (args.TargetServer is not { } targetServer || targetServer < 0 || !DataPath.IsValidKey(args.TargetUid)) throw new OperationRefusal(NoPlayerText);
        var target = args.TargetUid!;
        var server = targetServer.ToString(CultureInfo.InvariantCulture);
        var name = (await call.Host.OperatorClient.Reference(DatabasePaths.UserRecord(server, target, DatabasePaths.CharacterName)).GetValueAsync().ConfigureAwait(false)).AsString();
        if (string.IsNullOrEmpty(name)) throw new OperationRefusal(NoPlayerText);
        var day = DateTimeOffset.FromUnixTimeSeconds(TrustedOperations.NowSeconds(call.Host));
        var key = PushKey.Next();
        await call.Host.RunTransaction(
            [DatabasePaths.ReportsAbout(day, targetServer, target, ProfileWindow.ReportName(name)) + "/" + key, DatabasePaths.ReportCount(day, player.Uid)],
            node =>
            {
                var count = node[1].AsLong();
                if (count >= PerDay) throw new OperationRefusal(TooManyText);
                node[0].Value = text;
                node[1].Value = count + 1;
                return true;
            }).ConfigureAwait(false);
        return new PlayerReportAnswer(key);
    }

    [JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
    sealed record ReportArgs(string? Server, int? TargetServer, string? TargetUid, string? Text);
}
