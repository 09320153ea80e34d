/*
 * Draws the pictures of the fight in small unit coordinates onto a canvas the caller supplies.
 * Each drawing method layers its shapes from back to front, so the order of calls inside a method
 * decides what covers what. Callers pair a method with the bounds rectangle declared near it, and
 * shapes have to stay in step with that rectangle. The class keeps no state between calls, only
 * constant colours and bounds, so methods may be called in any order. A few drawings are built
 * from others: the fireball contains the orb, and the icons share the flame and the corner arrow.
 */
using Game.art.painting;
using Platform.Rendering;
using SkiaSharp;

namespace Game.art.battle;

/// <summary>
/// The drawings of the fight: blows, projectiles, areas and sparks (in world units, y up, facing +x, light
/// from the upper left as in all the game's art), and the buff icons (in a one-unit square).
/// </summary>
internal static class CombatPainter
{
    // The fight's colours, which the skill icons paint with too.
    internal static readonly SKColor White = SKColors.White;
    /// <summary>
    /// Comes from the shared palette instead of being parsed here, so a change there also recolours
    /// the fireball, the burst and several icons.
    /// </summary>
    internal static readonly SKColor Gold = Palette.Gold;
    internal static readonly SKColor Ember = SKColor.Parse("#FF7A2F");
    internal static readonly SKColor Violet = SKColor.Parse("#9B6BE8");
    internal static readonly SKColor Frost = SKColor.Parse("#8FD8FF");
    internal static readonly SKColor Leaf = SKColor.Parse("#4CC38A");
    internal static readonly SKColor Blood = SKColor.Parse("#E0524F");
    /// <summary>
    /// Orb mixes this into its tint for the shaded side, so it affects more than lines.
    /// </summary>
    internal static readonly SKColor Outline = SKColor.Parse("#2B1B3A");

    // ---- blows and projectiles ----

    public static readonly RectF SlashBounds = new(-0.75f, -0.75f, 1.5f, 1.5f);

    /// <summary>A crescent cut, bright at its leading edge.</summary>
    public static void Slash(SKCanvas c, SKColor tint)
    {
        // The arc runs from -80 to 80 degrees on a radius of 0.68, so its ends lie at (0.12,
        // ±0.67), exactly on the tips of the blade below. Moving one without the other would part
        // the edge line from the crescent.
        using var outer = Ink.Path(b => b.AddArc(new SKRect(-0.68f, -0.68f, 0.68f, 0.68f), -80, 160));
        using var blade = Ink.Path(b =>
        {
            // Two curves share both tips and differ only in their control points. At mid-height
            // the outer one reaches x = 0.535 and the inner one 0.335, so the crescent is 0.2
            // thick there and tapers to nothing at the ends.
            b.MoveTo(0.12f, -0.67f);
            b.QuadTo(0.95f, 0, 0.12f, 0.67f);
            b.QuadTo(0.55f, 0, 0.12f, -0.67f);
            b.Close();
        });
        Ink.Glow(c, 0.35f, 0, 0.6f, tint.WithAlpha(110), 0.8f);
        using (var fill = Ink.Fill(White))
        {
            // The shader supplies the colour and the paint only its opacity, so the opaque white
            // leaves the gradient unchanged. Without explicit positions the three colours sit at
            // 0, 0.5 and 1, which puts the full tint at x = 0.46.
            fill.Shader = SKShader.CreateLinearGradient(new SKPoint(0.12f, 0), new SKPoint(0.8f, 0), [tint.WithAlpha(40), tint, White], SKShaderTileMode.Clamp);
            c.DrawPath(blade, fill);
        }
        using var edge = Ink.Stroke(White.WithAlpha(230), 0.035f);
        c.DrawPath(outer, edge);
    }

    public static readonly RectF ClawBounds = new(-0.55f, -0.6f, 1.1f, 1.2f);

