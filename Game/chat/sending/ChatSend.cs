using Platform.Cloud.Database;

namespace Game.chat.sending;

/// <summary>
/// The game's side of sending a chat message: no game writes into a channel; it asks the database server,
/// which checks the message again, stamps it with its sender and writes it (<see cref="ChatSendOperation"/>).
/// The answer is the new message's key, or a refusal whose text says why (one of the guards' texts).
/// </summary>
public static class ChatSend
{
    public const string Operation = "chat.send";

    /// <summary>The kinds of channel a message goes to: a public region (the target is its code), the
    /// sender's guild (the target is the guild's id), the room of a conversation of the list (the target is
    /// the partner's server, "," and uid) or of the direct messages (the target is the partner's uid, on the
    /// sender's own server).</summary>
    public const string Public = "public";
    public const string Guild = "guild";
    public const string Private = "private";
    public const string Direct = "direct";

    public const string NotSentText = "The message could not be sent. Please try again.";

    /// <summary>Sends a message of <paramref name="type"/> (text, item string or emoji index) for the signed-in
    /// player on game server <paramref name="server"/>.</summary>
    public static Task<ChatSendAnswer> Call(DatabaseClient database, string server, string channel, string target, int type, string msg) =>
        database.CallAsync<ChatSendAnswer>(Operation, new { server, channel, target, type, msg });

    /// <summary>Why a send failed, as the player reads it: the server's refusal as it stands, or
    /// <see cref="NotSentText"/> when it gave no answer.</summary>
    public static string Refusal(Task task) =>
        task.Exception?.GetBaseException() is DatabaseException { IsServerAnswer: true } refusal ? refusal.Message : NotSentText;
}
