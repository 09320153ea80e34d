using Game.combat.buffs;
using Game.combat.units;
using Game.player;
using Platform.Engine;

namespace Game.combat.battle;

/// <summary>A hook a scene binds to clear the hero's buffs: all but the permanent ones, or all of them.</summary>
public class RemoveTrigger : Behaviour
{
    public EventTriggerManager? playerEvt;

    protected override void OnStart()
    {
        var hero = SceneObject.FindWithTag("Player");
        playerEvt = hero?.GetBehaviour<EventTriggerManager>() ?? hero?.GetBehaviourInChildren<EventTriggerManager>(includeInactive: true);
    }

    public void RemoveOtherTrigger()
    {
        if (playerEvt != null) PlayerStatus.instance?.RemoveOtherTrigger(playerEvt, Buff_Trigger_Type.onBuffInit);
    }

    public void RemoveAllBuffFormPlayer()
    {
        if (playerEvt != null) PlayerStatus.instance?.RemoveAllBuffs(playerEvt);
    }
}
