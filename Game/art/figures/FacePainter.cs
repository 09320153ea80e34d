/*
 * Draws the head, the ground shadow and the faces, with y growing upwards. CharacterArt.Generate
 * hands Head, Shadow and Face to the atlas as callbacks, together with the bounds declared here.
 * Face looks up a style's row, lays the blush down first and then adds eyes, brows and mouth for
 * the expression, so later strokes cover earlier ones. The calm face uses the whole row, the
 * fierce one keeps the eyes and iris colour, and the hurt and knocked-out faces look the same in
 * every style. Eyes and mouths are placed from shared constants, so moving one of those moves the
 * features built on it.
 */
using Game.art.painting;
using Platform.Rendering;
using SkiaSharp;

namespace Game.art.figures;

/// <summary>
/// The head and the faces. A face is drawn in the face bone's frame (between the eyes, a little below the
/// head's middle); the head turns three-quarters to the left, so the far eye (on the left) is the narrower.
/// Each of the <see cref="Styles"/> face styles comes in four expressions: 1 calm, 2 fierce (attacking),
/// 3 hurt, 4 knocked out.
/// </summary>
internal static class FacePainter
{
    /// <summary>
    /// Must equal the number of rows in styleTable: Face clamps to Styles - 1, so a larger number
    /// would index past the table's end.
    /// </summary>
    public const int Styles = 16;
    /// <summary>
    /// Expressions count from 1, while the "Face" events of CharacterClips number the same four
    /// from 0.
    /// </summary>
    public const int Expressions = 4;

    /// <summary>
    /// Spans -0.56 to 0.52 across and -0.1 to 0.94 up. The head's points reach from -0.475 to 0.45
    /// and from -0.03 to 0.88, which leaves a margin for the outline.
    /// </summary>
    public static readonly RectF HeadBounds = new(-0.56f, -0.1f, 1.08f, 1.04f);
    /// <summary>
    /// One rectangle serves all 64 faces, from -0.32 to 0.28 across and -0.26 to 0.22 up; a feature
    /// moved beyond it no longer fits the sprite.
    /// </summary>
    public static readonly RectF FaceBounds = new(-0.32f, -0.26f, 0.6f, 0.48f);

    /// <summary>
    /// Round, Sleepy and Bold share one drawing in Eye. Face sets the last two apart in the calm
    /// expression, Sleepy by a lowered lid and Bold by thicker brows.
    /// </summary>
    enum Eyes { Round, Sharp, Sleepy, Sparkle, Cat, Smile, Bold, Narrow }

    enum Mouth { Smile, Open, Cat, Small, Fang, Flat }

    /// <summary>
    /// The row index is the style number in the sprite key, so reordering rows changes which face a
    /// key shows. Each eye kind occurs twice, with a different mouth each time.
    /// </summary>
    static readonly (Eyes Eyes, Mouth Mouth, string Iris)[] styleTable =
    [
        (Eyes.Round, Mouth.Smile, "#6B4A2E"),
        (Eyes.Sharp, Mouth.Flat, "#3D6FD1"),
        (Eyes.Sparkle, Mouth.Open, "#D04C8A"),
        (Eyes.Sleepy, Mouth.Small, "#4E8F5A"),
        (Eyes.Cat, Mouth.Cat, "#E0A020"),
        (Eyes.Smile, Mouth.Open, "#6B4A2E"),
        (Eyes.Bold, Mouth.Fang, "#C0392B"),
        (Eyes.Narrow, Mouth.Flat, "#5A5F7A"),
        (Eyes.Round, Mouth.Open, "#2E9FB0"),
        (Eyes.Sharp, Mouth.Fang, "#8E44AD"),
        (Eyes.Sparkle, Mouth.Cat, "#3D6FD1"),
        (Eyes.Sleepy, Mouth.Smile, "#8A6A4A"),
        (Eyes.Cat, Mouth.Small, "#27AE60"),
        (Eyes.Smile, Mouth.Cat, "#D35400"),
        (Eyes.Bold, Mouth.Smile, "#1F6FB2"),
        (Eyes.Narrow, Mouth.Small, "#B03060"),
    ];

    static readonly SKColor Brow = SKColor.Parse("#5A3426");
    static readonly SKColor Lash = SKColor.Parse("#2A1A24");
    static readonly SKColor Blush = SKColor.Parse("#FF8A8A");

    // The two eyes: far (left, narrower) and near.
    static readonly (float X, float Width)[] eyes = [(-0.15f, 0.08f), (0.1f, 0.097f)];

