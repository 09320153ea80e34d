/*
 * Turns a style index into painted hair: Of picks a Style, and DrawBack, DrawFront or DrawWig
 * builds an outline from it, paints it through Ink.Shape and then adds detail clipped to that same
 * outline. BackShape depends only on the Back value, FrontShape on the fringe and the cowlick.
 * Both gather overlapping parts and give them to Union, which disposes the parts and returns one
 * path that the drawing method disposes in turn. Larger y is higher on the head. Nothing is kept
 * between calls except the fixed style table.
 */
using Game.art.painting;
using Platform.Rendering;
using SkiaSharp;

namespace Game.art.figures;

/// <summary>
/// Hair styles, drawn around the head's middle (the hair bone). Each style has a back piece, drawn behind
/// the body (long hair, tails, buns), and a front piece over the face (the cap, the fringe and the side
/// locks). The styles are painted in greys and tinted with the player's hair colour; wigs use the same
/// shapes in a colour of their own and, worn as one piece, leave the face clear.
/// </summary>
internal static class HairPainter
{
    /// <summary>
    /// Must equal the number of entries in the styles table: a larger value lets Of read past the
    /// end, a smaller one makes the last entries unreachable.
    /// </summary>
    public const int Styles = 18;

    /// <summary>
    /// The right edge is -0.78 + 1.6 = 0.82 and the top is -1.08 + 1.86 = 0.78. The mane reaches x
    /// 0.8, the braid y -1.05 and the cowlick y 0.78, so longer hair needs a larger rectangle.
    /// </summary>
    public static readonly RectF Bounds = new(-0.78f, -1.08f, 1.6f, 1.86f);

    /// <summary>
    /// A value without a case in FrontShape gets only the cap and the side locks.
    /// </summary>
    public enum Fringe { Swept, Straight, Spiky, Parted, Messy, Swoop }

    /// <summary>
    /// A value without a case in BackShape leaves just the ellipse behind the head.
    /// </summary>
    public enum Back { Short, Bob, Long, Ponytail, Twin, Bun, Spiky, Braid, Wavy, Mane, DoubleBun }

    public readonly record struct Style(Fringe Fringe, Back Back, bool Cowlick);

    /// <summary>
    /// The position in this table is the style's index, so inserting or reordering entries changes
    /// the hair that an existing index gives; add new styles at the end and raise Styles.
    /// </summary>
    static readonly Style[] styles =
    [
        new(Fringe.Swept, Back.Short, false),
        new(Fringe.Straight, Back.Bob, false),
        new(Fringe.Parted, Back.Long, false),
        new(Fringe.Swept, Back.Ponytail, false),
        new(Fringe.Spiky, Back.Spiky, false),
        new(Fringe.Straight, Back.Twin, false),
        new(Fringe.Parted, Back.Bun, false),
        new(Fringe.Messy, Back.Short, true),
        new(Fringe.Swoop, Back.Wavy, false),
        new(Fringe.Swept, Back.Braid, false),
        new(Fringe.Spiky, Back.Short, true),
        new(Fringe.Swoop, Back.Bob, false),
        new(Fringe.Straight, Back.Long, false),
        new(Fringe.Messy, Back.Ponytail, false),
        new(Fringe.Parted, Back.Twin, false),
        new(Fringe.Spiky, Back.Mane, false),
        new(Fringe.Straight, Back.DoubleBun, false),
        new(Fringe.Parted, Back.Short, true),
    ];

    /// <summary>
    /// Out-of-range indexes are held to the ends: -3 gives entry 0 and 99 gives entry 17, the
    /// parted short style with a cowlick.
    /// </summary>
    public static Style Of(int index) => styles[Math.Clamp(index, 0, Styles - 1)];

    // ---- the two pieces ----

    public static void DrawBack(SKCanvas c, Style style, Tone tone)
    {
        using var shape = BackShape(style.Back);
        Ink.Shape(c, shape, tone, shade: 0.07f);
        Strands(c, shape, tone, back: true);
    }

    public static void DrawFront(SKCanvas c, Style style, Tone tone)
    {
        // The shine goes on last so that it lies over both the fill and the strands.
        using var shape = FrontShape(style);
        Ink.Shape(c, shape, tone, shade: 0.06f);
        Strands(c, shape, tone, back: false);
        Shine(c, shape);
    }

