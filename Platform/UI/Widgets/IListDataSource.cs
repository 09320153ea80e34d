namespace Platform.UI.Widgets;

/// <summary>What a <see cref="RecyclingList"/> asks of the game: how many cells, how long each is along the
/// scroll direction, and the filled cell view for a data index (taken from <see cref="RecyclingList.GetCellView{T}"/>,
/// which reuses a recycled view or makes one from the template).</summary>
public interface IListDataSource
{
    int GetCellCount(RecyclingList list);

    float GetCellSize(RecyclingList list, int dataIndex);

    ListCell GetCellView(RecyclingList list, int dataIndex);
}
