using System.Globalization;
using Game.guild.furniture;
using Game.items.server;
using Game.shell.data;
using Game.shell.server;
using Platform.Cloud.Database;
using Platform.Cloud.Server;

namespace Game.guild.server;

/// <summary>
/// A wood donation to one of the guild room's furniture pieces, for a member of the guild only, in one change:
/// the wood comes out of the player's stored bag, capped at what the piece still needs for its next level (a
/// piece at the highest level takes none), the piece's wood and level rise, and every wood taken adds one to the
/// guild's coin and reputation, to the member's week and total reputation and to the player's guild coin; the
/// log gets its "don" line. Two donors at once never pass the need, and nothing is paid for wood not taken.
/// </summary>
public static class GuildDonateOperation
{
    public const string DonateLog = "don";
    public const string NoWood = "Not enogh wood";
    public const string PieceAtTop = "This furniture is at its highest level.";
    public const string NoSuchPiece = "There is no such furniture.";

    /// <summary>The wood item of the catalogue.</summary>
    public const string WoodItem = "WOOD01";

    public static void Register(DatabaseHost host) => host.Operations.Register<DonateArgs, GuildDonateAnswer>(GuildCalls.Donate, OperationAccess.SignedIn, Donate);

    static async Task<GuildDonateAnswer> Donate(OperationCall call, DonateArgs args)
    {
        var actor = await GuildActor.Require(call, args.Server).ConfigureAwait(false);
        if (args.Piece is not { } piece || piece < 0 || piece >= FurnitureLevels.Pieces) throw new OperationRefusal(NoSuchPiece);
        if (args.Amount is not { } amount || amount < 1) throw new OperationRefusal(NoWood);
        var player = actor.Player;
        var (realm, id) = (actor.Realm, actor.GuildId);
        var now = TrustedOperations.NowSeconds(call.Host);
        string User(string path) => DatabasePaths.UserRecord(player.Server, player.Uid, path);
        var slot = DatabasePaths.GuildValue(realm, id, GuildKeys.ObjsList) + "/" + piece.ToString(CultureInfo.InvariantCulture);
        GuildDonateAnswer? answer = null;
        await call.Host.RunTransaction(
        [
            slot,
            DatabasePaths.GuildValue(realm, id, GuildKeys.Coin),
            DatabasePaths.GuildValue(realm, id, GuildKeys.Reputation),
            DatabasePaths.GuildMemberByKey(realm, id, actor.MemberKey),
            User(DatabasePaths.Item + "/" + ItemKeys.InventorySlot),
            User(DatabasePaths.Counter + "/" + ServerRaisedFields.VipLevel),
            User(DatabasePaths.Status + "/" + StatusKeys.GuildCoin),
            DatabasePaths.GuildLogs(realm, id),
        ], node =>
        {
            var (furniture, coin, reputation, member, bag, vip, guildCoin, log) = (node[0], node[1], node[2], node[3], node[4], node[5], node[6], node[7]);
            if (!member.Child(GuildKeys.MemberType).Exists) throw new OperationRefusal(GuildTexts.NotMember);
            var level = Math.Clamp(furniture.Child("level").AsInt(), 0, FurnitureLevels.MaxLevel);
            if (!FurnitureLevels.CanRise(level)) throw new OperationRefusal(PieceAtTop);
            var need = FurnitureLevels.WoodFor(level);
            var wood = Math.Clamp(furniture.Child("wood").AsInt(), 0, need);
            var taken = Math.Min(amount, need - wood);
            if (StoredBag.Take(bag, vip.AsInt(), WoodItem, taken, ServerCatalogue.Shipped) is not { } slots) throw new OperationRefusal(NoWood);
            wood += taken;
            if (wood >= need) (wood, level) = (wood - need, level + 1);
            furniture.Child("level").Value = level;
            furniture.Child("wood").Value = wood;
            coin.Value = coin.AsInt() + taken;
            reputation.Value = reputation.AsInt() + taken;
            member.Child(GuildKeys.ReputationTotal).Value = member.Child(GuildKeys.ReputationTotal).AsInt() + taken;
            member.Child(GuildKeys.ReputationWeek).Value = member.Child(GuildKeys.ReputationWeek).AsInt() + taken;
            var coinLeft = guildCoin.AsInt() + taken;
            guildCoin.Value = coinLeft;
            GuildRecordEdit.AddLogLine(log, GuildRecordEdit.LogLine(DonateLog, player.CharacterName + " donated " + taken.ToString(CultureInfo.InvariantCulture), player.CharacterName, now));
            answer = new GuildDonateAnswer(taken, level, wood, slots, coinLeft);
            return true;
        }).ConfigureAwait(false);
        return answer!;
    }

    sealed record DonateArgs(string? Server, int? Piece, int? Amount);
}
