/*
 * Paints a pet from simple shapes in a small space whose origin is at the feet, with y up. Body
 * turns the two colours into tones and hands them to one painter per shape, which shares helpers
 * for legs, ears, muzzle, whiskers and face. There is no depth: later shapes cover earlier ones,
 * so the order of calls inside a painter is the layering, from tail to face. PetArt pairs each
 * public painter with its bounds when it fills the atlas.
 */
using Game.art.painting;
using Platform.Rendering;
using SkiaSharp;

namespace Game.art.pets;

/// <summary>
/// The lobby's pets, drawn from the feet (the origin) up and facing left, about 0.75 units tall: a cat, a fox
/// with a bushy tail, a floppy-eared pup and a floating wisp, each in its own colour with a lighter accent,
/// awake or asleep (eyes shut). Also the "z" a sleeping pet breathes out.
/// </summary>
internal static class PetPainter
{
    /// <summary>
    /// Given as corner and size: x from -0.6 to 0.6, y from -0.05 to 0.95. A new shape has to fit
    /// this box; the widest now is the fox's tail, reaching x = 0.56 before its outline.
    /// </summary>
    public static readonly RectF BodyBounds = new(-0.6f, -0.05f, 1.2f, 1.0f);
    /// <summary>
    /// Leaves 0.06 beside and 0.03 above and below the shadow's ellipse.
    /// </summary>
    public static readonly RectF ShadowBounds = new(-0.42f, -0.1f, 0.84f, 0.2f);
    public static readonly RectF SleepBounds = new(-0.12f, -0.12f, 0.24f, 0.24f);

    static readonly SKColor Ink0 = SKColor.Parse("#2A1A24");

    public static void Shadow(SKCanvas c)
    {
        using var shadow = Ink.Ellipse(0, 0, 0.36f, 0.07f);
        Ink.Flat(c, shadow, new SKColor(0, 0, 0, 70));
    }

    public static void Sleep(SKCanvas c)
    {
        using var z = Ink.Lines(-0.07f, 0.07f, 0.07f, 0.07f, -0.07f, -0.07f, 0.07f, -0.07f);
        Ink.Outline(c, z, SKColors.White, 0.035f);
    }

    /// <summary>
    /// The names are matched exactly, case included; a shape without a case of its own is drawn as
    /// a cat.
    /// </summary>
    public static void Body(SKCanvas c, string shape, SKColor color, SKColor accent, bool asleep)
    {
        var tone = Tone.Of(color);
        var light = Tone.Of(accent);
        switch (shape)
        {
            case "fox": Fox(c, tone, light, asleep); break;
            case "pup": Pup(c, tone, light, asleep); break;
            case "wisp": Wisp(c, tone, light, asleep); break;
            default: Cat(c, tone, light, asleep); break;
        }
    }

    static void Cat(SKCanvas c, Tone tone, Tone light, bool asleep)
    {
        // The tail comes first so that the body hides its root.
        using (var tail = Ink.Curve(0.22f, 0.12f, 0.42f, 0.2f, 0.46f, 0.42f, 0.38f, 0.56f)) Stroke(c, tail, tone, 0.09f);
        Legs(c, tone);
        using (var body = Ink.Ellipse(0.06f, 0.2f, 0.27f, 0.17f)) Ink.Shape(c, body, tone);
        using (var belly = Ink.Ellipse(-0.02f, 0.15f, 0.14f, 0.08f)) Ink.Flat(c, belly, light.Base);
        // Ears go before the head, which then covers their flat bases.
        Ears(c, tone, light, pointed: true);
        using (var head = Ink.Circle(-0.17f, 0.44f, 0.2f)) Ink.Shape(c, head, tone);
        Muzzle(c, light, -0.24f, 0.38f);
        Face(c, -0.17f, 0.46f, asleep);
        Whiskers(c, -0.24f, 0.38f);
    }

