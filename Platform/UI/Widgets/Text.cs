using System.Numerics;
using Platform.Rendering;
using Platform.UI.Drawing;
using Platform.UI.Layout;

namespace Platform.UI.Widgets;

/// <summary>
/// A text in an element's rectangle. Shaping goes through <see cref="Renderer"/> and is redone only when the
/// string, the style or the rectangle's size change; behaviours beside the text that implement
/// <see cref="ITextGlyphReceiver"/> get the glyphs at each such rebuild. With <see cref="RichText"/> on, the
/// renderer reads markup in the string; turn it off to show what a player typed exactly as typed.
/// </summary>
public sealed class Text : Graphic, ILayoutElement
{
    static ITextRenderer renderer = new FixedAdvanceTextRenderer();

    internal override bool Live => false;
    string content = "";
    TextStyle style = new(20);
    TextLayout? layout;
    (ITextRenderer Renderer, string Text, TextStyle Style, Vector2 Box) layoutKey;
    readonly (ITextRenderer Renderer, string Text, TextStyle Style, float Wrap, Vector2 Size)[] measures = new (ITextRenderer, string, TextStyle, float, Vector2)[2];

    /// <summary>The shaper for every text; a fixed-advance stand-in until the real one is set at start-up.</summary>
    public static ITextRenderer Renderer
    {
        get => renderer;
        set
        {
            if (renderer == value) return;
            renderer = value;
            // Every text may measure differently now.
            Canvas.MarkAllForLayout();
        }
    }

    /// <summary>The string shown; a new one marks the canvas for layout (the text's size may change).</summary>
    public string Content
    {
        get => content;
        set
        {
            value ??= "";
            if (content == value) return;
            content = value;
            LookChanged();
            MarkLayoutDirty();
        }
    }

    public TextStyle Style
    {
        get => style;
        set
        {
            if (style == value) return;
            style = value;
            LookChanged();
            MarkLayoutDirty();
        }
    }

    public float FontSize { get => style.FontSize; set => Style = style with { FontSize = value }; }
    public bool Bold { get => style.Bold; set => Style = style with { Bold = value }; }
    public bool Italic { get => style.Italic; set => Style = style with { Italic = value }; }
    public bool RichText { get => style.RichText; set => Style = style with { RichText = value }; }
    public Alignment Alignment { get => style.Alignment; set => Style = style with { Alignment = value }; }
    public bool Wrap { get => style.Wrap; set => Style = style with { Wrap = value }; }
    public TextOverflow Overflow { get => style.Overflow; set => Style = style with { Overflow = value }; }
    public float LineSpacing { get => style.LineSpacing; set => Style = style with { LineSpacing = value }; }

    /// <summary>The current glyphs, laid out in the current rectangle (shaped again first if anything changed).</summary>
    public TextLayout Layout => EnsureLayout();

    internal TextLayout EnsureLayout()
    {
        var key = (Renderer, content, style, RectTransform.Size);
        if (layout != null && layoutKey == key) return layout;
        layoutKey = key;
        layout = content.Length == 0 ? TextLayout.Empty : Renderer.Layout(content, style, key.Size);
        foreach (var b in Owner.Behaviours)
            if (b is ITextGlyphReceiver r && b.IsActiveAndEnabled) r.OnGlyphsRebuilt(this, layout);
        return layout;
    }

    /// <summary>The size of the text at a wrap width (0: unwrapped); the last two answers are kept, one
    /// for the width a layout asks about and one for the height.</summary>
    Vector2 Measure(float wrapWidth)
    {
        var slot = wrapWidth > 0 ? 1 : 0;
        var m = measures[slot];
        if (m.Renderer == Renderer && m.Text == content && m.Style == style && m.Wrap == wrapWidth) return m.Size;
        var size = content.Length == 0 ? Vector2.Zero : Renderer.Measure(content, style, wrapWidth);
        measures[slot] = (Renderer, content, style, wrapWidth, size);
        return size;
    }

    public float MinWidth => 0;
    public float PreferredWidth => Measure(0).X;
    public float FlexibleWidth => -1;
    public float MinHeight => 0;
    public float PreferredHeight => Measure(style.Wrap ? RectTransform.Size.X : 0).Y;
    public float FlexibleHeight => -1;

    protected internal override void Populate(UiPainter painter)
    {
        var r = painter.Rect;
        var glyphs = EnsureLayout().Glyphs;
        for (var i = 0; i < glyphs.Count; i++)
        {
            var g = glyphs[i];
            var rect = new RectF(r.X + g.Rect.X, r.YMax - g.Rect.YMax, g.Rect.Width, g.Rect.Height);
            var color = g.Color is { } c ? c.WithAlpha(c.A * Color.A) : Color;
            painter.AddRect(g.Texture, rect, g.UvTopLeft, g.UvBottomRight, color);
        }
    }

    // A copy lays itself out afresh, so that its own glyph receivers hear of it.
    protected override void OnCloned(Engine.Behaviour original) => layout = null;
}
