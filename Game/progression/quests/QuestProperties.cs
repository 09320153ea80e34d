namespace Game.progression.quests;

/// <summary>
/// The countable properties, by a quest's <c>questPropertiesIndex</c>: each name is a field of the player's
/// counter record. The first eighteen are activity arrays read at the quest's reset slot, the rest single counts.
/// </summary>
public static class QuestProperties
{
    public static readonly string[] option =
    [
        "diamond_purchase", "coin_spend", "diamond_spend", "craft", "dungeon", "fishing", "buy", "trade", "kill_mon",
        "kill_boss", "online_time", "damageDone", "energy_spend", "use_option_stone", "won_chapter", "complete_dialy_quest",
        "complete_weekly_quest", "complete_adventure_quest", "current_Chapter", "current_Biome", "battlePass_level",
        "battlePass_exp", "dailyVideoAdsWatch",
    ];

    /// <summary>Counted in seconds, shown in minutes.</summary>
    public const int OnlineTime = 10;

    /// <summary>Counted from the player's chapter progress: 32 chapters per biome.</summary>
    public const int CurrentChapter = 18;

    /// <summary>Counted from the player's biome progress.</summary>
    public const int CurrentBiome = 19;

    public const int ChaptersPerBiome = 32;

    /// <summary>The index of a property name; -1 for a name that is not countable.</summary>
    public static int IndexOf(string name) => Array.IndexOf(option, name);
}
