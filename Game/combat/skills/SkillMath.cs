using Game.combat.attacks;
using Game.player;

namespace Game.combat.skills;

/// <summary>The numbers of a cast, shared by the casts themselves and the balance figures: the cooldown a
/// level leaves and the damage of one spell attack.</summary>
public static class SkillMath
{
    /// <summary>The level's cooldown shortened by the caster's cooldown stat (which the player's own getter caps at 80).</summary>
    public static float Cooldown(SkillLevel level, CharacterStatusBase caster) => level.coolDown * (1 - caster.GetCooldown() / 100f);

    /// <summary>The damage of one spell attack of <paramref name="action"/>: the status getter it names on the
    /// caster times its multiplier, truncated; false when the caster has no such value.</summary>
    public static bool TrySpellDamage(SkillAction action, CharacterStatusBase caster, out long damage)
    {
        damage = 0;
        if (!StatusOption.TryRead(action.modifly_status, caster, out var damageBase)) return false;
        damage = CombatMath.Truncate(damageBase * action.modifly_value);
        return true;
    }
}
