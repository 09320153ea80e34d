/*
 * Turns an item kind, a variant number and a rarity into one finished picture on a canvas. Draw
 * paints the frame first, reads the variant as a tier, a set or a plain number depending on the
 * kind, and passes on to one routine. Pictures borrowed from the figure painters go through Fit,
 * which turns and scales them into the frame, while the small routines further down draw directly
 * at icon size. Nothing is remembered between calls; the colour table shared by several routines
 * is only read.
 */
using Game.art.figures;
using Game.art.painting;
using Platform.Rendering;
using SkiaSharp;

namespace Game.art.items;

/// <summary>
/// Draws one item icon in a square of side 2 centred on the origin (y up): a frame in the rarity colour,
/// then the item. Weapons, costume pieces, hair and faces are the same pictures the figures wear, fitted
/// into the square; the other kinds have small pictures of their own.
/// </summary>
internal static class IconPainter
{
    /// <summary>
    /// The last arm takes the highest rarity and also a value outside the enum, so an unknown
    /// rarity is shown in orange and not refused.
    /// </summary>
    public static SKColor RarityColor(Rarity rarity) => rarity switch
    {
        Rarity.Common => SKColor.Parse("#9AA0A8"),
        Rarity.Uncommon => SKColor.Parse("#4CC38A"),
        Rarity.Rare => SKColor.Parse("#4A90E2"),
        Rarity.Epic => SKColor.Parse("#A45CE6"),
        _ => SKColor.Parse("#F39C2B"),
    };

    /// <summary>
    /// Outline width for pictures drawn directly at icon size; finer details take a share of it,
    /// such as 0.7 for 0.035. Pictures that pass through Fit have their line widths scaled along
    /// with the shape.
    /// </summary>
    const float Line = 0.05f;

