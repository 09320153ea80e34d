/*
 * Paints the parts a backdrop is put together from: whole layers (Sky, Ridge with Layer, Ground)
 * and single props that the caller moves into place. BiomeArt combines them into sprites.
 * Positions come from Noise with an index and a seed, so the same seed gives the same picture.
 * Copies join because ridge and grass noise is asked to repeat over the layer's width and clouds
 * are drawn again one width to either side. y points up, so a gradient's upper colour belongs to
 * the larger y.
 */
using Game.art.figures;
using Game.art.painting;
using SkiaSharp;

namespace Game.art.village;

/// <summary>
/// Painted backdrop layers in world units from their bottom-left corner: a sky gradient with clouds or
/// snow, ridges of noise (mountains, dunes, hills) that repeat exactly across the layer's width, and the
/// ground strip with its path. Everything that crosses the right edge wraps to the left, so copies tile.
/// </summary>
internal static class BackdropPainter
{
    public static void Sky(SKCanvas c, float w, float h, string top, string bottom, int seed, bool snow = false)
    {
        using (var paint = Ink.Fill(SKColors.White))
        {
            // The shader supplies the colours, so the white of the paint doesn't show.
            // SKColor.Parse throws on a malformed colour string.
            paint.Shader = SKShader.CreateLinearGradient(new SKPoint(0, h), new SKPoint(0, 0), [SKColor.Parse(top), SKColor.Parse(bottom)], SKShaderTileMode.Clamp);
            c.DrawRect(new SKRect(0, 0, w, h), paint);
        }
        // Isn't wrapped like the clouds, so its radius must fit beside it: for a sky of 24 by 12
        // it is centred at x = 18.72 with radius 4.2 and ends at 22.92, short of the edge.
        Ink.Glow(c, w * 0.78f, h * 0.72f, h * 0.35f, SKColors.White.WithAlpha(120), 0.8f);
        for (var i = 0; i < 7; i++)
        {
            // The seed is shifted for y and size so that the three values don't move together.
            // With hashes from 0 to 1, y lies between 0.5 h and 0.9 h and s between 0.6 and 1.4.
            var x = Noise.Hash(i, seed) * w;
            var y = h * (0.5f + Noise.Hash(i, seed + 1) * 0.4f);
            var s = 0.6f + Noise.Hash(i, seed + 2) * 0.8f;
            // The shifted copies close the seam. With w = 24, a cloud at x = 23.5 and s = 1 spans
            // 23.0 to 25.1; its copy at -0.5 spans -1.0 to 1.1 and fills in the cut-off part at
            // the left.
            foreach (var dx in new[] { 0f, -w, w }) Cloud(c, x + dx, y, s);
        }
        if (!snow) return;
        // Painted after the clouds, so flakes fall in front of them.
        using var flake = Ink.Fill(SKColors.White.WithAlpha(200));
        for (var i = 0; i < 90; i++)
            c.DrawCircle(Noise.Hash(i, seed + 9) * w, Noise.Hash(i, seed + 10) * h, 0.03f + Noise.Hash(i, seed + 11) * 0.05f, flake);
    }

    static void Cloud(SKCanvas c, float x, float y, float s)
    {
        using var cloud = Ink.Path(b =>
        {
            b.AddCircle(x, y, 0.5f * s, SKPathDirection.Clockwise);
            b.AddCircle(x + 0.55f * s, y + 0.15f * s, 0.6f * s, SKPathDirection.Clockwise);
            b.AddCircle(x + 1.15f * s, y, 0.45f * s, SKPathDirection.Clockwise);
            b.AddRoundRect(new SKRect(x - 0.5f * s, y - 0.45f * s, x + 1.6f * s, y + 0.1f * s), 0.3f * s, 0.3f * s, SKPathDirection.Clockwise);
        });
        // Merges the overlapping circles into one outline, so the crescent shades the cloud as a
        // whole and not each circle. Simplify can return null; the copy then stands in and gives
        // this variable its own object to dispose.
        using var simple = cloud.Simplify() ?? new SKPath(cloud);
        Ink.Flat(c, simple, SKColors.White.WithAlpha(215));
        Ink.Crescent(c, simple, 0.08f * s, 0.12f * s, SKColor.Parse("#DCE6F5").WithAlpha(200));
    }

