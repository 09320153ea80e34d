using System.Globalization;
using System.Text;
using Game.player;
using Game.shell.data;
using Game.shell.server;
using Platform.Cloud.Server;
using Platform.Core;

namespace Game.shops.purchases;

/// <summary>
/// The server's side of <see cref="FailedPurchaseLog"/>: the line goes under the server's own day and time
/// with the caller's verified uid in its key, at most "logs.fail_line_max_bytes" long, and at most
/// "logs.fail_lines_per_day" of a player's lines a day, counted where no client reads or writes.
/// </summary>
public static class FailedPurchaseLogOperation
{
    public const string TooLongText = "That log line is too long.";
    public const string TooManyText = "No more purchase log lines today.";

    public static void Register(DatabaseHost host) =>
        host.Operations.Register<LineArgs, FailedPurchaseLogAnswer>(FailedPurchaseLog.Operation, OperationAccess.SignedIn, Write);

    static async Task<FailedPurchaseLogAnswer> Write(OperationCall call, LineArgs args)
    {
        var player = await TrustedPlayer.Require(call, args.Server).ConfigureAwait(false);
        var line = args.Line ?? "";
        if (Encoding.UTF8.GetByteCount(line) > Settings.GetInt("logs.fail_line_max_bytes", 1024)) throw new OperationRefusal(TooLongText);
        var perDay = Settings.GetInt("logs.fail_lines_per_day", 100);
        var now = TrustedOperations.NowSeconds(call.Host);
        var moment = DateTimeOffset.FromUnixTimeSeconds(now);
        var written = false;
        await call.Host.RunTransaction(
            [DatabasePaths.ServerPurchaseLogs(moment, player.Server, "fail") + "/" + PurchaseLogLine.ServerLogKey(now, player.Uid), DatabasePaths.FailLogCount(moment, player.Uid)],
            node =>
            {
                var count = node[1].AsLong();
                if (count >= perDay) throw new OperationRefusal(TooManyText);
                if (node[0].Exists) return false;
                node[0].Value = line;
                node[1].Value = count + 1;
                written = true;
                return true;
            }).ConfigureAwait(false);
        return new FailedPurchaseLogAnswer(written);
    }

    sealed record LineArgs(string? Server, string? Line);
}
