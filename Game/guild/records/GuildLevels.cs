namespace Game.guild.records;

/// <summary>What a guild's level gives and costs: the most members it may hold, and the guild coin its upgrade to the next level takes.</summary>
public static class GuildLevels
{
    public const int MaxLevel = 10;

    static readonly int[] memberLimits = [2, 3, 5, 9, 12, 16, 20, 24, 28, 32];
    static readonly int[] upgradeCosts = [40, 120, 300, 1000, 2000, 5000, 12000, 40000, 100000, 100000];

    /// <summary>The most members a guild of <paramref name="level"/> may have; 2 for a level outside 1 to 10.</summary>
    public static int MemberLimit(int level) => level is >= 1 and <= MaxLevel ? memberLimits[level - 1] : memberLimits[0];

    /// <summary>The guild coin the upgrade from <paramref name="level"/> takes (level 10 shows the last cost but has no upgrade).</summary>
    public static int UpgradeCost(int level) => level is >= 1 and <= MaxLevel ? upgradeCosts[level - 1] : upgradeCosts[0];

    /// <summary>Whether a guild of <paramref name="level"/> can still be upgraded.</summary>
    public static bool CanUpgrade(int level) => level < MaxLevel;
}
