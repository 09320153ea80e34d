using Game.guild.positions;
using Game.guild.records;
using Game.shell.data;
using Platform.Cloud.Server;

namespace Game.guild.server;

/// <summary>
/// The guild's upgrade on the server, by its master or deputy: in one change the stored level's cost comes off
/// the stored guild coin and the level rises by one (up to 10), and the rank entry takes the name, reputation,
/// new level and member numbers.
/// </summary>
public static class GuildUpgradeOperation
{
    public static void Register(DatabaseHost host) => host.Operations.Register<UpgradeArgs, GuildAnswer>(GuildCalls.Upgrade, OperationAccess.SignedIn, Upgrade);

    static async Task<GuildAnswer> Upgrade(OperationCall call, UpgradeArgs args)
    {
        var actor = await GuildActor.Require(call, args.Server).ConfigureAwait(false);
        await call.Host.RunTransaction([actor.RecordPath, actor.RankPath], node =>
        {
            var (record, rank) = (node[0], node[1]);
            var guild = new GuildRecordEdit(record, rank);
            if (guild.Member(actor.MemberKey) is not { } me) throw new OperationRefusal(GuildTexts.NotMember);
            if (!GuildRights.MayUpgrade(GuildRecordEdit.Position(me))) throw new OperationRefusal(GuildTexts.NotAllowed);
            var level = guild.Level;
            if (!GuildLevels.CanUpgrade(level)) throw new OperationRefusal(GuildTexts.MaxLevel);
            var cost = GuildLevels.UpgradeCost(level);
            var coin = record.Child(GuildKeys.Coin).AsInt();
            if (coin < cost) throw new OperationRefusal(GuildTexts.NotEnoughGuildCoin);
            record.Child(GuildKeys.Coin).Value = coin - cost;
            record.Child(GuildKeys.Level).Value = level + 1;
            rank.Child(GuildKeys.Name).Value = record.Child(GuildKeys.Name).AsString() ?? "";
            rank.Child(GuildKeys.Reputation).Value = record.Child(GuildKeys.Reputation).AsInt();
            rank.Child(GuildKeys.Level).Value = level + 1;
            guild.CountMembers();
            return true;
        }).ConfigureAwait(false);
        return new GuildAnswer(actor.GuildId);
    }

    sealed record UpgradeArgs(string? Server);
}
