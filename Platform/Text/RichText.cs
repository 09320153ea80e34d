namespace Platform.Text;

/// <summary>
/// A text after markup parsing: the characters that show, the styled ranges that cover them in order, and the
/// inline sprites (each one object-replacement character in <see cref="Text"/>).
/// </summary>
public sealed class RichText
{
    /// <summary>The character that stands for an inline sprite in <see cref="Text"/>.</summary>
    public const char SpriteChar = '\uFFFC';

    public RichText(string text, IReadOnlyList<StyledRange> ranges, IReadOnlyList<InlineSprite> sprites)
    {
        Text = text;
        Ranges = ranges;
        Sprites = sprites;
    }

    public string Text { get; }
    public IReadOnlyList<StyledRange> Ranges { get; }
    public IReadOnlyList<InlineSprite> Sprites { get; }

    /// <summary>User text shown exactly as typed: one plain range, no sprites.</summary>
    public static RichText Literal(string text) =>
        new(text, text.Length == 0 ? [] : [new StyledRange(0, text.Length, default)], []);
}
