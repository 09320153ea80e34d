using Platform.Rendering;
using Platform.UI.Events;
using Platform.UI.Layout;

namespace Platform.UI.Drawing;

/// <summary>
/// The UI drawing pass (frame order 100, above the world): the root canvases from the lowest sorting order
/// up, each walked in hierarchy order, every graphic emitting its quads in screen pixels. Masks become clip
/// rectangles of the draw list; graphics wholly outside their clip are left out. The walk notes what the
/// pointer can hit on the way (<see cref="UiRaycaster.Note"/>), so that the next frame's hit tests need no walk
/// of their own while nothing changed.
/// </summary>
public static class UiRenderer
{
    public const int PassOrder = 100;

    static bool registered;

    internal static void EnsureRegistered()
    {
        if (registered) return;
        registered = true;
        FrameRenderer.Register(PassOrder, "UI", Draw);
    }

    // The walk's state: one frame is drawn at a time, on the main thread, and nothing of it is made again a frame.
    static readonly UiPainter painter = new();
    static readonly List<Canvas> roots = [];
    static readonly UiWalker.Visit visit = Visit;
    static DrawList? target;
    static Canvas? walked;
    static RectF? open;
    static float height;

    public static void Draw(DrawList list)
    {
        target = list;
        height = Screen.Height;
        var (shifted, complete) = (false, false);
        UiRaycaster.BeginNoting();
        try
        {
            foreach (var canvas in Canvas.RootsInDrawOrder(roots))
            {
                open = null;
                walked = canvas;
                UiWalker.Walk(canvas, visual: true, visit);
                shifted |= UiWalker.Shifted;
                if (open != null) list.PopClip();
            }
            complete = true;
        }
        finally
        {
            (target, walked) = (null, null);
            UiRaycaster.EndNoting(complete && !shifted);
        }
    }

    static void Visit(Graphic g, in UiNode node)
    {
        UiRaycaster.Note(g, node, walked!);
        var list = target!;
        if (node.Clip is { } clip && !clip.Overlaps(UiMath.Bounds(node.LocalRect, node.World))) return;
        if (node.Clip != open)
        {
            if (open != null) list.PopClip();
            if (node.Clip is { } c) list.PushClip(UiMath.FlipY(c, height));
            open = node.Clip;
        }
        painter.Begin(list, node, g.Tint);
        g.Populate(painter);
    }
}
