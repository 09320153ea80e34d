using Game.shell.server;
using Platform.Cloud.Server;

namespace Game.shell.data;

/// <summary>
/// The server's side of <see cref="SharedCount"/>: the paths come from the server itself (the caller names a
/// server or a stage, each checked), the day from its own clock, and each raise is one trusted transaction.
/// </summary>
public static class SharedCountOperation
{
    public const string UnknownStageText = "There is no such stage of the first run.";

    public static void Register(DatabaseHost host)
    {
        host.Operations.Register<UserArgs, SharedCountAnswer>(SharedCount.UsersOperation, OperationAccess.SignedIn, CountUser);
        host.Operations.Register<StageArgs, SharedCountAnswer>(SharedCount.InstallStageOperation, OperationAccess.SignedIn, CountStage);
    }

    /// <summary>A character is counted once: the server keeps its own mark beside the two counts, in the same change.</summary>
    static async Task<SharedCountAnswer> CountUser(OperationCall call, UserArgs args)
    {
        var player = await TrustedPlayer.Require(call, args.Server).ConfigureAwait(false);
        long count = 0;
        await call.Host.RunTransaction(
            [DatabasePaths.CountedUser(player.Server, player.Uid), DatabasePaths.UserCount, DatabasePaths.ServerUserCount(player.Server)], node =>
            {
                count = node[2].AsLong();
                if (node[0].Exists) return false;
                node[0].Value = true;
                node[1].Value = node[1].AsLong() + 1;
                node[2].Value = ++count;
                return true;
            }).ConfigureAwait(false);
        return new SharedCountAnswer(count);
    }

    /// <summary>
    /// A device counts a stage once by its own mark; the server adds its own bound, once per account and
    /// stage, by a mark of its own apart from the funnel's counts (which keep no uid), in the same change.
    /// </summary>
    static async Task<SharedCountAnswer> CountStage(OperationCall call, StageArgs args)
    {
        var uid = await TrustedPlayer.RequireSignedIn(call).ConfigureAwait(false);
        if (!InstallStatsCheck.IsStage(args.Stage)) throw new OperationRefusal(UnknownStageText);
        var today = DateTimeOffset.FromUnixTimeMilliseconds(call.Host.Engine.NowMs);
        long count = 0;
        await call.Host.RunTransaction([DatabasePaths.CountedInstall(uid, args.Stage!), DatabasePaths.InstallStats(today, args.Stage!)], node =>
        {
            count = node[1].AsLong();
            if (node[0].Exists) return false;
            node[0].Value = true;
            node[1].Value = ++count;
            return true;
        }).ConfigureAwait(false);
        return new SharedCountAnswer(count);
    }

    sealed record UserArgs(string? Server);
    sealed record StageArgs(string? Stage);
}