    static void Fox(SKCanvas c, Tone tone, Tone light, bool asleep)
    {
        using (var tail = Ink.Blob(0.18f, 0.16f, 0.4f, 0.12f, 0.56f, 0.3f, 0.5f, 0.5f, 0.34f, 0.34f)) Ink.Shape(c, tail, tone);
        // Drawn over the tail's end, so the tail must already be there.
        using (var tip = Ink.Blob(0.46f, 0.38f, 0.56f, 0.34f, 0.52f, 0.5f)) Ink.Shape(c, tip, light, shade: 0.01f);
        Legs(c, tone);
        using (var body = Ink.Ellipse(0.05f, 0.21f, 0.26f, 0.16f)) Ink.Shape(c, body, tone);
        using (var chest = Ink.Ellipse(-0.1f, 0.2f, 0.1f, 0.1f)) Ink.Flat(c, chest, light.Base);
        Ears(c, tone, light, pointed: true, tall: true);
        using (var head = Ink.Blob(-0.36f, 0.4f, -0.26f, 0.34f, -0.04f, 0.38f, -0.02f, 0.56f, -0.18f, 0.62f, -0.32f, 0.52f)) Ink.Shape(c, head, tone);
        using (var snout = Ink.Blob(-0.4f, 0.4f, -0.24f, 0.35f, -0.2f, 0.44f, -0.32f, 0.46f)) Ink.Shape(c, snout, light, shade: 0.01f);
        // The fox skips Muzzle and sets its own nose at the snout's left end, x = -0.4.
        using (var nose = Ink.Circle(-0.4f, 0.41f, 0.025f)) Ink.Flat(c, nose, Ink0);
        Face(c, -0.17f, 0.49f, asleep);
    }

    static void Pup(SKCanvas c, Tone tone, Tone light, bool asleep)
    {
        using (var tail = Ink.Curve(0.24f, 0.22f, 0.36f, 0.3f, 0.38f, 0.42f)) Stroke(c, tail, tone, 0.07f);
        Legs(c, tone);
        using (var body = Ink.Ellipse(0.06f, 0.21f, 0.27f, 0.17f)) Ink.Shape(c, body, tone);
        using (var head = Ink.Circle(-0.16f, 0.45f, 0.21f)) Ink.Shape(c, head, tone);
        // The accent is taken by the ears, so the muzzle is the coat moved 55% towards white: a
        // channel of 100 becomes 100 + 155 * 0.55, rounded to 185.
        Muzzle(c, Tone.Of(Tone.Mix(tone.Base, SKColors.White, 0.55f)), -0.25f, 0.38f);
        // Floppy ears in the darker accent, hanging by the cheeks.
        foreach (var x in new[] { -0.02f, -0.3f })
            using (var ear = Ink.Blob(x - 0.05f, 0.58f, x + 0.06f, 0.56f, x + 0.05f, 0.38f, x - 0.02f, 0.36f))
                Ink.Shape(c, ear, light, shade: 0.02f);
        // Must follow the ears: the left eye spans x from -0.282 to -0.218 and the left ear
        // reaches to about -0.24, so the ear would cover part of the eye.
        Face(c, -0.17f, 0.48f, asleep);
    }

    static void Wisp(SKCanvas c, Tone tone, Tone light, bool asleep)
    {
        // Goes first to lie behind the flame. Its circle spans y from 0 to 0.84, which keeps it
        // within BodyBounds.
        Ink.Glow(c, -0.02f, 0.42f, 0.42f, tone.Light.WithAlpha(150));
        using (var flame = Ink.Blob(-0.04f, 0.14f, 0.2f, 0.24f, 0.26f, 0.46f, 0.16f, 0.7f, 0.04f, 0.86f, -0.02f, 0.66f, -0.2f, 0.6f, -0.26f, 0.38f))
            Ink.Shape(c, flame, tone, Ink.Line, 0.05f);
        using (var core = Ink.Ellipse(-0.02f, 0.36f, 0.1f, 0.08f)) Ink.Flat(c, core, SKColors.White.WithAlpha(170));
        Ink.Gem(c, 0.06f, 0.64f, 0.035f, light.Base);
        Face(c, -0.06f, 0.42f, asleep);
    }

