using Game.items;
using Platform.Engine;
using Platform.UI.Widgets;

namespace Game.shops.costumes;

/// <summary>
/// The parts of one costume card, as its layout made them, in the order of the card's children: 0 the icon,
/// 1 the name, 2 the owned mark, 3 the buy button with its price, 4 the selection mark. The card itself is
/// the button that picks it and holds the costume's tooltip on a press.
/// </summary>
public sealed record CostumeCard(SceneObject Root, Button Select, ItemDetailsButton Details, Image Icon, Text Name, SceneObject Owned, Button Buy, Text Price, SceneObject Selected);
