namespace Game.shell.language;

/// <summary>The short form windows use for a translated text.</summary>
public static class L
{
    public static string T(string key) => LanguageManager.T(key);

    /// <summary>Keeps a built label in the current language: it shows the key's text and follows language changes.</summary>
    public static Platform.UI.Widgets.Text Translated(Platform.UI.Widgets.Text label, string key)
    {
        label.Content = T(key);
        label.Owner.AddBehaviour<L_Text>(t =>
        {
            t.copyTextOnStart = false;
            t.text = key;
        });
        return label;
    }

    /// <summary>A label showing the translation of <paramref name="key"/> followed by <paramref name="suffix"/>, kept so.</summary>
    public static Platform.UI.Widgets.Text Translated(Platform.UI.Widgets.Text label, string key, string suffix)
    {
        label.Content = T(key) + suffix;
        label.Owner.AddBehaviour<L_TextWithSuffix>(t =>
        {
            t.text = key;
            t.suffix = suffix;
        });
        return label;
    }

    /// <summary>The same for the label of a built button.</summary>
    public static Platform.UI.Widgets.Button Translated(Platform.UI.Widgets.Button button, string key)
    {
        if ((button.Label ?? button.Owner.GetBehaviourInChildren<Platform.UI.Widgets.Text>()) is { } label) Translated(label, key);
        return button;
    }
}
