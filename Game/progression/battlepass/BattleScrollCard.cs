using Platform.UI.Widgets;

namespace Game.progression.battlepass;

/// <summary>The cell of the game's recycling lists: the battle pass's level cards and the rankings' rows.</summary>
public class BattleScrollCard : ListCell
{
}
