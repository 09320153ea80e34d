using System.Numerics;
using Platform.Rendering;
using Platform.UI.Widgets;

namespace Game.items;

/// <summary>
/// The item windows' own pictures, painted once from signed distances in the look's colours: the slot
/// socket, the rarity frame, the level plate, the lock, the cannot-wear cross, the upgrade star and the four
/// class badges (sword, bow, shield, staff).
/// </summary>
public static class ItemWindowArt
{
    static readonly Dictionary<string, Sprite> painted = [];

    /// <summary>A dark, inset socket that every cell sits in (nine-sliced).</summary>
    public static Sprite Socket => Cached("item.socket", () => Sliced("item.socket", 48, 10, p =>
    {
        var d = Box(p, new Vector2(24, 24), new Vector2(22, 22), 9);
        var inner = Color.Lerp(Color.Hex("#232146"), Color.Hex("#34386B"), p.Y / 48);
        var rim = Color.Hex("#8A5A2B");
        return (d, d > -3 ? rim : inner);
    }));

    /// <summary>A white frame with a soft inner glow, tinted by rarity (nine-sliced).</summary>
    public static Sprite RarityFrame => Cached("item.frame", () => Sliced("item.frame", 48, 12, p =>
    {
        var d = Box(p, new Vector2(24, 24), new Vector2(22, 22), 9);
        var glow = Math.Clamp(1 + d / 12, 0, 1);
        var alpha = d > -3.5f ? 1 : glow * glow * 0.55f;
        return (d, Color.White.WithAlpha(alpha));
    }));

    /// <summary>The little dark plate under the level number (nine-sliced).</summary>
    public static Sprite Plate => Cached("item.plate", () => Sliced("item.plate", 32, 8, p =>
    {
        var d = Box(p, new Vector2(16, 16), new Vector2(15, 11), 6);
        return (d, d > -1.5f ? UiTheme.Gold : Color.Hex("#1E1B3A").WithAlpha(0.9f));
    }));

    public static Sprite Lock => Cached("item.lock", () => Whole("item.lock", 48, p =>
    {
        var body = Box(p, new Vector2(24, 30), new Vector2(13, 10), 3);
        var shackle = MathF.Abs((p - new Vector2(24, 19)).Length() - 8) - 2.5f;
        if (p.Y > 19) shackle = MathF.Max(shackle, p.Y - 22);
        var hole = (p - new Vector2(24, 29)).Length() - 2.5f;
        var d = MathF.Min(body, shackle);
        return (d, hole < 0 && body < 0 ? Color.Hex("#5A3B1C") : UiTheme.Gold);
    }));

    public static Sprite Cross => Cached("item.cross", () => Whole("item.cross", 48, p =>
    {
        var a = Segment(p, new Vector2(12, 12), new Vector2(36, 36)) - 4;
        var b = Segment(p, new Vector2(36, 12), new Vector2(12, 36)) - 4;
        return (MathF.Min(a, b), UiTheme.Red);
    }));

    /// <summary>A five-pointed gold star.</summary>
    public static Sprite Star => Cached("item.star", () => Whole("item.star", 32, p => StarShape(p, Color.Hex("#B07A12"), UiTheme.Gold)));

    /// <summary>The same star unlit, for a star an option line does not have.</summary>
    public static Sprite EmptyStar => Cached("item.star.empty", () => Whole("item.star.empty", 32, p => StarShape(p, Color.Hex("#6E6A7E"), Color.Hex("#3A3752"))));

