using Game.items;

namespace Game.character.forge;

/// <summary>What <see cref="CraftWindowLayout"/> made for the forge: the bag's cells in order, the four tab
/// pages and the re-roll choice's two detail panels (the old item's and the new one's).</summary>
public sealed record CraftWindowParts(
    IReadOnlyList<SlotObject> Bag,
    CraftPageParts Craft,
    MergePageParts Merge,
    UpgradePageParts Upgrade,
    TransferPageParts Transfer,
    ForgeDetailParts Old,
    ForgeDetailParts New);
