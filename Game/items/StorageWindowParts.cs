using Platform.UI.Widgets;

namespace Game.items;

/// <summary>What <see cref="Storage_WindowLayout"/> made for the storage window beside the bag: the shown
/// page's cells in order (every page is drawn in them) and the unlock button's label, which carries the price.</summary>
public sealed record StorageWindowParts(IReadOnlyList<SlotObject> Page, Text UnlockLabel);
