namespace Platform.Rendering;

/// <summary>
/// Which part of each quad of a frame can show, when the frame is painted into an area of the window: the
/// rectangle of pixels to let it paint (its scissor), or nothing. Quads are looked at from the front: a
/// large quad that paints wholly opaque pixels (an upright rectangle of opaque texels, its colour's alpha
/// full) hides what lies under it, so that a quad inside such a rectangle is left out and one that a
/// rectangle covers across its whole width or height is cut to the band that shows (the sky behind the
/// hills, the hills behind the ground, the world behind an opaque window). Only pixels that a later opaque
/// pixel overwrites are cut, and a scissor changes no pixel it lets through, so the frame looks exactly as if
/// every quad were painted whole.
/// </summary>
public sealed class VisibleParts
{
    /// <summary>Quads smaller than this many pixels are not looked at as covers: they hide little, and the
    /// look costs a walk over their texels' rows.</summary>
    const int MinCoverPixels = 64 * 64;

    /// <summary>How close to a quad's edge a pixel centre may lie and still count as inside it: the
    /// rasteriser snaps corners to a fraction of a pixel.</summary>
    const float EdgeMargin = 1 / 16f;

    const int MaxCovers = 16;

    PixelRect[] scissors = new PixelRect[256];
    PixelRect[] shownParts = new PixelRect[256];
    readonly PixelRect[] covers = new PixelRect[MaxCovers];
    int coverCount;
    bool[] rowOpaque = new bool[256];

    /// <summary>Quads in the last frame worked out.</summary>
    public int Count { get; private set; }

    /// <summary>Whether an opaque quad covers the whole area, so that clearing it first changes nothing.</summary>
    public bool AreaCovered { get; private set; }

    /// <summary>Pixels the shown parts cover, added up (a quad over another counts twice).</summary>
    public long PaintedPixels { get; private set; }

    /// <summary>Pixels the quads would cover if each were painted whole within the area, added up.</summary>
    public long WholePixels { get; private set; }

    /// <summary>Whether quad <paramref name="index"/> paints anything.</summary>
    public bool Shows(int index) => !scissors[index].IsEmpty;

    /// <summary>The pixels quad <paramref name="index"/> may paint: its clip within the area, cut where
    /// opaque quads in front of it hide it.</summary>
    public PixelRect Scissor(int index) => scissors[index];

    /// <summary>The pixels quad <paramref name="index"/> can change: its bounds within its clip and the area,
    /// cut where opaque quads in front of it hide it (empty when it is hidden or outside).</summary>
    public PixelRect Shown(int index) => shownParts[index];

    /// <summary>Works out every quad of <paramref name="list"/> for painting into <paramref name="area"/>;
    /// with <paramref name="cut"/> false each quad keeps its whole clip within the area (the plain way, for
    /// comparing).</summary>
    public void Work(DrawList list, RectF area, bool cut = true)
    {
        var quads = list.Quads;
        Count = quads.Count;
        if (scissors.Length < Count)
        {
            scissors = new PixelRect[Math.Max(Count, scissors.Length * 2)];
            shownParts = new PixelRect[scissors.Length];
        }
        coverCount = 0;
        AreaCovered = false;
        PaintedPixels = WholePixels = 0;
        var areaPixels = PixelRect.Round(area);
        var clips = list.Clips;
        for (var i = Count - 1; i >= 0; i--)
        {
            var q = quads[i];
            var bounds = PresentedFrame.Bounds(q, clips);
            if (!bounds.Overlaps(area))
            {
                scissors[i] = shownParts[i] = default;
                continue;
            }
            var clip = q.Clip >= 0 && q.Clip < clips.Count ? PixelRect.Round(clips[q.Clip].Intersect(area)) : areaPixels;
            var whole = PixelRect.Outside(bounds).Intersect(clip);
            WholePixels += whole.Area;
            var shown = cut ? Cut(whole) : whole;
            shownParts[i] = shown;
            if (shown.IsEmpty)
            {
                scissors[i] = default;
                continue;
            }
            // Uncut, a quad keeps the scissor of its clip, so that neighbours under one clip still batch.
            scissors[i] = shown == whole ? clip : shown;
            PaintedPixels += shown.Area;
            if (cut && whole.Area >= MinCoverPixels && OpaquePart(q, whole) is { } opaque) AddCover(opaque);
        }
        if (cut)
            for (var c = 0; c < coverCount; c++)
                if (covers[c].Contains(areaPixels)) AreaCovered = true;
    }

    // ---- cutting ----