    /// <summary>A wig: both pieces in one picture, with the face left uncovered.</summary>
    public static void DrawWig(SKCanvas c, Style style, Tone tone)
    {
        using var back = BackShape(style.Back);
        using var face = Ink.Ellipse(-0.1f, -0.2f, 0.4f, 0.32f);
        // Cuts the face opening out of the back piece, because a wig is one picture and its back
        // part would otherwise cover the face. Op returns null when the path operation fails; the
        // back is then left out and the front is still drawn.
        using var around = back.Op(face, SKPathOp.Difference);
        if (around != null)
        {
            Ink.Shape(c, around, tone, shade: 0.07f);
            Strands(c, around, tone, back: true);
        }
        DrawFront(c, style, tone);
    }

    // ---- shapes ----

    static SKPath Cap() => Ink.Blob(
        -0.5f, -0.06f, -0.53f, 0.16f, -0.41f, 0.41f, -0.1f, 0.54f, 0.25f, 0.51f, 0.48f, 0.33f,
        0.54f, 0.05f, 0.5f, -0.22f, 0.38f, -0.3f, 0.34f, -0.03f, 0.18f, 0.12f, -0.1f, 0.16f, -0.38f, 0.08f);

    /// <summary>
    /// Builds a tapering lock: a root 2 * width across, and two quadratic curves meeting in a point
    /// at the tip. Root and tip must differ, since the length is a divisor.
    /// </summary>
    static SKPath Lock(float rootX, float rootY, float tipX, float tipY, float width, float bend = 0.3f)
    {
        var dx = tipX - rootX;
        var dy = tipY - rootY;
        var len = MathF.Sqrt(dx * dx + dy * dy);
        // The normal to the root-to-tip line, scaled to width, gives the two root corners.
        var (nx, ny) = (-dy / len * width, dx / len * width);
        // The middle of the lock, moved along its own line by 2 * bend * width, towards the tip
        // when bend is positive. For Lock(0.05, 0.42, 0.05, 0.74, 0.1, -0.1) the normal is (-0.1,
        // 0), the middle drops from y 0.58 to 0.56, and the control points lie at x -0.03 and
        // 0.13.
        var (mx, my) = (rootX + dx * 0.5f + ny * bend * 2, rootY + dy * 0.5f - nx * bend * 2);
        var p = Ink.Path(b => { b.MoveTo(rootX + nx, rootY + ny); b.QuadTo(mx + nx * 0.8f, my + ny * 0.8f, tipX, tipY); b.QuadTo(mx - nx * 0.8f, my - ny * 0.8f, rootX - nx, rootY - ny); b.Close(); });
        return p;
    }

    static SKPath FrontShape(Style style)
    {
        var parts = new List<SKPath> { Cap() };
        switch (style.Fringe)
        {
            case Fringe.Swept:
                parts.Add(Lock(0.05f, 0.32f, -0.44f, -0.08f, 0.12f, 0.15f));
                parts.Add(Lock(0.1f, 0.3f, -0.26f, -0.05f, 0.11f, 0.12f));
                parts.Add(Lock(0.15f, 0.3f, -0.07f, 0.0f, 0.1f, 0.1f));
                parts.Add(Lock(0.2f, 0.3f, 0.13f, 0.04f, 0.09f, 0.05f));
                break;
            case Fringe.Straight:
                parts.Add(Ink.Blob(-0.47f, 0.3f, 0.2f, 0.32f, 0.2f, 0.04f, 0.1f, 0.0f, -0.02f, 0.02f, -0.14f, -0.01f, -0.26f, 0.01f, -0.38f, -0.02f, -0.48f, 0.02f));
                parts.Add(Lock(-0.46f, 0.05f, -0.47f, -0.34f, 0.06f, 0.0f));
                break;
            case Fringe.Spiky:
                parts.Add(Lock(0.0f, 0.3f, -0.43f, -0.07f, 0.11f, 0.1f));
                parts.Add(Lock(0.05f, 0.3f, -0.24f, -0.1f, 0.1f, 0.05f));
                parts.Add(Lock(0.1f, 0.3f, -0.05f, -0.04f, 0.1f, 0.05f));
                parts.Add(Lock(0.2f, 0.3f, 0.14f, 0.02f, 0.08f, 0.0f));
                parts.Add(Lock(-0.1f, 0.4f, -0.3f, 0.68f, 0.1f, -0.1f));
                parts.Add(Lock(0.05f, 0.42f, 0.05f, 0.74f, 0.1f, -0.1f));
                parts.Add(Lock(0.2f, 0.4f, 0.38f, 0.66f, 0.1f, -0.1f));
                break;
            case Fringe.Parted:
                parts.Add(Lock(-0.12f, 0.46f, -0.5f, -0.16f, 0.15f, 0.35f));
                parts.Add(Lock(-0.06f, 0.46f, 0.2f, 0.0f, 0.12f, -0.35f));
                break;
            case Fringe.Messy:
                // Six locks step 0.11 to the right. Odd ones end 0.06 lower and take the other
                // bend, which makes the edge uneven: lock 0 ends at (-0.44, -0.02), lock 1 at
                // (-0.33, -0.08).
                for (var i = 0; i < 6; i++)
                {
                    var x = -0.42f + i * 0.11f;
                    parts.Add(Lock(x + 0.12f, 0.32f, x - 0.02f, -0.02f - (i % 2) * 0.06f, 0.07f, i % 2 == 0 ? 0.15f : -0.1f));
                }
                parts.Add(Lock(-0.2f, 0.45f, -0.4f, 0.6f, 0.08f, -0.2f));
                break;
            case Fringe.Swoop:
                parts.Add(Lock(0.2f, 0.38f, -0.46f, -0.16f, 0.2f, 0.25f));
                parts.Add(Lock(0.22f, 0.3f, 0.13f, 0.0f, 0.08f, 0.05f));
                break;
        }
        // Straight adds its own lock on this side, and the first Parted lock already sweeps down
        // to x -0.5, so neither gets this one.
        if (style.Fringe != Fringe.Parted && style.Fringe != Fringe.Straight)
            parts.Add(Lock(-0.44f, 0.12f, -0.46f, -0.3f, 0.06f, 0.05f));
        parts.Add(Lock(0.36f, 0.0f, 0.33f, -0.3f, 0.06f, -0.05f));
        if (style.Cowlick) parts.Add(Lock(-0.05f, 0.48f, 0.12f, 0.78f, 0.045f, -0.6f));
        return Union(parts);
    }

