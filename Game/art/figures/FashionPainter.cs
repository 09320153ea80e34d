/*
 * Draws fashion pieces on a Skia canvas from coordinates written in the code, with larger y higher
 * up. Hat, Mask, Wings and Aura are the entry points that FashionLooks registers as callbacks;
 * each picks its shapes by name in a switch whose default case also serves one of the known names.
 * Shapes are painted back to front, so the order of the statements decides what covers what.
 * Emblems and Charms offer small pictures by name, built partly on the same Skull, Flower, Feather
 * and Snowflake helpers that the large pieces use. The only stored state is constant tables, and
 * paths are disposed as soon as they are drawn.
 */
using Game.art.painting;
using Platform.Rendering;
using SkiaSharp;

namespace Game.art.figures;

/// <summary>
/// The fashion pieces that are not outfits or weapons: hats (drawn around the head's middle), masks (in the
/// face's frame), wings (from the upper back, the near wing out behind, the far one peeking over the
/// shoulder), auras (a glow behind the whole figure) and the small charms of weapon skins.
/// </summary>
internal static class FashionPainter
{
    /// <summary>
    /// FashionLooks registers these bounds with the hats, so a taller or wider hat needs them
    /// enlarged too. The highest drawing now is ANGEL's glow, centred at 0.64 with radius 0.3 and
    /// so ending at 0.94.
    /// </summary>
    public static readonly RectF HatBounds = new(-0.8f, -0.5f, 1.6f, 1.5f);
    public static readonly RectF MaskBounds = new(-0.36f, -0.32f, 0.7f, 0.56f);
    /// <summary>
    /// One rectangle serves both wings, so it has to take in the mirrored far wing on the negative
    /// side as well as the near one, whose banner pole rises to 0.95.
    /// </summary>
    public static readonly RectF WingBounds = new(-0.95f, -0.75f, 2.1f, 1.75f);
    public static readonly RectF AuraBounds = new(-1.1f, -0.9f, 2.0f, 2.3f);

    // ---- hats ----

