/*
 * Lists the moments that can fire a buff's actions; content picks one by exact member name, and
 * BuffRecord starts with onBuffInit.
 */
namespace Game.combat.buffs;

/// <summary>What fires a buff's actions.</summary>
public enum Buff_Trigger_Type
{
    onBuffInit = 0,
    StartCombat = 1,
    BeforeAttack = 2,
    BeforeGetDamage = 3,
    OnHit = 4,
    AfterAttack = 5,
    AfterGetDamage = 6,
    AfterKilled = 7,
    Every_Seconds = 8,
    onAttackMiss = 9,
    onDodge = 10,
    onCritical = 11,
    onCast = 12,
    onDead = 13,
    OnTakeHit = 14,
}
