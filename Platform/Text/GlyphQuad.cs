using System.Drawing;

namespace Platform.Text;

/// <summary>
/// One glyph to draw: the part <see cref="Source"/> of atlas page <see cref="Page"/> stretched over
/// <see cref="Destination"/> (layout units, relative to the text box) and tinted with <see cref="Color"/>.
/// Glyphs without ink (spaces) are kept with page -1, an empty source and their advance box as destination, so
/// that every character can be found by <see cref="CharIndex"/>; the drawer skips them.
/// </summary>
public readonly record struct GlyphQuad(int Page, Rectangle Source, RectangleF Destination, Rgba Color, int CharIndex)
{
    public bool IsBlank => Page < 0;
}