    /// <summary>
    /// Accepts whatever variant it is given: the kinds clamp it, wrap it round a table, fall to a
    /// default arm, pass it on to the figure classes or ignore it.
    /// </summary>
    public static void Draw(SKCanvas c, IconKind kind, int variant, Rarity rarity)
    {
        Frame(c, RarityColor(rarity));
        // Equipment tiers count from 1 and costume sets from 0, so the same number is clamped
        // twice. A variant of 0 gives tier 1 and also the first set. Both are worked out before
        // the switch, whether or not the kind uses them.
        var tier = Math.Clamp(variant, 1, EquipmentLooks.Tiers);
        var m = Material.OfTier(tier);
        var set = FashionLooks.Sets[Math.Clamp(variant, 0, FashionLooks.Sets.Length - 1)];
        switch (kind)
        {
            // The material comes from the tier, while the second argument is the colour of the
            // class that carries the weapon. A new weapon kind needs the matching palette colour
            // here.
            case IconKind.Sword: Weapon(c, WeaponPainter.Kind.Sword, new Armament(m, Palette.Sword, m.Grade)); break;
            case IconKind.Dagger: Weapon(c, WeaponPainter.Kind.Dagger, new Armament(m, Palette.Sword, m.Grade)); break;
            case IconKind.Lance: Weapon(c, WeaponPainter.Kind.Lance, new Armament(m, Palette.Knight, m.Grade)); break;
            case IconKind.Shield: Weapon(c, WeaponPainter.Kind.Shield, new Armament(m, Palette.Knight, m.Grade)); break;
            case IconKind.Bow: Weapon(c, WeaponPainter.Kind.Bow, new Armament(m, Palette.Archer, m.Grade)); break;
            case IconKind.Quiver: Weapon(c, WeaponPainter.Kind.Quiver, new Armament(m, Palette.Archer, m.Grade)); break;
            case IconKind.Staff: Weapon(c, WeaponPainter.Kind.Staff, new Armament(m, Palette.Mage, m.Grade)); break;
            case IconKind.Orb: Weapon(c, WeaponPainter.Kind.Orb, new Armament(m, Palette.Mage, m.Grade)); break;
            case IconKind.Armor: Torso(c, EquipmentLooks.Suit("AD", m)); break;
            case IconKind.Vest: Torso(c, EquipmentLooks.Suit("AE", m)); break;
            case IconKind.Robe: Torso(c, EquipmentLooks.Suit("AH", m)); break;
            case IconKind.Cloak: Torso(c, EquipmentLooks.Suit("AR", m)); break;
            case IconKind.Suit: Torso(c, FashionLooks.Suit(set)); break;
            // The skins are shown on one sample weapon, a sword for the main hand and a shield for
            // the other, dressed in the look of the set.
            case IconKind.WeaponSkin: Weapon(c, WeaponPainter.Kind.Sword, FashionLooks.Armament(set)); break;
            case IconKind.SubWeaponSkin: Weapon(c, WeaponPainter.Kind.Shield, FashionLooks.Armament(set)); break;
            // The rectangle gives the part of the figure that has to fill the icon, as left,
            // bottom, width and height. Here the width of 1.44 decides and the scale becomes 1.62
            // / 1.44 = 1.125.
            case IconKind.Hat: Fit(c, new RectF(-0.72f, 0.0f, 1.44f, 0.9f), 0, () => FashionPainter.Hat(c, set)); break;
            case IconKind.Mask: Fit(c, new RectF(-0.34f, -0.3f, 0.68f, 0.5f), 0, () => FashionPainter.Mask(c, set)); break;
            case IconKind.Wing: Fit(c, new RectF(-0.75f, -0.45f, 1.7f, 1.2f), 0, () => FashionPainter.Wings(c, set)); break;
            // Auras are numbered from 1, so one is taken off before the lookup: variant 1 gives
            // entry 0, and 3 or more gives entry 2. The table needs at least three entries.
            case IconKind.Aura: Fit(c, FashionPainter.AuraBounds, 0, () => FashionPainter.Aura(c, FashionLooks.Auras[Math.Clamp(variant - 1, 0, 2)])); break;
            // The variant chooses the hairstyle and the brown is fixed, unlike a wig, which brings
            // its own colour with its style.
            case IconKind.Hair: Fit(c, HairPainter.Bounds, 0, () => HairPainter.DrawWig(c, HairPainter.Of(variant), Tone.Of("#8A5A3B"))); break;
            case IconKind.Wig:
                var wig = FashionLooks.WigStyle(variant);
                Fit(c, HairPainter.Bounds, 0, () => HairPainter.DrawWig(c, wig.Style, Tone.Of(wig.Color)));
                break;
            case IconKind.FaceDecoration:
                Fit(c, FacePainter.FaceBounds, 0, () =>
                {
                    // A plain patch of skin goes under the decoration so that it does not float on
                    // the bare frame. It is drawn in figure units, hence Ink.Line and not the
                    // local width.
                    using var skin = Ink.Ellipse(-0.02f, -0.02f, 0.3f, 0.25f);
                    Ink.Shape(c, skin, Palette.Skin, Ink.Line, 0.03f);
                    FashionLooks.FaceDecoration(c, variant);
                });
                break;
            case IconKind.Ring: Ring(c, m); break;
            case IconKind.Earring: Earring(c, m); break;
            case IconKind.Necklace: Necklace(c, m); break;
            case IconKind.Rune: Rune(c, variant); break;
            case IconKind.Potion: Bottle(c, "#4CC38A", variant); break;
            case IconKind.Energy: Bottle(c, "#4AB8F0", variant, bolt: true); break;
            // For a dye the variant picks the colour and the size stays 1; for the two bottles
            // above it picks the size and the colour is fixed.
            case IconKind.HairDye: Bottle(c, Dye(variant), 1); break;
            case IconKind.Box: Box(c, variant); break;
            case IconKind.Key: Key(c); break;
            case IconKind.Ticket: Ticket(c, variant); break;
            case IconKind.Ore: Ore(c, variant); break;
            case IconKind.Wood: Wood(c); break;
            case IconKind.Crystal: Crystal(c, variant); break;
            case IconKind.Stone: Stone(c, m); break;
            case IconKind.Card: Card(c); break;
            case IconKind.Fish: Fish(c, variant); break;
            case IconKind.Bait: Bait(c); break;
            case IconKind.Coin: Coins(c, variant, spin: false); break;
            case IconKind.SpinCoin: Coins(c, 1, spin: true); break;
            case IconKind.Diamond: Diamonds(c, variant); break;
            case IconKind.Scroll: Scroll(c, variant); break;
            case IconKind.Book: Book(c); break;
            case IconKind.Soul: Soul(c, variant); break;
            // Takes IconKind.Unknown as well as a kind that has no case yet, so a new enum value
            // shows the bag with the question mark until it gets its own line.
            default: Unknown(c); break;
        }
    }

