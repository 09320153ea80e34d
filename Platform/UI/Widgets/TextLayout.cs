using System.Numerics;

namespace Platform.UI.Widgets;

/// <summary>A shaped and placed text: its glyphs (already aligned in the box), the size of the block of lines
/// and the number of lines.</summary>
public sealed class TextLayout(IReadOnlyList<GlyphQuad> glyphs, Vector2 size, int lineCount)
{
    public static readonly TextLayout Empty = new([], Vector2.Zero, 0);

    public IReadOnlyList<GlyphQuad> Glyphs { get; } = glyphs;

    public Vector2 Size { get; } = size;

    public int LineCount { get; } = lineCount;
}
