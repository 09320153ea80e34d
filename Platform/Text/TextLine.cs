namespace Platform.Text;

/// <summary>
/// One laid-out line: its characters (trailing spaces included), its glyphs in <see cref="TextLayout.Glyphs"/>,
/// and its box. <see cref="Width"/> leaves out trailing spaces, which hang past the alignment edge.
/// </summary>
public readonly record struct TextLine(int CharStart, int CharLength, int GlyphStart, int GlyphCount, float X, float Top, float Baseline, float Width, float Height);
