using Game.player;
using Platform.Engine;

namespace Game.combat.buffs;

/// <summary>
/// A buff or debuff on one unit: a behaviour on its own object, cloned from a buff template for each unit
/// it is put on. Its actions and event bindings come with the battle system; the unit's status only relies
/// on its timer, stack and arming.
/// </summary>
public class Buff : Behaviour
{
    public Buff_Trigger_Type trigger = Buff_Trigger_Type.onBuffInit;
    public float expire_time;
    public float expire_time_count;
    public int stack;
    public int max_stack = 1;
    /// <summary>The unit the buff sits on (the buff's scene object is <c>base.Owner</c>).</summary>
    public new CharacterStatusBase? Owner;
    public CharacterStatusBase? Creator;
    public bool waitToRemove;

    /// <summary>The buff's object name, which the status compares when the same buff is added again.</summary>
    public string BuffName => base.Owner.Name;

    public void init()
    {
        expire_time_count = 0;
        stack = 0;
        waitToRemove = false;
    }

    /// <summary>Arms the buff on a unit.</summary>
    public virtual void SetTrigger(CharacterStatusBase statusBase)
    {
        Owner = statusBase;
        if (stack < max_stack) stack++;
        expire_time_count = 0;
        waitToRemove = false;
    }

    /// <summary>Undoes what the buff did to its owner.</summary>
    public virtual void removeBuffEffect() { }

    /// <summary>The buff's per-frame timer; a buff with a duration runs out after it.</summary>
    public virtual void UpdateBuff()
    {
        if (expire_time <= 0) return;
        expire_time_count += Clock.DeltaTime;
        if (expire_time_count >= expire_time) waitToRemove = true;
    }
}
