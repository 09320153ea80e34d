using Platform.Engine;
using Platform.UI.Widgets;

namespace Game.battle_modes.souls;

/// <summary>A stat row of the soul window: its selected mark and its label.</summary>
public sealed record SoulOptionParts(SceneObject Selected, Text Label);
