using System.Numerics;
using Platform.Rendering;

namespace Platform.UI.Widgets;

/// <summary>
/// Paints the look's sprites into textures at start-up: rounded panels and buttons (with border, soft drop
/// shadow and an optional lighter top half) as nine-slice sprites, and a few line icons. Shapes are drawn
/// from signed distances, so their edges are smooth at any size.
/// </summary>
internal static class UiArt
{
    /// <summary>Space left around a shape for its shadow, in pixels.</summary>
    public readonly record struct Margins(int Left, int Right, int Top, int Bottom);

    /// <summary>A rounded rectangle as a nine-slice sprite. <paramref name="notch"/> cuts swallow-tail notches
    /// into both ends (a title ribbon).</summary>
    public static Sprite Panel(string name, int width, int height, float radius, float border, Color fill, Color edge,
        bool lighterTop, Margins margins, float shadowOffset, float notch = 0)
    {
        var min = new Vector2(margins.Left, margins.Top);
        var max = new Vector2(width - margins.Right, height - margins.Bottom);
        var centre = (min + max) / 2;
        var half = (max - min) / 2;
        var light = Color.Lerp(fill, Color.White, 0.18f);
        float Shape(Vector2 p)
        {
            var d = RoundedBox(p, centre, half, radius);
            if (notch <= 0) return d;
            var across = 1 - MathF.Abs(p.Y - centre.Y) / half.Y;
            return MathF.Max(d, MathF.Max(notch * across - (p.X - min.X), notch * across - (max.X - p.X)));
        }
        var texture = Paint(name, width, height, p =>
        {
            var d = Shape(p);
            var inside = Math.Clamp(0.5f - (d + border), 0, 1);
            var body = lighterTop && p.Y < centre.Y ? light : fill;
            var colour = Color.Lerp(edge, body, inside);
            var shadow = shadowOffset > 0 ? 0.35f * (1 - SmoothStep(-shadowOffset, shadowOffset, Shape(p - new Vector2(0, shadowOffset)))) : 0;
            return Over(colour.WithAlpha(Math.Clamp(0.5f - d, 0, 1) * colour.A), new Color(0, 0, 0, shadow));
        });
        var b = radius + border + 2;
        var edges = new Vector4(margins.Left + b + notch, margins.Bottom + b, margins.Right + b + notch, margins.Top + b);
        return new Sprite(texture, new RectF(0, 0, width, height), null, 100f, edges, name);
    }

    /// <summary>A round button face (drawn whole; keep its rectangle square).</summary>
    public static Sprite Disc(string name, int size, Color fill, Color edge, float border, bool lighterTop, float shadowOffset)
    {
        // Equal side margins keep the face round with room for the shadow below.
        var bottom = (int)MathF.Ceiling(shadowOffset * 2) + 1;
        var side = (bottom + 1) / 2;
        var face = Panel(name, size, size, (size - 2 * side) / 2f, border, fill, edge, lighterTop, new Margins(side, side, 1, bottom), shadowOffset);
        return Sprite.Whole(face.Texture, name);
    }

    /// <summary>Strokes of the given thickness along a polyline per stroke, points in 0..1 of the icon (y down).</summary>
    public static Sprite Lines(string name, int size, float thickness, Color colour, params Vector2[][] strokes) =>
        Sprite.Whole(Paint(name, size, size, p =>
        {
            var d = float.MaxValue;
            foreach (var stroke in strokes)
                for (var i = 0; i + 1 < stroke.Length; i++)
                    d = MathF.Min(d, SegmentDistance(p, stroke[i] * size, stroke[i + 1] * size));
            return colour.WithAlpha(Math.Clamp(thickness / 2 + 0.5f - d, 0, 1));
        }), name);

    /// <summary>A filled triangle pointing down (the dropdown's arrow).</summary>
    public static Sprite ArrowDown(string name, int size, Color colour) =>
        Sprite.Whole(Paint(name, size, size, p =>
        {
            var q = p / size;
            // Inside when below the top edge and within the two slanted sides.
            var d = MathF.Max(0.3f - q.Y, MathF.Max(q.Y - 0.72f, MathF.Abs(q.X - 0.5f) - (0.72f - q.Y) * 0.9f)) * size;
            return colour.WithAlpha(Math.Clamp(0.5f - d, 0, 1));
        }), name);

    static Texture Paint(string name, int width, int height, Func<Vector2, Color> pixel)
    {
        var t = new Texture(width, height, null, name);
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
                t.SetPixel(x, y, pixel(new Vector2(x + 0.5f, y + 0.5f)));
        t.MarkChanged();
        return t;
    }

    static float RoundedBox(Vector2 p, Vector2 centre, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p - centre) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - radius;
    }

    static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0, 1);
        return Vector2.Distance(p, a + ab * t);
    }

    static float SmoothStep(float from, float to, float x)
    {
        var t = Math.Clamp((x - from) / (to - from), 0, 1);
        return t * t * (3 - 2 * t);
    }

    // Paints a colour over another (straight alpha).
    static Color Over(Color top, Color bottom)
    {
        var a = top.A + bottom.A * (1 - top.A);
        if (a <= 0) return Color.Clear;
        return new Color(
            (top.R * top.A + bottom.R * bottom.A * (1 - top.A)) / a,
            (top.G * top.A + bottom.G * bottom.A * (1 - top.A)) / a,
            (top.B * top.A + bottom.B * bottom.A * (1 - top.A)) / a,
            a);
    }
}
