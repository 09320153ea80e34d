namespace Game.combat.skills;

/// <summary>The range classes of the automatic casters: a skill qualifies for an automatic cast only while its
/// caster's current target is at most this far away (All needs no target at all).</summary>
public static class AutoSkillRange
{
    public const string All = "All";
    public const string Range_1 = "1m";
    public const string Range_3 = "3m";
    public const string Range_5 = "5m";
    public const string Range_7 = "7m";
    public const string Range_10 = "10m";

    public static readonly string[] option = [All, Range_1, Range_3, Range_5, Range_7, Range_10];

    static readonly float[] distance = [float.PositiveInfinity, 1, 3, 5, 7, 10];

    /// <summary>Whether a skill of range class <paramref name="index"/> may be cast at a target
    /// <paramref name="targetDistance"/> away (-1: no target).</summary>
    public static bool Reaches(int index, float targetDistance)
    {
        if (index == 0) return true;
        if (index < 0 || index >= distance.Length || targetDistance < 0) return false;
        return targetDistance <= distance[index];
    }
}
