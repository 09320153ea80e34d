/*
 * Draws weapons and off-hand pieces from an Armament, which supplies the tones, the material, an
 * optional charm and a Shape number. Draw picks one painter by Kind; Part, Tilt and Bounds
 * describe the same kinds to whoever places the picture, and Turned adapts the bounds to a tilt.
 * The painters share one scheme: Shape capped at 4 becomes a grade that drives size and ornament,
 * while some higher Shape values select outlines of their own. Parts are painted back to front,
 * with the charm last, and nothing is stored between calls.
 */
using Game.art.painting;
using Platform.Rendering;
using SkiaSharp;

namespace Game.art.figures;

/// <summary>
/// The weapons and off-hand pieces, each drawn with the grip at the origin and pointing up (+y). As a look
/// piece a weapon is tilted to how the figure holds it at rest (<see cref="Tilt"/>); icons draw the same
/// picture on a slant.
/// </summary>
internal static class WeaponPainter
{
    /// <summary>
    /// A new kind needs its own arm in Part, Tilt, Bounds and Draw. Without them it falls into the
    /// default arms: worn as Weapon2, not tilted, with the orb's bounds and drawn as an orb.
    /// </summary>
    public enum Kind { Sword, Dagger, Lance, Shield, Bow, Quiver, Staff, Orb }

    /// <summary>The body-part slot a kind is worn on: main weapons in the far hand, the shield, dagger and
    /// orb in the near hand, the quiver on the back.</summary>
    public static string Part(Kind kind) => kind switch
    {
        Kind.Sword or Kind.Lance or Kind.Bow or Kind.Staff => "Weapon1",
        Kind.Quiver => "BackItem",
        _ => "Weapon2",
    };

    /// <summary>Degrees (counter-clockwise) the picture is turned as worn, so that at rest the sword points
    /// up and forward, the lance further forward and the bow stands upright.</summary>
    public static float Tilt(Kind kind) => kind switch
    {
        Kind.Sword => 30,
        Kind.Dagger => 25,
        Kind.Lance => 55,
        Kind.Staff => 35,
        Kind.Quiver => -25,
        _ => 0,
    };

    /// <summary>What the untilted picture covers.</summary>
    public static RectF Bounds(Kind kind) => kind switch
    {
        Kind.Sword => new RectF(-0.2f, -0.16f, 0.4f, 1.14f),
        Kind.Dagger => new RectF(-0.12f, -0.1f, 0.24f, 0.52f),
        Kind.Lance => new RectF(-0.16f, -0.34f, 0.32f, 1.62f),
        Kind.Shield => new RectF(-0.26f, -0.3f, 0.48f, 0.66f),
        Kind.Bow => new RectF(-0.26f, -0.5f, 0.36f, 1.0f),
        Kind.Quiver => new RectF(-0.13f, -0.3f, 0.26f, 0.74f),
        Kind.Staff => new RectF(-0.2f, -0.38f, 0.4f, 1.34f),
        _ => new RectF(-0.17f, -0.06f, 0.34f, 0.36f),
    };

