using Game.items;
using Platform.UI.Widgets;

namespace Game.progression.vip;

/// <summary>A gift cell of the VIP window (its template and every copy): the icon with the item's tooltip and
/// the amount.</summary>
public sealed record VipGiftCellParts(Image Icon, ItemDetailsButton Details, Text Amount);
