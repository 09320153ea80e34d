namespace Game.combat.skills;

/// <summary>One level of an active ability: its cooldown and the actions its cast animation's events fire.</summary>
[Serializable]
public class SkillLevel
{
    public float coolDown;
    public List<SkillAction> skillActions = [];
    public bool openInTool;

    /// <summary>A new level with copies of <paramref name="p"/>'s actions; the cooldown comes along only with at least one action.</summary>
    public static SkillLevel DeepCopy(SkillLevel p)
    {
        var copy = new SkillLevel { skillActions = [.. p.skillActions.Select(SkillAction.DeepCopy)] };
        if (p.skillActions.Count > 0) copy.coolDown = p.coolDown;
        return copy;
    }
}
