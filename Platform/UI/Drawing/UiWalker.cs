using System.Numerics;
using Platform.Rendering;
using Platform.UI.Layout;

namespace Platform.UI.Drawing;

/// <summary>
/// Walks a canvas in drawing order (parents before children, siblings in order), carrying the matrices,
/// canvas-group alphas and mask clips down the tree. Drawing and hit-testing share it, so that what is hit
/// is exactly what is drawn on top.
/// </summary>
internal static class UiWalker
{
    public delegate void Visit(Graphic graphic, in UiNode node);

    /// <summary>Whether the last walk with drawing-only shifts met one (its matrices then differ from a hit test's
    /// below the shifted element).</summary>
    public static bool Shifted { get; private set; }

    /// <param name="visual">With drawing-only shifts (pressed buttons); hit-testing walks without them.</param>
    public static void Walk(Canvas canvas, bool visual, Visit visit)
    {
        var root = canvas.RectTransform;
        Shifted = false;
        Recurse(root, root.Size, canvas.RootMatrix, 1f, null, true, visual, visit);
    }

    static void Recurse(RectTransform rt, Vector2 size, Matrix3x2 world, float alpha, RectF? clip, bool blocks, bool visual, Visit visit)
    {
        var o = rt.Owner;
        var behaviours = o.Behaviours;
        var masked = false;
        for (var i = 0; i < behaviours.Count; i++)
        {
            if (behaviours[i] is CanvasGroup g && g.IsActiveAndEnabled)
            {
                alpha *= g.Alpha;
                blocks &= g.BlocksRaycasts;
            }
            else if (behaviours[i] is RectMask m && m.IsActiveAndEnabled) masked = true;
        }
        var local = new RectF(-rt.Pivot.X * size.X, -rt.Pivot.Y * size.Y, size.X, size.Y);
        var node = new UiNode(rt, world, local, alpha, clip, blocks);
        for (var i = 0; i < behaviours.Count; i++)
            if (behaviours[i] is Graphic gr && gr.IsActiveAndEnabled) visit(gr, node);
        if (masked)
        {
            var bounds = UiMath.Bounds(local, world);
            clip = clip is { } c ? c.Intersect(bounds) : bounds;
        }
        var children = o.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.ActiveSelf || child.Transform is not RectTransform crt) continue;
            var childSize = crt.ComputeRect(size).Size;
            if (visual && crt.VisualOffset != Vector2.Zero) Shifted = true;
            var m = crt.ComputeLocalMatrix(size, rt.Pivot, visual) * world;
            Recurse(crt, childSize, m, alpha, clip, blocks, visual, visit);
        }
    }
}
