using Platform.Engine;
using Platform.UI.Widgets;

namespace Game.combat.world;

/// <summary>One biome button of the continent view: the button, its number, its name and its lock.</summary>
public sealed record BiomeButtonParts(Button Button, Text Number, Text Name, SceneObject Lock);
