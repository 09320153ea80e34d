namespace Game.battle_modes.worldboss;

/// <summary>
/// A fight's damage as the server took it: the boss's HP left on its current bar and the bars left (both 0
/// once it has fallen), the player's damage total of the fight's day and the day's count of fighters.
/// </summary>
public sealed record WorldBossDamageAnswer(long CurrentHp, int CurrentHpMul, long DayDamage, int Fighters);