    static SKPath BackShape(Back back)
    {
        var parts = new List<SKPath> { Ink.Ellipse(0.04f, 0.02f, 0.55f, 0.52f) };
        switch (back)
        {
            case Back.Short:
                parts.Add(Lock(0.3f, -0.1f, 0.44f, -0.5f, 0.14f, 0.1f));
                break;
            case Back.Bob:
                parts.Add(Ink.Blob(-0.56f, 0.1f, 0.6f, 0.1f, 0.62f, -0.3f, 0.45f, -0.5f, 0.1f, -0.46f, -0.3f, -0.5f, -0.58f, -0.32f));
                break;
            case Back.Long:
                parts.Add(Ink.Blob(-0.5f, 0.1f, 0.58f, 0.1f, 0.56f, -0.6f, 0.44f, -1.0f, 0.15f, -0.88f, -0.1f, -1.0f, -0.45f, -0.8f, -0.52f, -0.4f));
                break;
            case Back.Wavy:
                parts.Add(Ink.Blob(-0.5f, 0.1f, 0.58f, 0.1f, 0.64f, -0.35f, 0.52f, -0.6f, 0.62f, -0.9f, 0.3f, -1.0f, 0.1f, -0.86f, -0.2f, -1.0f, -0.5f, -0.85f, -0.42f, -0.6f, -0.58f, -0.35f));
                break;
            case Back.Ponytail:
                parts.Add(Ink.Circle(0.42f, 0.22f, 0.11f));
                parts.Add(Ink.Blob(0.4f, 0.3f, 0.62f, 0.25f, 0.74f, -0.1f, 0.72f, -0.55f, 0.6f, -0.8f, 0.55f, -0.45f, 0.45f, -0.1f));
                break;
            case Back.Twin:
                parts.Add(Ink.Blob(-0.45f, 0.25f, -0.62f, 0.05f, -0.7f, -0.4f, -0.6f, -0.85f, -0.5f, -0.45f, -0.4f, -0.05f));
                parts.Add(Ink.Blob(0.45f, 0.25f, 0.66f, 0.05f, 0.76f, -0.4f, 0.68f, -0.85f, 0.56f, -0.45f, 0.45f, -0.05f));
                break;
            case Back.Bun:
                parts.Add(Ink.Circle(0.32f, 0.44f, 0.18f));
                break;
            case Back.DoubleBun:
                parts.Add(Ink.Circle(-0.3f, 0.46f, 0.16f));
                parts.Add(Ink.Circle(0.34f, 0.44f, 0.16f));
                break;
            case Back.Spiky:
                parts.Add(Lock(0.3f, 0.3f, 0.72f, 0.32f, 0.14f, -0.05f));
                parts.Add(Lock(0.35f, 0.05f, 0.74f, -0.06f, 0.14f, 0.0f));
                parts.Add(Lock(0.3f, -0.15f, 0.58f, -0.45f, 0.13f, 0.05f));
                parts.Add(Lock(0.1f, -0.2f, 0.22f, -0.56f, 0.12f, 0.05f));
                break;
            case Back.Mane:
                parts.Add(Lock(0.3f, 0.35f, 0.76f, 0.42f, 0.16f, -0.05f));
                parts.Add(Lock(0.35f, 0.1f, 0.8f, -0.05f, 0.17f, 0.0f));
                parts.Add(Lock(0.3f, -0.1f, 0.7f, -0.58f, 0.17f, 0.05f));
                parts.Add(Lock(0.1f, -0.2f, 0.32f, -0.85f, 0.16f, 0.05f));
                parts.Add(Lock(-0.2f, -0.2f, -0.2f, -0.75f, 0.14f, -0.05f));
                parts.Add(Lock(-0.35f, 0.0f, -0.6f, -0.5f, 0.13f, -0.05f));
                break;
            case Back.Braid:
                // Links sit 0.12 apart downwards, drift slightly outwards and narrow from 0.09 to
                // 0.07; the last is at (0.48, -0.88), where the closing lock takes over. Wider
                // spacing would break the braid into separate pieces.
                for (var i = 0; i < 6; i++)
                    parts.Add(Ink.Ellipse(0.42f + i * 0.012f, -0.28f - i * 0.12f, 0.09f - i * 0.004f, 0.075f));
                parts.Add(Lock(0.47f, -0.95f, 0.5f, -1.05f, 0.05f, 0.0f));
                break;
        }
        return Union(parts);
    }

