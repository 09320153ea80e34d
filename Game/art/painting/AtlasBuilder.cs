using System.Numerics;
using System.Runtime.InteropServices;
using Platform.Rendering;
using Platform.World2D;
using SkiaSharp;

namespace Game.art.painting;

/// <summary>
/// Collects pictures to draw, packs them onto shared textures (pages of at most <see cref="PageSize"/> a
/// side, so that a figure's parts batch as one texture) and draws them once. Pictures are described in world
/// units with y up, the way the rig places them: a rectangle around the bone's origin and a drawing in that
/// frame; the origin becomes the sprite's pivot. Packing order is fixed by size and key, so the pixels are
/// the same on every run.
/// </summary>
internal sealed class AtlasBuilder(string name, float pixelsPerUnit)
{
    public const int PageSize = 2048;

    // Transparent pixels around each picture keep smooth sampling from picking up a neighbour's edge.
    const int Gutter = 2;

    readonly List<Entry> entries = [];
    readonly HashSet<string> keys = [];

    sealed record Entry(string Key, int Width, int Height, Vector2 Pivot, float PixelsPerUnit, Action<SKCanvas> Draw, bool Extrude)
    {
        public int X, Y, Page;
    }

    public float PixelsPerUnit => pixelsPerUnit;

    /// <summary>A picture drawn in world units around its origin (y up); <paramref name="bounds"/> must
    /// hold everything drawn, outlines included.</summary>
    public void Add(string key, RectF bounds, Action<SKCanvas> draw, float? ppu = null)
    {
        var scale = ppu ?? pixelsPerUnit;
        var width = (int)MathF.Ceiling(bounds.Width * scale) + 2 * Gutter;
        var height = (int)MathF.Ceiling(bounds.Height * scale) + 2 * Gutter;
        var originX = Gutter - bounds.X * scale;
        var originY = Gutter - bounds.Y * scale;
        var pivot = new Vector2(originX / width, originY / height);
        AddPixels(key, width, height, pivot, scale, c =>
        {
            c.Translate(originX, height - originY);
            c.Scale(scale, -scale);
            draw(c);
        });

    }

    /// <summary>A picture drawn in its own pixels (top-left origin, y down). Backdrop layers fill their
    /// rectangle to the edges; their edge pixels are repeated into the gap around them, so that copies
    /// placed side by side join without a seam.</summary>
    public void AddPixels(string key, int width, int height, Vector2 pivot, float ppu, Action<SKCanvas> draw, bool extrude = false)
    {
        if (!keys.Add(key)) throw new InvalidOperationException($"Atlas '{name}' already has a picture '{key}'.");
        if (width + 2 * Gutter > PageSize || height + 2 * Gutter > PageSize) throw new ArgumentException($"Picture '{key}' ({width}x{height}) is larger than a page.");
        entries.Add(new Entry(key, width, height, pivot, ppu, draw, extrude));
    }

    /// <summary>Packs, draws and adds every picture to <paramref name="library"/> under its key.</summary>
    public void Build(SpriteLibrary library)
    {
        var pages = Pack();
        for (var p = 0; p < pages.Count; p++)
        {
            var (w, h) = pages[p];
            var texture = Draw(p, w, h);
            foreach (var e in entries.Where(e => e.Page == p))
                library.Add(new Sprite(texture, new RectF(e.X, e.Y, e.Width, e.Height), e.Pivot, e.PixelsPerUnit, default, e.Key), e.Key);
        }
    }

    // Shelves, tallest pictures first: simple, and tight enough for pictures of similar heights.
    List<(int Width, int Height)> Pack()
    {
        var order = entries.OrderByDescending(e => e.Height).ThenByDescending(e => e.Width).ThenBy(e => e.Key, StringComparer.Ordinal).ToList();
        var pages = new List<(int Width, int Height)>();
        int x = 0, y = 0, shelf = 0, used = 0, page = 0;
        foreach (var e in order)
        {
            var (w, h) = (e.Width + 2 * Gutter, e.Height + 2 * Gutter);
            if (x + w > PageSize)
            {
                x = 0;
                y += shelf;
                shelf = 0;
            }
            if (y + h > PageSize)
            {
                pages.Add((used, y));
                page++;
                x = y = shelf = used = 0;
            }
            e.X = x + Gutter;
            e.Y = y + Gutter;
            e.Page = page;
            x += w;
            used = Math.Max(used, x);
            shelf = Math.Max(shelf, h);
        }
        if (entries.Count > 0) pages.Add((used, y + shelf));
        return pages;
    }

    // Each picture is drawn on its own (in parallel: they share nothing) and read back, unpremultiplied,
    // straight into its place on the page.
    Texture Draw(int page, int width, int height)
    {
        var pixels = new byte[width * height * 4];
        var onPage = entries.Where(e => e.Page == page).ToArray();
        var handle = GCHandle.Alloc(pixels, GCHandleType.Pinned);
        try
        {
            var origin = handle.AddrOfPinnedObject();
            Parallel.ForEach(onPage, e =>
            {
                using var bitmap = new SKBitmap(new SKImageInfo(e.Width, e.Height, SKColorType.Rgba8888, SKAlphaType.Premul));
                bitmap.Erase(SKColors.Transparent);
                using (var canvas = new SKCanvas(bitmap)) e.Draw(canvas);
                using var source = bitmap.PeekPixels();
                var target = new SKImageInfo(e.Width, e.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
                if (!source.ReadPixels(target, origin + (e.Y * width + e.X) * 4, width * 4, 0, 0))
                    throw new InvalidOperationException($"Reading back picture '{e.Key}' failed.");
            });
        }
        finally
        {
            handle.Free();
        }
        foreach (var e in onPage.Where(e => e.Extrude)) Extrude(pixels, width, e);
        return new Texture(width, height, pixels, $"{name} {page}");
    }

    /// <summary>Copies a picture's outer rows and columns into the gap around it.</summary>
    static void Extrude(byte[] pixels, int stride, Entry e)
    {
        void Copy(int fromX, int fromY, int toX, int toY) =>
            Array.Copy(pixels, (fromY * stride + fromX) * 4, pixels, (toY * stride + toX) * 4, 4);
        for (var g = 1; g <= Gutter; g++)
        {
            for (var y = e.Y; y < e.Y + e.Height; y++)
            {
                Copy(e.X, y, e.X - g, y);
                Copy(e.X + e.Width - 1, y, e.X + e.Width - 1 + g, y);
            }
            for (var x = e.X - Gutter; x < e.X + e.Width + Gutter; x++)
            {
                Copy(x, e.Y, x, e.Y - g);
                Copy(x, e.Y + e.Height - 1, x, e.Y + e.Height - 1 + g);
            }
        }
    }

    /// <summary>The window and the engine keep textures unpremultiplied.</summary>
    internal static byte[] Unpremultiplied(SKBitmap bitmap)
    {
        var pixels = new byte[bitmap.Width * bitmap.Height * 4];
        var info = new SKImageInfo(bitmap.Width, bitmap.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var handle = GCHandle.Alloc(pixels, GCHandleType.Pinned);
        try
        {
            using var source = bitmap.PeekPixels();
            if (!source.ReadPixels(info, handle.AddrOfPinnedObject(), info.RowBytes, 0, 0))
                throw new InvalidOperationException("Reading back drawn pixels failed.");
        }
        finally
        {
            handle.Free();
        }
        return pixels;
    }
}
