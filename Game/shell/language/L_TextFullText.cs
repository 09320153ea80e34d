namespace Game.shell.language;

/// <summary>A translated text that holds its own nine texts; an empty one shows the English text.</summary>
public class L_TextFullText : L_Text
{
    public string[] textList = L_Data.FitToNine(null);

    protected override bool CopiesKey => false;

    public override void UpdateText()
    {
        if (LanguageManager.instance is { IsAlive: true } manager) language = manager.language;
        if (textList.Length != L_Data.LanguageCount) textList = L_Data.FitToNine(textList);
        var shown = textList[(int)L_Data.LanguageOf(language)];
        if (Target is { } target) target.Content = shown.Length > 0 ? shown : textList[0];
    }
}
