using Platform.Engine;
using Platform.UI.Widgets;

namespace Game.shops.npc;

/// <summary>
/// One item card of an NPC shop: the icon, price and name, the two columns of stat lines, the four
/// requirement labels, the class icon, the buy button and the card's place in its list.
/// </summary>
public sealed record ShopItemCard(SceneObject Root, Image Icon, Text Price, Text Name, Text Labels, Text Values,
    Text RequireLv, Text RequireStr, Text RequireAgi, Text RequireInt, Image ClassIcon, Button Buy, CartData Cart);
