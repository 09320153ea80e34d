using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Platform.Rendering;

/// <summary>
/// What the window shows now: a copy of the last frame it presented (quads, clips, background, window size,
/// and the version of every texture drawn). The window builds each frame's draw list as always and draws
/// only where it differs from this copy, so that a screen where nothing moves costs no drawing at all and a
/// small animation costs the drawing of its own area, while any change (a hover, an animation, a new glyph
/// in an atlas) shows in the frame it happens. A quad changes only the part of it that shows, in the frame
/// before and in the new one: a figure that breathes behind an opaque window changes nothing on screen.
/// </summary>
public sealed class PresentedFrame
{
    /// <summary>Changes far apart (a breathing figure and a blinking badge) stay apart, up to this many areas.</summary>
    public const int MaxAreas = 4;

    /// <summary>How far the lists are looked ahead in for the place where they agree again, past quads added
    /// or taken away.</summary>
    const int Lookahead = 8;

    /// <summary>Two changed areas are drawn as one when that adds at most this many pixels.</summary>
    const float JoinSlack = 64 * 64;

    readonly List<DrawQuad> quads = [];
    readonly List<int> versions = [];
    readonly List<RectF> clips = [];
    readonly List<RectF> areas = [];
    // Each change of the frame compared last: the part it changed, and the index in the new list before
    // which it lies (what comes earlier in the list is unchanged there).
    readonly List<(RectF Part, int At)> changes = [];
    // The part of each remembered quad that showed, and the same worked out for the frame compared last.
    readonly List<PixelRect> shownBefore = [];
    readonly VisibleParts view = new();
    // Whether the view's last work was of the frame remembered (its points then stand for the quads on screen).
    bool viewOfShown;
    DrawList? viewed;
    RectF viewedArea;
    Color background;
    (int Width, int Height) size = (-1, -1);

    /// <summary>Whether showing <paramref name="list"/> at this window size would change what is on screen.</summary>
    public bool Differs(DrawList list, int width, int height) => ChangedArea(list, width, height) != null;

    /// <summary>All that <see cref="ChangedAreas"/> finds, as one rectangle (null: nothing changes).</summary>
    public RectF? ChangedArea(DrawList list, int width, int height)
    {
        if (!ChangedAreas(list, width, height, areas)) return null;
        var all = areas[0];
        for (var i = 1; i < areas.Count; i++) all = RectF.FromMinMax(Vector2.Min(all.Min, areas[i].Min), Vector2.Max(all.Max, areas[i].Max));
        return all;
    }

    /// <summary>
    /// The parts of the window (screen pixels, y down, whole pixels, at most <see cref="MaxAreas"/> of them, none
    /// overlapping) that showing <paramref name="list"/> would change, put into <paramref name="into"/>; false
    /// when it would change nothing. The two lists are walked side by side past their common beginning and end,
    /// looking a few quads ahead where quads were added or taken away; every quad that differs adds the part
    /// of it that showed before and the part that shows now (<see cref="VisibleParts.Shown"/>: what opaque
    /// quads in front hide changes nothing). A new size, background or set of clips changes the whole window.
    /// </summary>
    public bool ChangedAreas(DrawList list, int width, int height, List<RectF> into)
    {
        into.Clear();
        changes.Clear();
        // A list may be built again into the same object: what was worked out for it last is stale.
        viewed = null;
        var whole = new RectF(0, 0, width, height);
        if (size != (width, height) || list.Background != background || !SameClips(list))
        {
            into.Add(whole);
            changes.Add((whole, 0));
            return true;
        }
        var next = list.QuadSpan;
        var shortest = Math.Min(next.Length, quads.Count);
        var start = 0;
        while (start < shortest && Same(start, next[start])) start++;
        if (start == next.Length && start == quads.Count) return false;
        var end = 0;
        while (end < shortest - start && Same(quads.Count - 1 - end, next[next.Length - 1 - end])) end++;
        // The quads in front of every change show what they showed: only those behind are worked out again.
        View(list, whole, end);
        int i = start, j = start, oldEnd = quads.Count - end, newEnd = next.Length - end;
        while (i < oldEnd && j < newEnd)
        {
            if (Same(i, next[j]))
            {
                i++;
                j++;
                continue;
            }
            // Quads taken away before this one, or added before the one shown here?
            var resync = false;
            for (var k = 1; k <= Lookahead && !resync; k++)
            {
                if (i + k < oldEnd && Same(i + k, next[j]))
                {
                    for (; k > 0; k--) Changed(into, ShownBefore(i++), j);
                    resync = true;
                }
                else if (j + k < newEnd && Same(i, next[j + k]))
                {
                    for (; k > 0; k--, j++) Changed(into, ShownNow(j), j);
                    resync = true;
                }
            }
            if (resync) continue;
            Changed(into, ShownBefore(i++), j);
            Changed(into, ShownNow(j), j);
            j++;
        }
        for (; i < oldEnd; i++) Changed(into, ShownBefore(i), j);
        for (; j < newEnd; j++) Changed(into, ShownNow(j), j);
        // Out to whole pixels inside the window; quads wholly clipped away or off the window change nothing.
        var kept = 0;
        for (var a = 0; a < into.Count; a++)
        {
            var r = Whole(into[a]).Intersect(whole);
            if (r.Width > 0 && r.Height > 0) into[kept++] = r;
        }
        into.RemoveRange(kept, into.Count - kept);
        JoinOverlapping(into);
        return into.Count > 0;
    }

