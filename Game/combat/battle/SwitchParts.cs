using Platform.Engine;

namespace Game.combat.battle;

/// <summary>What a battle's switch button holds: the "on" mark it shows while its switch is on.</summary>
public sealed record SwitchParts(SceneObject On);
