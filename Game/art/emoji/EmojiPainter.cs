/*
 * Draws one frame of one emoji, chosen by name, onto a canvas the caller supplies. Emoji sends the
 * symbols to their own methods and returns; every other name gets a round head, whose features
 * FaceOf assembles from small shared parts such as eyes, mouths and tears. Movement depends only
 * on the frame number, so nothing is kept between calls and frames may be drawn in any order. The
 * names are plain strings that must match those EmojiArt lists, and later shapes cover earlier
 * ones.
 */
using Game.art.painting;
using Platform.Rendering;
using SkiaSharp;

namespace Game.art.emoji;

/// <summary>
/// The drawings of the emoji, in a one-unit square centred on the origin (y up, light from the upper left):
/// round faces in warm yellow with a dark rim, and a few symbols (hearts, a star, a flame, a ghost). The
/// frames of a loop move the picture a little: faces bob and blink, symbols beat.
/// </summary>
internal static class EmojiPainter
{
    /// <summary>
    /// EmojiArt registers every emoji frame with this one rectangle, so frames of a loop line up
    /// and a drawing has to allow for its own movement inside it.
    /// </summary>
    public static readonly RectF Bounds = new(-0.5f, -0.5f, 1f, 1f);

    /// <summary>
    /// Shared by the head and by the hands of "scream" and "think", so that they match in colour.
    /// </summary>
    static readonly Tone Face = Tone.Of("#FFCC4D");
    /// <summary>
    /// This field hides the drawing helper of the same name inside the class, which is why the
    /// helper is written as painting.Ink throughout.
    /// </summary>
    static readonly SKColor Ink = SKColor.Parse("#5A3A1A");
    static readonly SKColor White = SKColors.White;
    static readonly SKColor Red = SKColor.Parse("#E0524F");
    static readonly SKColor Blue = SKColor.Parse("#6FB7F2");
    static readonly SKColor Pink = SKColor.Parse("#F29CB5");

    // A loop of four frames: up, middle, down, middle.
    static float Bob(int frame) => frame switch { 0 => 0.02f, 2 => -0.02f, _ => 0f };

    /// <summary>
    /// Follows the same rhythm as Bob, but as a scale around 1: large, normal, small, normal. Any
    /// frame other than 0 and 2 is drawn at its natural size.
    /// </summary>
    static float Beat(int frame) => frame switch { 0 => 1.06f, 2 => 0.94f, _ => 1f };

    /// <summary>
    /// A name that neither switch knows is not an error: it gives a plain yellow head without
    /// features.
    /// </summary>
    public static void Emoji(SKCanvas c, string name, int frame)
    {
        switch (name)
        {
            case "heart": Heart(c, Beat(frame), broken: false); return;
            case "broken_heart": Heart(c, Beat(frame), broken: true); return;
            case "star": Star(c, frame); return;
            case "fire": Fire(c, frame); return;
            case "ghost": Ghost(c, frame); return;
        }
        // The whole face is drawn inside this shift, so horns, head, features and hat bob
        // together.
        painting.Ink.With(c, 0, Bob(frame), 0, 1, () =>
        {
            var tone = name switch
            {
                "angry" => Tone.Of("#F28C50"),
                "devil" => Tone.Of("#A35BE0"),
                "dizzy" => Tone.Of("#D6E86A"),
                _ => Face,
            };
            // Horns come before the head because their lower corners lie inside its radius of
            // 0.42, and the head has to cover them.
            if (name == "devil") Horns(c);
            using (var head = painting.Ink.Circle(0, 0, 0.42f)) painting.Ink.Shape(c, head, tone, 0.035f, 0.06f);
            // Eyes close on the last frame only, when Bob is at rest, so a loop has a single
            // blink.
            var blink = frame == 3;
            FaceOf(c, name, blink);
            // The hat follows the head so that its brim lies over the forehead.
            if (name == "party") PartyHat(c);
        });
    }

