namespace Game.combat.attacks;

/// <summary>
/// The one source of chance in a fight. A percent roll is a whole number from 0 to 99, and a chance of
/// <c>p</c> percent passes on the rolls below <c>p</c>: exactly p in a hundred, so 0 never passes and 100
/// always does. Tests line up the next rolls to play a fight out exactly.
/// </summary>
public static class CombatRandom
{
    static Random random = new();
    static readonly Queue<int> scripted = new();

    /// <summary>Starts the generator again from a seed (replays, balance runs).</summary>
    public static void Reseed(int seed)
    {
        random = new Random(seed);
        scripted.Clear();
    }

    /// <summary>The next percent rolls are these, in order; the generator takes over after them.</summary>
    public static void Script(params int[] rolls)
    {
        foreach (var r in rolls) scripted.Enqueue(r);
    }

    public static void ClearScript() => scripted.Clear();

    /// <summary>A percent roll, 0 to 99.</summary>
    public static int Roll() => scripted.Count > 0 ? scripted.Dequeue() : random.Next(100);

    /// <summary>Whether a chance of <paramref name="percent"/> percent passes on a fresh roll.</summary>
    public static bool Chance(float percent) => Roll() < percent;

    /// <summary>A whole number from <paramref name="min"/> up to, not including, <paramref name="max"/>.</summary>
    public static int Range(int min, int max) => max <= min ? min : random.Next(min, max);

    /// <summary>A number from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public static float Range(float min, float max) => min + (float)random.NextDouble() * (max - min);
}
