/*
 * Draws the pictures for the monster atlas with vector shapes, in units where x = 0 is the middle
 * of the body, y = 0 the ground and y points up. Body picks the colours for a kind and biome and
 * passes them to one method per kind; crown, aura and shadow are separate pictures, placed by the
 * rig. Later shapes cover earlier ones, so the order of statements is the depth order: far limbs,
 * trunk, head, then details. Every picture has a bounds rectangle that must grow if its shapes do.
 */
using Game.art.painting;
using Platform.Rendering;
using SkiaSharp;

namespace Game.art.monsters;

/// <summary>
/// Monster bodies, drawn from the feet (the origin) up and facing left: a slime, a beast (a tusked boar),
/// a stone golem and a floating spirit, each in the colours of a biome. Bosses add a crown and an aura.
/// </summary>
internal static class MonsterPainter
{
    /// <summary>
    /// Left, bottom, width and height, shared by all kinds: x from -0.8 to 0.8 and y from -0.05 to
    /// 1.7. The golem's front arm reaches -0.7 and its cap 1.5, which leaves room for the outlines.
    /// </summary>
    public static readonly RectF BodyBounds = new(-0.8f, -0.05f, 1.6f, 1.75f);
    /// <summary>
    /// The crown's points span -0.22 to 0.22 and 0 to 0.26; the rest is margin for its outline.
    /// </summary>
    public static readonly RectF CrownBounds = new(-0.26f, -0.06f, 0.52f, 0.34f);
    /// <summary>
    /// Encloses the glow of radius 1 around y = 0.8, which spans -0.2 to 1.8.
    /// </summary>
    public static readonly RectF AuraBounds = new(-1.0f, -0.3f, 2.0f, 2.2f);
    /// <summary>
    /// The shadow's radius of 0.65 is flattened to 0.65 × 0.2 = 0.13 in height, just inside the
    /// 0.14 here.
    /// </summary>
    public static readonly RectF ShadowBounds = new(-0.7f, -0.14f, 1.4f, 0.28f);

    /// <summary>How tall each kind stands, where its crown sits.</summary>
    public static float Height(string kind) => kind switch
    {
        "slime" => 0.66f,
        "beast" => 0.86f,
        "golem" => 1.5f,
        _ => 1.28f,
    };

    /// <summary>
    /// The cases for a named kind must stay above those that match any kind. The last biome case of
    /// each group serves snow and every unknown biome, and an unknown kind gets the spirit's
    /// colours.
    /// </summary>
    public static SKColor Color(string kind, string biome) => (kind, biome) switch
    {
        ("slime", "meadow") => SKColor.Parse("#7ED957"),
        ("slime", "desert") => SKColor.Parse("#F2B35B"),
        ("slime", _) => SKColor.Parse("#8FD3FF"),
        ("beast", "meadow") => SKColor.Parse("#A0703C"),
        ("beast", "desert") => SKColor.Parse("#C98E52"),
        ("beast", _) => SKColor.Parse("#DCE6F0"),
        ("golem", "meadow") => SKColor.Parse("#8E9A86"),
        ("golem", "desert") => SKColor.Parse("#D9B27A"),
        ("golem", _) => SKColor.Parse("#A8D8EE"),
        (_, "meadow") => SKColor.Parse("#9FF0D0"),
        (_, "desert") => SKColor.Parse("#FF9A5A"),
        _ => SKColor.Parse("#C8B8FF"),
    };

    /// <summary>
    /// The contrast colour of the golem's core and eyes, the spirit's flame and the boss aura;
    /// slime and beast do not use it.
    /// </summary>
    public static SKColor Accent(string biome) => biome switch
    {
        "meadow" => SKColor.Parse("#FFE066"),
        "desert" => SKColor.Parse("#FF5A3C"),
        _ => SKColor.Parse("#7FE8FF"),
    };

    /// <summary>
    /// The kind falls back to the spirit, as in Color and Height, so colour, shape and crown
    /// position agree for an unknown name.
    /// </summary>
    public static void Body(SKCanvas c, string kind, string biome)
    {
        var tone = Tone.Of(Color(kind, biome));
        switch (kind)
        {
            case "slime": Slime(c, tone); break;
            case "beast": Beast(c, tone, biome); break;
            case "golem": Golem(c, tone, biome); break;
            default: Spirit(c, tone, biome); break;
        }
    }