    /// <summary>
    /// Each case lists its parts from back to front. Faces whose eyes are closed, covered or
    /// replaced ignore the blink and move only by the bob.
    /// </summary>
    static void FaceOf(SKCanvas c, string name, bool blink)
    {
        switch (name)
        {
            case "smile": Eyes(c, blink); Mouth(c, 0.18f, -0.12f, 0.12f); break;
            case "grin": Eyes(c, blink); Grin(c, -0.1f, 0.26f); break;
            case "joy":
                ClosedEyes(c, happy: true); Grin(c, -0.08f, 0.28f);
                Tear(c, -0.3f, 0.02f); Tear(c, 0.3f, 0.02f);
                break;
            // Only the left eye blinks. The right one stays shut in all frames, so on the blink
            // frame both are closed.
            case "wink": Eye(c, -0.14f, 0.1f, blink); Closed(c, 0.14f, 0.1f, happy: true); Mouth(c, 0.16f, -0.12f, 0.1f); break;
            case "heart_eyes":
                HeartAt(c, -0.15f, 0.1f, 0.1f); HeartAt(c, 0.15f, 0.1f, 0.1f); Grin(c, -0.1f, 0.22f);
                break;
            case "cool": Shades(c); Mouth(c, 0.14f, -0.16f, 0.07f); break;
            case "wow": Eyes(c, blink, 0.055f); Round(c, 0, -0.16f, 0.07f, 0.09f); break;
            case "sad": Eyes(c, blink); Mouth(c, 0.14f, -0.2f, -0.07f); break;
            // The streams are painted after the mouth because they cover its ends: the mouth
            // reaches x = ±0.14 and the streams span 0.12 to 0.18.
            case "cry": ClosedEyes(c, happy: false); Mouth(c, 0.14f, -0.2f, -0.08f); Stream(c, -0.15f); Stream(c, 0.15f); break;
            case "angry": Brows(c, 0.16f); Eyes(c, blink); Mouth(c, 0.14f, -0.2f, -0.06f); break;
            case "sleepy": ClosedEyes(c, happy: false); Round(c, 0.02f, -0.17f, 0.05f, 0.04f); Zs(c); break;
            // The right eye sits 0.02 higher and the mouth slants up by 0.04, which gives the
            // doubtful look. The hand comes last, over the chin.
            case "think": Eye(c, -0.14f, 0.1f, blink); Eye(c, 0.14f, 0.12f, blink); Line(c, -0.12f, -0.16f, 0.12f, -0.12f); Hand(c); break;
            case "kiss": Eyes(c, blink); Lips(c); HeartAt(c, 0.3f, 0.28f, 0.07f); break;
            case "tongue": Eyes(c, blink); Mouth(c, 0.16f, -0.1f, 0.1f); Tongue(c); break;
            case "blush": ClosedEyes(c, happy: true); Mouth(c, 0.1f, -0.14f, 0.06f); Cheeks(c); break;
            case "dizzy": Spiral(c, -0.14f, 0.1f); Spiral(c, 0.14f, 0.1f); Round(c, 0, -0.17f, 0.06f, 0.05f); break;
            case "sweat": Eyes(c, blink); Mouth(c, 0.16f, -0.12f, 0.08f); Drop(c, 0.3f, 0.22f); break;
            case "scream":
                // The blink is switched off here so that the stare holds through the loop.
                Eyes(c, false, 0.06f); Round(c, 0, -0.17f, 0.09f, 0.13f);
                // The hands reach x = ±0.45, past the head's edge at 0.42. They have the head's
                // colour, so only their outline sets them apart from it.
                using (var left = painting.Ink.Ellipse(-0.38f, -0.12f, 0.07f, 0.13f)) painting.Ink.Shape(c, left, Face, 0.02f, 0);
                using (var right = painting.Ink.Ellipse(0.38f, -0.12f, 0.07f, 0.13f)) painting.Ink.Shape(c, right, Face, 0.02f, 0);
                break;
            case "devil": Brows(c, 0.2f); Eyes(c, blink); Grin(c, -0.1f, 0.22f); break;
            case "party": Eyes(c, blink); Grin(c, -0.1f, 0.24f); break;
        }
    }

