using Platform.Engine;
using Platform.UI.Widgets;

namespace Game.gm.viewer;

/// <summary>
/// What the character viewer fills beside its search fields: the first panel (nothing found) and the second
/// (the character), the character's title line, the six slot containers in their order (equipment, fashion,
/// bag, storage pages 1 to 3) and the page tabs with the pages of the bag and the storages.
/// </summary>
public sealed record CharacterViewerParts(
    SceneObject FirstPanel,
    SceneObject SecondPanel,
    Text Title,
    IReadOnlyList<IReadOnlyList<GmSlotParts>> Containers,
    IReadOnlyList<Button> PageTabs,
    IReadOnlyList<SceneObject> Pages);