    public static void Hat(SKCanvas c, string set)
    {
        // WINTER has no case of its own: it is drawn by the default, as is a name the switch
        // doesn't know.
        switch (set)
        {
            case "ANGEL":
                Ink.Glow(c, 0, 0.64f, 0.3f, SKColor.Parse("#FFF3B0"), 0.8f);
                using (var halo = Ink.Path(b =>
                {
                    // The two ovals run in opposite directions, so the inner one cancels the outer
                    // and leaves a ring. The gap between them makes the band 0.08 wide at the
                    // sides and 0.04 at top and bottom, which gives the halo its tilted look.
                    b.AddOval(new SKRect(-0.3f, 0.56f, 0.3f, 0.72f), SKPathDirection.Clockwise);
                    b.AddOval(new SKRect(-0.22f, 0.6f, 0.22f, 0.68f), SKPathDirection.CounterClockwise);
                }))
                    Ink.Shape(c, halo, Tone.Of("#F6D365"), Ink.Line * 0.8f, 0.01f);
                break;
            case "BEACH":
                // Brim, crown, band and flower are stacked in this order: the crown hides the
                // middle of the brim, the band hides the crown's lower edge, and the flower sits
                // on the band.
                using (var brim = Ink.Ellipse(-0.02f, 0.3f, 0.7f, 0.15f)) Ink.Shape(c, brim, Tone.Of("#F3D38A"), shade: 0.04f);
                using (var crown = Ink.Blob(-0.36f, 0.31f, -0.34f, 0.58f, 0.0f, 0.68f, 0.32f, 0.58f, 0.34f, 0.31f)) Ink.Shape(c, crown, Tone.Of("#F3D38A"), shade: 0.05f);
                using (var band = Ink.Rect(-0.35f, 0.32f, 0.33f, 0.41f, 0.03f)) Ink.Shape(c, band, Tone.Of("#E0524F"), shade: 0.01f);
                Flower(c, -0.26f, 0.38f, 0.09f, SKColor.Parse("#FF7AA8"));
                using (var weave = Ink.Path(b =>
                {
                    // Gives eleven slanted strokes, from -0.6 to 0.6. The limit of 0.65 lies
                    // between the last stroke and the next step at 0.72, so rounding in the
                    // repeated addition can't change the count.
                    for (var x = -0.6f; x < 0.65f; x += 0.12f)
                    {
                        b.MoveTo(x, 0.22f);
                        b.LineTo(x + 0.06f, 0.38f);
                    }
                }))
                    Ink.Outline(c, weave, SKColor.Parse("#C9A55A").WithAlpha(150), 0.01f);
                break;
            case "DEMON":
                // The sign s sends the horn's tip outwards: the left one starts around -0.24 and
                // ends at -0.46, the right one starts around 0.22 and ends at 0.44.
                foreach (var s in new[] { -1f, 1f })
                {
                    var x = s < 0 ? -0.24f : 0.22f;
                    using var horn = Ink.Path(b =>
                    {
                        b.MoveTo(x - 0.08f, 0.36f);
                        b.CubicTo(x - 0.1f, 0.55f, x + s * 0.05f, 0.72f, x + s * 0.22f, 0.78f);
                        b.CubicTo(x + s * 0.06f, 0.62f, x + 0.07f, 0.52f, x + 0.08f, 0.38f);
                        b.Close();
                    });
                    Ink.Shape(c, horn, s < 0 ? Tone.Of("#5A2A4A") : Tone.Of("#4A2040"), shade: 0.03f);
                    // These offsets don't use s, so the rings slope the same way on both horns.
                    // They follow the horn's width at their height and need moving if its curves
                    // change.
                    using var rings = Ink.Path(b =>
                    {
                        b.MoveTo(x - 0.085f, 0.44f);
                        b.LineTo(x + 0.075f, 0.46f);
                        b.MoveTo(x - 0.07f, 0.53f);
                        b.LineTo(x + 0.06f, 0.56f);
                    });
                    Ink.Outline(c, rings, SKColor.Parse("#E0524F"), 0.014f);
                }
                break;
            case "PIRATE":
                using (var hat = Ink.Blob(-0.62f, 0.36f, -0.4f, 0.5f, -0.25f, 0.72f, 0.0f, 0.66f, 0.25f, 0.74f, 0.45f, 0.52f, 0.62f, 0.4f, 0.3f, 0.3f, -0.02f, 0.26f, -0.32f, 0.3f))
                {
                    Ink.Shape(c, hat, Tone.Of("#2B2438"), shade: 0.05f);
                    // The trim's points repeat the lower edge of the hat's blob, mostly 0.01
                    // further in, so the two lists of coordinates have to change together.
                    using var trim = Ink.Curve(-0.6f, 0.37f, -0.32f, 0.31f, -0.02f, 0.27f, 0.3f, 0.31f, 0.6f, 0.4f);
                    Ink.Outline(c, trim, Palette.Gold, 0.03f);
                }
                Skull(c, 0.0f, 0.5f, 0.085f);
                break;
            case "SAMURAI":
                // The neck flap goes first because its top, at 0.22, reaches above the dome's rim
                // at 0.18 and is meant to disappear behind it. Visor, crest and gem then lie over
                // the dome.
                using (var flap = Ink.Blob(0.12f, 0.22f, 0.58f, 0.2f, 0.64f, -0.1f, 0.5f, -0.2f, 0.3f, -0.04f, 0.2f, 0.1f))
                    Ink.Shape(c, flap, Tone.Of("#8E2A2A"), shade: 0.04f);
                using (var dome = Ink.Blob(-0.5f, 0.18f, -0.42f, 0.48f, 0.0f, 0.6f, 0.42f, 0.48f, 0.5f, 0.18f, 0.0f, 0.22f))
                    Ink.Shape(c, dome, Tone.Of("#3A3A48"), shade: 0.05f);
                using (var visor = Ink.Path(b =>
                {
                    b.MoveTo(-0.52f, 0.2f);
                    b.QuadTo(-0.1f, 0.1f, 0.5f, 0.2f);
                    b.LineTo(0.48f, 0.26f);
                    b.QuadTo(-0.1f, 0.17f, -0.5f, 0.26f);
                    b.Close();
                }))
                    Ink.Shape(c, visor, Tone.Of("#2A2A34"), shade: 0.01f);
                using (var crest = Ink.Path(b =>
                {
                    // Both prongs are one closed outline: up to the left tip at (-0.3, 0.86), down
                    // into the notch at (-0.06, 0.44), up to the right tip at (0.1, 0.86) and back
                    // to the base, where the gem covers the join.
                    b.MoveTo(-0.12f, 0.36f);
                    b.CubicTo(-0.36f, 0.46f, -0.42f, 0.7f, -0.3f, 0.86f);
                    b.CubicTo(-0.3f, 0.66f, -0.2f, 0.5f, -0.06f, 0.44f);
                    b.CubicTo(0.06f, 0.5f, 0.12f, 0.66f, 0.1f, 0.86f);
                    b.CubicTo(0.24f, 0.7f, 0.18f, 0.46f, 0.0f, 0.36f);
                    b.Close();
                }))
                    Ink.Shape(c, crest, Tone.Of("#F2C14E"), shade: 0.02f);
                Ink.Gem(c, -0.06f, 0.36f, 0.04f, SKColor.Parse("#E0524F"));
                break;
            default:
                using (var cap = Ink.Blob(-0.5f, 0.14f, -0.46f, 0.44f, -0.1f, 0.6f, 0.3f, 0.56f, 0.5f, 0.3f, 0.5f, 0.12f))
                {
                    Ink.Shape(c, cap, Tone.Of("#4A7BD9"), shade: 0.05f);
                    // The stripes are plain rectangles wider than the cap, and the clip trims them
                    // to its curve. Save and Restore must stay paired around it, or the fold and
                    // the pompom would be cut to the cap's shape too.
                    c.Save();
                    c.ClipPath(cap, antialias: true);
                    using (var stripes = Ink.Path(b =>
                    {
                        // Makes three stripes, starting at 0.3, 0.4 and 0.5, each 0.04 high.
                        for (var y = 0.3f; y < 0.6f; y += 0.1f) b.AddRect(new SKRect(-0.6f, y, 0.6f, y + 0.04f), SKPathDirection.Clockwise);
                    }))
                        Ink.Flat(c, stripes, SKColors.White.WithAlpha(200));
                    c.Restore();
                    // Drawn again after the clip is lifted, because the stripes have painted over
                    // the inner half of the cap's line.
                    Ink.Outline(c, cap, Tone.Of("#4A7BD9").Line);
                }
                // Spans 0.06 to 0.22 and so hides the cap's bottom edge, which lies between 0.12
                // and 0.14.
                using (var fold = Ink.Rect(-0.53f, 0.06f, 0.53f, 0.22f, 0.07f)) Ink.Shape(c, fold, Tone.Of("#F4F6FA"), shade: 0.02f);
                using (var pom = Ink.Circle(0.1f, 0.66f, 0.11f)) Ink.Shape(c, pom, Tone.Of("#FFFFFF"), shade: 0.04f);
                break;
        }
    }

