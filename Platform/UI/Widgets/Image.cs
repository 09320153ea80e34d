using System.Numerics;
using Platform.Rendering;
using Platform.UI.Drawing;
using Platform.UI.Layout;

namespace Platform.UI.Widgets;

/// <summary>
/// A sprite in an element's rectangle, tinted by <see cref="Graphic.Color"/> (a plain coloured rectangle
/// when there is no sprite). <see cref="OverrideSprite"/>, when set, is shown instead of <see cref="Sprite"/>
/// (controls use it for their pressed and disabled looks). Sliced images keep the sprite's borders at their
/// size — divided by <see cref="PixelsPerUnitMultiplier"/> — and stretch the rest; filled images show the
/// part given by <see cref="FillAmount"/> (a bar, or a clock sweep for cool-downs); a bar whose sprite has
/// borders draws sliced over its filled length, keeping its end caps.
/// </summary>
public sealed class Image : Graphic, ILayoutElement
{
    // Canvas units per sprite pixel at 100 pixels per unit: the UI's reference.
    const float ReferencePixelsPerUnit = 100f;

    float fillAmount = 1f;
    Sprite? sprite, overrideSprite;
    ImageType type;
    FillMethod fillMethod = FillMethod.Radial360;
    int fillOrigin;
    bool fillClockwise = true, preserveAspect;
    float pixelsPerUnitMultiplier = 1f;

    internal override bool Live => false;

    public Sprite? Sprite { get => sprite; set => SetSprite(ref sprite, value); }

    public Sprite? OverrideSprite { get => overrideSprite; set => SetSprite(ref overrideSprite, value); }

    public Sprite? ActiveSprite => OverrideSprite ?? Sprite;

    public ImageType Type { get => type; set => SetLook(ref type, value); }

    public FillMethod FillMethod { get => fillMethod; set => SetLook(ref fillMethod, value); }

    public float FillAmount { get => fillAmount; set => SetLook(ref fillAmount, Math.Clamp(value, 0f, 1f)); }

    public int FillOrigin { get => fillOrigin; set => SetLook(ref fillOrigin, value); }

    public bool FillClockwise { get => fillClockwise; set => SetLook(ref fillClockwise, value); }

    /// <summary>Simple and filled images keep the sprite's proportions, centred in the rectangle.</summary>
    public bool PreserveAspect { get => preserveAspect; set => SetLook(ref preserveAspect, value); }

    public float PixelsPerUnitMultiplier { get => pixelsPerUnitMultiplier; set => SetLook(ref pixelsPerUnitMultiplier, value); }

    /// <summary>The sprite's own size in canvas units.</summary>
    public Vector2 NativeSize => ActiveSprite is { } s ? s.Rect.Size * (ReferencePixelsPerUnit / s.PixelsPerUnit) : Vector2.Zero;

    // A new sprite of another size changes what the image asks of a layout; one of the same size (a
    // control's pressed look, a frame of an animation) changes nothing there.
    void SetSprite(ref Sprite? field, Sprite? value)
    {
        var before = NativeSize;
        if (!ReferenceEquals(field, value)) LookChanged();
        field = value;
        if (NativeSize != before) MarkLayoutDirty();
    }

    public void SetNativeSize()
    {
        if (ActiveSprite != null) RectTransform.SizeDelta = NativeSize;
    }

    public float MinWidth => 0;
    public float PreferredWidth => NativeSize.X;
    public float FlexibleWidth => -1;
    public float MinHeight => 0;
    public float PreferredHeight => NativeSize.Y;
    public float FlexibleHeight => -1;

    protected internal override void Populate(UiPainter painter)
    {
        var sprite = ActiveSprite;
        var rect = painter.Rect;
        switch (Type)
        {
            case ImageType.Sliced when sprite is { HasBorder: true }:
                DrawSliced(painter, sprite, rect);
                break;
            case ImageType.Filled:
                DrawFilled(painter, sprite, Fit(sprite, rect));
                break;
            default:
                Piece(painter, sprite, Fit(sprite, rect), 0, 0, 1, 1);
                break;
        }
    }

    RectF Fit(Sprite? sprite, RectF rect)
    {
        if (!PreserveAspect || sprite == null || sprite.Rect.Height <= 0 || rect.Height <= 0) return rect;
        var aspect = sprite.Rect.Width / sprite.Rect.Height;
        if (rect.Width / rect.Height > aspect)
        {
            var w = rect.Height * aspect;
            return new RectF(rect.X + (rect.Width - w) / 2, rect.Y, w, rect.Height);
        }
        var h = rect.Width / aspect;
        return new RectF(rect.X, rect.Y + (rect.Height - h) / 2, rect.Width, h);
    }

    // The part of the rectangle between fractions (u0, v0) and (u1, v1) (v upwards), showing the same part of the sprite.
    void Piece(UiPainter painter, Sprite? sprite, RectF rect, float u0, float v0, float u1, float v1)
    {
        var local = RectF.FromMinMax(Point(rect, u0, v0), Point(rect, u1, v1));
        painter.AddRect(sprite?.Texture ?? Texture.WhitePixel, local, Uv(sprite, u0, v1), Uv(sprite, u1, v0), Color);
    }

