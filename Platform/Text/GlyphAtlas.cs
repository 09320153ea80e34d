using System.Drawing;
using Platform.Core;
using SkiaSharp;

namespace Platform.Text;

/// <summary>
/// The shared glyph textures: each glyph is drawn by Skia once per face, size and faked style, packed into a page,
/// and reused by every text, so all labels draw from a few textures in one batch. A full page opens another.
/// Glyphs are never evicted: the game's texts use a bounded set of sizes and characters.
/// Main thread only.
/// </summary>
public sealed class GlyphAtlas : IDisposable
{
    public const int DefaultPageSize = 2048;

    /// <summary>Sizes are kept to a quarter pixel, so 20 and 20.01 share glyphs.</summary>
    const int SizeSteps = 4;

    /// <summary>Slant of a faked italic (Skia's skew: negative leans right).</summary>
    const float FakeItalicSkew = -0.22f;

    readonly record struct GlyphKey(int FaceId, ushort GlyphId, int SizeQuarters, bool FakeBold, bool FakeItalic);
    readonly record struct FontKey(int FaceId, int SizeQuarters, bool FakeBold, bool FakeItalic);

    readonly int pageSize;
    readonly List<AtlasPage> pages = [];
    readonly Dictionary<GlyphKey, AtlasGlyph> glyphs = [];
    readonly Dictionary<FontKey, SKFont> fonts = [];
    readonly SKPaint paint = new() { Color = SKColors.White, IsAntialias = true };
    bool warnedTooLarge;

    public GlyphAtlas(int pageSize = DefaultPageSize)
    {
        this.pageSize = pageSize;
    }

    public IReadOnlyList<AtlasPage> Pages => pages;

    /// <summary>Glyphs drawn so far (blank ones included).</summary>
    public int GlyphCount => glyphs.Count;

    /// <summary>The atlas entry of a glyph at <paramref name="pixelSize"/> screen pixels, drawing it on first use.</summary>
    public AtlasGlyph Get(StyledFace face, ushort glyphId, float pixelSize)
    {
        var quarters = Math.Max(1, (int)MathF.Round(pixelSize * SizeSteps));
        var key = new GlyphKey(face.Face.Id, glyphId, quarters, face.FakeBold, face.FakeItalic);
        if (glyphs.TryGetValue(key, out var found)) return found;
        var made = Draw(face, glyphId, quarters);
        glyphs[key] = made;
        return made;
    }

    /// <summary>
    /// The quads of a layout: one per glyph, at whole screen pixels (glyph pictures are drawn at whole-pixel origins),
    /// in layout units.
    /// </summary>
    public List<GlyphQuad> BuildQuads(TextLayout layout)
    {
        var scale = layout.Settings.RasterScale > 0 ? layout.Settings.RasterScale : 1;
        var quads = new List<GlyphQuad>(layout.Glyphs.Count);
        foreach (var g in layout.Glyphs)
        {
            var entry = Get(g.Face, g.GlyphId, g.Size * scale);
            RectangleF dest;
            if (entry.IsBlank)
            {
                var line = layout.Lines[g.Line];
                dest = new RectangleF(g.X, line.Top, g.Advance, line.Height);
            }
            else
            {
                var x = MathF.Round(g.X * scale) + entry.Left;
                var y = MathF.Round(g.Y * scale) + entry.Top;
                dest = new RectangleF(x / scale, y / scale, entry.Source.Width / scale, entry.Source.Height / scale);
            }
            // A colour glyph shows its own colours; only the text's transparency applies to it.
            var color = entry.IsColor ? new Rgba(255, 255, 255, g.Color.A) : g.Color;
            quads.Add(new GlyphQuad(entry.Page, entry.Source, dest, color, g.CharIndex, entry.IsColor));
        }
        return quads;
    }

    AtlasGlyph Draw(StyledFace face, ushort glyphId, int quarters)
    {
        var font = FontFor(face, quarters);
        Span<ushort> ids = [glyphId];
        Span<float> widths = stackalloc float[1];
        Span<SKRect> bounds = stackalloc SKRect[1];
        font.GetGlyphWidths(ids, widths, bounds, paint);
        var b = bounds[0];
        if (b.IsEmpty) return new AtlasGlyph(-1, Rectangle.Empty, 0, 0);

        // One pixel of margin keeps antialiased edges inside the picture.
        var left = (int)MathF.Floor(b.Left) - 1;
        var top = (int)MathF.Floor(b.Top) - 1;
        var width = (int)MathF.Ceiling(b.Right) - left + 1;
        var height = (int)MathF.Ceiling(b.Bottom) - top + 1;
        if (!TryPlace(width, height, out var page, out var rect))
        {
            if (!warnedTooLarge) Log.Warning($"Glyph {glyphId} of {face.Face} at {quarters / (float)SizeSteps} px does not fit an atlas page of {pageSize} px; it is not drawn.");
            warnedTooLarge = true;
            return new AtlasGlyph(-1, Rectangle.Empty, 0, 0);
        }

        var isColor = face.Face.IsColor;
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, isColor ? SKColorType.Rgba8888 : SKColorType.Alpha8, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            using var builder = new SKTextBlobBuilder();
            builder.AddRun(ids, font, new SKPoint(-left, -top));
            using var blob = builder.Build();
            canvas.DrawText(blob, 0, 0, paint);
        }
        if (isColor) page.WriteColor(rect, bitmap.GetPixelSpan(), bitmap.RowBytes);
        else page.WriteCoverage(rect, bitmap.GetPixelSpan(), bitmap.RowBytes);
        return new AtlasGlyph(page.Index, rect, left, top, isColor);
    }

    bool TryPlace(int width, int height, out AtlasPage page, out Rectangle rect)
    {
        page = pages.Count > 0 ? pages[^1] : AddPage();
        if (page.Packer.TryPack(width, height, out rect)) return true;
        if (width + 1 > pageSize || height + 1 > pageSize) return false;
        page = AddPage();
        return page.Packer.TryPack(width, height, out rect);
    }

    AtlasPage AddPage()
    {
        var page = new AtlasPage(pages.Count, pageSize);
        pages.Add(page);
        return page;
    }

    SKFont FontFor(StyledFace face, int quarters)
    {
        var key = new FontKey(face.Face.Id, quarters, face.FakeBold, face.FakeItalic);
        if (fonts.TryGetValue(key, out var font)) return font;
        font = new SKFont(face.Face.Typeface, quarters / (float)SizeSteps)
        {
            Edging = SKFontEdging.Antialias,
            Hinting = SKFontHinting.Slight,
            Subpixel = false,
            Embolden = face.FakeBold,
            SkewX = face.FakeItalic ? FakeItalicSkew : 0,
        };
        fonts[key] = font;
        return font;
    }

    public void Dispose()
    {
        foreach (var f in fonts.Values) f.Dispose();
        fonts.Clear();
        paint.Dispose();
    }
}