    /// <summary>A ridge line of fractal noise between <paramref name="low"/> and <paramref name="high"/>,
    /// filled down to the bottom; <paramref name="sharp"/> makes peaks (mountains) instead of swells.</summary>
    public static SKPath Ridge(float w, float low, float high, int seed, float features, bool sharp)
    {
        // The caller owns the returned path and disposes it.
        return Ink.Path(b =>
        {
            b.MoveTo(0, 0);
            // Eight points per unit: w = 32 gives 256 steps. A width under 0.125 would give 0
            // steps and a division by zero in x.
            var steps = (int)(w * 8);
            for (var i = 0; i <= steps; i++)
            {
                var x = w * i / steps;
                // Pass a whole number of features. At x = w the noise is read at exactly that
                // number, and the repeat length is the same value cut to an int, so with 5 both
                // ends meet while 4.5 would repeat after 4 and leave a seam.
                var n = Noise.Fractal(x / w * features, seed, 4, (int)features);
                // Folds the noise at its middle: 0.25 becomes 0.5, 0.5 becomes 1 and 0.75 becomes
                // 0.5 again. The crease at 0.5 is what makes a pointed peak.
                if (sharp) n = 1 - MathF.Abs(n * 2 - 1);
                b.LineTo(x, low + (high - low) * n);
            }
            b.LineTo(w, 0);
            b.Close();
        });
    }

    public static void Layer(SKCanvas c, SKPath ridge, string top, string bottom, string? cap = null)
    {
        // SKRect calls the larger y Bottom, and y points up here, so r.Bottom is the height of the
        // crest and r.Top the foot of the ridge.
        var r = ridge.Bounds;
        using (var paint = Ink.Fill(SKColors.White))
        {
            paint.Shader = SKShader.CreateLinearGradient(new SKPoint(0, r.Bottom), new SKPoint(0, r.Top), [SKColor.Parse(top), SKColor.Parse(bottom)], SKShaderTileMode.Clamp);
            c.DrawPath(ridge, paint);
        }
        if (cap == null) return;
        // Snow or light on the peaks: the ridge's upper band.
        using var lower = Ink.Path(b => b.AddPath(ridge, 0, -r.Height * 0.18f, SKPathAddMode.Append));
        // What is left after subtracting a copy lowered by 18% of the height. A ridge 4 high gets
        // a band 0.72 thick, measured straight down, which follows the slopes. A null result from
        // Op leaves the cap out.
        using var band = ridge.Op(lower, SKPathOp.Difference);
        if (band != null) Ink.Flat(c, band, SKColor.Parse(cap));
    }

    /// <summary>The ground strip's height, and where the feet are in it (the path's middle): deep enough
    /// that a camera 2.4 above the figures still sees soil at the bottom of the screen.</summary>
    public const float GroundHeight = 3.4f;
    /// <summary>
    /// BiomeArt places the strip's bottom at minus this value, which brings the feet to y = 0.
    /// </summary>
    public const float FeetAbove = 2.6f;

