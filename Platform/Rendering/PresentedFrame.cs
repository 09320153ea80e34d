using System.Numerics;

namespace Platform.Rendering;

/// <summary>
/// What the window shows now: a copy of the last frame it presented (quads, clips, background, window size,
/// and the version of every texture drawn). The window builds each frame's draw list as always and draws
/// only where it differs from this copy, so that a screen where nothing moves costs no drawing at all and a
/// small animation costs the drawing of its own area, while any change (a hover, an animation, a new glyph
/// in an atlas) shows in the frame it happens.
/// </summary>
public sealed class PresentedFrame
{
    readonly List<DrawQuad> quads = [];
    readonly List<int> versions = [];
    readonly List<RectF> clips = [];
    Color background;
    (int Width, int Height) size = (-1, -1);

    /// <summary>Whether showing <paramref name="list"/> at this window size would change what is on screen.</summary>
    public bool Differs(DrawList list, int width, int height) => ChangedArea(list, width, height) != null;

    /// <summary>
    /// The part of the window (screen pixels, y down, whole pixels) that showing <paramref name="list"/> would
    /// change, or null when it would change nothing. The quads that differ are found as the run between the
    /// longest unchanged beginning and the longest unchanged end of the two lists; the area is what those quads
    /// covered before and cover now. A new size, background or set of clips changes the whole window.
    /// </summary>
    public RectF? ChangedArea(DrawList list, int width, int height)
    {
        var whole = new RectF(0, 0, width, height);
        if (size != (width, height) || list.Background != background || !SameClips(list)) return whole;
        var next = list.Quads;
        var shortest = Math.Min(next.Count, quads.Count);
        var start = 0;
        while (start < shortest && Same(start, next[start])) start++;
        if (start == next.Count && start == quads.Count) return null;
        var end = 0;
        while (end < shortest - start && Same(quads.Count - 1 - end, next[next.Count - 1 - end])) end++;
        RectF? area = null;
        for (var i = start; i < quads.Count - end; i++) area = Union(area, Bounds(quads[i], clips));
        for (var i = start; i < next.Count - end; i++) area = Union(area, Bounds(next[i], clips));
        // Quads wholly clipped away or off the window change nothing on screen.
        if (area is not { } a) return null;
        var changed = Whole(a).Intersect(whole);
        return changed.Width > 0 && changed.Height > 0 ? changed : null;
    }

    /// <summary>Remembers <paramref name="list"/> as the frame on screen.</summary>
    public void Remember(DrawList list, int width, int height)
    {
        size = (width, height);
        background = list.Background;
        quads.Clear();
        versions.Clear();
        foreach (var q in list.Quads)
        {
            quads.Add(q);
            versions.Add(q.Texture.Version);
        }
        clips.Clear();
        clips.AddRange(list.Clips);
    }

    /// <summary>Forgets the frame, so that the next one is drawn whole whatever it shows (when what is on
    /// screen can no longer be trusted).</summary>
    public void Forget() => size = (-1, -1);

    bool Same(int shownIndex, in DrawQuad q) => q.Texture.Version == versions[shownIndex] && q.Equals(quads[shownIndex]);

    bool SameClips(DrawList list)
    {
        if (list.Clips.Count != clips.Count) return false;
        for (var i = 0; i < clips.Count; i++)
            if (list.Clips[i] != clips[i]) return false;
        return true;
    }

    /// <summary>The pixels a quad can touch: its corners' bounds inside its clip.</summary>
    public static RectF Bounds(in DrawQuad q, IReadOnlyList<RectF> clips)
    {
        var min = Vector2.Min(Vector2.Min(q.A.Position, q.B.Position), Vector2.Min(q.C.Position, q.D.Position));
        var max = Vector2.Max(Vector2.Max(q.A.Position, q.B.Position), Vector2.Max(q.C.Position, q.D.Position));
        var r = RectF.FromMinMax(min, max);
        return q.Clip >= 0 && q.Clip < clips.Count ? r.Intersect(clips[q.Clip]) : r;
    }

    static RectF? Union(RectF? a, RectF b)
    {
        if (b.Width <= 0 || b.Height <= 0) return a;
        return a is { } r ? RectF.FromMinMax(Vector2.Min(r.Min, b.Min), Vector2.Max(r.Max, b.Max)) : b;
    }

    // Out to whole pixels, with one more around it for the edge pixels a smooth texture blends in.
    static RectF Whole(RectF r)
    {
        var x0 = MathF.Floor(r.X) - 1;
        var y0 = MathF.Floor(r.Y) - 1;
        return new RectF(x0, y0, MathF.Ceiling(r.XMax) + 1 - x0, MathF.Ceiling(r.YMax) + 1 - y0);
    }
}