    /// <summary>The bounds of the picture turned by <paramref name="degrees"/>.</summary>
    public static RectF Turned(RectF r, float degrees)
    {
        // The turn is about the origin, where the grip is, and not about the rectangle's centre,
        // so the box moves as well as changing shape. For example, x 0 to 2 and y 0 to 1 turned by
        // 90 degrees becomes x -1 to 0 and y 0 to 2.
        var a = degrees * MathF.PI / 180;
        var (cos, sin) = (MathF.Cos(a), MathF.Sin(a));
        float[] xs = [r.X, r.XMax, r.XMax, r.X];
        float[] ys = [r.Y, r.Y, r.YMax, r.YMax];
        // Starting from the opposite extremes lets the first corner replace all four values.
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (var i = 0; i < 4; i++)
        {
            // The standard rotation, counter-clockwise for positive angles with y pointing up. The
            // corners suffice, because the extremes of a turned rectangle lie at its corners.
            var (x, y) = (xs[i] * cos - ys[i] * sin, xs[i] * sin + ys[i] * cos);
            (x0, y0, x1, y1) = (MathF.Min(x0, x), MathF.Min(y0, y), MathF.Max(x1, x), MathF.Max(y1, y));
        }
        return new RectF(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>
    /// Paints the upright picture without applying Tilt, so the caller has to turn the canvas if
    /// the piece is to be worn.
    /// </summary>
    public static void Draw(SKCanvas c, Kind kind, Armament a)
    {
        switch (kind)
        {
            case Kind.Sword: Sword(c, a, 1f); break;
            // The dagger is the sword's painter with a size below 1.
            case Kind.Dagger: Sword(c, a, 0.45f); break;
            case Kind.Lance: Lance(c, a); break;
            case Kind.Shield: Shield(c, a); break;
            case Kind.Bow: Bow(c, a); break;
            case Kind.Quiver: Quiver(c, a); break;
            case Kind.Staff: Staff(c, a); break;
            default: Orb(c, a); break;
        }
    }

    // ---- blades ----

    static void Sword(SKCanvas c, Armament a, float size)
    {
        // Shapes above 4 keep the measures of grade 4 and differ only in outline and ornament.
        var grade = Math.Min(a.Shape, 4);
        // Size is not a scale factor: it is only tested against 1, and anything below picks the
        // dagger's fixed proportions. At Shape 0 a sword's blade is 0.66 long and a dagger's 0.66
        // * 0.52 = 0.343; from Shape 4 on, a sword's is 0.86.
        var length = (0.66f + grade * 0.05f) * (size < 1 ? 0.52f : 1f);
        var width = (0.05f + grade * 0.006f) * (size < 1 ? 0.8f : 1f);
        var lw = Ink.Line * (size < 1 ? 0.8f : 1f);
        Grip(c, a, size < 1 ? 0.05f : 0.075f);
        using (var pommel = Ink.Circle(0, size < 1 ? -0.075f : -0.1f, size < 1 ? 0.022f : 0.03f)) Ink.Shape(c, pommel, a.Trim, lw, 0.01f);
        // The blade starts 0.01 above the end of the grip, and the guard is later centred on this
        // same height.
        var y0 = size < 1 ? 0.06f : 0.085f;
        // The outlines are built from y0, length and width, so they follow grade and size. The arm
        // for 3 and above serves what the named numbers leave, such as 3, 4, 7 and 9; Shapes 0 and
        // 1 get the plain pointed blade.
        using var blade = a.Shape switch
        {
            5 => Ink.Path(b => // a katana: a slim curve with a small point
            {
                b.MoveTo(-width * 0.7f, y0);
                b.CubicTo(-width * 0.7f, y0 + length * 0.5f, -width * 0.3f, y0 + length * 0.85f, width * 0.9f, y0 + length * 1.05f);
                b.CubicTo(width * 0.5f, y0 + length * 0.8f, width * 0.7f, y0 + length * 0.4f, width * 0.7f, y0);
                b.Close();
            }),
            6 => Ink.Path(b => // a cutlass: broad and swept back
            {
                b.MoveTo(-width, y0);
                b.CubicTo(-width * 1.6f, y0 + length * 0.5f, -width * 1.8f, y0 + length * 0.8f, -width * 0.6f, y0 + length);
                b.CubicTo(width * 0.6f, y0 + length * 0.8f, width, y0 + length * 0.4f, width, y0);
                b.Close();
            }),
            8 or 10 => Ink.Poly(-width, y0, -width * 1.5f, y0 + length * 0.3f, -width * 0.8f, y0 + length * 0.45f, -width * 1.6f, y0 + length * 0.7f, 0, y0 + length * 1.08f,
                width * 1.6f, y0 + length * 0.7f, width * 0.8f, y0 + length * 0.45f, width * 1.5f, y0 + length * 0.3f, width, y0),
            2 => Ink.Blob(-width, y0, -width * 1.35f, y0 + length * 0.55f, -width * 0.4f, y0 + length * 0.92f, 0, y0 + length * 1.05f, width * 0.4f, y0 + length * 0.92f, width * 1.35f, y0 + length * 0.55f, width, y0),
            >= 3 => Ink.Poly(-width, y0, -width * 1.25f, y0 + length * 0.75f, 0, y0 + length * 1.06f, width * 1.25f, y0 + length * 0.75f, width, y0),
            _ => Ink.Poly(-width, y0, -width, y0 + length * 0.85f, 0, y0 + length, width, y0 + length * 0.85f, width, y0),
        };
        Ink.Shape(c, blade, a.Metal, lw, width * 0.5f);
        // The groove is a straight line up the middle, drawn only for Shapes 1 to 4 and 7, whose
        // blades are symmetrical and straight.
        if (a.Shape is >= 1 and <= 4 || a.Shape == 7)
            using (var fuller = Ink.Lines(0, y0 + 0.04f, 0, y0 + length * 0.72f)) Ink.Outline(c, fuller, a.Metal.Dark, width * 0.35f);
        Ink.Shine(c, -width * 0.45f, y0 + 0.05f, -width * 0.45f, y0 + length * 0.7f, width * 0.3f);
        // Needs both a glowing material and Shape 4, 7 or 10. The blurred stroke follows the
        // blade's outline and spreads to both sides of it.
        if (a.Material.Glow is { } glow && a.Shape is 4 or 7 or 10)
            using (var paint = Ink.Stroke(glow.WithAlpha(160), width * 0.5f))
            {
                paint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, width * 0.5f);
                c.DrawPath(blade, paint);
            }
        // Painted after the blade to cover its flat lower edge.
        Guard(c, a, y0, size < 1 ? 0.7f : 1f, lw);
        Charm(c, a, 0, size < 1 ? -0.11f : -0.15f, 1);
    }

    /// <summary>
    /// Does nothing without a charm. The charm draws around its own origin; the position and scale
    /// given here place it, so the same drawing can serve different weapons.
    /// </summary>
    static void Charm(SKCanvas c, Armament a, float x, float y, float scale)
    {
        if (a.Charm is { } charm) Ink.With(c, x, y, 0, scale, () => charm(c));
    }

    /// <summary>
    /// The grip is centred on the origin and runs from -half to half, which keeps the hand's
    /// position the same whatever the length.
    /// </summary>
    static void Grip(SKCanvas c, Armament a, float half)
    {
        using var grip = Ink.Rect(-0.022f, -half, 0.022f, half, 0.01f);
        Ink.Shape(c, grip, a.Wrap, Ink.Line * 0.8f, 0.01f);
        using var bands = Ink.Path(b =>
        {
            // Each band rises by 0.02 from left to right. With half = 0.075 they start at y =
            // -0.045 and give four bands, the last at 0.06; the next, 0.095, would lie beyond the
            // grip.
            for (var y = -half + 0.03f; y < half; y += 0.035f)
            {
                b.MoveTo(-0.022f, y - 0.01f);
                b.LineTo(0.022f, y + 0.01f);
            }
        });
        Ink.Outline(c, bands, a.Wrap.Line, 0.008f);
    }

    static void Guard(SKCanvas c, Armament a, float y, float scale, float lw)
    {
        var grade = Math.Min(a.Shape, 4);
        // Half the guard's width: 0.09 at grade 0 and 0.162 at grade 4 for a sword, 0.7 times that
        // for a dagger.
        var w = (0.09f + grade * 0.018f) * scale;
        // Shape 5 has a small oval and 7 has raised wings. The remaining shapes go by grade: a
        // swept guard from 3 up, which includes 6 and 8 to 10, and a straight bar below that.
        using var guard = a.Shape switch
        {
            5 => Ink.Ellipse(0, y, 0.055f * scale, 0.02f * scale),
            7 => Ink.Blob(-w * 1.4f, y + 0.07f, -w * 0.5f, y + 0.01f, 0, y - 0.02f, w * 0.5f, y + 0.01f, w * 1.4f, y + 0.07f, w * 0.8f, y - 0.03f, 0, y - 0.04f, -w * 0.8f, y - 0.03f),
            _ when grade >= 3 => Ink.Blob(-w, y + 0.04f * scale, -w * 0.5f, y, 0, y - 0.02f, w * 0.5f, y, w, y + 0.04f * scale, w * 0.6f, y - 0.03f, 0, y - 0.035f, -w * 0.6f, y - 0.03f),
            _ => Ink.Rect(-w, y - 0.02f * scale, w, y + 0.02f * scale, 0.015f * scale),
        };
        Ink.Shape(c, guard, a.Trim, lw, 0.01f);
        if (grade >= 2 || a.Shape >= 5) Ink.Gem(c, 0, y, 0.02f * scale, a.Material.Gem, lw);
    }

    static void Lance(SKCanvas c, Armament a)
    {
        var grade = Math.Min(a.Shape, 4);
        // The shaft's tone is the metal mixed with brown, so it reads as wood yet still shifts
        // with the material.
        using (var shaft = Ink.Rect(-0.025f, -0.32f, 0.025f, 0.2f, 0.015f)) Ink.Shape(c, shaft, Tone.Of(Tone.Mix(a.Material.Metal, SKColor.Parse("#7A4E2D"), 0.6f)), shade: 0.012f);
        Grip(c, a, 0.07f);
        // The point rises from 1.15 at grade 0 to 1.31 at grade 4, and the bands, shine and
        // pennant are placed from it.
        var tip = 1.15f + grade * 0.04f;
        using var cone = a.Shape switch
        {
            8 => Ink.Poly(-0.13f, 0.16f, -0.05f, 0.5f, -0.09f, 0.55f, 0, tip, 0.09f, 0.55f, 0.05f, 0.5f, 0.13f, 0.16f),
            _ => Ink.Path(b =>
            {
                b.MoveTo(-0.13f - grade * 0.01f, 0.16f);
                b.QuadTo(-0.06f, 0.5f, 0, tip);
                b.QuadTo(0.06f, 0.5f, 0.13f + grade * 0.01f, 0.16f);
                b.Close();
            }),
        };
        Ink.Shape(c, cone, a.Metal, shade: 0.04f);
        using (var bands = Ink.Path(b =>
        {
            // Each f is a fraction of the way up the cone, and the band narrows in proportion. At
            // grade 0, f = 0.3 gives y = 0.16 + 0.99 * 0.3 = 0.457 and half = 0.13 * 0.7 * 0.95 =
            // 0.086.
            foreach (var f in new[] { 0.3f, 0.55f })
            {
                var y = 0.16f + (tip - 0.16f) * f;
                var half = (0.13f + grade * 0.01f) * (1 - f) * 0.95f;
                b.MoveTo(-half, y - 0.03f);
                b.LineTo(half, y + 0.03f);
            }
        }))
            Ink.Outline(c, bands, a.Trim.Base, 0.022f);
        Ink.Shine(c, -0.06f, 0.22f, -0.02f, tip * 0.75f, 0.016f);
        // The disc comes after the cone and hides its base at y = 0.16.
        using (var vamplate = Ink.Ellipse(0, 0.15f, 0.15f + grade * 0.012f, 0.04f)) Ink.Shape(c, vamplate, a.Trim, shade: 0.012f);
        if (grade >= 1 || a.Shape >= 5)
        {
            // A pennant in the class colour below the point.
            var y = 0.2f + (tip - 0.2f) * 0.52f;
            // The cloth is fixed just right of the cone's axis and streams to the right, away from
            // the side the figure faces. Its height follows the point: with a tip of 1.19 it sits
            // at 0.2 + 0.99 * 0.52 = 0.715.
            using var pennant = Ink.Path(b =>
            {
                b.MoveTo(0.03f, y + 0.1f);
                b.CubicTo(0.15f, y + 0.12f, 0.22f, y + 0.05f, 0.3f, y + 0.06f);
                b.LineTo(0.22f, y + 0.01f);
                b.LineTo(0.3f, y - 0.04f);
                b.CubicTo(0.2f, y - 0.04f, 0.12f, y + 0.01f, 0.03f, y - 0.02f);
                b.Close();
            });
            Ink.Shape(c, pennant, a.Wrap, shade: 0.02f);
        }
        if (grade >= 2 || a.Shape >= 5) Ink.Gem(c, 0, 0.2f, 0.026f, a.Material.Gem);
        Charm(c, a, 0, -0.12f, 1);
    }

    static void Shield(SKCanvas c, Armament a)
    {
        var grade = Math.Min(a.Shape, 4);
        // Shape 9 is round, Shapes 0 and 1 get the small shield, and the others share the larger
        // pointed one. They are centred near x = -0.02, the value used again for the cross, gem
        // and charm.
        using var shape = a.Shape == 9
            ? Ink.Circle(-0.02f, 0.03f, 0.22f)
            : grade <= 1 && a.Shape < 5
                ? Ink.Blob(-0.22f, 0.25f, -0.02f, 0.31f, 0.18f, 0.25f, 0.18f, 0.0f, -0.02f, -0.26f, -0.22f, 0.0f)
                : Ink.Path(b =>
                {
                    b.MoveTo(-0.24f, 0.3f);
                    b.QuadTo(-0.02f, 0.36f, 0.2f, 0.3f);
                    b.CubicTo(0.21f, 0.05f, 0.14f, -0.15f, -0.02f, -0.28f);
                    b.CubicTo(-0.18f, -0.15f, -0.25f, 0.05f, -0.24f, 0.3f);
                    b.Close();
                });
        // From grade 3 the face is metal; below that it takes the wrap tone. The cross makes the
        // opposite choice of tones, which keeps it visible against the face.
        Ink.Shape(c, shape, grade >= 3 ? a.Metal : a.Wrap, Ink.Line * 1.1f, 0.06f);
        c.Save();
        // A stroke is centred on its path, so clipping to the shield leaves only the inner half of
        // the rim, 0.025 wide. The clip must be undone by Restore before the outline is drawn, or
        // the outline would lose its outer half too.
        c.ClipPath(shape, antialias: true);
        using (var rim = Ink.Stroke(a.Trim.Base, 0.05f)) c.DrawPath(shape, rim);
        // The inner line is the outline shrunk to 0.84 about (-0.02, 0.03), so on the round shield
        // its radius is 0.22 * 0.84 = 0.185.
        using (var rimLine = Ink.Stroke(a.Trim.Dark, 0.012f))
        using (var inner = Ink.Path(b => b.AddPath(shape, SKMatrix.CreateScale(0.84f, 0.84f, -0.02f, 0.03f), SKPathAddMode.Append)))
            c.DrawPath(inner, rimLine);
        c.Restore();
        Ink.Outline(c, shape, a.Trim.Line, Ink.Line * 1.1f);
        // The emblem: a cross of the trim colour, with a gem boss on finer shields.
        using (var cross = Ink.Path(b =>
        {
            // The bars cross at (-0.02, 0.085), where the gem and the charm are centred as well.
            // The cross is painted only when there is no charm, which otherwise takes its place as
            // the emblem.
            b.AddRect(new SKRect(-0.045f, -0.16f, 0.005f, 0.26f), SKPathDirection.Clockwise);
            b.AddRect(new SKRect(-0.15f, 0.06f, 0.11f, 0.11f), SKPathDirection.Clockwise);
        }))
            if (a.Charm == null) Ink.Shape(c, cross, grade >= 3 ? a.Wrap : a.Trim, Ink.Line * 0.8f, 0.012f);
        if (grade >= 2 || a.Shape >= 5) Ink.Gem(c, -0.02f, 0.085f, 0.04f, a.Material.Gem);
        Ink.Shine(c, -0.17f, 0.22f, -0.12f, 0.28f, 0.02f, 150);
        Charm(c, a, -0.02f, 0.085f, 1.6f);
    }

    static void Bow(SKCanvas c, Armament a)
    {
        var grade = Math.Min(a.Shape, 4);
        var tipX = 0.05f;
        // Half the bow's height, from 0.4 at grade 0 to 0.46 at grade 4; string, limbs and tips
        // are measured from it.
        var reach = 0.4f + grade * 0.015f;
        // The string goes first so that the limbs and tips cover its ends.
        using (var str = Ink.Lines(tipX, reach, tipX, -reach)) Ink.Outline(c, str, SKColor.Parse("#F4EEDC"), 0.008f);
        // One closed shape: down the outer curve from the upper tip, then back up along the inner
        // curve. The halves mirror each other about y = 0, so a change to one needs the same
        // change with the sign of y turned. At the grip the limb is 0.04 thick, from x = -0.13 to
        // -0.09.
        using var limb = Ink.Path(b =>
        {
            b.MoveTo(tipX, reach + 0.02f);
            b.CubicTo(-0.08f - grade * 0.01f, reach * 0.85f, -0.2f, reach * 0.4f, -0.13f, 0);
            b.CubicTo(-0.2f, -reach * 0.4f, -0.08f - grade * 0.01f, -reach * 0.85f, tipX, -reach - 0.02f);
            b.LineTo(tipX - 0.03f, -reach + 0.01f);
            b.CubicTo(-0.1f, -reach * 0.75f, -0.16f, -reach * 0.4f, -0.09f, 0);
            b.CubicTo(-0.16f, reach * 0.4f, -0.1f, reach * 0.75f, tipX - 0.03f, reach - 0.01f);
            b.Close();
        });
        // From grade 2 the limbs are metal; simpler bows mix the metal with brown.
        var wood = a.Shape >= 5 || grade >= 2 ? a.Metal : Tone.Of(Tone.Mix(a.Material.Metal, SKColor.Parse("#8A5A30"), 0.55f));
        Ink.Shape(c, limb, wood, shade: 0.015f);
        if (grade >= 1 || a.Shape >= 5)
            foreach (var s in new[] { 1, -1 })
            {
                using var tip = Ink.Circle(tipX - 0.005f, s * (reach + 0.01f), 0.025f);
                Ink.Shape(c, tip, a.Trim, shade: 0.008f);
            }
        using (var grip = Ink.Rect(-0.17f, -0.07f, -0.07f, 0.07f, 0.02f)) Ink.Shape(c, grip, a.Wrap, shade: 0.012f);
        if (grade >= 2 || a.Shape >= 5) Ink.Gem(c, -0.12f, 0, 0.03f, a.Material.Gem);
        // Only a glowing material at Shape 4 or above gets the halo.
        if (a.Material.Glow is { } glow && grade >= 4)
            using (var paint = Ink.Stroke(glow.WithAlpha(150), 0.03f))
            {
                paint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 0.02f);
                c.DrawPath(limb, paint);
            }
        Charm(c, a, -0.12f, -0.12f, 1);
    }

