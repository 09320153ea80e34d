namespace Platform.UI.Layout;

/// <summary>
/// Children in one row (<see cref="HorizontalLayoutGroup"/>) or one column (<see cref="VerticalLayoutGroup"/>).
/// With "control" on, the group sets the children's sizes on that axis from their layout sizes (between min
/// and preferred as the room allows, plus a share of any surplus by flexible size); with "force expand" every
/// child counts as flexible, so the children spread over the whole group.
/// </summary>
public abstract class LinearLayoutGroup : LayoutGroup
{
    float spacing;
    bool controlChildWidth = true;
    bool controlChildHeight = true;
    bool forceExpandChildWidth = true;
    bool forceExpandChildHeight = true;

    public float Spacing { get => spacing; set => UiLayout.SetProperty(this, ref spacing, value); }
    public bool ControlChildWidth { get => controlChildWidth; set => UiLayout.SetProperty(this, ref controlChildWidth, value); }
    public bool ControlChildHeight { get => controlChildHeight; set => UiLayout.SetProperty(this, ref controlChildHeight, value); }
    public bool ForceExpandChildWidth { get => forceExpandChildWidth; set => UiLayout.SetProperty(this, ref forceExpandChildWidth, value); }
    public bool ForceExpandChildHeight { get => forceExpandChildHeight; set => UiLayout.SetProperty(this, ref forceExpandChildHeight, value); }

    internal abstract bool IsVertical { get; }

    bool Control(int axis) => axis == 0 ? ControlChildWidth : ControlChildHeight;
    bool Expand(int axis) => axis == 0 ? ForceExpandChildWidth : ForceExpandChildHeight;

    // The axis across the stacking direction: each child takes the whole inner size there.
    bool Across(int axis) => IsVertical ^ (axis == 1);

    (float Min, float Preferred, float Flexible) ChildSizes(RectTransform child, int axis)
    {
        float min, preferred, flexible;
        if (Control(axis))
        {
            min = UiLayout.Get(child, UiLayout.Min, axis);
            preferred = UiLayout.Get(child, UiLayout.Preferred, axis);
            flexible = UiLayout.Get(child, UiLayout.Flexible, axis);
        }
        else
        {
            min = preferred = child.Size[axis];
            flexible = 0;
        }
        if (Expand(axis)) flexible = MathF.Max(flexible, 1);
        return (min, preferred, flexible);
    }

    internal override void GatherSizes(int axis)
    {
        var children = LayoutChildren();
        var pad = Padding.Along(axis);
        float min = pad, preferred = pad, flexible = 0;
        foreach (var c in children)
        {
            var s = ChildSizes(c, axis);
            if (Across(axis))
            {
                min = MathF.Max(min, s.Min + pad);
                preferred = MathF.Max(preferred, s.Preferred + pad);
                flexible = MathF.Max(flexible, s.Flexible);
            }
            else
            {
                min += s.Min + Spacing;
                preferred += s.Preferred + Spacing;
                flexible += s.Flexible;
            }
        }
        if (!Across(axis) && children.Count > 0)
        {
            min -= Spacing;
            preferred -= Spacing;
        }
        SetTotals(axis, min, preferred, flexible);
    }

    internal override void PlaceChildren(int axis)
    {
        var children = LayoutChildren();
        var size = RectTransform.Size[axis];
        var alignment = ChildAlignment.Along(axis);
        if (Across(axis))
        {
            var inner = size - Padding.Along(axis);
            foreach (var c in children)
            {
                var s = ChildSizes(c, axis);
                var required = Math.Clamp(inner, s.Min, MathF.Max(s.Min, s.Flexible > 0 ? size : s.Preferred));
                Put(c, axis, StartOffset(axis, required), required, alignment);
            }
            return;
        }
        var pos = Padding.Start(axis);
        var surplus = size - TotalPreferred(axis);
        var flexibleShare = 0f;
        if (surplus > 0)
        {
            if (TotalFlexible(axis) == 0) pos = StartOffset(axis, TotalPreferred(axis) - Padding.Along(axis));
            else flexibleShare = surplus / TotalFlexible(axis);
        }
        var minToPreferred = TotalMin(axis) != TotalPreferred(axis)
            ? Math.Clamp((size - TotalMin(axis)) / (TotalPreferred(axis) - TotalMin(axis)), 0, 1)
            : 0;
        foreach (var c in children)
        {
            var s = ChildSizes(c, axis);
            var childSize = s.Min + (s.Preferred - s.Min) * minToPreferred + s.Flexible * flexibleShare;
            Put(c, axis, pos, childSize, alignment);
            pos += childSize + Spacing;
        }
    }

    // A child whose size the group does not control keeps it and is aligned inside its cell.
    void Put(RectTransform child, int axis, float pos, float cellSize, float alignment)
    {
        if (Control(axis)) child.SetLayoutPlacement(axis, pos, cellSize);
        else child.SetLayoutPlacement(axis, pos + (cellSize - child.Size[axis]) * alignment, null);
    }
}
