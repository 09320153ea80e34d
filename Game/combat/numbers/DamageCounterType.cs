namespace Game.combat.numbers;

/// <summary>The kinds of floating text over a unit.</summary>
public enum DamageCounterType
{
    normal = 0,
    shield = 1,
    miss = 2,
    heal = 3,
    critical = 4,
}
