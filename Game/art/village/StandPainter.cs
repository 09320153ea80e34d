/*
 * Paints one village stand per name on a shared canvas, with the origin at the middle of its base
 * and y up. Draw picks the stand and calls either a complete painter, such as Podium, or a base
 * like House or Gate followed by props and a sign. Later shapes cover earlier ones, so the order
 * of calls decides what stands in front. Small icons are painted around their own origin and moved
 * into place by Ink.With. Each method disposes the paths it makes, and the canvas belongs to the
 * caller.
 */
using Game.art.figures;
using Game.art.painting;
using Platform.Rendering;
using SkiaSharp;

namespace Game.art.village;

/// <summary>
/// The village's NPC stands, drawn from the middle of their base (world units, y up): a timber house with
/// a sign for the shop, forge, storage, guild and mail, and built pieces for the adventure gate, the quest
/// board, the arena, the boss gate, the soul tower, the portal and the rankings' podium. Each tells what it is by its sign and its props.
/// </summary>
internal static class StandPainter
{
    /// <summary>
    /// Given as corner and size: x runs from -2.6 to 2.6 and y from -0.1 to 4.9.
    /// </summary>
    public static readonly RectF Bounds = new(-2.6f, -0.1f, 5.2f, 5.0f);

    /// <summary>
    /// A new stand needs an entry here and a case in Draw. "portal" has no case of its own and is
    /// reached through the default.
    /// </summary>
    public static readonly string[] Names = ["shop", "forge", "adventure_gate", "storage", "guild", "quests", "arena", "boss_gate", "dungeon_gate", "soul_tower", "portal", "mail", "fishing", "ranking"];

    /// <summary>
    /// Names are matched exactly, case included; one without a case is painted as the portal.
    /// </summary>
    public static void Draw(SKCanvas c, string name)
    {
        switch (name)
        {
            case "shop":
                // The house goes first because awning, counter and sign all hang or stand in front
                // of it.
                House(c, 3.6f, 2.2f, "#F4E9D0", "#E0524F", chimney: false);
                // Wider than the wall's 3.6, so it juts out by 0.1 on either side.
                Awning(c, 3.8f, 2.0f, "#E0524F");
                Counter(c);
                // The icon receives the same canvas, already moved to the middle of the sign,
                // which is why the coin is at 0, 0.
                Sign(c, 0, 3.35f, s => Coin(s, 0, 0, 0.28f));
                break;
            case "forge":
                House(c, 3.4f, 2.0f, "#9AA0AE", "#4A4458", chimney: true);
                // Comes after the house so that the firelight falls over the door instead of being
                // hidden behind it.
                Ink.Glow(c, 0.3f, 0.7f, 1.0f, SKColor.Parse("#FF8A3C"), 0.9f);
                Anvil(c, -1.2f, 0);
                Sign(c, 0, 3.2f, s => Hammer(s));
                break;
            case "storage":
                House(c, 3.8f, 2.0f, "#C98E52", "#7A4E2D", chimney: false, barn: true);
                Crate(c, -1.5f, 0, 0.6f);
                Crate(c, -0.95f, 0, 0.5f);
                // Its foot at 0.6 is the top of the first crate, whose side is 0.6; resize that
                // one and this must move.
                Crate(c, -1.25f, 0.6f, 0.45f);
                Sign(c, 0, 3.3f, s => Chest(s));
                break;
            case "guild":
                House(c, 4.4f, 2.6f, "#F4E9D0", "#3E5A9A", chimney: false);
                Banner(c, -2.0f, 0.6f, Palette.Knight);
                Banner(c, 2.0f, 0.6f, Palette.Knight);
                Sign(c, 0, 3.9f, s => Crest(s));
                break;
            case "mail":
                Mailbox(c);
                break;
            case "fishing":
                Pond(c);
                break;
            case "adventure_gate":
                Gate(c, "#A8A290", "#6E7A5A", dark: false);
                break;
            case "boss_gate":
                Gate(c, "#4A4458", "#2A2438", dark: true);
                break;
            case "dungeon_gate":
                Gate(c, "#5E8C8A", "#2F5C5A", dark: true);
                // The board covers y from 3.9 to 4.7, over the crown of the arch and just under
                // the upper bound of 4.9.
                Sign(c, 0, 4.3f, s => Coin(s, 0, 0, 0.28f));
                break;
            case "quests":
                Board(c);
                break;
            case "ranking":
                Podium(c);
                break;
            case "arena":
                Arena(c);
                break;
            case "soul_tower":
                SoulTower(c);
                break;
            default:
                Portal(c);
                break;
        }
    }

