using System.Drawing;

namespace Platform.Text;

/// <summary>
/// A text set in lines: font runs chosen per script, each run shaped once, lines wrapped at spaces (and between
/// characters of Thai, Chinese, Japanese and Korean, never inside a cluster), then aligned in the box. Works headless:
/// nothing here draws. Positions are in layout units, origin at the box's top-left, y down.
/// </summary>
public sealed class TextLayout
{
    readonly List<TextLine> lines = [];
    readonly List<PlacedGlyph> glyphs = [];
    readonly List<PlacedSprite> sprites = [];

    public TextLayout(FontLibrary fonts, RichText source, TextSettings settings)
    {
        Source = source;
        Settings = settings;
        var styles = new CharStyles(source, settings);
        var items = Itemize(fonts, source, styles);
        var flat = Shape(fonts, source.Text, items);
        RunsShaped = items.Count(it => !it.IsSprite);
        Build(fonts, source.Text, styles, flat);
    }

    /// <summary>Parses <paramref name="text"/> (unless the settings ask for literal text) and lays it out.</summary>
    public static TextLayout Create(FontLibrary fonts, string text, TextSettings settings) =>
        new(fonts, RichTextParser.Parse(text, settings.RichText), settings);

    public RichText Source { get; }
    public TextSettings Settings { get; }
    /// <summary>The visible text the glyphs' character indices refer to.</summary>
    public string Text => Source.Text;
    public IReadOnlyList<TextLine> Lines => lines;
    public IReadOnlyList<PlacedGlyph> Glyphs => glyphs;
    public IReadOnlyList<PlacedSprite> Sprites => sprites;
    /// <summary>Widest line (without trailing spaces) by the height of all lines.</summary>
    public SizeF Size { get; private set; }
    /// <summary>Where the text's lines stand inside the box after alignment.</summary>
    public RectangleF Bounds { get; private set; }
    /// <summary>How many font runs were shaped to make this layout.</summary>
    public int RunsShaped { get; }

    sealed class Item
    {
        public int Start;
        public int Length;
        public StyledFace Face;
        public float Size;
        public bool Bold;
        public bool Italic;
        public InlineSprite? Sprite;
        public bool IsSprite => Sprite != null;
    }

    readonly record struct FlatGlyph(Item Item, ShapedGlyph Glyph);

    /// <summary>The effective size and colour of every visible character, from the styled ranges over the settings.</summary>
    sealed class CharStyles
    {
        public readonly float[] Size;
        public readonly Rgba[] Color;
        public readonly bool[] Bold;
        public readonly bool[] Italic;

        public CharStyles(RichText source, TextSettings settings)
        {
            var n = source.Text.Length;
            Size = new float[n];
            Color = new Rgba[n];
            Bold = new bool[n];
            Italic = new bool[n];
            foreach (var r in source.Ranges)
            {
                for (var i = r.Start; i < r.End && i < n; i++)
                {
                    Size[i] = r.Style.Size ?? settings.FontSize;
                    Color[i] = r.Style.Color ?? settings.Color;
                    Bold[i] = settings.Bold || r.Style.Bold;
                    Italic[i] = settings.Italic || r.Style.Italic;
                }
            }
        }
    }

    static bool IsLineBreak(char c) => c is '\n' or '\r';