    static void Frame(SKCanvas c, SKColor color)
    {
        using var back = Ink.Rect(-0.94f, -0.94f, 0.94f, 0.94f, 0.22f);
        using (var paint = Ink.Fill(color))
        {
            // The light centre sits a little above the middle. The corners lie further away than
            // the radius of 1.3, and Clamp keeps them at the dark end colour.
            paint.Shader = SKShader.CreateRadialGradient(new SKPoint(0, 0.15f), 1.3f,
                [Tone.Mix(color, SKColors.White, 0.25f), Tone.Mix(color, Palette.NightDeep, 0.55f)], SKShaderTileMode.Clamp);
            c.DrawPath(back, paint);
        }
        Ink.Outline(c, back, Tone.Mix(color, SKColors.White, 0.2f), 0.07f);
        using var inner = Ink.Rect(-0.82f, -0.82f, 0.82f, 0.82f, 0.15f);
        Ink.Outline(c, inner, Tone.Mix(color, Palette.NightDeep, 0.3f).WithAlpha(160), 0.03f);
    }

    /// <summary>Draws a picture made for <paramref name="bounds"/> turned and scaled to fill the square.</summary>
    static void Fit(SKCanvas c, RectF bounds, float degrees, Action draw)
    {
        // The box is measured after turning because a slanted picture takes up a different width
        // and height. Scaling by the upright box could push its corners over the frame.
        var turned = WeaponPainter.Turned(bounds, degrees);
        // The longer side becomes 1.62, so the picture reaches 0.81 from the centre, just within
        // the inner ring at 0.82. The bounds must have a size above zero. Nothing is clipped, so
        // parts drawn outside the bounds still show.
        var scale = 1.62f / MathF.Max(turned.Width, turned.Height);
        c.Save();
        // Canvas transforms act on the drawing in reverse order: it is turned first, then moved so
        // that the centre of the turned box lies on the origin, then scaled. Swapping these calls
        // would put the picture off centre.
        c.Scale(scale);
        c.Translate(-turned.Center.X, -turned.Center.Y);
        c.RotateDegrees(degrees);
        draw();
        c.Restore();
    }

    static void Weapon(SKCanvas c, WeaponPainter.Kind kind, Armament a)
    {
        // Shield and orb stay upright, the bow leans by -30 degrees and the long weapons lie on
        // the diagonal, where they fill the square better.
        var slant = kind is WeaponPainter.Kind.Shield or WeaponPainter.Kind.Orb ? 0 : kind == WeaponPainter.Kind.Bow ? -30 : 45;
        Fit(c, WeaponPainter.Bounds(kind), slant, () => WeaponPainter.Draw(c, kind, a));
    }

    /// <summary>
    /// The rectangle frames the upper body. Its height of 0.72 is the longer side, so the scale is
    /// 1.62 / 0.72 = 2.25.
    /// </summary>
    static void Torso(SKCanvas c, Outfit o) => Fit(c, new RectF(-0.3f, -0.3f, 0.6f, 0.72f), 0, () => OutfitPainter.Torso(c, o));

    /// <summary>
    /// Numbers 1 to 7 have their own colour; 0, negatives and 8 or more share the orange of the
    /// last arm.
    /// </summary>
    static string Dye(int n) => n switch
    {
        1 => "#393939",
        2 => "#F2D16B",
        3 => "#C0392B",
        4 => "#2E86C1",
        5 => "#27AE60",
        6 => "#8E44AD",
        7 => "#ECF0F1",
        _ => "#E67E22",
    };

    static void Ring(SKCanvas c, Material m)
    {
        using var band = Ink.Path(b =>
        {
            // The ovals run in opposite directions, so the inner one cuts a hole and leaves a band
            // 0.15 wide. With the same direction the default winding fill would give a solid disc.
            b.AddOval(new SKRect(-0.55f, -0.65f, 0.55f, 0.35f), SKPathDirection.Clockwise);
            b.AddOval(new SKRect(-0.4f, -0.5f, 0.4f, 0.2f), SKPathDirection.CounterClockwise);
        });
        Ink.Shape(c, band, Tone.Of(m.Trim), Line, 0.08f);
        Ink.Gem(c, 0, 0.38f, 0.24f, m.Gem, Line);
    }

