using System.Numerics;
using Platform.Data;
using Platform.Rendering;

namespace Game.character.profile;

/// <summary>
/// The twelve built-in avatars ("AvatarIcon/0" to "AvatarIcon/11"): a chibi head on a coloured disc, told
/// apart by hair colour, hair style and backdrop; and the round frame that an uploaded picture is cut to.
/// Painted once from signed distances in the look's colours.
/// </summary>
public static class AvatarArt
{
    public const int Count = 12;
    public const int Size = 128;

    static readonly Sprite?[] icons = new Sprite?[Count];
    static RgbaTexture? frame;

    static readonly string[] backdrops = ["#4A8FE7", "#4CC38A", "#E0524F", "#A35BE0", "#F28C28", "#2B2F5C", "#E86FB0", "#3FA7A0", "#8C8C99", "#F2C14E", "#5B6EE1", "#7A4E2D"];
    static readonly string[] hairs = ["#393939", "#F2D16B", "#B5452C", "#3E5A9A", "#EDEDED", "#6B3E26", "#E86FB0", "#2F7D4F", "#A35BE0", "#1E1B3A", "#F28C28", "#C9C9D6"];

    /// <summary>Makes the avatars loadable by their resource names.</summary>
    public static void RegisterResources()
    {
        for (var i = 0; i < Count; i++)
        {
            var index = i;
            ResourceLibrary.Register("AvatarIcon/" + i, () => Icon(index));
        }
    }

    /// <summary>Built-in avatar <paramref name="index"/>, or null outside 0 to 11.</summary>
    public static Sprite? Icon(int index)
    {
        if (index is < 0 or >= Count) return null;
        lock (icons)
        {
            if (icons[index] is { } made) return made;
            var picture = Paint(p => Portrait(p, index));
            return icons[index] = Sprite.Whole(new Texture(Size, Size, picture.Pixels, "AvatarIcon/" + index), "AvatarIcon/" + index);
        }
    }

    /// <summary>
    /// The frame of an uploaded picture: opaque black outside the circle (cut away), transparent inside (the
    /// picture shows), and a gold ring between.
    /// </summary>
    public static RgbaTexture Frame()
    {
        lock (icons) return frame ??= Paint(Ring);
    }

    static (float Distance, Vector4 Fill) Ring(Vector2 p)
    {
        var r = (p - new Vector2(Size / 2f)).Length();
        if (r > 60) return (-1, new Vector4(0, 0, 0, 1));
        if (r > 55) return (-1, Colour("#F2C14E"));
        return (-1, Vector4.Zero);
    }

    static (float Distance, Vector4 Fill) Portrait(Vector2 p, int index)
    {
        var c = new Vector2(Size / 2f);
        var disc = (p - c).Length() - 60;
        if (disc > 0) return (disc, Vector4.Zero);
        var fill = Colour(backdrops[index]);
        if (disc > -4) fill = Colour("#8A5A2B");
        // y runs down the picture: the head sits a little below the middle.
        var head = (p - new Vector2(64, 70)).Length() - 34;
        var body = Box(p, new Vector2(64, 124), new Vector2(30, 22), 14);
        if (body < 0) fill = Colour(backdrops[(index + 5) % Count]) * 0.85f + new Vector4(0, 0, 0, 0.15f);
        if (head < 0) fill = Colour("#FFD9B8");
        var hair = Hair(p, index % 3);
        if (hair < 0) fill = Colour(hairs[index]);
        foreach (var eye in new[] { new Vector2(52, 74), new Vector2(76, 74) })
            if (Box(p, eye, new Vector2(3.5f, 6), 3.5f) < 0) fill = Colour("#2A2438");
        if (MathF.Abs((p - new Vector2(64, 84)).Length() - 7) < 1.4f && p.Y > 86) fill = Colour("#B5452C");
        foreach (var cheek in new[] { new Vector2(45, 86), new Vector2(83, 86) })
            if ((p - cheek).Length() < 4.5f && head < 0) fill = Vector4.Lerp(fill, Colour("#F28C8C"), 0.6f);
        return (disc, fill);
    }

    /// <summary>Three hair styles: a cap with a fringe, long hair down the sides, spikes.</summary>
    static float Hair(Vector2 p, int style)
    {
        var cap = MathF.Max((p - new Vector2(64, 66)).Length() - 37, p.Y - (style == 1 ? 58 : 62));
        return style switch
        {
            0 => MathF.Min(cap, Box(p, new Vector2(50, 58), new Vector2(16, 6), 5)),
            1 => MathF.Min(cap, MathF.Min(Box(p, new Vector2(32, 84), new Vector2(7, 26), 6), Box(p, new Vector2(96, 84), new Vector2(7, 26), 6))),
            _ => MathF.Min(cap, Spikes(p)),
        };
    }

    static float Spikes(Vector2 p)
    {
        var d = float.MaxValue;
        for (var i = 0; i < 5; i++)
        {
            var x = 36 + i * 14;
            var tip = new Vector2(x, 22 + (i % 2) * 6);
            d = MathF.Min(d, Segment(p, new Vector2(x - 6, 44), tip) - 4);
            d = MathF.Min(d, Segment(p, new Vector2(x + 6, 44), tip) - 4);
        }
        return d;
    }

    static RgbaTexture Paint(Func<Vector2, (float Distance, Vector4 Fill)> shape)
    {
        var picture = new RgbaTexture(Size, Size);
        for (var y = 0; y < Size; y++)
            for (var x = 0; x < Size; x++)
            {
                var (d, fill) = shape(new Vector2(x + 0.5f, y + 0.5f));
                // The frame's edges stay exact (the upload's cut-out tests them); the portraits fade out over a pixel.
                var alpha = d < -0.5f ? fill.W : Math.Clamp(0.5f - d, 0, 1) * fill.W;
                picture.SetPixel(x, y, new Vector4(fill.X, fill.Y, fill.Z, alpha));
            }
        return picture;
    }

    static Vector4 Colour(string hex)
    {
        var c = Color.Hex(hex);
        return new Vector4(c.R, c.G, c.B, 1);
    }

    static float Box(Vector2 p, Vector2 centre, Vector2 half, float radius) => Game.items.ItemWindowArt.Box(p, centre, half, radius);

    static float Segment(Vector2 p, Vector2 a, Vector2 b) => Game.items.ItemWindowArt.Segment(p, a, b);
}