    const float EyeY = 0.01f;
    /// <summary>
    /// Half the height of an open eye, as it is measured both up and down from EyeY: a round eye is
    /// 0.204 tall.
    /// </summary>
    const float EyeHeight = 0.102f;

    // ---- head and shadow ----

    public static void Head(SKCanvas c)
    {
        using var ear = Ink.Ellipse(0.3f, 0.3f, 0.065f, 0.09f);
        Ink.Shape(c, ear, Palette.Skin, shade: 0.025f);
        using (var inner = Ink.Ellipse(0.305f, 0.295f, 0.03f, 0.05f)) Ink.Flat(c, inner, Palette.Skin.Dark);
        // The numbers are x, y pairs running from the crown at (0, 0.88) down the left side and
        // back up the right. The lowest point lies at x -0.05, left of the middle, in keeping with
        // the turned head.
        using var head = Ink.Blob(0.0f, 0.88f, -0.36f, 0.79f, -0.475f, 0.5f, -0.43f, 0.2f, -0.25f, 0.02f, -0.05f, -0.03f, 0.2f, 0.04f, 0.39f, 0.22f, 0.45f, 0.5f, 0.34f, 0.78f);
        Ink.Shape(c, head, Palette.Skin, shade: 0.06f);
    }

    public static readonly RectF ShadowBounds = new(-0.45f, -0.1f, 0.9f, 0.2f);

    public static void Shadow(SKCanvas c)
    {
        using var paint = Ink.Fill(SKColors.Black);
        paint.Shader = SKShader.CreateRadialGradient(new SKPoint(0, 0), 0.42f, [new SKColor(20, 10, 40, 110), new SKColor(20, 10, 40, 60), new SKColor(20, 10, 40, 0)], [0, 0.6f, 1], SKShaderTileMode.Clamp);
        c.Save();
        // Squashes the circle and its gradient together, so the radius of 0.42 becomes 0.084 in
        // height and stays within ShadowBounds.
        c.Scale(1, 0.2f);
        c.DrawCircle(0, 0, 0.42f, paint);
        c.Restore();
    }

    // ---- faces ----

    public static void Face(SKCanvas c, int style, int expression)
    {
        // An out-of-range style is clamped, so -1 draws style 0 and 40 draws style 15. An unknown
        // expression is not clamped but falls to the calm case below.
        var (eyeKind, mouth, irisHex) = styleTable[Math.Clamp(style, 0, Styles - 1)];
        var iris = SKColor.Parse(irisHex);
        Blushes(c, (byte)(expression == 3 ? 150 : 90));
        switch (expression)
        {
            case 2:
                // Smiling eyes turn sharp here, because a smile is a bare arc that Eye finishes
                // before it uses the lid.
                foreach (var (x, w) in eyes) Eye(c, x, w, eyeKind == Eyes.Smile ? Eyes.Sharp : eyeKind, iris, lidDrop: 0.35f);
                Brows(c, angry: true);
                Shout(c);
                break;
            case 3:
                foreach (var (x, w) in eyes) Squeeze(c, x, w);
                Brows(c, worried: true);
                Wavy(c);
                Sweat(c);
                break;
            case 4:
                foreach (var (x, w) in eyes) Cross(c, x, w);
                Small(c, 0.8f);
                break;
            default:
                foreach (var (x, w) in eyes) Eye(c, x, w, eyeKind, iris, lidDrop: eyeKind == Eyes.Sleepy ? 0.42f : 0);
                Brows(c, bold: eyeKind == Eyes.Bold);
                DrawMouth(c, mouth);
                break;
        }
    }