    static (float, Color) StarShape(Vector2 p, Color edge, Color fill)
    {
        var points = new Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            var angle = -MathF.PI / 2 + i * MathF.PI / 5;
            var r = i % 2 == 0 ? 14 : 6;
            points[i] = new Vector2(16 + r * MathF.Cos(angle), 17 + r * MathF.Sin(angle));
        }
        var d = Polygon(p, points);
        return (d, d > -1.5f ? edge : fill);
    }

    /// <summary>The class badges by weapon class: Sword, Archer, Knight, Mage.</summary>
    public static Sprite[] ClassBadges =>
    [
        Badge("sword", Color.Hex("#E0524F"), [[new(0.3f, 0.7f), new(0.72f, 0.28f)], [new(0.3f, 0.5f), new(0.5f, 0.7f)]]),
        Badge("bow", Color.Hex("#4CC38A"), [[new(0.35f, 0.25f), new(0.62f, 0.4f), new(0.62f, 0.6f), new(0.35f, 0.75f)], [new(0.35f, 0.25f), new(0.35f, 0.75f)]]),
        Badge("shield", Color.Hex("#4A8FE7"), [[new(0.3f, 0.3f), new(0.7f, 0.3f), new(0.68f, 0.55f), new(0.5f, 0.75f), new(0.32f, 0.55f), new(0.3f, 0.3f)]]),
        Badge("staff", Color.Hex("#A35BE0"), [[new(0.35f, 0.75f), new(0.62f, 0.38f)], [new(0.62f, 0.24f), new(0.7f, 0.36f), new(0.58f, 0.44f), new(0.52f, 0.3f), new(0.62f, 0.24f)]]),
    ];

    static Sprite Badge(string name, Color colour, Vector2[][] strokes) => Cached("item.badge." + name, () => Whole("item.badge." + name, 32, p =>
    {
        var disc = (p - new Vector2(16, 16)).Length() - 14;
        var mark = float.MaxValue;
        foreach (var stroke in strokes)
            for (var i = 0; i + 1 < stroke.Length; i++) mark = MathF.Min(mark, Segment(p, stroke[i] * 32, stroke[i + 1] * 32) - 1.8f);
        var fill = mark < 0 ? Color.White : disc > -2 ? UiTheme.Shade(colour) : colour;
        return (disc, fill);
    }));

    // ---- painting ----

    static Sprite Cached(string name, Func<Sprite> paint)
    {
        lock (painted)
        {
            if (!painted.TryGetValue(name, out var sprite)) painted[name] = sprite = paint();
            return sprite;
        }
    }

    static Sprite Whole(string name, int size, Func<Vector2, (float Distance, Color Fill)> shape) => Sprite.Whole(Paint(name, size, shape), name);

    static Sprite Sliced(string name, int size, float slice, Func<Vector2, (float Distance, Color Fill)> shape) =>
        new(Paint(name, size, shape), new RectF(0, 0, size, size), null, 100f, new Vector4(slice), name);

    // Each pixel takes the shape's fill, faded out over the last pixel of its edge for a smooth outline.
    static Texture Paint(string name, int size, Func<Vector2, (float Distance, Color Fill)> shape)
    {
        var texture = new Texture(size, size, null, name);
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var (d, fill) = shape(new Vector2(x + 0.5f, y + 0.5f));
                var alpha = Math.Clamp(0.5f - d, 0, 1) * fill.A;
                var i = (y * size + x) * 4;
                texture.Pixels[i] = (byte)(fill.R * 255);
                texture.Pixels[i + 1] = (byte)(fill.G * 255);
                texture.Pixels[i + 2] = (byte)(fill.B * 255);
                texture.Pixels[i + 3] = (byte)(alpha * 255);
            }
        texture.MarkChanged();
        return texture;
    }

    /// <summary>Signed distance to a rounded box (negative inside).</summary>
    internal static float Box(Vector2 p, Vector2 centre, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p - centre) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - radius;
    }

    /// <summary>Distance to a line segment.</summary>
    internal static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
        return (p - (a + ab * t)).Length();
    }

    // Signed distance to a closed polygon: negative inside (even-odd rule).
    static float Polygon(Vector2 p, Vector2[] points)
    {
        var d = float.MaxValue;
        var inside = false;
        for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
        {
            d = MathF.Min(d, Segment(p, points[j], points[i]));
            if ((points[i].Y > p.Y) != (points[j].Y > p.Y)
                && p.X < (points[j].X - points[i].X) * (p.Y - points[i].Y) / (points[j].Y - points[i].Y) + points[i].X)
                inside = !inside;
        }
        return inside ? -d : d;
    }
}
