/*
 * Turns an Outfit into vector drawing on an SKCanvas, split into five pieces so that a figure's
 * torso and limbs can move separately. AddLook registers one callback per piece; when run, it
 * enters Torso, Arm or Leg, which draw bare skin first and then clothing over it, back to front.
 * The order of calls therefore decides what covers what, and moving a call changes the picture.
 * The cut enums choose a garment's shape, the tones colour it, and Ornament unlocks extra detail
 * at rising thresholds. Nothing is kept between calls: the outfit is only read, and each path
 * lives just long enough to be drawn.
 */
using Game.art.painting;
using Platform.Rendering;
using SkiaSharp;

namespace Game.art.figures;

/// <summary>
/// Paints an <see cref="Outfit"/> onto the five bare-body parts, each in its bone's frame: the torso from the
/// hips, an arm hanging from the shoulder with the hand at (0, -0.27), a leg from the hip with the sole on
/// the ground at y = -0.38. Toes and chests point left, the way the figure faces.
/// </summary>
internal static class OutfitPainter
{
    /// <summary>
    /// Rectangles are x, y, width and height with y pointing up, so the torso piece spans y from
    /// -0.36 to 0.44. Paths below use literal coordinates in the same frame, so a larger shape may
    /// need a larger rectangle here.
    /// </summary>
    public static readonly RectF TorsoBounds = new(-0.30f, -0.36f, 0.60f, 0.80f);
    public static readonly RectF ArmBounds = new(-0.14f, -0.36f, 0.28f, 0.46f);
    public static readonly RectF LegBounds = new(-0.16f, -0.42f, 0.30f, 0.48f);

    /// <summary>
    /// Hand() places its points relative to this and the arm's skin ends 0.04 above it, but sleeves
    /// and cuffs use their own literal heights. Moving the hand means moving those too.
    /// </summary>
    const float HandY = -0.27f;
    /// <summary>
    /// The boot's sole, toes and toe cap hang on this height, while the boot's upper part and the
    /// trousers use literals.
    /// </summary>
    const float Ground = -0.38f;

    /// <summary>Adds an outfit as a look of the five bare-body parts.</summary>
    public static void AddLook(LookBook book, string kind, string look, Outfit o)
    {
        // The lambdas capture the same Outfit, so the painting reads it whenever a piece is drawn,
        // not at registration. Both hands share ArmBounds and both legs share LegBounds; only the
        // back flag tells the near limb from the far one.
        book.Piece(kind, look, "Body", TorsoBounds, c => Torso(c, o));
        book.Piece(kind, look, "Front_Hand", ArmBounds, c => Arm(c, o, back: false));
        book.Piece(kind, look, "Back_Hand", ArmBounds, c => Arm(c, o, back: true));
        book.Piece(kind, look, "Front_Leg", LegBounds, c => Leg(c, o, back: false));
        book.Piece(kind, look, "Back_Leg", LegBounds, c => Leg(c, o, back: true));
    }

    /// <summary>The bare body: a plain shirt, shorts and simple shoes.</summary>
    public static readonly Outfit Nude = new()
    {
        Torso = Outfit.TorsoCut.Shirt,
        Sleeve = Outfit.SleeveCut.Short,
        Leg = Outfit.LegCut.Shorts,
        Top = Tone.Of("#F1EFEA"),
        Under = Tone.Of("#DCD6CC"),
        Trim = Tone.Of("#C9BFAF"),
        Legs = Tone.Of("#6E6A86"),
        Boots = Tone.Of("#8A5A3B"),
    };

    // ---- torso ----

    static SKPath TorsoShape() => Ink.Blob(
        -0.165f, 0.30f, -0.10f, 0.345f, 0.10f, 0.345f, 0.165f, 0.30f,
        0.145f, 0.13f, 0.16f, 0.02f, 0.12f, -0.05f, -0.12f, -0.05f, -0.16f, 0.02f, -0.145f, 0.13f);