    static void Quiver(SKCanvas c, Armament a)
    {
        var grade = Math.Min(a.Shape, 4);
        // The arrows come before the tube, whose mouth at y = 0.24 hides their lower ends at 0.2.
        // The term 0.01 * (i - 1) is -0.01, 0 and 0.01, so they fan outwards, and the middle one
        // wears the wrap tone.
        for (var i = 0; i < 3; i++)
        {
            var x = -0.05f + i * 0.05f;
            using (var shaft = Ink.Lines(x, 0.2f, x + 0.01f * (i - 1), 0.38f)) Ink.Outline(c, shaft, SKColor.Parse("#C9A36A"), 0.014f);
            using var feather = Ink.Poly(x - 0.03f + 0.01f * (i - 1), 0.33f, x + 0.01f * (i - 1), 0.43f, x + 0.03f + 0.01f * (i - 1), 0.33f, x + 0.01f * (i - 1), 0.36f);
            Ink.Shape(c, feather, i == 1 ? a.Wrap : Tone.Of("#F4F0E6"), Ink.Line * 0.7f, 0.008f);
        }
        using var tube = Ink.Path(b =>
        {
            b.MoveTo(-0.1f, 0.24f);
            b.LineTo(0.1f, 0.24f);
            b.LineTo(0.08f, -0.26f);
            b.QuadTo(0, -0.29f, -0.08f, -0.26f);
            b.Close();
        });
        // Metal from grade 3, otherwise a brown mixture of it.
        Ink.Shape(c, tube, grade >= 3 || a.Shape >= 5 ? a.Metal : Tone.Of(Tone.Mix(a.Material.Metal, SKColor.Parse("#7A4A2A"), 0.6f)), shade: 0.04f);
        foreach (var y in new[] { 0.17f, -0.18f })
            using (var band = Ink.Rect(-0.098f, y - 0.025f, 0.094f, y + 0.025f, 0.01f)) Ink.Shape(c, band, a.Trim, Ink.Line * 0.8f, 0.01f);
        using (var strap = Ink.Rect(-0.03f, -0.12f, 0.03f, 0.1f, 0.01f)) Ink.Shape(c, strap, a.Wrap, Ink.Line * 0.8f, 0.01f);
        if (grade >= 2 || a.Shape >= 5) Ink.Gem(c, 0, -0.01f, 0.03f, a.Material.Gem);
        // The charm shares the gem's centre and is painted over it.
        Charm(c, a, 0, -0.01f, 1.2f);
    }