    static void Slime(SKCanvas c, Tone tone)
    {
        using var body = Ink.Blob(-0.44f, 0.04f, -0.47f, 0.22f, -0.3f, 0.55f, 0.0f, 0.66f, 0.3f, 0.56f, 0.47f, 0.24f, 0.44f, 0.04f, 0.0f, 0.0f);
        Ink.Shape(c, body, tone, Ink.Line * 1.2f, 0.08f);
        using (var gloss = Ink.Ellipse(-0.18f, 0.46f, 0.1f, 0.06f)) Ink.Flat(c, gloss, SKColors.White.WithAlpha(200));
        // The drip hangs to -0.03, slightly under the ground line; the bounds start at -0.05 to
        // leave room for it.
        using (var drip = Ink.Blob(0.22f, 0.05f, 0.3f, 0.05f, 0.28f, -0.03f, 0.24f, -0.03f)) Ink.Shape(c, drip, tone, Ink.Line, 0.01f);
        Eyes(c, -0.17f, 0.32f, 0.09f, 0.11f);
        // Centred at x = -0.13, left of the middle like the eyes, so that the slime looks to the
        // left.
        using var mouth = Ink.Path(b =>
        {
            b.MoveTo(-0.2f, 0.18f);
            b.QuadTo(-0.13f, 0.13f, -0.06f, 0.18f);
        });
        Ink.Outline(c, mouth, tone.Line, 0.02f);
    }

    static void Beast(SKCanvas c, Tone tone, string biome)
    {
        // The far pair comes first, in the darker back tone and 0.08 further left than the near
        // pair. All four precede the body, which covers their upper ends.
        foreach (var (x, back) in new[] { (0.28f, true), (-0.22f, true), (0.36f, false), (-0.14f, false) })
            using (var leg = Ink.Rect(x - 0.06f, 0.0f, x + 0.06f, 0.3f, 0.05f))
                Ink.Shape(c, leg, back ? tone.Back : tone, shade: 0.02f);
        // Drawn before the body so that its root is hidden behind it.
        using (var tail = Ink.Curve(0.5f, 0.5f, 0.62f, 0.6f, 0.6f, 0.72f)) Ink.Outline(c, tail, tone.Line, 0.04f);
        using var body = Ink.Blob(-0.3f, 0.25f, -0.42f, 0.55f, -0.1f, 0.78f, 0.3f, 0.74f, 0.55f, 0.52f, 0.45f, 0.24f, 0.1f, 0.18f);
        Ink.Shape(c, body, tone, Ink.Line * 1.2f, 0.07f);
        using (var mane = Ink.Path(b =>
        {
            // Five tufts, 0.12 apart and 0.11 wide at the base. The tips sink from 0.86 at the
            // first to 0.86 - 4 × 0.015 = 0.80 at the last, following the slope of the back.
            for (var i = 0; i < 5; i++)
            {
                var x = -0.2f + i * 0.12f;
                b.MoveTo(x - 0.05f, 0.74f - i * 0.01f);
                b.LineTo(x + 0.02f, 0.86f - i * 0.015f);
                b.LineTo(x + 0.06f, 0.73f - i * 0.01f);
            }
        }))
            Ink.Shape(c, mane, Tone.Of(Tone.Mix(tone.Base, SKColors.Black, 0.35f)), Ink.Line, 0.01f);
        // Comes after body and mane, so it overlaps the neck and the front tuft.
        using var head = Ink.Blob(-0.2f, 0.32f, -0.5f, 0.34f, -0.62f, 0.46f, -0.55f, 0.66f, -0.3f, 0.74f, -0.12f, 0.58f);
        Ink.Shape(c, head, tone, Ink.Line * 1.2f, 0.05f);
        using (var ear = Ink.Poly(-0.3f, 0.68f, -0.22f, 0.86f, -0.16f, 0.64f)) Ink.Shape(c, ear, tone, Ink.Line, 0.02f);
        using (var snout = Ink.Ellipse(-0.6f, 0.44f, 0.08f, 0.07f)) Ink.Shape(c, snout, Tone.Of(Tone.Mix(tone.Base, SKColor.Parse("#FF9A9A"), 0.4f)), Ink.Line, 0.02f);
        using (var tusk = Ink.Path(b =>
        {
            b.MoveTo(-0.5f, 0.38f);
            b.QuadTo(-0.58f, 0.3f, -0.62f, 0.36f);
            b.QuadTo(-0.56f, 0.36f, -0.52f, 0.42f);
            b.Close();
        }))
            Ink.Shape(c, tusk, Tone.Of("#FFF8E6"), Ink.Line * 0.8f, 0.008f);
        // Seen from the side, so one eye, with a brow.
        Eyes(c, -0.4f, 0.58f, 0.045f, 0.055f, angry: true, single: true);
        // A half-clear white patch along the back, for snow alone and without an outline.
        if (biome == "snow")
            using (var frost = Ink.Blob(-0.1f, 0.74f, 0.15f, 0.8f, 0.35f, 0.72f, 0.1f, 0.68f)) Ink.Flat(c, frost, SKColors.White.WithAlpha(200));
    }

