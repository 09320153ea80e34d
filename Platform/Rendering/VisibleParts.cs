using System.Numerics;

namespace Platform.Rendering;

/// <summary>
/// Which part of each quad of a frame can show, when the frame is painted into an area of the window: the
/// rectangle of pixels to let it paint (its scissor), or nothing. Quads are looked at from the front: a
/// large quad that paints wholly opaque pixels (an upright rectangle of opaque texels, its colour's alpha
/// full) hides what lies under it, so that a quad inside such a rectangle is left out and one that a
/// rectangle covers across its whole width or height is cut to the band that shows (the sky behind the
/// hills, the hills behind the ground, the world behind an opaque window). A quad is also cut to the pixels
/// where it samples any texel with colour (<see cref="TextureInk"/>): a sprite's clear margin paints nothing.
/// Only pixels that a later opaque pixel overwrites or that the quad leaves as they are are cut, and a scissor
/// changes no pixel it lets through, so the frame looks exactly as if every quad were painted whole.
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

    /// <summary>Quads smaller than this many pixels are painted whole around their clear margins: they save
    /// little, and a scissor of their own would split the batches of text and icons.</summary>
    const int MinInkPixels = 32 * 32;

    /// <summary>The fewest pixels a quad's clear margin must save for the quad to be painted with a scissor of its
    /// own: each scissor ends a batch of quads, which costs more than painting a few clear texels.</summary>
    const int MinInkSaving = 64 * 64;

    /// <summary>How far past a texel with colour, in texels, a sample may still read it: half a texel for a
    /// smooth sample blending its neighbours, and one more for the rasteriser's rounding of coordinates.</summary>
    const float InkReach = 1.5f;

    /// <summary>How many quads apart, counted from the front of the list, the walk keeps what it has found so far
    /// (<see cref="Point"/>).</summary>
    const int PointEvery = 16;

    PixelRect[] scissors = new PixelRect[256];
    PixelRect[] shownParts = new PixelRect[256];
    readonly PixelRect[] covers = new PixelRect[MaxCovers];
    int coverCount;

    /// <summary>What a whole walk had found after the last <see cref="Tail"/> quads of its list: the covers they make
    /// (<see cref="CoverCount"/> of them from <see cref="FirstCover"/> in <see cref="pointCovers"/>) and the pixels
    /// counted so far. A later list that ends in the same quads gives the same answers for them, so its walk can
    /// start there.</summary>
    readonly record struct Point(int Tail, int FirstCover, int CoverCount, long Painted, long Whole);

    readonly List<Point> points = [];
    readonly List<PixelRect> pointCovers = [];
    // Whether the last work was a whole one (every quad, cut) over this area, so that its points hold.
    bool pointsHold;
    RectF pointsArea;
    bool[] rowOpaque = new bool[256];
    /// <summary>Answers of <see cref="OpaquePart"/> kept, in <see cref="OpaqueWays"/> places for each quad index and
    /// area asked about, the older of them giving way: a frame asks about every large quad of it (a window's
    /// panels and slots, the world's layers) in each area it paints, more than a short list of the last answers
    /// would hold.</summary>
    readonly (OpaqueAsked Asked, PixelRect? Part, bool Older)[] opaqueKept = new (OpaqueAsked, PixelRect?, bool)[OpaqueBuckets * OpaqueWays];
    const int OpaqueBuckets = 256;
    const int OpaqueWays = 2;

    /// <summary>Texel rectangles of textures (by their pixels' version and sampling) of which no row is opaque
    /// across: a quad reading only those paints nothing opaque, wherever it lies.</summary>
    readonly (Texture? Texture, int Version, bool Smooth, PixelRect Texels)[] clearTexels = new (Texture?, int, bool, PixelRect)[8];
    int nextClear;

    /// <summary>Quads in the last frame worked out.</summary>
    public int Count { get; private set; }

    /// <summary>Whether an opaque quad covers the whole area, so that clearing it first changes nothing.</summary>
    public bool AreaCovered { get; private set; }

    /// <summary>Pixels the shown parts cover, added up (a quad over another counts twice).</summary>
    public long PaintedPixels { get; private set; }

    /// <summary>Pixels the quads would cover if each were painted whole within the area, added up.</summary>
    public long WholePixels { get; private set; }

    /// <summary>Whether quad <paramref name="index"/> paints anything.</summary>
    public bool Shows(int index) => index < Count && !scissors[index].IsEmpty;

    /// <summary>The pixels quad <paramref name="index"/> may paint: its clip within the area, cut where
    /// opaque quads in front of it hide it.</summary>
    public PixelRect Scissor(int index) => index < Count ? scissors[index] : default;

    /// <summary>The pixels quad <paramref name="index"/> can change: its bounds within its clip and the area,
    /// cut where opaque quads in front of it hide it (empty when it is hidden or outside).</summary>
    public PixelRect Shown(int index) => index < Count ? shownParts[index] : default;

    /// <summary>Adds what <see cref="Shown"/> gives for each quad worked out, in order, to <paramref name="into"/>.</summary>
    public void AddShown(List<PixelRect> into) => into.AddRange(shownParts.AsSpan(0, Count));

    /// <summary>Works out every quad of <paramref name="list"/> for painting into <paramref name="area"/>;
    /// with <paramref name="cut"/> false each quad keeps its whole clip within the area (the plain way, for
    /// comparing). With <paramref name="count"/>, only the quads before it, as if the list ended there (what
    /// lies behind the rest). With <paramref name="from"/>, the quads before it are only counted in
    /// <see cref="WholePixels"/> and left out (a paint from there on finds them on the target already): what
    /// a quad shows depends only on the quads in front of it, so those from there on come out as they would
    /// have, and <see cref="AreaCovered"/> only speaks for them.</summary>
    public void Work(DrawList list, RectF area, bool cut = true, int? count = null, int from = 0) => Work(list, area, cut, count, from, sameTail: 0);

    /// <summary>Works every quad of <paramref name="list"/> out over <paramref name="area"/>, cut, as
    /// <see cref="Work(DrawList, RectF, bool, int?, int)"/> does, where the list's last <paramref name="sameTail"/>
    /// quads are, one for one, those that ended the list this worker worked out last (the same textures and their
    /// pixels, corners, colours and clips, in a list with the same clip rectangles). What a quad shows depends
    /// only on the quads in front of it, so the answers for those quads stand as they were and the walk starts
    /// behind them, from the nearest point it kept there. A last work of any other kind, or over another area,
    /// keeps no such points, and then every quad is worked out.</summary>
    public void WorkAgain(DrawList list, RectF area, int sameTail) => Work(list, area, cut: true, count: null, from: 0, sameTail);

    void Work(DrawList list, RectF area, bool cut, int? count, int from, int sameTail)
    {
        var quads = list.QuadSpan;
        var allBounds = list.BoundsSpan;
        var before = Count;
        Count = Math.Min(count ?? quads.Length, quads.Length);
        if (scissors.Length < Count)
        {
            var grown = Math.Max(Count, scissors.Length * 2);
            Array.Resize(ref scissors, grown);
            Array.Resize(ref shownParts, grown);
        }
        var whole = cut && count == null && from <= 0;
        var resume = whole && pointsHold && pointsArea == area ? LastPointWithin(Math.Min(sameTail, Math.Min(before, Count))) : -1;
        (pointsHold, pointsArea) = (whole, area);
        var tail = 0;
        if (resume >= 0)
        {
            var p = points[resume];
            points.RemoveRange(resume + 1, points.Count - resume - 1);
            pointCovers.RemoveRange(p.FirstCover + p.CoverCount, pointCovers.Count - p.FirstCover - p.CoverCount);
            coverCount = p.CoverCount;
            for (var c = 0; c < coverCount; c++) covers[c] = pointCovers[p.FirstCover + c];
            (PaintedPixels, WholePixels, tail) = (p.Painted, p.Whole, p.Tail);
            // The answers of the quads kept move with them when the list before them grew or shrank.
            if (before != Count)
            {
                Array.Copy(scissors, before - tail, scissors, Count - tail, tail);
                Array.Copy(shownParts, before - tail, shownParts, Count - tail, tail);
            }
        }
        else
        {
            points.Clear();
            pointCovers.Clear();
            coverCount = 0;
            PaintedPixels = WholePixels = 0;
        }
        AreaCovered = false;
        var areaPixels = PixelRect.Round(area);
        var clips = list.Clips;
        var first = Math.Clamp(from, 0, Count);
        for (var i = first - 1; i >= 0; i--)
        {
            scissors[i] = shownParts[i] = default;
            var bounds = allBounds[i];
            if (!bounds.Overlaps(area)) continue;
            var clip = quads[i].Clip >= 0 && quads[i].Clip < clips.Count ? PixelRect.Round(clips[quads[i].Clip].Intersect(area)) : areaPixels;
            WholePixels += PixelRect.Outside(bounds).Intersect(clip).Area;
        }
        for (var i = Count - 1 - tail; i >= first; i--)
        {
            if (whole && (Count - 1 - i) % PointEvery == 0) KeepPoint(Count - 1 - i);
            ref readonly var q = ref quads[i];
            var bounds = allBounds[i];
            if (!bounds.Overlaps(area))
            {
                scissors[i] = shownParts[i] = default;
                continue;
            }
            var clip = q.Clip >= 0 && q.Clip < clips.Count ? PixelRect.Round(clips[q.Clip].Intersect(area)) : areaPixels;
            var wholeRect = PixelRect.Outside(bounds).Intersect(clip);
            WholePixels += wholeRect.Area;
            var inked = cut && wholeRect.Area >= MinInkPixels ? wholeRect.Intersect(InkPart(q, bounds)) : wholeRect;
            var shown = cut ? Cut(inked) : wholeRect;
            shownParts[i] = shown;
            if (shown.IsEmpty)
            {
                scissors[i] = default;
                continue;
            }
            // A clear margin that saves little is painted (to no effect) rather than given a scissor of its own,
            // which would end the batch.
            var painted = inked == wholeRect || wholeRect.Area - inked.Area >= MinInkSaving ? shown : Cut(wholeRect);
            // Uncut, a quad keeps the scissor of its clip, so that neighbours under one clip still batch.
            scissors[i] = painted == wholeRect ? clip : painted;
            PaintedPixels += shown.Area;
            if (cut && wholeRect.Area >= MinCoverPixels && OpaquePart(q, i, wholeRect) is { } opaque) AddCover(opaque);
        }
        if (cut)
            for (var c = 0; c < coverCount; c++)
                if (covers[c].Contains(areaPixels)) AreaCovered = true;
    }

    /// <summary>Keeps what the walk found after the last <paramref name="tail"/> quads (once for each).</summary>
    void KeepPoint(int tail)
    {
        if (points.Count > 0 && points[^1].Tail >= tail) return;
        points.Add(new Point(tail, pointCovers.Count, coverCount, PaintedPixels, WholePixels));
        for (var c = 0; c < coverCount; c++) pointCovers.Add(covers[c]);
    }

    /// <summary>The latest point kept no further than <paramref name="tail"/> quads from the end; -1 when none is.</summary>
    int LastPointWithin(int tail)
    {
        for (var p = points.Count - 1; p >= 0; p--)
            if (points[p].Tail <= tail) return p;
        return -1;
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

    // ---- where a quad paints at all ----

    /// <summary>
    /// The pixels where a quad can sample a texel with colour: the texels with colour around its texture region
    /// (<see cref="TextureInk"/>), widened by the reach of a sample, carried to the screen through each of the
    /// quad's two triangles (the rasteriser interpolates texture coordinates across each in a straight line),
    /// out to whole pixels and one more. The quad's own pixels where it cannot tell (a region of one texel, a
    /// triangle whose texture coordinates fold flat); empty where every texel it reads is clear.
    /// </summary>
    static PixelRect InkPart(in DrawQuad q, RectF bounds)
    {
        var all = PixelRect.Outside(bounds);
        var texture = q.Texture;
        if (ReferenceEquals(texture, Texture.WhitePixel)) return all;
        var (w, h) = (texture.Width, texture.Height);
        var u0 = MathF.Min(MathF.Min(q.A.Uv.X, q.B.Uv.X), MathF.Min(q.C.Uv.X, q.D.Uv.X)) * w;
        var u1 = MathF.Max(MathF.Max(q.A.Uv.X, q.B.Uv.X), MathF.Max(q.C.Uv.X, q.D.Uv.X)) * w;
        var v0 = MathF.Min(MathF.Min(q.A.Uv.Y, q.B.Uv.Y), MathF.Min(q.C.Uv.Y, q.D.Uv.Y)) * h;
        var v1 = MathF.Max(MathF.Max(q.A.Uv.Y, q.B.Uv.Y), MathF.Max(q.C.Uv.Y, q.D.Uv.Y)) * h;
        if (!float.IsFinite(u0 + u1 + v0 + v1)) return all;
        // Every texel a sample inside the region can read, and one more each side.
        var reads = new PixelRect((int)MathF.Floor(u0) - 2, (int)MathF.Floor(v0) - 2, (int)MathF.Ceiling(u1) + 2, (int)MathF.Ceiling(v1) + 2)
            .Intersect(new PixelRect(0, 0, w, h));
        var ink = TextureInk.Within(texture, reads);
        if (ink.IsEmpty) return default;
        if (ink == reads) return all;
        // Texel coordinates whose samples can read colour; a texture's edge texel is read by every sample
        // past it (sampling clamps).
        var s0 = ink.X0 == 0 ? u0 : MathF.Max(u0, ink.X0 - InkReach);
        var s1 = ink.X1 == w ? u1 : MathF.Min(u1, ink.X1 + InkReach);
        var t0 = ink.Y0 == 0 ? v0 : MathF.Max(v0, ink.Y0 - InkReach);
        var t1 = ink.Y1 == h ? v1 : MathF.Min(v1, ink.Y1 + InkReach);
        if (s1 < s0 || t1 < t0) return default;
        var size = new Vector2(w, h);
        if (!Carried(q.A, q.B, q.C, size, s0, s1, t0, t1, out var first) || !Carried(q.A, q.C, q.D, size, s0, s1, t0, t1, out var second)) return all;
        var r = PixelRect.Outside(RectF.FromMinMax(Vector2.Min(first.Min, second.Min), Vector2.Max(first.Max, second.Max)));
        return new PixelRect(r.X0 - 1, r.Y0 - 1, r.X1 + 1, r.Y1 + 1).Intersect(all);
    }

    /// <summary>The screen bounds of a rectangle of texel coordinates, carried through the straight-line map of
    /// one triangle (its corners' texture coordinates to their positions); false when the triangle's texture
    /// coordinates fold flat.</summary>
    static bool Carried(in DrawVertex a, in DrawVertex b, in DrawVertex c, Vector2 size, float s0, float s1, float t0, float t1, out RectF bounds)
    {
        bounds = default;
        var (ua, ub, uc) = (a.Uv * size, b.Uv * size, c.Uv * size);
        var (e1, e2) = (ub - ua, uc - ua);
        var det = e1.X * e2.Y - e1.Y * e2.X;
        if (MathF.Abs(det) < 1e-3f) return false;
        var (origin, p1, p2) = (a.Position, b.Position - a.Position, c.Position - a.Position);
        Vector2 At(float s, float t)
        {
            var d = new Vector2(s, t) - ua;
            // The triangle's own coordinates of the texel point, then its place on the screen.
            var alpha = (d.X * e2.Y - d.Y * e2.X) / det;
            var beta = (e1.X * d.Y - e1.Y * d.X) / det;
            return origin + alpha * p1 + beta * p2;
        }
        var (c0, c1, c2, c3) = (At(s0, t0), At(s1, t0), At(s1, t1), At(s0, t1));
        bounds = RectF.FromMinMax(Vector2.Min(Vector2.Min(c0, c1), Vector2.Min(c2, c3)),
            Vector2.Max(Vector2.Max(c0, c1), Vector2.Max(c2, c3)));
        return true;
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
    PixelRect? OpaquePart(in DrawQuad q, int index, PixelRect within)
    {
        if (!OpaqueColour(q.A.Color) || !OpaqueColour(q.B.Color) || !OpaqueColour(q.C.Color) || !OpaqueColour(q.D.Color)) return null;
        if (!Upright(q, out var left, out var right, out var top, out var bottom)) return null;
        var texture = q.Texture;
        var (x0, x1) = Covered(left.Position.X, right.Position.X);
        var (y0, y1) = Covered(top.Position.Y, bottom.Position.Y);
        (x0, x1, y0, y1) = (Math.Max(x0, within.X0), Math.Min(x1, within.X1), Math.Max(y0, within.Y0), Math.Min(y1, within.Y1));
        if (x1 <= x0 || y1 <= y0) return null;
        // Most frames ask about the same still layers again, in each area painted (a few large quads, a few
        // areas): the last answers are kept.
        var asked = new OpaqueAsked(index, q, texture.Version, texture.Smooth, new PixelRect(x0, y0, x1, y1));
        var first = (HashCode.Combine(index, x0, y0, x1, y1) & (OpaqueBuckets - 1)) * OpaqueWays;
        for (var k = first; k < first + OpaqueWays; k++)
            if (opaqueKept[k].Asked.Same(asked))
            {
                for (var o = first; o < first + OpaqueWays; o++) opaqueKept[o].Older = o != k;
                return opaqueKept[k].Part;
            }
        var found = OpaqueRows(texture, left, right, top, bottom, x0, x1, y0, y1);
        var place = first;
        for (var k = first; k < first + OpaqueWays; k++)
            if (opaqueKept[k].Asked.Quad.Texture == null || opaqueKept[k].Older) place = k;
        for (var o = first; o < first + OpaqueWays; o++) opaqueKept[o].Older = o != place;
        opaqueKept[place] = (asked, found, false);
        return found;
    }

    PixelRect? OpaqueRows(Texture texture, in DrawVertex left, in DrawVertex right, in DrawVertex top, in DrawVertex bottom, int x0, int x1, int y0, int y1)
    {
        var (w, h) = (texture.Width, texture.Height);
        var smooth = texture.Smooth;
        // Texel columns sampled anywhere along the rows: the taps at the first and the last column.
        var (ca, cb) = Taps(TexelAt(x0, left.Position.X, right.Position.X, left.Uv.X * w, right.Uv.X * w), smooth, w);
        var (cc, cd) = Taps(TexelAt(x1 - 1, left.Position.X, right.Position.X, left.Uv.X * w, right.Uv.X * w), smooth, w);
        var (col0, col1) = (Math.Min(ca, cc), Math.Max(cb, cd));
        var (ra, rb) = Taps(TexelAt(y0, top.Position.Y, bottom.Position.Y, top.Uv.Y * h, bottom.Uv.Y * h), smooth, h);
        var (rc, rd) = Taps(TexelAt(y1 - 1, top.Position.Y, bottom.Position.Y, top.Uv.Y * h, bottom.Uv.Y * h), smooth, h);
        var (row0, row1) = (Math.Min(ra, rc), Math.Max(rb, rd));
        // A moving quad is asked about again each frame, at new corners, mostly over the same texels.
        var texels = (texture, texture.Version, smooth, new PixelRect(col0, row0, col1, row1));
        foreach (var clear in clearTexels)
            if (clear == texels) return null;
        var opacity = TextureOpacity.Of(texture);
        var rows = row1 - row0 + 1;
        if (rowOpaque.Length < rows) rowOpaque = new bool[Math.Max(rows, rowOpaque.Length * 2)];
        var any = false;
        for (var r = 0; r < rows; r++) any |= rowOpaque[r] = opacity.RowOpaque(row0 + r, col0, col1);
        if (!any)
        {
            clearTexels[nextClear] = texels;
            nextClear = (nextClear + 1) % clearTexels.Length;
            return null;
        }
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

    /// <summary>A quad asked about, by its texture's pixels and its corners' bits, within the pixels asked about.</summary>
    readonly record struct OpaqueAsked(int Index, DrawQuad Quad, int Version, bool Smooth, PixelRect Within)
    {
        public bool Same(in OpaqueAsked o) =>
            Index == o.Index && Within == o.Within && Quad.Texture == o.Quad.Texture && Version == o.Version && Smooth == o.Smooth
            && PresentedFrame.Same(Quad.A, o.Quad.A) && PresentedFrame.Same(Quad.B, o.Quad.B)
            && PresentedFrame.Same(Quad.C, o.Quad.C) && PresentedFrame.Same(Quad.D, o.Quad.D);
    }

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
