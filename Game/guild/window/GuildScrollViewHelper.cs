using Platform.Engine;
using Platform.UI.Widgets;

namespace Game.guild.window;

/// <summary>The join list's data: a card of 100 per guild of the window's list, filled as it comes into view.</summary>
public class GuildScrollViewHelper : Behaviour, IListDataSource
{
    public const float CellSize = 100;

    public RecyclingList? scroller;
    public GuildListCard? cellViewTemplate;
    public GuildWindow? guildWindow;

    protected override void OnCreate()
    {
        if (scroller != null) scroller.DataSource = this;
    }

    public int GetCellCount(RecyclingList list) => guildWindow?.guildList.Count ?? 0;

    public float GetCellSize(RecyclingList list, int dataIndex) => CellSize;

    public ListCell GetCellView(RecyclingList list, int dataIndex)
    {
        var cell = list.GetCellView(cellViewTemplate!);
        cell.Transform.LocalPosition = cell.Transform.LocalPosition with { Z = 0 };
        guildWindow?.UpdateRankingCard(cell.Owner, dataIndex);
        return cell;
    }
}
