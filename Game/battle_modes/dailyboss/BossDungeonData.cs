using Game.progression.quests;

namespace Game.battle_modes.dailyboss;

/// <summary>One daily boss: the unit fought, its name, the lowest level that may fight it, the reward lines of
/// its card (the win pays the item lines) and the coins and diamonds a win pays.</summary>
public sealed class BossDungeonData
{
    /// <summary>The entry's number; the day's flag follows the list position instead.</summary>
    public int index = -1;

    /// <summary>The unit of the fight's content placed in the fight scene.</summary>
    public string bossTemplate = "";

    public string bossName = "";
    public int levelUnlock = 5;
    public List<Reward> rewards = [];
    public int fixed_gold;
    public int fixed_diamond;

    /// <summary>A new entry with the same values and a new list holding the same reward lines.</summary>
    public BossDungeonData Copy() => new()
    {
        index = index,
        bossTemplate = bossTemplate,
        bossName = bossName,
        levelUnlock = levelUnlock,
        rewards = [.. rewards],
        fixed_gold = fixed_gold,
        fixed_diamond = fixed_diamond,
    };
}
