namespace Game.battle_modes.worldboss;

/// <summary>
/// The shared boss's HP as a read of its record gave it: the HP of one bar, the HP left on the current bar,
/// the number of bars and the bars left (the current one included). All in 64 bits: the full boss is far
/// beyond what 32 bits hold.
/// </summary>
public sealed record WorldBossHp(long MaxHp, long CurrentHp, int Bars, int BarsLeft)
{
    /// <summary>HP left over all bars, never below 0.</summary>
    public long Left => Math.Max(0, Math.Max(BarsLeft - 1, 0) * MaxHp + CurrentHp);

    /// <summary>The full boss's HP.</summary>
    public long Full => MaxHp * Bars;
}
