using System.Collections;
using System.Numerics;
using Platform.Engine;
using Platform.UI.Layout;

namespace Platform.UI.Widgets;

/// <summary>
/// A chat-style list of items with rows of different heights, kept from the end: the last item sits at the
/// bottom, and each row's place is measured from the bottom of the content. So adding items at the start
/// (older messages) or removing the first ones never moves what is in view, and new items at the end come
/// into view when the list is at its end (else the view stays on what it shows). Only rows in view exist;
/// each is measured once when it first comes into view (and again when its model reports a size change).
/// It sits beside a vertical <see cref="ScrollRect"/>; a subclass says how to make a row holder.
/// </summary>
[RunOrder(10)]
public abstract class ModelListView<TModel> : Behaviour
{
    readonly List<TModel> items = [];
    readonly List<float> heights = [];
    readonly List<ListRow<TModel>> bound = [];
    readonly List<ListRow<TModel>> spare = [];
    Routine? smoothScroll;

    /// <summary>The row every holder's root is copied from.</summary>
    public SceneObject? RowTemplate { get; set; }

    public float Spacing { get; set; }

    public UiPadding Padding { get; set; }

    /// <summary>The height assumed for a row until it has been measured.</summary>
    public float EstimatedRowHeight { get; set; } = 80f;

    public bool IsInitialized { get; private set; }

    public int Count => items.Count;

    public IReadOnlyList<TModel> Items => items;

    public ScrollRect ScrollRect => GetBehaviour<ScrollRect>()
        ?? throw new InvalidOperationException($"The list on '{Name}' needs a ScrollRect beside it.");

    RectTransform Content => ScrollRect.Content ?? throw new InvalidOperationException($"The scroll view on '{Name}' has no content.");

    /// <summary>0 with the last item in view at the bottom, 1 scrolled up to the first.</summary>
    public float PositionFromEnd
    {
        get => ScrollRect.VerticalNormalizedPosition;
        set
        {
            ScrollRect.VerticalNormalizedPosition = value;
            Refresh();
        }
    }

    /// <summary>A new holder for a row; the list gives it its root and calls <see cref="ListRow{TModel}.CollectViews"/>.</summary>
    protected abstract ListRow<TModel> CreateRow();

    // How far the bottom of the view is above the bottom of the content.
    float DistanceFromEnd
    {
        get => -Content.AnchoredPosition.Y;
        set => Content.AnchoredPosition = Content.AnchoredPosition with { Y = -value };
    }

    /// <summary>Empties the list (or fills it with <paramref name="newItems"/>) and shows its end.</summary>
    public void ResetItems(IEnumerable<TModel>? newItems = null)
    {
        StopRoutine(smoothScroll);
        foreach (var row in bound.ToArray()) Recycle(row);
        items.Clear();
        heights.Clear();
        Append(newItems ?? []);
        IsInitialized = true;
        DistanceFromEnd = 0;
        ScrollRect.StopMovement();
        Refresh();
    }

    public void InsertAtEnd(IEnumerable<TModel> newItems)
    {
        var atEnd = DistanceFromEnd <= 0.5f;
        var added = Append(newItems);
        if (!atEnd) DistanceFromEnd += added * (EstimatedRowHeight + Spacing);
        Refresh();
    }

    /// <summary>Adds items before the first; what is in view stays where it is.</summary>
    public void InsertAtStart(IEnumerable<TModel> newItems)
    {
        var list = newItems.ToList();
        items.InsertRange(0, list);
        heights.InsertRange(0, Enumerable.Repeat(-1f, list.Count));
        foreach (var row in bound) row.ItemIndex += list.Count;
        Refresh();
    }

    public void RemoveFirst(int count = 1)
    {
        count = Math.Min(count, items.Count);
        if (count <= 0) return;
        foreach (var row in bound.ToArray())
        {
            if (row.ItemIndex < count) Recycle(row);
            else row.ItemIndex -= count;
        }
        items.RemoveRange(0, count);
        heights.RemoveRange(0, count);
        Refresh();
    }

    /// <summary>Glides to the last item over <paramref name="duration"/> real seconds.</summary>
    public void SmoothScrollToEnd(float duration = 0.25f)
    {
        StopRoutine(smoothScroll);
        smoothScroll = StartRoutine(GlideToEnd(duration));
    }

    protected override void OnLateUpdate()
    {
        if (IsInitialized) Refresh();
    }

    int Append(IEnumerable<TModel> newItems)
    {
        var before = items.Count;
        foreach (var m in newItems)
        {
            items.Add(m);
            heights.Add(-1f);
        }
        return items.Count - before;
    }

    float HeightOf(int i) => heights[i] >= 0 ? heights[i] : EstimatedRowHeight;