    // ---- masks ----

    public static void Mask(SKCanvas c, string set)
    {
        switch (set)
        {
            case "ANGEL":
            case "DEMON":
                // ANGEL and DEMON share one mask shape and differ in tone, trim colour and the
                // ornament at the corner near (0.24, 0.1), so a change to the path alters both.
                var tone = set == "ANGEL" ? Tone.Of("#F7F4FF") : Tone.Of("#3A2448");
                using (var mask = Ink.Path(b =>
                {
                    b.MoveTo(-0.27f, 0.08f);
                    b.CubicTo(-0.22f, 0.14f, -0.05f, 0.13f, -0.02f, 0.08f);
                    b.CubicTo(0.02f, 0.13f, 0.2f, 0.15f, 0.24f, 0.08f);
                    b.CubicTo(0.24f, -0.04f, 0.12f, -0.1f, -0.02f, -0.04f);
                    b.CubicTo(-0.14f, -0.1f, -0.27f, -0.04f, -0.27f, 0.08f);
                    b.Close();
                    b.AddOval(new SKRect(-0.21f, -0.035f, -0.09f, 0.07f), SKPathDirection.CounterClockwise);
                    b.AddOval(new SKRect(0.035f, -0.035f, 0.17f, 0.075f), SKPathDirection.CounterClockwise);
                }))
                {
                    Ink.Shape(c, mask, tone, shade: 0.015f);
                    Ink.Outline(c, mask, set == "ANGEL" ? Palette.Gold : SKColor.Parse("#E0524F"), 0.012f);
                }
                // The feather is placed by its root, on the mask's corner; at scale 0.6 its 0.32
                // long vane comes out about 0.19 long.
                if (set == "ANGEL") Feather(c, 0.24f, 0.1f, 30, 0.6f);
                else
                    using (var spikes = Ink.Poly(0.2f, 0.12f, 0.32f, 0.24f, 0.24f, 0.08f))
                        Ink.Shape(c, spikes, tone, shade: 0.01f);
                break;
            case "BEACH":
                // Each pair is a lens's centre and half its width, giving lenses from -0.235 to
                // -0.065 and from 0 to 0.2. The left one is narrower, as on a face turned to that
                // side.
                foreach (var (x, w) in new[] { (-0.15f, 0.085f), (0.1f, 0.1f) })
                {
                    using var lens = Ink.Rect(x - w, -0.05f, x + w, 0.07f, 0.05f);
                    Ink.Shape(c, lens, Tone.Of("#2A2F4A"), shade: 0.01f);
                    Ink.Shine(c, x - w * 0.5f, 0.04f, x - w * 0.1f, 0.0f, 0.012f, 200);
                }
                // The ends are the lens edges worked out above: the bridge joins -0.065 to 0, and
                // the arm leaves the second lens at 0.2. Moving a lens means moving these as well.
                using (var bridge = Ink.Path(b =>
                {
                    b.MoveTo(-0.065f, 0.04f);
                    b.QuadTo(-0.03f, 0.07f, 0.0f, 0.04f);
                    b.MoveTo(0.2f, 0.04f);
                    b.LineTo(0.34f, 0.07f);
                }))
                    Ink.Outline(c, bridge, SKColor.Parse("#FF8A3D"), 0.02f);
                break;
            case "PIRATE":
                using (var strap = Ink.Path(b =>
                {
                    b.MoveTo(-0.3f, 0.15f);
                    b.QuadTo(0.0f, 0.13f, 0.34f, -0.02f);
                }))
                    Ink.Outline(c, strap, SKColor.Parse("#2A2030"), 0.018f);
                using (var patch = Ink.Ellipse(-0.15f, 0.01f, 0.085f, 0.095f)) Ink.Shape(c, patch, Tone.Of("#2A2030"), shade: 0.015f);
                break;
            case "SAMURAI":
                using (var guard = Ink.Blob(-0.26f, -0.12f, -0.04f, -0.1f, 0.2f, -0.12f, 0.18f, -0.23f, 0.0f, -0.3f, -0.2f, -0.25f))
                    Ink.Shape(c, guard, Tone.Of("#A8282A"), shade: 0.03f);
                // The whiskers mirror each other about x = -0.04, for example -0.12 and 0.04 or
                // -0.24 and 0.16, and the mouth slit is centred on the same line.
                using (var whiskers = Ink.Path(b =>
                {
                    b.MoveTo(-0.12f, -0.15f);
                    b.QuadTo(-0.2f, -0.14f, -0.24f, -0.19f);
                    b.MoveTo(0.04f, -0.15f);
                    b.QuadTo(0.12f, -0.14f, 0.16f, -0.19f);
                }))
                    Ink.Outline(c, whiskers, SKColor.Parse("#F4F0E6"), 0.016f);
                using (var slit = Ink.Lines(-0.08f, -0.21f, 0.0f, -0.21f)) Ink.Outline(c, slit, SKColor.Parse("#2A1A1A"), 0.014f);
                break;
            default:
                using (var scarf = Ink.Blob(-0.32f, -0.13f, 0.0f, -0.1f, 0.3f, -0.13f, 0.3f, -0.25f, 0.0f, -0.3f, -0.32f, -0.25f))
                {
                    Ink.Shape(c, scarf, Tone.Of("#E0524F"), shade: 0.03f);
                    // The knit strokes and the white stripe overshoot the scarf, the stripe
                    // running from -0.4 to 0.4, and the clip cuts them to its outline. The stripe
                    // comes second so that it covers the knit.
                    c.Save();
                    c.ClipPath(scarf, antialias: true);
                    using (var knit = Ink.Path(b =>
                    {
                        for (var x = -0.32f; x < 0.32f; x += 0.05f)
                        {
                            b.MoveTo(x, -0.1f);
                            b.LineTo(x + 0.025f, -0.3f);
                        }
                    }))
                        Ink.Outline(c, knit, SKColor.Parse("#B8353A"), 0.01f);
                    using (var stripe = Ink.Rect(-0.4f, -0.21f, 0.4f, -0.17f)) Ink.Flat(c, stripe, SKColors.White.WithAlpha(220));
                    c.Restore();
                }
                break;
        }
    }

