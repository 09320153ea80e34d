using Game.items;

namespace Game.character.draws;

/// <summary>What <see cref="DrawWindowsLayout.BuildRune"/> made for the rune window besides its showcase:
/// the exchange's bag cells and eight rune cells in order, and the prices of the one and the ten draw.</summary>
public sealed record RuneWindowParts(IReadOnlyList<SlotObject> Bag, IReadOnlyList<SlotObject> Runes, DrawPriceParts One, DrawPriceParts Ten);
