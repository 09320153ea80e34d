namespace Game.combat.battle;

/// <summary>
/// What a kill pays in the adventure battle, as one function that the battle and the balance figures both
/// use: the level factor 1.5 - level / 350 (never below 0.15), EXP of floor(floor(dropExp x 1.75) x factor)
/// and coins of floor(floor(2 x (dropCoin + its coin bonus)) x factor), all in 32-bit floats.
/// </summary>
public static class KillReward
{
    public static float LevelFactor(int playerLevel)
    {
        var f = 1.5f - playerLevel / 350f;
        return f < 0.15f ? 0.15f : f;
    }

    /// <summary>The EXP of a kill before the player's EXP bonus.</summary>
    public static int Exp(int dropExp, int playerLevel) => (int)MathF.Floor((int)MathF.Floor(dropExp * 1.75f) * LevelFactor(playerLevel));

    /// <summary>The coins of a kill with the player's coin bonus in percent.</summary>
    public static int Coin(int dropCoin, int playerLevel, float coinBonus) =>
        (int)MathF.Floor((int)MathF.Floor(2 * (dropCoin + (int)MathF.Truncate(dropCoin * (coinBonus / 100f)))) * LevelFactor(playerLevel));

    /// <summary>An amount with a bonus in percent, truncated.</summary>
    public static int WithBonus(int amount, float bonus) => (int)MathF.Truncate(amount + amount * (bonus / 100f));
}