    /// <summary>The walkable strip: a grass (or sand, snow) edge behind the path, the path where the feet
    /// are, and soil below.</summary>
    public static void Ground(SKCanvas c, float w, string top, string soil, string path, int seed)
    {
        // These come to 2.2, 2.9 and 3.15. The grass adds up to 0.25 for noise up to 1, which just
        // reaches GroundHeight, 3.4; raise one and the other has to follow.
        const float pathLow = FeetAbove - 0.4f, pathHigh = FeetAbove + 0.3f, edge = FeetAbove + 0.55f;
        using (var soilPaint = Ink.Fill(SKColor.Parse(soil)))
        {
            // The gradient starts at the path's lower edge; above it the clamp keeps plain soil
            // colour, which the road then covers.
            soilPaint.Shader = SKShader.CreateLinearGradient(new SKPoint(0, pathLow), new SKPoint(0, 0), [SKColor.Parse(soil), Tone.Mix(SKColor.Parse(soil), SKColors.Black, 0.4f)], SKShaderTileMode.Clamp);
            c.DrawRect(new SKRect(0, 0, w, pathHigh), soilPaint);
        }
        // Must come before the road. A pebble's bottom can lie close to pathLow and its top 0.08
        // higher, and the road hides what sticks out.
        using (var pebbles = Ink.Fill(Tone.Mix(SKColor.Parse(soil), SKColors.White, 0.15f)))
            for (var i = 0; i < w * 2; i++)
                c.DrawOval(new SKRect(i / 2f, pathLow * Noise.Hash(i, seed + 4), i / 2f + 0.14f, pathLow * Noise.Hash(i, seed + 4) + 0.08f), pebbles);
        using (var road = Ink.Rect(0, pathLow, w, pathHigh)) Ink.Flat(c, road, SKColor.Parse(path));
        using (var rim = Ink.Lines(0, pathLow, w, pathLow)) Ink.Outline(c, rim, Tone.Mix(SKColor.Parse(soil), SKColors.Black, 0.2f), 0.06f);
        using (var stones = Ink.Fill(Tone.Mix(SKColor.Parse(path), SKColors.Black, 0.15f)))
            for (var i = 0; i < w * 3; i++)
            {
                var x = i / 3f + Noise.Hash(i, seed) * 0.2f;
                // For hashes from 0 to 1 a stone lies between 2.28 and 2.84, inside the path's 2.2
                // to 2.9.
                var y = pathLow + 0.08f + Noise.Hash(i, seed + 1) * 0.5f;
                c.DrawOval(new SKRect(x, y, x + 0.14f, y + 0.06f), stones);
            }
        // One closed outline: along the uneven top from left to right, then back along the fringe
        // at the path.
        using var grass = Ink.Path(b =>
        {
            b.MoveTo(0, pathHigh);
            var steps = (int)(w * 6);
            for (var i = 0; i <= steps; i++)
            {
                var x = w * i / steps;
                // Reads 16 noise cells across the width and repeats after 16, so the height at x =
                // w equals the one at 0.
                b.LineTo(x, edge + Noise.Fractal(x / w * 16, seed, 3, 16) * 0.25f);
            }
            b.LineTo(w, pathHigh);
            for (var i = steps; i >= 0; i--)
            {
                var x = w * i / steps;
                // Even points sit at 2.86 and odd ones at 2.92, giving a zigzag of tufts. An even
                // step count, such as 96 for w = 16, makes both ends 2.86, so the copies meet.
                b.LineTo(x, pathHigh - 0.04f + (i % 2) * 0.06f);
            }
            b.Close();
        });
        Ink.Shape(c, grass, Tone.Of(top), 0.025f, 0.05f);
    }

    // ---- props that stand on the ground (origin at the foot) ----

    public static void Tree(SKCanvas c, bool pine, string leaves = "#5FAE4A", bool snow = false)
    {
        using (var trunk = Ink.Rect(-0.12f, 0, 0.12f, pine ? 0.6f : 1.1f, 0.05f)) Ink.Shape(c, trunk, Tone.Of("#7A4E2D"), 0.03f, 0.06f);
        if (pine)
        {
            for (var i = 0; i < 3; i++)
            {
                // Tiers start at 0.45, 1.0 and 1.55 and end at 1.4, 1.95 and 2.5, so each next one
                // covers the tip below it.
                var y = 0.45f + i * 0.55f;
                var r = 0.85f - i * 0.2f;
                using var tier = Ink.Poly(-r, y, 0, y + 0.95f, r, y);
                Ink.Shape(c, tier, Tone.Of(leaves), 0.03f, 0.12f);
                // Half of r is slightly more than the tier's own half width at that height (0.425
                // against 0.40 for the lowest), so the snow hangs over the edge a little.
                if (snow) using (var cap = Ink.Poly(-r * 0.5f, y + 0.5f, 0, y + 0.95f, r * 0.5f, y + 0.5f)) Ink.Flat(c, cap, SKColors.White);
            }
            // Only pines wear snow; the round crown below ignores the flag.
            return;
        }
        using var crown = Ink.Blob(-0.9f, 1.2f, -0.95f, 1.75f, -0.5f, 2.25f, 0.1f, 2.4f, 0.7f, 2.15f, 0.95f, 1.6f, 0.75f, 1.1f, 0.0f, 0.95f);
        Ink.Shape(c, crown, Tone.Of(leaves), 0.03f, 0.18f);
        using (var fruit = Ink.Fill(SKColor.Parse("#FF7A6A")))
            foreach (var (x, y) in new[] { (-0.4f, 1.7f), (0.3f, 1.9f), (0.5f, 1.4f) }) c.DrawCircle(x, y, 0.07f, fruit);
    }