    static void Legs(SKCanvas c, Tone tone)
    {
        // Far legs (0.2 and -0.1) come before near ones (0.26 and -0.04), because each pair
        // overlaps: 0.155 to 0.245 against 0.215 to 0.305. The test below picks the near pair by x
        // and gives the rest the darker Back tone, so moving a leg means checking that test as
        // well.
        foreach (var x in new[] { 0.2f, -0.1f, 0.26f, -0.04f })
            using (var leg = Ink.Rect(x - 0.045f, 0.0f, x + 0.045f, 0.16f, 0.04f))
                Ink.Shape(c, leg, x > 0.22f || x > -0.06f && x < 0 ? tone : tone.Back, shade: 0.01f);
    }

    static void Ears(SKCanvas c, Tone tone, Tone light, bool pointed, bool tall = false)
    {
        // Puts the tips at 0.56 + h: 0.71 for the cat and 0.76 for the fox.
        var h = tall ? 0.2f : 0.15f;
        foreach (var x in new[] { -0.05f, -0.27f })
        {
            using var ear = Ink.Poly(x - 0.07f, 0.56f, x + 0.07f, 0.56f, x + (pointed ? 0.01f : 0.03f), 0.56f + h);
            Ink.Shape(c, ear, tone, shade: 0.01f);
            // Stays inside the outer ear: with h = 0.15 its tip is at 0.665, below the ear's 0.71.
            using var inner = Ink.Poly(x - 0.035f, 0.58f, x + 0.035f, 0.58f, x + 0.005f, 0.56f + h * 0.7f);
            Ink.Flat(c, inner, light.Base);
        }
    }

    static void Muzzle(SKCanvas c, Tone light, float x, float y)
    {
        using var muzzle = Ink.Ellipse(x, y, 0.09f, 0.06f);
        Ink.Shape(c, muzzle, light, shade: 0.01f);
        // Set off to the left because the pets face left.
        using var nose = Ink.Ellipse(x - 0.05f, y + 0.02f, 0.025f, 0.018f);
        Ink.Flat(c, nose, Ink0);
    }

    static void Whiskers(SKCanvas c, float x, float y)
    {
        // The offset grows 2.5 times along the hair, so the pair fans out: the upper one rises
        // from y + 0.02 to y + 0.05, the lower one falls from y - 0.01 to y - 0.025.
        foreach (var dy in new[] { -0.01f, 0.02f })
            using (var w = Ink.Lines(x - 0.04f, y + dy, x - 0.16f, y + dy * 2.5f))
                Ink.Outline(c, w, Ink0.WithAlpha(150), 0.008f);
    }

    /// <summary>Two eyes (shut arcs when asleep) and a blush.</summary>
    static void Face(SKCanvas c, float x, float y, bool asleep)
    {
        // For x = -0.17 the eyes sit at -0.25 and -0.11.
        foreach (var dx in new[] { -0.08f, 0.06f })
        {
            if (asleep)
            {
                // The middle point is 0.02 lower than the ends, so the closed lid sags.
                using var shut = Ink.Curve(x + dx - 0.035f, y, x + dx, y - 0.02f, x + dx + 0.035f, y);
                Ink.Outline(c, shut, Ink0, 0.018f);
                // Skips only the open eye; the blush after the loop is painted in both cases.
                continue;
            }
            using var eye = Ink.Ellipse(x + dx, y, 0.032f, 0.042f);
            Ink.Flat(c, eye, Ink0);
            using var spark = Ink.Circle(x + dx - 0.01f, y + 0.015f, 0.011f);
            Ink.Flat(c, spark, SKColors.White);
        }
        using var blush = Ink.Ellipse(x - 0.11f, y - 0.05f, 0.03f, 0.015f);
        Ink.Flat(c, blush, SKColor.Parse("#FF8FA3").WithAlpha(160));
    }

    static void Stroke(SKCanvas c, SKPath path, Tone tone, float width)
    {
        // The outline is a wider stroke laid underneath, showing Ink.Line on each side. Swapping
        // the two calls would bury the coat colour.
        Ink.Outline(c, path, tone.Line, width + Ink.Line * 2);
        Ink.Outline(c, path, tone.Base, width);
    }
}
