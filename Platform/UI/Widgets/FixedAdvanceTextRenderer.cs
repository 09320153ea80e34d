using System.Numerics;
using Platform.Rendering;

using Platform.UI.Layout;

namespace Platform.UI.Widgets;

/// <summary>
/// The text renderer used until a real shaper is plugged in (and by headless tests): every character is half
/// the font size wide, lines are 1.2 font sizes apart (times the line spacing), wrapping breaks at spaces (or
/// inside a word longer than the line), and each visible character is drawn as a solid box (an ideographic
/// space keeps its place as a placeholder box). Markup is not
/// parsed: the string is measured as it is.
/// </summary>
public sealed class FixedAdvanceTextRenderer : ITextRenderer
{
    public Vector2 Measure(string text, TextStyle style, float wrapWidth) => BlockSize(BreakLines(text, style, wrapWidth), style);

    public TextLayout Layout(string text, TextStyle style, Vector2 box)
    {
        var lines = BreakLines(text, style, style.Wrap ? box.X : 0);
        var lineHeight = LineHeight(style);
        if (style.Overflow == TextOverflow.Truncate)
            lines = lines.Take(Math.Min(lines.Count, (int)MathF.Floor(box.Y / lineHeight + 0.001f))).ToList();
        var size = BlockSize(lines, style);
        var advance = Advance(style);
        var top = (box.Y - size.Y) * style.Alignment.Vertical();
        var glyphs = new List<GlyphQuad>();
        var placeholders = new List<GlyphQuad>();
        for (var li = 0; li < lines.Count; li++)
        {
            var (start, length) = lines[li];
            var left = (box.X - length * advance) * style.Alignment.Horizontal();
            var y = top + li * lineHeight;
            for (var k = 0; k < length; k++)
            {
                var c = text[start + k];
                if (c == TextLayout.PlaceholderChar)
                    placeholders.Add(new GlyphQuad(new RectF(left + k * advance, y, advance, lineHeight), Texture.WhitePixel, Vector2.Zero, Vector2.One, null, start + k));
                if (char.IsWhiteSpace(c)) continue;
                var rect = new RectF(left + (k + 0.1f) * advance, y + 0.2f * lineHeight, 0.8f * advance, 0.6f * lineHeight);
                glyphs.Add(new GlyphQuad(rect, Texture.WhitePixel, Vector2.Zero, Vector2.One, null, start + k));
            }
        }
        return new TextLayout(glyphs, size, lines.Count, placeholders);
    }

    static float Advance(TextStyle style) => 0.5f * style.FontSize;

    static float LineHeight(TextStyle style) => 1.2f * style.FontSize * style.LineSpacing;

    static Vector2 BlockSize(List<(int Start, int Length)> lines, TextStyle style)
    {
        var longest = lines.Count == 0 ? 0 : lines.Max(l => l.Length);
        return new Vector2(longest * Advance(style), lines.Count * LineHeight(style));
    }

    static List<(int Start, int Length)> BreakLines(string text, TextStyle style, float wrapWidth)
    {
        var lines = new List<(int, int)>();
        if (text.Length == 0) return lines;
        var maxChars = wrapWidth > 0 ? Math.Max(1, (int)MathF.Floor(wrapWidth / Advance(style) + 0.001f)) : int.MaxValue;
        var paragraphStart = 0;
        while (paragraphStart <= text.Length)
        {
            var end = text.IndexOf('\n', paragraphStart);
            if (end < 0) end = text.Length;
            var i = paragraphStart;
            while (end - i > maxChars)
            {
                var space = text.LastIndexOf(' ', i + maxChars, maxChars + 1);
                if (space > i)
                {
                    lines.Add((i, space - i));
                    i = space + 1;
                }
                else
                {
                    lines.Add((i, maxChars));
                    i += maxChars;
                }
            }
            lines.Add((i, end - i));
            paragraphStart = end + 1;
        }
        return lines;
    }
}
