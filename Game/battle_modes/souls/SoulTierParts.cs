using Platform.Engine;
using Platform.UI.Widgets;

namespace Game.battle_modes.souls;

/// <summary>A tier slot of the soul window: its selected mark, the soul's picture and how many the bag holds.</summary>
public sealed record SoulTierParts(SceneObject Selected, Image Icon, Text Count);
