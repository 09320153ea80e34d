namespace Game.shell.language;

/// <summary>A translated text followed by a part that is no text to translate (a level, a count): "Unlock at
/// level" + " 10" keeps its number through every change of language.</summary>
public class L_TextWithSuffix : L_Text
{
    public string suffix = "";

    protected override bool CopiesKey => false;

    public override void UpdateText()
    {
        if (Target is { } target) target.Content = LanguageManager.T(text) + suffix;
    }
}
