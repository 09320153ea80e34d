using Platform.UI.Layout;
using Platform.UI.Widgets;

namespace Game.shops.promotions.draws;

/// <summary>A card on the wheel as it was laid: its place, the item's icon and the amount.</summary>
public sealed record WheelCardParts(RectTransform Card, Image Icon, Text Amount);
