using Platform.Engine;

namespace Platform.UI.Layout;

/// <summary>
/// The common part of the layout groups: padding, where the children sit when they do not fill the space,
/// and the sizes gathered from the children (which the group reports as its own layout sizes, so that groups
/// nest and a content size fitter can size a group to its content). Inactive children and those whose
/// <see cref="LayoutElement.IgnoreLayout"/> is set are left alone. Every setting a group's layout reads goes
/// through <see cref="UiLayout.SetProperty"/>, so that changing it lays the canvas out again.
/// </summary>
public abstract class LayoutGroup : Behaviour, ILayoutElement
{
    UiPadding padding;
    Alignment childAlignment = Alignment.TopLeft;

    readonly float[] totalMin = new float[2];
    readonly float[] totalPreferred = new float[2];
    readonly float[] totalFlexible = new float[2];
    readonly List<RectTransform> layoutChildren = [];

    public UiPadding Padding { get => padding; set => UiLayout.SetProperty(this, ref padding, value); }

    public Alignment ChildAlignment { get => childAlignment; set => UiLayout.SetProperty(this, ref childAlignment, value); }

    public RectTransform RectTransform => Transform as RectTransform
        ?? throw new InvalidOperationException($"The {GetType().Name} on '{Name}' needs a RectTransform.");

    internal abstract void GatherSizes(int axis);

    internal abstract void PlaceChildren(int axis);

    protected float TotalMin(int axis) => totalMin[axis];
    protected float TotalPreferred(int axis) => totalPreferred[axis];
    protected float TotalFlexible(int axis) => totalFlexible[axis];

    protected void SetTotals(int axis, float min, float preferred, float flexible)
    {
        totalMin[axis] = min;
        totalPreferred[axis] = MathF.Max(min, preferred);
        totalFlexible[axis] = flexible;
    }

    /// <summary>The children the group places, in order (one list, refilled at each call).</summary>
    protected List<RectTransform> LayoutChildren()
    {
        var list = layoutChildren;
        list.Clear();
        foreach (var c in Owner.Children)
        {
            if (!c.ActiveSelf || c.Transform is not RectTransform rt) continue;
            if (c.GetBehaviour<LayoutElement>() is { IsActiveAndEnabled: true, IgnoreLayout: true }) continue;
            list.Add(rt);
        }
        return list;
    }

    /// <summary>Where a block of the given size (padding not included) starts on an axis, measured from the
    /// left or the top, following <see cref="ChildAlignment"/>.</summary>
    protected float StartOffset(int axis, float requiredWithoutPadding)
    {
        var surplus = RectTransform.Size[axis] - requiredWithoutPadding - Padding.Along(axis);
        return Padding.Start(axis) + surplus * ChildAlignment.Along(axis);
    }

    public float MinWidth => totalMin[0];
    public float PreferredWidth => totalPreferred[0];
    public float FlexibleWidth => totalFlexible[0];
    public float MinHeight => totalMin[1];
    public float PreferredHeight => totalPreferred[1];
    public float FlexibleHeight => totalFlexible[1];
}
