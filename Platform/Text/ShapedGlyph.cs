namespace Platform.Text;

/// <summary>
/// One glyph out of the shaper, in pixels: <see cref="Cluster"/> is the index in the text of the first character it
/// comes from; offsets move the glyph from the pen position (y up, as fonts measure).
/// </summary>
public readonly record struct ShapedGlyph(ushort GlyphId, int Cluster, float Advance, float OffsetX, float OffsetY);
