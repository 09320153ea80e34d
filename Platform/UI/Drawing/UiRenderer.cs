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
    static KeptCanvas? keeping;
    static bool live;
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
                var inputs = KeptCanvas.InputsOf(canvas);
                if (canvas.Kept is { } kept && kept.Stands(inputs))
                {
                    kept.DrawAgain(list);
                    shifted |= kept.Shifted;
                    continue;
                }
                // A canvas whose elements do not all mark their changes to it is drawn afresh every frame.
                keeping = canvas.RectTransform.CanvasRoot == canvas ? canvas.Kept ??= new KeptCanvas() : null;
                keeping?.Begin(list);
                (open, walked, live) = (null, canvas, false);
                UiWalker.Walk(canvas, visual: true, visit);
                shifted |= UiWalker.Shifted;
                if (open != null) PopClip(list);
                if (keeping != null && !live) keeping.End(list, inputs, UiWalker.Shifted);
                keeping = null;
            }
            complete = true;
        }
        finally
        {
            (target, walked, keeping) = (null, null, null);
            UiRaycaster.EndNoting(complete && !shifted);
        }
    }

    static void Visit(Graphic g, in UiNode node)
    {
        UiRaycaster.Note(g, node, walked!);
        live |= g.Live;
        var list = target!;
        if (node.Clip is { } clip && !clip.Overlaps(UiMath.Bounds(node.LocalRect, node.World))) return;
        if (node.Clip != open)
        {
            if (open != null) PopClip(list);
            if (node.Clip is { } c)
            {
                var flipped = UiMath.FlipY(c, height);
                keeping?.ClipChanged(list, flipped);
                list.PushClip(flipped);
            }
            open = node.Clip;
        }
        painter.Begin(list, node, g.Tint);
        g.Populate(painter);
    }

    static void PopClip(DrawList list)
    {
        keeping?.ClipChanged(list, null);
        list.PopClip();
    }
}
