using Platform.Rendering;

namespace Platform.UI;

/// <summary>A whole texture (or the part <see cref="UvRect"/> picks, in texture coordinates with (0,0) at the
/// top-left) stretched over an element's rectangle; for pictures made at run time such as profile photos.</summary>
public sealed class RawImage : Graphic, ILayoutElement
{
    public Texture? Texture { get; set; }

    public RectF UvRect { get; set; } = new(0, 0, 1, 1);

    public float MinWidth => 0;
    public float PreferredWidth => Texture == null ? 0 : Texture.Width * UvRect.Width;
    public float FlexibleWidth => -1;
    public float MinHeight => 0;
    public float PreferredHeight => Texture == null ? 0 : Texture.Height * UvRect.Height;
    public float FlexibleHeight => -1;

    protected internal override void Populate(UiPainter painter) =>
        painter.AddRect(Texture ?? Texture.WhitePixel, painter.Rect, UvRect.Min, UvRect.Max, Color);
}