    static void Staff(SKCanvas c, Armament a)
    {
        var grade = Math.Min(a.Shape, 4);
        // The shaft's upper end, 0.72 to 0.84 by grade. The head and gem are placed from it, so
        // they rise with it.
        var top = 0.72f + grade * 0.03f;
        using (var shaft = Ink.Path(b =>
        {
            b.MoveTo(-0.025f, -0.36f);
            b.QuadTo(-0.035f, top * 0.5f, -0.02f, top);
            b.LineTo(0.03f, top);
            b.QuadTo(0.035f, top * 0.5f, 0.025f, -0.36f);
            b.Close();
        }))
            Ink.Shape(c, shaft, grade >= 3 || a.Shape >= 5 ? a.Metal : Tone.Of(Tone.Mix(a.Material.Metal, SKColor.Parse("#7A4E2D"), 0.65f)), shade: 0.015f);
        Grip(c, a, 0.06f);
        var gemY = top + 0.1f;
        // Drawn before the head so that the halo lies behind it. From grade 2 a material without a
        // glow still gets one, in its gem colour.
        if (a.Material.Glow is { } glow || grade >= 2) Ink.Glow(c, 0, gemY, 0.22f, a.Material.Glow ?? a.Material.Gem, 0.8f);
        // Five heads repeat through the remainder: Shape 7 has the head of Shape 2, but with the
        // metal shaft and pure gem colour of the higher shapes.
        using var head = (a.Shape % 5) switch
        {
            0 => Ink.Blob(0.0f, top - 0.02f, 0.1f, top + 0.06f, 0.12f, top + 0.17f, 0.03f, top + 0.24f, -0.06f, top + 0.2f, -0.02f, top + 0.14f),
            1 => Ink.Path(b =>
            {
                // The circles run in opposite directions, so a winding fill leaves the middle
                // open: a ring 0.12 - 0.085 = 0.035 thick, with the gem in its centre.
                b.AddCircle(0, gemY, 0.12f, SKPathDirection.Clockwise);
                b.AddCircle(0, gemY, 0.085f, SKPathDirection.CounterClockwise);
                b.AddRect(new SKRect(-0.03f, top - 0.04f, 0.03f, top + 0.02f), SKPathDirection.Clockwise);
            }),
            2 => Ink.Poly(-0.03f, top - 0.03f, -0.13f, top + 0.12f, -0.07f, top + 0.26f, -0.06f, top + 0.12f, 0.06f, top + 0.12f, 0.07f, top + 0.26f, 0.13f, top + 0.12f, 0.03f, top - 0.03f),
            3 => Ink.Blob(-0.03f, top - 0.03f, -0.16f, top + 0.05f, -0.17f, top + 0.2f, -0.08f, top + 0.3f, -0.09f, top + 0.16f, 0.09f, top + 0.16f, 0.08f, top + 0.3f, 0.17f, top + 0.2f, 0.16f, top + 0.05f, 0.03f, top - 0.03f),
            _ => Ink.Poly(-0.04f, top - 0.03f, -0.2f, top + 0.1f, -0.12f, top + 0.12f, -0.15f, top + 0.3f, -0.05f, top + 0.16f, 0, top + 0.36f, 0.05f, top + 0.16f, 0.15f, top + 0.3f, 0.12f, top + 0.12f, 0.2f, top + 0.1f, 0.04f, top - 0.03f),
        };
        Ink.Shape(c, head, a.Trim, shade: 0.02f);
        // The curled head of remainder 0 has its hollow higher up, hence the extra 0.03. Below
        // Shape 5 the gem is blended with the accent colour.
        Ink.Gem(c, 0, gemY + (a.Shape % 5 == 0 ? 0.03f : 0), 0.05f + grade * 0.006f, a.Shape >= 5 ? a.Material.Gem : Tone.Mix(a.Material.Gem, a.Accent, 0.5f));
        Charm(c, a, 0, top - 0.06f, 1);
    }

