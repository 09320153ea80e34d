using Game.shell.data;
using Platform.Core;
using Platform.Data;

namespace Game.chat.guards;

/// <summary>
/// The words no chat message may hold (Content/chat/bad_words.json), in the nine languages; the game's
/// senders and the server's check read the same list. An entry that is not a text, or is empty, is logged
/// and left out.
/// </summary>
[Serializable]
public sealed class BanBadWord
{
    const string TableFile = "chat/bad_words.json";

    public List<string> badWord = [];

    static readonly Lazy<BanBadWord> shared = new(() => Load(BuiltInContent.Read(TableFile) ?? "{}", TableFile));

    /// <summary>The game's list.</summary>
    public static BanBadWord Shared => shared.Value;

    internal static BanBadWord Load(string json, string source)
    {
        var words = new List<string>();
        foreach (var row in RecordTable.Read<BadWordRecord>(json, "badWord", source, r => r.word.Length == 0 ? "the word is empty" : null))
            words.Add(row.word);
        if (words.Count == 0) Log.Warning($"{source}: the bad-word list is empty; chat refuses no word.");
        return new BanBadWord { badWord = words };
    }
}