    PixelRect Cut(PixelRect r)
    {
        var changed = true;
        while (changed && !r.IsEmpty)
        {
            changed = false;
            for (var c = 0; c < coverCount; c++)
            {
                var o = covers[c];
                if (o.Contains(r)) return default;
                var cut = r;
                if (o.X0 <= r.X0 && o.X1 >= r.X1)
                {
                    if (o.Y0 <= r.Y0 && o.Y1 > r.Y0) cut = cut with { Y0 = o.Y1 };
                    else if (o.Y1 >= r.Y1 && o.Y0 < r.Y1) cut = cut with { Y1 = o.Y0 };
                }
                else if (o.Y0 <= r.Y0 && o.Y1 >= r.Y1)
                {
                    if (o.X0 <= r.X0 && o.X1 > r.X0) cut = cut with { X0 = o.X1 };
                    else if (o.X1 >= r.X1 && o.X0 < r.X1) cut = cut with { X1 = o.X0 };
                }
                if (cut != r)
                {
                    r = cut;
                    changed = true;
                    if (r.IsEmpty) return default;
                }
            }
        }
        return r;
    }

    /// <summary>Keeps a cover, joined with those beside it: two tiles of one backdrop layer side by side
    /// cover their common rows across both.</summary>
    void AddCover(PixelRect r)
    {
        if (r.IsEmpty) return;
        for (var c = 0; c < coverCount; c++)
            if (covers[c].Contains(r)) return;
        for (var c = 0; c < coverCount; c++)
        {
            var o = covers[c];
            var rows = new PixelRect(Math.Min(o.X0, r.X0), Math.Max(o.Y0, r.Y0), Math.Max(o.X1, r.X1), Math.Min(o.Y1, r.Y1));
            if (o.X0 <= r.X1 && r.X0 <= o.X1 && !rows.IsEmpty && rows.Area > Math.Max(o.Area, r.Area)) r = rows;
            var columns = new PixelRect(Math.Max(o.X0, r.X0), Math.Min(o.Y0, r.Y0), Math.Min(o.X1, r.X1), Math.Max(o.Y1, r.Y1));
            if (o.Y0 <= r.Y1 && r.Y0 <= o.Y1 && !columns.IsEmpty && columns.Area > Math.Max(o.Area, r.Area)) r = columns;
        }
        // Those the new one holds go; when full, the smallest gives way.
        var kept = 0;
        for (var c = 0; c < coverCount; c++)
            if (!r.Contains(covers[c])) covers[kept++] = covers[c];
        coverCount = kept;
        if (coverCount == MaxCovers)
        {
            var smallest = 0;
            for (var c = 1; c < coverCount; c++)
                if (covers[c].Area < covers[smallest].Area) smallest = c;
            if (covers[smallest].Area >= r.Area) return;
            covers[smallest] = covers[--coverCount];
        }
        covers[coverCount++] = r;
    }

    // ---- what a quad paints opaque ----

