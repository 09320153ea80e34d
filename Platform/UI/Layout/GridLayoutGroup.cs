/*
 * Reports a grid's minimum and preferred size to the layout pass, then puts each child into a
 * fixed-size cell. GatherSizes and PlaceChildren both work from Columns and Extent, so measuring
 * and placing agree on the cell arithmetic. In flexible mode the column count comes from the
 * current width, so the width must be settled before axis 1 is gathered.
 */
using System.Numerics;

namespace Platform.UI.Layout;

/// <summary>Children in equal cells, filled row by row from the top-left; the block of cells is aligned in
/// the group by <see cref="LayoutGroup.ChildAlignment"/>.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    Vector2 cellSize = new(100, 100);
    Vector2 spacing;
    GridConstraint constraint = GridConstraint.Flexible;
    int constraintCount = 2;

    public Vector2 CellSize { get => cellSize; set => UiLayout.SetProperty(this, ref cellSize, value); }

    public Vector2 Spacing { get => spacing; set => UiLayout.SetProperty(this, ref spacing, value); }

    public GridConstraint Constraint { get => constraint; set => UiLayout.SetProperty(this, ref constraint, value); }

    public int ConstraintCount { get => constraintCount; set => UiLayout.SetProperty(this, ref constraintCount, value); }

    /// <summary>
    /// Held to at least 1 because Ceil divides by it.
    /// </summary>
    int Count => Math.Max(1, ConstraintCount);

    internal override void GatherSizes(int axis)
    {
        var n = LayoutChildren().Count;
        if (axis == 0)
        {
            var (minColumns, preferredColumns) = Constraint switch
            {
                GridConstraint.FixedColumnCount => (Count, Count),
                GridConstraint.FixedRowCount => (Ceil(n, Count), Ceil(n, Count)),
                _ => (1, (int)MathF.Ceiling(MathF.Sqrt(n))),
            };
            SetTotals(0, Extent(0, minColumns), Extent(0, preferredColumns), -1);
        }
        else
        {
            var rows = Ceil(n, Columns(n));
            SetTotals(1, Extent(1, rows), Extent(1, rows), -1);
        }
    }

    internal override void PlaceChildren(int axis)
    {
        var children = LayoutChildren();
        var n = children.Count;
        if (n == 0) return;
        var columns = Columns(n);
        // A single unfilled row counts only its own cells, so two children in a five-column grid
        // are aligned as a block of two.
        var used = axis == 0 ? Math.Min(columns, n) : Ceil(n, columns);
        var start = StartOffset(axis, Extent(axis, used) - Padding.Along(axis));
        for (var i = 0; i < n; i++)
        {
            var cell = axis == 0 ? i % columns : i / columns;
            children[i].SetLayoutPlacement(axis, start + (CellSize[axis] + Spacing[axis]) * cell, CellSize[axis]);
        }
    }

    /// <summary>
    /// Adding one spacing offsets the gap missing after the last cell: inner width 320, cells 100
    /// and spacing 10 give 330/110, so 3 columns; the 0.001 absorbs rounding.
    /// </summary>
    int Columns(int n) => Constraint switch
    {
        GridConstraint.FixedColumnCount => Count,
        GridConstraint.FixedRowCount => Math.Max(1, Ceil(n, Count)),
        _ => Math.Max(1, (int)MathF.Floor((RectTransform.Size.X - Padding.Horizontal + Spacing.X + 0.001f) / (CellSize.X + Spacing.X))),
    };

    /// <summary>
    /// Includes padding, which PlaceChildren subtracts because StartOffset accounts for it itself.
    /// </summary>
    float Extent(int axis, int cells) => Padding.Along(axis) + (CellSize[axis] + Spacing[axis]) * cells - (cells > 0 ? Spacing[axis] : 0);

    static int Ceil(int a, int b) => (a + b - 1) / b;
}
