using System.Numerics;
using System.Runtime.InteropServices;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI.Drawing;

namespace Platform.UI.Events;

/// <summary>
/// Finds the UI under a screen point. Every graphic with <see cref="Graphic.RaycastTarget"/> on, not under a
/// canvas group that lets clicks through, not clipped away by a mask, and whose rectangle contains the point
/// is a hit; hits come topmost first (higher canvas order first, then later siblings and children before
/// what they are drawn over). The pressed look's drawing shift is ignored. The UI's drawing pass notes, as it
/// walks the canvases, every graphic that can be hit and where it lies (<see cref="Note"/>); while nothing a hit
/// test reads has changed since, a hit test looks only at those instead of walking every canvas again.
/// </summary>
public static class UiRaycaster
{
    /// <summary>Every hit at a screen point (pixels, y down), topmost first.</summary>
    public static List<UiRaycastHit> RaycastAll(Vector2 screenPoint) => RaycastAll(screenPoint, []);

    /// <summary>The same into <paramref name="into"/> (emptied first): the event system asks every frame.</summary>
    public static List<UiRaycastHit> RaycastAll(Vector2 screenPoint, List<UiRaycastHit> into)
    {
        if (!NotesStand) return WalkAt(screenPoint, into);
        into.Clear();
        point = new Vector2(screenPoint.X, Screen.Height - screenPoint.Y);
        foreach (var c in noted)
            if (Hits(c.Clip, c.Inverse, c.LocalRect)) into.Add(new UiRaycastHit(c.Object, c.Graphic, c.Canvas));
        into.Reverse();
        return into;
    }

    /// <summary>The same found by walking every canvas, whatever was noted.</summary>
    internal static List<UiRaycastHit> WalkAt(Vector2 screenPoint, List<UiRaycastHit> into)
    {
        into.Clear();
        point = new Vector2(screenPoint.X, Screen.Height - screenPoint.Y);
        hits = into;
        foreach (var c in Canvas.RootsInDrawOrder(canvases))
        {
            canvas = c;
            UiWalker.Walk(c, visual: false, visit);
        }
        canvases.Clear();
        (hits, canvas) = (null, null);
        into.Reverse();
        return into;
    }

    // The walk's state lives here rather than in a closure, so a raycast makes no garbage (main thread only).
    static readonly List<Canvas> canvases = [];
    static Vector2 point;
    static List<UiRaycastHit>? hits;
    static Canvas? canvas;
    static readonly UiWalker.Visit visit = Visit;

    static void Visit(Graphic g, in UiNode node)
    {
        if (!g.RaycastTarget || !node.BlocksRaycasts) return;
        if (node.Clip is { } clip && !clip.Contains(point)) return;
        if (!Matrix3x2.Invert(node.World, out var inverse)) return;
        if (node.LocalRect.Contains(Vector2.Transform(point, inverse))) hits!.Add(new UiRaycastHit(g.Owner, g, canvas!));
    }

    static bool Hits(RectF? clip, in Matrix3x2 inverse, RectF local) =>
        (clip is not { } c || c.Contains(point)) && local.Contains(Vector2.Transform(point, inverse));

    // ---- what the drawing pass notes ----

    /// <summary>A graphic that can be hit, as the drawing pass reached it: the inverse of its matrix (without
    /// the pressed look's shift), its local rectangle and its mask clip.</summary>
    internal readonly record struct Noted(SceneObject Object, Graphic Graphic, Canvas Canvas, Matrix3x2 Inverse, RectF LocalRect, RectF? Clip);

    static readonly List<Noted> noted = [];

    /// <summary>How many graphics the drawing walk has noted so far this frame.</summary>
    internal static int NotedCount => noted.Count;

    /// <summary>Copies what was noted from <paramref name="from"/> on into <paramref name="into"/> (emptied first):
    /// what one canvas's walk noted, kept with what it drew.</summary>
    internal static void CopyNoted(int from, List<Noted> into)
    {
        into.Clear();
        into.AddRange(CollectionsMarshal.AsSpan(noted)[from..]);
    }

    /// <summary>Notes again what a canvas's walk noted when it drew what the drawing pass now draws again as kept.</summary>
    internal static void NoteAgain(List<Noted> kept) => noted.AddRange(kept);

    /// <summary>Whether hit tests now look only at what the last drawing walk noted.</summary>
    internal static bool NotesStand => notedFor is { } n && n == InputsAt(default);
    // The inputs the noted graphics stand for (the point aside); null while none are complete.
    static HitInputs? notedFor;
    static HitInputs noting;

    /// <summary>The drawing pass begins its walk over the canvases.</summary>
    internal static void BeginNoting()
    {
        noted.Clear();
        notedFor = null;
        noting = InputsAt(default);
    }

    /// <summary>A graphic the drawing walk reached, in the order a hit test's walk reaches it.</summary>
    internal static void Note(Graphic g, in UiNode node, Canvas c)
    {
        if (!g.RaycastTarget || !node.BlocksRaycasts || !Matrix3x2.Invert(node.World, out var inverse)) return;
        noted.Add(new Noted(g.Owner, g, c, inverse, node.LocalRect, node.Clip));
    }

    /// <summary>The drawing walk is over: its notes stand for hit tests until something they read changes. A
    /// walk that did not finish, that drew a pressed look's shift (its matrices are not the hit test's:
    /// <paramref name="usable"/> false) or during which something changed leaves nothing noted.</summary>
    internal static void EndNoting(bool usable)
    {
        if (usable && noting == InputsAt(default)) notedFor = noting;
        else noted.Clear();
    }

    /// <summary>
    /// Everything a hit test reads as of now, for a point: the hierarchy (what is shown, in what order, with
    /// which behaviours live: <see cref="GameRuntime.HierarchyVersion"/>), every element's place, size, turn
    /// and scale, the switches that let the pointer through (<see cref="Changed"/>), and the window's size.
    /// Equal inputs give the same hits, so a pointer resting over a still screen needs no new walk.
    /// </summary>
    internal static HitInputs InputsAt(Vector2 screenPoint)
    {
        var runtime = GameRuntime.Current;
        return new HitInputs(runtime, runtime.HierarchyVersion, changes, Screen.Width, Screen.Height, screenPoint);
    }

    /// <summary>Something a hit test reads moved on, apart from the hierarchy: an element was placed, sized,
    /// turned or scaled, a graphic's <see cref="Graphic.RaycastTarget"/> or a canvas group's
    /// <see cref="CanvasGroup.BlocksRaycasts"/> was switched, a canvas's order or scaling was set.</summary>
    internal static void Changed() => changes++;

    static long changes;

    internal readonly record struct HitInputs(GameRuntime Runtime, long Hierarchy, long Changes, int Width, int Height, Vector2 Point);

    /// <summary>Whether any UI is under the screen point.</summary>
    public static bool IsOverUi(Vector2 screenPoint) => RaycastAll(screenPoint).Count > 0;
}
