using Platform.Engine;
using Platform.UI.Widgets;

namespace Game.shops.npc;

/// <summary>
/// The parts of an NPC shop window, as its layout made them: the title, the upgrade button with its caption
/// and price (none on the hair shop and the menu), the parent of the cards (and of the hair shop's second
/// list), and the quantity panel.
/// </summary>
public sealed record ShopWindowParts(Text Title, Button? Upgrade, Text? UpgradeCaption, Text? UpgradePrice, SceneObject Content, SceneObject? Content2, QuantityPanel? Quantity);

/// <summary>The quantity panel of an NPC shop: the item's icon, the slider with its maximum ("V2") and count ("V3"), the total, and its buttons.</summary>
public sealed record QuantityPanel(SceneObject Root, Image Icon, Slider Slider, Text Max, Text Count, Text Cost, Button Confirm, Button Cancel);

/// <summary>
/// One item card of an NPC shop: the icon, price and name, the two columns of stat lines, the four
/// requirement labels, the class icon, the buy button and the card's place in its list.
/// </summary>
public sealed record ShopItemCard(SceneObject Root, Image Icon, Text Price, Text Name, Text Labels, Text Values,
    Text RequireLv, Text RequireStr, Text RequireAgi, Text RequireInt, Image ClassIcon, Button Buy, CartData Cart);