    // ---- features ----

    static void Eyes(SKCanvas c, bool blink, float r = 0.045f)
    {
        Eye(c, -0.14f, 0.1f, blink, r);
        Eye(c, 0.14f, 0.1f, blink, r);
    }

    static void Eye(SKCanvas c, float x, float y, bool blink, float r = 0.045f)
    {
        // The closed eye is a line exactly as wide as the open one, 0.09 for the default radius,
        // so the eye does not seem to change size.
        if (blink)
        {
            Line(c, x - r, y, x + r, y);
            return;
        }
        using var eye = painting.Ink.Ellipse(x, y, r, r * 1.35f);
        painting.Ink.Flat(c, eye, Ink);
        // The highlight is offset to the upper left, towards the light, and scales with the radius
        // so that larger eyes keep the same look.
        using var shine = painting.Ink.Circle(x - r * 0.35f, y + r * 0.45f, r * 0.35f);
        painting.Ink.Flat(c, shine, White);
    }

    static void ClosedEyes(SKCanvas c, bool happy)
    {
        Closed(c, -0.14f, 0.1f, happy);
        Closed(c, 0.14f, 0.1f, happy);
    }

    static void Closed(SKCanvas c, float x, float y, bool happy)
    {
        // With y up, a half turn starting at 0 degrees runs over the top, giving the arched eye of
        // a laugh. Starting at 180 it runs underneath, giving a drooping lid.
        using var arc = painting.Ink.Arc(new SKRect(x - 0.07f, y - 0.05f, x + 0.07f, y + 0.05f), happy ? 0 : 180, 180);
        using var pen = painting.Ink.Stroke(Ink, 0.03f);
        c.DrawPath(arc, pen);
    }

    static void Line(SKCanvas c, float x0, float y0, float x1, float y1)
    {
        using var pen = painting.Ink.Stroke(Ink, 0.03f);
        c.DrawLine(x0, y0, x1, y1, pen);
    }

    /// <summary>A curved mouth of half-width <paramref name="w"/> at height <paramref name="y"/>; a positive
    /// <paramref name="curve"/> smiles, a negative one frowns.</summary>
    static void Mouth(SKCanvas c, float w, float y, float curve)
    {
        // The middle point moves against the sign of the curve, and only a smile lifts its ends.
        // For "smile" the ends are at -0.12 + 0.024 = -0.096 and the middle point at -0.24; for
        // "sad" the ends stay at -0.2 and the middle point rises to -0.13.
        using var path = painting.Ink.Curve(-w, y + Math.Max(0, curve) * 0.2f, 0, y - curve, w, y + Math.Max(0, curve) * 0.2f);
        using var pen = painting.Ink.Stroke(Ink, 0.032f);
        c.DrawPath(path, pen);
    }

    static void Grin(SKCanvas c, float y, float w)
    {
        using var mouth = painting.Ink.Path(b =>
        {
            // Here w is the full width, unlike in Mouth. The curve sinks to half its control's
            // depth, 0.45 of w, so a width of 0.26 gives a mouth about 0.117 deep.
            b.MoveTo(-w / 2, y);
            b.QuadTo(0, y - w * 0.9f, w / 2, y);
            b.Close();
        });
        painting.Ink.Flat(c, mouth, Ink);
        // The teeth stay inside the mouth: at 0.38 of w from the centre the mouth is about 0.19 of
        // w deep, and they reach only 0.16. The 0.005 at the top leaves a thin dark lip.
        using var teeth = painting.Ink.Rect(-w * 0.38f, y - w * 0.16f, w * 0.38f, y - 0.005f, 0.01f);
        painting.Ink.Flat(c, teeth, White);
    }

    static void Round(SKCanvas c, float x, float y, float rx, float ry)
    {
        using var mouth = painting.Ink.Ellipse(x, y, rx, ry);
        painting.Ink.Flat(c, mouth, Ink);
    }

