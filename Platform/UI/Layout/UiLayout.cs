using Platform.Engine;

namespace Platform.UI.Layout;

/// <summary>
/// The layout pass: layout groups place their children and content size fitters size their element. Widths
/// are settled before heights (a wrapped text's height depends on its width); on each axis the groups first
/// gather their children's sizes from the leaves up, then place them from the root down. A canvas runs it
/// after the late updates of a frame in which it was marked (<see cref="MarkDirty"/>); <see cref="ForceRebuild"/>
/// runs it at once for code that reads sizes back.
/// </summary>
public static class UiLayout
{
    internal const int Min = 0, Preferred = 1, Flexible = 2;

    /// <summary>Marks the canvas of a behaviour's element for layout (nothing before the behaviour is on an object).</summary>
    public static void MarkDirty(Behaviour behaviour) => (behaviour.Owner?.Transform as RectTransform)?.MarkLayoutDirty();

    /// <summary>Sets a value that the layout reads: a new value marks the canvas, the same one does nothing.</summary>
    public static void SetProperty<T>(Behaviour behaviour, ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        MarkDirty(behaviour);
    }

    /// <summary>Lays out the element and everything below it now.</summary>
    public static void ForceRebuild(RectTransform root)
    {
        RectTransform.BatchDepth++;
        try
        {
            for (var axis = 0; axis < 2; axis++)
            {
                Gather(root, axis);
                Place(root, axis);
            }
        }
        finally { RectTransform.BatchDepth--; }
        root.SyncTree();
    }

    public static float GetMinWidth(RectTransform rt) => Get(rt, Min, 0);
    public static float GetMinHeight(RectTransform rt) => Get(rt, Min, 1);
    public static float GetPreferredWidth(RectTransform rt) => Get(rt, Preferred, 0);
    public static float GetPreferredHeight(RectTransform rt) => Get(rt, Preferred, 1);

    /// <summary>An element's min, preferred or flexible size on an axis: a <see cref="LayoutElement"/> value
    /// wins when set, else the largest opinion of its other layout elements; the preferred size is never below the min.</summary>
    internal static float Get(RectTransform rt, int kind, int axis)
    {
        var best = 0f;
        var overridden = -1f;
        foreach (var b in rt.Owner.Behaviours)
        {
            if (b is not ILayoutElement e || !b.IsActiveAndEnabled) continue;
            var v = Value(e, kind, axis);
            if (b is LayoutElement) overridden = v;
            else best = MathF.Max(best, v);
        }
        var result = overridden >= 0 ? overridden : best;
        return kind == Preferred ? MathF.Max(result, Get(rt, Min, axis)) : result;
    }

    static float Value(ILayoutElement e, int kind, int axis) => (kind, axis) switch
    {
        (Min, 0) => e.MinWidth,
        (Min, _) => e.MinHeight,
        (Preferred, 0) => e.PreferredWidth,
        (Preferred, _) => e.PreferredHeight,
        (_, 0) => e.FlexibleWidth,
        _ => e.FlexibleHeight,
    };

    // Every element is laid out every frame: the walks go by index, as a foreach over a read-only list view
    // would make garbage at every element.
    static void Gather(RectTransform rt, int axis)
    {
        var children = rt.Owner.Children;
        for (var i = 0; i < children.Count; i++)
            if (children[i].ActiveSelf && children[i].Transform is RectTransform crt) Gather(crt, axis);
        var behaviours = rt.Owner.Behaviours;
        for (var i = 0; i < behaviours.Count; i++)
            if (behaviours[i] is LayoutGroup g && g.IsActiveAndEnabled) g.GatherSizes(axis);
    }

    static void Place(RectTransform rt, int axis)
    {
        var behaviours = rt.Owner.Behaviours;
        for (var i = 0; i < behaviours.Count; i++)
            if (behaviours[i] is ContentSizeFitter f && f.IsActiveAndEnabled) f.Fit(axis);
        for (var i = 0; i < behaviours.Count; i++)
            if (behaviours[i] is LayoutGroup g && g.IsActiveAndEnabled) g.PlaceChildren(axis);
        var children = rt.Owner.Children;
        for (var i = 0; i < children.Count; i++)
            if (children[i].ActiveSelf && children[i].Transform is RectTransform crt) Place(crt, axis);
    }
}
