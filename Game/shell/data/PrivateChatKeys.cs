using System.Globalization;

namespace Game.shell.data;

/// <summary>
/// The keys of a private conversation entry under a player's "PMChat" node, in the order an entry is written
/// whole, the keys of a private room's header and its messages' folder, and the two forms of an entry's own
/// key: the partner's server number, "," and uid (the conversation list), or the partner's bare uid (the
/// direct messages and the trade, between two players of one server).
/// </summary>
public static class PrivateChatKeys
{
    public const string ChatID = "chatID";
    public const string UserName = "userName";
    public const string Readed = "readed";
    public const string Show = "show";
    public const string LastTime = "lastTime";
    public const string Server = "server";
    public const string TradeStage = "tradeStage";
    public const string TradeMsg1 = "tradeMsg1";
    public const string TradeMsg2 = "tradeMsg2";

    /// <summary>The room header: the uid of the player who opened the room, and the partner's.</summary>
    public const string User1 = "user1";
    public const string User2 = "user2";

    /// <summary>The folder of a room's messages, beside its header.</summary>
    public const string Messages = "Chat";

    /// <summary>The two keys of an entry that its owner's game writes itself; every other key is the server's.</summary>
    public static readonly IReadOnlyList<string> OwnerKeys = [Readed, Show];

    /// <summary>The key of a conversation-list entry: the partner's server number, "," and uid.</summary>
    public static string PartnerKey(int server, string uid) => server.ToString(CultureInfo.InvariantCulture) + "," + uid;

    /// <summary>
    /// A conversation-list key split into the partner's server and uid: exactly two parts, the first a
    /// server number in plain decimal, the second a uid that is one database key. Anything else (a bare uid
    /// of the direct messages, "1,2,3", ",abc", "x,abc") is no entry of the list.
    /// </summary>
    public static bool TrySplit(string? key, out int server, out string uid)
    {
        server = -1;
        uid = "";
        var parts = key?.Split(',') ?? [];
        if (parts.Length != 2 || parts[1].Length == 0) return false;
        if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n.ToString(CultureInfo.InvariantCulture) != parts[0]) return false;
        (server, uid) = (n, parts[1]);
        return true;
    }

    /// <summary>A bare-uid key of the direct messages: one key without a ",".</summary>
    public static bool IsBareKey(string? key) => key is { Length: > 0 } && !key.Contains(',');
}