    public static void Lamp(SKCanvas c)
    {
        // Lies behind the post and lantern because it is painted first.
        Ink.Glow(c, 0, 2.0f, 0.9f, SKColor.Parse("#FFD98A"), 0.8f);
        using (var post = Ink.Rect(-0.05f, 0, 0.05f, 1.9f, 0.02f)) Ink.Shape(c, post, Tone.Of("#3A3448"), 0.025f, 0.02f);
        using (var foot = Ink.Rect(-0.16f, 0, 0.16f, 0.14f, 0.04f)) Ink.Shape(c, foot, Tone.Of("#3A3448"), 0.025f, 0.02f);
        using (var lantern = Ink.Poly(-0.16f, 1.85f, 0.16f, 1.85f, 0.2f, 2.15f, -0.2f, 2.15f)) Ink.Shape(c, lantern, Tone.Of("#FFE9A8"), 0.025f, 0.02f);
        using (var top = Ink.Poly(-0.24f, 2.15f, 0.24f, 2.15f, 0, 2.35f)) Ink.Shape(c, top, Tone.Of("#3A3448"), 0.025f, 0.02f);
    }

    public static void Bush(SKCanvas c, string leaves = "#4E9A3E")
    {
        using var bush = Ink.Blob(-0.7f, 0, -0.75f, 0.3f, -0.4f, 0.62f, 0.05f, 0.7f, 0.5f, 0.58f, 0.75f, 0.28f, 0.7f, 0);
        Ink.Shape(c, bush, Tone.Of(leaves), 0.03f, 0.12f);
        FashionPainter.Flower(c, -0.25f, 0.4f, 0.09f, SKColor.Parse("#FFB3D1"));
        FashionPainter.Flower(c, 0.3f, 0.3f, 0.08f, SKColor.Parse("#FFE066"));
    }

    public static void Fence(SKCanvas c)
    {
        var wood = Tone.Of("#B07A48");
        using (var rails = Ink.Path(b =>
        {
            b.AddRoundRect(new SKRect(-1.5f, 0.3f, 1.5f, 0.42f), 0.04f, 0.04f, SKPathDirection.Clockwise);
            b.AddRoundRect(new SKRect(-1.5f, 0.62f, 1.5f, 0.74f), 0.04f, 0.04f, SKPathDirection.Clockwise);
        }))
            Ink.Shape(c, rails, wood, 0.025f, 0.02f);
        for (var i = 0; i < 4; i++)
            using (var post = Ink.Poly(-1.4f + i, 0, -1.2f + i, 0, -1.2f + i, 0.85f, -1.3f + i, 0.95f, -1.4f + i, 0.85f))
                Ink.Shape(c, post, wood, 0.025f, 0.04f);
    }

    public static void Fountain(SKCanvas c)
    {
        var stone = Tone.Of("#B8BCC8");
        var water = Tone.Of("#6FC8F0");
        using (var basin = Ink.Path(b =>
        {
            b.MoveTo(-1.4f, 0.55f);
            b.LineTo(1.4f, 0.55f);
            b.LineTo(1.2f, 0);
            b.LineTo(-1.2f, 0);
            b.Close();
        }))
            Ink.Shape(c, basin, stone, 0.03f, 0.1f);
        using (var pool = Ink.Ellipse(0, 0.55f, 1.3f, 0.14f)) Ink.Shape(c, pool, water, 0.03f, 0.04f);
        // Starts at 0.5, after the pool is painted, so it stands in the water. Its top at 1.3
        // disappears behind the bowl, whose lowest point is 1.15.
        using (var pillar = Ink.Rect(-0.14f, 0.5f, 0.14f, 1.3f, 0.05f)) Ink.Shape(c, pillar, stone, 0.03f, 0.05f);
        using (var bowl = Ink.Path(b =>
        {
            b.MoveTo(-0.6f, 1.35f);
            b.QuadTo(0, 0.95f, 0.6f, 1.35f);
            b.Close();
        }))
            Ink.Shape(c, bowl, stone, 0.03f, 0.05f);
        using (var spray = Ink.Path(b =>
        {
            // The side jets rise to about 1.6 and land at x = -0.9 and 0.9, within the pool's half
            // width of 1.3.
            b.MoveTo(0, 1.35f);
            b.QuadTo(-0.1f, 2.1f, -0.9f, 0.7f);
            b.MoveTo(0, 1.35f);
            b.QuadTo(0.1f, 2.1f, 0.9f, 0.7f);
            b.MoveTo(0, 1.35f);
            b.LineTo(0, 1.95f);
        }))
        {
            // The wide blue stroke goes first so that the narrow white one reads as its highlight.
            Ink.Outline(c, spray, water.Base.WithAlpha(200), 0.12f);
            Ink.Outline(c, spray, SKColors.White.WithAlpha(200), 0.04f);
        }
    }
}
