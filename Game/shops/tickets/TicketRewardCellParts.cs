using Game.items;
using Platform.Engine;
using Platform.UI.Widgets;

namespace Game.shops.tickets;

/// <summary>A reward cell of a ticket card, in the order of its children: 1 the icon, 2 the level badge with its
/// text, 3 the amount; the cell itself holds the item's press-and-hold tooltip.</summary>
public sealed record TicketRewardCellParts(SceneObject Root, Image Icon, SceneObject Badge, Text BadgeLevel, Text Amount, ItemDetailsButton Details);
