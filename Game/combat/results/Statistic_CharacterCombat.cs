using Game.combat.battle;
using Game.combat.units;
using Platform.Engine;

namespace Game.combat.results;

/// <summary>
/// Adds one unit's combat events to the battle's sums. It listens from its first frame to the event hub set
/// on it, and lets go of that same hub when the unit dies, or when it is disabled or destroyed.
/// </summary>
public class Statistic_CharacterCombat : Behaviour
{
    public EventTriggerManager? evt_trigger;
    public bool Trigger_is_setted;

    // The hub the handlers were added to, which is the one they are taken from again.
    EventTriggerManager? listened;

    protected override void OnStart()
    {
        if (evt_trigger != null) setListenThisCharacter(evt_trigger);
        evt_trigger ??= GetBehaviourInChildren<EventTriggerManager>(includeInactive: true);
    }

    public void setListenThisCharacter(EventTriggerManager eventTriggerManager)
    {
        if (Trigger_is_setted) removeTrigger(null);
        listened = eventTriggerManager;
        eventTriggerManager.afterAttack += afterAttack;
        eventTriggerManager.afterTakeAttack += afterTakeDamage;
        eventTriggerManager.onKilled += onKilled;
        eventTriggerManager.onDodge += onDodge;
        eventTriggerManager.onCritical += onCritical;
        eventTriggerManager.onHeal += onHeal;
        eventTriggerManager.onTakeDamage += onTakeDamage;
        eventTriggerManager.onDead += removeTrigger;
        Trigger_is_setted = true;
    }

    public void removeTrigger(CharacterCombat? Killer)
    {
        if (!Trigger_is_setted || listened == null) return;
        listened.afterAttack -= afterAttack;
        listened.afterTakeAttack -= afterTakeDamage;
        listened.onKilled -= onKilled;
        listened.onDodge -= onDodge;
        listened.onCritical -= onCritical;
        listened.onHeal -= onHeal;
        listened.onTakeDamage -= onTakeDamage;
        listened.onDead -= removeTrigger;
        listened = null;
        Trigger_is_setted = false;
    }

    protected override void OnDisabled() => removeTrigger(null);

    protected override void OnDestroyed() => removeTrigger(null);

    static Statistic_Combat? Sums => CombatManager.instance is { IsAlive: true } m ? m.statistic_Combat : null;

    public void afterAttack(CharacterCombat Target, long Damage, long FinalDamage)
    {
        if (Sums is { } s) s.DamageDeal += FinalDamage;
    }

    public void afterTakeDamage(CharacterCombat Attacker, long Damage, long FinalDamage)
    {
        if (Sums is { } s) s.DamageReduce += Math.Abs(FinalDamage - Damage);
    }

    public void onKilled(CharacterCombat Killed)
    {
        if (Sums is { } s) s.kill += 1;
    }

    public void onDodge(CharacterCombat Attacker, long DamageOutput)
    {
        if (Sums is { } s) s.DamageDodged += DamageOutput;
    }

    public void onCritical(CharacterCombat target, long DamageOutput)
    {
        if (Sums is { } s) s.CriticalDamage += DamageOutput;
    }

    public void onHeal(long value)
    {
        if (Sums is { } s) s.Heal += value;
    }

    public void onTakeDamage(long value)
    {
        if (Sums is { } s) s.DamageReceive += value;
    }
}