    static void Earring(SKCanvas c, Material m)
    {
        using var hook = Ink.Curve(0.0f, 0.55f, 0.18f, 0.7f, 0.05f, 0.82f, -0.1f, 0.68f);
        // The same curve is stroked twice, dark and wide, then light and narrow. What remains
        // visible of the first is an edge of 0.025 on either side.
        Ink.Outline(c, hook, Tone.Of(m.Trim).Line, 0.12f);
        Ink.Outline(c, hook, m.Trim, 0.07f);
        using var drop = Ink.Path(b =>
        {
            b.MoveTo(0, 0.5f);
            b.CubicTo(0.45f, -0.05f, 0.35f, -0.6f, 0, -0.6f);
            b.CubicTo(-0.35f, -0.6f, -0.45f, -0.05f, 0, 0.5f);
            b.Close();
        });
        Ink.Shape(c, drop, Tone.Of(m.Gem), Line, 0.1f);
        Ink.Shine(c, -0.12f, -0.05f, -0.05f, 0.2f, 0.07f, 200);
    }

    static void Necklace(SKCanvas c, Material m)
    {
        // With y up, the angles from 190 to 350 form the lower part of the oval, so the chain
        // hangs open at the top. Its lowest point, y -0.4, disappears behind the pendant, which is
        // drawn later.
        using var chain = Ink.Path(b => b.AddArc(new SKRect(-0.7f, -0.4f, 0.7f, 0.9f), 190, 160));
        Ink.Outline(c, chain, Tone.Of(m.Trim).Line, 0.11f);
        Ink.Outline(c, chain, m.Trim, 0.06f);
        using var pendant = Ink.Poly(0, -0.75f, 0.3f, -0.35f, 0, -0.1f, -0.3f, -0.35f);
        Ink.Shape(c, pendant, Tone.Of(m.Gem), Line, 0.08f);
    }

    /// <summary>
    /// Shared by the rune, the box, the crystal and the seal of the scroll. Reordering or resizing
    /// the table changes the colours of those four kinds.
    /// </summary>
    static readonly string[] runeColors = ["#E0524F", "#9B6BE8", "#4A90E2", "#4CC38A", "#F39C2B", "#5FD3E8"];

    static void Rune(SKCanvas c, int variant)
    {
        // The remainder wraps the number round the table: variant 7 gives entry 1, and so does -1
        // because the sign is dropped first.
        var color = SKColor.Parse(runeColors[Math.Abs(variant) % runeColors.Length]);
        Ink.Glow(c, 0, 0, 0.85f, color, 0.7f);
        using var stone = Ink.Poly(0, 0.75f, 0.6f, 0.3f, 0.5f, -0.55f, 0, -0.75f, -0.5f, -0.55f, -0.6f, 0.3f);
        Ink.Shape(c, stone, Tone.Of("#6E7486"), Line, 0.12f);
        using var glyph = Ink.Lines(-0.2f, 0.4f, 0.15f, 0.1f, -0.15f, -0.1f, 0.2f, -0.4f);
        Ink.Outline(c, glyph, Tone.Mix(color, SKColors.White, 0.4f), 0.12f);
    }

    static void Bottle(SKCanvas c, string liquid, int size, bool bolt = false)
    {
        // Sizes 1, 2 and 3 give scales of 0.88, 0.96 and 1.04; numbers outside that range take the
        // nearest of them.
        var s = 0.8f + Math.Clamp(size, 1, 3) * 0.08f;
        Ink.With(c, 0, -0.05f, 0, s, () =>
        {
            using var glass = Ink.Blob(-0.55f, -0.4f, -0.5f, 0.15f, -0.18f, 0.35f, -0.18f, 0.62f, 0.18f, 0.62f, 0.18f, 0.35f, 0.5f, 0.15f, 0.55f, -0.4f, 0, -0.72f);
            Ink.Shape(c, glass, Tone.Of("#DDF4FF"), Line, 0.05f);
            c.Save();
            // The liquid is a plain rectangle wider than the bottle, and the clip gives it the
            // shape of the glass with a level surface at y 0.12. The clip has to be lifted before
            // the cork, which reaches above the glass.
            c.ClipPath(glass, antialias: true);
            using (var fill = Ink.Rect(-0.7f, -0.8f, 0.7f, 0.12f)) Ink.Shape(c, fill, Tone.Of(liquid), 0, 0.12f);
            c.Restore();
            // The glass outline is drawn a second time because the liquid has painted over the
            // inner half of the line.
            Ink.Outline(c, glass, Tone.Of("#DDF4FF").Line, Line);
            using var cork = Ink.Rect(-0.16f, 0.58f, 0.16f, 0.82f, 0.05f);
            Ink.Shape(c, cork, Tone.Of("#B07A48"), Line, 0.04f);
            Ink.Shine(c, -0.3f, -0.2f, -0.25f, 0.1f, 0.08f, 220);
            if (bolt)
                using (var zap = Ink.Poly(0.05f, 0.05f, -0.2f, -0.3f, 0.0f, -0.3f, -0.08f, -0.6f, 0.22f, -0.2f, 0.02f, -0.2f))
                    Ink.Shape(c, zap, Tone.Of("#FFE066"), Line * 0.7f, 0.02f);
        });
    }

