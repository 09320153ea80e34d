using Game.shell.data;
using Game.shell.server;
using Platform.Cloud.Database;
using Platform.Cloud.Server;

namespace Game.guild.server;

/// <summary>
/// The day's check-in on the server, once per player and server day by the server's own note of the day (a
/// player who clears "g_check" checks in nothing twice). In one change of only the values it touches, so that
/// the members checking in at once queue briefly: the guild's coin and reputation, the rank entry's
/// reputation, the member's week and total reputation and the player's guild coin each rise by 10, the log
/// gets its "c" line, and "g_check" is set for the player's game.
/// </summary>
public static class GuildCheckInOperation
{
    public const int Reward = 10;
    public const string CheckInLog = "c";
    public const string CheckInText = "Check In Quild";

    public static void Register(DatabaseHost host) => host.Operations.Register<CheckInArgs, GuildAnswer>(GuildCalls.CheckIn, OperationAccess.SignedIn, CheckIn);

    static async Task<GuildAnswer> CheckIn(OperationCall call, CheckInArgs args)
    {
        var actor = await GuildActor.Require(call, args.Server).ConfigureAwait(false);
        var player = actor.Player;
        var (realm, id) = (actor.Realm, actor.GuildId);
        var today = TrustedOperations.Today(call.Host);
        var now = TrustedOperations.NowSeconds(call.Host);
        string User(string path) => DatabasePaths.UserRecord(player.Server, player.Uid, path);
        int coinLeft = 0;
        await call.Host.RunTransaction(
        [
            DatabasePaths.GuildValue(realm, id, GuildKeys.Coin),
            DatabasePaths.GuildValue(realm, id, GuildKeys.Reputation),
            DatabasePaths.GuildMemberByKey(realm, id, actor.MemberKey),
            DatabasePaths.GuildRank(realm, id) + "/" + GuildKeys.Reputation,
            User(DatabasePaths.Status + "/" + StatusKeys.GuildCoin),
            User(DatabasePaths.Counter + "/" + CounterKeys.GuildCheck),
            DatabasePaths.GuildCheckInDay(player.Server, player.Uid),
            DatabasePaths.GuildLogs(realm, id),
        ], node =>
        {
            var (coin, reputation, member, rankReputation, guildCoin, check, day, log) = (node[0], node[1], node[2], node[3], node[4], node[5], node[6], node[7]);
            if (!member.Child(GuildKeys.MemberType).Exists) throw new OperationRefusal(GuildTexts.NotMember);
            if (day.AsLong(long.MinValue) >= today) throw new OperationRefusal(GuildTexts.CheckedInToday);
            coin.Value = coin.AsInt() + Reward;
            var raised = reputation.AsInt() + Reward;
            reputation.Value = raised;
            rankReputation.Value = raised;
            member.Child(GuildKeys.ReputationTotal).Value = member.Child(GuildKeys.ReputationTotal).AsInt() + Reward;
            member.Child(GuildKeys.ReputationWeek).Value = member.Child(GuildKeys.ReputationWeek).AsInt() + Reward;
            coinLeft = guildCoin.AsInt() + Reward;
            guildCoin.Value = coinLeft;
            check.Value = true;
            day.Value = today;
            GuildRecordEdit.AddLogLine(log, GuildRecordEdit.LogLine(CheckInLog, CheckInText, player.CharacterName, now));
            return true;
        }).ConfigureAwait(false);
        return new GuildAnswer(id, GuildCoin: coinLeft);
    }

    sealed record CheckInArgs(string? Server);
}
