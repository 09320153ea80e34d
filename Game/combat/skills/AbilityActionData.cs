using Platform.World2D;

namespace Game.combat.skills;

/// <summary>
/// The casting data of an active ability: the animation state its caster plays and, per skill level, a
/// cooldown and the actions the animation's skill events fire. The asset is shared by every battle that
/// slots the ability; its <see cref="coolDownTimer"/> and <see cref="skillLevel"/> are the running state of
/// the slot that holds it (the arena buttons keep copies of their own).
/// </summary>
public class AbilityActionData
{
    /// <summary>The asset's name: the HUD counts an ability slotted twice down once a frame by it.</summary>
    public string name = "";

    public int animationIndex;

    /// <summary>The state of the caster's animation controller that a cast plays.</summary>
    public string animationName = "";

    /// <summary>The range class of the automatic casters, an index into <see cref="AutoSkillRange.option"/>.</summary>
    public int PVP_SkillRange;

    /// <summary>The controller whose states the skill editor offers; the cast plays <see cref="animationName"/> on the caster's own.</summary>
    public AnimationController? animator;

    /// <summary>Seconds of cooldown left.</summary>
    public float coolDownTimer;

    /// <summary>The level in use, from 1; set from the player's skill levels before a cast.</summary>
    public int skillLevel;

    /// <summary>Entry n - 1 is level n.</summary>
    public List<SkillLevel> skillLevelList = [];

    /// <summary>The entry of level <paramref name="level"/>, or null when the ability has none (level 0, not
    /// learnt, or beyond its list).</summary>
    public SkillLevel? Level(int level) => level >= 1 && level <= skillLevelList.Count ? skillLevelList[level - 1] : null;

    /// <summary>A copy of its own for a HUD that counts its cooldowns apart (the arena buttons); its timer starts at 0.</summary>
    public AbilityActionData Copy() => new()
    {
        name = name,
        animationIndex = animationIndex,
        animationName = animationName,
        PVP_SkillRange = PVP_SkillRange,
        animator = animator,
        skillLevel = skillLevel,
        skillLevelList = skillLevelList,
    };
}