    static void Box(SKCanvas c, int variant)
    {
        // The colour stays text here because the body uses it as it is, while the lid parses it to
        // mix in some white and stand out from the body.
        var color = runeColors[Math.Abs(variant) % runeColors.Length];
        using var body = Ink.Rect(-0.65f, -0.6f, 0.65f, 0.15f, 0.08f);
        Ink.Shape(c, body, Tone.Of(color), Line, 0.12f);
        using var lid = Ink.Rect(-0.72f, 0.1f, 0.72f, 0.42f, 0.08f);
        Ink.Shape(c, lid, Tone.Of(Tone.Mix(SKColor.Parse(color), SKColors.White, 0.2f)), Line, 0.06f);
        using var ribbon = Ink.Path(b =>
        {
            b.AddRect(new SKRect(-0.12f, -0.6f, 0.12f, 0.42f), SKPathDirection.Clockwise);
        });
        Ink.Shape(c, ribbon, Tone.Of(Palette.Gold), Line * 0.8f, 0.03f);
        // The sign mirrors one shape to the left and the right, so both loops of the bow stay
        // alike.
        foreach (var s in new[] { -1, 1 })
            using (var bow = Ink.Blob(0, 0.45f, s * 0.35f, 0.72f, s * 0.42f, 0.5f))
                Ink.Shape(c, bow, Tone.Of(Palette.Gold), Line * 0.8f, 0.03f);
    }

    static void Key(SKCanvas c) => Ink.With(c, 0, 0, 45, 1, () =>
    {
        using var bow = Ink.Path(b =>
        {
            b.AddCircle(0, 0.45f, 0.32f, SKPathDirection.Clockwise);
            b.AddCircle(0, 0.45f, 0.14f, SKPathDirection.CounterClockwise);
        });
        using var shaft = Ink.Poly(-0.07f, 0.15f, 0.07f, 0.15f, 0.07f, -0.8f, -0.07f, -0.8f);
        using var teeth = Ink.Poly(0.07f, -0.55f, 0.3f, -0.55f, 0.3f, -0.68f, 0.07f, -0.68f);
        var gold = Tone.Of(Palette.Gold);
        // Shaft and teeth come before the bow, whose ring reaches down to y 0.13 and so covers the
        // top of the shaft at 0.15. The inner circle runs the other way round to keep the hole
        // open.
        Ink.Shape(c, shaft, gold, Line, 0.04f);
        Ink.Shape(c, teeth, gold, Line, 0.03f);
        Ink.Shape(c, bow, gold, Line, 0.06f);
    });

    static void Ticket(SKCanvas c, int variant)
    {
        using var ticket = Ink.Path(b =>
        {
            b.MoveTo(-0.8f, 0.4f);
            b.LineTo(0.8f, 0.4f);
            b.LineTo(0.8f, 0.1f);
            // The control point at 0.62 pulls the edge in to 0.71, halfway, which gives a notch
            // 0.09 deep. The left side mirrors it.
            b.QuadTo(0.62f, 0, 0.8f, -0.1f);
            b.LineTo(0.8f, -0.4f);
            b.LineTo(-0.8f, -0.4f);
            b.LineTo(-0.8f, -0.1f);
            b.QuadTo(-0.62f, 0, -0.8f, 0.1f);
            b.Close();
        });
        Ink.With(c, 0, 0, 15, 1, () =>
        {
            // Variant 2 is violet and other numbers, 0 included, are gold.
            Ink.Shape(c, ticket, Tone.Of(variant == 2 ? "#9B6BE8" : "#F2C14E"), Line, 0.08f);
            using var dash = Ink.Lines(0.35f, 0.35f, 0.35f, -0.35f);
            Ink.Outline(c, dash, SKColors.White.WithAlpha(200), 0.04f);
            using var star = Ink.Star(-0.2f, 0, 0.24f, 0.1f, 5);
            Ink.Shape(c, star, Tone.Of("#FFFFFF"), Line * 0.7f, 0.02f);
        });
    }

