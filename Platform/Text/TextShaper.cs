using HarfBuzzSharp;
using Buffer = HarfBuzzSharp.Buffer;

namespace Platform.Text;

/// <summary>
/// Shapes runs of one face with HarfBuzz, so that Thai marks stack over their vowels, Vietnamese marks compose
/// and kerning applies. Shaping costs a fraction of a millisecond per label, which is why text is shaped only when
/// it changes; <see cref="ShapeCount"/> lets tests and the profiler see that.
/// </summary>
public static class TextShaper
{
    static long shapeCount;

    /// <summary>Runs shaped since start-up.</summary>
    public static long ShapeCount => Interlocked.Read(ref shapeCount);

    /// <summary>
    /// Shapes text[start, start + length) with <paramref name="face"/> at <paramref name="size"/> pixels. The whole text
    /// is given as context, so clusters are indices into <paramref name="text"/>.
    /// </summary>
    public static ShapedGlyph[] Shape(string text, int start, int length, FontFace face, float size)
    {
        Interlocked.Increment(ref shapeCount);
        using var buffer = new Buffer();
        buffer.ClusterLevel = ClusterLevel.MonotoneGraphemes;
        // Fonts have no glyph for a tab; it is shaped as a space (same length, so clusters still index the text).
        var chars = text.AsSpan(start, length).Contains('\t') ? text.Replace('\t', ' ') : text;
        buffer.AddUtf16(chars.AsSpan(), start, length);
        buffer.GuessSegmentProperties();
        buffer.Direction = Direction.LeftToRight; // none of the game's nine languages runs right to left
        face.ShapingFont.Shape(buffer);
        var infos = buffer.GetGlyphInfoSpan();
        var positions = buffer.GetGlyphPositionSpan();
        var scale = size / face.UnitsPerEm;
        var result = new ShapedGlyph[infos.Length];
        for (var i = 0; i < infos.Length; i++)
        {
            var p = positions[i];
            result[i] = new ShapedGlyph((ushort)infos[i].Codepoint, (int)infos[i].Cluster, p.XAdvance * scale, p.XOffset * scale, p.YOffset * scale);
        }
        return result;
    }
}
