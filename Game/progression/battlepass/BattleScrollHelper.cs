using Platform.Engine;
using Platform.UI.Widgets;

namespace Game.progression.battlepass;

/// <summary>
/// The data of the battle pass's level list: 29 cards of one size, levels 1 to 29 (level 30 is the window's
/// fixed final card), each filled by the window as it comes into view.
/// </summary>
public class BattleScrollHelper : Behaviour, IListDataSource
{
    public const int CellCount = 29;
    public const float CellSize = 180;

    public RecyclingList? scroller;
    public BattleScrollCard? cellViewTemplate;
    public BattlePassWindow? BattlePassWindow;

    protected override void OnCreate()
    {
        if (scroller != null) scroller.DataSource = this;
    }

    public int GetCellCount(RecyclingList list) => CellCount;

    public float GetCellSize(RecyclingList list, int dataIndex) => CellSize;

    public ListCell GetCellView(RecyclingList list, int dataIndex)
    {
        var card = list.GetCellView(cellViewTemplate!);
        card.Transform.LocalPosition = card.Transform.LocalPosition with { Z = 0 };
        BattlePassWindow?.UpdateRewardCard(card.Owner, dataIndex);
        return card;
    }
}
