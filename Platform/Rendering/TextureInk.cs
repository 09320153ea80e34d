namespace Platform.Rendering;

/// <summary>
/// Where a texture has any colour at all: for a rectangle of texels, the smallest rectangle holding every
/// texel of it whose alpha is not zero. A sprite cut from an atlas is mostly clear around its drawing (a
/// hair piece, an arm, a speech bubble), and a quad of it paints nothing where it samples only clear texels.
/// Each rectangle asked about is scanned once for each version of the pixels and kept on the texture, up to a
/// few hundred of them.
/// </summary>
internal sealed class TextureInk
{
    /// <summary>Regions kept for a texture at most; past it they are let go.</summary>
    const int MaxKept = 256;

    readonly Dictionary<PixelRect, (int Version, PixelRect Ink)> known = [];

    /// <summary>The texels of <paramref name="texels"/> (clamped to the texture) whose alpha is not zero, as the
    /// smallest rectangle holding them; empty when all are clear.</summary>
    public static PixelRect Within(Texture texture, PixelRect texels)
    {
        texels = texels.Intersect(new PixelRect(0, 0, texture.Width, texture.Height));
        if (texels.IsEmpty) return default;
        var ink = texture.Ink ??= new TextureInk();
        if (ink.known.TryGetValue(texels, out var k) && k.Version == texture.Version) return k.Ink;
        // A region that keeps changing (a bar filled as far as its amount) would pile up answers.
        if (ink.known.Count >= MaxKept && !ink.known.ContainsKey(texels)) ink.known.Clear();
        var found = Scan(texture, texels);
        ink.known[texels] = (texture.Version, found);
        return found;
    }

    static PixelRect Scan(Texture texture, PixelRect r)
    {
        var (pixels, stride) = (texture.Pixels, texture.Width * 4);
        int x0 = int.MaxValue, x1 = int.MinValue, y0 = int.MaxValue, y1 = int.MinValue;
        for (var y = r.Y0; y < r.Y1; y++)
        {
            var row = y * stride + 3;
            var first = r.X0;
            while (first < r.X1 && pixels[row + first * 4] == 0) first++;
            if (first == r.X1) continue;
            var last = r.X1 - 1;
            while (pixels[row + last * 4] == 0) last--;
            (x0, x1) = (Math.Min(x0, first), Math.Max(x1, last + 1));
            if (y0 == int.MaxValue) y0 = y;
            y1 = y + 1;
        }
        return y0 == int.MaxValue ? default : new PixelRect(x0, y0, x1, y1);
    }
}
