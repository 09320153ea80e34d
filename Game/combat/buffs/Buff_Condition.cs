namespace Game.combat.buffs;

/// <summary>Whether a buff's actions always run when it fires, or by chance.</summary>
public enum Buff_Condition
{
    None = 0,
    Percent = 1,
}
