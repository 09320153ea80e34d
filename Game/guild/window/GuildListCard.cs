using Platform.UI.Widgets;

namespace Game.guild.window;

/// <summary>The cell of the join list (the card's parts are held on its object).</summary>
public class GuildListCard : ListCell
{
}