    // ---- wings ----

    public static void Wings(SKCanvas c, string set)
    {
        // The far wing first (smaller, over the leading shoulder), then the near one out behind.
        Ink.With(c, -0.12f, 0.12f, 20, 0.62f, () => { c.Scale(-1, 1); Wing(c, set, far: true); });
        // The near wing takes no transform, so the coordinates in Wing are its own. The far pass
        // reuses them mirrored and at 0.62 of the size: x = 0.9 becomes about -0.56 before the
        // turn and the shift.
        Wing(c, set, far: false);
    }

    /// <summary>
    /// Draws one wing rooted near (0.05, 0.1) and spreading towards positive x. The far flag
    /// affects only colours and PIRATE's skull; mirroring and shrinking are left to Wings, so new
    /// shapes need drawing once.
    /// </summary>
    static void Wing(SKCanvas c, string set, bool far)
    {
        switch (set)
        {
            case "ANGEL":
            case "WINTER":
                var tone = set == "ANGEL" ? Tone.Of("#FFFFFF") : Tone.Of("#BFEFFF").WithAlpha(230);
                if (far) tone = tone.Back;
                // Twelve feathers in rows of three, four and five. Row 2 is the lowest and is
                // drawn first, so each higher row overlaps the roots of the one beneath it.
                for (var row = 2; row >= 0; row--)
                    for (var i = 0; i < 5 - row; i++)
                    {
                        // Dividing by 4f keeps the fraction that an integer division would drop.
                        // On row 0 the last feather has t = 1 and stands at (0.85, 0.6); on row 2
                        // the last has t = 0.5 and stands at about (0.355, 0.015).
                        var t = i / 4f;
                        var (x, y) = (0.1f + t * (0.75f - row * 0.12f), 0.15f + t * 0.45f - row * 0.18f);
                        // Both sets use nearly the same four corners, rounded into a feather for
                        // ANGEL and left sharp as an ice blade for WINTER. The row term lengthens
                        // the lower rows.
                        using var f = set == "ANGEL"
                            ? Ink.Blob(x - 0.06f, y + 0.05f, x + 0.12f, y + 0.08f, x + 0.2f, y - 0.25f - row * 0.05f, x + 0.02f, y - 0.1f)
                            : Ink.Poly(x - 0.04f, y + 0.06f, x + 0.1f, y + 0.08f, x + 0.16f, y - 0.3f - row * 0.06f, x + 0.0f, y - 0.08f);
                        Ink.Shape(c, f, tone, Ink.Line * 0.9f, 0.02f);
                    }
                if (set == "WINTER") Ink.Glow(c, 0.45f, 0.3f, 0.5f, SKColor.Parse("#CFF3FF"), 0.5f);
                break;
            case "BEACH":
                // The lower wing is painted after the upper one and covers it where they meet near
                // the root.
                using (var upper = Ink.Blob(0.05f, 0.1f, 0.35f, 0.65f, 0.8f, 0.72f, 0.78f, 0.35f, 0.3f, 0.05f))
                {
                    var t = Tone.Of(far ? "#D96A9A" : "#FF8FB8");
                    Ink.Shape(c, upper, t, shade: 0.05f);
                    using var spot = Ink.Circle(0.58f, 0.48f, 0.09f);
                    Ink.Shape(c, spot, Tone.Of("#FFD166"), Ink.Line * 0.8f, 0.01f);
                }
                using (var lower = Ink.Blob(0.05f, 0.02f, 0.55f, -0.05f, 0.62f, -0.35f, 0.35f, -0.42f, 0.1f, -0.15f))
                    Ink.Shape(c, lower, Tone.Of(far ? "#3FA7A0" : "#4FD1C5"), shade: 0.04f);
                break;
            case "DEMON":
                // The leading edge runs straight to the joint at (0.55, 0.62); the trailing edge
                // sags between the points at (0.86, 0.05), (0.66, -0.2) and (0.4, -0.35), where
                // the finger bones end.
                using (var membrane = Ink.Path(b =>
                {
                    b.MoveTo(0.05f, 0.12f);
                    b.LineTo(0.55f, 0.62f);
                    b.LineTo(0.9f, 0.5f);
                    b.QuadTo(0.82f, 0.2f, 0.86f, 0.05f);
                    b.QuadTo(0.72f, 0.02f, 0.66f, -0.2f);
                    b.QuadTo(0.5f, -0.1f, 0.4f, -0.35f);
                    b.QuadTo(0.25f, -0.12f, 0.05f, 0.0f);
                    b.Close();
                }))
                    Ink.Shape(c, membrane, far ? Tone.Of("#5A1E32") : Tone.Of("#7A2340"), shade: 0.05f);
                using (var bones = Ink.Path(b =>
                {
                    b.MoveTo(0.05f, 0.1f);
                    b.LineTo(0.55f, 0.62f);
                    // Each finger starts again from the joint, so a MoveTo precedes every line.
                    // The ends stop 0.01 to 0.02 short of the membrane's points, which keeps the
                    // thick stroke from sticking out far beyond them.
                    foreach (var (x, y) in new[] { (0.86f, 0.06f), (0.66f, -0.18f), (0.4f, -0.33f) })
                    {
                        b.MoveTo(0.55f, 0.6f);
                        b.LineTo(x, y);
                    }
                }))
                    Ink.Outline(c, bones, SKColor.Parse("#2A1020"), 0.025f);
                break;
            case "PIRATE":
                using (var sail = Ink.Path(b =>
                {
                    b.MoveTo(0.05f, 0.15f);
                    b.QuadTo(0.5f, 0.55f, 0.85f, 0.45f);
                    b.LineTo(0.78f, 0.25f);
                    b.LineTo(0.86f, 0.12f);
                    b.LineTo(0.7f, -0.02f);
                    b.LineTo(0.76f, -0.2f);
                    b.LineTo(0.52f, -0.18f);
                    b.LineTo(0.42f, -0.38f);
                    b.QuadTo(0.2f, -0.15f, 0.05f, 0.0f);
                    b.Close();
                }))
                    Ink.Shape(c, sail, far ? Tone.Of("#1E1A28") : Tone.Of("#2B2438"), shade: 0.05f);
                if (!far) Skull(c, 0.5f, 0.18f, 0.09f);
                break;
            default: // SAMURAI: banners on poles behind the back
                using (var pole = Ink.Rect(0.1f, -0.3f, 0.14f, 0.95f, 0.02f)) Ink.Shape(c, pole, Tone.Of("#3A2A20"), shade: 0.01f);
                // The cloth starts at x = 0.14, the pole's right edge, and ends in a notch cut up
                // to 0.33. The disc's centre at 0.32 is halfway across the cloth, so it has to
                // follow a change of width.
                using (var flag = Ink.Path(b =>
                {
                    b.MoveTo(0.14f, 0.9f);
                    b.LineTo(0.5f, 0.9f);
                    b.LineTo(0.5f, 0.25f);
                    b.LineTo(0.32f, 0.33f);
                    b.LineTo(0.14f, 0.25f);
                    b.Close();
                }))
                    Ink.Shape(c, flag, far ? Tone.Of("#C8C8D0") : Tone.Of("#F4F2EA"), shade: 0.03f);
                using (var mon = Ink.Circle(0.32f, 0.62f, 0.1f)) Ink.Shape(c, mon, Tone.Of("#E0524F"), Ink.Line * 0.8f, 0.02f);
                break;
        }
    }