    /// <summary>
    /// Paints from back to front: neck, skirt, torso, front of the garment, collar, belt, mantle,
    /// chest ornament, glow. A Shirt has no case in the switch because the plain torso shape is
    /// already the finished shirt.
    /// </summary>
    public static void Torso(SKCanvas c, Outfit o)
    {
        using (var neck = Ink.Rect(-0.05f, 0.26f, 0.05f, 0.42f, 0.03f)) Ink.Shape(c, neck, Palette.Skin, shade: 0.02f);
        // The skirt goes under the torso, which hides its straight top edge at y = 0.1.
        if (o.Skirt > 0) Skirt(c, o);
        using var torso = TorsoShape();
        // A vest leaves the shirt visible down the middle, so the torso is filled with Under and
        // Vest() lays the two Top panels over it.
        var main = o.Torso is Outfit.TorsoCut.Vest ? o.Under : o.Top;
        Ink.Shape(c, torso, main, shade: 0.05f);
        switch (o.Torso)
        {
            case Outfit.TorsoCut.Vest: Vest(c, o); break;
            case Outfit.TorsoCut.Plate: Breastplate(c, o); break;
            case Outfit.TorsoCut.Coat: CoatFront(c, o); break;
            case Outfit.TorsoCut.Robe: RobeFront(c, o); break;
        }
        Collar(c, o);
        if (o.Belt) Belt(c, o);
        if (o.Mantle is { } mantle) Mantle(c, mantle, o);
        // An emblem takes the place of the chest gem, so an outfit with both shows only the emblem
        // here. The gem also needs Ornament 2 or more and grows with it: at 3 its radius is 0.032
        // + 0.012 = 0.044. Both sit slightly left of centre, towards the side the figure faces,
        // and lie over the mantle.
        if (o.Emblem != null) Ink.With(c, -0.03f, 0.19f, 0, 1, () => o.Emblem(c));
        else if (o.Gem is { } gem && o.Ornament >= 2) Ink.Gem(c, -0.03f, 0.2f, 0.032f + 0.004f * o.Ornament, gem);
        // Glow comes last so that no garment covers it. With a height of 0.3 the left vein runs
        // from y = 0.09 to 0.255.
        if (o.Glow is { } glow) GlowLines(c, glow, 0.3f);
    }

    /// <summary>
    /// Expects Skirt above 0, which Torso() checks. The hem lies near y = -Skirt and widens with
    /// length: a Skirt of 0.2 gives a bottom of -0.2 and a flare of 0.17 + 0.05 = 0.22.
    /// </summary>
    static void Skirt(SKCanvas c, Outfit o)
    {
        var bottom = -o.Skirt;
        var flare = 0.17f + o.Skirt * 0.25f;
        var tone = o.Torso is Outfit.TorsoCut.Plate ? o.Trim : o.Top;
        // The left side reaches 0.02 further out than the right, so the skirt leans the way the
        // figure faces.
        using var skirt = Ink.Path(b => { b.MoveTo(-0.15f, 0.1f); b.LineTo(0.15f, 0.1f); b.CubicTo(0.17f, 0.02f, flare, bottom + 0.06f, flare, bottom + 0.02f); b.QuadTo(0, bottom - 0.035f, -flare - 0.02f, bottom + 0.01f); b.CubicTo(-flare, bottom + 0.06f, -0.17f, 0.02f, -0.15f, 0.1f); b.Close(); });
        Ink.Shape(c, skirt, tone, shade: 0.05f);
        if (o.Torso is Outfit.TorsoCut.Coat)
        {
            // An open coat: the legs show through a split at the front.
            using var split = Ink.Poly(-0.06f, 0.0f, -0.02f, bottom - 0.05f, -0.12f, bottom - 0.05f);
            // The split is a painted wedge in the dark shade of Under, not a hole in the skirt.
            // Its base lies 0.05 below the bottom value so that it cuts right through the curved
            // hem.
            Ink.Flat(c, split, o.Under.Dark);
        }
        else if (o.Torso is Outfit.TorsoCut.Plate)
        {
            // Tassets: the skirt is cut into plates.
            for (var i = -1; i <= 1; i++)
                using (var seam = Ink.Curve(i * 0.07f, 0.06f, i * 0.09f, bottom + 0.01f))
                    Ink.Outline(c, seam, o.Trim.Line, Ink.Line * 0.8f);
        }
        // The trim is drawn after the coat's split and the plate's seams, so the border runs
        // unbroken across them.
        if (o.Ornament >= 1)
            using (var hem = Ink.Curve(flare - 0.005f, bottom + 0.045f, 0, bottom + 0.0f, -flare - 0.015f, bottom + 0.035f))
                Ink.Outline(c, hem, o.Trim.Base, 0.025f);
    }

