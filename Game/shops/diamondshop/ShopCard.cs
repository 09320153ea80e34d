using Game.items;
using Platform.Engine;
using Platform.UI.Widgets;

namespace Game.shops.diamondshop;

/// <summary>
/// The parts of one card of the diamond shop's pack and "other" tabs, as its layout made them, in the order
/// of the card's children: 0 the icon (holding the item's tooltip on a press), 1 the name, 2 the sold-out
/// marker, 3 the buy button with its price, 4 the stock line.
/// </summary>
public sealed record ShopCard(SceneObject Root, Image Icon, ItemDetailsButton Details, Text Name, SceneObject SoldOut, Button Buy, Text Price, Text Stock);