    /// <summary>The index in the list compared last of its first quad that changed within <paramref name="area"/>
    /// (or before which a quad was taken away there): the quads before it are as they were in the frame on
    /// screen. The list's length when nothing changed there.</summary>
    public int FirstChangeWithin(PixelRect area, int listLength)
    {
        var first = listLength;
        foreach (var (part, at) in changes)
            if (at < first && PixelRect.Outside(part).Intersect(area) is { IsEmpty: false }) first = at;
        return first;
    }

    void Changed(List<RectF> into, RectF part, int at)
    {
        if (part.Width <= 0 || part.Height <= 0) return;
        changes.Add((Whole(part), at));
        Add(into, part);
    }

    /// <summary>Remembers <paramref name="list"/> as the frame on screen.</summary>
    public void Remember(DrawList list, int width, int height)
    {
        size = (width, height);
        background = list.Background;
        quads.Clear();
        quads.AddRange(list.Quads);
        versions.Clear();
        for (var i = 0; i < quads.Count; i++) versions.Add(quads[i].Texture.Version);
        clips.Clear();
        clips.AddRange(list.Clips);
        View(list, new RectF(0, 0, width, height), 0);
        shownBefore.Clear();
        view.AddShown(shownBefore);
        viewOfShown = true;
        viewed = null;
    }

    /// <summary>Works out which part of each quad of <paramref name="list"/> shows, once for each list; the last
    /// <paramref name="sameTail"/> quads are those that ended the frame on screen.</summary>
    void View(DrawList list, RectF whole, int sameTail)
    {
        if (ViewOf(list, whole) != null) return;
        view.WorkAgain(list, whole, viewOfShown ? sameTail : 0);
        viewOfShown = false;
        (viewed, viewedArea) = (list, whole);
    }

    /// <summary>What the last comparison worked out for <paramref name="list"/> over <paramref name="area"/>
    /// (every quad cut to what shows, as <see cref="VisibleParts.Work"/> does by default), while the list is not
    /// built again; null when it worked out no such thing. A frame that changes all over is painted over the
    /// whole window, which then needs no second working out.</summary>
    public VisibleParts? ViewOf(DrawList list, RectF area) =>
        ReferenceEquals(viewed, list) && viewedArea == area && view.Count == list.Quads.Count ? view : null;

    RectF ShownBefore(int i) => ToRect(shownBefore[i]);

    RectF ShownNow(int j) => ToRect(view.Shown(j));

    static RectF ToRect(PixelRect r) => r.IsEmpty ? default : new RectF(r.X0, r.Y0, r.Width, r.Height);

    /// <summary>Forgets the frame, so that the next one is drawn whole whatever it shows (when what is on
    /// screen can no longer be trusted).</summary>
    public void Forget()
    {
        size = (-1, -1);
        viewOfShown = false;
    }

    bool Same(int shownIndex, in DrawQuad q)
    {
        ref readonly var shown = ref CollectionsMarshal.AsSpan(quads)[shownIndex];
        return q.Texture == shown.Texture && q.Clip == shown.Clip && q.Texture.Version == versions[shownIndex]
            && Same(q.A, shown.A) && Same(q.B, shown.B) && Same(q.C, shown.C) && Same(q.D, shown.D);
    }

    // A corner is eight floats; compared as their bits at once (a corner that differs only in the sign of a
    // zero counts as changed, which costs a repaint and nothing more).
    internal static bool Same(DrawVertex a, DrawVertex b) =>
        Unsafe.As<DrawVertex, Vector256<float>>(ref a).AsInt32() == Unsafe.As<DrawVertex, Vector256<float>>(ref b).AsInt32();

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

    /// <summary>Adds a changed rectangle: into an area it joins at little cost, as an area of its own while
    /// there is room, else into the area it grows least.</summary>
    static void Add(List<RectF> into, RectF r)
    {
        if (r.Width <= 0 || r.Height <= 0) return;
        var best = -1;
        var bestGrowth = float.MaxValue;
        for (var a = 0; a < into.Count; a++)
        {
            var growth = Area(Union(into[a], r)) - Area(into[a]) - Area(r);
            if (growth < bestGrowth) (best, bestGrowth) = (a, growth);
        }
        if (best >= 0 && (bestGrowth <= JoinSlack || into.Count == MaxAreas)) into[best] = Union(into[best], r);
        else into.Add(r);
    }

    /// <summary>Areas that overlap once out to whole pixels become one, until none do.</summary>
    static void JoinOverlapping(List<RectF> areas)
    {
        for (var joined = true; joined;)
        {
            joined = false;
            for (var a = 0; a < areas.Count && !joined; a++)
                for (var b = a + 1; b < areas.Count && !joined; b++)
                    if (areas[a].Overlaps(areas[b]))
                    {
                        areas[a] = Union(areas[a], areas[b]);
                        areas.RemoveAt(b);
                        joined = true;
                    }
        }
    }

    static RectF Union(RectF a, RectF b) => RectF.FromMinMax(Vector2.Min(a.Min, b.Min), Vector2.Max(a.Max, b.Max));

    static float Area(RectF r) => r.Width * r.Height;

    // Out to whole pixels, with one more around it for the edge pixels a smooth texture blends in.
    static RectF Whole(RectF r)
    {
        var x0 = MathF.Floor(r.X) - 1;
        var y0 = MathF.Floor(r.Y) - 1;
        return new RectF(x0, y0, MathF.Ceiling(r.XMax) + 1 - x0, MathF.Ceiling(r.YMax) + 1 - y0);
    }
}
