using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Game.shell.data;
using Platform.Core;
using Platform.Data;
using Platform.Engine;
using Platform.UI.Widgets;

namespace Game.chat.messages;

/// <summary>
/// One chat message, as every channel stores it (public regions, guilds, private rooms): the author's game
/// server, GM mark and VIP level when it was sent, the kind (0 text, 1 shared item, 2 emoji), the text, item
/// string or emoji index, and the author's uid and name. The server writes the stored form; readers take it
/// back with the record serialiser and add the message's key.
/// </summary>
[Serializable]
public sealed class ChatData : IListModel
{
    public const int Text = 0;
    public const int Item = 1;
    public const int Emoji = 2;

    /// <summary>The chat's emoji messages carry an index from 0 to this count minus one.</summary>
    public const int EmojiCount = 25;

    public int server = -1;
    public bool isGM;
    public int vip;
    public int type;
    public string msg = "";
    public string id = "";
    public string name = "";

    /// <summary>The message's key in its channel; set by the reader, never stored.</summary>
    [NonSerialized] public string chatKey = "";

    /// <summary>The row a one-object-per-message list made for this message.</summary>
    [NonSerialized] public SceneObject? obj;

    /// <summary>The list must measure this message's row again before it shows it.</summary>
    public bool HasPendingVisualSizeChange { get; set; }

    /// <summary>A new message with the same content and key, to be measured anew, without a row.</summary>
    public ChatData Copy() => new()
    {
        server = server,
        isGM = isGM,
        vip = vip,
        type = type,
        msg = msg,
        id = id,
        name = name,
        chatKey = chatKey,
        HasPendingVisualSizeChange = true,
    };

    /// <summary>The stored form: one JSON object with the keys in their order, every text escaped.</summary>
    public string StoredJson() => Json(direct: false);

    /// <summary>The stored form of a direct message: the author's VIP level, the kind, the text or item
    /// string, the author's uid and name, then the author's game server (so that the name finds its player);
    /// no GM mark.</summary>
    public string DirectJson() => Json(direct: true);

    string Json(bool direct)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            if (!direct)
            {
                w.WriteNumber(ChatKeys.Server, server);
                w.WriteBoolean(ChatKeys.IsGM, isGM);
            }
            w.WriteNumber(ChatKeys.Vip, vip);
            w.WriteNumber(ChatKeys.Type, type);
            w.WriteString(ChatKeys.Msg, msg);
            w.WriteString(ChatKeys.Id, id);
            w.WriteString(ChatKeys.Name, name);
            if (direct) w.WriteNumber(ChatKeys.Server, server);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>
    /// The message a channel's child-added event brings, or null: a database error is logged as "Error : " and
    /// its text, an event without a snapshot as "Chat Empty", a node that is no message as it is skipped.
    /// </summary>
    public static ChatData? Read(Platform.Cloud.Database.DatabaseEventArgs e)
    {
        if (e.Error is { } error)
        {
            Log.Warning("Error : " + error.Message);
            return null;
        }
        if (e.Snapshot is not { } snapshot)
        {
            Log.Info("Chat Empty");
            return null;
        }
        return Read(snapshot.Key ?? "", snapshot.GetRawJson());
    }

    /// <summary>
    /// A stored message read back, keyed by its node's key; null (logged, so that a feed skips it and goes on)
    /// for a node that is no message: not a JSON object, or without an author or a known kind.
    /// </summary>
    public static ChatData? Read(string key, string? rawJson)
    {
        if (rawJson == null || !RecordJson.TryFromJson<ChatData>(rawJson, out var message))
        {
            Log.Warning($"Chat message \"{Log.Escape(key)}\" skipped: it is not a message.");
            return null;
        }
        if (message.type is < Text or > Emoji || message.id.Length == 0)
        {
            Log.Warning($"Chat message \"{Log.Escape(key)}\" skipped: it has no author or an unknown kind ({message.type}).");
            return null;
        }
        message.chatKey = key;
        message.HasPendingVisualSizeChange = true;
        return message;
    }
}