    /// <summary>
    /// Merges the parts into one outline, so that shading and clipping treat them as a single
    /// shape. It needs at least one part and takes ownership of the list's paths, which callers
    /// must not use afterwards.
    /// </summary>
    static SKPath Union(List<SKPath> parts)
    {
        // Starts from a copy because parts[0] is disposed with the others below, while the result
        // lives on.
        var result = new SKPath(parts[0]);
        foreach (var p in parts.Skip(1))
        {
            var merged = result.Op(p, SKPathOp.Union);
            // A failed merge gives null; that part is skipped and the outline so far is kept.
            if (merged != null)
            {
                result.Dispose();
                result = merged;
            }
        }
        foreach (var p in parts) p.Dispose();
        return result;
    }

    // ---- detail ----

    static void Strands(SKCanvas c, SKPath shape, Tone tone, bool back)
    {
        // Save and Restore confine the clip to this method; otherwise DrawWig would go on to draw
        // its front piece clipped to the back one.
        c.Save();
        c.ClipPath(shape, antialias: true);
        using var paint = Ink.Stroke(tone.Dark.WithAlpha(110), 0.011f);
        // Different seeds give the back and front pieces different strand offsets.
        var seed = back ? 7 : 3;
        for (var i = 0; i < 6; i++)
        {
            // Strands are spaced 0.16 apart from -0.4 to 0.4 before the offset; a hash of 0.5
            // leaves one in place. The fixed heights may overrun a short style, where the clip
            // trims them.
            var x = -0.4f + i * 0.16f + (Noise.Hash(i, seed) - 0.5f) * 0.06f;
            var top = back ? -0.1f : 0.3f;
            var bottom = back ? -0.9f : 0.05f + Noise.Hash(i, seed + 1) * 0.1f;
            using var strand = Ink.Curve(x + 0.05f, top, x + 0.0f, (top + bottom) / 2, x - 0.05f, bottom);
            c.DrawPath(strand, paint);
        }
        c.Restore();
    }

    /// <summary>The glossy ring of anime hair across the crown.</summary>
    static void Shine(SKCanvas c, SKPath shape)
    {
        c.Save();
        c.ClipPath(shape, antialias: true);
        using var paint = Ink.Stroke(SKColors.White.WithAlpha(190), 0.045f);
        paint.StrokeCap = SKStrokeCap.Round;
        // Both arcs follow one oval centred at (0, 0.05). This one covers 102 to 160 degrees and
        // the dash 62 to 88, leaving a 14 degree gap near the top of the crown.
        using var arc = Ink.Path(b => { b.AddArc(new SKRect(-0.44f, -0.33f, 0.44f, 0.43f), 102, 58); });
        c.DrawPath(arc, paint);
        using var dash = Ink.Path(b => { b.AddArc(new SKRect(-0.44f, -0.33f, 0.44f, 0.43f), 62, 26); });
        c.DrawPath(dash, paint);
        c.Restore();
    }
}
