using Game.items;
using Platform.Engine;
using Platform.UI.Widgets;

namespace Game.character.forge;

/// <summary>
/// The transfer tab's parts: the receiving and the giving item's cells with their "put an item here" hints,
/// the preview of the result (its tooltip, icon and rarity glow) and the placeholder in its place while a cell
/// is empty, the transfer button and its burst.
/// </summary>
public sealed record TransferPageParts(
    IReadOnlyList<SlotObject> Cells,
    SceneObject ReceiverHint,
    SceneObject GiverHint,
    SceneObject Preview,
    ItemDetailsButton Details,
    Image Icon,
    Image Glow,
    SceneObject Placeholder,
    Button Button,
    BurstEffect Effect);
