using Game.guild.founding;
using Game.guild.records;
using Game.shell.data;
using Game.shell.server;
using Platform.Cloud.Database;
using Platform.Cloud.Server;
using Platform.Data;

namespace Game.guild.server;

/// <summary>
/// Founding a guild on the server. The name is taken as typed (4 to 16 characters; names that differ in
/// letter case are different names) and claimed in the realm in the same change that writes the guild, its
/// founder as master in both member lists and its rank entry, takes the 1000 diamonds from the stored balance
/// and sets the founder's guild; the three tasks are read from the founder's stored counters. Two foundings of
/// one name at once end with one guild; a new id that is taken already is drawn again.
/// </summary>
public static class GuildCreateOperation
{
    const int IdDraws = 5;

    public static void Register(DatabaseHost host) => host.Operations.Register<CreateArgs, GuildAnswer>(GuildCalls.Create, OperationAccess.SignedIn, Create);

    static async Task<GuildAnswer> Create(OperationCall call, CreateArgs args)
    {
        var player = await TrustedPlayer.Require(call, args.Server).ConfigureAwait(false);
        var name = args.Name ?? "";
        if (!GuildFounding.NameFits(name)) throw new OperationRefusal(GuildTexts.NameLength);
        var trusted = call.Host.OperatorClient;
        string User(string path) => DatabasePaths.UserRecord(player.Server, player.Uid, path);
        var kills = (await trusted.Reference(User(DatabasePaths.Counter + "/" + CounterKeys.KillMon + "/" + GuildFounding.AllTimeSlot)).GetValueAsync().ConfigureAwait(false)).AsLong();
        var fishing = (await trusted.Reference(User(DatabasePaths.Counter + "/" + CounterKeys.Fishing + "/" + GuildFounding.AllTimeSlot)).GetValueAsync().ConfigureAwait(false)).AsLong();
        var biome = (await trusted.Reference(User(DatabasePaths.Status + "/" + StatusKeys.IndexCurrentBiome)).GetValueAsync().ConfigureAwait(false)).AsInt();
        if (!GuildFounding.TasksDone(kills, fishing, biome)) throw new OperationRefusal(GuildTexts.RequirementsOpen);
        var level = (await trusted.Reference(User(DatabasePaths.Status + "/" + StatusKeys.Level)).GetValueAsync().ConfigureAwait(false)).AsInt(1);
        var realm = GuildMembership.Realm(player.ServerNumber);
        for (var draw = 0; draw < IdDraws; draw++)
        {
            var id = GuildFounding.NewId(TrustedOperations.NowSeconds(call.Host));
            int? left = null;
            var idTaken = false;
            await call.Host.RunTransaction(
            [
                DatabasePaths.GuildNameClaim(realm, name),
                DatabasePaths.GuildRecord(realm, id),
                DatabasePaths.GuildRank(realm, id),
                User(DatabasePaths.Status + "/" + StatusKeys.Diamond),
                GuildActor.StatusPath(player.Server, player.Uid),
            ], node =>
            {
                var (claim, record, rank, diamond, guildId) = (node[0], node[1], node[2], node[3], node[4]);
                if (guildId.AsString() is { Length: > 0 }) throw new OperationRefusal(GuildTexts.AlreadyInGuild);
                if (claim.Exists) throw new OperationRefusal(GuildTexts.NameTaken);
                if (diamond.AsLong() < GuildFounding.Price) throw new OperationRefusal(GuildTexts.NotEnoughDiamonds);
                if (record.Exists || rank.Exists)
                {
                    idTaken = true;
                    return false;
                }
                var guild = GuildData.Founded(id, name);
                record.SetRawJson(RecordJson.ToJson(guild));
                var edit = new GuildRecordEdit(record, rank);
                edit.Add(player.Server, player.Uid, GuildRecordEdit.NewMember(player.CharacterName, level, player.ServerNumber, GuildMember.GUILD_MASTER));
                rank.SetRawJson(RecordJson.ToJson(new GuildRankData
                {
                    name = name,
                    level = guild.level,
                    memberCount = 1,
                    needMember = GuildLevels.MemberLimit(guild.level) - 1,
                    reg_open = true,
                }));
                claim.Value = id;
                left = (int)(diamond.AsLong() - GuildFounding.Price);
                diamond.Value = left;
                guildId.Value = id;
                return true;
            }).ConfigureAwait(false);
            if (!idTaken) return new GuildAnswer(id, Diamond: left);
        }
        throw new OperationRefusal(GuildTexts.NoConnection);
    }

    sealed record CreateArgs(string? Server, string? Name);
}
