namespace Game.combat.skills;

/// <summary>A skill definition; the skill windows and buffs read its current level, the battle its action asset.</summary>
public class SkillData
{
    public int levelSkill;
    public AbilityActionData? abilityActionDatas;
}