    /// <summary>
    /// Lays two panels over the torso already filled with Under. At y = 0.12 their inner edges
    /// stand at x = -0.045 and 0.025, leaving a strip of shirt 0.07 wide.
    /// </summary>
    static void Vest(SKCanvas c, Outfit o)
    {
        using var left = Ink.Blob(-0.165f, 0.3f, -0.08f, 0.33f, -0.045f, 0.12f, -0.07f, -0.04f, -0.13f, -0.04f, -0.16f, 0.05f, -0.145f, 0.14f);
        using var right = Ink.Blob(0.165f, 0.3f, 0.06f, 0.33f, 0.025f, 0.12f, 0.05f, -0.04f, 0.12f, -0.04f, 0.16f, 0.05f, 0.145f, 0.14f);
        Ink.Shape(c, right, o.Top, shade: 0.035f);
        Ink.Shape(c, left, o.Top, shade: 0.035f);
        if (o.Ornament >= 1)
        {
            // The two trim lines repeat the inner edge points of the panels, so a change to a
            // panel's cut has to be made here as well.
            using var edge = Ink.Curve(-0.08f, 0.325f, -0.045f, 0.12f, -0.07f, -0.035f);
            Ink.Outline(c, edge, o.Trim.Base, 0.018f);
            using var edge2 = Ink.Curve(0.06f, 0.325f, 0.025f, 0.12f, 0.05f, -0.035f);
            Ink.Outline(c, edge2, o.Trim.Base, 0.018f);
        }
        // Three studs go down the left panel's edge, at y = 0.24, 0.17 and 0.10.
        if (o.Ornament >= 2)
            for (var i = 0; i < 3; i++)
                Stud(c, -0.055f, 0.24f - i * 0.07f, o.Trim);
    }

    /// <summary>
    /// The plate is smaller than the torso beneath it, which Torso() has filled with the same Top
    /// tone; the outline, shine and ridge set it apart.
    /// </summary>
    static void Breastplate(SKCanvas c, Outfit o)
    {
        using var plate = Ink.Blob(-0.14f, 0.31f, 0.0f, 0.335f, 0.13f, 0.31f, 0.13f, 0.17f, 0.06f, 0.05f, -0.03f, 0.03f, -0.12f, 0.07f, -0.15f, 0.18f);
        Ink.Shape(c, plate, o.Top, shade: 0.06f);
        Ink.Shine(c, -0.09f, 0.27f, -0.07f, 0.13f, 0.018f, 140);
        using (var ridge = Ink.Curve(-0.02f, 0.33f, -0.025f, 0.18f, -0.03f, 0.04f)) Ink.Outline(c, ridge, o.Top.Line, Ink.Line * 0.7f);
        // The rim follows the lower points of the plate's outline, so the two shapes must be
        // edited together.
        if (o.Ornament >= 1)
            using (var rim = Ink.Curve(-0.15f, 0.19f, -0.12f, 0.075f, -0.03f, 0.035f, 0.06f, 0.055f, 0.13f, 0.17f))
                Ink.Outline(c, rim, o.Trim.Base, 0.022f);
        if (o.Ornament >= 3)
        {
            Stud(c, -0.1f, 0.29f, o.Trim);
            Stud(c, 0.09f, 0.29f, o.Trim);
        }
    }

