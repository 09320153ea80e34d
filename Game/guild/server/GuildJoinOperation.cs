using Game.guild.records;
using Game.shell.data;
using Game.shell.server;
using Platform.Cloud.Database;
using Platform.Cloud.Server;

namespace Game.guild.server;

/// <summary>
/// Joining a guild on the server, in one change: refused while the player's stored guild is set; the guild's
/// member limit, its joining terms (open, the lowest level and power) against the player's stored level and
/// ranking power, then the new member's entry (a member, with the stored name) in both member lists, the rank
/// entry's numbers, the log's "j" line, and the player's guild and joining time. Two joiners for the last
/// place run one after the other, so the second finds the guild full.
/// </summary>
public static class GuildJoinOperation
{
    public const string JoinLog = "j";

    public static void Register(DatabaseHost host) => host.Operations.Register<JoinArgs, GuildAnswer>(GuildCalls.Join, OperationAccess.SignedIn, Join);

    static async Task<GuildAnswer> Join(OperationCall call, JoinArgs args)
    {
        var player = await TrustedPlayer.Require(call, args.Server).ConfigureAwait(false);
        if (!DataPath.IsValidKey(args.GuildId)) throw new OperationRefusal(GuildTexts.CannotJoin);
        var id = args.GuildId!;
        var realm = GuildMembership.Realm(player.ServerNumber);
        var trusted = call.Host.OperatorClient;
        var level = (await trusted.Reference(DatabasePaths.UserRecord(player.Server, player.Uid, DatabasePaths.Status + "/" + StatusKeys.Level)).GetValueAsync().ConfigureAwait(false)).AsInt(1);
        var power = (await trusted.Reference(DatabasePaths.RankingRow(player.Server, player.Uid) + "/power").GetValueAsync().ConfigureAwait(false)).AsLong();
        var now = TrustedOperations.NowSeconds(call.Host);
        await call.Host.RunTransaction(
        [
            DatabasePaths.GuildRecord(realm, id),
            DatabasePaths.GuildRank(realm, id),
            GuildActor.StatusPath(player.Server, player.Uid),
            DatabasePaths.UserRecord(player.Server, player.Uid, DatabasePaths.Counter + "/" + CounterKeys.GuildTimeCheck),
        ], node =>
        {
            var (record, rank, guildId, joinedAt) = (node[0], node[1], node[2], node[3]);
            if (guildId.AsString() is { Length: > 0 }) throw new OperationRefusal(GuildTexts.AlreadyInGuild);
            var guild = new GuildRecordEdit(record, rank);
            // A guild that is gone reads as a fresh record, which is closed to joining.
            if (guild.Exists && guild.Members.Count >= GuildLevels.MemberLimit(guild.Level)) throw new OperationRefusal(GuildTexts.MembersFull);
            if (!guild.Exists || !record.Child(GuildKeys.RegOpen).AsBool() || level < record.Child(GuildKeys.ReqLevel).AsInt()
                || power < record.Child(GuildKeys.ReqPower).AsLong())
                throw new OperationRefusal(GuildTexts.CannotJoin);
            guild.Add(player.Server, player.Uid, GuildRecordEdit.NewMember(player.CharacterName, level, player.ServerNumber, GuildMember.GUILD_MEMBER));
            guild.CountMembers();
            guild.Log(JoinLog, player.CharacterName, player.CharacterName, now);
            guildId.Value = id;
            joinedAt.Value = now;
            return true;
        }).ConfigureAwait(false);
        return new GuildAnswer(id, JoinedAt: now);
    }

    sealed record JoinArgs(string? Server, string? GuildId);
}
