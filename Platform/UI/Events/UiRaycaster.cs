using System.Numerics;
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

    /// <summary>Whether any UI is under the screen point.</summary>
    public static bool IsOverUi(Vector2 screenPoint) => RaycastAll(screenPoint).Count > 0;
}
