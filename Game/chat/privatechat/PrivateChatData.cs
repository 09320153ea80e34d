using Game.shell.data;
using Platform.Core;
using Platform.Data;

namespace Game.chat.privatechat;

/// <summary>
/// One private conversation as the player's "PMChat" node keeps it, one entry per partner: the room that holds
/// the messages, the partner's name, whether the player has seen the latest message, whether the
/// conversation shows, its last activity in server seconds, the partner's server, and the trade's stage and
/// two offers. The partner's uid (and, in the conversation list, the server) is the entry's key, never its
/// content; the portrait state is the reader's.
/// </summary>
[Serializable]
public sealed class PrivateChatData
{
    // The trade's stages (the trade's own code moves between them; the conversations only tell "none" apart).
    public static readonly string waitForAccept;
    public static readonly string isAccept;
    public static readonly string haveOffer;
    public static readonly string waitForComfirm;
    public static readonly string isComplete;
    public static readonly string none;
    public static readonly string isCancle;

    static PrivateChatData()
    {
        waitForAccept = "waitAccept";
        isAccept = "accept";
        haveOffer = "offer";
        waitForComfirm = "waitComfirm";
        isComplete = "complete";
        none = "none";
        isCancle = "cancle";
    }

    /// <summary>The partner's portrait number has been read.</summary>
    [NonSerialized] public bool isLoadProfileView;

    /// <summary>The partner's portrait: -1 an uploaded picture (or not read yet), n ≥ 0 built-in icon n.</summary>
    [NonSerialized] public int profileIndex = -1;

    public string chatID = "";

    /// <summary>The partner's uid, from the entry's key.</summary>
    [NonSerialized] public string userID = "";

    public string userName = "";
    public bool readed;
    public bool show;
    public long lastTime;
    public int server = -1;
    public string tradeStage = none;
    public string tradeMsg1 = "";
    public string tradeMsg2 = "";

    /// <summary>A trade with the partner waits on one of the two players.</summary>
    public bool HasPendingTrade => tradeStage != none;

    /// <summary>The conversation counts as unread: its latest message is unseen, or a trade waits. The chat
    /// button's badge, the chat window's badge and each row's mark all follow this one rule.</summary>
    public bool IsUnread => !readed || HasPendingTrade;

    /// <summary>
    /// An entry read from its node: the key's parts decide who the partner is, whatever the record says. Null
    /// (logged, nothing else done) for a value that is no record.
    /// </summary>
    public static PrivateChatData? Read(string key, string? rawJson)
    {
        if (rawJson == null || !RecordJson.TryFromJson<PrivateChatData>(rawJson, out var entry))
        {
            Log.Warning($"Private conversation \"{Log.Escape(key)}\" skipped: it is not a conversation entry.");
            return null;
        }
        return entry;
    }

    /// <summary>A conversation-list entry (key "server,uid"), its partner taken from the key; null for a key
    /// of another form or a value that is no record.</summary>
    public static PrivateChatData? ReadListEntry(string key, string? rawJson)
    {
        if (!PrivateChatKeys.TrySplit(key, out var server, out var uid)) return null;
        if (Read(key, rawJson) is not { } entry) return null;
        entry.userID = uid;
        entry.server = server;
        return entry;
    }

    /// <summary>The stored form, every key in its order (what the server writes for a new entry).</summary>
    public string StoredJson() => RecordJson.ToJson(this);
}
