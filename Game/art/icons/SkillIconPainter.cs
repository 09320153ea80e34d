/*
 * Paints one skill icon straight onto a canvas from a theme name and a symbol name. Control enters
 * at Icon, which lays down the tile, passes the symbol name to Symbol and closes with the rim.
 * Symbol picks a drawing routine by name, and some names share a routine with other angles, scales
 * or colours. The class holds no state besides fixed colours, so icons can be drawn in whatever
 * order. Paths and paints are made per call and disposed by the routine that made them.
 */
using Game.art.battle;
using Game.art.painting;
using Platform.Rendering;
using SkiaSharp;

namespace Game.art.icons;

/// <summary>
/// The drawings of the skill icons, in a one-unit square centred on the origin (y up, light from the upper
/// left as in all the game's art): a rounded tile with a lighter top, a dark inner ring and a parchment rim,
/// and a symbol painted over it in light and gold.
/// </summary>
internal static class SkillIconPainter
{
    /// <summary>
    /// SkillArt hands this rectangle to the atlas as the area of an icon. The tile keeps inside it:
    /// the rim runs at 0.465 with a width of 0.035, so its outer edge lies at 0.4825.
    /// </summary>
    public static readonly RectF Bounds = new(-0.5f, -0.5f, 1f, 1f);

    /// <summary>
    /// These colours are read from CombatPainter when the class is first used, so changing one
    /// there also recolours the symbols that use it here.
    /// </summary>
    static readonly SKColor White = CombatPainter.White;
    static readonly SKColor Gold = CombatPainter.Gold;
    static readonly SKColor Ember = CombatPainter.Ember;
    static readonly SKColor Frost = CombatPainter.Frost;
    static readonly SKColor Leaf = CombatPainter.Leaf;
    static readonly SKColor Blood = CombatPainter.Blood;
    static readonly SKColor Steel = SKColor.Parse("#E6EAF2");
    static readonly SKColor Violet = Tone.Mix(CombatPainter.Violet, SKColors.White, 0.35f);

    /// <summary>
    /// "passive" has no arm of its own. It gets its colour from the last one, as does a theme name
    /// that is not listed, so a misspelt theme raises no error here.
    /// </summary>
    static SKColor ThemeColor(string theme) => theme switch
    {
        "sword" => Palette.Sword,
        "knight" => Palette.Knight,
        "archer" => Palette.Archer,
        "mage" => Palette.Mage,
        _ => SKColor.Parse("#B07A2A"),
    };

