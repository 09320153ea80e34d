namespace Game.guild.furniture;

/// <summary>
/// The furniture's levels: a piece goes from 0 to 5, and each level needs its wood to reach the next
/// (30, 75, 185, 325, 750; 1365 in all). The board shows nine pieces of the record's 15 slots.
/// </summary>
public static class FurnitureLevels
{
    public const int MaxLevel = 5;
    public const int Pieces = 9;
    public const int Slots = 15;

    static readonly int[] wood = [30, 75, 185, 325, 750];

    /// <summary>The wood a piece of <paramref name="level"/> needs to rise; the last level's (30) for the highest, which rises no more.</summary>
    public static int WoodFor(int level) => level >= 0 && level < wood.Length ? wood[level] : wood[0];

    public static bool CanRise(int level) => level >= 0 && level < MaxLevel;
}