    static void Ore(SKCanvas c, int variant)
    {
        using var rock = Ink.Poly(-0.7f, -0.45f, -0.55f, 0.25f, -0.1f, 0.6f, 0.45f, 0.45f, 0.72f, -0.1f, 0.45f, -0.6f, -0.2f, -0.65f);
        Ink.Shape(c, rock, Tone.Of("#7A7F8E"), Line, 0.14f);
        var vein = variant == 2 ? "#7FDBFF" : "#F2C14E";
        // The rock is the same for each variant; the number changes the colour of the three gems,
        // blue for 2 and gold otherwise.
        foreach (var (x, y) in new[] { (-0.25f, 0.1f), (0.2f, -0.15f), (0.3f, 0.25f) }) Ink.Gem(c, x, y, 0.11f, SKColor.Parse(vein), Line * 0.7f);
    }

    static void Wood(SKCanvas c)
    {
        // The pairs are written y first, then x. The lower log is drawn first, so the upper one
        // lies on top of it.
        foreach (var (y, x) in new[] { (-0.35f, -0.05f), (0.15f, 0.08f) })
            Ink.With(c, x, y, -12, 1, () =>
            {
                using var log = Ink.Rect(-0.7f, -0.2f, 0.55f, 0.2f, 0.18f);
                Ink.Shape(c, log, Tone.Of("#A0703C"), Line, 0.06f);
                using var end = Ink.Ellipse(0.55f, 0, 0.16f, 0.2f);
                Ink.Shape(c, end, Tone.Of("#E8C894"), Line, 0.02f);
            });
    }

    static void Crystal(SKCanvas c, int variant)
    {
        // The shift by 2 starts the crystals at another place in the table than runes and boxes of
        // the same number: variant 1 gives entry 3, variant 4 wraps to entry 0.
        var color = SKColor.Parse(runeColors[Math.Abs(variant + 2) % runeColors.Length]);
        Ink.Glow(c, 0, 0, 0.8f, color, 0.6f);
        // The tuples hold x, height and tilt, and the three shards share a foot at y -0.55. The
        // tall middle one comes last so that it stands in front.
        foreach (var (x, h, a) in new[] { (-0.3f, 0.8f, 15f), (0.3f, 0.7f, -15f), (0f, 1.1f, 0f) })
            Ink.With(c, x, -0.55f, a, 1, () =>
            {
                using var shard = Ink.Poly(-0.16f, 0, -0.16f, h * 0.75f, 0, h, 0.16f, h * 0.75f, 0.16f, 0);
                Ink.Shape(c, shard, Tone.Of(color), Line, 0.06f);
                Ink.Shine(c, -0.07f, 0.1f, -0.07f, h * 0.65f, 0.04f);
            });
    }

    static void Stone(SKCanvas c, Material m)
    {
        using var stone = Ink.Blob(-0.6f, -0.3f, -0.45f, 0.35f, 0.05f, 0.6f, 0.55f, 0.35f, 0.62f, -0.3f, 0.0f, -0.6f);
        // Both colours come from the tier's material: the metal colours the stone and the gem
        // colours the arrow.
        Ink.Shape(c, stone, Tone.Of(m.Metal), Line, 0.14f);
        using var arrow = Ink.Poly(0, 0.35f, 0.26f, 0.02f, 0.1f, 0.02f, 0.1f, -0.32f, -0.1f, -0.32f, -0.1f, 0.02f, -0.26f, 0.02f);
        Ink.Shape(c, arrow, Tone.Of(m.Gem), Line * 0.8f, 0.03f);
    }

    static void Card(SKCanvas c)
    {
        Ink.With(c, 0, 0, -10, 1, () =>
        {
            using var card = Ink.Rect(-0.5f, -0.72f, 0.5f, 0.72f, 0.1f);
            Ink.Shape(c, card, Tone.Of("#F4F6FA"), Line, 0.06f);
            for (var i = 0; i < 4; i++)
            {
                // Quarter turns started at 45 degrees put the leaves on the diagonals. Their
                // centres are about 0.24 apart with a radius of 0.17, so neighbours overlap and
                // form a closed clover.
                var a = MathF.PI / 2 * i + MathF.PI / 4;
                using var leaf = Ink.Circle(MathF.Cos(a) * 0.17f, 0.05f + MathF.Sin(a) * 0.17f, 0.17f);
                Ink.Shape(c, leaf, Tone.Of("#4CC38A"), Line * 0.8f, 0.03f);
            }
            using var stem = Ink.Curve(0, 0.0f, 0.05f, -0.3f, 0.15f, -0.45f);
            Ink.Outline(c, stem, SKColor.Parse("#2E8A5A"), 0.06f);
        });
    }

