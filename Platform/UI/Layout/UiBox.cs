using System.Numerics;

namespace Platform.UI.Layout;

/// <summary>
/// A place inside a parent element, for laying out screens by rows, columns and grids instead of by hand-placed
/// numbers. A box is kept as anchors (fractions of the parent) plus offsets (canvas units), so a child placed in
/// it follows the parent's size: relative sizes come from shares, and numbers are only ever spacing. Splitting
/// a box makes no objects: <see cref="Apply"/> sets a child's own anchors and offsets, so the children keep the
/// parents and the paths they were made with.
/// <code>
/// var rows = UiBox.Whole.Inset(24).Rows(12, 1, 4, 1);     // a header, a body four times as tall, a footer
/// rows[2].PlaceRow(16, sortButton, sellButton);           // two equal buttons side by side
/// rows[1].Columns(16, 1, 2)[1].Apply(list);               // the list takes the right two thirds
/// </code>
/// </summary>
public readonly record struct UiBox(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 OffsetMin, Vector2 OffsetMax)
{
    /// <summary>The whole of the parent.</summary>
    public static readonly UiBox Whole = new(Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);

    /// <summary>The box shrunk by the same spacing on every side.</summary>
    public UiBox Inset(float all) => Inset(UiPadding.All(all));

    /// <summary>The box shrunk by a spacing on each side.</summary>
    public UiBox Inset(UiPadding p) =>
        this with { OffsetMin = OffsetMin + new Vector2(p.Left, p.Bottom), OffsetMax = OffsetMax - new Vector2(p.Right, p.Top) };

    /// <summary>A box of the given shares of this one's width and height, in its middle.</summary>
    public UiBox Centered(float widthShare, float heightShare) =>
        Combine(Part(0, (1 - widthShare) / 2, (1 + widthShare) / 2, 0, 0, fromEnd: false), Part(1, (1 - heightShare) / 2, (1 + heightShare) / 2, 0, 0, fromEnd: false));

    /// <summary>The box cut into rows from the top down, each as tall as its share of the height left after
    /// the spacing between them.</summary>
    public UiBox[] Rows(float spacing, params float[] shares) => Split(1, spacing, shares, fromEnd: true);

    /// <summary>The box cut into columns from the left, each as wide as its share of the width left after the
    /// spacing between them.</summary>
    public UiBox[] Columns(float spacing, params float[] shares) => Split(0, spacing, shares, fromEnd: false);

    /// <summary>The box cut into equal cells, row by row from the top-left.</summary>
    public UiBox[] Grid(int columns, int rows, float spacing) => Grid(columns, rows, new Vector2(spacing, spacing));

    public UiBox[] Grid(int columns, int rows, Vector2 spacing)
    {
        if (columns < 1 || rows < 1) throw new ArgumentOutOfRangeException(nameof(columns), "A grid needs at least one column and one row.");
        var rowBoxes = Rows(spacing.Y, Equal(rows));
        var cells = new UiBox[columns * rows];
        for (var r = 0; r < rows; r++)
        {
            var row = rowBoxes[r].Columns(spacing.X, Equal(columns));
            Array.Copy(row, 0, cells, r * columns, columns);
        }
        return cells;
    }

    /// <summary>Puts an element in this box: its anchors and offsets are set, its pivot kept.</summary>
    public void Apply(RectTransform element)
    {
        element.SetAnchors(AnchorMin, AnchorMax);
        element.OffsetMin = OffsetMin;
        element.OffsetMax = OffsetMax;
    }

    /// <summary>Puts an element that keeps its own size (an item cell, an icon) in the middle of this box.</summary>
    public void Center(RectTransform element)
    {
        var size = element.Size;
        var middle = (AnchorMin + AnchorMax) / 2;
        element.SetAnchors(middle, middle);
        element.Pivot = new Vector2(0.5f, 0.5f);
        element.SizeDelta = size;
        element.AnchoredPosition = (OffsetMin + OffsetMax) / 2;
    }

    /// <summary>Lays elements out side by side in equal columns.</summary>
    public void PlaceRow(float spacing, params RectTransform[] elements) => Place(Columns(spacing, Equal(elements.Length)), elements);

    /// <summary>Lays elements out from the top down in equal rows.</summary>
    public void PlaceColumn(float spacing, params RectTransform[] elements) => Place(Rows(spacing, Equal(elements.Length)), elements);

    /// <summary>Lays elements out in a grid of equal cells, row by row from the top-left, with as many rows as they need.</summary>
    public void PlaceGrid(int columns, float spacing, IReadOnlyList<RectTransform> elements)
    {
        if (elements.Count == 0) return;
        Place(Grid(columns, (elements.Count + columns - 1) / columns, spacing), elements);
    }

    static void Place(UiBox[] boxes, IReadOnlyList<RectTransform> elements)
    {
        for (var i = 0; i < elements.Count; i++) boxes[i].Apply(elements[i]);
    }

    static float[] Equal(int n) => Enumerable.Repeat(1f, n).ToArray();

    UiBox[] Split(int axis, float spacing, float[] shares, bool fromEnd)
    {
        if (shares.Length == 0) return [];
        if (shares.Any(s => !(s > 0) || !float.IsFinite(s))) throw new ArgumentOutOfRangeException(nameof(shares), "Every share must be a positive number.");
        var total = shares.Sum();
        var spacingTotal = spacing * (shares.Length - 1);
        var boxes = new UiBox[shares.Length];
        var before = 0f;
        for (var i = 0; i < shares.Length; i++)
        {
            var part = Part(axis, before / total, (before + shares[i]) / total, i * spacing, spacingTotal, fromEnd);
            boxes[i] = axis == 0 ? Combine(part, Axis(1)) : Combine(Axis(0), part);
            before += shares[i];
        }
        return boxes;
    }

    // Along one axis the box runs from aMin*P + oMin to aMax*P + oMax of the parent's size P, so its extent is
    // da*P + dO and the room left for the shares after the spacing is da*P + (dO - spacingTotal). A share from
    // fraction f to t of that room, after `lead` units of spacing, is again an anchor fraction plus an offset,
    // exact at every parent size. Rows count from the box's upper end, columns from its lower end.
    (float AMin, float AMax, float OMin, float OMax) Part(int axis, float from, float to, float lead, float spacingTotal, bool fromEnd)
    {
        var (aMin, aMax, oMin, oMax) = Axis(axis);
        var da = aMax - aMin;
        var room = oMax - oMin - spacingTotal;
        return fromEnd
            ? (aMax - da * to, aMax - da * from, oMax - lead - room * to, oMax - lead - room * from)
            : (aMin + da * from, aMin + da * to, oMin + lead + room * from, oMin + lead + room * to);
    }

    (float AMin, float AMax, float OMin, float OMax) Axis(int axis) =>
        (AnchorMin[axis], AnchorMax[axis], OffsetMin[axis], OffsetMax[axis]);

    static UiBox Combine((float AMin, float AMax, float OMin, float OMax) x, (float AMin, float AMax, float OMin, float OMax) y) =>
        new(new Vector2(x.AMin, y.AMin), new Vector2(x.AMax, y.AMax), new Vector2(x.OMin, y.OMin), new Vector2(x.OMax, y.OMax));
}