    void DrawSliced(UiPainter painter, Sprite sprite, RectF rect)
    {
        var px = sprite.Border * (ReferencePixelsPerUnit / sprite.PixelsPerUnit / PixelsPerUnitMultiplier);
        // Borders larger than the rectangle shrink together, so that opposite corners meet in the middle.
        var kx = px.X + px.Z > rect.Width ? rect.Width / (px.X + px.Z) : 1f;
        var ky = px.Y + px.W > rect.Height ? rect.Height / (px.Y + px.W) : 1f;
        ReadOnlySpan<float> xs = [rect.X, rect.X + px.X * kx, rect.XMax - px.Z * kx, rect.XMax];
        ReadOnlySpan<float> ys = [rect.Y, rect.Y + px.Y * ky, rect.YMax - px.W * ky, rect.YMax];
        var b = sprite.Border;
        ReadOnlySpan<float> us = [0, b.X / sprite.Rect.Width, 1 - b.Z / sprite.Rect.Width, 1];
        ReadOnlySpan<float> vs = [0, b.Y / sprite.Rect.Height, 1 - b.W / sprite.Rect.Height, 1];
        for (var j = 0; j < 3; j++)
            for (var i = 0; i < 3; i++)
            {
                if (xs[i + 1] - xs[i] <= 0 || ys[j + 1] - ys[j] <= 0) continue;
                painter.AddRect(sprite.Texture, RectF.FromMinMax(new Vector2(xs[i], ys[j]), new Vector2(xs[i + 1], ys[j + 1])),
                    sprite.Uv(us[i], vs[j + 1]), sprite.Uv(us[i + 1], vs[j]), Color);
            }
    }

    void DrawFilled(UiPainter painter, Sprite? sprite, RectF rect)
    {
        var f = fillAmount;
        if (f <= 0) return;
        // A bar whose sprite has borders (rounded ends) fills as a sliced image of the filled length: cut
        // from the sprite, its end cap would stretch over the whole bar and smear.
        if (sprite is { HasBorder: true } && FillMethod is FillMethod.Horizontal or FillMethod.Vertical)
        {
            var horizontal = FillMethod == FillMethod.Horizontal;
            var (u0, v0, u1, v1) = horizontal
                ? FillOrigin == 1 ? (1 - f, 0f, 1f, 1f) : (0f, 0f, f, 1f)
                : FillOrigin == 1 ? (0f, 1 - f, 1f, 1f) : (0f, 0f, 1f, f);
            DrawSliced(painter, sprite, RectF.FromMinMax(Point(rect, u0, v0), Point(rect, u1, v1)));
            return;
        }
        switch (FillMethod)
        {
            case FillMethod.Horizontal:
                if (FillOrigin == 1) Piece(painter, sprite, rect, 1 - f, 0, 1, 1);
                else Piece(painter, sprite, rect, 0, 0, f, 1);
                break;
            case FillMethod.Vertical:
                if (FillOrigin == 1) Piece(painter, sprite, rect, 0, 1 - f, 1, 1);
                else Piece(painter, sprite, rect, 0, 0, 1, f);
                break;
            default:
                DrawRadial(painter, sprite, rect, f);
                break;
        }
    }

    /// <summary>
    /// A clock sweep as up to four quads, one per quarter turn. Each quarter is worked out in a square from
    /// (-1,-1) to (1,1) as the quarter that starts pointing down and turns clockwise towards the left, then
    /// turned (and mirrored for counter-clockwise) into place.
    /// </summary>
    void DrawRadial(UiPainter painter, Sprite? sprite, RectF rect, float amount)
    {
        var sweep = amount * 360f;
        // Quarter turns clockwise from "down" to the origin: bottom 0, right 3, top 2, left 1.
        var originTurns = FillOrigin switch { 1 => 3, 2 => 2, 3 => 1, _ => 0 };
        for (var q = 0; q < 4 && sweep > 0; q++)
        {
            var a = MathF.Min(90f, sweep) * MathF.PI / 180f;
            sweep -= 90f;
            Vector2 start = new(0, -1), corner = new(-1, -1), end;
            if (a <= MathF.PI / 4) { end = new Vector2(-MathF.Tan(a), -1); corner = end; }
            else end = new Vector2(-1, -MathF.Tan(MathF.PI / 2 - a));
            var turns = FillClockwise ? originTurns + q : originTurns - q;
            Vector2 Place(Vector2 p)
            {
                if (!FillClockwise) p.X = -p.X;
                for (var t = 0; t < ((turns % 4) + 4) % 4; t++) p = new Vector2(p.Y, -p.X);
                return (p + Vector2.One) / 2;
            }
            ReadOnlySpan<Vector2> n = [new Vector2(0.5f, 0.5f), Place(start), Place(corner), Place(end)];
            painter.AddQuad(sprite?.Texture ?? Texture.WhitePixel,
                Point(rect, n[0].X, n[0].Y), Point(rect, n[1].X, n[1].Y), Point(rect, n[2].X, n[2].Y), Point(rect, n[3].X, n[3].Y),
                Uv(sprite, n[0].X, n[0].Y), Uv(sprite, n[1].X, n[1].Y), Uv(sprite, n[2].X, n[2].Y), Uv(sprite, n[3].X, n[3].Y), Color);
        }
    }

    static Vector2 Point(RectF rect, float u, float v) => new(rect.X + u * rect.Width, rect.Y + v * rect.Height);

    static Vector2 Uv(Sprite? sprite, float u, float v) => sprite?.Uv(u, v) ?? new Vector2(u, 1 - v);
}
