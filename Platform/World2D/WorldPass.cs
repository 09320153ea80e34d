using Platform.Engine;
using Platform.Rendering;

namespace Platform.World2D;

/// <summary>
/// The frame's first drawing pass: every live renderer the main camera sees, sorted by sorting layer, then
/// order in layer, then hierarchy order, with each <see cref="SortingGroup"/> sorted as one item. It is
/// installed when a camera comes alive; without a main camera it draws nothing.
/// </summary>
public static class WorldPass
{
    public const string PassName = "World";

    /// <summary>Registers the pass with the frame renderer at order 0 (doing it again changes nothing).</summary>
    public static void Install() => FrameRenderer.Register(0, PassName, Draw);

    public static void Draw(DrawList list)
    {
        var camera = Camera.Main;
        if (camera == null) return;
        list.Background = camera.BackgroundColor;
        var top = new List<Entry>();
        var sequence = 0;
        var runtime = GameRuntime.Current;
        foreach (var scene in new[] { runtime.ActiveScene, runtime.PersistentScene })
            foreach (var root in scene.RootObjects)
                Collect(root, top, camera, ref sequence);
        Emit(top, camera, list);
    }

    /// <summary>
    /// Where the frontmost of what an object draws (its renderers and its children's) stands in the drawing
    /// order, as one comparable number: a sorting group it lies in sorts all of it at the group's place, as the
    /// pass draws it. An object that draws nothing the camera sees stands behind everything.
    /// </summary>
    internal static long FrontOf(SceneObject o, Camera camera)
    {
        SceneObject? grouped = null;
        for (var p = o; p != null; p = p.Parent)
            if (p.GetBehaviour<SortingGroup>() is { IsActiveAndEnabled: true }) grouped = p;
        if (grouped != null) return Key(grouped.GetBehaviour<SortingGroup>()!);
        var front = long.MinValue;
        Front(o, camera, ref front);
        return front;
    }

    static long Key(Sortable2D s) => ((long)s.LayerIndex << 32) + s.OrderInLayer;

    static void Front(SceneObject o, Camera camera, ref long front)
    {
        if (!o.ActiveInHierarchy) return;
        if (o.GetBehaviour<SortingGroup>() is { IsActiveAndEnabled: true } group)
        {
            front = Math.Max(front, Key(group));
            return;
        }
        if (camera.Sees(o.Layer))
            foreach (var b in o.Behaviours)
                if (b is Renderer2D { IsActiveAndEnabled: true } r)
                    front = Math.Max(front, Key(r));
        foreach (var child in o.Children) Front(child, camera, ref front);
    }

    readonly record struct Entry(int Layer, int Order, int Sequence, Renderer2D? Renderer, List<Entry>? Members);

    static void Collect(SceneObject o, List<Entry> into, Camera camera, ref int sequence)
    {
        if (!o.ActiveInHierarchy) return;
        var target = into;
        if (o.GetBehaviour<SortingGroup>() is { IsActiveAndEnabled: true } group)
        {
            target = [];
            into.Add(new Entry(group.LayerIndex, group.OrderInLayer, sequence++, null, target));
        }
        if (camera.Sees(o.Layer))
            foreach (var b in o.Behaviours)
                if (b is Renderer2D { IsActiveAndEnabled: true } r)
                    target.Add(new Entry(r.LayerIndex, r.OrderInLayer, sequence++, r, null));
        foreach (var child in o.Children) Collect(child, target, camera, ref sequence);
    }

    static void Emit(List<Entry> entries, Camera camera, DrawList list)
    {
        entries.Sort((a, b) =>
            a.Layer != b.Layer ? a.Layer.CompareTo(b.Layer)
            : a.Order != b.Order ? a.Order.CompareTo(b.Order)
            : a.Sequence.CompareTo(b.Sequence));
        foreach (var e in entries)
        {
            if (e.Members != null) Emit(e.Members, camera, list);
            else e.Renderer!.Draw(camera, list);
        }
    }
}
