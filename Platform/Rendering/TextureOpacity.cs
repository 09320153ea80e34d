namespace Platform.Rendering;

/// <summary>
/// Where a texture is wholly opaque: for each row of texels, the runs of columns whose alpha is 255. Worked
/// out once for each version of a texture's pixels, the first time a large quad of it is asked about (the
/// backdrops and the panels; small quads never are).
/// </summary>
internal sealed class TextureOpacity
{
    readonly int[] rowStarts;
    readonly int[] runs;

    TextureOpacity(int version, int[] rowStarts, int[] runs)
    {
        Version = version;
        this.rowStarts = rowStarts;
        this.runs = runs;
    }

    public int Version { get; }

    /// <summary>The opacity of <paramref name="texture"/>'s current pixels (kept on the texture).</summary>
    public static TextureOpacity Of(Texture texture)
    {
        if (texture.Opacity is { } known && known.Version == texture.Version) return known;
        var made = Make(texture);
        texture.Opacity = made;
        return made;
    }

    static TextureOpacity Make(Texture texture)
    {
        var (w, h, pixels) = (texture.Width, texture.Height, texture.Pixels);
        var starts = new int[h + 1];
        var found = new List<int>();
        for (var y = 0; y < h; y++)
        {
            starts[y] = found.Count;
            var row = y * w * 4;
            var x = 0;
            while (x < w)
            {
                while (x < w && pixels[row + x * 4 + 3] != 255) x++;
                if (x == w) break;
                var from = x;
                while (x < w && pixels[row + x * 4 + 3] == 255) x++;
                found.Add(from);
                found.Add(x);
            }
        }
        starts[h] = found.Count;
        return new TextureOpacity(texture.Version, starts, [.. found]);
    }

    /// <summary>Whether every texel of row <paramref name="y"/> from column <paramref name="x0"/> to
    /// <paramref name="x1"/> (both included) is opaque.</summary>
    public bool RowOpaque(int y, int x0, int x1)
    {
        // The runs of a row lie apart, left to right (an atlas row crosses many sprites): only the last one
        // starting at or before x0 can hold the span, and a halving search finds it.
        var (lo, hi) = (rowStarts[y] / 2, rowStarts[y + 1] / 2 - 1);
        var found = -1;
        while (lo <= hi)
        {
            var mid = (lo + hi) >> 1;
            if (runs[mid * 2] <= x0)
            {
                found = mid;
                lo = mid + 1;
            }
            else hi = mid - 1;
        }
        return found >= 0 && runs[found * 2 + 1] > x1;
    }
}
