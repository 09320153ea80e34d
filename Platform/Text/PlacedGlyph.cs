namespace Platform.Text;

/// <summary>
/// A glyph placed by the layout: drawn with <see cref="Face"/> at <see cref="Size"/>, its pen origin at
/// (<see cref="X"/>, <see cref="Y"/>) on the baseline (y down). <see cref="CharIndex"/> is the first character of
/// its cluster in the visible text.
/// </summary>
public readonly record struct PlacedGlyph(StyledFace Face, ushort GlyphId, float Size, float X, float Y, float Advance, Rgba Color, int CharIndex, int Line);
