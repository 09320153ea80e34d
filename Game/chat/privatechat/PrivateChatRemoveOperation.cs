using System.Text.Json.Serialization;
using Game.chat.sending;
using Game.shell.data;
using Platform.Cloud.Server;

namespace Game.chat.privatechat;

/// <summary>
/// The server's side of removing a conversation of the player's list: the player's entry about the partner
/// goes, and when the partner keeps no entry about the player either (they removed it, or never wrote one),
/// the room goes too, header and messages, provided its header names the two of them. A room the partner
/// still keeps stays for them. Nothing else is touched, whatever the entry's "chatID" says.
/// </summary>
public static class PrivateChatRemoveOperation
{
    public const string BusyText = "The conversation could not be removed. Please try again.";

    const int Attempts = 5;

    public static void Register(DatabaseHost host) =>
        host.Operations.Register<RemoveArgs, PrivateChatRemoveAnswer>(PrivateChatCalls.Remove, OperationAccess.SignedIn, Remove);

    static async Task<PrivateChatRemoveAnswer> Remove(OperationCall call, RemoveArgs args)
    {
        var pair = await PrivateChatPair.Require(call, args.Server, ChatSend.Private, args.Partner, partnerMayBeGone: true).ConfigureAwait(false);
        for (var attempt = 0; attempt < Attempts; attempt++)
        {
            var own = await call.Host.OperatorClient.Reference(pair.OwnEntry).GetValueAsync().ConfigureAwait(false);
            var room = PrivateChatPair.RoomKey(own.Child(PrivateChatKeys.ChatID).AsString());
            List<string> paths = [pair.OwnEntry, pair.PartnerEntry];
            if (room != null) paths.Add(DatabasePaths.PrivateRoom(room));
            PrivateChatRemoveAnswer? answer = null;
            await call.Host.RunTransaction(paths, nodes =>
            {
                answer = null;
                if (PrivateChatPair.RoomKey(nodes[0].Child(PrivateChatKeys.ChatID).AsString()) != room) return false;
                var removed = nodes[0].Exists;
                nodes[0].Value = null;
                var roomGone = room != null && !nodes[1].Exists && pair.Named(nodes[2].Child(PrivateChatKeys.User1), nodes[2].Child(PrivateChatKeys.User2));
                if (roomGone) nodes[2].Value = null;
                answer = new PrivateChatRemoveAnswer(removed, roomGone);
                return removed;
            }).ConfigureAwait(false);
            if (answer != null) return answer;
        }
        throw new OperationRefusal(BusyText);
    }

    [JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
    sealed record RemoveArgs(string? Server, string? Partner);
}
