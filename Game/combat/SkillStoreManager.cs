using Platform.Engine;

namespace Game.combat;

/// <summary>The skill store: the passive-skill definitions in index order, shared by all classes.</summary>
public class SkillStoreManager : Behaviour
{
    public static SkillStoreManager? instance;

    public List<SkillData?> passiveSkill = [];

    protected override void OnCreate() => Singleton.FirstWins(ref instance, this);

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }
}
