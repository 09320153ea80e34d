using System.Numerics;
using Platform.Rendering;

namespace Platform.UI;

/// <summary>
/// Finds the UI under a screen point. Every graphic with <see cref="Graphic.RaycastTarget"/> on, not under a
/// canvas group that lets clicks through, not clipped away by a mask, and whose rectangle contains the point
/// is a hit; hits come topmost first (higher canvas order first, then later siblings and children before
/// what they are drawn over). The pressed look's drawing shift is ignored.
/// </summary>
public static class UiRaycaster
{
    /// <summary>Every hit at a screen point (pixels, y down), topmost first.</summary>
    public static List<UiRaycastHit> RaycastAll(Vector2 screenPoint)
    {
        var hits = new List<UiRaycastHit>();
        var p = new Vector2(screenPoint.X, Screen.Height - screenPoint.Y);
        foreach (var canvas in Canvas.RootsInDrawOrder())
            UiWalker.Walk(canvas, visual: false, (Graphic g, in UiNode node) =>
            {
                if (!g.RaycastTarget || !node.BlocksRaycasts) return;
                if (node.Clip is { } clip && !clip.Contains(p)) return;
                if (!Matrix3x2.Invert(node.World, out var inverse)) return;
                if (node.LocalRect.Contains(Vector2.Transform(p, inverse))) hits.Add(new UiRaycastHit(g.Owner, g, canvas));
            });
        hits.Reverse();
        return hits;
    }

    /// <summary>Whether any UI is under the screen point.</summary>
    public static bool IsOverUi(Vector2 screenPoint) => RaycastAll(screenPoint).Count > 0;
}
