using Game.shell.data;

namespace Game.progression.quests;

/// <summary>
/// The countable properties, by a quest's <c>questPropertiesIndex</c>: each name is a field of the player's
/// counter record. The first eighteen are activity arrays read at the quest's reset slot, the rest single counts.
/// </summary>
public static class QuestProperties
{
    public static readonly string[] option =
    [
        CounterKeys.DiamondPurchase, CounterKeys.CoinSpend, CounterKeys.DiamondSpend, CounterKeys.Craft, CounterKeys.Dungeon,
        CounterKeys.Fishing, CounterKeys.Buy, CounterKeys.Trade, CounterKeys.KillMon, CounterKeys.KillBoss, CounterKeys.OnlineTime,
        CounterKeys.DamageDone, CounterKeys.EnergySpend, CounterKeys.UseOptionStone, CounterKeys.WonChapter, CounterKeys.CompleteDailyQuest,
        CounterKeys.CompleteWeeklyQuest, CounterKeys.CompleteAdventureQuest, CounterKeys.CurrentChapter, CounterKeys.CurrentBiome,
        CounterKeys.BattlePassLevel, CounterKeys.BattlePassExp, CounterKeys.DailyVideoAdsWatch,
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