    static void CoatFront(SKCanvas c, Outfit o)
    {
        // The triangle of shirt ends at (-0.01, 0.14), exactly where the closing line of the coat
        // starts.
        using var lapel = Ink.Poly(-0.1f, 0.34f, -0.01f, 0.14f, 0.07f, 0.34f);
        Ink.Shape(c, lapel, o.Under, shade: 0.02f);
        using var line = Ink.Curve(-0.01f, 0.14f, -0.02f, 0.0f, -0.04f, -0.05f);
        Ink.Outline(c, line, o.Top.Line, Ink.Line * 0.8f);
        // Buttons sit at y = 0.11 and 0.06, and from Ornament 1 also at 0.01. The third is mostly
        // hidden by the buckle when the outfit has a belt, since the belt is painted later.
        var buttons = o.Ornament >= 1 ? 3 : 2;
        for (var i = 0; i < buttons; i++) Stud(c, -0.045f, 0.11f - i * 0.05f, o.Trim);
    }

    static void RobeFront(SKCanvas c, Outfit o)
    {
        using var band = Ink.Poly(-0.06f, 0.345f, 0.0f, 0.345f, -0.02f, -0.05f, -0.09f, -0.05f);
        Ink.Shape(c, band, o.Trim, shade: 0.015f);
        if (o.Ornament >= 2)
            for (var i = 0; i < 3; i++)
            {
                // The heights come out at 0.20, 0.13 and 0.06. The band slants to the left on its
                // way down, and x = -0.05 stays inside it at these heights.
                using var rune = Ink.Circle(-0.05f, 0.05f - i * 0.07f + 0.15f, 0.012f);
                Ink.Flat(c, rune, o.Trim.Line);
            }
    }

    /// <summary>
    /// The collar is a crescent between two curves that share their end points. At the middle the
    /// lower curve is at y = 0.2875 and the upper at 0.3125, so it is 0.025 thick there. It is
    /// painted after the garment's front and covers that front's top edge.
    /// </summary>
    static void Collar(SKCanvas c, Outfit o)
    {
        // Plate armour has a metal-edged collar in Trim; the other cuts show the shirt's tone.
        var tone = o.Torso is Outfit.TorsoCut.Plate ? o.Trim : o.Under;
        using var collar = Ink.Path(b => { b.MoveTo(-0.11f, 0.335f); b.QuadTo(0, 0.24f, 0.11f, 0.335f); b.QuadTo(0, 0.29f, -0.11f, 0.335f); b.Close(); });
        Ink.Shape(c, collar, tone, line: Ink.Line * 0.8f, shade: 0.01f);
    }

    static void Belt(SKCanvas c, Outfit o)
    {
        using var belt = Ink.Path(b => { b.MoveTo(-0.158f, 0.055f); b.QuadTo(0, 0.035f, 0.158f, 0.055f); b.LineTo(0.158f, 0.005f); b.QuadTo(0, -0.015f, -0.158f, 0.005f); b.Close(); });
        // The belt has no tone of its own: it is the boot colour mixed with black, so changing
        // Boots changes the belt as well.
        Ink.Shape(c, belt, Tone.Of(Tone.Mix(o.Boots.Base, SKColors.Black, 0.2f)), line: Ink.Line * 0.8f, shade: 0.012f);
        using var buckle = Ink.Rect(-0.075f, 0.0f, -0.02f, 0.055f, 0.01f);
        Ink.Shape(c, buckle, o.Trim, line: Ink.Line * 0.8f, shade: 0.01f);
        // The gem's position is the centre of the buckle rectangle, for example x = (-0.075 -
        // 0.02) / 2 = -0.0475. Move both together.
        if (o.Gem is { } gem && o.Ornament >= 3) Ink.Gem(c, -0.0475f, 0.0275f, 0.018f, gem);
    }

    /// <summary>
    /// Covers the shoulders on the torso piece only; Arm() paints a matching drape, so the cloth
    /// continues on the limbs.
    /// </summary>
    static void Mantle(SKCanvas c, Tone mantle, Outfit o)
    {
        using var shape = Ink.Blob(-0.2f, 0.29f, -0.1f, 0.37f, 0.1f, 0.37f, 0.21f, 0.29f, 0.2f, 0.18f, 0.08f, 0.2f, 0.0f, 0.15f, -0.1f, 0.19f, -0.2f, 0.17f);
        Ink.Shape(c, shape, mantle, shade: 0.04f);
        if (o.Ornament >= 1)
            using (var hem = Ink.Curve(-0.2f, 0.175f, -0.1f, 0.195f, 0.0f, 0.155f, 0.08f, 0.2f, 0.2f, 0.185f))
                Ink.Outline(c, hem, o.Trim.Base, 0.02f);
        using var clasp = Ink.Circle(-0.03f, 0.3f, 0.028f);
        Ink.Shape(c, clasp, o.Trim, line: Ink.Line * 0.8f, shade: 0.01f);
    }

