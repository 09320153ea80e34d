using System.Drawing;

namespace Platform.Text;

/// <summary>
/// Packs rectangles into a fixed area in shelves (rows): each rectangle goes on the lowest-waste shelf it fits,
/// or opens a new shelf below the last. Glyphs of one size have similar heights, so shelves waste little.
/// A gap of <c>padding</c> pixels keeps neighbours from bleeding into each other when sampled.
/// </summary>
public sealed class ShelfPacker
{
    sealed class Shelf
    {
        public int Y;
        public int Height;
        public int X;
    }

    readonly List<Shelf> shelves = [];
    readonly int padding;
    int nextY;

    public ShelfPacker(int width, int height, int padding = 1)
    {
        Width = width;
        Height = height;
        this.padding = padding;
    }

    public int Width { get; }
    public int Height { get; }

    public bool TryPack(int width, int height, out Rectangle rect)
    {
        rect = default;
        var w = width + padding;
        var h = height + padding;
        if (width <= 0 || height <= 0 || w > Width || h > Height) return false;
        Shelf? best = null;
        foreach (var s in shelves)
        {
            if (s.Height < h || s.X + w > Width) continue;
            if (best == null || s.Height < best.Height) best = s;
        }
        // A shelf much taller than the glyph would waste a row; a new one is better while there is room.
        if (best != null && best.Height > h * 2 && nextY + h <= Height) best = null;
        if (best == null)
        {
            if (nextY + h > Height) return false;
            best = new Shelf { Y = nextY, Height = h };
            shelves.Add(best);
            nextY += h;
        }
        rect = new Rectangle(best.X, best.Y, width, height);
        best.X += w;
        return true;
    }
}
