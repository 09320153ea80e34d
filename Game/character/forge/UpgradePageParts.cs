using Game.items;
using Platform.Engine;
using Platform.UI.Widgets;

namespace Game.character.forge;

/// <summary>
/// The upgrade tab's parts: the item's, stone's and luck card's cells with the empty-slot hint, the item's
/// block (icon, name, rarity, the level now and next, four stat rows now and next), the button row with the
/// upgrade button and its price, and the success and failure bursts.
/// </summary>
public sealed record UpgradePageParts(
    IReadOnlyList<SlotObject> Cells,
    SceneObject Hint,
    SceneObject Block,
    Image Icon,
    Text Name,
    Text Rarity,
    Text LevelNow,
    Text LevelNext,
    IReadOnlyList<ValueRowParts> Now,
    IReadOnlyList<ValueRowParts> Next,
    SceneObject Buttons,
    Button Button,
    Text Price,
    BurstEffect Success,
    BurstEffect Fail);
