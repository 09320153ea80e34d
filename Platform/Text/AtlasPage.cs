using System.Drawing;

namespace Platform.Text;

/// <summary>
/// One texture of the glyph atlas: RGBA8888 with straight alpha (white glyphs, coverage in alpha, tinted when
/// drawn; colour glyphs in their own colours, drawn untinted). The window backend uploads it when <see cref="Version"/> has moved, only the <see cref="TakeDirtyRegion"/>
/// part when it already has the texture.
/// </summary>
public sealed class AtlasPage
{
    internal AtlasPage(int index, int size)
    {
        Index = index;
        Width = size;
        Height = size;
        Pixels = new byte[size * size * 4];
        Packer = new ShelfPacker(size, size);
    }

    public int Index { get; }
    public int Width { get; }
    public int Height { get; }
    public int Stride => Width * 4;

    /// <summary>The pixels, row by row, R G B A.</summary>
    public byte[] Pixels { get; }

    /// <summary>Goes up every time glyphs are added.</summary>
    public int Version { get; private set; }

    /// <summary>The part changed since the last <see cref="TakeDirtyRegion"/> (empty when nothing changed).</summary>
    public Rectangle DirtyRegion { get; private set; }

    internal ShelfPacker Packer { get; }

    /// <summary>Returns the changed part and marks the page as uploaded.</summary>
    public Rectangle TakeDirtyRegion()
    {
        var r = DirtyRegion;
        DirtyRegion = Rectangle.Empty;
        return r;
    }

    /// <summary>Copies a region's pixels into a tight buffer (for a partial texture update).</summary>
    public byte[] CopyRegion(Rectangle region)
    {
        var result = new byte[region.Width * region.Height * 4];
        for (var y = 0; y < region.Height; y++)
            Array.Copy(Pixels, (region.Y + y) * Stride + region.X * 4, result, y * region.Width * 4, region.Width * 4);
        return result;
    }

    /// <summary>Writes a glyph's coverage (one byte per pixel) as white with that alpha.</summary>
    internal void WriteCoverage(Rectangle at, ReadOnlySpan<byte> coverage, int coverageStride)
    {
        for (var y = 0; y < at.Height; y++)
        {
            var row = (at.Y + y) * Stride + at.X * 4;
            for (var x = 0; x < at.Width; x++)
            {
                var p = row + x * 4;
                Pixels[p] = 255;
                Pixels[p + 1] = 255;
                Pixels[p + 2] = 255;
                Pixels[p + 3] = coverage[y * coverageStride + x];
            }
        }
        DirtyRegion = DirtyRegion.IsEmpty ? at : Rectangle.Union(DirtyRegion, at);
        Version++;
    }

    /// <summary>Writes a colour glyph's premultiplied RGBA pixels as straight RGBA.</summary>
    internal void WriteColor(Rectangle at, ReadOnlySpan<byte> premultiplied, int sourceStride)
    {
        for (var y = 0; y < at.Height; y++)
        {
            var row = (at.Y + y) * Stride + at.X * 4;
            for (var x = 0; x < at.Width; x++)
            {
                var s = y * sourceStride + x * 4;
                var p = row + x * 4;
                var a = premultiplied[s + 3];
                for (var k = 0; k < 3; k++) Pixels[p + k] = a == 0 ? (byte)0 : (byte)Math.Min(255, (premultiplied[s + k] * 255 + a / 2) / a);
                Pixels[p + 3] = a;
            }
        }
        DirtyRegion = DirtyRegion.IsEmpty ? at : Rectangle.Union(DirtyRegion, at);
        Version++;
    }
}