    // ---- auras ----

    public static void Aura(SKCanvas c, string kind)
    {
        // STAR has no entry of its own and takes the last pair, just as it takes the default shape
        // in the loop below.
        var (core, edge) = kind switch
        {
            "FLAME" => (SKColor.Parse("#FFB03B"), SKColor.Parse("#E0402A")),
            "FROST" => (SKColor.Parse("#CFF3FF"), SKColor.Parse("#4AA3DF")),
            _ => (SKColor.Parse("#FFF3B0"), SKColor.Parse("#B58CFF")),
        };
        const float cx = -0.12f, cy = 0.2f;
        // The wide glow in the edge colour goes down first and the smaller core glow over it, so
        // the colour shifts from the centre outwards.
        Ink.Glow(c, cx, cy, 0.95f, edge.WithAlpha(200), 0.7f);
        Ink.Glow(c, cx, cy, 0.6f, core.WithAlpha(170), 0.6f);
        for (var i = 0; i < 9; i++)
        {
            // Nine shapes are spread over an arch from 18 to 162 degrees, leaving the bottom free.
            // The middle one, i = 4, is at 90 degrees and lands at (-0.12, 0.72); the first lands
            // at about (0.47, 0.22).
            var a = MathF.PI * (0.1f + 0.8f * i / 8f);
            var (x, y) = (cx + MathF.Cos(a) * 0.62f, cy + MathF.Sin(a) * 0.72f - 0.2f);
            // The size varies by index without any stored state. FLAME and FROST both have five
            // letters, so for the same i they pass the same arguments.
            var size = 0.1f + Noise.Hash(i, kind.Length) * 0.08f;
            switch (kind)
            {
                case "FLAME":
                    // Heights are multiples of size and measured from y: a tongue of size 0.1
                    // rises 0.24 and its tip leans 0.02 to the right. Even and odd tongues
                    // alternate between two oranges.
                    using (var tongue = Ink.Path(b =>
                    {
                        b.MoveTo(x - size * 0.6f, y);
                        b.QuadTo(x - size * 0.5f, y + size * 1.4f, x + size * 0.2f, y + size * 2.4f);
                        b.QuadTo(x + size * 0.6f, y + size, x + size * 0.6f, y);
                        b.Close();
                    }))
                        Ink.Shape(c, tongue, Tone.Of(i % 2 == 0 ? "#FF8A2E" : "#FFC04A").WithAlpha(210), 0, 0.02f);
                    break;
                case "FROST":
                    // A lopsided diamond: with size 0.1 it reaches 0.18 above y, 0.06 below it and
                    // 0.03 to either side.
                    using (var shard = Ink.Poly(x - size * 0.3f, y, x, y + size * 1.8f, x + size * 0.3f, y, x, y - size * 0.6f))
                        Ink.Shape(c, shard, Tone.Of("#DFF8FF").WithAlpha(220), Ink.Line * 0.6f, 0.015f);
                    break;
                default:
                    using (var star = Ink.Star(x, y, size, size * 0.42f, 5)) Ink.Shape(c, star, Tone.Of("#FFE38A"), Ink.Line * 0.6f, 0.01f);
                    break;
            }
        }
    }

