namespace Platform.Rendering;

/// <summary>
/// Pixels in memory (RGBA, 8 bits a channel, unpremultiplied, rows top to bottom). The window uploads a
/// texture the first time it is drawn and again whenever <see cref="Version"/> moves on: the part marked
/// changed, or all of it.
/// </summary>
public sealed class Texture
{
    static int nextId;

    public Texture(int width, int height, byte[]? pixels = null, string name = "")
    {
        if (width <= 0 || height <= 0) throw new ArgumentException("A texture needs a positive size.");
        Width = width;
        Height = height;
        Pixels = pixels ?? new byte[width * height * 4];
        if (Pixels.Length != width * height * 4) throw new ArgumentException("Pixel data does not match the size.");
        Name = name;
        Id = Interlocked.Increment(ref nextId);
    }

    public int Id { get; }
    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }

    /// <summary>Changes each time the pixels are changed through <see cref="MarkChanged"/>.</summary>
    public int Version { get; private set; }

    /// <summary>Smooth (bilinear) sampling; off for pixel art.</summary>
    public bool Smooth { get; set; } = true;

    // The part changed since the window last took it (TakeChanged); all of it when unknown.
    PixelRect changed;
    bool changedWhole = true;

    /// <summary>Marks the pixels changed: the window uploads the whole texture again.</summary>
    public void MarkChanged()
    {
        Version++;
        changedWhole = true;
    }

    /// <summary>Marks a part of the pixels changed (a glyph added to an atlas page): the window uploads only
    /// the parts changed since its last upload.</summary>
    public void MarkChanged(PixelRect region)
    {
        Version++;
        changed = changed.Union(region.Intersect(new PixelRect(0, 0, Width, Height)));
    }

    /// <summary>The part changed since the last call, or null when it may be all of it; for the one window that
    /// uploads the texture, which takes it with each upload.</summary>
    public PixelRect? TakeChanged()
    {
        PixelRect? taken = changedWhole ? null : changed;
        (changed, changedWhole) = (default, false);
        return taken;
    }

    /// <summary>Where the pixels are opaque, worked out on first need for the version it names.</summary>
    internal TextureOpacity? Opacity { get; set; }

    /// <summary>Where the pixels have any colour, asked about by region and kept for the version it names.</summary>
    internal TextureInk? Ink { get; set; }

    public void SetPixel(int x, int y, Color c)
    {
        var i = (y * Width + x) * 4;
        Pixels[i] = Color.B8(c.R);
        Pixels[i + 1] = Color.B8(c.G);
        Pixels[i + 2] = Color.B8(c.B);
        Pixels[i + 3] = Color.B8(c.A);
    }

    public Color GetPixel(int x, int y)
    {
        var i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    /// <summary>A 1×1 white texture: untextured shapes draw with it and a tint.</summary>
    public static Texture WhitePixel { get; } = MakeWhite();

    static Texture MakeWhite()
    {
        var t = new Texture(1, 1, [255, 255, 255, 255], "white");
        return t;
    }
}