    static void Fish(SKCanvas c, int variant)
    {
        // The arms are tested in order, so the colour changes after 3, 6 and 9: variant 5 is
        // green, 10 is orange. Zero and negatives fall into the first arm.
        var color = variant switch { <= 3 => "#7FB6E0", <= 6 => "#4CC38A", <= 9 => "#A45CE6", _ => "#F39C2B" };
        // The tail goes first because its point at x 0.45 lies under the end of the body, which
        // reaches 0.55.
        using var tail = Ink.Poly(0.45f, 0, 0.85f, 0.35f, 0.85f, -0.35f);
        Ink.Shape(c, tail, Tone.Of(color), Line, 0.05f);
        using var body = Ink.Blob(-0.8f, 0, -0.45f, 0.38f, 0.15f, 0.35f, 0.55f, 0, 0.15f, -0.35f, -0.45f, -0.38f);
        Ink.Shape(c, body, Tone.Of(color), Line, 0.12f);
        using var eye = Ink.Circle(-0.5f, 0.08f, 0.08f);
        Ink.Flat(c, eye, SKColor.Parse("#2A1A24"));
        using var gill = Ink.Curve(-0.3f, 0.22f, -0.22f, 0, -0.3f, -0.22f);
        Ink.Outline(c, gill, Tone.Of(color).Line, 0.04f);
    }

    static void Bait(SKCanvas c)
    {
        using var worm = Ink.Curve(-0.6f, -0.4f, -0.3f, 0.1f, 0.1f, -0.2f, 0.4f, 0.3f, 0.6f, 0.5f);
        // The wide dark stroke under the narrower pink one leaves an edge of 0.04 on both sides.
        Ink.Outline(c, worm, SKColor.Parse("#8A3A4A"), 0.3f);
        Ink.Outline(c, worm, SKColor.Parse("#F08A9A"), 0.22f);
    }

    static void Coins(SKCanvas c, int count, bool spin)
    {
        // A spin coin is single whatever the count; otherwise 0 or less becomes one coin and more
        // than 3 becomes three.
        var n = spin ? 1 : Math.Clamp(count, 1, 3);
        // Counting down paints coin 0 last, in front of the others. With three coins the order is
        // (0.25, -0.2), (0, 0.1), (-0.25, -0.2).
        for (var i = n - 1; i >= 0; i--)
        {
            var (x, y) = n == 1 ? (0f, 0f) : (-0.25f + i * 0.25f, -0.2f + (i % 2) * 0.3f);
            var r = n == 1 ? 0.62f : 0.42f;
            using var coin = Ink.Circle(x, y, r);
            Ink.Shape(c, coin, Tone.Of(spin ? "#FFB347" : "#F2C14E"), Line, r * 0.2f);
            using var rim = Ink.Circle(x, y, r * 0.7f);
            Ink.Outline(c, rim, Tone.Of(Palette.Gold).Dark, 0.05f);
            if (spin)
                using (var star = Ink.Star(x, y, r * 0.5f, r * 0.22f, 5)) Ink.Shape(c, star, Tone.Of("#FFFFFF"), Line * 0.7f, 0.02f);
        }
    }

    static void Diamonds(SKCanvas c, int count)
    {
        // One gem fills the icon; a count of 2 or more shows two smaller ones, the right one
        // painted over the left.
        var n = Math.Clamp(count, 1, 2);
        foreach (var (x, y, s) in n == 1 ? new[] { (0f, 0f, 1f) } : [(-0.3f, -0.15f, 0.7f), (0.3f, 0.05f, 0.8f)])
            Ink.With(c, x, y, 0, s, () =>
            {
                using var gem = Ink.Poly(-0.6f, 0.25f, -0.3f, 0.55f, 0.3f, 0.55f, 0.6f, 0.25f, 0, -0.6f);
                Ink.Shape(c, gem, Tone.Of("#5BD6F5"), Line, 0.12f);
                using var facets = Ink.Lines(-0.6f, 0.25f, 0.6f, 0.25f);
                Ink.Outline(c, facets, SKColors.White.WithAlpha(200), 0.04f);
                // One unbroken line runs from the top edge down to the tip and up again, so both
                // facets meet exactly in the lowest point of the gem.
                using var facets2 = Ink.Lines(-0.3f, 0.55f, -0.15f, 0.25f, 0, -0.6f, 0.15f, 0.25f, 0.3f, 0.55f);
                Ink.Outline(c, facets2, SKColor.Parse("#2E86C1"), 0.03f);
            });
    }

