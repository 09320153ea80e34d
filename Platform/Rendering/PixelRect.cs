namespace Platform.Rendering;

/// <summary>A rectangle of whole screen pixels: columns <see cref="X0"/> up to <see cref="X1"/> and rows
/// <see cref="Y0"/> up to <see cref="Y1"/>, the ends excluded (y down).</summary>
public readonly record struct PixelRect(int X0, int Y0, int X1, int Y1)
{
    public int Width => Math.Max(0, X1 - X0);
    public int Height => Math.Max(0, Y1 - Y0);
    public bool IsEmpty => X1 <= X0 || Y1 <= Y0;
    public long Area => (long)Width * Height;

    /// <summary>The pixels whose centres lie inside <paramref name="r"/> when its edges are rounded to whole
    /// pixels, as a scissor rectangle cuts.</summary>
    public static PixelRect Round(RectF r) =>
        new((int)MathF.Round(r.X), (int)MathF.Round(r.Y), (int)MathF.Round(r.XMax), (int)MathF.Round(r.YMax));

    /// <summary>Every pixel <paramref name="r"/> touches at all.</summary>
    public static PixelRect Outside(RectF r) =>
        new((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.XMax), (int)MathF.Ceiling(r.YMax));

    public PixelRect Intersect(PixelRect o)
    {
        var r = new PixelRect(Math.Max(X0, o.X0), Math.Max(Y0, o.Y0), Math.Min(X1, o.X1), Math.Min(Y1, o.Y1));
        return r.IsEmpty ? default : r;
    }

    /// <summary>The smallest rectangle holding both (an empty one adds nothing).</summary>
    public PixelRect Union(PixelRect o) =>
        IsEmpty ? o : o.IsEmpty ? this : new(Math.Min(X0, o.X0), Math.Min(Y0, o.Y0), Math.Max(X1, o.X1), Math.Max(Y1, o.Y1));

    public bool Contains(PixelRect o) => !o.IsEmpty && o.X0 >= X0 && o.X1 <= X1 && o.Y0 >= Y0 && o.Y1 <= Y1;

    public RectF ToRectF() => new(X0, Y0, Width, Height);
}