    static void Stud(SKCanvas c, float x, float y, Tone tone)
    {
        using var stud = Ink.Circle(x, y, 0.016f);
        Ink.Shape(c, stud, tone, line: Ink.Line * 0.6f, shade: 0.006f);
    }

    /// <summary>Fine glowing veins and a few motes: the mark of the top tiers.</summary>
    static void GlowLines(SKCanvas c, SKColor glow, float height)
    {
        // One paint serves both veins. The Solid blur style keeps the line itself crisp and adds a
        // soft halo outside it.
        using var paint = Ink.Stroke(glow.WithAlpha(200), 0.012f);
        paint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Solid, 0.008f);
        using var vein = Ink.Curve(-0.12f, height * 0.3f, -0.06f, height * 0.55f, -0.1f, height * 0.85f);
        c.DrawPath(vein, paint);
        using var vein2 = Ink.Curve(0.1f, height * 0.25f, 0.05f, height * 0.5f, 0.11f, height * 0.8f);
        c.DrawPath(vein2, paint);
    }

    // ---- arms ----

    public static void Arm(SKCanvas c, Outfit o, bool back)
    {
        // The far arm swaps each tone for its Back variant. A tone passed on without T would make
        // that arm look as near as the front one.
        Tone T(Tone t) => back ? t.Back : t;
        // The whole arm is painted in skin first, so a short sleeve leaves the forearm bare
        // without a case of its own. Its rounded end runs into the hand, which closes the wrist.
        using (var skin = Capsule(0, 0.0f, HandY + 0.04f, 0.05f, 0.043f)) Ink.Shape(c, skin, T(Palette.Skin), shade: 0.025f);
        switch (o.Sleeve)
        {
            case Outfit.SleeveCut.Short:
                using (var sleeve = Capsule(0, 0.02f, -0.09f, 0.062f, 0.058f)) Ink.Shape(c, sleeve, T(SleeveTone(o)), shade: 0.03f);
                break;
            case Outfit.SleeveCut.Long:
                using (var sleeve = Capsule(0, 0.02f, -0.2f, 0.06f, 0.05f)) Ink.Shape(c, sleeve, T(SleeveTone(o)), shade: 0.03f);
                using (var cuff = Ink.Rect(-0.055f, -0.225f, 0.055f, -0.185f, 0.015f)) Ink.Shape(c, cuff, T(o.Trim), line: Ink.Line * 0.8f, shade: 0.01f);
                break;
            case Outfit.SleeveCut.Bell:
                // The sleeve widens from 0.055 at the shoulder to 0.1 near the hand, which is
                // painted later and shows in front of the opening.
                using (var sleeve = Ink.Blob(-0.055f, 0.04f, 0.055f, 0.04f, 0.07f, -0.1f, 0.1f, -0.22f, 0.0f, -0.245f, -0.1f, -0.22f, -0.07f, -0.1f))
                    Ink.Shape(c, sleeve, T(SleeveTone(o)), shade: 0.035f);
                if (o.Ornament >= 1)
                    using (var hem = Ink.Curve(0.095f, -0.215f, 0.0f, -0.238f, -0.095f, -0.215f)) Ink.Outline(c, hem, T(o.Trim).Base, 0.02f);
                break;
            case Outfit.SleeveCut.Plate:
                // The upper arm is cloth in Under whatever the torso cut, and the brace in Top
                // starts at -0.1, above the cloth's end at -0.12, so no skin shows between them.
                using (var sleeve = Capsule(0, 0.0f, -0.12f, 0.058f, 0.052f)) Ink.Shape(c, sleeve, T(o.Under), shade: 0.03f);
                using (var brace = Ink.Blob(-0.06f, -0.1f, 0.06f, -0.1f, 0.058f, -0.225f, -0.058f, -0.225f))
                    Ink.Shape(c, brace, T(o.Top), shade: 0.03f);
                Ink.Shine(c, -0.03f, -0.12f, -0.03f, -0.2f, 0.012f, 120);
                break;
        }
        // Painted after the sleeve so that the hand lies over the cuff. Null gloves fall back to
        // the skin tone.
        Hand(c, o.Gloves is { } g ? T(g) : T(Palette.Skin));
        // A shoulder plate replaces the mantle's drape on the arm; the mantle on the torso is
        // still painted.
        if (o.Pads > 0) Pauldron(c, o, T(o.Top), T(o.Trim));
        else if (o.Mantle is { } m)
            using (var drape = Ink.Blob(-0.075f, 0.06f, 0.075f, 0.06f, 0.08f, -0.06f, -0.08f, -0.06f)) Ink.Shape(c, drape, T(m), shade: 0.03f);
    }

    /// <summary>
    /// A vest and a breastplate are worn over a shirt, so their sleeves take Under. Shirt, robe and
    /// coat sleeves are part of the garment and take Top.
    /// </summary>
    static Tone SleeveTone(Outfit o) => o.Torso is Outfit.TorsoCut.Vest or Outfit.TorsoCut.Plate ? o.Under : o.Top;

    static void Hand(SKCanvas c, Tone tone)
    {
        using var hand = Ink.Blob(-0.05f, HandY + 0.025f, 0.045f, HandY + 0.03f, 0.055f, HandY - 0.02f, 0.01f, HandY - 0.055f, -0.045f, HandY - 0.035f);
        Ink.Shape(c, hand, tone, shade: 0.02f);
        // The thumb lies on the left, the side the figure faces.
        using var thumb = Ink.Ellipse(-0.048f, HandY + 0.0f, 0.02f, 0.026f);
        Ink.Shape(c, thumb, tone, line: Ink.Line * 0.8f, shade: 0.008f);
    }

    static void Pauldron(SKCanvas c, Outfit o, Tone metal, Tone trim)
    {
        // The radius sets both width and height. With Pads at 0.1 the dome spans x from -0.1 to
        // 0.1 and peaks at about 0.9 * 0.1 - 0.005 = 0.085.
        var r = o.Pads;
        using var pad = Ink.Path(b => { b.MoveTo(-r, -0.02f); b.CubicTo(-r, r * 1.2f, r, r * 1.2f, r, -0.02f); b.QuadTo(0, -0.06f - r * 0.3f, -r, -0.02f); b.Close(); });
        if (o.Ornament >= 3)
        {
            // Painted before the pad, which hides its base. With a radius of 0.1 the base is at
            // 0.075, just under the dome's top, and the tip at 0.145.
            using var spike = Ink.Poly(-0.02f, r * 0.75f, 0.0f, r * 0.75f + 0.07f, 0.025f, r * 0.72f);
            Ink.Shape(c, spike, trim, shade: 0.01f);
        }
        Ink.Shape(c, pad, metal, shade: 0.035f);
        using (var rim = Ink.Curve(-r + 0.005f, -0.015f, 0, -0.055f - r * 0.3f, r - 0.005f, -0.015f)) Ink.Outline(c, rim, trim.Base, 0.022f);
        Ink.Shine(c, -r * 0.45f, r * 0.55f, -r * 0.1f, r * 0.75f, 0.014f, 150);
        if (o.Gem is { } gem && o.Ornament >= 2) Ink.Gem(c, 0.0f, 0.025f, 0.02f, gem);
    }

    // ---- legs ----

    public static void Leg(SKCanvas c, Outfit o, bool back)
    {
        // Same rule as in Arm(): the far leg uses the Back variant of each tone.
        Tone T(Tone t) => back ? t.Back : t;
        // The skin reaches down to -0.3, well inside the boot, so bare shins below shorts meet the
        // boot without a gap.
        using (var skin = Capsule(0, 0.02f, -0.3f, 0.055f, 0.047f)) Ink.Shape(c, skin, T(Palette.Skin), shade: 0.025f);
        switch (o.Leg)
        {
            case Outfit.LegCut.Shorts:
                using (var shorts = Capsule(0, 0.035f, -0.12f, 0.075f, 0.068f)) Ink.Shape(c, shorts, T(o.Legs), shade: 0.03f);
                break;
            case Outfit.LegCut.Pants:
            // A robe's legs are plain trousers; its length comes from the torso piece through
            // Skirt.
            case Outfit.LegCut.Robe:
                using (var pants = Capsule(0, 0.035f, -0.27f, 0.072f, 0.058f)) Ink.Shape(c, pants, T(o.Legs), shade: 0.03f);
                break;
            case Outfit.LegCut.Greaves:
                // The trousers stop at -0.2 behind the greave, which covers -0.1 to -0.27. The
                // knee disc is centred on the greave's top edge and hides it, so it must come
                // after.
                using (var pants = Capsule(0, 0.035f, -0.2f, 0.07f, 0.06f)) Ink.Shape(c, pants, T(o.Legs), shade: 0.03f);
                using (var greave = Ink.Blob(-0.062f, -0.1f, 0.06f, -0.1f, 0.058f, -0.27f, -0.06f, -0.27f)) Ink.Shape(c, greave, T(o.Top), shade: 0.03f);
                using (var knee = Ink.Circle(-0.005f, -0.1f, 0.045f)) Ink.Shape(c, knee, T(o.Trim), shade: 0.015f);
                Ink.Shine(c, -0.035f, -0.15f, -0.035f, -0.24f, 0.012f, 120);
                break;
        }
        // The boot goes last, over the trouser end. Only greaves pass a toe cap; null leaves it
        // out.
        Boot(c, T(o.Boots), o.Leg is Outfit.LegCut.Greaves ? T(o.Trim) : (Tone?)null);
    }

    static void Boot(SKCanvas c, Tone tone, Tone? cap)
    {
        // The heel ends at x = 0.05 and the toe at about -0.11, which makes the foot point left.
        using var boot = Ink.Blob(-0.058f, -0.235f, 0.058f, -0.235f, 0.062f, -0.33f, 0.05f, Ground, -0.09f, Ground, -0.112f, -0.35f, -0.062f, -0.31f);
        Ink.Shape(c, boot, tone, shade: 0.025f);
        using (var sole = Ink.Curve(0.05f, Ground + 0.012f, -0.02f, Ground + 0.008f, -0.095f, Ground + 0.014f)) Ink.Outline(c, sole, tone.Line, 0.016f);
        if (cap is { } t)
            using (var toe = Ink.Blob(-0.04f, -0.33f, -0.112f, -0.35f, -0.09f, Ground + 0.01f, -0.03f, Ground + 0.01f))
                Ink.Shape(c, toe, t, line: Ink.Line * 0.8f, shade: 0.01f);
        // The cuff straddles the boot's top edge at -0.235 and hides the join with the leg.
        using var cuff = Ink.Rect(-0.064f, -0.255f, 0.064f, -0.225f, 0.012f);
        Ink.Shape(c, cuff, Tone.Of(tone.Light), line: Ink.Line * 0.8f, shade: 0.008f);
    }

    /// <summary>A rounded limb segment along x = <paramref name="x"/> from <paramref name="top"/> down to
    /// <paramref name="bottom"/>, half as wide as the radii given at each end.</summary>
    static SKPath Capsule(float x, float top, float bottom, float r0, float r1)
    {
        // The control points lie 1.3 radii beyond each end, and a cubic reaches three quarters of
        // that, so the caps extend about 0.975 of a radius and look almost round. The limb
        // therefore ends lower than the bottom value. The caller owns the path and disposes it.
        var p = Ink.Path(b => { b.MoveTo(x - r0, top); b.CubicTo(x - r0, top + r0 * 1.3f, x + r0, top + r0 * 1.3f, x + r0, top); b.LineTo(x + r1, bottom); b.CubicTo(x + r1, bottom - r1 * 1.3f, x - r1, bottom - r1 * 1.3f, x - r1, bottom); b.Close(); });
        return p;
    }
}