    /// <summary>
    /// The pixels a quad paints wholly opaque within <paramref name="within"/> (the part of it that can be
    /// painted: its clip inside the area): for an upright rectangle of a texture region (mirrored or not)
    /// whose colour is fully opaque, the width of it inside <paramref name="within"/> over the longest run of
    /// rows whose every texel sampled there is opaque (a smooth texture blends the two texels nearest each
    /// sample; one more on each side allows for rounding). Looking only at the columns that are painted finds
    /// more of a bumpy layer opaque in a narrow area (a hill belt behind a figure that moves). Null for
    /// anything else.
    /// </summary>
    PixelRect? OpaquePart(in DrawQuad q, PixelRect within)
    {
        if (!OpaqueColour(q.A.Color) || !OpaqueColour(q.B.Color) || !OpaqueColour(q.C.Color) || !OpaqueColour(q.D.Color)) return null;
        if (!Upright(q, out var left, out var right, out var top, out var bottom)) return null;
        var texture = q.Texture;
        var (x0, x1) = Covered(left.Position.X, right.Position.X);
        var (y0, y1) = Covered(top.Position.Y, bottom.Position.Y);
        (x0, x1, y0, y1) = (Math.Max(x0, within.X0), Math.Min(x1, within.X1), Math.Max(y0, within.Y0), Math.Min(y1, within.Y1));
        if (x1 <= x0 || y1 <= y0) return null;
        var (w, h) = (texture.Width, texture.Height);
        var smooth = texture.Smooth;
        // Texel columns sampled anywhere along the rows: the taps at the first and the last column.
        var (ca, cb) = Taps(TexelAt(x0, left.Position.X, right.Position.X, left.Uv.X * w, right.Uv.X * w), smooth, w);
        var (cc, cd) = Taps(TexelAt(x1 - 1, left.Position.X, right.Position.X, left.Uv.X * w, right.Uv.X * w), smooth, w);
        var (col0, col1) = (Math.Min(ca, cc), Math.Max(cb, cd));
        var (ra, rb) = Taps(TexelAt(y0, top.Position.Y, bottom.Position.Y, top.Uv.Y * h, bottom.Uv.Y * h), smooth, h);
        var (rc, rd) = Taps(TexelAt(y1 - 1, top.Position.Y, bottom.Position.Y, top.Uv.Y * h, bottom.Uv.Y * h), smooth, h);
        var (row0, row1) = (Math.Min(ra, rc), Math.Max(rb, rd));
        var opacity = TextureOpacity.Of(texture);
        var rows = row1 - row0 + 1;
        if (rowOpaque.Length < rows) rowOpaque = new bool[Math.Max(rows, rowOpaque.Length * 2)];
        for (var r = 0; r < rows; r++) rowOpaque[r] = opacity.RowOpaque(row0 + r, col0, col1);
        int bestFrom = 0, bestTo = 0, runFrom = -1;
        for (var y = y0; y <= y1; y++)
        {
            var opaque = false;
            if (y < y1)
            {
                var (a, b) = Taps(TexelAt(y, top.Position.Y, bottom.Position.Y, top.Uv.Y * h, bottom.Uv.Y * h), smooth, h);
                opaque = true;
                for (var r = a; r <= b && opaque; r++) opaque = rowOpaque[r - row0];
            }
            if (opaque && runFrom < 0) runFrom = y;
            else if (!opaque && runFrom >= 0)
            {
                if (y - runFrom > bestTo - bestFrom) (bestFrom, bestTo) = (runFrom, y);
                runFrom = -1;
            }
        }
        return bestTo > bestFrom ? new PixelRect(x0, bestFrom, x1, bestTo) : null;
    }

    static bool OpaqueColour(Color c) => Color.B8(c.A) == 255;

    /// <summary>An upright rectangle whose texture coordinates follow its axes: its corners by side.</summary>
    static bool Upright(in DrawQuad q, out DrawVertex left, out DrawVertex right, out DrawVertex top, out DrawVertex bottom)
    {
        left = right = top = bottom = q.A;
        Span<DrawVertex> corners = [q.A, q.B, q.C, q.D];
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        foreach (var v in corners)
        {
            minX = MathF.Min(minX, v.Position.X);
            maxX = MathF.Max(maxX, v.Position.X);
            minY = MathF.Min(minY, v.Position.Y);
            maxY = MathF.Max(maxY, v.Position.Y);
        }
        float? uLeft = null, uRight = null, vTop = null, vBottom = null;
        foreach (var v in corners)
        {
            var p = v.Position;
            if (p.X == minX) { if (!Same(ref uLeft, v.Uv.X)) return false; left = v; }
            else if (p.X == maxX) { if (!Same(ref uRight, v.Uv.X)) return false; right = v; }
            else return false;
            if (p.Y == minY) { if (!Same(ref vTop, v.Uv.Y)) return false; top = v; }
            else if (p.Y == maxY) { if (!Same(ref vBottom, v.Uv.Y)) return false; bottom = v; }
            else return false;
        }
        return maxX > minX && maxY > minY && uLeft != null && uRight != null && vTop != null && vBottom != null;
    }

    static bool Same(ref float? known, float value)
    {
        if (known is { } k) return k == value;
        known = value;
        return true;
    }

    /// <summary>The pixels (first, and one past the last) whose centres lie inside an edge-to-edge span.</summary>
    static (int From, int To) Covered(float from, float to) =>
        ((int)MathF.Ceiling(from - 0.5f + EdgeMargin), (int)MathF.Ceiling(to - 0.5f - EdgeMargin));

    /// <summary>The texel coordinate sampled at the centre of pixel <paramref name="pixel"/> of a span whose
    /// texture coordinates run from <paramref name="t0"/> to <paramref name="t1"/> (in texels).</summary>
    static float TexelAt(int pixel, float p0, float p1, float t0, float t1) => t0 + (pixel + 0.5f - p0) / (p1 - p0) * (t1 - t0);

    /// <summary>The texels a sample at <paramref name="t"/> reads, one more each side, within the texture
    /// (sampling clamps at its edges).</summary>
    static (int From, int To) Taps(float t, bool smooth, int size)
    {
        var first = (int)MathF.Floor(smooth ? t - 0.5f : t);
        var last = smooth ? first + 1 : first;
        return (Math.Clamp(first - 1, 0, size - 1), Math.Clamp(last + 1, 0, size - 1));
    }
}