    static void Tear(SKCanvas c, float x, float y)
    {
        using var tear = painting.Ink.Path(b =>
        {
            // The point (x, y) lies in the lower part of the drop, which extends 0.1 above it and
            // 0.05 below.
            b.MoveTo(x, y + 0.1f);
            b.QuadTo(x + 0.07f, y - 0.02f, x, y - 0.05f);
            b.QuadTo(x - 0.07f, y - 0.02f, x, y + 0.1f);
            b.Close();
        });
        painting.Ink.Flat(c, tear, Blue);
    }

    static void Stream(SKCanvas c, float x)
    {
        // The top at 0.04 lies just below the closed eyes, whose arcs reach down to 0.05, so x is
        // the only thing a caller chooses.
        using var stream = painting.Ink.Rect(x - 0.03f, -0.36f, x + 0.03f, 0.04f, 0.03f);
        painting.Ink.Flat(c, stream, Blue.WithAlpha(220));
    }

    /// <summary>
    /// Reuses the tear, so a change to that shape or its colour also alters the bead of "sweat".
    /// </summary>
    static void Drop(SKCanvas c, float x, float y) => Tear(c, x, y);

    static void Brows(SKCanvas c, float y)
    {
        // The outer ends are 0.07 higher than the inner ones, and this inward slope is what makes
        // the face look cross. "devil" passes a greater height than "angry", which leaves more
        // space above the eyes.
        Line(c, -0.24f, y + 0.05f, -0.07f, y - 0.02f);
        Line(c, 0.24f, y + 0.05f, 0.07f, y - 0.02f);
    }

    static void Shades(SKCanvas c)
    {
        using var glasses = painting.Ink.Path(b =>
        {
            // The lenses take the place of the eyes, which "cool" does not draw. They leave a gap
            // of 0.06 at the centre, which the line below bridges.
            b.AddRoundRect(new SKRect(-0.3f, 0.03f, -0.03f, 0.18f), 0.05f, 0.05f, SKPathDirection.Clockwise);
            b.AddRoundRect(new SKRect(0.03f, 0.03f, 0.3f, 0.18f), 0.05f, 0.05f, SKPathDirection.Clockwise);
        });
        painting.Ink.Flat(c, glasses, SKColor.Parse("#22223A"));
        Line(c, -0.03f, 0.14f, 0.03f, 0.14f);
        using var shine = painting.Ink.Rect(-0.25f, 0.12f, -0.15f, 0.15f, 0.01f);
        painting.Ink.Flat(c, shine, White.WithAlpha(170));
    }

    static void Lips(SKCanvas c)
    {
        using var lips = painting.Ink.Ellipse(0.02f, -0.16f, 0.06f, 0.045f);
        painting.Ink.Flat(c, lips, Red);
    }

    static void Tongue(SKCanvas c)
    {
        // Must come after the mouth, since it covers the middle of that line.
        using var tongue = painting.Ink.Path(b =>
        {
            b.MoveTo(-0.06f, -0.14f);
            b.LineTo(0.06f, -0.14f);
            b.QuadTo(0.07f, -0.27f, 0, -0.27f);
            b.QuadTo(-0.07f, -0.27f, -0.06f, -0.14f);
            b.Close();
        });
        painting.Ink.Flat(c, tongue, Pink);
    }

    static void Cheeks(SKCanvas c)
    {
        using var left = painting.Ink.Ellipse(-0.24f, -0.04f, 0.07f, 0.04f);
        // The partly transparent pink lets the colour of the face through, which softens the
        // blush.
        painting.Ink.Flat(c, left, Pink.WithAlpha(200));
        using var right = painting.Ink.Ellipse(0.24f, -0.04f, 0.07f, 0.04f);
        painting.Ink.Flat(c, right, Pink.WithAlpha(200));
    }