    /// <summary>
    /// Painted from back to front: wall, beams, door, windows, chimney, roof, shingles. Door and
    /// inner window keep fixed places, so w mostly moves the corners, the outer window and the
    /// roof.
    /// </summary>
    static void House(SKCanvas c, float w, float h, string wall, string roof, bool chimney, bool barn = false)
    {
        var half = w / 2;
        var wallTone = Tone.Of(wall);
        using (var wallShape = Ink.Rect(-half, 0, half, h, 0.04f)) Ink.Shape(c, wallShape, wallTone, 0.04f, 0.25f);
        using (var beams = Ink.Path(b =>
        {
            b.AddRect(new SKRect(-half, h - 0.16f, half, h), SKPathDirection.Clockwise);
            b.AddRect(new SKRect(-half, 0, -half + 0.16f, h), SKPathDirection.Clockwise);
            b.AddRect(new SKRect(half - 0.16f, 0, half, h), SKPathDirection.Clockwise);
            // A barn goes without the middle beam. On a house 2.2 high it lies from 1.1 to 1.22,
            // below the windows, which start at 1.36.
            if (!barn) b.AddRect(new SKRect(-half, h * 0.5f, half, h * 0.5f + 0.12f), SKPathDirection.Clockwise);
        }))
            Ink.Shape(c, beams, Tone.Of("#7A4E2D"), 0.03f, 0.03f);
        // Door and windows with a warm light inside.
        using (var door = Ink.Path(b =>
        {
            // Always from x = 0.15 to 0.85, with the arch topping out at 1.175 (halfway between
            // 1.0 and the control point's 1.35), so the wall has to be higher than that.
            b.MoveTo(0.15f, 0);
            b.LineTo(0.15f, 1.0f);
            b.QuadTo(0.5f, 1.35f, 0.85f, 1.0f);
            b.LineTo(0.85f, 0);
            b.Close();
        }))
            Ink.Shape(c, door, Tone.Of("#8A5A2B"), 0.035f, 0.08f);
        // For the shop, half is 1.8, which puts the windows at -1.25 and -0.6, both left of the
        // door.
        foreach (var x in new[] { -half + 0.55f, -0.6f })
        {
            // Leaves a barn with its outer window only: the storage has half = 1.9, so -1.35 stays
            // and -0.6 is skipped.
            if (barn && x > -1) continue;
            using var window = Ink.Rect(x - 0.3f, h * 0.55f + 0.15f, x + 0.3f, h * 0.55f + 0.7f, 0.05f);
            Ink.Shape(c, window, Tone.Of("#FFD98A"), 0.035f, 0.05f);
            using var cross = Ink.Lines(x, h * 0.55f + 0.15f, x, h * 0.55f + 0.7f);
            Ink.Outline(c, cross, SKColor.Parse("#7A4E2D"), 0.05f);
        }
        // Must come before the roof, which hides the foot of the stack. On the forge the stack
        // starts at 2.4, while the roof line over it lies between about 2.5 and 2.9.
        if (chimney)
        {
            using var stack = Ink.Rect(half - 0.9f, h + 0.4f, half - 0.45f, h + 1.6f, 0.03f);
            Ink.Shape(c, stack, Tone.Of("#7A7480"), 0.035f, 0.06f);
            foreach (var (x, y, r) in new[] { (half - 0.7f, h + 1.9f, 0.2f), (half - 0.5f, h + 2.25f, 0.27f), (half - 0.3f, h + 2.7f, 0.32f) })
                using (var puff = Ink.Circle(x, y, r))
                    Ink.Flat(c, puff, SKColor.Parse("#D8D4E0").WithAlpha(170));
        }
        // A barn gets a flat-topped roof 1.05 high, other houses a gable 1.5 high. Both start a
        // little below h, so the top of the wall is covered.
        using var roofShape = barn
            ? Ink.Poly(-half - 0.3f, h - 0.05f, -half * 0.6f, h + 1.05f, half * 0.6f, h + 1.05f, half + 0.3f, h - 0.05f)
            : Ink.Poly(-half - 0.35f, h - 0.1f, 0, h + 1.5f, half + 0.35f, h - 0.1f);
        Ink.Shape(c, roofShape, Tone.Of(roof), 0.045f, 0.2f);
        c.Save();
        // The shingle lines are drawn wider and higher than the roof, and this clip trims them to
        // its slopes.
        c.ClipPath(roofShape, antialias: true);
        using (var shingles = Ink.Path(b =>
        {
            // With h = 2.2 the rows are at 2.4, 2.7, 3.0, 3.3 and 3.6. A barn's roof ends at h +
            // 1.05, and the clip drops the row beyond it.
            for (var y = h + 0.2f; y < h + 1.5f; y += 0.3f)
            {
                b.MoveTo(-half - 0.4f, y);
                b.LineTo(half + 0.4f, y);
            }
        }))
            Ink.Outline(c, shingles, Tone.Of(roof).Dark, 0.035f);
        // Lifts the clip again. Without it, awnings, banners and signs painted after the house
        // would be cut to the shape of the roof.
        c.Restore();
    }

    static void Awning(SKCanvas c, float w, float y, string color)
    {
        var n = 6;
        // A width of 3.8 gives six stripes of about 0.63, coloured and white in turn, beginning
        // with the colour at the left.
        var step = w / n;
        for (var i = 0; i < n; i++)
        {
            var x = -w / 2 + i * step;
            using var stripe = Ink.Path(b =>
            {
                b.MoveTo(x, y + 0.5f);
                b.LineTo(x + step, y + 0.5f);
                b.LineTo(x + step, y - 0.05f);
                // Gives each stripe a rounded hem: its lowest point is y - 0.15, halfway between
                // the ends at y - 0.05 and the control point at y - 0.25.
                b.QuadTo(x + step / 2, y - 0.25f, x, y - 0.05f);
                b.Close();
            });
            Ink.Shape(c, stripe, Tone.Of(i % 2 == 0 ? color : "#FFFFFF"), 0.035f, 0.04f);
        }
    }

