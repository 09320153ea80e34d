using Platform.Engine;
using Platform.UI.Events;
using Platform.UI.Widgets;

namespace Game.social.ranking;

/// <summary>A cell of the rankings' list: the entry it shows (<see cref="index"/>, -1 while new) and whether it is a
/// guild's; a tap on it selects that entry.</summary>
public class RankingButton : ListCell, IPointerClickHandler
{
    public int index = -1;
    public RankingWindow? rankingWindow;
    public bool isGuild;

    /// <summary>The cell's parts, which each copy holds of its own.</summary>
    public RankingCellParts? Parts => Owner.GetParts<RankingCellParts>();

    public void OnPointerClick(PointerEventData pointer) => OnClickButton();

    public void OnClickButton()
    {
        if (Parts is { } parts) rankingWindow?.SelectRank(index, parts, isGuild);
    }
}
