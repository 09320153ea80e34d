using Game.combat.attacks;

namespace Game.combat.world;

/// <summary>Small list helpers of the world data.</summary>
public static class IListExtensions
{
    /// <summary>Shuffles the list in place: each position in turn swaps with a random one at or after it.</summary>
    public static void Shuffle<T>(this IList<T> list)
    {
        for (var i = 0; i < list.Count - 1; i++)
        {
            var j = CombatRandom.Range(i, list.Count);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    /// <summary>The elements of both lists, first then second; a missing list gives the other one itself.</summary>
    public static List<T>? Join<T>(this List<T>? first, List<T>? second)
    {
        if (first == null) return second;
        if (second == null) return first;
        return [.. first, .. second];
    }
}