    /// <summary>The chest emblems an outfit of the look tables can name.</summary>
    public static readonly IReadOnlyDictionary<string, Action<SKCanvas>> Emblems = new Dictionary<string, Action<SKCanvas>>
    {
        ["flower"] = c => Flower(c, 0.02f, 0.0f, 0.06f, SKColor.Parse("#FFF1D6")),
        ["mon"] = c =>
        {
            using var mon = Ink.Circle(0.03f, 0.02f, 0.05f);
            Ink.Shape(c, mon, Tone.Of("#F2C14E"), Ink.Line * 0.7f, 0.01f);
        },
    };

    /// <summary>The charms at a weapon skin's head that a set of the look tables can name.</summary>
    public static readonly IReadOnlyDictionary<string, Action<SKCanvas>> Charms = new Dictionary<string, Action<SKCanvas>>
    {
        ["feather"] = c => Feather(c, 0, -0.05f, -20, 0.35f),
        ["flower"] = c => Flower(c, 0, 0, 0.05f, SKColor.Parse("#FF7AA8")),
        ["star"] = c =>
        {
            // Like the other charms this is drawn at the origin and only about 0.05 in radius, so
            // whoever calls it has to move the canvas to the weapon's head first.
            using var star = Ink.Star(0, 0, 0.05f, 0.02f, 4);
            Ink.Shape(c, star, Tone.Of("#E0524F"), Ink.Line * 0.6f, 0.01f);
        },
        ["skull"] = c => Skull(c, 0, 0, 0.045f),
        ["tassel"] = c =>
        {
            // Hangs below the origin and flares from 0.04 wide at the top to 0.07 at the hem.
            using var tassel = Ink.Poly(-0.02f, 0.02f, 0.02f, 0.02f, 0.035f, -0.09f, -0.035f, -0.09f);
            Ink.Shape(c, tassel, Tone.Of("#E0524F"), Ink.Line * 0.6f, 0.01f);
        },
        ["snowflake"] = c => Snowflake(c, 0, 0, 0.05f),
    };