    /// <summary>The bottom of each row above the bottom of the content, and the content's height.</summary>
    (float[] Bottoms, float Total) Offsets()
    {
        var bottoms = new float[items.Count];
        var y = Padding.Bottom;
        for (var i = items.Count - 1; i >= 0; i--)
        {
            bottoms[i] = y;
            y += HeightOf(i) + (i > 0 ? Spacing : 0);
        }
        return (bottoms, y + Padding.Top);
    }

    void Refresh()
    {
        if (RowTemplate == null || ScrollRect.Content == null) return;
        var content = Content;
        if (content.Pivot != new Vector2(0.5f, 0) || content.AnchorMax != new Vector2(1, 0))
        {
            content.SetAnchors(Vector2.Zero, new Vector2(1, 0));
            content.Pivot = new Vector2(0.5f, 0);
        }
        // Measuring rows that come into view can change which rows are in view; a few rounds settle it.
        for (var round = 0; round < 4; round++)
        {
            var (bottoms, total) = Offsets();
            if (content.SizeDelta != new Vector2(0, total)) content.SizeDelta = new Vector2(0, total);
            var view = ScrollRect.ViewRect.Height;
            var from = DistanceFromEnd;
            foreach (var row in bound.ToArray())
                if (!InView(row.ItemIndex)) Recycle(row);
            var changed = false;
            for (var i = 0; i < items.Count; i++)
            {
                if (!InView(i)) continue;
                var pending = items[i] is IListModel { HasPendingVisualSizeChange: true };
                var row = bound.Find(r => r.ItemIndex == i);
                if (row == null) row = Bind(i);
                else if (pending) row.UpdateFromModel(items[i]);
                if (heights[i] >= 0 && !pending) continue;
                var old = HeightOf(i);
                heights[i] = Measure(row);
                if (items[i] is IListModel model) model.HasPendingVisualSizeChange = false;
                if (heights[i] == old) continue;
                changed = true;
                // A row reaching below the view grows downwards, so that the rows in view stay put.
                if (bottoms[i] < from) DistanceFromEnd += heights[i] - old;
            }
            if (!changed)
            {
                foreach (var row in bound) Place(row, bottoms[row.ItemIndex]);
                return;
            }

            bool InView(int i) => i >= 0 && i < items.Count && bottoms[i] < from + view && bottoms[i] + HeightOf(i) > from;
        }
        var final = Offsets().Bottoms;
        foreach (var row in bound) Place(row, final[row.ItemIndex]);
    }

    ListRow<TModel> Bind(int index)
    {
        ListRow<TModel> row;
        if (spare.Count > 0)
        {
            row = spare[^1];
            spare.RemoveAt(spare.Count - 1);
            row.Root.Owner.SetActive(true);
        }
        else
        {
            var root = SceneObject.Instantiate(RowTemplate!, Content.Owner);
            root.SetActive(true);
            row = CreateRow();
            row.Root = (RectTransform)root.Transform;
            row.CollectViews();
        }
        row.ItemIndex = index;
        bound.Add(row);
        row.UpdateFromModel(items[index]);
        return row;
    }

    float Measure(ListRow<TModel> row)
    {
        var rt = row.Root;
        rt.SetAnchors(Vector2.Zero, new Vector2(1, 0));
        rt.Pivot = new Vector2(0.5f, 0);
        rt.SizeDelta = rt.SizeDelta with { X = -Padding.Horizontal };
        row.MarkForMeasure();
        UiLayout.ForceRebuild(rt);
        var h = rt.Height;
        row.UnmarkForMeasure();
        return h;
    }

    void Place(ListRow<TModel> row, float bottom)
    {
        var rt = row.Root;
        rt.SetAnchors(Vector2.Zero, new Vector2(1, 0));
        rt.Pivot = new Vector2(0.5f, 0);
        rt.SizeDelta = new Vector2(-Padding.Horizontal, HeightOf(row.ItemIndex));
        rt.AnchoredPosition = new Vector2((Padding.Left - Padding.Right) / 2, bottom);
        rt.LocalPosition = rt.LocalPosition with { Z = 0 };
    }

    void Recycle(ListRow<TModel> row)
    {
        bound.Remove(row);
        row.ItemIndex = -1;
        row.Root.Owner.SetActive(false);
        spare.Add(row);
    }

    IEnumerator GlideToEnd(float duration)
    {
        var from = DistanceFromEnd;
        for (var t = 0f; t < duration; t += Clock.UnscaledDeltaTime)
        {
            var k = Math.Clamp(t / duration, 0, 1);
            DistanceFromEnd = from * (1 - k * (2 - k));
            ScrollRect.StopMovement();
            yield return null;
        }
        DistanceFromEnd = 0;
        smoothScroll = null;
    }
}