    /// <summary>Three raking marks of a monster's bite or swipe.</summary>
    public static void Claw(SKCanvas c, SKColor tint)
    {
        // The index runs over -1, 0 and 1 so that the marks sit 0.18 to the left of centre, on it
        // and 0.18 to the right. The leftmost point is -0.35 - 0.18 = -0.53, just inside
        // ClawBounds.
        for (var i = -1; i <= 1; i++)
        {
            using var mark = Ink.Path(b =>
            {
                // Both curves join the same two ends, and their controls lie 0.08 apart, which
                // makes a sliver about 0.04 wide in the middle with sharp points at top and
                // bottom.
                b.MoveTo(-0.35f + i * 0.18f, 0.5f);
                b.QuadTo(0.1f + i * 0.18f, 0.05f, -0.05f + i * 0.18f, -0.5f);
                b.QuadTo(0.02f + i * 0.18f, 0.05f, -0.35f + i * 0.18f, 0.5f);
                b.Close();
            });
            Ink.Flat(c, mark, tint);
            Ink.Outline(c, mark, White.WithAlpha(200), 0.02f);
        }
    }

    public static readonly RectF ThrustBounds = new(-0.7f, -0.25f, 1.4f, 0.5f);

    /// <summary>The streak of a lance thrust.</summary>
    public static void Thrust(SKCanvas c, SKColor tint)
    {
        // The outline widens from 0.12 at the tail to 0.32 at x = 0.45, then closes to a point at
        // x = 0.68, so the streak reads as moving towards +x.
        using var streak = Ink.Poly(-0.68f, 0.06f, 0.45f, 0.16f, 0.68f, 0, 0.45f, -0.16f, -0.68f, -0.06f);
        using (var fill = Ink.Fill(White))
        {
            // The tail fades through alpha alone, because its stop is the same tint at zero alpha.
            // The full tint is reached at x = 0 and white at the point.
            fill.Shader = SKShader.CreateLinearGradient(new SKPoint(-0.68f, 0), new SKPoint(0.68f, 0), [tint.WithAlpha(0), tint, White], SKShaderTileMode.Clamp);
            c.DrawPath(streak, fill);
        }
        Ink.Glow(c, 0.45f, 0, 0.25f, White.WithAlpha(160));
    }

    public static readonly RectF ArrowBounds = new(-0.5f, -0.12f, 1f, 0.24f);

    public static void Arrow(SKCanvas c)
    {
        // The shaft goes first because the head, starting at x = 0.3, overlaps its last 0.02 and
        // hides the joint.
        using var shaft = Ink.Rect(-0.42f, -0.025f, 0.32f, 0.025f, 0.01f);
        Ink.Shape(c, shaft, Tone.Of("#A8743E"), 0.012f, 0);
        using var head = Ink.Poly(0.3f, 0.075f, 0.48f, 0, 0.3f, -0.075f);
        Ink.Shape(c, head, Tone.Of("#D5DAE6"), 0.012f, 0);
        // The fifth point cuts a notch to x = -0.38, so the shaft's end at -0.42 still shows
        // between the vanes.
        using var fletch = Ink.Poly(-0.46f, 0.09f, -0.28f, 0.02f, -0.28f, -0.02f, -0.46f, -0.09f, -0.38f, 0);
        Ink.Shape(c, fletch, Tone.Of(Leaf), 0.012f, 0);
    }

    public static readonly RectF OrbBounds = new(-0.4f, -0.4f, 0.8f, 0.8f);

    /// <summary>A glowing ball of magic, white at its heart.</summary>
    public static void Orb(SKCanvas c, SKColor tint)
    {
        // The halo is painted before the ball so that it shows only around it and does not wash
        // out the shading.
        Ink.Glow(c, 0, 0, 0.38f, tint.WithAlpha(140));
        using var ball = Ink.Circle(0, 0, 0.18f);
        using (var fill = Ink.Fill(tint))
        {
            // The gradient's centre is shifted to the upper left to agree with the light. The
            // ball's edge there is about 0.11 away, or 0.55 of the radius, and so shows the plain
            // tint. The lower right edge is about 0.25 away, beyond the radius of 0.2, where
            // clamping holds the darkened tint.
            fill.Shader = SKShader.CreateRadialGradient(new SKPoint(-0.05f, 0.05f), 0.2f, [White, tint, Tone.Mix(tint, Outline, 0.3f)], [0, 0.55f, 1], SKShaderTileMode.Clamp);
            c.DrawPath(ball, fill);
        }
    }

    public static readonly RectF FireballBounds = new(-0.55f, -0.3f, 1.1f, 0.6f);