    static void Golem(SKCanvas c, Tone tone, string biome)
    {
        var accent = Accent(biome);
        // The leg on the right is the far one: it comes first in the list and takes the back tone
        // by the sign of x.
        foreach (var x in new[] { 0.18f, -0.2f })
            using (var leg = Ink.Rect(x - 0.12f, 0.0f, x + 0.12f, 0.38f, 0.06f)) Ink.Shape(c, leg, x > 0 ? tone.Back : tone, Ink.Line * 1.1f, 0.04f);
        // The far arm has to be drawn before the torso and the near arm after it, or the body
        // would lose its depth.
        using (var backArm = Ink.Blob(0.36f, 1.05f, 0.58f, 1.0f, 0.62f, 0.55f, 0.5f, 0.38f, 0.36f, 0.5f)) Ink.Shape(c, backArm, tone.Back, Ink.Line * 1.1f, 0.05f);
        using var torso = Ink.Blob(-0.42f, 0.4f, -0.48f, 0.85f, -0.3f, 1.14f, 0.3f, 1.14f, 0.46f, 0.85f, 0.4f, 0.4f, 0.0f, 0.32f);
        Ink.Shape(c, torso, tone, Ink.Line * 1.3f, 0.09f);
        // The glow goes under the gem, so that the core seems to shine out onto the torso.
        Ink.Glow(c, -0.05f, 0.78f, 0.16f, accent, 0.9f);
        Ink.Gem(c, -0.05f, 0.78f, 0.06f, accent);
        using var head = Ink.Rect(-0.3f, 1.08f, 0.18f, 1.46f, 0.08f);
        Ink.Shape(c, head, tone, Ink.Line * 1.2f, 0.05f);
        // The eyes centre on -0.13 while the head centres on -0.06, which turns the face to the
        // left.
        foreach (var x in new[] { -0.2f, -0.06f })
        {
            Ink.Glow(c, x, 1.27f, 0.07f, accent);
            using var eye = Ink.Rect(x - 0.035f, 1.24f, x + 0.035f, 1.3f, 0.02f);
            Ink.Flat(c, eye, Tone.Mix(accent, SKColors.White, 0.5f));
        }
        using (var frontArm = Ink.Blob(-0.4f, 1.02f, -0.62f, 0.98f, -0.7f, 0.55f, -0.56f, 0.34f, -0.4f, 0.48f)) Ink.Shape(c, frontArm, tone, Ink.Line * 1.2f, 0.06f);
        // Three separate cracks, each begun by a MoveTo. The last one lies on the near arm, so
        // this step must follow the arm.
        using (var cracks = Ink.Path(b =>
        {
            b.MoveTo(0.2f, 1.05f);
            b.LineTo(0.12f, 0.9f);
            b.LineTo(0.22f, 0.75f);
            b.MoveTo(-0.3f, 0.55f);
            b.LineTo(-0.2f, 0.48f);
            b.MoveTo(-0.58f, 0.8f);
            b.LineTo(-0.52f, 0.68f);
        }))
            Ink.Outline(c, cracks, tone.Line, 0.018f);
        // Here an unknown biome gets the desert's sand, not snow as in Color, because snow is
        // named and desert is the remaining case.
        var cover = biome switch { "meadow" => SKColor.Parse("#5FAE4A"), "snow" => SKColors.White, _ => SKColor.Parse("#F2D49A") };
        // Lies over the top edge of the head at 1.46 and reaches 1.5, the height given for the
        // golem; the crown's base at 1.5 - 0.04 meets the head's edge.
        using (var cap = Ink.Blob(-0.3f, 1.42f, -0.1f, 1.5f, 0.18f, 1.44f, 0.1f, 1.38f, -0.1f, 1.4f)) Ink.Shape(c, cap, Tone.Of(cover), Ink.Line * 0.8f, 0.02f);
    }

    static void Spirit(SKCanvas c, Tone tone, string biome)
    {
        var accent = Accent(biome);
        // Laid down before the body so that it shows as a halo around it.
        Ink.Glow(c, 0, 0.75f, 0.6f, tone.Base.WithAlpha(200), 0.6f);
        // The wavy hem ends no lower than about 0.2, which leaves a gap above the ground, so the
        // spirit floats. The outline returns to its start at (0, 1.2).
        using var body = Ink.Path(b =>
        {
            b.MoveTo(0.0f, 1.2f);
            b.CubicTo(-0.42f, 1.18f, -0.44f, 0.7f, -0.36f, 0.45f);
            b.QuadTo(-0.3f, 0.28f, -0.2f, 0.36f);
            b.QuadTo(-0.1f, 0.2f, 0.0f, 0.34f);
            b.QuadTo(0.12f, 0.16f, 0.2f, 0.3f);
            b.QuadTo(0.34f, 0.12f, 0.46f, 0.22f);
            b.CubicTo(0.42f, 0.6f, 0.44f, 1.18f, 0.0f, 1.2f);
            b.Close();
        });
        // Slightly see-through, so some of the glow behind it shows.
        Ink.Shape(c, body, tone.WithAlpha(235), Ink.Line * 1.1f, 0.07f);
        // Starts at 1.16, under the body's top at 1.2, so that no gap appears between them. The
        // tip at 1.46 is above the spirit's stated height of 1.28, so a boss's crown sits around
        // the flame.
        using (var flame = Ink.Path(b =>
        {
            b.MoveTo(-0.1f, 1.16f);
            b.QuadTo(-0.12f, 1.32f, 0.02f, 1.46f);
            b.QuadTo(0.0f, 1.34f, 0.1f, 1.28f);
            b.QuadTo(0.1f, 1.2f, 0.08f, 1.16f);
            b.Close();
        }))
            Ink.Shape(c, flame, Tone.Of(accent), Ink.Line * 0.8f, 0.02f);
        Eyes(c, -0.12f, 0.82f, 0.07f, 0.1f);
        using var mouth = Ink.Ellipse(-0.12f, 0.64f, 0.04f, 0.05f);
        Ink.Flat(c, mouth, tone.Line);
    }

