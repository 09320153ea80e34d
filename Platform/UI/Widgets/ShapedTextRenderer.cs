using System.Numerics;
using Platform.Rendering;
using Platform.Text;
using Platform.UI.Layout;
using ShapedLayout = Platform.Text.TextLayout;
using TextLayout = Platform.UI.Widgets.TextLayout;

namespace Platform.UI.Widgets;

/// <summary>
/// The text renderer of the game: shapes with the text system (font fallback per script, HarfBuzz shaping)
/// and draws glyphs from its shared atlas, so every label of a frame samples the same few textures.
/// Inline sprites of rich text come from <see cref="SpriteResolver"/>.
/// </summary>
public sealed class ShapedTextRenderer(TextSystem system) : ITextRenderer
{
    readonly Dictionary<int, (Texture Texture, int Version)> pages = [];

    /// <summary>Finds the picture of an inline sprite by name (or index when the name is empty).</summary>
    public Func<string?, int, Sprite?>? SpriteResolver { get; set; }

    public Vector2 Measure(string text, TextStyle style, float wrapWidth)
    {
        var layout = system.Layout(text, Settings(style, new Vector2(wrapWidth > 0 ? wrapWidth : 0, 0), wrapWidth > 0 && style.Wrap));
        return new Vector2(layout.Size.Width, layout.Size.Height);
    }

    public TextLayout Layout(string text, TextStyle style, Vector2 box)
    {
        var layout = system.Layout(text, Settings(style, box, style.Wrap));
        var lineLimit = float.MaxValue;
        if (style.Overflow == TextOverflow.Truncate)
        {
            var fitting = layout.Lines.LastOrDefault(l => l.Top + l.Height <= box.Y + 0.5f);
            lineLimit = fitting.Height > 0 ? fitting.Top + fitting.Height : 0;
        }
        var glyphs = new List<GlyphQuad>();
        var placeholders = new List<GlyphQuad>();
        foreach (var q in system.Atlas.BuildQuads(layout))
        {
            if (q.Destination.Bottom > lineLimit + 0.5f) continue;
            if (q.IsBlank)
            {
                if (q.CharIndex < layout.Text.Length && layout.Text[q.CharIndex] == TextLayout.PlaceholderChar)
                    placeholders.Add(new GlyphQuad(new RectF(q.Destination.X, q.Destination.Y, q.Destination.Width, q.Destination.Height), Texture.WhitePixel, Vector2.Zero, Vector2.One, null, q.CharIndex));
                continue;
            }
            var page = system.Atlas.Pages[q.Page];
            var texture = PageTexture(page);
            var uv0 = new Vector2(q.Source.X / (float)page.Width, q.Source.Y / (float)page.Height);
            var uv1 = new Vector2(q.Source.Right / (float)page.Width, q.Source.Bottom / (float)page.Height);
            // Null takes the text's own colour; a colour glyph (an emoji) keeps its colours and only fades with the text.
            var color = q.Color == Rgba.White && !q.IsColor ? (Color?)null : Color.FromBytes(q.Color.R, q.Color.G, q.Color.B, q.Color.A);
            glyphs.Add(new GlyphQuad(new RectF(q.Destination.X, q.Destination.Y, q.Destination.Width, q.Destination.Height), texture, uv0, uv1, color, q.CharIndex));
        }
        foreach (var s in layout.Sprites)
        {
            if (SpriteResolver?.Invoke(s.Name, s.Index) is not { } sprite || s.Rect.Bottom > lineLimit + 0.5f) continue;
            glyphs.Add(new GlyphQuad(new RectF(s.Rect.X, s.Rect.Y, s.Rect.Width, s.Rect.Height), sprite.Texture, sprite.Uv(0, 1), sprite.Uv(1, 0), Color.White, s.CharIndex));
        }
        var lines = style.Overflow == TextOverflow.Truncate ? layout.Lines.Count(l => l.Top + l.Height <= lineLimit + 0.5f) : layout.Lines.Count;
        return new TextLayout(glyphs, new Vector2(layout.Size.Width, layout.Size.Height), lines, placeholders);
    }

    /// <summary>The texture of an atlas page, marked changed whenever the page gained glyphs.</summary>
    Texture PageTexture(AtlasPage page)
    {
        if (!pages.TryGetValue(page.Index, out var entry))
        {
            entry = (new Texture(page.Width, page.Height, page.Pixels, "glyphs" + page.Index), page.Version);
            page.TakeDirtyRegion();
        }
        else if (entry.Version != page.Version)
        {
            // Only the glyphs added since are uploaded again; a part not known (taken by another renderer of
            // the same atlas) uploads the page whole.
            var r = page.TakeDirtyRegion();
            if (r.IsEmpty) entry.Texture.MarkChanged();
            else entry.Texture.MarkChanged(new PixelRect(r.X, r.Y, r.Right, r.Bottom));
            entry.Version = page.Version;
        }
        pages[page.Index] = entry;
        return entry.Texture;
    }

    static TextSettings Settings(TextStyle style, Vector2 box, bool wrap) => new()
    {
        FontSize = style.FontSize,
        Bold = style.Bold,
        Italic = style.Italic,
        Width = box.X,
        Height = box.Y,
        WordWrap = wrap,
        Horizontal = style.Alignment.Horizontal() switch { < 0.25f => HorizontalTextAlignment.Left, > 0.75f => HorizontalTextAlignment.Right, _ => HorizontalTextAlignment.Center },
        Vertical = style.Alignment.Vertical() switch { < 0.25f => VerticalTextAlignment.Top, > 0.75f => VerticalTextAlignment.Bottom, _ => VerticalTextAlignment.Middle },
        LineSpacing = style.LineSpacing,
        RichText = style.RichText,
    };
}
