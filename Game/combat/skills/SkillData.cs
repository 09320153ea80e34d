namespace Game.combat.skills;

/// <summary>A skill definition; the skill windows and buffs read its current level.</summary>
public class SkillData
{
    public int levelSkill;
}
