using System.Numerics;
using Platform.Engine;
using Platform.Rendering;

namespace Platform.World2D;

/// <summary>Turns world-space parallelograms into the draw list's screen quads.</summary>
internal static class WorldQuads
{
    /// <summary>A transform's world origin and its unit X and Y axes in world space (rotation and scale of
    /// the whole parent chain included), so that corners need no further walks up the chain.</summary>
    public static (Vector2 Origin, Vector2 AxisX, Vector2 AxisY) Axes(Transform t)
    {
        var (o, x, y) = (Vector3.Zero, Vector3.UnitX, Vector3.UnitY);
        t.TransformPoints(ref o, ref x, ref y);
        var origin = new Vector2(o.X, o.Y);
        return (origin, new Vector2(x.X, x.Y) - origin, new Vector2(y.X, y.Y) - origin);
    }

    /// <summary>Adds a sprite spread over the parallelogram from <paramref name="origin"/> (its bottom-left)
    /// along <paramref name="width"/> and <paramref name="height"/>. Quads wholly off screen are skipped;
    /// mirrored ones are reordered so that every quad keeps the corner order of a plain rectangle.</summary>
    public static void Add(DrawList list, Camera camera, Sprite sprite, Vector2 origin, Vector2 width, Vector2 height, bool flipX, bool flipY, Color color)
    {
        var bl = camera.WorldToScreen(origin);
        var br = camera.WorldToScreen(origin + width);
        var tr = camera.WorldToScreen(origin + width + height);
        var tl = camera.WorldToScreen(origin + height);
        var min = Vector2.Min(Vector2.Min(bl, br), Vector2.Min(tr, tl));
        var max = Vector2.Max(Vector2.Max(bl, br), Vector2.Max(tr, tl));
        if (max.X < 0 || max.Y < 0 || min.X > Screen.Width || min.Y > Screen.Height) return;

        float u0 = flipX ? 1 : 0, u1 = 1 - u0, v0 = flipY ? 1 : 0, v1 = 1 - v0;
        var a = new DrawVertex(tl, sprite.Uv(u0, v1), color);
        var b = new DrawVertex(tr, sprite.Uv(u1, v1), color);
        var c = new DrawVertex(br, sprite.Uv(u1, v0), color);
        var d = new DrawVertex(bl, sprite.Uv(u0, v0), color);
        var ab = b.Position - a.Position;
        var ad = d.Position - a.Position;
        if (ab.X * ad.Y - ab.Y * ad.X < 0) list.Add(new DrawQuad(sprite.Texture, b, a, d, c));
        else list.Add(new DrawQuad(sprite.Texture, a, b, c, d));
    }
}
