using Platform.Engine;
using Platform.UI.Widgets;

namespace Game.social.ranking;

/// <summary>The data of the rankings' list: one cell of 100 per listed entry, painted by the window as it comes into view.</summary>
public class RankingScrollViewHelper : Behaviour, IListDataSource
{
    public const float CellSize = 100;

    public RecyclingList? scroller;
    public RankingButton? cellViewPrefab;
    public RankingWindow? rankingWindow;

    protected override void OnCreate()
    {
        if (scroller == null) return;
        scroller.DataSource = this;
        scroller.ReloadData();
    }

    public int GetCellCount(RecyclingList list) => rankingWindow?.rankList.Count ?? 0;

    public float GetCellSize(RecyclingList list, int dataIndex) => CellSize;

    public ListCell GetCellView(RecyclingList list, int dataIndex)
    {
        var cell = list.GetCellView(cellViewPrefab!);
        cell.Transform.LocalPosition = cell.Transform.LocalPosition with { Z = 0 };
        if (cell.Parts is { } parts) rankingWindow?.UpdateRankingCard(parts, dataIndex, cell);
        return cell;
    }
}
