/*
 * Names the moments that can end a buff; content picks one by exact name, and Buff_HUD drains the
 * icon for Duration alone.
 */
namespace Game.combat.buffs;

/// <summary>When a buff ends.</summary>
public enum Buff_Expire
{
    None = 0,
    Immediately = 1,
    Duration = 2,
    Times = 3,
    BeforeAttack = 4,
    BeforeGetDamage = 5,
    OnHit = 6,
    AfterAttack = 7,
    AfterGetDamage = 8,
    AfterKilled = 9,
    onAttackMiss = 10,
    onDodge = 11,
    onCritical = 12,
    onCast = 13,
    OnTakeHit = 14,
}
