/*
 * Enters its owner in the battle manager's slideWithMapObject on start and takes it out on
 * destruction.
 */
using Game.combat.battle;
using Platform.Engine;

namespace Game.combat.units;

/// <summary>Makes its object scroll with the battle map.</summary>
public class AddObjectToSlideWithMap : Behaviour
{
    protected override void OnStart()
    {
        // Without a live manager at this moment, nothing is added or retried here.
        if (CombatManager.instance is { IsAlive: true } manager) manager.slideWithMapObject.Add(Owner);
    }

    protected override void OnDestroyed() => CombatManager.instance?.slideWithMapObject.Remove(Owner);
}
