using Game.combat.skills;
using Game.combat.units;

namespace Game.battle_modes.arena;

/// <summary>
/// What the arena's automatic casters take from the skill model, in one place: the casting data of an
/// ability by its skill class and its position in that class's list, with its range class and the cooldown of
/// each level, and the cast itself. The skill model installs both when it loads; until then no ability is
/// found and the casters cast nothing.
/// </summary>
public static class ArenaSkills
{
    /// <summary>An ability as a caster keeps it: a copy of its casting data made for one fighter, the level the
    /// copy holds (1-based), its range class (an index into <see cref="AutoSkillRange"/>) and its cooldown in
    /// seconds by level (entry n - 1 for level n).</summary>
    public sealed record Ability(AbilityActionData action, int level, int range, IReadOnlyList<float> coolDowns);

    /// <summary>The ranges of the range classes in <see cref="Ability.range"/> order: "All" has none.</summary>
    public static readonly string[] AutoSkillRange = ["All", "1m", "3m", "5m", "7m", "10m"];

    static readonly float[] rangeDistance = [float.PositiveInfinity, 1, 3, 5, 7, 10];

    /// <summary>Finds ability <c>index</c> of skill class <c>k</c> (0 Sword, 1 Mage, 2 Archer, 3 Knight) as a new
    /// copy at <c>level</c> (null: the level the skill's data holds); null for a missing ability or one without
    /// casting data.</summary>
    public static Func<int, int, int?, Ability?> Find { get; set; } = (_, _, _) => null;

    /// <summary>Casts on the unit: the ability's copy becomes its current skill and its cast starts.</summary>
    public static Action<CharacterCombat, AbilityActionData> Cast { get; set; } = (unit, action) => unit.currentSkill = action;

    /// <summary>Whether a unit at <paramref name="targetDistance"/> from its target (-1 without one) may cast an
    /// ability of range class <paramref name="range"/>; an unknown class never may.</summary>
    public static bool InRange(int range, float targetDistance)
    {
        if (range == 0) return true;
        if (range < 0 || range >= rangeDistance.Length || targetDistance == -1) return false;
        return targetDistance <= rangeDistance[range];
    }
}
