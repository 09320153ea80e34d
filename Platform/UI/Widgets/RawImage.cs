using Platform.Rendering;
using Platform.UI.Drawing;
using Platform.UI.Layout;

namespace Platform.UI.Widgets;

/// <summary>A whole texture (or the part <see cref="UvRect"/> picks, in texture coordinates with (0,0) at the
/// top-left) stretched over an element's rectangle; for pictures made at run time such as profile photos.</summary>
public sealed class RawImage : Graphic, ILayoutElement
{
    Texture? texture;
    RectF uvRect = new(0, 0, 1, 1);

    internal override bool Live => false;

    public Texture? Texture
    {
        get => texture;
        set
        {
            var before = (PreferredWidth, PreferredHeight);
            if (!ReferenceEquals(texture, value)) LookChanged();
            texture = value;
            if ((PreferredWidth, PreferredHeight) != before) MarkLayoutDirty();
        }
    }

    public RectF UvRect
    {
        get => uvRect;
        set
        {
            var before = (PreferredWidth, PreferredHeight);
            if (uvRect != value) LookChanged();
            uvRect = value;
            if ((PreferredWidth, PreferredHeight) != before) MarkLayoutDirty();
        }
    }

    public float MinWidth => 0;
    public float PreferredWidth => Texture == null ? 0 : Texture.Width * UvRect.Width;
    public float FlexibleWidth => -1;
    public float MinHeight => 0;
    public float PreferredHeight => Texture == null ? 0 : Texture.Height * UvRect.Height;
    public float FlexibleHeight => -1;

    protected internal override void Populate(UiPainter painter) =>
        painter.AddRect(texture ?? Texture.WhitePixel, painter.Rect, UvRect.Min, UvRect.Max, Color);
}