    /// <summary>
    /// Paints from back to front: tile, glow, ring, symbol, rim. The names are not checked. A new
    /// symbol needs both an entry in SkillArt.Symbols, from which the atlas is filled, and a case
    /// in Symbol.
    /// </summary>
    public static void Icon(SKCanvas c, string theme, string symbol)
    {
        // The darkened theme colour is the base from which the three gradient stops and the ring
        // are mixed, so changing it shifts the whole tile together.
        var back = Tone.Mix(ThemeColor(theme), Palette.NightDeep, 0.45f);
        using (var tile = Ink.Rect(-0.47f, -0.47f, 0.47f, 0.47f, 0.14f))
        {
            using var fill = Ink.Fill(back);
            // The shader takes the place of the plain fill colour. With y up, the first point (y
            // 0.47) is the top edge, so the stops run from light at the top through the base
            // colour in the middle to dark at the bottom.
            fill.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0.47f), new SKPoint(0, -0.47f), [Tone.Mix(back, White, 0.3f), back, Tone.Mix(back, Palette.NightDeep, 0.4f)], [0, 0.5f, 1], SKShaderTileMode.Clamp);
            c.DrawPath(tile, fill);
        }
        // Laid down before the ring and the symbol, so it lights the tile from behind them instead
        // of washing them out.
        Ink.Glow(c, 0, 0.02f, 0.36f, Tone.Mix(ThemeColor(theme), White, 0.3f).WithAlpha(90), 0.9f);
        using (var ring = Ink.Stroke(Tone.Mix(back, Palette.NightDeep, 0.5f), 0.03f))
            c.DrawRoundRect(-0.4f, -0.4f, 0.8f, 0.8f, 0.1f, 0.1f, ring);
        Symbol(c, symbol);
        // The rim comes after the symbol, so it covers whatever part of a symbol reaches the edge.
        // Its colour also depends on the theme: gold for "passive", parchment for the rest.
        using (var rim = Ink.Stroke(theme == "passive" ? Gold : Palette.Parchment, 0.035f))
            c.DrawRoundRect(-0.465f, -0.465f, 0.93f, 0.93f, 0.14f, 0.14f, rim);
    }

    /// <summary>
    /// Matches the name exactly, including case. There is no default, so an unknown name leaves the
    /// tile empty without an error.
    /// </summary>
    static void Symbol(SKCanvas c, string symbol)
    {
        switch (symbol)
        {
            case "blade": Blade(c, -45, 1f); break;
            case "cross":
                Blade(c, -45, 0.9f);
                Blade(c, 45, 0.9f);
                break;
            case "whirl": Whirl(c, Steel); break;
            case "horn": Horn(c); break;
            case "storm":
                // Three blades stand at x -0.16, 0 and 0.16. The outer With places, turns and
                // shrinks them, so the inner Blade call keeps angle 0 and scale 1; both transforms
                // add up.
                for (var i = 0; i < 3; i++) Ink.With(c, -0.16f + i * 0.16f, 0, -30, 0.55f, () => Blade(c, 0, 1f));
                break;
            case "rage": Fist(c, Blood); break;
            case "meteor": Meteor(c, Ember); break;
            case "shield": Shield(c, false); break;
            case "bash":
                Shield(c, true);
                Spark(c, 0.24f, 0.24f, 0.12f);
                break;
            case "quake": Quake(c); break;
            case "banner": Banner(c); break;
            case "lance": Lance(c); break;
            case "arrow": Arrow(c, 0, 0, -45, 1f, Steel); break;
            case "volley":
                // The arrows step right and down together, from (-0.14, 0.1) through (0, 0) to
                // (0.14, -0.1), which staggers them along a diagonal.
                for (var i = 0; i < 3; i++) Arrow(c, -0.14f + i * 0.14f, 0.1f - i * 0.1f, -30, 0.7f, Steel);
                break;
            case "drop":
                Arrow(c, -0.06f, 0.06f, -45, 0.8f, Leaf);
                Drop(c, 0.2f, -0.16f, 0.13f, Leaf);
                break;
            case "eye": Eye(c); break;
            case "wing": Wing(c); break;
            case "rain":
                // The columns stand at x -0.24, -0.08, 0.08 and 0.24. The remainder i % 2 lifts
                // the second and fourth by 0.04, so the row is not level.
                for (var i = 0; i < 4; i++) Arrow(c, -0.24f + i * 0.16f, 0.04f * (i % 2), -90, 0.55f, Steel);
                break;
            case "flame": CombatPainter.Flame(c, Tone.Of(Ember), 0.025f); break;
            case "snow": Snow(c); break;
            case "heal": Plus(c, Leaf); break;
            case "surge": Surge(c); break;
            case "orbs":
                // 2.094 is about a third of a full turn in radians, so the three orbs sit evenly
                // on a circle of radius 0.17, started at 0.5 to tilt the group. Their centres are
                // about 0.29 apart, more than the 0.2 diameter, so they do not overlap.
                for (var i = 0; i < 3; i++) Orb(c, MathF.Cos(i * 2.094f + 0.5f) * 0.17f, MathF.Sin(i * 2.094f + 0.5f) * 0.17f, 0.1f, Violet);
                break;
            case "heart": Heart(c); break;
            case "fist": Fist(c, Gold); break;
            case "boot": Boot(c); break;
            case "star":
                using (var star = Ink.Star(0, 0, 0.3f, 0.13f, 5))
                    Ink.Shape(c, star, Tone.Of(Gold), 0.025f, 0.03f);
                break;
            case "book": Book(c); break;
            case "hourglass": Hourglass(c); break;
            case "leaf": LeafShape(c); break;
        }
    }

    // ---- symbols ----

    static void Blade(SKCanvas c, float degrees, float scale) => Ink.With(c, 0, 0, degrees, scale, () =>
    {
        // Drawn pointing up around the origin; the caller's angle and scale do the rest. The guard
        // follows the blade because it hides the blade's lower end, at -0.14, under its own top
        // edge at -0.13.
        using var blade = Ink.Poly(-0.05f, -0.14f, -0.05f, 0.28f, 0, 0.37f, 0.05f, 0.28f, 0.05f, -0.14f);
        Ink.Shape(c, blade, Tone.Of(Steel), 0.022f, 0);
        using var guard = Ink.Rect(-0.15f, -0.19f, 0.15f, -0.13f, 0.02f);
        Ink.Shape(c, guard, Tone.Of(Gold), 0.022f, 0);
        using var grip = Ink.Rect(-0.03f, -0.33f, 0.03f, -0.19f, 0.01f);
        Ink.Shape(c, grip, Tone.Of("#7A4E2A"), 0.022f, 0);
    });

    static void Whirl(SKCanvas c, SKColor color)
    {
        using var stroke = Ink.Stroke(color, 0.05f);
        for (var i = 0; i < 3; i++)
        {
            // The radii are 0.1, 0.19 and 0.28. The starts are 120 degrees apart and a sweep of
            // 220 leaves a gap in each ring, which gives the look of turning.
            var r = 0.1f + i * 0.09f;
            c.DrawArc(new SKRect(-r, -r, r, r), i * 120, 220, false, stroke);
        }
        Ink.Glow(c, 0, 0, 0.12f, Gold, 1f);
    }

    static void Horn(SKCanvas c)
    {
        using var horn = Ink.Path(b =>
        {
            b.MoveTo(-0.3f, -0.02f);
            b.QuadTo(-0.05f, 0.02f, 0.16f, 0.2f);
            b.LineTo(0.24f, -0.14f);
            b.QuadTo(0.0f, -0.12f, -0.3f, -0.1f);
            b.Close();
        });
        Ink.Shape(c, horn, Tone.Of(Gold), 0.025f, 0.03f);
        using var waves = Ink.Stroke(White.WithAlpha(220), 0.03f);
        // The arcs sweep from -50 to 50 degrees, centred on the positive x axis, so they bulge to
        // the right away from the horn's wide end. The second is larger and reaches x 0.42 instead
        // of 0.34.
        for (var i = 0; i < 2; i++) c.DrawArc(new SKRect(0.1f + i * 0.08f, -0.2f - i * 0.04f, 0.34f + i * 0.08f, 0.24f + i * 0.04f), -50, 100, false, waves);
    }

    static void Fist(SKCanvas c, SKColor color)
    {
        var tone = Tone.Of(color);
        using (var fist = Ink.Rect(-0.2f, -0.24f, 0.2f, 0.12f, 0.08f))
            Ink.Shape(c, fist, tone, 0.025f, 0.04f);
        // Knuckles of radius 0.07 at x -0.13, 0 and 0.13 span -0.2 to 0.2, exactly the width of
        // the fist below them. Changing one size calls for changing the other.
        for (var i = 0; i < 3; i++)
            using (var knuckle = Ink.Circle(-0.13f + i * 0.13f, 0.13f, 0.07f))
                Ink.Shape(c, knuckle, tone, 0.02f, 0);
    }

    static void Meteor(SKCanvas c, SKColor color)
    {
        using var trail = Ink.Stroke(color.WithAlpha(170), 0.09f);
        // The trail ends at (0.02, -0.02), inside the orb of radius 0.16 around (0.08, -0.08). The
        // orb is painted afterwards and hides that end.
        c.DrawLine(-0.3f, 0.3f, 0.02f, -0.02f, trail);
        Orb(c, 0.08f, -0.08f, 0.16f, color);
        Ink.Glow(c, 0.08f, -0.08f, 0.22f, Gold, 0.9f);
    }

    static void Shield(SKCanvas c, bool small)
    {
        // The small form is shrunk to 0.8 and moved down and left, which makes room for the spark
        // that "bash" adds at the upper right.
        var s = small ? 0.8f : 1f;
        Ink.With(c, small ? -0.05f : 0, small ? -0.04f : 0, 0, s, () =>
        {
            using var shield = Ink.Path(b =>
            {
                b.MoveTo(0, 0.33f);
                b.LineTo(0.27f, 0.22f);
                b.QuadTo(0.27f, -0.15f, 0, -0.35f);
                b.QuadTo(-0.27f, -0.15f, -0.27f, 0.22f);
                b.Close();
            });
            Ink.Shape(c, shield, Tone.Of("#4A7BD9"), 0.03f, 0.04f);
            using var boss = Ink.Circle(0, 0.02f, 0.07f);
            Ink.Shape(c, boss, Tone.Of(Gold), 0.02f, 0);
        });
    }

    static void Spark(SKCanvas c, float x, float y, float r)
    {
        // The inner radius follows the outer one, so the star keeps its sharp shape at other
        // sizes: r 0.12 gives 0.042.
        using var star = Ink.Star(x, y, r, r * 0.35f, 4);
        Ink.Shape(c, star, Tone.Of(Gold), 0.015f, 0);
    }

    static void Quake(SKCanvas c)
    {
        using var ground = Ink.Rect(-0.34f, -0.3f, 0.34f, -0.16f, 0.03f);
        Ink.Shape(c, ground, Tone.Of("#C88B5A"), 0.025f, 0);
        using var crack = Ink.Stroke(SKColor.Parse("#2B1B3A"), 0.03f);
        using (var path = Ink.Lines(-0.05f, -0.16f, 0.02f, -0.22f, -0.02f, -0.3f))
            c.DrawPath(path, crack);
        using var waves = Ink.Stroke(Gold, 0.035f);
        for (var i = 0; i < 3; i++)
        {
            var r = 0.1f + i * 0.08f;
            // Angles 20 to 160 are centred on straight up, since y points up here. The box reaches
            // 1.2 r above y -0.1 but 0.4 r below it, so the waves rise from the ground as
            // flattened arches.
            c.DrawArc(new SKRect(-r, -0.1f - r * 0.4f, r, -0.1f + r * 1.2f), 20, 140, false, waves);
        }
    }

    static void Banner(SKCanvas c)
    {
        using var pole = Ink.Rect(-0.2f, -0.34f, -0.15f, 0.34f, 0.02f);
        Ink.Shape(c, pole, Tone.Of("#7A4E2A"), 0.02f, 0);
        using var flag = Ink.Path(b =>
        {
            // The flag starts at x -0.15, the right edge of the pole, and the point at (0.2, 0.08)
            // cuts the notch into its free end.
            b.MoveTo(-0.15f, 0.3f);
            b.QuadTo(0.05f, 0.36f, 0.28f, 0.26f);
            b.LineTo(0.2f, 0.08f);
            b.LineTo(0.28f, -0.08f);
            b.QuadTo(0.05f, 0.02f, -0.15f, -0.04f);
            b.Close();
        });
        Ink.Shape(c, flag, Tone.Of(Blood), 0.025f, 0.03f);
        using var star = Ink.Star(0.05f, 0.13f, 0.07f, 0.03f, 5);
        Ink.Shape(c, star, Tone.Of(Gold), 0.01f, 0);
    }

    static void Lance(SKCanvas c) => Ink.With(c, 0, 0, -45, 1f, () =>
    {
        using var shaft = Ink.Rect(-0.025f, -0.36f, 0.025f, 0.14f, 0.01f);
        Ink.Shape(c, shaft, Tone.Of("#7A4E2A"), 0.02f, 0);
        using var head = Ink.Poly(-0.09f, 0.12f, 0, 0.38f, 0.09f, 0.12f, 0, 0.08f);
        Ink.Shape(c, head, Tone.Of(Steel), 0.022f, 0);
        // Painted last to cover the joint where the shaft, ending at y 0.14, runs under the head.
        using var guard = Ink.Poly(-0.12f, 0.06f, 0.12f, 0.06f, 0, 0.14f);
        Ink.Shape(c, guard, Tone.Of(Gold), 0.02f, 0);
    });

    /// <summary>
    /// The tip colour applies to the head alone; shaft and feathers keep fixed colours. The shape
    /// is drawn upright and then placed, turned and scaled as a whole.
    /// </summary>
    static void Arrow(SKCanvas c, float x, float y, float degrees, float scale, SKColor tip) => Ink.With(c, x, y, degrees, scale, () =>
    {
        using var shaft = Ink.Rect(-0.02f, -0.3f, 0.02f, 0.2f, 0.01f);
        Ink.Shape(c, shaft, Tone.Of("#C89A5A"), 0.018f, 0);
        using var head = Ink.Poly(-0.08f, 0.18f, 0, 0.36f, 0.08f, 0.18f);
        Ink.Shape(c, head, Tone.Of(tip), 0.02f, 0);
        using var fletch = Ink.Poly(-0.08f, -0.34f, 0, -0.22f, 0.08f, -0.34f, 0, -0.28f);
        Ink.Shape(c, fletch, Tone.Of(Blood), 0.018f, 0);
    });

    static void Drop(SKCanvas c, float x, float y, float r, SKColor color)
    {
        using var drop = Ink.Path(b =>
        {
            b.MoveTo(x, y + r * 1.6f);
            b.QuadTo(x + r, y + r * 0.2f, x + r * 0.8f, y - r * 0.3f);
            // A quadratic curve goes halfway towards its control point, so the drop ends at y -
            // 0.8 r and not at y - 1.3 r. Together with the point at y + 1.6 r it is 2.4 r high.
            b.QuadTo(x, y - r * 1.3f, x - r * 0.8f, y - r * 0.3f);
            b.QuadTo(x - r, y + r * 0.2f, x, y + r * 1.6f);
            b.Close();
        });
        Ink.Shape(c, drop, Tone.Of(color), 0.02f, 0.02f);
    }

    static void Eye(SKCanvas c)
    {
        using var white = Ink.Path(b =>
        {
            b.MoveTo(-0.34f, 0);
            // The control points at 0.3 and -0.3 open the lids to 0.15 either way, which leaves
            // room for the iris of radius 0.11.
            b.QuadTo(0, 0.3f, 0.34f, 0);
            b.QuadTo(0, -0.3f, -0.34f, 0);
            b.Close();
        });
        Ink.Shape(c, white, Tone.Of(Steel), 0.025f, 0);
        using var iris = Ink.Circle(0, 0, 0.11f);
        Ink.Shape(c, iris, Tone.Of(Leaf), 0.02f, 0);
        using var pupil = Ink.Circle(0, 0, 0.05f);
        Ink.Flat(c, pupil, SKColor.Parse("#1A122A"));
        Ink.Glow(c, -0.03f, 0.03f, 0.03f, White, 1f);
    }

    static void Wing(SKCanvas c)
    {
        for (var i = 0; i < 3; i++)
        {
            using var feather = Ink.Ellipse(-0.04f + i * 0.08f, 0.08f - i * 0.12f, 0.28f - i * 0.05f, 0.07f);
            // The feather is disposed at the end of this pass, so With has to run the delegate
            // before it returns. Later feathers lie lower and overlap the ones before.
            Ink.With(c, 0, 0, 20, 1, () => Ink.Shape(c, feather, Tone.Of(i == 0 ? White : Frost), 0.02f, 0.02f));
        }
    }

    static void Snow(SKCanvas c)
    {
        using var flake = Ink.Stroke(Frost, 0.055f);
        for (var i = 0; i < 3; i++)
        {
            // Steps of 60 degrees are enough because a line runs through the centre to both sides:
            // three lines make six arms.
            var a = i * MathF.PI / 3;
            c.DrawLine(-MathF.Cos(a) * 0.3f, -MathF.Sin(a) * 0.3f, MathF.Cos(a) * 0.3f, MathF.Sin(a) * 0.3f, flake);
        }
        Ink.Glow(c, 0, 0, 0.1f, White, 1f);
    }

    static void Plus(SKCanvas c, SKColor color)
    {
        using var plus = Ink.Path(b =>
        {
            b.AddRect(new SKRect(-0.08f, -0.27f, 0.08f, 0.27f));
            b.AddRect(new SKRect(-0.27f, -0.08f, 0.27f, 0.08f));
        });
        // Simplify joins the two crossing bars into one outline. Without it the outline would also
        // run along the bars' edges inside the cross.
        using var merged = plus.Simplify();
        Ink.Shape(c, merged, Tone.Of(color), 0.03f, 0.03f);
        Ink.Glow(c, 0, 0, 0.15f, White, 0.8f);
    }

    static void Surge(SKCanvas c)
    {
        using var bolt = Ink.Poly(0.06f, 0.36f, -0.18f, 0.0f, -0.02f, 0.0f, -0.08f, -0.36f, 0.18f, 0.06f, 0.02f, 0.06f);
        Ink.Shape(c, bolt, Tone.Of(Violet), 0.025f, 0.03f);
        Ink.Glow(c, 0, 0, 0.2f, Gold, 0.7f);
    }

    static void Orb(SKCanvas c, float x, float y, float r, SKColor color)
    {
        using var orb = Ink.Circle(x, y, r);
        Ink.Shape(c, orb, Tone.Of(color), 0.02f, r * 0.3f);
        // The highlight moves and grows with the radius, up and to the left to match the light: r
        // 0.1 puts it 0.03 off centre.
        Ink.Glow(c, x - r * 0.3f, y + r * 0.3f, r * 0.3f, White, 1f);
    }

    static void Heart(SKCanvas c)
    {
        using var heart = Ink.Path(b =>
        {
            b.MoveTo(0, -0.3f);
            // The two curves mirror each other about x 0, from the bottom point to the dip at y
            // 0.16 and back. A change to one has to be mirrored in the other.
            b.CubicTo(-0.42f, 0.0f, -0.2f, 0.38f, 0, 0.16f);
            b.CubicTo(0.2f, 0.38f, 0.42f, 0.0f, 0, -0.3f);
            b.Close();
        });
        Ink.Shape(c, heart, Tone.Of(Blood), 0.025f, 0.04f);
    }

    static void Boot(SKCanvas c)
    {
        using var boot = Ink.Poly(-0.16f, 0.3f, 0.04f, 0.3f, 0.04f, -0.08f, 0.28f, -0.16f, 0.28f, -0.3f, -0.16f, -0.3f);
        Ink.Shape(c, boot, Tone.Of("#A8703A"), 0.025f, 0.03f);
        using var stripes = Ink.Stroke(Frost, 0.03f);
        for (var i = 0; i < 3; i++) c.DrawLine(-0.36f, 0.2f - i * 0.12f, -0.22f, 0.2f - i * 0.12f, stripes);
    }

    static void Book(SKCanvas c)
    {
        using var cover = Ink.Rect(-0.26f, -0.3f, 0.26f, 0.3f, 0.04f);
        Ink.Shape(c, cover, Tone.Of(SKColor.Parse("#6A3FB8")), 0.025f, 0.03f);
        // The pages are not centred on the cover: their middle is x 0.01, which is why the star
        // sits there too.
        using var pages = Ink.Rect(-0.2f, -0.24f, 0.22f, 0.24f, 0.02f);
        Ink.Shape(c, pages, Tone.Of(Palette.Parchment), 0.015f, 0);
        using var star = Ink.Star(0.01f, 0, 0.11f, 0.05f, 5);
        Ink.Shape(c, star, Tone.Of(Gold), 0.012f, 0);
    }

    static void Hourglass(SKCanvas c)
    {
        using var glass = Ink.Poly(-0.2f, 0.28f, 0.2f, 0.28f, 0.03f, 0, 0.2f, -0.28f, -0.2f, -0.28f, -0.03f, 0);
        Ink.Shape(c, glass, Tone.Of(Frost), 0.025f, 0);
        using var sand = Ink.Poly(-0.12f, -0.24f, 0.12f, -0.24f, 0, -0.1f);
        Ink.Flat(c, sand, Gold);
        // The caps are 0.06 thick at y 0.31 and -0.31, so their inner edges meet the flat ends of
        // the glass at 0.28 and -0.28.
        using var caps = Ink.Stroke(SKColor.Parse("#7A4E2A"), 0.06f);
        c.DrawLine(-0.24f, 0.31f, 0.24f, 0.31f, caps);
        c.DrawLine(-0.24f, -0.31f, 0.24f, -0.31f, caps);
    }

    static void LeafShape(SKCanvas c)
    {
        using var leaf = Ink.Path(b =>
        {
            b.MoveTo(-0.26f, -0.26f);
            b.QuadTo(-0.3f, 0.26f, 0.28f, 0.3f);
            b.QuadTo(0.26f, -0.26f, -0.26f, -0.26f);
            b.Close();
        });
        Ink.Shape(c, leaf, Tone.Of(Leaf), 0.025f, 0.04f);
        using var vein = Ink.Stroke(Tone.Mix(Leaf, White, 0.5f), 0.025f);
        c.DrawLine(-0.22f, -0.22f, 0.18f, 0.2f, vein);
    }
}
