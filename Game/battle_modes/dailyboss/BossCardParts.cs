using Platform.Engine;
using Platform.UI.Widgets;

namespace Game.battle_modes.dailyboss;

/// <summary>
/// One boss card of the daily boss window: the boss's name, the panel shown while the boss can be fought (the
/// coins and diamonds a win pays, the reward cells, the fight button), the done-for-today mark, and the lock
/// panel with its unlock line.
/// </summary>
public sealed record BossCardParts(
    Text Name,
    SceneObject Open,
    Text Gold,
    Text Diamond,
    IReadOnlyList<BossRewardCellParts> Rewards,
    Button Fight,
    SceneObject Done,
    SceneObject Lock,
    Text LockText);
