namespace Game.combat.buffs;

/// <summary>The stat a buff's stat change acts on: the combat-layer field "c_" + the name, or the HP itself.</summary>
public enum BuffActionParameter
{
    hp = 0,
    maxHp = 1,
    shield = 2,
    hpRegen = 3,
    attack = 4,
    spellPower = 5,
    defend = 6,
    attackSpeed = 7,
    dodge = 8,
    criChance = 9,
    criDamage = 10,
    cooldown = 11,
    attackRange = 12,
    moveSpeed = 13,
    stun = 14,
    ccResistance = 15,
    damageOutput = 16,
    damageMaking = 17,
    damageInput = 18,
    damageTaking = 19,
    atk_ignore_armor = 20,
    atk_ignore_dodge = 21,
}
