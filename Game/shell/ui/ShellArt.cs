/*
 * Paints the shell's sprites pixel by pixel on first use and keeps them by name for later reads.
 * Each picture is a function giving a pixel's signed distance to the outline, negative inside,
 * from which Icon and SlicedBox derive fill, outline and soft edge. Paint runs that function over
 * the texture, with y growing downwards.
 */
using System.Numerics;
using Platform.Rendering;

namespace Game.shell.ui;

/// <summary>
/// The shell's own pictures, painted once from signed distances in the look's colours: the red warning
/// panel and its ribbon, the coin, diamond and energy icons, and the busy spinner.
/// </summary>
public static class ShellArt
{
    public static readonly Color Red = Color.Hex("#E0524F");
    public static readonly Color Gold = Color.Hex("#F2C14E");
    public static readonly Color Parchment = Color.Hex("#F4E9D0");

    static readonly Dictionary<string, Sprite> painted = [];

    /// <summary>A parchment panel with a red border, nine-sliced like the look's panels.</summary>
    public static Sprite RedPanel => Cached("red.panel", () => SlicedBox("red.panel", 64, 64, 14, 4, Parchment, Red, 16));

    /// <summary>A red title ribbon with notched ends.</summary>
    public static Sprite RedRibbon => Cached("red.ribbon", () => SlicedBox("red.ribbon", 96, 44, 6, 3, Red, Shade(Red), 14, notch: 10));

    public static Sprite Coin => Cached("icon.coin", () => Icon("icon.coin", 64, p =>
    {
        // Distances to three circles: the rim of radius 26, the brighter face of radius 17 and a
        // small highlight up and to the left.
        var d = (p - new Vector2(32, 32)).Length() - 26;
        var inner = (p - new Vector2(32, 32)).Length() - 17;
        var shine = (p - new Vector2(25, 23)).Length() - 5;
        var body = inner < 0 ? Gold : Shade(Gold);
        if (shine < 0) body = Color.Lerp(body, Color.White, 0.6f);
        return (d, body, Shade(Shade(Gold)));
    }));

    public static Sprite Diamond => Cached("icon.diamond", () => Icon("icon.diamond", 64, p =>
    {
        Vector2[] gem = [new(8, 24), new(20, 10), new(44, 10), new(56, 24), new(32, 56)];
        // The split at y 24 runs through the gem's two side corners, so the top facet ends at its
        // widest line.
        var facet = p.Y < 24 ? Color.Hex("#BFF3FF") : p.X < 32 ? Color.Hex("#4FC3F7") : Color.Hex("#2A8FD6");
        return (Polygon(p, gem), facet, Color.Hex("#1C5F99"));
    }));

    public static Sprite Energy => Cached("icon.energy", () => Icon("icon.energy", 64, p =>
    {
        Vector2[] bolt = [new(38, 4), new(14, 36), new(30, 36), new(24, 60), new(50, 26), new(34, 26), new(42, 4)];
        return (Polygon(p, bolt), Color.Hex("#FFE14D"), Color.Hex("#C98A12"));
    }));

    /// <summary>A ring with a gap, turned by the overlay while it waits.</summary>
    public static Sprite Spinner => Cached("spinner", () => Icon("spinner", 64, p =>
    {
        var v = p - new Vector2(32, 32);
        var ring = MathF.Abs(v.Length() - 22) - 5;
        var angle = MathF.Atan2(v.Y, v.X);
        // Runs from 0 to 1 around the circle, starting and ending at the left, where the jump from
        // faint to full gold makes the gap.
        var fade = (angle + MathF.PI) / (2 * MathF.PI);
        return (ring, Color.Lerp(Gold.WithAlpha(0.1f), Gold, fade), Gold.WithAlpha(0));
    }));

    /// <summary>
    /// The name alone identifies a picture: a second painter under a used name would never run, and
    /// the first sprite would come back.
    /// </summary>
    static Sprite Cached(string name, Func<Sprite> paint)
    {
        if (!painted.TryGetValue(name, out var sprite)) painted[name] = sprite = paint();
        return sprite;
    }