    /// <summary>
    /// Builds the eye from back to front: white, iris, pupil and highlights inside a clip, then the
    /// lashes outside it. The width w and height h are both measured from the centre, so they are
    /// halves.
    /// </summary>
    static void Eye(SKCanvas c, float x, float w, Eyes kind, SKColor iris, float lidDrop)
    {
        var h = kind switch { Eyes.Narrow => EyeHeight * 0.55f, Eyes.Sharp => EyeHeight * 0.85f, _ => EyeHeight };
        if (kind == Eyes.Smile)
        {
            // A quadratic curve rises halfway towards its control point, so this arch peaks about
            // 0.04 above EyeY.
            using var arc = Ink.Path(b => { b.MoveTo(x - w * 0.9f, EyeY - 0.01f); b.QuadTo(x, EyeY + h * 0.9f, x + w * 0.9f, EyeY - 0.01f); });
            Ink.Outline(c, arc, Lash, 0.026f);
            return;
        }
        // The height of the upper lid, which the lash line follows too. With no drop it is the
        // eye's top edge, 0.112 for a round eye; a drop of 0.35 lowers it by 0.35 * 0.102 * 1.2,
        // to about 0.069.
        var top = EyeY + h - lidDrop * h * 1.2f;
        using var white = Ink.Ellipse(x, EyeY, w * 0.95f, h);
        Ink.Flat(c, white, SKColors.White);
        c.Save();
        c.ClipPath(white);
        // Narrows the clip further, down to the lid. The smaller y comes first in the rectangle
        // because y grows upwards, so its last edge is the upper one.
        if (lidDrop > 0) c.ClipRect(new SKRect(x - w, EyeY - h, x + w, top));
        var irisW = kind == Eyes.Narrow ? w * 0.55f : w * 0.78f;
        using (var paint = Ink.Fill(iris))
        {
            // Runs from the top of the eye downwards, so the iris is dark under the lid and light
            // at the bottom.
            paint.Shader = SKShader.CreateLinearGradient(new SKPoint(x, EyeY + h), new SKPoint(x, EyeY - h),
                [Tone.Mix(iris, SKColors.Black, 0.55f), iris, Tone.Mix(iris, SKColors.White, 0.45f)], [0, 0.55f, 1], SKShaderTileMode.Clamp);
            c.DrawOval(new SKRect(x - irisW, EyeY - h * 0.92f, x + irisW, EyeY + h * 0.92f), paint);
        }
        using (var pupil = Ink.Fill(Tone.Mix(iris, SKColors.Black, 0.75f)))
        {
            if (kind == Eyes.Cat) c.DrawOval(new SKRect(x - irisW * 0.22f, EyeY - h * 0.7f, x + irisW * 0.22f, EyeY + h * 0.7f), pupil);
            else c.DrawOval(new SKRect(x - irisW * 0.45f, EyeY - h * 0.45f, x + irisW * 0.45f, EyeY + h * 0.45f), pupil);
        }
        using (var spark = Ink.Fill(SKColors.White))
        {
            // The main highlight sits at the upper left, and the sparkle kind swaps its oval for a
            // star. The same paint is then made slightly transparent for the small dot at the
            // lower right, so this order matters.
            if (kind == Eyes.Sparkle) Star(c, x - irisW * 0.3f, EyeY + h * 0.35f, w * 0.42f, spark);
            else c.DrawOval(new SKRect(x - irisW * 0.75f, EyeY + h * 0.05f, x - irisW * 0.05f, EyeY + h * 0.65f), spark);
            spark.Color = SKColors.White.WithAlpha(200);
            c.DrawCircle(x + irisW * 0.42f, EyeY - h * 0.45f, w * 0.14f, spark);
        }
        // The clip has to end here, since the lash lines reach past the white of the eye.
        c.Restore();
        // The upper lash line, thick with a flick at the outer corner; sharp and cat eyes tilt up.
        var tilt = kind is Eyes.Sharp or Eyes.Cat ? 0.018f : 0f;
        // Points away from the middle of the face: -1 for the far eye, 1 for the near one.
        var outer = x > 0 ? 1 : -1;
        using var lash = Ink.Path(b => { b.MoveTo(x - w * 1.05f, top - h * 0.25f - (outer < 0 ? tilt : 0)); b.QuadTo(x, top + h * 0.28f, x + w * 1.05f, top - h * 0.25f - (outer > 0 ? tilt : 0)); });
        Ink.Outline(c, lash, Lash, 0.03f);
        // Runs outwards from the lash line; for the near eye it goes from x 0.192 to 0.228.
        using var flick = Ink.Path(b => { b.MoveTo(x + outer * w * 0.95f, top - h * 0.2f); b.LineTo(x + outer * w * 1.32f, top - h * 0.05f + tilt); });
        Ink.Outline(c, flick, Lash, 0.02f);
        // Hangs from EyeY and not from the lid, so a lowered lid leaves it in place.
        using var lower = Ink.Path(b => { b.MoveTo(x - w * 0.5f, EyeY - h * 1.02f); b.QuadTo(x, EyeY - h * 1.12f, x + w * 0.5f, EyeY - h * 1.02f); });
        Ink.Outline(c, lower, Lash.WithAlpha(140), 0.012f);
    }

    /// <summary>
    /// The paint belongs to the caller, which goes on using it afterwards and disposes of it.
    /// </summary>
    static void Star(SKCanvas c, float x, float y, float r, SKPaint paint)
    {
        using var p = Ink.Star(x, y, r, r * 0.32f, 4);
        c.DrawPath(p, paint);
    }

