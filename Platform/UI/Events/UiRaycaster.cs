using System.Numerics;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI.Drawing;

namespace Platform.UI.Events;

/// <summary>
/// Finds the UI under a screen point. Every graphic with <see cref="Graphic.RaycastTarget"/> on, not under a
/// canvas group that lets clicks through, not clipped away by a mask, and whose rectangle contains the point
/// is a hit; hits come topmost first (higher canvas order first, then later siblings and children before
/// what they are drawn over). The pressed look's drawing shift is ignored.
/// </summary>
public static class UiRaycaster
{
    /// <summary>Every hit at a screen point (pixels, y down), topmost first.</summary>
    public static List<UiRaycastHit> RaycastAll(Vector2 screenPoint) => RaycastAll(screenPoint, []);

    /// <summary>The same into <paramref name="into"/> (emptied first): the event system asks every frame.</summary>
    public static List<UiRaycastHit> RaycastAll(Vector2 screenPoint, List<UiRaycastHit> into)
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
