using System.Numerics;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI.Drawing;
using Platform.UI.Events;

namespace Platform.UI.Layout;

/// <summary>
/// The transform of a UI element: a rectangle placed by anchors in its parent's rectangle. Units are canvas
/// units, y up. <see cref="AnchorMin"/>/<see cref="AnchorMax"/> are fractions of the parent rectangle (equal:
/// a point anchor; different: the element stretches with its parent); <see cref="AnchoredPosition"/> places the
/// <see cref="Pivot"/> relative to the anchor point, and <see cref="SizeDelta"/> is the size beyond the anchor
/// span. The base transform's local position is kept as the pivot's place relative to the parent's pivot, so
/// that world points and setting a local position both work as for any transform.
/// A change that can move or resize anything (anchors, pivot, position, size, the children, a child shown
/// or hidden) marks the element's canvas for a new layout; a canvas lays out only when it is marked.
/// </summary>
public sealed class RectTransform : Transform
{
    // Layout passes set many rectangles in a row; they sync the descendants once at the end.
    internal static int BatchDepth;

    Vector2 anchorMin = new(0.5f, 0.5f);
    Vector2 anchorMax = new(0.5f, 0.5f);
    Vector2 pivot = new(0.5f, 0.5f);
    Vector2 anchoredPosition;
    Vector2 sizeDelta = new(100, 100);
    bool syncing;

    /// <summary>Set by the canvas on its own object: the canvas decides that rectangle.</summary>
    internal Canvas? CanvasRoot { get; set; }

    /// <summary>A drawing-only shift (the pressed look of a button); hit-testing ignores it.</summary>
    internal Vector2 VisualOffset
    {
        get => visualOffset;
        set
        {
            if (visualOffset == value) return;
            visualOffset = value;
            Canvas.LookChanged(Owner);
        }
    }

    Vector2 visualOffset;

    public Vector2 AnchorMin { get => anchorMin; set => Set(value, anchorMax, pivot, anchoredPosition, sizeDelta); }
    public Vector2 AnchorMax { get => anchorMax; set => Set(anchorMin, value, pivot, anchoredPosition, sizeDelta); }
    public Vector2 Pivot { get => pivot; set => Set(anchorMin, anchorMax, value, anchoredPosition, sizeDelta); }
    public Vector2 AnchoredPosition { get => anchoredPosition; set => Set(anchorMin, anchorMax, pivot, value, sizeDelta); }
    public Vector2 SizeDelta { get => sizeDelta; set => Set(anchorMin, anchorMax, pivot, anchoredPosition, value); }

