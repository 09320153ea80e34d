using Platform.Engine;
using Platform.UI.Widgets;

namespace Game.shops.npc;

/// <summary>The quantity panel of an NPC shop: the item's icon, the slider with its maximum ("V2") and count ("V3"), the total, and its buttons.</summary>
public sealed record QuantityPanel(SceneObject Root, Image Icon, Slider Slider, Text Max, Text Count, Text Cost, Button Confirm, Button Cancel);
