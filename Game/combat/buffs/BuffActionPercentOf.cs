namespace Game.combat.buffs;

/// <summary>What a percentage amount is taken of: a stat of the source unit, or the damage of the firing.</summary>
public enum BuffActionPercentOf
{
    PercentOfHP = 0,
    PercentOfMaxHP = 1,
    PercentOfMissingHealth = 2,
    Ratio_MissingHealth = 3,
    Ratio_CurrentHealth = 4,
    PercentOfAttack = 5,
    PercentOfAttackSpeed = 6,
    PercentOfSpellPower = 7,
    PercentOfDefend = 8,
    PercentOfMoveSpeed = 9,
    PercentOfTakingDamage = 10,
    PercentOfMakingDamage = 11,
    PercentOfDamageOutput = 12,
    PercentOfDamageInput = 13,
    PercentOfDodge = 14,
    PercentOfHPRegen = 15,
}
