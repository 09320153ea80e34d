using Platform.Engine;

namespace Game.combat.skills;

/// <summary>The skill store: the passive-skill definitions in index order, shared by all classes.</summary>
public class SkillStoreManager : Behaviour
{
    public static SkillStoreManager? instance;

    public List<SkillData?> passiveSkill = [];

    /// <summary>The active skills of the skill classes 0 Sword, 1 Mage, 2 Archer and 3 Knight, by skill index.</summary>
    public List<SkillData?> class0 = [];
    public List<SkillData?> class1 = [];
    public List<SkillData?> class2 = [];
    public List<SkillData?> class3 = [];

    /// <summary>Takes the player's passive-skill buffs off and puts those of the learned levels on again (the skill model fills it in).</summary>
    public virtual void UpdateAndResetPassiveSkill() { }

    protected override void OnCreate() => Singleton.FirstWins(ref instance, this);

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }
}
