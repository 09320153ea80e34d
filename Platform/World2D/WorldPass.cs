using Platform.Engine;
using Platform.Rendering;

namespace Platform.World2D;

/// <summary>
/// The frame's first drawing pass: every live renderer the main camera sees, sorted by sorting layer, then
/// order in layer, then hierarchy order, with each <see cref="SortingGroup"/> sorted as one item. It is
/// installed when a camera comes alive; without a main camera it draws nothing. The order is worked out
/// from the hierarchy (its sorting groups found, the renderers sorted) only when the hierarchy or a sorting
/// key changed since (<see cref="GameRuntime.HierarchyVersion"/>) or another camera draws; a frame in
/// between only asks the renderers of the kept order to draw, and allocates nothing.
/// </summary>
public static class WorldPass
{
    public const string PassName = "World";

    static readonly PerRuntime<DrawOrder> order = new(() => new DrawOrder());

    /// <summary>Registers the pass with the frame renderer at order 0 (doing it again changes nothing).</summary>
    public static void Install() => FrameRenderer.Register(0, PassName, Draw);

    public static void Draw(DrawList list)
    {
        var camera = Camera.Main;
        if (camera == null) return;
        list.Background = camera.BackgroundColor;
        var renderers = order.Value.For(GameRuntime.Current, camera);
        for (var i = 0; i < renderers.Count; i++)
            if (renderers[i].IsActiveAndEnabled) renderers[i].Draw(camera, list);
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

    /// <summary>The renderers in drawing order, kept until the hierarchy changes; the lists it sorts in are
    /// kept too, so that working the order out again allocates nothing once they have grown.</summary>
    sealed class DrawOrder
    {
        readonly List<Renderer2D> renderers = [];
        readonly List<List<Entry>> lists = [];
        int listsUsed;
        long version = -1;
        Camera? camera;
        int cullingMask;

        public List<Renderer2D> For(GameRuntime runtime, Camera seen)
        {
            if (version == runtime.HierarchyVersion && camera == seen && cullingMask == seen.CullingMask) return renderers;
            (version, camera, cullingMask) = (runtime.HierarchyVersion, seen, seen.CullingMask);
            listsUsed = 0;
            var top = NextList();
            var sequence = 0;
            foreach (var scene in (ReadOnlySpan<Scene>)[runtime.ActiveScene, runtime.PersistentScene])
            {
                var roots = scene.RootObjects;
                for (var i = 0; i < roots.Count; i++) Collect(roots[i], top, seen, ref sequence);
            }
            renderers.Clear();
            Emit(top);
            return renderers;
        }

        List<Entry> NextList()
        {
            if (listsUsed == lists.Count) lists.Add([]);
            var list = lists[listsUsed++];
            list.Clear();
            return list;
        }

        void Collect(SceneObject o, List<Entry> into, Camera seen, ref int sequence)
        {
            if (!o.ActiveInHierarchy) return;
            var target = into;
            var behaviours = o.Behaviours;
            for (var i = 0; i < behaviours.Count; i++)
                if (behaviours[i] is SortingGroup { IsActiveAndEnabled: true } group)
                {
                    target = NextList();
                    into.Add(new Entry(group.LayerIndex, group.OrderInLayer, sequence++, null, target));
                    break;
                }
            if (seen.Sees(o.Layer))
                for (var i = 0; i < behaviours.Count; i++)
                    if (behaviours[i] is Renderer2D { IsActiveAndEnabled: true } r)
                        target.Add(new Entry(r.LayerIndex, r.OrderInLayer, sequence++, r, null));
            var children = o.Children;
            for (var i = 0; i < children.Count; i++) Collect(children[i], target, seen, ref sequence);
        }

        void Emit(List<Entry> entries)
        {
            entries.Sort(EntryOrder.Compare);
            foreach (var e in entries)
            {
                if (e.Members != null) Emit(e.Members);
                else renderers.Add(e.Renderer!);
            }
        }
    }

    readonly record struct Entry(int Layer, int Order, int Sequence, Renderer2D? Renderer, List<Entry>? Members);

    /// <summary>Back to front: sorting layer, order in layer, then hierarchy order (the sequence makes every
    /// key unique, so the sort's result is the same whatever its algorithm). One delegate for every sort: a
    /// list sorted with a comparer object would make one each time.</summary>
    static class EntryOrder
    {
        public static readonly Comparison<Entry> Compare = (a, b) =>
            a.Layer != b.Layer ? a.Layer.CompareTo(b.Layer)
            : a.Order != b.Order ? a.Order.CompareTo(b.Order)
            : a.Sequence.CompareTo(b.Sequence);
    }
}