    static void Counter(SKCanvas c)
    {
        // Ends at x = -0.1 to leave the door free, which begins at 0.15. Its top, 0.8, is the
        // height the bottles below start from.
        using (var top = Ink.Rect(-1.9f, 0, -0.1f, 0.8f, 0.05f)) Ink.Shape(c, top, Tone.Of("#B07A48"), 0.035f, 0.08f);
        foreach (var (x, color) in new[] { (-1.6f, "#E0524F"), (-1.2f, "#4A90E2"), (-0.8f, "#4CC38A"), (-0.4f, "#F2C14E") })
        {
            using var bottle = Ink.Blob(x - 0.14f, 0.8f, x - 0.15f, 1.0f, x - 0.05f, 1.08f, x - 0.05f, 1.2f, x + 0.05f, 1.2f, x + 0.05f, 1.08f, x + 0.15f, 1.0f, x + 0.14f, 0.8f);
            Ink.Shape(c, bottle, Tone.Of(color), 0.03f, 0.04f);
        }
    }

    static void Sign(SKCanvas c, float x, float y, Action<SKCanvas> icon)
    {
        using (var board = Ink.Rect(x - 0.55f, y - 0.4f, x + 0.55f, y + 0.4f, 0.12f)) Ink.Shape(c, board, Tone.Of(Palette.Parchment), 0.05f, 0.06f);
        using (var frame = Ink.Rect(x - 0.55f, y - 0.4f, x + 0.55f, y + 0.4f, 0.12f)) Ink.Outline(c, frame, Palette.Wood, 0.07f);
        // Moves the origin to the middle of the board without turning or scaling, then lets the
        // icon paint. An icon has to fit within 0.55 to each side and 0.4 up and down.
        Ink.With(c, x, y, 0, 1, () => icon(c));
    }

    static void Coin(SKCanvas c, float x, float y, float r)
    {
        using var coin = Ink.Circle(x, y, r);
        Ink.Shape(c, coin, Tone.Of(Palette.Gold), 0.04f, r * 0.2f);
        using var inner = Ink.Circle(x, y, r * 0.62f);
        Ink.Outline(c, inner, Tone.Of(Palette.Gold).Dark, 0.04f);
    }

    static void Hammer(SKCanvas c)
    {
        // Both parts are painted upright and tilted together, so the head stays square on the
        // handle. The head comes second and covers the handle's top, from 0.14 to 0.2.
        Ink.With(c, 0, 0, -35, 1, () =>
        {
            using var handle = Ink.Rect(-0.05f, -0.3f, 0.05f, 0.2f, 0.02f);
            Ink.Shape(c, handle, Tone.Of("#8A5A2B"), 0.03f, 0.02f);
            using var head = Ink.Rect(-0.22f, 0.14f, 0.22f, 0.32f, 0.04f);
            Ink.Shape(c, head, Tone.Of("#9AA0AE"), 0.03f, 0.04f);
        });
    }

    static void Chest(SKCanvas c)
    {
        using var box = Ink.Rect(-0.32f, -0.22f, 0.32f, 0.12f, 0.04f);
        Ink.Shape(c, box, Tone.Of("#B07A48"), 0.035f, 0.04f);
        using var lid = Ink.Path(b =>
        {
            // Starts at 0.1, just under the box's top edge at 0.12, so no gap opens between the
            // two.
            b.MoveTo(-0.32f, 0.1f);
            b.QuadTo(0, 0.36f, 0.32f, 0.1f);
            b.Close();
        });
        Ink.Shape(c, lid, Tone.Of("#C98E52"), 0.035f, 0.03f);
        using var lockPlate = Ink.Rect(-0.06f, -0.04f, 0.06f, 0.12f, 0.02f);
        Ink.Shape(c, lockPlate, Tone.Of(Palette.Gold), 0.02f, 0.01f);
    }

    static void Crest(SKCanvas c)
    {
        using var shield = Ink.Path(b =>
        {
            b.MoveTo(-0.28f, 0.28f);
            b.LineTo(0.28f, 0.28f);
            b.CubicTo(0.28f, -0.05f, 0.1f, -0.25f, 0, -0.32f);
            // The curve above mirrored in x and run backwards; edit both to keep the shield
            // symmetrical.
            b.CubicTo(-0.1f, -0.25f, -0.28f, -0.05f, -0.28f, 0.28f);
            b.Close();
        });
        Ink.Shape(c, shield, Tone.Of(Palette.Knight), 0.035f, 0.04f);
        using var star = Ink.Star(0, 0.02f, 0.15f, 0.06f, 5);
        Ink.Shape(c, star, Tone.Of(Palette.Gold), 0.02f, 0.01f);
    }

    static void Anvil(SKCanvas c, float x, float y)
    {
        // The horn points left, out to x - 0.75, while the other end stops at x + 0.45.
        using var anvil = Ink.Poly(x - 0.5f, y + 0.55f, x + 0.45f, y + 0.55f, x + 0.45f, y + 0.4f, x + 0.2f, y + 0.3f, x + 0.25f, y, x - 0.25f, y, x - 0.2f, y + 0.3f, x - 0.75f, y + 0.45f);
        Ink.Shape(c, anvil, Tone.Of("#5A5F70"), 0.035f, 0.06f);
    }

