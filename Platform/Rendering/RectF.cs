/*
 * Stores a rectangle as corner and size, derives the far edges by addition, and turns edges back
 * into a size when building or cutting.
 */
using System.Numerics;

namespace Platform.Rendering;

/// <summary>An axis-aligned rectangle: X, Y of its minimum corner, then its size.</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(XMax, YMax);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);

    /// <summary>
    /// Needs min at or below max on both axes, or the size comes out negative.
    /// </summary>
    public static RectF FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    public bool Contains(Vector2 p) => p.X >= X && p.X <= XMax && p.Y >= Y && p.Y <= YMax;

    /// <summary>
    /// Strict, so spans 0..10 and 10..20 merely touch, though Contains accepts 10 in both.
    /// </summary>
    public bool Overlaps(RectF o) => X < o.XMax && XMax > o.X && Y < o.YMax && YMax > o.Y;

    public RectF Intersect(RectF o)
    {
        var x0 = MathF.Max(X, o.X);
        var y0 = MathF.Max(Y, o.Y);
        var x1 = MathF.Min(XMax, o.XMax);
        var y1 = MathF.Min(YMax, o.YMax);
        // Rectangles that lie apart clamp to zero size: 0..10 against 20..30 gives X 20, Width 0.
        return new RectF(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }
}