    static void Squeeze(SKCanvas c, float x, float w)
    {
        var outer = x > 0 ? 1 : -1;
        // A chevron with its tip on the outer side, so the far eye points left and the near eye
        // right.
        using var p = Ink.Path(b => { b.MoveTo(x - outer * w * 0.8f, EyeY + 0.05f); b.LineTo(x + outer * w * 0.7f, EyeY); b.LineTo(x - outer * w * 0.8f, EyeY - 0.05f); });
        Ink.Outline(c, p, Lash, 0.026f);
    }

    static void Cross(SKCanvas c, float x, float w)
    {
        // The second MoveTo lifts the pen, which makes two separate strokes in one path.
        using var p = Ink.Path(b => { b.MoveTo(x - w * 0.7f, EyeY + 0.045f); b.LineTo(x + w * 0.7f, EyeY - 0.045f); b.MoveTo(x - w * 0.7f, EyeY - 0.045f); b.LineTo(x + w * 0.7f, EyeY + 0.045f); });
        Ink.Outline(c, p, Lash, 0.024f);
    }

    /// <summary>
    /// Angry wins over worried if both are set. Bold changes the thickness alone, and angry brows
    /// are just as thick.
    /// </summary>
    static void Brows(SKCanvas c, bool angry = false, bool worried = false, bool bold = false)
    {
        foreach (var (x, w) in eyes)
        {
            // The direction towards the nose, opposite to the outer sign used for the eyes.
            var inner = x < 0 ? 1 : -1;
            // Moves the inner end of the brow. Angry brows end at EyeY + 0.095 by the nose and at
            // EyeY + 0.135 outside, so they slope down inwards; worried ones rise inwards to EyeY
            // + 0.155.
            var lift = angry ? -0.03f : worried ? 0.03f : 0f;
            using var p = Ink.Path(b => { b.MoveTo(x - inner * w * 0.8f, EyeY + 0.125f - (angry ? -0.01f : 0)); b.QuadTo(x, EyeY + 0.15f, x + inner * w * 0.85f, EyeY + 0.125f + lift); });
            Ink.Outline(c, p, Brow, bold || angry ? 0.026f : 0.016f);
        }
    }

    static void Blushes(SKCanvas c, byte alpha)
    {
        foreach (var (x, w) in eyes)
        {
            using var paint = Ink.Fill(Blush);
            var cx = x + (x > 0 ? 0.02f : -0.01f);
            // The gradient shares its centre with the oval below and reaches zero at 0.75 of the
            // eye's half width, before the oval's sides at 0.8, so the sides show no hard edge.
            paint.Shader = SKShader.CreateRadialGradient(new SKPoint(cx, EyeY - 0.105f), w * 0.75f, [Blush.WithAlpha(alpha), Blush.WithAlpha(0)], SKShaderTileMode.Clamp);
            c.Save();
            c.Scale(1, 1);
            c.DrawOval(new SKRect(cx - w * 0.8f, EyeY - 0.14f, cx + w * 0.8f, EyeY - 0.07f), paint);
            c.Restore();
        }
    }

    /// <summary>
    /// The mouths are laid out around this point. It lies close to the midpoint of the two eyes,
    /// -0.025, which is left of zero because the head is turned.
    /// </summary>
    const float MouthX = -0.035f;
    const float MouthY = -0.15f;

    /// <summary>
    /// Serves the calm face; the other expressions bring their own mouths.
    /// </summary>
    static void DrawMouth(SKCanvas c, Mouth mouth)
    {
        switch (mouth)
        {
            case Mouth.Smile:
                using (var p = Ink.Path(b => { b.MoveTo(MouthX - 0.035f, MouthY + 0.012f); b.QuadTo(MouthX, MouthY - 0.022f, MouthX + 0.035f, MouthY + 0.012f); }))
                {
                    Ink.Outline(c, p, Lash, 0.016f);
                }
                break;
            case Mouth.Open:
                OpenMouth(c, 0.042f, 0.045f);
                break;
            case Mouth.Cat:
                // Two hanging curves that meet just above MouthY, like a rounded w.
                using (var p = Ink.Path(b => { b.MoveTo(MouthX - 0.04f, MouthY + 0.012f); b.QuadTo(MouthX - 0.02f, MouthY - 0.018f, MouthX, MouthY + 0.004f); b.QuadTo(MouthX + 0.02f, MouthY - 0.018f, MouthX + 0.04f, MouthY + 0.012f); }))
                {
                    Ink.Outline(c, p, Lash, 0.015f);
                }
                break;
            case Mouth.Small:
                Small(c, 1f);
                break;
            case Mouth.Fang:
                OpenMouth(c, 0.04f, 0.035f);
                // Comes after the open mouth so that it lies over the dark inside and the outline,
                // with its tip pointing down.
                using (var fang = Ink.Poly(MouthX + 0.012f, MouthY + 0.012f, MouthX + 0.026f, MouthY + 0.012f, MouthX + 0.019f, MouthY - 0.012f)) Ink.Flat(c, fang, SKColors.White);
                break;
            case Mouth.Flat:
                using (var p = Ink.Path(b => { b.MoveTo(MouthX - 0.026f, MouthY); b.LineTo(MouthX + 0.026f, MouthY - 0.004f); }))
                {
                    Ink.Outline(c, p, Lash, 0.014f);
                }
                break;
        }
    }

