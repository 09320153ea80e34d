using Platform.Engine;

namespace Platform.UI.Widgets;

/// <summary>A cell view of a <see cref="RecyclingList"/>. The list keeps only the cells in view; a cell that
/// scrolls out is hidden and handed out again for another index.</summary>
public class ListCell : Behaviour
{
    internal ListCell? Template;

    /// <summary>The data index the cell shows, or -1 while it waits to be reused.</summary>
    public int DataIndex { get; internal set; } = -1;

    /// <summary>Called when the cell leaves the view, before it is hidden.</summary>
    public virtual void OnRecycled() { }
}