    static void Spiral(SKCanvas c, float x, float y)
    {
        using var path = painting.Ink.Path(b =>
        {
            b.MoveTo(x, y);
            // Two full turns in steps of 0.3 radians, short enough for straight segments to look
            // round. The radius grows by about 0.038 a turn, more than the pen's 0.022, so the
            // windings stay apart; it ends near 0.074.
            for (var t = 0f; t < 4 * MathF.PI; t += 0.3f)
            {
                var r = 0.006f * t;
                b.LineTo(x + r * MathF.Cos(t), y + r * MathF.Sin(t));
            }
        });
        using var pen = painting.Ink.Stroke(Ink, 0.022f);
        c.DrawPath(path, pen);
    }

    static void Zs(SKCanvas c)
    {
        using var pen = painting.Ink.Stroke(Blue, 0.03f);
        // One open line through four points makes a single letter: top stroke, diagonal, bottom
        // stroke.
        using var z = painting.Ink.Lines(0.22f, 0.42f, 0.34f, 0.42f, 0.22f, 0.3f, 0.34f, 0.3f);
        c.DrawPath(z, pen);
    }

    static void Hand(SKCanvas c)
    {
        using var hand = painting.Ink.Ellipse(0.16f, -0.3f, 0.1f, 0.07f);
        painting.Ink.Shape(c, hand, Face, 0.025f, 0);
    }

    static void Horns(SKCanvas c)
    {
        var tone = Tone.Of("#7A3FB8");
        using (var left = painting.Ink.Poly(-0.32f, 0.2f, -0.38f, 0.5f, -0.16f, 0.34f)) painting.Ink.Shape(c, left, tone, 0.025f, 0);
        using (var right = painting.Ink.Poly(0.32f, 0.2f, 0.38f, 0.5f, 0.16f, 0.34f)) painting.Ink.Shape(c, right, tone, 0.025f, 0);
    }

    static void PartyHat(SKCanvas c)
    {
        using var hat = painting.Ink.Poly(0.08f, 0.36f, 0.3f, 0.3f, 0.3f, 0.62f);
        painting.Ink.Shape(c, hat, Tone.Of("#4A8FE7"), 0.025f, 0);
        // Centred on the tip of the hat and painted after it, so it covers the point.
        using var pom = painting.Ink.Circle(0.3f, 0.62f, 0.05f);
        painting.Ink.Flat(c, pom, SKColor.Parse("#F2C14E"));
    }

    static void HeartAt(SKCanvas c, float x, float y, float size)
    {
        using var heart = HeartPath(x, y, size);
        painting.Ink.Flat(c, heart, Red);
    }

    static SKPath HeartPath(float x, float y, float s) => painting.Ink.Path(b =>
    {
        // Two mirrored curves meet at the bottom tip, s below the centre, and at the notch, 0.45
        // of s above it. Each side swells to about 0.89 of s, so a size of 0.36 gives a heart
        // roughly 0.64 wide.
        b.MoveTo(x, y - s);
        b.CubicTo(x - s * 1.6f, y + s * 0.1f, x - s * 0.7f, y + s * 1.25f, x, y + s * 0.45f);
        b.CubicTo(x + s * 0.7f, y + s * 1.25f, x + s * 1.6f, y + s * 0.1f, x, y - s);
        b.Close();
    });

    // ---- symbols ----

    static void Heart(SKCanvas c, float scale, bool broken)
    {
        painting.Ink.With(c, 0, 0, 0, scale, () =>
        {
            using var heart = HeartPath(0, 0.02f, 0.36f);
            painting.Ink.Shape(c, heart, Tone.Of("#E0524F"), 0.035f, 0.05f);
            // A whole heart ends here, before the crack. As the crack is drawn inside the same
            // scaling, it beats with the heart.
            if (!broken) return;
            // The zigzag starts close to the notch at y = 0.18 and stops at -0.3, a little short
            // of the tip at -0.34.
            using var crack = painting.Ink.Lines(0.0f, 0.2f, -0.06f, 0.08f, 0.05f, -0.02f, -0.03f, -0.14f, 0.0f, -0.3f);
            using var pen = painting.Ink.Stroke(SKColor.Parse("#3A1420"), 0.04f);
            c.DrawPath(crack, pen);
        });
    }

