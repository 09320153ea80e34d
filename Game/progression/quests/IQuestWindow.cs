namespace Game.progression.quests;

/// <summary>What the quest evaluation and the claims tell the quest window. The window registers itself in
/// <see cref="QuestViews.Quest"/> while it exists.</summary>
public interface IQuestWindow
{
    /// <summary>The window's object is active.</summary>
    bool IsActive { get; }

    /// <summary>The window's root (its panel) is shown.</summary>
    bool IsWindowShown { get; }

    /// <summary>0 daily, 1 weekly, 2 adventure.</summary>
    int Page { get; }

    /// <summary>Shows or hides the tab marker of the daily, weekly or adventure list.</summary>
    void SetTabAlert(QuestType list, bool shown);

    void PlayQuestCompleted();

    void ShowQuestCompletedIconWithoutAnimation();

    void HideQuestCompleted();

    /// <summary>Re-sorts the cards of the page shown.</summary>
    void SetSiblingQuest();

    void UpdateDialyComboQuest();

    void UpdateWeeklyComboQuest();

    /// <summary>Rebuilds the cards (after a reset).</summary>
    void UpdateWindow();
}
