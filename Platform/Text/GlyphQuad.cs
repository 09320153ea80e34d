using System.Drawing;

namespace Platform.Text;

/// <summary>
/// One glyph to draw: the part <see cref="Source"/> of atlas page <see cref="Page"/> stretched over
/// <see cref="Destination"/> (layout units, relative to the text box) and tinted with <see cref="Color"/>.
/// Glyphs without ink (spaces) are kept with page -1, an empty source and their advance box as destination, so
/// that every character can be found by <see cref="CharIndex"/>; the drawer skips them. A colour glyph
/// (<see cref="IsColor"/>, an emoji) is drawn in its own colours: its <see cref="Color"/> is white with the
/// text's alpha.
/// </summary>
public readonly record struct GlyphQuad(int Page, Rectangle Source, RectangleF Destination, Rgba Color, int CharIndex, bool IsColor = false)
{
    public bool IsBlank => Page < 0;
}
