using Game.progression.battlepass;
using Platform.Engine;
using Platform.UI.Widgets;

namespace Game.battle_modes.worldboss;

/// <summary>The data of the world boss ranking list: one row of 100 per loaded entry, filled by the window as it comes into view.</summary>
public class WorldBossScrollViewHelper : Behaviour, IListDataSource
{
    public const float CellSize = 100;

    public RecyclingList? scroller;
    public BattleScrollCard? cellViewTemplate;
    public WorldBossWindow? worldBossRankingWindow;

    protected override void OnCreate()
    {
        if (scroller == null) return;
        scroller.DataSource = this;
        scroller.ReloadData();
    }

    public int GetCellCount(RecyclingList list) => worldBossRankingWindow?.rankList.Count ?? 0;

    public float GetCellSize(RecyclingList list, int dataIndex) => CellSize;

    public ListCell GetCellView(RecyclingList list, int dataIndex)
    {
        var row = list.GetCellView(cellViewTemplate!);
        row.Transform.LocalPosition = row.Transform.LocalPosition with { Z = 0 };
        worldBossRankingWindow?.UpdateRankingCard(row.Owner, dataIndex);
        return row;
    }
}
