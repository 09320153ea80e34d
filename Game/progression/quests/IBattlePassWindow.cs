namespace Game.progression.quests;

/// <summary>What the quest evaluation and the claims tell the battle-pass window. The window registers itself in
/// <see cref="QuestViews.BattlePass"/> while it exists.</summary>
public interface IBattlePassWindow
{
    /// <summary>The window's root is shown.</summary>
    bool IsWindowShown { get; }

    /// <summary>Shows or hides the marker of week 1 to 4.</summary>
    void SetWeekAlert(int week, bool shown);

    /// <summary>The mission, track-reward and fire markers.</summary>
    void SetAlerts(bool mission, bool reward, bool fire);

    /// <summary>The level-up banner with the level to show (the stored level + 1).</summary>
    void ShowLevelUp(int shownLevel);

    void UpdateWindow();
}