    // ---- small pictures shared by the pieces ----

    public static void Skull(SKCanvas c, float x, float y, float r)
    {
        // The points are multiples of r, from the jaw at y - r to the crown at y + 1.05r, so one
        // outline serves the hat, the sail and the charm. The line width doesn't depend on r,
        // which makes it look heavier on the small charm.
        using var head = Ink.Blob(x - r, y + r * 0.2f, x, y + r * 1.05f, x + r, y + r * 0.2f, x + r * 0.6f, y - r * 0.5f, x + r * 0.45f, y - r, x - r * 0.45f, y - r, x - r * 0.6f, y - r * 0.5f);
        Ink.Shape(c, head, Tone.Of("#F4F0E6"), Ink.Line * 0.7f, r * 0.15f);
        foreach (var s in new[] { -1, 1 })
            using (var eye = Ink.Circle(x + s * r * 0.38f, y + r * 0.05f, r * 0.25f)) Ink.Flat(c, eye, SKColor.Parse("#2A2030"));
    }

    public static void Flower(SKCanvas c, float x, float y, float r, SKColor color)
    {
        for (var i = 0; i < 5; i++)
        {
            // Petals stand 72 degrees apart, and the added quarter turn puts the first one
            // straight up. With centres at 0.55r and a radius of 0.5r they overlap their
            // neighbours and reach 1.05r from the middle.
            var a = MathF.PI * 2 * i / 5 + MathF.PI / 2;
            using var petal = Ink.Circle(x + MathF.Cos(a) * r * 0.55f, y + MathF.Sin(a) * r * 0.55f, r * 0.5f);
            Ink.Shape(c, petal, Tone.Of(color), Ink.Line * 0.6f, r * 0.1f);
        }
        // Comes after the petals to cover the place where they meet.
        using var heart = Ink.Circle(x, y, r * 0.3f);
        Ink.Shape(c, heart, Tone.Of("#FFD166"), Ink.Line * 0.6f, 0.005f);
    }

