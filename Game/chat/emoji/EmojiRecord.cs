using Game.art.emoji;

namespace Game.chat.emoji;

/// <summary>One row of the emoji table: the short code and Unicode form of an emoji, its number in its
/// category, the category's name and which of the drawn emoji pictures it shows (none for the space entry).</summary>
[Serializable]
public sealed class EmojiRecord
{
    public string shortCode = "";
    public string unicode = "";
    public int index;
    public string category = nameof(Category.All);
    public int picture = -1;

    public string? Problem()
    {
        if (shortCode.Length == 0) return "\"shortCode\" is empty";
        if (category != nameof(Category.All)) return $"\"category\" is \"{category}\", not one of the categories";
        if (shortCode != " " && (picture < 0 || picture >= EmojiArt.Count)) return $"\"picture\" {picture} is not one of the emoji pictures";
        return null;
    }
}