    /// <summary>
    /// Here w is half the width, and h is the depth below MouthY. The corners sit 0.015 above it,
    /// so 0.042 and 0.045 make a mouth 0.084 wide and 0.06 high.
    /// </summary>
    static void OpenMouth(SKCanvas c, float w, float h)
    {
        using var p = Ink.Path(b => { b.MoveTo(MouthX - w, MouthY + 0.015f); b.QuadTo(MouthX, MouthY + 0.005f, MouthX + w, MouthY + 0.015f); b.QuadTo(MouthX + w * 0.5f, MouthY - h, MouthX, MouthY - h); b.QuadTo(MouthX - w * 0.5f, MouthY - h, MouthX - w, MouthY + 0.015f); b.Close(); });
        Ink.Flat(c, p, SKColor.Parse("#8E2E3A"));
        c.Save();
        // The tongue is centred on the mouth's bottom edge, and the clip cuts off what hangs
        // below. The outline follows after the restore, at full width and over the tongue's edge.
        c.ClipPath(p);
        using (var tongue = Ink.Ellipse(MouthX + 0.005f, MouthY - h, w * 0.6f, h * 0.5f)) Ink.Flat(c, tongue, SKColor.Parse("#FF7A8A"));
        c.Restore();
        Ink.Outline(c, p, Lash, 0.013f);
    }

    /// <summary>
    /// The size scales the oval but not its line: 1 for the calm mouth, 0.8 for the knocked-out
    /// one.
    /// </summary>
    static void Small(SKCanvas c, float size)
    {
        using var p = Ink.Ellipse(MouthX, MouthY - 0.005f, 0.016f * size, 0.02f * size);
        Ink.Flat(c, p, SKColor.Parse("#8E2E3A"));
        Ink.Outline(c, p, Lash, 0.012f);
    }

    static void Shout(SKCanvas c)
    {
        using var p = Ink.Path(b => { b.MoveTo(MouthX - 0.05f, MouthY + 0.02f); b.LineTo(MouthX + 0.045f, MouthY + 0.025f); b.QuadTo(MouthX + 0.03f, MouthY - 0.06f, MouthX - 0.005f, MouthY - 0.06f); b.QuadTo(MouthX - 0.04f, MouthY - 0.055f, MouthX - 0.05f, MouthY + 0.02f); b.Close(); });
        Ink.Flat(c, p, SKColor.Parse("#7A2232"));
        c.Save();
        c.ClipPath(p);
        // Wider and taller than the opening on purpose, so the clip trims the teeth to the shape
        // of the upper lip.
        using (var teeth = Ink.Rect(MouthX - 0.06f, MouthY + 0.005f, MouthX + 0.06f, MouthY + 0.03f)) Ink.Flat(c, teeth, SKColors.White);
        c.Restore();
        Ink.Outline(c, p, Lash, 0.014f);
    }

    static void Wavy(SKCanvas c)
    {
        // The x, y pairs alternate between low points near MouthY and two humps 0.012 above it,
        // which makes the lip tremble.
        using var p = Ink.Curve(MouthX - 0.04f, MouthY, MouthX - 0.02f, MouthY + 0.012f, MouthX, MouthY - 0.004f, MouthX + 0.02f, MouthY + 0.012f, MouthX + 0.04f, MouthY);
        Ink.Outline(c, p, Lash, 0.014f);
    }

    static void Sweat(SKCanvas c)
    {
        // Starts and ends at the drop's tip, (0.2, 0.16), above and beside the near eye. The
        // coordinates are fixed, so the drop does not follow when the eye constants change.
        using var drop = Ink.Path(b => { b.MoveTo(0.2f, 0.16f); b.CubicTo(0.23f, 0.1f, 0.25f, 0.07f, 0.22f, 0.05f); b.CubicTo(0.19f, 0.04f, 0.17f, 0.07f, 0.2f, 0.16f); b.Close(); });
        Ink.Shape(c, drop, Tone.Of("#8FD3FF"), line: 0.01f, shade: 0.006f);
    }
}