    /// <summary>
    /// The feather is drawn with its root at the origin and its tip at 0.32, and Ink.With then
    /// places, turns and scales it. Hence x and y name the root, not the middle, and the quill
    /// sticks out 0.04 beyond it.
    /// </summary>
    public static void Feather(SKCanvas c, float x, float y, float degrees, float scale) => Ink.With(c, x, y, degrees, scale, () =>
    {
        using var vane = Ink.Blob(0, 0, -0.06f, 0.12f, 0, 0.32f, 0.06f, 0.12f);
        Ink.Shape(c, vane, Tone.Of("#FFFFFF"), Ink.Line, 0.02f);
        using var quill = Ink.Lines(0, -0.04f, 0, 0.28f);
        Ink.Outline(c, quill, SKColor.Parse("#C9C3D6"), 0.012f);
    });

    public static void Snowflake(SKCanvas c, float x, float y, float r)
    {
        using var flake = Ink.Path(b =>
        {
            for (var i = 0; i < 3; i++)
            {
                // Three lines through the centre, 60 degrees apart, make the six arms; each runs
                // the full width from -r to r.
                var a = MathF.PI / 3 * i;
                b.MoveTo(x - MathF.Cos(a) * r, y - MathF.Sin(a) * r);
                b.LineTo(x + MathF.Cos(a) * r, y + MathF.Sin(a) * r);
            }
        });
        // The same path is stroked twice, wide in blue and then about half as wide in white, which
        // leaves a blue rim of some 0.115r on each side. In the reverse order the blue would hide
        // the white.
        Ink.Outline(c, flake, SKColor.Parse("#2E6FA8"), r * 0.45f);
        Ink.Outline(c, flake, SKColors.White, r * 0.22f);
    }
}
