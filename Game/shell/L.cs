namespace Game.shell;

/// <summary>The short form windows use for a translated text.</summary>
public static class L
{
    public static string T(string key) => LanguageManager.T(key);
}
