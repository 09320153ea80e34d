using Platform.Engine;
using Platform.UI.Widgets;

namespace Game.shops.npc;

/// <summary>
/// The parts of an NPC shop window, as its layout made them: the title, the upgrade button with its caption
/// and price (none on the hair shop and the menu), the parent of the cards (and of the hair shop's second
/// list), and the quantity panel.
/// </summary>
public sealed record ShopWindowParts(Text Title, Button? Upgrade, Text? UpgradeCaption, Text? UpgradePrice, SceneObject Content, SceneObject? Content2, QuantityPanel? Quantity);