    /// <summary>Two round eyes (or one, seen from the side) looking forward, with shine.</summary>
    static void Eyes(SKCanvas c, float x, float y, float r, float h, bool angry = false, bool single = false)
    {
        // A pair stands 1.25 radii to either side of x: the slime's radius of 0.09 gives ±0.1125,
        // leaving 0.045 between the whites. All other measures scale with r and h, so eyes of any
        // size keep their look.
        foreach (var dx in single ? new[] { 0f } : new[] { -r * 1.25f, r * 1.25f })
        {
            using var white = Ink.Ellipse(x + dx, y, r, h);
            Ink.Shape(c, white, Tone.Of("#FFFFFF"), Ink.Line, 0.01f);
            // Moved a quarter radius left and a little down, towards where the monster faces; the
            // spark then lies on its upper left.
            using var pupil = Ink.Ellipse(x + dx - r * 0.25f, y - h * 0.1f, r * 0.55f, h * 0.65f);
            Ink.Flat(c, pupil, SKColor.Parse("#2A1A24"));
            using var spark = Ink.Circle(x + dx - r * 0.45f, y + h * 0.25f, r * 0.22f);
            Ink.Flat(c, spark, SKColors.White);
            if (angry)
                using (var brow = Ink.Lines(x + dx - r * 1.2f, y + h * 1.5f, x + dx + r * 1.1f, y + h * 0.9f))
                    Ink.Outline(c, brow, SKColor.Parse("#2A1A24"), 0.025f);
        }
    }

    public static void Crown(SKCanvas c)
    {
        // The base is centred on the origin, so the height of the crown's bone is where the base
        // rests. Tips at 0.2, 0.26 and 0.2 alternate with notches at 0.1.
        using var crown = Ink.Poly(-0.2f, 0.0f, 0.2f, 0.0f, 0.22f, 0.2f, 0.11f, 0.1f, 0.0f, 0.26f, -0.11f, 0.1f, -0.22f, 0.2f);
        Ink.Shape(c, crown, Tone.Of(Palette.Gold), Ink.Line, 0.03f);
        Ink.Gem(c, 0, 0.07f, 0.035f, SKColor.Parse("#E0524F"));
        Ink.Gem(c, -0.12f, 0.05f, 0.022f, SKColor.Parse("#4A90E2"));
        Ink.Gem(c, 0.12f, 0.05f, 0.022f, SKColor.Parse("#4CC38A"));
    }

    public static void Aura(SKCanvas c, string biome)
    {
        var accent = Accent(biome);
        Ink.Glow(c, 0, 0.8f, 1.0f, accent.WithAlpha(170), 0.8f);
        // A blurred ring around the feet, drawn over the glow: 1.6 wide but 0.3 high, so it reads
        // as a circle lying on the ground.
        using var ring = Ink.Stroke(accent.WithAlpha(120), 0.05f);
        ring.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 0.04f);
        c.DrawOval(new SKRect(-0.8f, -0.15f, 0.8f, 0.15f), ring);
    }

    public static void Shadow(SKCanvas c)
    {
        using var paint = Ink.Fill(SKColors.Black);
        // With a shader set, the colour comes from the gradient, which fades to clear exactly at
        // the circle's radius and so leaves no visible edge.
        paint.Shader = SKShader.CreateRadialGradient(new SKPoint(0, 0), 0.65f, [new SKColor(20, 10, 40, 120), new SKColor(20, 10, 40, 0)], SKShaderTileMode.Clamp);
        c.Save();
        // Squashes circle and gradient together into a flat ellipse; Restore puts the canvas back
        // for whatever is drawn next.
        c.Scale(1, 0.2f);
        c.DrawCircle(0, 0, 0.65f, paint);
        c.Restore();
    }
}
