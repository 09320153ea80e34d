namespace Game.progression.quests;

/// <summary>The windows that show quests, while they exist; the quest code tells them what changed.</summary>
public static class QuestViews
{
    public static IQuestWindow? Quest { get; set; }

    public static IBattlePassWindow? BattlePass { get; set; }
}
