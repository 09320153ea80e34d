using System.Numerics;

namespace Platform.UI.Widgets;

/// <summary>A shaped and placed text: its glyphs (already aligned in the box), the size of the block of lines
/// and the number of lines. <see cref="Placeholders"/> are the boxes of the characters that are drawn without
/// ink but hold a place for a picture over them (the ideographic space U+3000), in the glyphs' form and never
/// drawn; ordinary spaces get none.</summary>
public sealed class TextLayout(IReadOnlyList<GlyphQuad> glyphs, Vector2 size, int lineCount, IReadOnlyList<GlyphQuad>? placeholders = null)
{
    public static readonly TextLayout Empty = new([], Vector2.Zero, 0);

    /// <summary>The character whose box a text keeps although it draws nothing there.</summary>
    public const char PlaceholderChar = '\u3000';

    public IReadOnlyList<GlyphQuad> Glyphs { get; } = glyphs;

    public IReadOnlyList<GlyphQuad> Placeholders { get; } = placeholders ?? [];

    public Vector2 Size { get; } = size;

    public int LineCount { get; } = lineCount;
}
