using Game.items;
using Platform.Core;
using Platform.Data;
using Platform.Engine;

namespace Game.shell.language;

/// <summary>
/// The translation manager: a table from lower-cased key to nine texts, built once from the translation
/// tables, answers <see cref="T"/> in the current language and refreshes the registered texts when the
/// language or the scene changes, and the live stat texts a few times a second of game time.
/// </summary>
public class LanguageManager : Behaviour
{
    public const string LanguagePreference = "Language";

    /// <summary>Seconds of game time between two refreshes of the live stat texts.</summary>
    public const float StatTextInterval = 0.065f;

    public static LanguageManager? instance;

    /// <summary>The current language, an index of <see cref="Language"/>.</summary>
    public int language;

    public List<LanguageDatabase> databaseList = [];
    public Dictionary<string, string[]> dictionary = [];
    public bool init;
    public List<L_Text> l_text_store = [];
    public List<ILiveText> s_text_store = [];
    public int last_language;
    public float delay;
    public string lastSceneName = "";

    // Item names and descriptions pick their language here too.
    static LanguageManager() => ItemData.CurrentLanguage = () => CurrentLanguage;

    /// <summary>The manager's language, English without a manager; an index outside the nine counts as English.</summary>
    public static Language CurrentLanguage => instance is { IsAlive: true } m ? L_Data.LanguageOf(m.language) : Language.English;

    protected override void OnCreate()
    {
        if (!Singleton.FirstWins(ref instance, this)) return;
        var prefs = LocalPreferences.Shared;
        if (prefs.HasKey(LanguagePreference))
        {
            var stored = prefs.GetInt(LanguagePreference, language);
            language = (int)L_Data.LanguageOf(stored);
            if (language != stored) Log.Warning($"The stored language {stored} is not one of the nine; English is used.");
        }
        last_language = language;
        Init();
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>The text of <paramref name="key"/> (any case) in the current language; the key itself when
    /// there is no manager, no entry or no text in that language.</summary>
    public static string T(string key)
    {
        if (instance is not { IsAlive: true } m) return key;
        return m.dictionary.TryGetValue(key.ToLowerInvariant(), out var texts) && texts[(int)L_Data.LanguageOf(m.language)] is { Length: > 0 } text ? text : key;
    }

    /// <summary>Builds the table once; a key met again (after lower-casing) keeps its first texts.</summary>
    public void Init()
    {
        if (init || databaseList.Count == 0) return;
        foreach (var table in databaseList)
            foreach (var entry in table.languageList)
            {
                if (string.IsNullOrEmpty(entry.key)) continue;
                if (!dictionary.TryAdd(entry.key.ToLowerInvariant(), entry.language))
                    Log.Warning($"The text key \"{entry.key}\" is defined twice; its first texts are kept.");
            }
        init = true;
    }

    protected override void OnLateUpdate()
    {
        if (language != last_language || Scenes.ActiveSceneName != lastSceneName)
        {
            l_text_store.RemoveAll(t => !t.IsAlive);
            foreach (var text in l_text_store.ToArray()) text.UpdateText();
            last_language = language;
            lastSceneName = Scenes.ActiveSceneName;
        }
        delay += Clock.DeltaTime;
        if (delay < StatTextInterval) return;
        s_text_store.RemoveAll(t => !t.IsAlive);
        foreach (var text in s_text_store.ToArray())
            if (text.realTimeUpdate) text.UpdateText();
        delay = 0;
    }
}