    static void Crate(SKCanvas c, float x, float y, float s)
    {
        // x is the middle of the crate and y its foot, so stacking means passing the top of the
        // crate below as y.
        using var crate = Ink.Rect(x - s / 2, y, x + s / 2, y + s, 0.03f);
        Ink.Shape(c, crate, Tone.Of("#C9A36A"), 0.03f, 0.06f);
        using var cross = Ink.Lines(x - s / 2, y, x + s / 2, y + s);
        Ink.Outline(c, cross, SKColor.Parse("#8A5A2B"), 0.05f);
    }

    static void Banner(SKCanvas c, float x, float y, SKColor color)
    {
        // The pole always starts on the ground; y only raises its top and the flag. With y = 0.6
        // the pole ends at 3.8 and the flag hangs from 3.7 down to 2.5.
        using var pole = Ink.Rect(x - 0.04f, 0, x + 0.04f, y + 3.2f, 0.02f);
        Ink.Shape(c, pole, Tone.Of("#7A4E2D"), 0.03f, 0.02f);
        // Hangs to the right of the pole, also on stands with a banner at each side. The point at
        // y + 2.15 cuts the notch between its two tails.
        using var flag = Ink.Poly(x + 0.04f, y + 3.1f, x + 0.75f, y + 3.1f, x + 0.75f, y + 1.9f, x + 0.4f, y + 2.15f, x + 0.04f, y + 1.9f);
        Ink.Shape(c, flag, Tone.Of(color), 0.03f, 0.08f);
    }

    /// <summary>A pond with a wooden pier, a rod leaning over the water and a sign with a fish.</summary>
    static void Pond(SKCanvas c)
    {
        // The water is the backdrop for the rest, so it must be painted first.
        using (var water = Ink.Ellipse(0.3f, 0.35f, 2.2f, 0.55f)) Ink.Shape(c, water, Tone.Of("#4A8FE7"), 0.05f, 0.12f);
        using (var shine = Ink.Ellipse(0.8f, 0.45f, 0.7f, 0.12f)) Ink.Flat(c, shine, SKColor.Parse("#CFEFFF").WithAlpha(150));
        foreach (var (x, r) in new[] { (-0.4f, 0.35f), (1.2f, 0.25f) })
            using (var ripple = Ink.Arc(new SKRect(x - r, 0.25f, x + r, 0.45f), 200, 140)) Ink.Outline(c, ripple, SKColor.Parse("#CFEFFF"), 0.04f);
        using (var pier = Ink.Rect(-2.0f, 0.25f, -0.6f, 0.55f, 0.04f)) Ink.Shape(c, pier, Tone.Of("#B07A48"), 0.04f, 0.06f);
        // Come after the pier, so the posts show in front of its planks and run down to y = -0.05,
        // below the pier's lower edge.
        foreach (var x in new[] { -1.85f, -1.25f, -0.75f })
            using (var post = Ink.Rect(x - 0.07f, -0.05f, x + 0.07f, 0.4f, 0.02f)) Ink.Shape(c, post, Tone.Of("#7A4E2D"), 0.03f, 0.02f);
        // Rod, line and float share points: the rod ends at (0.1, 2.3), where the line begins, and
        // the line ends at (0.45, 0.45), the middle of the float. Move one and the next must
        // follow.
        using (var rod = Ink.Lines(-1.2f, 0.55f, 0.1f, 2.3f)) Ink.Outline(c, rod, SKColor.Parse("#7A4E2D"), 0.07f);
        using (var line = Ink.Lines(0.1f, 2.3f, 0.45f, 0.45f)) Ink.Outline(c, line, SKColor.Parse("#F4E9D0"), 0.025f);
        using (var bob = Ink.Circle(0.45f, 0.45f, 0.09f)) Ink.Shape(c, bob, Tone.Of("#E0524F"), 0.025f, 0.02f);
        // The sign's origin is the middle of its board, so the fish is painted around 0, 0, with
        // its head to the left and its tail from x = 0.2.
        Sign(c, 1.7f, 1.6f, s =>
        {
            using var body = Ink.Ellipse(-0.05f, 0, 0.28f, 0.15f);
            Ink.Shape(s, body, Tone.Of("#F28C28"), 0.03f, 0.03f);
            using var tail = Ink.Poly(0.2f, 0, 0.38f, 0.14f, 0.38f, -0.14f);
            Ink.Shape(s, tail, Tone.Of("#F28C28"), 0.03f, 0.02f);
        });
        // Reaches 1.25, a little over the board's lower edge at 1.2, so the sign doesn't hang
        // loose.
        using (var pole = Ink.Rect(1.65f, 0, 1.75f, 1.25f, 0.02f)) Ink.Shape(c, pole, Tone.Of("#7A4E2D"), 0.03f, 0.02f);
    }

