namespace Game.items;

/// <summary>What <see cref="InventoryWindowLayout"/> made for the inventory window's slot views, each list in
/// the order of its slot list: the equipment cells, the skin tab's fashion cells and the fashion-show panel's.</summary>
public sealed record InventoryWindowParts(IReadOnlyList<SlotObject> Equipment, IReadOnlyList<SlotObject> Fashion, IReadOnlyList<SlotObject> FashionShow);
