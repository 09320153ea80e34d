namespace Platform.Text;

/// <summary>
/// How a text is set. Sizes are in layout units (the UI's pixels); the box is <see cref="Width"/> by
/// <see cref="Height"/> with its origin top-left and y down. A width or height of 0 means "as large as the text".
/// Records compare by value, so a text block re-lays out only when something here really changed.
/// </summary>
public sealed record TextSettings
{
    public float FontSize { get; init; } = 20;
    public bool Bold { get; init; }
    public bool Italic { get; init; }
    public Rgba Color { get; init; } = Rgba.White;

    public float Width { get; init; }
    public float Height { get; init; }

    /// <summary>Wrap lines at <see cref="Width"/> (when it is set); otherwise lines break only at line breaks.</summary>
    public bool WordWrap { get; init; } = true;

    public HorizontalTextAlignment Horizontal { get; init; } = HorizontalTextAlignment.Left;
    public VerticalTextAlignment Vertical { get; init; } = VerticalTextAlignment.Top;

    /// <summary>Multiplier of the distance between baselines.</summary>
    public float LineSpacing { get; init; } = 1;

    /// <summary>Interpret markup; false shows the text exactly as typed (user text: names, chat, guild notes).</summary>
    public bool RichText { get; init; } = true;

    /// <summary>
    /// Screen pixels per layout unit. Glyphs are drawn into the atlas at this scale so text stays sharp when the
    /// canvas is scaled to the window; positions stay in layout units.
    /// </summary>
    public float RasterScale { get; init; } = 1;

    /// <summary>The width lines wrap at, or null for no wrapping.</summary>
    public float? WrapWidth => WordWrap && Width > 0 ? Width : null;
}
