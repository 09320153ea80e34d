namespace Platform.Text;

/// <summary>The groups of writing the fonts are chosen by.</summary>
public enum TextScript
{
    /// <summary>Latin (with Vietnamese), Cyrillic, Greek and everything not named below.</summary>
    Latin,
    Thai,
    /// <summary>Chinese, Japanese kana and Korean hangul, with their punctuation and full-width forms.</summary>
    Cjk,

    /// <summary>Emoji and pictographs, drawn in colour from the emoji font.</summary>
    Emoji,
}
