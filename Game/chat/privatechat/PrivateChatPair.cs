using System.Globalization;
using Game.chat.sending;
using Game.shell.data;
using Game.shell.server;
using Platform.Cloud.Database;
using Platform.Cloud.Server;

namespace Game.chat.privatechat;

/// <summary>
/// The two players of a private conversation as the server's operations know them: the caller, as their
/// session proves them on their game server, and the partner named, who must have a character on theirs.
/// A conversation-list pair (<see cref="ChatSend.Private"/>) names the partner by server, "," and uid and
/// may join two servers; a direct-message pair (<see cref="ChatSend.Direct"/>) names the partner by uid on
/// the caller's own server. Each side keeps an entry about the other under its own "PMChat", keyed so.
/// </summary>
public sealed record PrivateChatPair(TrustedPlayer Player, string PartnerServer, string PartnerUid, string PartnerName, bool Direct)
{
    public const string NoPlayerText = "There is no such player.";
    public const string SelfText = "You cannot chat with yourself.";
    public const string OtherServerText = "Direct messages go to players of your own server.";
    public const string NoConversationText = "There is no such conversation.";

    /// <summary>The caller's entry about the partner.</summary>
    public string OwnEntry => DatabasePaths.PrivateChatEntry(Player.Server, Player.Uid, Direct ? PartnerUid : PrivateChatKeys.PartnerKey(PartnerNumber, PartnerUid));

    /// <summary>The partner's entry about the caller.</summary>
    public string PartnerEntry => DatabasePaths.PrivateChatEntry(PartnerServer, PartnerUid, Direct ? Player.Uid : PrivateChatKeys.PartnerKey(Player.ServerNumber, Player.Uid));

    public int PartnerNumber => int.Parse(PartnerServer, CultureInfo.InvariantCulture);

    /// <summary>
    /// The pair of a call: the caller on <paramref name="server"/> and the partner <paramref name="partner"/>
    /// in the form of <paramref name="form"/>; refuses a form that is none, a partner without a character (unless
    /// <paramref name="partnerMayBeGone"/>: a conversation with a player who is gone can still be removed) and
    /// the caller's own character.
    /// </summary>
    public static async Task<PrivateChatPair> Require(OperationCall call, string? server, string? form, string? partner, bool partnerMayBeGone = false)
    {
        var player = await TrustedPlayer.Require(call, server).ConfigureAwait(false);
        return await Of(call, player, form, partner, partnerMayBeGone).ConfigureAwait(false);
    }

    /// <summary>The pair of <paramref name="player"/> (already proved) and the partner named, as <see cref="Require"/> checks it.</summary>
    public static async Task<PrivateChatPair> Of(OperationCall call, TrustedPlayer player, string? form, string? partner, bool partnerMayBeGone = false)
    {
        string partnerServer, partnerUid;
        switch (form)
        {
            case ChatSend.Private when PrivateChatKeys.TrySplit(partner, out var number, out var uid) && DataPath.IsValidKey(uid) && number < 1_000_000:
                (partnerServer, partnerUid) = (number.ToString(CultureInfo.InvariantCulture), uid);
                break;
            case ChatSend.Private:
                throw new OperationRefusal(NoPlayerText);
            case ChatSend.Direct when PrivateChatKeys.IsBareKey(partner) && DataPath.IsValidKey(partner):
                (partnerServer, partnerUid) = (player.Server, partner!);
                break;
            case ChatSend.Direct:
                throw new OperationRefusal(partner is { } p && PrivateChatKeys.TrySplit(p, out _, out _) ? OtherServerText : NoPlayerText);
            default:
                throw new OperationRefusal(NoConversationText);
        }
        if (partnerUid == player.Uid && partnerServer == player.Server) throw new OperationRefusal(SelfText);
        var name = await call.Host.OperatorClient.Reference(DatabasePaths.UserRecord(partnerServer, partnerUid, DatabasePaths.CharacterName)).GetValueAsync().ConfigureAwait(false);
        if (string.IsNullOrEmpty(name.AsString()) && !partnerMayBeGone) throw new OperationRefusal(NoPlayerText);
        return new PrivateChatPair(player, partnerServer, partnerUid, name.AsString() ?? "", form == ChatSend.Direct);
    }

    /// <summary>The header paths of a room, the two players' uids.</summary>
    public static string[] HeaderPaths(string roomKey) =>
        [DatabasePaths.PrivateRoom(roomKey) + "/" + PrivateChatKeys.User1, DatabasePaths.PrivateRoom(roomKey) + "/" + PrivateChatKeys.User2];

    /// <summary>Whether a room's header (its two uids) names exactly this pair's players.</summary>
    public bool Named(DataReader user1, DataReader user2)
    {
        var (a, b) = (user1.AsString(), user2.AsString());
        return (a == Player.Uid && b == PartnerUid) || (a == PartnerUid && b == Player.Uid);
    }

    /// <summary>The room an entry's "chatID" names, when it can be a room's key.</summary>
    public static string? RoomKey(string? chatID) => DataPath.IsValidKey(chatID) ? chatID : null;
}