    /// <summary>A ball of fire trailing flame behind it.</summary>
    public static void Fireball(SKCanvas c)
    {
        using var tail = Ink.Path(b =>
        {
            // The body is 0.44 tall at x = 0.2 and splits into two tongues, ending at x = -0.55
            // and x = -0.5, which keeps the trail from looking like a plain cone.
            b.MoveTo(0.2f, 0.22f);
            b.QuadTo(-0.2f, 0.2f, -0.55f, 0.02f);
            b.QuadTo(-0.25f, 0, -0.5f, -0.12f);
            b.QuadTo(-0.15f, -0.22f, 0.2f, -0.22f);
            b.Close();
        });
        using (var fill = Ink.Fill(Ember))
        {
            fill.Shader = SKShader.CreateLinearGradient(new SKPoint(-0.55f, 0), new SKPoint(0.2f, 0), [Blood.WithAlpha(0), Ember, Gold], SKShaderTileMode.Clamp);
            c.DrawPath(tail, fill);
        }
        // The ball covers the root of the tail, and the gold glow comes last to warm the ball's
        // white heart.
        Orb(c, Ember);
        Ink.Glow(c, 0.05f, 0, 0.12f, Gold, 1.2f);
    }

    public static readonly RectF RingBounds = new(-1.1f, -1.1f, 2.2f, 2.2f);

    /// <summary>The ring of an area blow or a slam's shock.</summary>
    public static void Ring(SKCanvas c, SKColor tint)
    {
        // A stroke of 0.16 on a radius of 0.95 covers 0.87 to 1.03, which leaves room inside
        // RingBounds.
        using var ring = Ink.Stroke(tint, 0.16f);
        // The stops are fractions of 1.05, so the tint is full at a radius of 0.924. The stroke's
        // inner edge at 0.87 is therefore partly transparent, and its outer edge at 1.03 is most
        // of the way to white.
        ring.Shader = SKShader.CreateRadialGradient(new SKPoint(0, 0), 1.05f, [tint.WithAlpha(0), tint, White], [0.7f, 0.88f, 1], SKShaderTileMode.Clamp);
        c.DrawCircle(0, 0, 0.95f, ring);
        // The faint disc reaches 0.9, overlapping the ring's inner edge by 0.03 so that no gap
        // opens between them.
        using var inner = Ink.Fill(tint.WithAlpha(60));
        c.DrawCircle(0, 0, 0.9f, inner);
    }

    public static readonly RectF SparkBounds = new(-0.3f, -0.3f, 0.6f, 0.6f);

    /// <summary>A four-pointed spark of a hit (drawn white, tinted by the particles).</summary>
    public static void Spark(SKCanvas c)
    {
        Ink.Glow(c, 0, 0, 0.28f, White.WithAlpha(150));
        using var star = Ink.Star(0, 0, 0.27f, 0.06f, 4);
        Ink.Flat(c, star, White);
    }

    public static readonly RectF AuraBounds = new(-0.8f, -0.25f, 1.6f, 0.5f);

    /// <summary>The glowing ring on the ground under a buffed unit.</summary>
    public static void Aura(SKCanvas c, SKColor tint)
    {
        using var ring = Ink.Stroke(tint, 0.06f);
        // The oval is far wider than it is tall, so that it reads as a circle lying on the ground.
        // With half the stroke it reaches 0.73 by 0.21, inside AuraBounds.
        c.DrawOval(new SKRect(-0.7f, -0.18f, 0.7f, 0.18f), ring);
        using var glow = Ink.Fill(tint.WithAlpha(70));
        c.DrawOval(new SKRect(-0.62f, -0.14f, 0.62f, 0.14f), glow);
    }

    public static readonly RectF BurstBounds = new(-0.6f, -0.6f, 1.2f, 1.2f);

    /// <summary>The gold burst behind a critical number.</summary>
    public static void Burst(SKCanvas c)
    {
        Ink.Glow(c, 0, 0, 0.55f, Gold.WithAlpha(150));
        using var star = Ink.Star(0, 0, 0.55f, 0.3f, 10);
        // The fill is slightly transparent so that the glow beneath it still shows through the
        // star.
        using var fill = Ink.Fill(Gold.WithAlpha(220));
        c.DrawPath(star, fill);
        Ink.Outline(c, star, SKColor.Parse("#A8742B"), 0.03f);
    }