    static void Mailbox(SKCanvas c)
    {
        // Ends at 1.3, where the box painted next, starting at 1.25, hides its top.
        using (var post = Ink.Rect(-0.1f, 0, 0.1f, 1.3f, 0.03f)) Ink.Shape(c, post, Tone.Of("#8A5A2B"), 0.035f, 0.04f);
        using (var box = Ink.Path(b =>
        {
            b.MoveTo(-0.55f, 1.25f);
            b.LineTo(0.55f, 1.25f);
            b.LineTo(0.55f, 1.85f);
            b.QuadTo(0, 2.2f, -0.55f, 1.85f);
            b.Close();
        }))
            Ink.Shape(c, box, Tone.Of("#E0524F"), 0.04f, 0.1f);
        using (var flag = Ink.Rect(0.55f, 1.7f, 0.65f, 2.25f, 0.02f)) Ink.Shape(c, flag, Tone.Of(Palette.Gold), 0.03f, 0.02f);
        // Starts at x = -0.7 while the box starts at -0.55, so the letter sticks out of the left
        // side. It is painted after the box to be seen at all.
        using (var letter = Ink.Rect(-0.7f, 1.55f, -0.15f, 1.9f, 0.03f)) Ink.Shape(c, letter, Tone.Of("#FFFFFF"), 0.03f, 0.02f);
        using (var fold = Ink.Lines(-0.7f, 1.9f, -0.42f, 1.7f, -0.15f, 1.9f)) Ink.Outline(c, fold, SKColor.Parse("#8C8C99"), 0.025f);
    }

    /// <summary>
    /// Both kinds share arch, blocks and torches. The dark flag picks the light's colours and
    /// decides between skull and spikes, and vines, flag and sword.
    /// </summary>
    static void Gate(SKCanvas c, string stone, string moss, bool dark)
    {
        var tone = Tone.Of(stone);
        // One outline that goes up the outside and back down the inside. The legs are 0.8 wide; at
        // the crown the stone lies between 2.95 and 3.6, halfway to each curve's control point.
        using var arch = Ink.Path(b =>
        {
            b.MoveTo(-2.0f, 0);
            b.LineTo(-2.0f, 2.6f);
            b.QuadTo(0, 4.6f, 2.0f, 2.6f);
            b.LineTo(2.0f, 0);
            b.LineTo(1.2f, 0);
            b.LineTo(1.2f, 2.3f);
            b.QuadTo(0, 3.6f, -1.2f, 2.3f);
            b.LineTo(-1.2f, 0);
            b.Close();
        });
        // Repeats the inner edge of the arch (1.2, 2.3 and 3.6). Change both together, or the
        // light no longer fills the opening.
        using var inside = Ink.Arch(0, 1.2f, 0, 2.3f, 3.6f);
        using (var glow = Ink.Fill(SKColors.White))
        {
            var (a, z) = dark ? (SKColor.Parse("#B46CFF"), SKColor.Parse("#2A1850")) : (SKColor.Parse("#BFF4FF"), SKColor.Parse("#4A90E2"));
            // Runs from the bright colour at (0, 1.4) to the dark one at a distance of 1.8; beyond
            // that the clamp keeps the dark one. The stone is painted afterwards and covers the
            // edge of the light.
            glow.Shader = SKShader.CreateRadialGradient(new SKPoint(0, 1.4f), 1.8f, [a, z], SKShaderTileMode.Clamp);
            c.DrawPath(inside, glow);
        }
        Ink.Shape(c, arch, tone, 0.045f, 0.18f);
        using (var blocks = Ink.Path(b =>
        {
            // Gives joints at 0.5, 1.05, 1.6 and 2.15, all below 2.3, where the inner edge starts
            // to curve and a joint ending at x = 1.2 would no longer meet it.
            for (var y = 0.5f; y < 2.6f; y += 0.55f)
            {
                b.MoveTo(-2.0f, y);
                b.LineTo(-1.2f, y);
                b.MoveTo(1.2f, y);
                b.LineTo(2.0f, y);
            }
        }))
            Ink.Outline(c, blocks, tone.Line, 0.035f);
        using (var keystone = Ink.Poly(-0.3f, 3.55f, 0.3f, 3.55f, 0.22f, 3.1f, -0.22f, 3.1f)) Ink.Shape(c, keystone, tone, 0.04f, 0.05f);
        if (dark)
        {
            FashionPainter.Skull(c, 0, 3.75f, 0.32f);
            // The absolute value keeps left and right alike: the outer spikes start at 2.98, the
            // inner ones at 2.89.
            foreach (var x in new[] { -1.9f, -1.45f, 1.45f, 1.9f })
                using (var spike = Ink.Poly(x - 0.15f, 2.6f + MathF.Abs(x) * 0.2f, x, 3.3f + MathF.Abs(x) * 0.2f, x + 0.15f, 2.6f + MathF.Abs(x) * 0.2f))
                    Ink.Shape(c, spike, tone, 0.03f, 0.03f);
        }
        else
        {
            using (var vines = Ink.Curve(-2.0f, 2.4f, -1.6f, 3.2f, -0.8f, 3.7f, 0.0f, 3.85f))
                Ink.Outline(c, vines, SKColor.Parse(moss), 0.12f);
            using (var flag = Ink.Poly(-0.45f, 3.0f, 0.45f, 3.0f, 0.45f, 2.2f, 0, 2.4f, -0.45f, 2.2f)) Ink.Shape(c, flag, Tone.Of(Palette.Sword), 0.035f, 0.05f);
            // Paints an upright blade, then turns it by 45 degrees and shrinks it to 0.45 around
            // (0, 2.7), the middle of the flag's upper part. The scale applies to its outline
            // width too.
            Ink.With(c, 0, 2.7f, 45, 0.45f, () =>
            {
                using var blade = Ink.Poly(-0.08f, -0.5f, -0.08f, 0.5f, 0, 0.65f, 0.08f, 0.5f, 0.08f, -0.5f);
                Ink.Shape(c, blade, Tone.Of("#E3E8EF"), 0.05f, 0.03f);
            });
        }
        // The torches stand just outside the legs, which end at 2.0. Glow, post and flame follow
        // in that order, and the flame's foot at 1.75 overlaps the post's top at 1.8.
        foreach (var x in new[] { -2.35f, 2.35f })
        {
            Ink.Glow(c, x, 2.05f, 0.6f, SKColor.Parse(dark ? "#B46CFF" : "#FFB03B"));
            using var torch = Ink.Rect(x - 0.06f, 0, x + 0.06f, 1.8f, 0.02f);
            Ink.Shape(c, torch, Tone.Of("#5A4A3A"), 0.03f, 0.02f);
            using var flame = Ink.Blob(x - 0.15f, 1.85f, x, 2.3f, x + 0.15f, 1.85f, x, 1.75f);
            Ink.Shape(c, flame, Tone.Of(dark ? "#C58BFF" : "#FFC04A"), 0.02f, 0.03f);
        }
    }

