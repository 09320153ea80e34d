using Game.items;
using Platform.Engine;
using Platform.UI.Widgets;

namespace Game.character.forge;

/// <summary>
/// The craft tab's parts: the three input cells and their group (whose hint shows while the preview is
/// empty), the result cell, the preview of what the craft makes (its level text and rarity glow), the pulse
/// of a finished result and the craft price.
/// </summary>
public sealed record CraftPageParts(
    IReadOnlyList<SlotObject> Inputs,
    SceneObject InputPanel,
    SceneObject Hint,
    SlotObject Result,
    SceneObject Preview,
    Text Level,
    Image Glow,
    FinishPulse Pulse,
    Text Price);
