using Platform.UI.Widgets;

namespace Game.chat.emoji;

/// <summary>Emoji in any text of the game.</summary>
public static class EmojiTextExtension
{
    /// <summary>Shows <paramref name="content"/> in the text with its short codes as animated emoji (the
    /// game's database unless the text's emoji component has its own).</summary>
    public static void SetEmojiText(this Text text, string content)
    {
        var emoji = text.Owner.GetBehaviour<EmojiText>() ?? text.Owner.AddBehaviour<EmojiText>(e => e.DB = EmojiDB.Shared);
        emoji.SourceText = content;
    }
}