    /// <summary>The rankings: a podium of three steps (2, 1, 3) with a trophy on the highest, under a pennant line.</summary>
    static void Podium(SKCanvas c)
    {
        foreach (var x in new[] { -1.9f, 1.9f })
            using (var pole = Ink.Rect(x - 0.07f, 0, x + 0.07f, 3.2f, 0.03f))
                Ink.Shape(c, pole, Tone.Of("#8A5A2B"), 0.03f, 0.04f);
        using (var rope = Ink.Curve(-1.9f, 3.1f, 0, 2.75f, 1.9f, 3.1f)) Ink.Outline(c, rope, SKColor.Parse("#5A3426"), 0.035f);
        string[] pennants = ["#E0524F", "#F2C14E", "#4CC38A", "#3E5A9A", "#E0524F", "#F2C14E"];
        for (var i = 0; i < pennants.Length; i++)
        {
            // Six pennants 0.62 apart run from -1.55 to 1.55, evenly about the middle. Another
            // pennant needs a new start or spacing.
            var x = -1.55f + i * 0.62f;
            // A parabola that follows the sag of the rope: 2.70 in the middle, about 2.91 at x =
            // 1.55 and 3.02 at the poles. The 1.9 is the poles' x, so it changes with them.
            var y = 3.02f - 0.32f * (1 - MathF.Pow((x / 1.9f), 2));
            using var flag = Ink.Poly(x - 0.18f, y, x + 0.18f, y, x, y - 0.38f);
            Ink.Shape(c, flag, Tone.Of(pennants[i]), 0.025f, 0.02f);
        }
        (float X, float H, string Color, int Place)[] steps = [(-1.05f, 0.8f, "#C9CED8", 2), (0, 1.25f, "#F2C14E", 1), (1.05f, 0.55f, "#C27A3A", 3)];
        foreach (var (x, h, color, place) in steps)
        {
            using var step = Ink.Rect(x - 0.52f, 0, x + 0.52f, h, 0.05f);
            Ink.Shape(c, step, Tone.Of(color), 0.04f, 0.1f);
            // Sits at half the step's height; on the lowest step, 0.55 high, it still fits, from
            // 0.075 to 0.475.
            using var plate = Ink.Circle(x, h * 0.5f, 0.2f);
            Ink.Shape(c, plate, Tone.Of(Palette.Parchment), 0.03f, 0.02f);
            using var mark = Ink.Path(b =>
            {
                for (var i = 0; i < place; i++)
                {
                    // Centres the tally strokes, one per place: a single one at 0, two at -0.05
                    // and 0.05, three at -0.1, 0 and 0.1.
                    var dx = (i - (place - 1) / 2f) * 0.1f;
                    b.MoveTo(x + dx, h * 0.5f - 0.1f);
                    b.LineTo(x + dx, h * 0.5f + 0.1f);
                }
            });
            Ink.Outline(c, mark, SKColor.Parse("#5A3426"), 0.045f);
        }
        var gold = Tone.Of(Palette.Gold);
        // The trophy is tied to the middle step's height of 1.25: the foot covers 1.25 to 1.45,
        // the stem goes on to 1.72 and the cup begins at 1.7. A higher step means raising all of
        // them, and the handles and shine as well.
        using (var cup = Ink.Path(b =>
        {
            b.MoveTo(-0.38f, 2.35f);
            b.LineTo(0.38f, 2.35f);
            b.QuadTo(0.36f, 1.8f, 0, 1.7f);
            b.QuadTo(-0.36f, 1.8f, -0.38f, 2.35f);
            b.Close();
        }))
            Ink.Shape(c, cup, gold, 0.04f, 0.08f);
        // Multiplying each x by -1 or 1 mirrors the same handle to both sides.
        foreach (var side in new[] { -1f, 1f })
            using (var handle = Ink.Curve(0.36f * side, 2.25f, 0.56f * side, 2.15f, 0.3f * side, 1.9f))
                Ink.Outline(c, handle, gold.Line, 0.06f);
        using (var stem = Ink.Rect(-0.07f, 1.45f, 0.07f, 1.72f)) Ink.Shape(c, stem, gold, 0.03f, 0.02f);
        using (var foot = Ink.Rect(-0.25f, 1.25f, 0.25f, 1.45f, 0.03f)) Ink.Shape(c, foot, gold, 0.035f, 0.03f);
        // Painted last so that the highlight lies on the cup.
        Ink.Shine(c, -0.22f, 2.25f, -0.12f, 1.9f, 0.05f);
    }

