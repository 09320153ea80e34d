using Game.items;
using Platform.Engine;
using Platform.UI.Widgets;

namespace Game.character.forge;

/// <summary>The add-option tab's parts: the item's and the stone's cells, the item's block (icon, name,
/// rarity and the five option rows) and the lock price on the add-option button.</summary>
public sealed record MergePageParts(
    IReadOnlyList<SlotObject> Cells,
    SceneObject Block,
    Image Icon,
    Text Name,
    Text Rarity,
    IReadOnlyList<OptionRowParts> Options,
    Text Cost);