    /// <summary>Cuts the text into runs of one face, size and style; line breaks end runs, sprites are runs of their own.</summary>
    static List<Item> Itemize(FontLibrary fonts, RichText source, CharStyles styles)
    {
        var text = source.Text;
        var spriteAt = source.Sprites.ToDictionary(s => s.CharIndex);
        var items = new List<Item>();
        Item? current = null;
        var i = 0;
        while (i < text.Length)
        {
            var c = text[i];
            if (IsLineBreak(c))
            {
                current = null;
                i++;
                continue;
            }
            var size = styles.Size[i];
            var bold = styles.Bold[i];
            var italic = styles.Italic[i];
            if (spriteAt.TryGetValue(i, out var sprite))
            {
                items.Add(new Item { Start = i, Length = 1, Size = size, Sprite = sprite, Face = new StyledFace(fonts.Primary, false, false) });
                current = null;
                i++;
                continue;
            }
            var width = char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]) ? 2 : 1;
            var codepoint = width == 2 ? char.ConvertToUtf32(c, text[i + 1]) : c;
            var sameStyle = current != null && current.Size == size && current.Bold == bold && current.Italic == italic;
            // A combining mark stays with its base whatever the fonts say, so a cluster is never split between faces.
            if (sameStyle && Scripts.IsNeutral(codepoint) && (Scripts.IsMark(codepoint) || current!.Face.Face.HasGlyph(codepoint)))
            {
                current!.Length += width;
            }
            else
            {
                var face = fonts.Pick(codepoint, bold, italic);
                if (sameStyle && current!.Face == face)
                {
                    current.Length += width;
                }
                else
                {
                    current = new Item { Start = i, Length = width, Face = face, Size = size, Bold = bold, Italic = italic };
                    items.Add(current);
                }
            }
            i += width;
        }
        return items;
    }

    static List<FlatGlyph> Shape(FontLibrary fonts, string text, List<Item> items)
    {
        var flat = new List<FlatGlyph>();
        foreach (var item in items)
        {
            if (item.IsSprite)
            {
                var side = fonts.Primary.Ascent(item.Size) + fonts.Primary.Descent(item.Size);
                flat.Add(new FlatGlyph(item, new ShapedGlyph(0, item.Start, side, 0, 0)));
                continue;
            }
            foreach (var g in TextShaper.Shape(text, item.Start, item.Length, item.Face.Face, item.Size))
                flat.Add(new FlatGlyph(item, g));
        }
        return flat;
    }

    /// <summary>Lines as character and glyph ranges, paragraph by paragraph (line break characters belong to no line).</summary>
    List<(int charStart, int charEnd, int glyphStart, int glyphEnd)> BreakLines(string text, List<FlatGlyph> flat, float[] prefix)
    {
        var ranges = new List<(int, int, int, int)>();
        var g = 0;
        var paragraphStart = 0;
        while (true)
        {
            var paragraphEnd = paragraphStart;
            while (paragraphEnd < text.Length && !IsLineBreak(text[paragraphEnd])) paragraphEnd++;
            var glyphEnd = g;
            while (glyphEnd < flat.Count && flat[glyphEnd].Glyph.Cluster < paragraphEnd) glyphEnd++;
            WrapParagraph(text, flat, prefix, paragraphStart, paragraphEnd, g, glyphEnd, ranges);
            g = glyphEnd;
            if (paragraphEnd >= text.Length) return ranges;
            var crlf = text[paragraphEnd] == '\r' && paragraphEnd + 1 < text.Length && text[paragraphEnd + 1] == '\n';
            paragraphStart = paragraphEnd + (crlf ? 2 : 1);
        }
    }

    /// <summary>Measures the lines, aligns them in the box and places every glyph and sprite.</summary>
    void Build(FontLibrary fonts, string text, CharStyles styles, List<FlatGlyph> flat)
    {
        if (text.Length == 0) return;
        var prefix = new float[flat.Count + 1];
        for (var k = 0; k < flat.Count; k++) prefix[k + 1] = prefix[k] + flat[k].Glyph.Advance;
        var ranges = BreakLines(text, flat, prefix);

        // Vertical metrics: the primary face at the text's size is the strut; fallback faces and sprites can raise it.
        var top = 0f;
        var measured = new List<(float top, float ascent, float descent, float width)>();
        foreach (var (charStart, _, glyphStart, glyphEnd) in ranges)
        {
            var strutSize = charStart < text.Length ? styles.Size[charStart] : Settings.FontSize;
            var ascent = fonts.Primary.Ascent(strutSize);
            var descent = fonts.Primary.Descent(strutSize);
            for (var k = glyphStart; k < glyphEnd; k++)
            {
                var item = flat[k].Item;
                var face = item.IsSprite ? fonts.Primary : item.Face.Face;
                ascent = Math.Max(ascent, face.Ascent(item.Size));
                descent = Math.Max(descent, face.Descent(item.Size));
            }
            var width = prefix[TrimTrailingSpaces(text, flat, glyphStart, glyphEnd)] - prefix[glyphStart];
            measured.Add((top, ascent, descent, width));
            top += (ascent + descent) * Settings.LineSpacing;
        }
        var last = measured[^1];
        var contentHeight = last.top + last.ascent + last.descent;
        var contentWidth = measured.Max(m => m.width);
        var boxWidth = Settings.Width > 0 ? Settings.Width : contentWidth;
        var boxHeight = Settings.Height > 0 ? Settings.Height : contentHeight;
        var dy = Settings.Vertical switch
        {
            VerticalTextAlignment.Middle => (boxHeight - contentHeight) / 2,
            VerticalTextAlignment.Bottom => boxHeight - contentHeight,
            _ => 0,
        };

        var minX = float.MaxValue;
        for (var li = 0; li < ranges.Count; li++)
        {
            var (charStart, charEnd, glyphStart, glyphEnd) = ranges[li];
            var m = measured[li];
            var x = Settings.Horizontal switch
            {
                HorizontalTextAlignment.Center => (boxWidth - m.width) / 2,
                HorizontalTextAlignment.Right => boxWidth - m.width,
                _ => 0,
            };
            minX = Math.Min(minX, x);
            var lineTop = dy + m.top;
            var baseline = lineTop + m.ascent;
            var firstGlyph = glyphs.Count;
            var pen = x;
            for (var k = glyphStart; k < glyphEnd; k++)
            {
                var (item, sg) = flat[k];
                if (item.Sprite is { } sprite)
                {
                    var side = sg.Advance;
                    var spriteTop = baseline - fonts.Primary.Ascent(item.Size);
                    sprites.Add(new PlacedSprite(sprite.Name, sprite.Index, new RectangleF(pen, spriteTop, side, side), sprite.CharIndex, li));
                }
                else
                {
                    glyphs.Add(new PlacedGlyph(item.Face, sg.GlyphId, item.Size, pen + sg.OffsetX, baseline - sg.OffsetY, sg.Advance, styles.Color[sg.Cluster], sg.Cluster, li));
                }
                pen += sg.Advance;
            }
            lines.Add(new TextLine(charStart, charEnd - charStart, firstGlyph, glyphs.Count - firstGlyph, x, lineTop, baseline, m.width, m.ascent + m.descent));
        }
        Size = new SizeF(contentWidth, contentHeight);
        Bounds = new RectangleF(minX, dy, contentWidth, contentHeight);
    }

    /// <summary>
    /// Greedy wrapping of one paragraph (glyphs [glyphStart, glyphEnd)): a line ends at the last break opportunity
    /// before the text passes the wrap width, or, for a word longer than the line, at the last cluster that fits.
    /// Spaces at the end of a line hang and never cause a break.
    /// </summary>
    void WrapParagraph(string text, List<FlatGlyph> flat, float[] prefix, int charStart, int charEnd, int glyphStart, int glyphEnd,
        List<(int, int, int, int)> ranges)
    {
        var wrap = Settings.WrapWidth;
        var lineStart = glyphStart;
        var lineChar = charStart;
        var lastBreak = -1;
        for (var k = glyphStart; k < glyphEnd; k++)
        {
            var clusterStart = k == glyphStart || flat[k].Glyph.Cluster != flat[k - 1].Glyph.Cluster;
            if (k > lineStart && clusterStart && CanBreakBefore(text, flat[k].Glyph.Cluster)) lastBreak = k;
            if (wrap is not { } limit || k == lineStart || IsSpaceGlyph(text, flat[k])) continue;
            if (prefix[k + 1] - prefix[lineStart] <= limit + 0.01f) continue;
            var breakAt = lastBreak > lineStart ? lastBreak : ClusterStartOf(flat, k, lineStart);
            if (breakAt <= lineStart) continue; // a single cluster wider than the line stays whole
            var nextChar = flat[breakAt].Glyph.Cluster;
            ranges.Add((lineChar, nextChar, lineStart, breakAt));
            lineStart = breakAt;
            lineChar = nextChar;
            lastBreak = -1;
        }
        ranges.Add((lineChar, charEnd, lineStart, glyphEnd));
    }

    static int ClusterStartOf(List<FlatGlyph> flat, int k, int floor)
    {
        while (k > floor && flat[k].Glyph.Cluster == flat[k - 1].Glyph.Cluster) k--;
        return k;
    }

    static bool IsSpaceGlyph(string text, FlatGlyph g) => !g.Item.IsSprite && Scripts.IsSpace(text[g.Glyph.Cluster]);

    static int TrimTrailingSpaces(string text, List<FlatGlyph> flat, int start, int end)
    {
        while (end > start && IsSpaceGlyph(text, flat[end - 1])) end--;
        return end;
    }

    /// <summary>Whether a line may start at character <paramref name="index"/> (the one before it ends the previous line).</summary>
    internal static bool CanBreakBefore(string text, int index)
    {
        var next = text[index];
        var prev = text[index - 1];
        if (Scripts.IsSpace(next)) return false;
        if (Scripts.IsSpace(prev)) return true;
        if (Scripts.NoBreakBefore(next) || Scripts.NoBreakAfter(prev)) return false;
        return Scripts.BreaksAnywhere(CodepointAt(text, index)) || Scripts.BreaksAnywhere(CodepointBefore(text, index));
    }

    static int CodepointAt(string text, int i) =>
        char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]) ? char.ConvertToUtf32(text[i], text[i + 1]) : text[i];

    static int CodepointBefore(string text, int i) =>
        char.IsLowSurrogate(text[i - 1]) && i >= 2 && char.IsHighSurrogate(text[i - 2]) ? char.ConvertToUtf32(text[i - 2], text[i - 1]) : text[i - 1];
}
