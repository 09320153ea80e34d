using System.Numerics;
using Platform.Engine;
using Platform.UI.Layout;

namespace Platform.UI.Widgets;

/// <summary>
/// A long list that makes views only for the cells in view: it sits beside a <see cref="ScrollRect"/>, sizes
/// its content from the cell sizes the <see cref="DataSource"/> gives, and as the content scrolls it recycles
/// the cells that left the view and asks the data source for the ones that came in. It scrolls vertically
/// (top first) unless its scroll view scrolls only horizontally (left first).
/// </summary>
[RunOrder(10)]
public sealed class RecyclingList : Behaviour
{
    readonly List<ListCell> active = [];
    readonly List<ListCell> pool = [];
    float[] offsets = [];
    float[] sizes = [];
    float total;
    (int First, int Last) shown = (-1, -1);
    IListDataSource? dataSource;

    /// <summary>Setting the data source loads the list from it.</summary>
    public IListDataSource? DataSource
    {
        get => dataSource;
        set
        {
            dataSource = value;
            ReloadData();
        }
    }

    public float Spacing { get; set; }

    public UiPadding Padding { get; set; }

    public ScrollRect ScrollRect => GetBehaviour<ScrollRect>()
        ?? throw new InvalidOperationException($"The recycling list on '{Name}' needs a ScrollRect beside it.");

    public int CellCount => sizes.Length;

    /// <summary>The cells in view, in data order.</summary>
    public IReadOnlyList<ListCell> ActiveCells => active;

    bool Vertical => ScrollRect.Vertical || !ScrollRect.Horizontal;

    int Axis => Vertical ? 1 : 0;

    RectTransform Content => ScrollRect.Content ?? throw new InvalidOperationException($"The scroll view on '{Name}' has no content.");

    /// <summary>How far the content is scrolled from its start (canvas units).</summary>
    public float ScrollPosition
    {
        get => Vertical ? Content.AnchoredPosition.Y : -Content.AnchoredPosition.X;
        set
        {
            MoveTo(value);
            Refresh(false);
        }
    }

    void MoveTo(float position)
    {
        var v = Math.Clamp(position, 0, MathF.Max(0, total - ViewSize));
        Content.AnchoredPosition = Vertical ? Content.AnchoredPosition with { Y = v } : Content.AnchoredPosition with { X = -v };
        ScrollRect.StopMovement();
    }

    float ViewSize => ScrollRect.ViewRect.Size[Axis];

    /// <summary>Asks the data source again for everything: the count, the sizes and the cells in view.</summary>
    public void ReloadData()
    {
        foreach (var c in active.ToArray()) Recycle(c);
        var n = dataSource?.GetCellCount(this) ?? 0;
        sizes = new float[n];
        offsets = new float[n];
        var pos = Padding.Start(Axis);
        for (var i = 0; i < n; i++)
        {
            sizes[i] = MathF.Max(0, dataSource!.GetCellSize(this, i));
            offsets[i] = pos;
            pos += sizes[i] + Spacing;
        }
        total = pos - (n > 0 ? Spacing : 0) + (Vertical ? Padding.Bottom : Padding.Right);
        var content = Content;
        if (Vertical)
        {
            content.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
            content.Pivot = new Vector2(0.5f, 1);
            content.SizeDelta = new Vector2(0, total);
        }
        else
        {
            content.SetAnchors(Vector2.Zero, new Vector2(0, 1));
            content.Pivot = new Vector2(0, 0.5f);
            content.SizeDelta = new Vector2(total, 0);
        }
        MoveTo(ScrollPosition);
        Refresh(true);
    }

    /// <summary>Scrolls so that the cell starts at the top (or left) of the view, as far as the content allows.</summary>
    public void ScrollToIndex(int dataIndex)
    {
        if (dataIndex < 0 || dataIndex >= offsets.Length) return;
        ScrollPosition = offsets[dataIndex] - Padding.Start(Axis);
    }

    /// <summary>Has the data source fill the cells in view again.</summary>
    public void RefreshActiveCells()
    {
        foreach (var c in active.ToArray()) Recycle(c);
        Refresh(true);
    }

    /// <summary>A view made from <paramref name="template"/>: a recycled one when there is one, else a new copy
    /// under the content.</summary>
    public T GetCellView<T>(T template) where T : ListCell
    {
        pool.RemoveAll(c => !c.IsAlive);
        for (var i = 0; i < pool.Count; i++)
            if (pool[i].Template == template && pool[i] is T reused)
            {
                pool.RemoveAt(i);
                reused.Owner.SetActive(true);
                return reused;
            }
        var copy = SceneObject.Instantiate(template.Owner, Content.Owner);
        copy.SetActive(true);
        var cell = copy.GetBehaviour<T>() ?? throw new InvalidOperationException($"The cell template '{template.Name}' lost its {typeof(T).Name}.");
        cell.Template = template;
        return cell;
    }

    protected override void OnLateUpdate()
    {
        if (dataSource != null && ScrollRect.Content != null) Refresh(false);
    }

    void Refresh(bool force)
    {
        var range = VisibleRange();
        if (!force && range == shown) return;
        shown = range;
        foreach (var c in active.ToArray())
            if (c.DataIndex < range.First || c.DataIndex > range.Last) Recycle(c);
        for (var i = range.First; i <= range.Last && i >= 0; i++)
        {
            if (active.Any(c => c.DataIndex == i)) continue;
            var cell = dataSource!.GetCellView(this, i);
            cell.DataIndex = i;
            Place(cell, i);
            active.Add(cell);
        }
        active.Sort((a, b) => a.DataIndex.CompareTo(b.DataIndex));
    }

    (int First, int Last) VisibleRange()
    {
        var n = sizes.Length;
        if (n == 0) return (-1, -1);
        var start = ScrollPosition;
        var end = start + ViewSize;
        var first = 0;
        while (first < n - 1 && offsets[first] + sizes[first] <= start) first++;
        var last = first;
        while (last < n - 1 && offsets[last + 1] < end) last++;
        return (first, last);
    }

    void Place(ListCell cell, int index)
    {
        if (cell.Transform is not RectTransform rt) return;
        if (Vertical)
        {
            rt.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
            rt.Pivot = new Vector2(0.5f, 1);
            rt.SizeDelta = new Vector2(-Padding.Horizontal, sizes[index]);
            rt.AnchoredPosition = new Vector2((Padding.Left - Padding.Right) / 2, -offsets[index]);
        }
        else
        {
            rt.SetAnchors(Vector2.Zero, new Vector2(0, 1));
            rt.Pivot = new Vector2(0, 0.5f);
            rt.SizeDelta = new Vector2(sizes[index], -Padding.Vertical);
            rt.AnchoredPosition = new Vector2(offsets[index], (Padding.Bottom - Padding.Top) / 2);
        }
        rt.LocalPosition = rt.LocalPosition with { Z = 0 };
    }

    void Recycle(ListCell cell)
    {
        active.Remove(cell);
        cell.OnRecycled();
        cell.DataIndex = -1;
        cell.Owner.SetActive(false);
        pool.Add(cell);
    }
}
