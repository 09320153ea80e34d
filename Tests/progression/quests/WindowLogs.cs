using Game.progression.quests;

namespace Tests.progression.quests;

/// <summary>A quest window that records what the quest code tells it.</summary>
internal sealed class QuestWindowLog : IQuestWindow
{
    public readonly Dictionary<QuestType, bool> Alerts = [];
    /// <summary>Markers turned from shown to hidden or back (each one shows in the window).</summary>
    public int AlertFlips;
    public readonly List<string> Calls = [];
    public bool IsActive { get; set; } = true;
    public bool IsWindowShown => IsActive;
    public int Page => 0;
    public void SetTabAlert(QuestType list, bool shown)
    {
        if (Alerts.TryGetValue(list, out var was) && was != shown) AlertFlips++;
        Alerts[list] = shown;
    }
    public void PlayQuestCompleted() => Calls.Add("play");
    public void ShowQuestCompletedIconWithoutAnimation() => Calls.Add("icon");
    public void HideQuestCompleted() => Calls.Add("hide");
    public void SetSiblingQuest() => Calls.Add("sort");
    public void UpdateDialyComboQuest() => Calls.Add("daily combo");
    public void UpdateWeeklyComboQuest() => Calls.Add("weekly combo");
    public void UpdateWindow() => Calls.Add("redraw");
}

/// <summary>A battle-pass window that records its markers.</summary>
internal sealed class PassWindowLog : IBattlePassWindow
{
    /// <summary>
    /// Indexed directly by week, so only 0 to 4 are accepted; any other week throws.
    /// </summary>
    public readonly bool[] Weeks = new bool[5];
    public (bool Mission, bool Reward, bool Fire) Markers;
    public bool IsWindowShown => true;
    public void SetWeekAlert(int week, bool shown) => Weeks[week] = shown;
    public void SetAlerts(bool mission, bool reward, bool fire) => Markers = (mission, reward, fire);
    public void ShowLevelUp(int shownLevel) { }
    public void UpdateWindow() { }
}
