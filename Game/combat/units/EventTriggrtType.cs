namespace Game.combat.units;

/// <summary>The argument of the animation-event entry point <see cref="EventTriggerManager.CallEventTrigger"/>.</summary>
public enum EventTriggrtType
{
    BeforeAttack = 0,
    BeforeTakeDamage = 1,
    BeforeCastSpell = 2,
    OnAttack = 3,
    OnTakeDamage = 4,
    OnCastSpell = 5,
    AfterAttack = 6,
    AfterTakeDamage = 7,
    AfterCastSpell = 8,
}