    static void Scroll(SKCanvas c, int variant)
    {
        using var paper = Ink.Rect(-0.5f, -0.55f, 0.5f, 0.55f, 0.04f);
        Ink.Shape(c, paper, Tone.Of(Palette.Parchment), Line, 0.06f);
        foreach (var y in new[] { 0.6f, -0.6f })
        {
            // The rolls cover the ends of the paper, at 0.55 and -0.55. Their corner radius of
            // 0.12 is half their height, which makes the ends fully round.
            using var roll = Ink.Rect(-0.62f, y - 0.12f, 0.62f, y + 0.12f, 0.12f);
            Ink.Shape(c, roll, Tone.Of("#D9C08A"), Line, 0.04f);
        }
        using var seal = Ink.Circle(0.0f, -0.05f, 0.2f);
        Ink.Shape(c, seal, Tone.Of(runeColors[Math.Abs(variant) % runeColors.Length]), Line, 0.04f);
    }

    static void Book(SKCanvas c)
    {
        using var cover = Ink.Rect(-0.55f, -0.7f, 0.55f, 0.7f, 0.08f);
        Ink.Shape(c, cover, Tone.Of("#9B6BE8"), Line, 0.1f);
        // The pages share the right edge of the cover and are drawn over it, so they show as a
        // strip along the open side.
        using var pages = Ink.Rect(0.35f, -0.62f, 0.55f, 0.62f, 0.03f);
        Ink.Shape(c, pages, Tone.Of("#F4F0E6"), Line * 0.7f, 0.02f);
        using var star = Ink.Star(-0.08f, 0.05f, 0.3f, 0.13f, 4);
        Ink.Shape(c, star, Tone.Of(Palette.Gold), Line * 0.7f, 0.03f);
    }

    static void Soul(SKCanvas c, int variant)
    {
        // Variants 0 and 1 have their own colour and other numbers are pale. Glow and flame both
        // use the result.
        var color = variant switch { 0 => "#E0524F", 1 => "#F2C14E", _ => "#F4F6FF" };
        Ink.Glow(c, 0, -0.05f, 0.85f, SKColor.Parse(color), 0.8f);
        using var flame = Ink.Path(b =>
        {
            b.MoveTo(0, 0.75f);
            b.CubicTo(0.55f, 0.2f, 0.55f, -0.55f, 0, -0.6f);
            b.CubicTo(-0.55f, -0.55f, -0.5f, 0.1f, -0.15f, 0.3f);
            b.QuadTo(-0.05f, 0.55f, 0, 0.75f);
            b.Close();
        });
        Ink.Shape(c, flame, Tone.Of(color), Line, 0.1f);
        using var eyes = Ink.Path(b =>
        {
            b.AddOval(new SKRect(-0.2f, -0.2f, -0.08f, 0.0f), SKPathDirection.Clockwise);
            b.AddOval(new SKRect(0.08f, -0.2f, 0.2f, 0.0f), SKPathDirection.Clockwise);
        });
        Ink.Flat(c, eyes, SKColor.Parse("#2A1A24"));
    }

    static void Unknown(SKCanvas c)
    {
        using var bag = Ink.Blob(-0.55f, -0.6f, -0.6f, 0.0f, -0.2f, 0.4f, 0.2f, 0.4f, 0.6f, 0.0f, 0.55f, -0.6f);
        Ink.Shape(c, bag, Tone.Of("#B07A48"), Line, 0.1f);
        using var mark = Ink.Path(b =>
        {
            b.MoveTo(-0.15f, -0.0f);
            b.QuadTo(-0.15f, 0.18f, 0.02f, 0.18f);
            b.QuadTo(0.18f, 0.18f, 0.15f, 0.0f);
            b.QuadTo(0.12f, -0.1f, 0.0f, -0.15f);
            b.LineTo(0, -0.25f);
            // The second MoveTo lifts the pen, so the dot becomes a separate stroke 0.02 long
            // below the hook. The path is left open because it is stroked and not filled.
            b.MoveTo(0, -0.38f);
            b.LineTo(0, -0.4f);
        });
        Ink.Outline(c, mark, SKColors.White, 0.08f);
    }
}
