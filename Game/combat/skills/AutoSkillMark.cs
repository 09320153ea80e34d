using Game.combat.battle;
using Platform.Engine;

namespace Game.combat.skills;

/// <summary>Keeps a battle's auto-skill button in step: shown while a skill slot is equipped, its mark on
/// while the hero casts by itself.</summary>
public class AutoSkillMark : Behaviour
{
    public SceneObject? button;
    public SceneObject? mark;

    protected override void OnLateUpdate()
    {
        var shown = BattleSkills.instance is { IsAlive: true, HasAnySkill: true };
        if (button != null && button.ActiveSelf != shown) button.SetActive(shown);
        if (mark != null && mark.ActiveSelf != CombatManager.isAutoSkill) mark.SetActive(CombatManager.isAutoSkill);
    }
}
