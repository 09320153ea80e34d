namespace Game.shell.language;

/// <summary>One translation entry: a key and its text in each of the nine languages.</summary>
[Serializable]
public class L_Data
{
    /// <summary>The lookup key as the author wrote it; an empty key is ignored.</summary>
    public string key = "";

    /// <summary>The texts, indexed by <see cref="Language"/>.</summary>
    public string[] language = new string[LanguageCount];

    /// <summary>Kept with the entry; the game does not read it.</summary>
    public bool open;

    public const int LanguageCount = 9;

    /// <summary>The language of an index; an index outside the nine counts as English.</summary>
    public static Language LanguageOf(int index) => index is >= 0 and < LanguageCount ? (Language)index : Language.English;

    /// <summary>Exactly nine texts: the given ones in order, cut after nine or padded with empty texts.</summary>
    public static string[] FitToNine(string?[]? texts)
    {
        var fitted = new string[LanguageCount];
        for (var i = 0; i < fitted.Length; i++) fitted[i] = texts != null && i < texts.Length ? texts[i] ?? "" : "";
        return fitted;
    }

    public L_Data() => Array.Fill(language, "");

    public L_Data(string key, bool open) : this()
    {
        this.key = key;
        this.open = open;
    }
}
