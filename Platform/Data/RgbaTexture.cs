using System.Numerics;

namespace Platform.Data;

/// <summary>
/// A picture in memory: RGBA, 8 bits a channel, not premultiplied (what the window backend uploads as is),
/// rows from the top. Colours are handed out as <see cref="Vector4"/> (X red, Y green, Z blue, W alpha, 0..1).
/// </summary>
public sealed class RgbaTexture
{
    public RgbaTexture(int width, int height) : this(width, height, new byte[CheckedSize(width, height)]) { }

    public RgbaTexture(int width, int height, byte[] pixels)
    {
        ArgumentNullException.ThrowIfNull(pixels);
        if (pixels.Length != CheckedSize(width, height))
            throw new ArgumentException($"{width}x{height} RGBA needs {width * height * 4} bytes, not {pixels.Length}", nameof(pixels));
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>Width x height x 4 bytes, R G B A per pixel, row 0 at the top.</summary>
    public byte[] Pixels { get; private set; }

    /// <summary>True once the bundle that gave this picture was unloaded without keeping its assets.</summary>
    public bool IsReleased { get; private set; }

    /// <summary>The pixel at (x, y), coordinates clamped to the edge.</summary>
    public Vector4 GetPixel(int x, int y)
    {
        var i = Index(Math.Clamp(x, 0, Width - 1), Math.Clamp(y, 0, Height - 1));
        return new Vector4(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]) / 255f;
    }

    public void SetPixel(int x, int y, Vector4 color)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"({x}, {y}) is outside {Width}x{Height}");
        var i = Index(x, y);
        var c = Vector4.Clamp(color, Vector4.Zero, Vector4.One) * 255f;
        Pixels[i] = (byte)MathF.Round(c.X);
        Pixels[i + 1] = (byte)MathF.Round(c.Y);
        Pixels[i + 2] = (byte)MathF.Round(c.Z);
        Pixels[i + 3] = (byte)MathF.Round(c.W);
    }

    /// <summary>
    /// The colour at (u, v) in 0..1 (v = 0 at the top), blended from the four nearest pixel centres; outside
    /// the picture the edge pixels repeat.
    /// </summary>
    public Vector4 SampleBilinear(float u, float v)
    {
        var x = (float.IsFinite(u) ? u : 0f) * Width - 0.5f;
        var y = (float.IsFinite(v) ? v : 0f) * Height - 0.5f;
        var x0 = (int)MathF.Floor(Math.Clamp(x, -1f, Width));
        var y0 = (int)MathF.Floor(Math.Clamp(y, -1f, Height));
        var fx = Math.Clamp(x - x0, 0f, 1f);
        var fy = Math.Clamp(y - y0, 0f, 1f);
        var top = Vector4.Lerp(GetPixel(x0, y0), GetPixel(x0 + 1, y0), fx);
        var bottom = Vector4.Lerp(GetPixel(x0, y0 + 1), GetPixel(x0 + 1, y0 + 1), fx);
        return Vector4.Lerp(top, bottom, fy);
    }

    internal void Release()
    {
        IsReleased = true;
        Width = 0;
        Height = 0;
        Pixels = [];
    }

    int Index(int x, int y) => (y * Width + x) * 4;

    static int CheckedSize(int width, int height)
    {
        if (width < 1 || height < 1 || (long)width * height * 4 > Array.MaxLength)
            throw new ArgumentOutOfRangeException(nameof(width), $"a picture of {width}x{height} pixels cannot be made");
        return width * height * 4;
    }
}
