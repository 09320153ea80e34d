namespace Game.combat.skills;

/// <summary>How a spawning action fires, as the skill data names it; spawning always follows the action's
/// <see cref="SkillAction.amount"/> and <see cref="SkillAction.frequency"/>.</summary>
public static class ActionTime
{
    public static readonly string[] option = ["Single (One)", "Multiple"];
}
