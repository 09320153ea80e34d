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

    /// <summary>Adds <paramref name="by"/> to the number at a path (a missing one counts as 0); the number after it.</summary>
    static async Task<long> Add(DatabaseHost host, string path, long by)
    {
        long count = 0;
        await host.RunTransaction([path], node =>
        {
            node[0].Value = count = node[0].AsLong() + by;
            return true;
        }).ConfigureAwait(false);
        return count;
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

    static async Task<SharedCountAnswer> CountStage(OperationCall call, StageArgs args)
    {
        await TrustedPlayer.RequireSignedIn(call).ConfigureAwait(false);
        if (!InstallStatsCheck.IsStage(args.Stage)) throw new OperationRefusal(UnknownStageText);
        var today = DateTimeOffset.FromUnixTimeMilliseconds(call.Host.Engine.NowMs);
        return new SharedCountAnswer(await Add(call.Host, DatabasePaths.InstallStats(today, args.Stage!), 1).ConfigureAwait(false));
    }

    sealed record UserArgs(string? Server);
    sealed record StageArgs(string? Stage);
}
