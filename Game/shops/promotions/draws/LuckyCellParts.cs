using Platform.Engine;
using Platform.UI.Widgets;

namespace Game.shops.promotions.draws;

/// <summary>A cell of the lucky draw's grid as its layout made it: the background, the item's icon, a mark kept hidden, the amount.</summary>
public sealed record LuckyCellParts(SceneObject Cell, Image Background, Image Icon, SceneObject Mark, Text Amount);