    static Color Shade(Color c) => new(c.R * 0.7f, c.G * 0.7f, c.B * 0.7f, c.A);

    static Sprite SlicedBox(string name, int width, int height, float radius, float border, Color fill, Color edge, float slice, float notch = 0)
    {
        var min = new Vector2(2, 2);
        // Leaves five pixels below the box, against two on the other sides, as room for the
        // shadow.
        var max = new Vector2(width - 2, height - 5);
        var centre = (min + max) / 2;
        var half = (max - min) / 2;
        var texture = Paint(name, width, height, p =>
        {
            // Rounded-box distance: folding around the centre lets one corner's calculation serve
            // all four.
            var q = Vector2.Abs(p - centre) - half + new Vector2(radius);
            var d = Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - radius;
            if (notch > 0)
            {
                var across = 1 - MathF.Abs(p.Y - centre.Y) / half.Y;
                // The larger distance wins, cutting a wedge from both ends, deepest at mid-height:
                // there, with notch 10, a point 4 pixels in from the end gets 6 and falls outside.
                d = MathF.Max(d, MathF.Max(notch * across - (p.X - min.X), notch * across - (max.X - p.X)));
            }
            var body = p.Y < centre.Y ? Color.Lerp(fill, Color.White, 0.15f) : fill;
            // Turns from edge to body colour across one pixel, centred where the depth equals the
            // border width.
            var colour = Color.Lerp(edge, body, Math.Clamp(0.5f - (d + border), 0, 1));
            var shadow = d > 0 && p.Y > centre.Y ? 0.3f * Math.Clamp(1 - d / 4, 0, 1) : 0;
            var alpha = Math.Clamp(0.5f - d, 0, 1);
            return alpha > 0 ? colour.WithAlpha(alpha) : new Color(0, 0, 0, shadow);
        });
        // The slice has to cover the side margin plus the corner or notch, or stretching distorts
        // them: 2 + 14 = 16 for the panel, 2 + 10 within 14 for the ribbon.
        return new Sprite(texture, new RectF(0, 0, width, height), null, 100f, new Vector4(slice, slice, slice, slice), name);
    }

    /// <summary>An icon from a distance function: inside fill, a 3-pixel outline, smooth edges.</summary>
    static Sprite Icon(string name, int size, Func<Vector2, (float Distance, Color Fill, Color Edge)> shape)
    {
        var texture = Paint(name, size, size, p =>
        {
            var (d, fill, edge) = shape(p);
            var colour = Color.Lerp(edge, fill, Math.Clamp(0.5f - (d + 3), 0, 1));
            // Multiplying by the colour's own alpha keeps the spinner's fade and its transparent
            // outline.
            return colour.WithAlpha(colour.A * Math.Clamp(0.5f - d, 0, 1));
        });
        return Sprite.Whole(texture, name);
    }

    /// <summary>
    /// Signed distance to a closed polygon, concave ones included; neighbouring points must differ,
    /// or the edge length divides by zero.
    /// </summary>
    static float Polygon(Vector2 p, Vector2[] points)
    {
        var d = float.MaxValue;
        var inside = false;
        for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
        {
            var a = points[j];
            var b = points[i];
            var e = b - a;
            var t = Math.Clamp(Vector2.Dot(p - a, e) / e.LengthSquared(), 0, 1);
            d = MathF.Min(d, (p - (a + e * t)).Length());
            // Each edge crossed to the right of the point flips the flag, so an odd count means
            // inside; the first test also rules out horizontal edges, whose height would be a zero
            // divisor.
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside ? -d : d;
    }

    /// <summary>Paints a texture; <paramref name="colourAt"/> gets pixel centres, y down.</summary>
    static Texture Paint(string name, int width, int height, Func<Vector2, Color> colourAt)
    {
        var texture = new Texture(width, height, null, name);
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
                texture.SetPixel(x, y, colourAt(new Vector2(x + 0.5f, y + 0.5f)));
        return texture;
    }
}
