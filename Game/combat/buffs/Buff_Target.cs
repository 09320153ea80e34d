namespace Game.combat.buffs;

/// <summary>On whom a buff's actions act.</summary>
public enum Buff_Target
{
    Self = 0,
    Friends = 1,
    Enemys = 2,
    AttackingEnemy = 3,
    Attacker = 4,
}
