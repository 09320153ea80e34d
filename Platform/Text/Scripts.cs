using System.Globalization;

namespace Platform.Text;

/// <summary>Facts about characters that font choice and line breaking need.</summary>
public static class Scripts
{
    public static TextScript Of(int codepoint) => codepoint switch
    {
        >= 0x0E00 and <= 0x0E7F => TextScript.Thai,
        >= 0x1100 and <= 0x11FF => TextScript.Cjk, // hangul jamo
        >= 0x2E80 and <= 0x2FDF => TextScript.Cjk, // radicals
        >= 0x3000 and <= 0x33FF => TextScript.Cjk, // punctuation, kana, compatibility
        >= 0x3400 and <= 0x4DBF => TextScript.Cjk,
        >= 0x4E00 and <= 0x9FFF => TextScript.Cjk,
        >= 0xA960 and <= 0xA97F => TextScript.Cjk,
        >= 0xAC00 and <= 0xD7FF => TextScript.Cjk, // hangul syllables
        >= 0xF900 and <= 0xFAFF => TextScript.Cjk,
        >= 0xFE30 and <= 0xFE4F => TextScript.Cjk,
        >= 0xFF00 and <= 0xFFEF => TextScript.Cjk, // full-width and half-width forms
        >= 0x20000 and <= 0x3FFFF => TextScript.Cjk,
        >= 0x1F000 and <= 0x1FAFF => TextScript.Emoji, // pictographs, emoticons, flags, skin tones
        >= 0x2600 and <= 0x27BF => TextScript.Emoji,   // symbols and dingbats (☀, ✨, ❤)
        >= 0x2B00 and <= 0x2BFF => TextScript.Emoji,   // arrows and stars (⭐)
        >= 0x231A and <= 0x23FF => TextScript.Emoji,   // watch, hourglass, media keys
        _ => TextScript.Latin,
    };

    /// <summary>
    /// Characters that belong to whatever run they stand in (spaces, digits, punctuation, marks): they switch font
    /// only when the current font lacks them.
    /// </summary>
    public static bool IsNeutral(int codepoint)
    {
        if (codepoint < 0x80) return !char.IsAsciiLetter((char)codepoint);
        return IsMark(codepoint) || CharUnicodeInfo.GetUnicodeCategory(codepoint) is UnicodeCategory.Format or UnicodeCategory.SpaceSeparator;
    }

    public static bool IsMark(int codepoint) => CharUnicodeInfo.GetUnicodeCategory(codepoint) is
        UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.EnclosingMark;

    /// <summary>Scripts written without spaces between words, where a line may break between characters.</summary>
    public static bool BreaksAnywhere(int codepoint) => Of(codepoint) != TextScript.Latin;

    /// <summary>Spaces a line may break after (the no-break space is not one of them).</summary>
    public static bool IsSpace(char c) => c is ' ' or '\t' or '\u3000';

    /// <summary>Characters a line may not start with: closing punctuation, small kana, Thai vowels that follow their consonant.</summary>
    public static bool NoBreakBefore(char c) =>
        c is '!' or ')' or ',' or '.' or ':' or ';' or '?' or ']' or '}' or '%'
            or '、' or '。' or '，' or '．' or '！' or '？' or '：' or '；' or '）' or '」' or '』' or '】' or '〉' or '》' or '〕' or '…' or 'ー' or '々'
            or 'ぁ' or 'ぃ' or 'ぅ' or 'ぇ' or 'ぉ' or 'っ' or 'ゃ' or 'ゅ' or 'ょ' or 'ァ' or 'ィ' or 'ゥ' or 'ェ' or 'ォ' or 'ッ' or 'ャ' or 'ュ' or 'ョ'
            or '\u0E30' or '\u0E32' or '\u0E33' or '\u0E45' or '\u0E46' or RichText.SpriteChar;

    /// <summary>Characters a line may not end with: opening punctuation and the Thai vowels written before their consonant.</summary>
    public static bool NoBreakAfter(char c) =>
        c is '(' or '[' or '{' or '（' or '「' or '『' or '【' or '〈' or '《' or '〔' or '\u0E40' or '\u0E41' or '\u0E42' or '\u0E43' or '\u0E44';
}
