using Platform.Engine;
using Platform.UI.Widgets;

namespace Game.shops.tickets;

/// <summary>
/// The parts of a ticket card, as the template holds them (each copy its own), in the order of the card's
/// children: 0 the title, 2 the countdown, 3 the buy button with its price text, 5 the bonus label, 7 the
/// reward cells.
/// </summary>
public sealed record TicketCardParts(SceneObject Root, Text Title, Text Countdown, Button Buy, Text Price, Text Bonus, IReadOnlyList<TicketRewardCellParts> Cells);
