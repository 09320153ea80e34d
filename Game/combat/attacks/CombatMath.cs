namespace Game.combat.attacks;

/// <summary>The arithmetic of combat numbers: 64-bit amounts, steps computed in floating point going back to a
/// whole number by truncation toward zero, and buffs rounding halves to the even neighbour.</summary>
public static class CombatMath
{
    /// <summary>Toward zero, held inside the 64-bit range (a NaN counts as nothing).</summary>
    public static long Truncate(double value)
    {
        if (double.IsNaN(value)) return 0;
        if (value >= long.MaxValue) return long.MaxValue;
        if (value <= long.MinValue) return long.MinValue;
        return (long)value;
    }

    /// <summary>To the nearest whole number, a half going to the even neighbour (2.5 gives 2, 3.5 gives 4).</summary>
    public static long Round(double value) => Truncate(Math.Round(value, MidpointRounding.ToEven));

    /// <summary><paramref name="value"/> × <paramref name="multiplier"/> / <paramref name="divisor"/> without
    /// overflowing on the way, toward zero, held inside the 64-bit range.</summary>
    public static long MulDiv(long value, long multiplier, long divisor)
    {
        var r = (Int128)value * multiplier / divisor;
        return r > long.MaxValue ? long.MaxValue : r < long.MinValue ? long.MinValue : (long)r;
    }
}
