using Game.combat.buffs;
using Platform.Audio;
using Platform.Engine;

namespace Game.combat.skills;

/// <summary>
/// One action of a skill level, fired by the cast animation's skill event of its <see cref="eventName"/>:
/// spawn attack objects carrying a spell attack (type 0), spawn an effect (1), give a buff (2) or play a
/// sound (3).
/// </summary>
[Serializable]
public class SkillAction
{
    public int eventIndex;
    public string eventName = "";
    public int actionTypeIndex;
    public SceneObject? obj;
    public string spawn_path = "Character/";
    public bool isPlayAudio;
    public AudioClip? audio;
    public Buff? buff;
    public int buffTargetIndex;
    public int actionTimeIndex;
    public int amount = 1;
    public float frequency = 0.5f;
    public float modifly_value = 1;
    public string modifly_status = "";
    public int modifly_status_index;

    /// <summary>The action's kind by name (one of <see cref="SkillActionType.option"/>), or "" for an index out of the table.</summary>
    public string ActionType => actionTypeIndex >= 0 && actionTypeIndex < SkillActionType.option.Length ? SkillActionType.option[actionTypeIndex] : "";

    /// <summary>A new action with the event, the kind, the spawned object, the spawn point, the buff and its
    /// target and the spawning counts of <paramref name="p"/>; the sound and the damage at their defaults.</summary>
    public static SkillAction DeepCopy(SkillAction p) => new()
    {
        eventName = p.eventName,
        eventIndex = p.eventIndex,
        actionTypeIndex = p.actionTypeIndex,
        obj = p.obj,
        spawn_path = p.spawn_path,
        buff = p.buff,
        buffTargetIndex = p.buffTargetIndex,
        actionTimeIndex = p.actionTimeIndex,
        amount = p.amount,
        frequency = p.frequency,
    };
}