    static void Orb(SKCanvas c, Armament a)
    {
        var grade = Math.Min(a.Shape, 4);
        // The orb floats above the origin instead of being gripped there.
        var y = 0.13f;
        Ink.Glow(c, 0, y, 0.16f, a.Material.Glow ?? a.Accent, 0.9f);
        if (grade >= 2 || a.Shape >= 5)
            using (var ring = Ink.Stroke(a.Trim.Base, 0.016f))
            {
                // Squashing a circle of radius 0.13 to 0.35 of its height gives an oval 0.0455
                // high, tilted by the rotation. Restore brings the canvas back for the orb, which
                // is painted next and hides the ring's middle.
                c.Save();
                c.Translate(0, y);
                c.RotateDegrees(-20);
                c.Scale(1, 0.35f);
                c.DrawCircle(0, 0, 0.13f, ring);
                c.Restore();
            }
        // The radius grows from 0.075 to 0.095 with grade. Lower shapes blend the accent with the
        // gem colour; from Shape 5 the gem colour stands alone.
        Ink.Gem(c, 0, y, 0.075f + grade * 0.005f, a.Shape >= 5 ? a.Material.Gem : Tone.Mix(a.Accent, a.Material.Gem, 0.35f));
        // From grade 1 three small four-pointed sparks are scattered round the orb, painted after
        // it so they stay on top.
        if (grade >= 1 || a.Shape >= 5)
            foreach (var (dx, dy) in new[] { (-0.12f, 0.22f), (0.12f, 0.05f), (0.06f, 0.26f) })
                using (var spark = Ink.Star(dx, dy, 0.025f, 0.008f, 4))
                    Ink.Flat(c, spark, SKColors.White.WithAlpha(220));
        Charm(c, a, 0.11f, 0.02f, 1);
    }
}
