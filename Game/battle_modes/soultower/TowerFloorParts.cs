using Platform.Engine;
using Platform.UI.Widgets;

namespace Game.battle_modes.soultower;

/// <summary>A floor button of the soul tower: the button, its name, the cleared mark, the lock cover, the
/// unlock line and the selection dot.</summary>
public sealed record TowerFloorParts(SceneObject Button, Text Name, SceneObject Clear, SceneObject Lock, Text Unlock, SceneObject Selected);
