namespace Game.battle_modes.arena;

/// <summary>One of a caster's four slots: its own copy of an ability, with the cooldown left and the level in
/// use belonging to this fighter alone (the skill buttons of a scene keep theirs apart).</summary>
public sealed class ArenaSkillSlot(ArenaSkills.Ability ability)
{
    public readonly ArenaSkills.Ability ability = ability;

    /// <summary>Seconds of cooldown left.</summary>
    public float coolDownTimer;

    /// <summary>The level in use, 1-based.</summary>
    public int skillLevel = ability.level;

    public int PVP_SkillRange => ability.range;

    /// <summary>The cooldown of the level in use; null when the ability has no entry for it.</summary>
    public float? LevelCoolDown => skillLevel >= 1 && skillLevel <= ability.coolDowns.Count ? ability.coolDowns[skillLevel - 1] : null;
}
