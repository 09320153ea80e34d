namespace Platform.Rendering;

/// <summary>
/// What lies behind the small parts of the window that change frame after frame (a figure breathing in the
/// lobby, a speech bubble bobbing over a stand), kept painted: for such a part, the quads of the frame that lie
/// under the first one that changes there (a house wall, the ground, a lamp's glow) are painted once into a
/// region of a picture kept off screen, and each later frame copies the part from it and paints only the
/// quads from the changing one on. The region is kept while the quads behind it are exactly the ones it was
/// painted from (the same texture and version, corners, colours and clip, in the same order); any other
/// quad touching it, before those, or one of them changed or gone, and it is painted afresh. A copy of
/// exactly the pixels painting those quads gives, followed by the rest painted as always, is the frame
/// painted whole.
/// </summary>
public sealed class Backdrops
{
    /// <summary>Regions kept at once; the one used longest ago gives way.</summary>
    public const int MaxKept = 4;

    /// <summary>How far a region reaches past the part it was made for, so that a part that sways by a few
    /// pixels stays inside it.</summary>
    const int Margin = 12;

    /// <summary>Parts larger than this share of the window are painted as they are: a change over most of it
    /// (a scene coming in, the camera moving) is not a small part moving over still ones.</summary>
    const float MaxShare = 0.25f;

    /// <summary>How a changed part of the frame is painted: with <see cref="Behind"/> 0, as it is; otherwise by
    /// copying it from the kept region <see cref="Region"/> (painted first when <see cref="Paint"/>: the quads
    /// before <see cref="Behind"/> that touch it, into it) and painting the quads from <see cref="Behind"/> on.</summary>
    public readonly record struct Use(PixelRect Area, PixelRect Region, int Behind, bool Paint);

    sealed class Kept
    {
        public PixelRect Region;
        public Color Background;
        public readonly List<DrawQuad> Quads = [];
        public readonly List<int> Versions = [];
        public readonly List<RectF?> Clips = [];
        public long LastUsed;
    }

    readonly List<Kept> kept = [];
    readonly Stack<Kept> spare = new();
    readonly List<PixelRect> lastAreas = [];
    readonly List<PixelRect> thisFrame = [];
    long frame;

    /// <summary>Regions kept now.</summary>
    public int Count => kept.Count;

    /// <summary>
    /// How to paint each of this frame's changed <paramref name="areas"/> of <paramref name="list"/> (as
    /// <paramref name="onScreen"/> compared it with the frame on screen), put into <paramref name="into"/> in the
    /// same order. A kept region holding the area with its quads unchanged is used as it is. An area that
    /// changed in the frame before too (something moving, not a change once) gets a region made for it,
    /// holding the quads before the first that changed within it.
    /// </summary>
    public void Plan(DrawList list, IReadOnlyList<RectF> areas, PresentedFrame onScreen, int width, int height, List<Use> into)
    {
        into.Clear();
        thisFrame.Clear();
        frame++;
        var window = new PixelRect(0, 0, width, height);
        foreach (var a in areas)
        {
            var area = PixelRect.Round(a).Intersect(window);
            into.Add(Choose(list, area, window, onScreen));
            thisFrame.Add(area);
        }
        lastAreas.Clear();
        lastAreas.AddRange(thisFrame);
    }

    /// <summary>Each of this frame's changed <paramref name="areas"/> painted as it is, put into
    /// <paramref name="into"/>: no region is used or made. The regions kept stay for later frames (each is
    /// checked against the frame it is used in), but a later frame does not count these areas as changed in
    /// the frame before it.</summary>
    public void PlanPlain(IReadOnlyList<RectF> areas, int width, int height, List<Use> into)
    {
        into.Clear();
        frame++;
        var window = new PixelRect(0, 0, width, height);
        foreach (var a in areas) into.Add(new Use(PixelRect.Round(a).Intersect(window), default, 0, false));
        lastAreas.Clear();
    }

    /// <summary>Forgets every region (the picture they were painted into is gone or another size).</summary>
    public void Forget()
    {
        while (kept.Count > 0) Reuse(kept.Count - 1);
        lastAreas.Clear();
    }

