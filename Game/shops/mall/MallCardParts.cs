using Game.items;
using Platform.Engine;
using Platform.UI.Widgets;

namespace Game.shops.mall;

/// <summary>
/// The parts of a card of the daily, weekly and soul pages, as the template holds them (each copy its own), in
/// the order of the card's children: 1 the icon with its tooltip, 2 the name, 3 the sold-out mark, 4 the buy
/// button with its price text, 5 the VIP label.
/// </summary>
public sealed record MallCardParts(SceneObject Root, Image Icon, ItemDetailsButton Details, Text Name, SceneObject SoldOut, Button Buy, Text Price, Text Vip);
