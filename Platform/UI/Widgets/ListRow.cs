using Platform.UI.Layout;

namespace Platform.UI.Widgets;

/// <summary>
/// Holds the views of one row of a <see cref="ModelListView{TModel}"/>. The list makes its <see cref="Root"/>
/// from the row template and calls <see cref="CollectViews"/> once; each time the row is bound to an item it
/// calls <see cref="UpdateFromModel"/>, and around measuring its height <see cref="MarkForMeasure"/> and
/// <see cref="UnmarkForMeasure"/> (for rows that switch a size fitter on only to be measured).
/// </summary>
public abstract class ListRow<TModel>
{
    /// <summary>The index of the item shown, or -1 while the row waits to be reused.</summary>
    public int ItemIndex { get; internal set; } = -1;

    public RectTransform Root { get; internal set; } = null!;

    public virtual void CollectViews() { }

    public virtual void MarkForMeasure() { }

    public virtual void UnmarkForMeasure() { }

    public abstract void UpdateFromModel(TModel model);
}