    Use Choose(DrawList list, PixelRect area, PixelRect window, PresentedFrame onScreen)
    {
        var plain = new Use(area, default, 0, false);
        if (area.IsEmpty || area.Area > window.Area * MaxShare) return plain;
        foreach (var k in kept)
            if (k.Region.Contains(area) && Behind(list, k) is { } behind)
            {
                k.LastUsed = frame;
                return behind > 0 ? new Use(area, k.Region, behind, false) : plain;
            }
        if (!Overlaps(lastAreas, area)) return plain;
        var region = new PixelRect(area.X0 - Margin, area.Y0 - Margin, area.X1 + Margin, area.Y1 + Margin).Intersect(window);
        var first = onScreen.FirstChangeWithin(region, list.Quads.Count);
        if (first == 0) return plain;
        // Regions share the picture's pixels: one used this frame stays, others under the new one go.
        foreach (var k in kept)
            if (k.LastUsed == frame && k.Region.Intersect(region) is { IsEmpty: false }) return plain;
        var oldest = -1;
        for (var i = kept.Count - 1; i >= 0; i--)
            if (kept[i].Region.Intersect(region) is { IsEmpty: false }) Reuse(i);
        for (var i = 0; i < kept.Count; i++)
            if (oldest < 0 || kept[i].LastUsed < kept[oldest].LastUsed) oldest = i;
        if (kept.Count == MaxKept) Reuse(oldest);
        var made = spare.Count > 0 ? spare.Pop() : new Kept();
        (made.Region, made.Background, made.LastUsed) = (region, list.Background, frame);
        made.Quads.Clear();
        made.Versions.Clear();
        made.Clips.Clear();
        var bounds = list.BoundsSpan;
        for (var i = 0; i < first; i++)
        {
            var q = list.Quads[i];
            if (!Touches(bounds[i], region)) continue;
            made.Quads.Add(q);
            made.Versions.Add(q.Texture.Version);
            made.Clips.Add(ClipOf(q, list));
        }
        kept.Add(made);
        return new Use(area, region, first, true);
    }

    /// <summary>Lets a kept region go, its lists kept for the next.</summary>
    void Reuse(int index)
    {
        spare.Push(kept[index]);
        kept.RemoveAt(index);
    }

    static bool Overlaps(List<PixelRect> areas, PixelRect area)
    {
        foreach (var a in areas)
            if (a.Intersect(area) is { IsEmpty: false }) return true;
        return false;
    }

    /// <summary>Where the quads a region was painted from end in <paramref name="list"/>: the index of the first
    /// quad after them that touches the region; null when they are not all there, unchanged and in order, with
    /// nothing else touching the region between them.</summary>
    static int? Behind(DrawList list, Kept k)
    {
        if (list.Background != k.Background) return null;
        var quads = list.QuadSpan;
        var bounds = list.BoundsSpan;
        var matched = 0;
        for (var i = 0; i < quads.Length; i++)
        {
            ref readonly var q = ref quads[i];
            if (!Touches(bounds[i], k.Region)) continue;
            if (matched == k.Quads.Count) return i;
            if (!Same(q, ClipOf(q, list), k, matched)) return null;
            matched++;
        }
        return matched == k.Quads.Count ? quads.Length : null;
    }

    static bool Same(in DrawQuad q, RectF? clip, Kept k, int index)
    {
        var shown = k.Quads[index];
        return q.Texture == shown.Texture && q.Texture.Version == k.Versions[index] && clip == k.Clips[index]
            && PresentedFrame.Same(q.A, shown.A) && PresentedFrame.Same(q.B, shown.B) && PresentedFrame.Same(q.C, shown.C) && PresentedFrame.Same(q.D, shown.D);
    }

    static RectF? ClipOf(in DrawQuad q, DrawList list) => q.Clip >= 0 && q.Clip < list.Clips.Count ? list.Clips[q.Clip] : null;

    /// <summary>Whether a quad of these bounds (<see cref="PresentedFrame.Bounds"/>) can touch any pixel of the region.</summary>
    static bool Touches(RectF bounds, PixelRect region) =>
        PixelRect.Outside(bounds).Intersect(region) is { IsEmpty: false };
}