    static void Board(SKCanvas c)
    {
        foreach (var x in new[] { -1.3f, 1.3f })
            using (var post = Ink.Rect(x - 0.1f, 0, x + 0.1f, 2.6f, 0.03f))
                Ink.Shape(c, post, Tone.Of("#8A5A2B"), 0.035f, 0.05f);
        using (var board = Ink.Rect(-1.5f, 0.9f, 1.5f, 2.5f, 0.06f)) Ink.Shape(c, board, Tone.Of("#B07A48"), 0.04f, 0.1f);
        // Each entry is the middle of a note and its tilt in degrees. Paper, lines and pin are
        // painted inside the turned space, so they tilt as one.
        foreach (var (x, y, a) in new[] { (-0.9f, 1.9f, -6f), (0.0f, 2.0f, 4f), (0.85f, 1.8f, -3f), (-0.4f, 1.35f, 5f), (0.6f, 1.3f, -5f) })
            Ink.With(c, x, y, a, 1, () =>
            {
                using var paper = Ink.Rect(-0.3f, -0.22f, 0.3f, 0.22f, 0.02f);
                Ink.Shape(c, paper, Tone.Of(Palette.Parchment), 0.025f, 0.02f);
                using var lines = Ink.Path(b =>
                {
                    for (var i = 0; i < 3; i++)
                    {
                        b.MoveTo(-0.2f, 0.1f - i * 0.1f);
                        b.LineTo(0.2f, 0.1f - i * 0.1f);
                    }
                });
                Ink.Outline(c, lines, SKColor.Parse("#8C8C99"), 0.02f);
                using var pin = Ink.Circle(0, 0.18f, 0.04f);
                Ink.Flat(c, pin, Palette.Danger);
            });
        // Comes after posts and board to cover their top edges, at 2.6 and 2.5.
        using var roof = Ink.Poly(-1.8f, 2.5f, 0, 3.2f, 1.8f, 2.5f);
        Ink.Shape(c, roof, Tone.Of("#4CC38A"), 0.04f, 0.08f);
        using var mark = Ink.Circle(0, 3.6f, 0.28f);
        Ink.Shape(c, mark, Tone.Of(Palette.Gold), 0.04f, 0.04f);
        // An exclamation mark in two strokes: a long one from 3.75 to 3.55 and one only 0.02 long,
        // which at a width of 0.07 reads as the dot.
        using var bang = Ink.Path(b =>
        {
            b.MoveTo(0, 3.75f);
            b.LineTo(0, 3.55f);
            b.MoveTo(0, 3.47f);
            b.LineTo(0, 3.45f);
        });
        Ink.Outline(c, bang, SKColor.Parse("#5A3426"), 0.07f);
    }

    static void Arena(SKCanvas c)
    {
        var stone = Tone.Of("#D9C8A8");
        using (var wall = Ink.Arch(0, 2.5f, 0, 2.6f, 3.3f)) Ink.Shape(c, wall, stone, 0.045f, 0.2f);
        for (var i = 0; i < 4; i++)
        {
            // Puts the gateways at -1.8, -0.6, 0.6 and 1.8, each with an opening above, which
            // leaves the middle free for a banner pole and the swords.
            var x = -1.8f + i * 1.2f;
            using var arch = Ink.Arch(x, 0.35f, 0.3f, 1.4f, 1.85f);
            Ink.Shape(c, arch, Tone.Of("#5A4A5E"), 0.035f, 0.05f);
            using var upper = Ink.Rect(x - 0.25f, 2.0f, x + 0.25f, 2.45f, 0.1f);
            Ink.Shape(c, upper, Tone.Of("#5A4A5E"), 0.03f, 0.03f);
        }
        foreach (var x in new[] { -2.2f, 0f, 2.2f }) Banner(c, x, 0.3f, Palette.Danger);
        // The outer call moves the origin to (0, 1.1); the inner ones turn each sword by 40 or -40
        // degrees and scale it to 0.7 about that point, so the two cross there. The second lies
        // over the first, and both lie over the middle banner's pole.
        Ink.With(c, 0, 1.1f, 0, 1, () =>
        {
            foreach (var a in new[] { 40f, -40f })
                Ink.With(c, 0, 0, a, 0.7f, () =>
                {
                    using var blade = Ink.Poly(-0.07f, -0.55f, -0.07f, 0.55f, 0, 0.7f, 0.07f, 0.55f, 0.07f, -0.55f);
                    Ink.Shape(c, blade, Tone.Of("#E3E8EF"), 0.05f, 0.03f);
                    using var guard = Ink.Rect(-0.22f, -0.55f, 0.22f, -0.45f, 0.03f);
                    Ink.Shape(c, guard, Tone.Of(Palette.Gold), 0.04f, 0.02f);
                });
        });
    }

