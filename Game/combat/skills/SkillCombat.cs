using Platform.Engine;

namespace Game.combat.skills;

/// <summary>A battle scene's list of skill definitions; nothing else reads it.</summary>
public class SkillCombat : Behaviour
{
    public static SkillCombat? instance;

    public List<SkillData?> skillDataCombat = [];

    public void start() => instance = this;

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }
}