    static void Star(SKCanvas c, int frame)
    {
        // The tilt steps through -9, -3, 3 and 9 degrees and then jumps back, while the size beats
        // as the hearts' does.
        painting.Ink.With(c, 0, 0, frame * 6 - 9, Beat(frame), () =>
        {
            using var star = painting.Ink.Star(0, 0, 0.44f, 0.2f, 5);
            painting.Ink.Shape(c, star, Tone.Of("#F2C14E"), 0.035f, 0.05f);
        });
    }

    static void Fire(SKCanvas c, int frame)
    {
        // Gives offsets of -0.045, -0.015, 0.015 and 0.045 for the four frames. Only the two upper
        // tips use them, so the flame sways while its base stays put.
        var sway = (frame - 1.5f) * 0.03f;
        using var outer = painting.Ink.Path(b =>
        {
            b.MoveTo(0, -0.42f);
            b.CubicTo(-0.42f, -0.4f, -0.32f, 0.08f, -0.12f + sway, 0.44f);
            b.CubicTo(-0.04f, 0.16f, 0.1f, 0.2f, 0.12f + sway, 0.3f);
            b.CubicTo(0.36f, 0.02f, 0.4f, -0.4f, 0, -0.42f);
            b.Close();
        });
        painting.Ink.Shape(c, outer, Tone.Of("#F28C28"), 0.03f, 0.04f);
        // The remainder is taken before the multiplication, so the core is 0.18 tall on even
        // frames and 0.2 on odd ones, which makes it flicker.
        using var inner = painting.Ink.Ellipse(0.01f, -0.2f, 0.15f, 0.18f + frame % 2 * 0.02f);
        painting.Ink.Flat(c, inner, SKColor.Parse("#FFE08A"));
    }

    static void Ghost(SKCanvas c, int frame)
    {
        // Twice the bob of the faces, 0.04 up and down, makes the ghost float. The dome tops out
        // near 0.405, so it stays inside the bounds even when raised.
        painting.Ink.With(c, 0, Bob(frame) * 2, 0, 1, () =>
        {
            using var body = painting.Ink.Path(b =>
            {
                b.MoveTo(-0.34f, -0.38f);
                b.LineTo(-0.34f, 0.06f);
                b.CubicTo(-0.34f, 0.52f, 0.34f, 0.52f, 0.34f, 0.06f);
                b.LineTo(0.34f, -0.38f);
                // These points turn the hem into a zigzag, 0.1 deep, in place of a straight lower
                // edge.
                b.LineTo(0.17f, -0.28f);
                b.LineTo(0, -0.38f);
                b.LineTo(-0.17f, -0.28f);
                b.Close();
            });
            painting.Ink.Shape(c, body, Tone.Of("#F4F1FF"), 0.035f, 0.05f);
            Eye(c, -0.12f, 0.1f, frame == 3, 0.05f);
            Eye(c, 0.12f, 0.1f, frame == 3, 0.05f);
            Round(c, 0, -0.1f, 0.06f, 0.07f);
        });
    }

    /// <summary>The mark for what the game does not know: a grey disc with a question mark.</summary>
    public static void Unknown(SKCanvas c)
    {
        using (var disc = painting.Ink.Circle(0, 0, 0.42f)) painting.Ink.Shape(c, disc, Tone.Of("#8C8C99"), 0.035f, 0.05f);
        using var pen = painting.Ink.Stroke(White, 0.07f);
        using var hook = painting.Ink.Path(b =>
        {
            // The path is left open because it is stroked: closing it would draw a line from the
            // stem back to the hook's start.
            b.MoveTo(-0.13f, 0.12f);
            b.CubicTo(-0.13f, 0.3f, 0.15f, 0.3f, 0.15f, 0.12f);
            b.CubicTo(0.15f, -0.02f, 0, 0, 0, -0.1f);
        });
        c.DrawPath(hook, pen);
        // The dot's top is at -0.195, well below the end of the stem at -0.1, so the thick pen
        // does not run into it.
        using var dot = painting.Ink.Circle(0, -0.24f, 0.045f);
        painting.Ink.Flat(c, dot, White);
    }
}