    /// <summary>A slim stone tower under a violet spire, its windows lit by the souls inside and a soul
    /// floating over its top.</summary>
    static void SoulTower(SKCanvas c)
    {
        using (var step = Ink.Ellipse(0, 0.12f, 1.7f, 0.26f)) Ink.Shape(c, step, Tone.Of("#9AA0AE"), 0.04f, 0.06f);
        // Tapers from a half width of 1.25 at the foot to 1.0 at 3.4. The stone lines painted next
        // get shorter with height to follow it, from 1.2 to 1.15 to 1.08, so a change of the taper
        // means changing them too.
        using (var body = Ink.Poly(-1.25f, 0.1f, -1.0f, 3.4f, 1.0f, 3.4f, 1.25f, 0.1f)) Ink.Shape(c, body, Tone.Of("#7C7892"), 0.045f, 0.2f);
        using (var courses = Ink.Lines(-1.2f, 0.9f, 1.2f, 0.9f, -1.15f, 1.8f, 1.15f, 1.8f, -1.08f, 2.7f, 1.08f, 2.7f))
            Ink.Outline(c, courses, SKColor.Parse("#55516A"), 0.035f);
        using (var door = Ink.Arch(0, 0.35f, 0.1f, 0.75f, 1.05f)) Ink.Shape(c, door, Tone.Of("#3A2F58"), 0.035f, 0.06f);
        foreach (var (x, y) in new[] { (0f, 1.35f), (-0.5f, 2.2f), (0.5f, 2.2f), (0f, 3.0f) })
        {
            // Painted before its window, so the light spreads over the wall while the pane stays
            // clear.
            Ink.Glow(c, x, y, 0.35f, SKColor.Parse("#C58CFF"), 0.7f);
            using var window = Ink.Rect(x - 0.14f, y - 0.22f, x + 0.14f, y + 0.22f, 0.12f);
            Ink.Shape(c, window, Tone.Of("#E4C8FF"), 0.03f, 0.04f);
        }
        // Begins at 3.35, under the wall's top at 3.4, and is 0.3 wider on each side, so it covers
        // the joint like eaves.
        using (var spire = Ink.Poly(-1.3f, 3.35f, 0, 4.45f, 1.3f, 3.35f)) Ink.Shape(c, spire, Tone.Of("#6A3FA8"), 0.045f, 0.2f);
        // Glow and gem share the centre 4.62. The gem reaches down to 4.46, just over the spire's
        // tip at 4.45, so the soul seems to float.
        Ink.Glow(c, 0, 4.62f, 0.45f, SKColor.Parse("#B46CFF"), 0.9f);
        Ink.Gem(c, 0, 4.62f, 0.16f, SKColor.Parse("#E4C8FF"), 0.03f);
    }

    static void Portal(SKCanvas c)
    {
        using (var step = Ink.Ellipse(0, 0.15f, 1.9f, 0.3f)) Ink.Shape(c, step, Tone.Of("#9AA0AE"), 0.04f, 0.06f);
        using var ring = Ink.Path(b =>
        {
            // The two ovals run in opposite directions so that the fill cancels out in the inner
            // one and leaves a hole. With equal directions the ring would be a solid disc over the
            // swirl.
            b.AddOval(new SKRect(-1.5f, 0.3f, 1.5f, 3.9f), SKPathDirection.Clockwise);
            b.AddOval(new SKRect(-1.1f, 0.65f, 1.1f, 3.55f), SKPathDirection.CounterClockwise);
        });
        using (var swirl = Ink.Fill(SKColors.White))
        {
            swirl.Shader = SKShader.CreateRadialGradient(new SKPoint(0, 2.1f), 1.4f, [SKColor.Parse("#E8FBFF"), SKColor.Parse("#4AD3E8"), SKColor.Parse("#3A3AA8")], [0, 0.5f, 1], SKShaderTileMode.Clamp);
            // Is 0.05 larger than the ring's hole all round, so the ring painted later covers its
            // edge and no gap shows.
            c.DrawOval(new SKRect(-1.15f, 0.6f, 1.15f, 3.6f), swirl);
        }
        using (var arms = Ink.Stroke(SKColors.White.WithAlpha(150), 0.07f))
            for (var i = 0; i < 3; i++)
            {
                var a = i * 120f;
                // Each arm starts 120 degrees after the last and sweeps 200, in a box that grows
                // from 0.3 to 0.8 in half width and from 0.3 to 1.0 in half height, so together
                // they read as a spiral.
                using var arm = Ink.Arc(new SKRect(-0.3f - i * 0.25f, 1.8f - i * 0.35f, 0.3f + i * 0.25f, 2.4f + i * 0.35f), a, 200);
                c.DrawPath(arm, arms);
            }
        // Falls over the swirl and arms but comes before the ring, whose stone keeps its own
        // colour.
        Ink.Glow(c, 0, 2.1f, 2.2f, SKColor.Parse("#7FE8FF"), 0.5f);
        Ink.Shape(c, ring, Tone.Of("#8E94A6"), 0.045f, 0.12f);
        for (var i = 0; i < 8; i++)
        {
            // Eight gems 45 degrees apart on an oval of 1.3 by 1.6, about midway between the
            // ring's inner edge (1.1 by 1.45) and outer edge (1.5 by 1.8). The first is at (1.3,
            // 2.1), the third at (0, 3.7).
            var a = MathF.PI * 2 * i / 8;
            Ink.Gem(c, MathF.Cos(a) * 1.3f, 2.1f + MathF.Sin(a) * 1.6f, 0.09f, SKColor.Parse("#7FE8FF"), 0.03f);
        }
    }
}
