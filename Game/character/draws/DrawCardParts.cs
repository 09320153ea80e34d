using Game.items;
using Platform.Engine;
using Platform.UI.Widgets;

namespace Game.character.draws;

/// <summary>One card slot of the draw reward panel: the slot, its face (with the item's tooltip) and the
/// face's icon, the turning effect and the highlight of a rare grade.</summary>
public sealed record DrawCardParts(SceneObject Slot, SceneObject Face, Image Icon, ItemDetailsButton Details, SceneObject Turning, SceneObject Highlight);