    /// <summary>The lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var d = value - OffsetMin;
            Set(anchorMin, anchorMax, pivot, anchoredPosition + d * (Vector2.One - pivot), sizeDelta - d);
        }
    }

    /// <summary>The upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var d = value - OffsetMax;
            Set(anchorMin, anchorMax, pivot, anchoredPosition + d * pivot, sizeDelta + d);
        }
    }

    public RectTransform? ParentRect => Parent as RectTransform;

    /// <summary>The rectangle in the parent's space, (0,0) at the parent's lower-left corner.</summary>
    public RectF Rect => ComputeRect(ParentSize);

    public Vector2 Size => CanvasRoot != null ? CanvasRoot.Size : ComputeRect(ParentSize).Size;

    public float Width => Size.X;

    public float Height => Size.Y;

    /// <summary>The rectangle in the element's own space, relative to its pivot.</summary>
    public RectF LocalRect
    {
        get
        {
            var size = Size;
            return new RectF(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>The canvas this element is drawn by (the nearest canvas up the chain).</summary>
    public Canvas? Canvas => Owner?.GetBehaviourInParent<Canvas>();

    Vector2 ParentSize => CanvasRoot == null && Parent is RectTransform p ? p.Size : Vector2.Zero;

    internal RectF ComputeRect(Vector2 parentSize)
    {
        if (CanvasRoot != null) return new RectF(0, 0, CanvasRoot.Size.X, CanvasRoot.Size.Y);
        var min = anchorMin * parentSize + OffsetMin;
        var max = anchorMax * parentSize + OffsetMax;
        return RectF.FromMinMax(min, max);
    }

    /// <summary>Where the pivot sits relative to the parent's pivot.</summary>
    internal Vector2 ComputeLocalPosition(Vector2 parentSize, Vector2 parentPivot)
    {
        var r = ComputeRect(parentSize);
        return r.Min + pivot * r.Size - parentPivot * parentSize;
    }

    internal Matrix3x2 ComputeLocalMatrix(Vector2 parentSize, Vector2 parentPivot, bool visual)
    {
        var p = ComputeLocalPosition(parentSize, parentPivot);
        if (visual) p += VisualOffset;
        return UiMath.Compose(p, LocalRotation, new Vector2(LocalScale.X, LocalScale.Y));
    }

    /// <summary>Local (pivot-relative) to screen pixels with y up; <paramref name="visual"/> adds drawing-only shifts.</summary>
    internal Matrix3x2 WorldMatrix(bool visual = false)
    {
        if (CanvasRoot != null) return CanvasRoot.RootMatrix;
        if (Parent is RectTransform p) return ComputeLocalMatrix(p.Size, p.pivot, visual) * p.WorldMatrix(visual);
        return UiMath.WorldMatrix(this);
    }

    // ---- helpers for building screens ----

    public void SetAnchors(Vector2 min, Vector2 max) => Set(min, max, pivot, anchoredPosition, sizeDelta);

    /// <summary>Stretches over the parent, inset by <paramref name="inset"/>.</summary>
    public void Stretch(UiPadding inset = default) =>
        Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f),
            new Vector2((inset.Left - inset.Right) / 2f, (inset.Bottom - inset.Top) / 2f),
            new Vector2(-inset.Left - inset.Right, -inset.Top - inset.Bottom));

    /// <summary>Anchors and pivots at one point of the parent (0..1 each way) and places the element there.</summary>
    public void Place(Vector2 anchor, Vector2 position, Vector2 size) => Set(anchor, anchor, anchor, position, size);

    public void SetWidth(float width) => SetSizeAlong(0, width);

    public void SetHeight(float height) => SetSizeAlong(1, height);

    /// <summary>Sets the size along an axis (0 x, 1 y) with the current anchors.</summary>
    internal void SetSizeAlong(int axis, float size)
    {
        var span = (anchorMax[axis] - anchorMin[axis]) * ParentSize[axis];
        Set(anchorMin, anchorMax, pivot, anchoredPosition, UiMath.With(sizeDelta, axis, size - span));
    }

    // Layout groups place children by their top-left corner, measured from the parent's top-left.
    internal void SetLayoutPlacement(int axis, float position, float? size)
    {
        var s = size ?? sizeDelta[axis];
        Set(UiMath.With(anchorMin, axis, axis == 0 ? 0 : 1), UiMath.With(anchorMax, axis, axis == 0 ? 0 : 1), pivot,
            UiMath.With(anchoredPosition, axis, axis == 0 ? position + s * pivot.X : -position - s * (1 - pivot.Y)),
            UiMath.With(sizeDelta, axis, s));
    }

    // ---- screen conversions ----

    /// <summary>The four corners in screen pixels (y down): top-left, top-right, bottom-right, bottom-left.</summary>
    public Vector2[] GetScreenCorners()
    {
        var r = LocalRect;
        var m = WorldMatrix();
        var h = Screen.Height;
        Vector2 S(float x, float y)
        {
            var p = Vector2.Transform(new Vector2(x, y), m);
            return new Vector2(p.X, h - p.Y);
        }
        return [S(r.X, r.YMax), S(r.XMax, r.YMax), S(r.XMax, r.Y), S(r.X, r.Y)];
    }

    /// <summary>The screen-pixel bounds (y down).</summary>
    public RectF ScreenRect => UiMath.FlipY(UiMath.Bounds(LocalRect, WorldMatrix()), Screen.Height);

    /// <summary>A screen point (pixels, y down) in this element's local space (pivot-relative, y up); false
    /// when the element is squashed to nothing.</summary>
    public bool ScreenToLocal(Vector2 screenPoint, out Vector2 local)
    {
        local = default;
        if (!Matrix3x2.Invert(WorldMatrix(), out var inv)) return false;
        local = Vector2.Transform(new Vector2(screenPoint.X, Screen.Height - screenPoint.Y), inv);
        return true;
    }

    public bool ContainsScreenPoint(Vector2 screenPoint) => ScreenToLocal(screenPoint, out var l) && LocalRect.Contains(l);

    // ---- keeping the base transform in step ----

    // Every setter comes through here: a value set again unchanged costs nothing and marks nothing, so that
    // code which places an element every frame leaves an idle screen idle.
    void Set(Vector2 newAnchorMin, Vector2 newAnchorMax, Vector2 newPivot, Vector2 newAnchoredPosition, Vector2 newSizeDelta)
    {
        var sizeOrPivot = newAnchorMin != anchorMin || newAnchorMax != anchorMax || newPivot != pivot || newSizeDelta != sizeDelta;
        if (!sizeOrPivot && newAnchoredPosition == anchoredPosition) return;
        anchorMin = newAnchorMin;
        anchorMax = newAnchorMax;
        pivot = newPivot;
        anchoredPosition = newAnchoredPosition;
        sizeDelta = newSizeDelta;
        if (Owner is null) return;
        UiRaycaster.Changed();
        MarkLayoutDirty();
        SyncLocalPosition();
        if (sizeOrPivot && BatchDepth == 0) SyncChildren();
    }

    /// <summary>Asks the canvas this element is drawn by for a new layout after this frame's late updates.
    /// Layout code of every kind calls it when something that sizes or places elements changed.</summary>
    public void MarkLayoutDirty()
    {
        // Whatever sizes or places elements also shows, laid out or not.
        Canvas.LookChanged(Owner);
        if (Canvas.LayingOut || Owner is not { } o || o.IsTemplate) return;
        // The outermost canvas lays out everything below it, nested canvases included.
        Canvas? root = null;
        for (var p = o; p != null; p = p.Parent)
            if (p.Transform is RectTransform { CanvasRoot: { } c }) root = c;
        root?.MarkLayoutDirty();
    }

    /// <summary>The children changed, or the element was shown, hidden or moved in the hierarchy.</summary>
    protected override void OnHierarchyChanged() => MarkLayoutDirty();

    /// <summary>Brings this element's and its descendants' base local positions up to date.</summary>
    internal void SyncTree()
    {
        var (parentSize, parentPivot) = Parent is RectTransform p ? (p.Size, p.pivot) : (Vector2.Zero, Vector2.Zero);
        SyncTree(parentSize, parentPivot);
    }

    // A size is worked out from every parent's up to the canvas; going down the tree, each element's size is
    // worked out once from its parent's and handed to its children, so a deep window costs one pass, not
    // one walk up to the canvas per element.
    void SyncTree(Vector2 parentSize, Vector2 parentPivot)
    {
        SyncLocalPosition(ComputeLocalPosition(parentSize, parentPivot));
        SyncChildren(CanvasRoot != null ? CanvasRoot.Size : ComputeRect(parentSize).Size);
    }

    void SyncChildren() => SyncChildren(Size);

    void SyncChildren(Vector2 size)
    {
        var children = Owner.Children;
        for (var i = 0; i < children.Count; i++)
            if (children[i].Transform is RectTransform r) r.SyncTree(size, pivot);
    }

    void SyncLocalPosition() => SyncLocalPosition(ExpectedLocalPosition());

    void SyncLocalPosition(Vector2 p)
    {
        if (CanvasRoot != null) return;
        var lp = LocalPosition;
        if (lp.X == p.X && lp.Y == p.Y) return;
        syncing = true;
        try { LocalPosition = new Vector3(p, lp.Z); }
        finally { syncing = false; }
    }

    Vector2 ExpectedLocalPosition() =>
        Parent is RectTransform p ? ComputeLocalPosition(p.Size, p.pivot) : ComputeLocalPosition(Vector2.Zero, Vector2.Zero);

    /// <summary>Lets the canvas place its own object (screen centre, scale) without that counting as a move.</summary>
    internal void SetRootPlacement(Vector3 worldPosition, float scale)
    {
        syncing = true;
        try
        {
            Position = worldPosition;
            var parentScale = Parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(scale / parentScale.X, scale / parentScale.Y, 1);
        }
        finally { syncing = false; }
    }

    /// <summary>Someone set the local (or world) position directly: the anchored position follows, so that
    /// the element stays where it was put.</summary>
    protected override void OnChanged()
    {
        // Placed, turned or scaled, by the layout or by anyone: what the pointer hits, and what shows, may have moved.
        UiRaycaster.Changed();
        Canvas.LookChanged(Owner);
        if (syncing || Owner is null || CanvasRoot != null) return;
        var expected = ExpectedLocalPosition();
        var lp = LocalPosition;
        var moved = new Vector2(lp.X - expected.X, lp.Y - expected.Y);
        if (moved == Vector2.Zero) return;
        anchoredPosition += moved;
        MarkLayoutDirty();
    }

    internal override void CopyFrom(Transform other)
    {
        base.CopyFrom(other);
        if (other is not RectTransform r) return;
        anchorMin = r.anchorMin;
        anchorMax = r.anchorMax;
        pivot = r.pivot;
        anchoredPosition = r.anchoredPosition;
        sizeDelta = r.sizeDelta;
    }

    internal override Transform CreateEmpty() => new RectTransform();
}
