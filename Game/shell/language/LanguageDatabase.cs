using Game.shell.data;
using Platform.Core;
using Platform.Data;

namespace Game.shell.language;

/// <summary>
/// A table of translated texts. The game's tables are the files of Content/texts, built into the game: each
/// is this record as JSON, <c>{ "languageList": [ { "key": "Close", "language": [nine texts in the order of
/// <see cref="Language"/>] } ] }</c>.
/// </summary>
[Serializable]
public class LanguageDatabase
{
    public List<L_Data> languageList = [];

    const string ResourcePrefix = "texts/";

    static List<LanguageDatabase>? builtIn;

    /// <summary>Every table built into the game, in file-name order (read once).</summary>
    public static List<LanguageDatabase> BuiltIn => builtIn ??= LoadBuiltIn();

    /// <summary>Reads a table; an entry without nine texts is padded or cut with a warning, so a slip in one
    /// entry loses nothing else. Null when the text is not a table at all.</summary>
    public static LanguageDatabase? Read(string json, string source)
    {
        if (!RecordJson.TryFromJson<LanguageDatabase>(json, out var table))
        {
            Log.Error($"The text table {source} is not valid JSON; its texts are missing.");
            return null;
        }
        foreach (var entry in table.languageList)
        {
            if (entry.language.Length != L_Data.LanguageCount)
                Log.Warning($"The text \"{entry.key}\" in {source} has {entry.language.Length} translations instead of {L_Data.LanguageCount}.");
            entry.language = L_Data.FitToNine(entry.language);
        }
        return table;
    }

    static List<LanguageDatabase> LoadBuiltIn()
    {
        var tables = new List<LanguageDatabase>();
        foreach (var name in BuiltInContent.Names(ResourcePrefix))
            if (BuiltInContent.Read(name) is { } json && Read(json, name) is { } table) tables.Add(table);
        return tables;
    }
}
