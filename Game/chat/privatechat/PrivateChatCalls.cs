using Game.chat.sending;
using Platform.Cloud.Database;

namespace Game.chat.privatechat;

/// <summary>
/// The game's side of the private conversations' server operations: no game writes another player's
/// conversations or a room; it asks the database server to open a conversation (finding or making the pair's
/// room, <see cref="PrivateChatOpenOperation"/>) or to remove one (<see cref="PrivateChatRemoveOperation"/>).
/// Messages go through <see cref="ChatSend"/> with the channels <see cref="ChatSend.Private"/> and
/// <see cref="ChatSend.Direct"/>.
/// </summary>
public static class PrivateChatCalls
{
    public const string Open = "chat.private.open";
    public const string Remove = "chat.private.remove";

    /// <summary>Opens the conversation of <paramref name="form"/> (<see cref="ChatSend.Private"/> with the
    /// partner's "server,uid", or <see cref="ChatSend.Direct"/> with the partner's uid) for the signed-in player
    /// on game server <paramref name="server"/>.</summary>
    public static Task<PrivateChatOpenAnswer> OpenConversation(DatabaseClient database, string server, string form, string partner) =>
        database.CallAsync<PrivateChatOpenAnswer>(Open, new { server, form, partner });

    /// <summary>Removes the player's conversation-list entry about <paramref name="partner"/> ("server,uid"), and
    /// the room when the partner keeps none either.</summary>
    public static Task<PrivateChatRemoveAnswer> RemoveConversation(DatabaseClient database, string server, string partner) =>
        database.CallAsync<PrivateChatRemoveAnswer>(Remove, new { server, partner });
}