    // ---- the HUD over the units ----

    public static readonly RectF BarBounds = new(-0.75f, -0.12f, 1.5f, 0.24f);

    public static void BarBack(SKCanvas c)
    {
        // BarFill is smaller than this track by 0.02 on each side, so the two rectangles must
        // change together to keep an even margin.
        using var track = Ink.Rect(-0.72f, -0.1f, 0.72f, 0.1f, 0.06f);
        Ink.Flat(c, track, SKColor.Parse("#1A1630"));
        Ink.Outline(c, track, SKColor.Parse("#F4E9D0").WithAlpha(200), 0.03f);
    }

    /// <summary>The bar's fill in white with a lighter top half, tinted by the bar (green for the player's side, red for the enemy).</summary>
    public static void BarFill(SKCanvas c)
    {
        using var fill = Ink.Rect(-0.7f, -0.08f, 0.7f, 0.08f, 0.05f);
        using var paint = Ink.Fill(White);
        // With y up, the gradient starts at the top edge, 0.08, and darkens to grey at the bottom.
        // Both colours are neutral so that the tint alone decides the hue.
        paint.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0.08f), new SKPoint(0, -0.08f), [White, SKColor.Parse("#C8C8C8")], SKShaderTileMode.Clamp);
        c.DrawPath(fill, paint);
    }

    /// <summary>The ring around a buff icon (white, tinted buff green or debuff red).</summary>
    public static void IconFrame(SKCanvas c)
    {
        // The radius of 0.48 equals the outer edge of the rim that Icon draws, 0.46 plus half of
        // 0.04.
        using var disc = Ink.Circle(0, 0, 0.48f);
        Ink.Flat(c, disc, White);
        using var rim = Ink.Stroke(SKColor.Parse("#DADADA"), 0.05f);
        c.DrawCircle(0, 0, 0.42f, rim);
    }

    // ---- buff icons (one unit square, centred) ----

    public static readonly RectF IconBounds = new(-0.5f, -0.5f, 1f, 1f);

    /// <summary>
    /// These strings are the keys of both switches in Icon. A name added here without a case there
    /// is drawn as a grey disc with no symbol, and no error is raised.
    /// </summary>
    public static readonly IReadOnlyList<string> IconNames =
        ["attack", "defend", "regen", "speed", "poison", "burn", "stun", "crit", "dodge", "thorns", "rage", "frost", "shield", "weak"];

    /// <summary>
    /// Paints the disc, then the symbol, then the rim. A name without a case, null included, falls
    /// through both switches and leaves a plain grey disc with its rim.
    /// </summary>
    public static void Icon(SKCanvas c, string name)
    {
        // Related buffs share a pair of colours, so only their symbols tell them apart. Of the
        // listed names, "thorns" alone has no pair of its own and takes the grey default.
        var (back, fore) = name switch
        {
            "attack" or "rage" => (SKColor.Parse("#8E2B2B"), Blood),
            "defend" or "shield" => (SKColor.Parse("#22386E"), SKColor.Parse("#4A7BD9")),
            "regen" => (SKColor.Parse("#1F5A3F"), Leaf),
            "speed" or "dodge" => (SKColor.Parse("#1E4F5C"), SKColor.Parse("#5FD0D8")),
            "poison" or "weak" => (SKColor.Parse("#3B2458"), SKColor.Parse("#8BD14E")),
            "burn" => (SKColor.Parse("#6A2A12"), Ember),
            "stun" or "crit" => (SKColor.Parse("#5A4714"), Gold),
            "frost" => (SKColor.Parse("#1E3E5C"), Frost),
            _ => (SKColor.Parse("#3A3A4A"), SKColor.Parse("#C8C8D8")),
        };
        using (var disc = Ink.Circle(0, 0, 0.46f))
        {
            using var fill = Ink.Fill(back);
            // The top of the disc is mixed a quarter towards white, following the light from
            // above.
            fill.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0.46f), new SKPoint(0, -0.46f), [Tone.Mix(back, White, 0.25f), back], SKShaderTileMode.Clamp);
            c.DrawPath(disc, fill);
        }
        var tone = Tone.Of(fore);
        switch (name)
        {
            case "attack":
                // The sword is laid out upright, which keeps its coordinates simple, and turned as
                // a whole by 45 degrees. The arrow follows outside this block and so stays
                // upright.
                Ink.With(c, 0, 0, -45, 1, () =>
                {
                    using var blade = Ink.Poly(-0.05f, -0.15f, -0.05f, 0.3f, 0, 0.38f, 0.05f, 0.3f, 0.05f, -0.15f);
                    Ink.Shape(c, blade, Tone.Of("#E6EAF2"), 0.025f, 0);
                    using var guard = Ink.Rect(-0.16f, -0.2f, 0.16f, -0.14f, 0.02f);
                    Ink.Shape(c, guard, Tone.Of(Gold), 0.025f, 0);
                    using var grip = Ink.Rect(-0.035f, -0.34f, 0.035f, -0.2f, 0.01f);
                    Ink.Shape(c, grip, Tone.Of("#7A4E2A"), 0.025f, 0);
                });
                Arrowhead(c, 0.22f, 0.2f, true);
                break;
            case "defend" or "shield":
                using (var shield = Ink.Path(b =>
                       {
                           b.MoveTo(0, 0.32f);
                           b.LineTo(0.26f, 0.22f);
                           b.QuadTo(0.26f, -0.15f, 0, -0.34f);
                           b.QuadTo(-0.26f, -0.15f, -0.26f, 0.22f);
                           b.Close();
                       }))
                    Ink.Shape(c, shield, tone, 0.03f, 0.04f);
                // "defend" and "shield" have the same colours and outline, so this arrow is the
                // only difference between them.
                if (name == "defend") Arrowhead(c, 0.24f, 0.22f, true);
                break;
            case "regen":
                using (var plus = Ink.Path(b =>
                       {
                           b.AddRect(new SKRect(-0.08f, -0.26f, 0.08f, 0.26f));
                           b.AddRect(new SKRect(-0.26f, -0.08f, 0.26f, 0.08f));
                       }))
                using (var merged = plus.Simplify())
                    Ink.Shape(c, merged, tone, 0.03f, 0.03f);
                break;
            case "speed" or "dodge":
                // Each chevron is a band 0.08 wide and the step is 0.15, which leaves gaps of
                // 0.07. The last one's tip reaches x = 0.34.
                for (var i = 0; i < 3; i++)
                {
                    using var chevron = Ink.Poly(-0.22f + i * 0.15f, 0.2f, -0.04f + i * 0.15f, 0, -0.22f + i * 0.15f, -0.2f, -0.14f + i * 0.15f, -0.2f, 0.04f + i * 0.15f, 0, -0.14f + i * 0.15f, 0.2f);
                    Ink.Shape(c, chevron, tone, 0.02f, 0);
                }
                break;
            case "poison" or "weak":
                using (var drop = Ink.Path(b =>
                       {
                           b.MoveTo(0, 0.34f);
                           b.QuadTo(0.26f, 0, 0.2f, -0.14f);
                           b.QuadTo(0, -0.38f, -0.2f, -0.14f);
                           b.QuadTo(-0.26f, 0, 0, 0.34f);
                           b.Close();
                       }))
                    Ink.Shape(c, drop, tone, 0.03f, 0.04f);
                // The falling arrow is what separates "weak" from "poison", which use the same
                // drop.
                if (name == "weak") Arrowhead(c, 0.24f, -0.2f, false);
                break;
            case "burn":
                Flame(c, tone, 0.03f);
                break;
            case "stun":
                for (var i = 0; i < 3; i++)
                {
                    // 2.1 radians is about a third of a turn, so the stars land near (0.2, 0),
                    // (-0.1, 0.1) and (-0.1, -0.1) on a flattened circle.
                    var a = i * 2.1f;
                    using var star = Ink.Star(MathF.Cos(a) * 0.2f, MathF.Sin(a) * 0.12f, 0.13f, 0.05f, 5);
                    Ink.Shape(c, star, tone, 0.02f, 0);
                }
                break;
            case "crit":
                using (var star = Ink.Star(0, 0, 0.34f, 0.14f, 8))
                    Ink.Shape(c, star, tone, 0.03f, 0.03f);
                break;
            case "thorns":
                for (var i = 0; i < 6; i++)
                {
                    // Spikes stand 60 degrees apart. Each base spans 0.5 radians at radius 0.12,
                    // while its tip sits at 0.3 instead of the middle 0.25, so all six lean the
                    // same way round.
                    var a = i * MathF.PI / 3;
                    using var spike = Ink.Poly(MathF.Cos(a) * 0.12f, MathF.Sin(a) * 0.12f, MathF.Cos(a + 0.3f) * 0.34f, MathF.Sin(a + 0.3f) * 0.34f, MathF.Cos(a + 0.5f) * 0.12f, MathF.Sin(a + 0.5f) * 0.12f);
                    Ink.Shape(c, spike, tone, 0.02f, 0);
                }
                break;
            case "rage":
                using (var fist = Ink.Rect(-0.2f, -0.2f, 0.2f, 0.16f, 0.08f))
                    Ink.Shape(c, fist, tone, 0.03f, 0.04f);
                // The knuckles are centred on the fist's top edge and painted over it. They are
                // 0.14 wide and 0.13 apart, so they just overlap.
                for (var i = 0; i < 3; i++)
                    using (var knuckle = Ink.Circle(-0.13f + i * 0.13f, 0.16f, 0.07f))
                        Ink.Shape(c, knuckle, tone, 0.025f, 0);
                break;
            case "frost":
                using (var flake = Ink.Stroke(fore, 0.06f))
                    for (var i = 0; i < 3; i++)
                    {
                        // Each line passes through the centre, so three of them, 60 degrees apart,
                        // make all six arms.
                        var a = i * MathF.PI / 3;
                        c.DrawLine(-MathF.Cos(a) * 0.3f, -MathF.Sin(a) * 0.3f, MathF.Cos(a) * 0.3f, MathF.Sin(a) * 0.3f, flake);
                    }
                break;
        }
        // The rim comes last and covers radii 0.44 to 0.48, hiding the edge of the disc at 0.46.
        using var rim = Ink.Stroke(SKColor.Parse("#F4E9D0"), 0.04f);
        c.DrawCircle(0, 0, 0.46f, rim);
    }

    /// <summary>A flame in the icon square, glowing at its heart (the burn icon's and the fire skills').</summary>
    internal static void Flame(SKCanvas c, Tone tone, float line)
    {
        using (var flame = Ink.Path(b =>
               {
                   // The right side is cut in more deeply than the left (control x of 0.05 against
                   // -0.12), which keeps the flame from being symmetrical. The caller chooses only
                   // the outline's width and the tone.
                   b.MoveTo(0, 0.36f);
                   b.QuadTo(0.05f, 0.12f, 0.22f, 0.02f);
                   b.QuadTo(0.26f, -0.3f, 0, -0.33f);
                   b.QuadTo(-0.26f, -0.3f, -0.22f, 0.02f);
                   b.QuadTo(-0.12f, 0.12f, 0, 0.36f);
                   b.Close();
               }))
            Ink.Shape(c, flame, tone, line, 0.04f);
        // Painted after the body, since the body would otherwise hide it.
        Ink.Glow(c, 0, -0.12f, 0.12f, Gold, 1.2f);
    }

    /// <summary>A small arrow in a corner: up for a raised stat, down for a lowered one.</summary>
    static void Arrowhead(SKCanvas c, float x, float y, bool up)
    {
        // The sign mirrors every vertical offset. An upward arrow at y = 0.2 has its tip at 0.3
        // and its tail at 0.1, and a downward one at y = -0.2 has them at -0.3 and -0.1.
        var d = up ? 1 : -1;
        using var arrow = Ink.Poly(x - 0.1f, y - 0.02f * d, x, y + 0.1f * d, x + 0.1f, y - 0.02f * d, x + 0.04f, y - 0.02f * d, x + 0.04f, y - 0.1f * d, x - 0.04f, y - 0.1f * d, x - 0.04f, y - 0.02f * d);
        Ink.Shape(c, arrow, Tone.Of(up ? Leaf : Blood), 0.02f, 0);
    }
}
