using Game.items;

namespace Game.gm.viewer;

/// <summary>One slot view of the character viewer: the item cell's parts and the tooltip button on it.</summary>
public sealed record GmSlotParts(SlotCellParts Cell, ItemDetailsButton Details);
