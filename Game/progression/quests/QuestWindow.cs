using System.Collections;
using System.Globalization;
using Game.player;
using Game.progression.tutorial;
using Game.progression.ui;
using Game.shell.audio;
using Game.shell.data;
using Game.shell.time;
using Game.shell.ui;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI.Widgets;
using Platform.World2D;

namespace Game.progression.quests;

/// <summary>
/// The lobby's quest window: the daily, weekly and adventure quests as cards on three pages, the daily and
/// weekly combo rows (rewards for claiming a number of quest levels in the period) and the time left to
/// the next daily and weekly reset. Its object stays active for the whole lobby, so that the quest
/// evaluation can light its completed-quest effect while the window itself is closed. It draws into the parts
/// its layout made (<see cref="QuestWindowParts"/>).
/// </summary>
public class QuestWindow : Behaviour, IQuestWindow
{
    public const string WaitingForReset = "Waiting For Reset";

    /// <summary>Shown while the server clock is not known yet: a distance then would be a guess.</summary>
    public const string UnknownReset = "Reset In --h --m --s";

    public static QuestWindow? instance;

    public SceneObject? window;
    public SceneObject? content_Fenlo;
    public SceneObject? content_Weekly;
    public SceneObject? content_Adventure;
    public SceneObject? fenlo_combo_content;
    public SceneObject? weekly_combo_content;
    public SceneObject? Quest_Card;
    public SceneObject? QuestCompleted_FX;
    public SceneObject? QuestCompleted_ICON;
    public SceneObject? BTN_BAR;

    /// <summary>What the window draws into, from its layout.</summary>
    public QuestWindowParts? parts;

    /// <summary>0 daily, 1 weekly, 2 adventure; kept while the window is closed.</summary>
    public int page;

    public List<QuestData> dummyList = [];

    /// <summary>The badge tint of a combo step below its goal, and of a step that reached it.</summary>
    public Color m_gray = UiTheme.Grey;
    public Color m_default = Color.White;

    public SceneObject? day_alert;
    public SceneObject? week_alert;
    public SceneObject? adventure_alert;

    /// <summary>Seconds toward the next countdown redraw; starts full, so the first frame already draws.</summary>
    public float timeout = 1;

    protected override void OnCreate()
    {
        instance = this;
        QuestViews.Quest = this;
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
        if (ReferenceEquals(QuestViews.Quest, this)) QuestViews.Quest = null;
    }

    // ---- what the quest code sees ----

    public bool IsActive => Owner.ActiveInHierarchy;

    public bool IsWindowShown => window is { ActiveInHierarchy: true };

    public int Page => page;

    public void SetTabAlert(QuestType list, bool shown)
    {
        var alert = list switch
        {
            QuestType.Fenlo => day_alert,
            QuestType.Week => week_alert,
            QuestType.Adventure => adventure_alert,
            _ => null,
        };
        alert?.SetActive(shown);
    }

    // ---- opening and closing ----

    /// <summary>The quest board's tap. Refused while a tutorial step shows or another window is open; plays no sound.</summary>
    public void OpenWindow()
    {
        if (T_Static.isShowing || WindowsBase.isOpen || window == null) return;
        WindowsBase.isOpen = true;
        foreach (var (o, shown) in WindowsBase.openWindowObjectList)
            if (o.IsAlive) o.SetActive(!shown);
        WindowsBase.openWindowObjectList.Clear();
        WindowsBase.openWindowObjectList[window] = true;
        window.SetActive(true);
        UpdateWindow();
    }

    public void CloseWindow()
    {
        window?.SetActive(false);
        WindowsBase.isOpen = false;
        WindowsBase.openWindowObjectList.Clear();
    }

    public void SwitchTap(int p)
    {
        page = Math.Clamp(p, 0, 2);
        UpdateWindow();
        AudioManager.PlaySFX(AudioManager.instance?.auditoClipUI.GeneralButton, 1);
    }

    // ---- the page ----

    /// <summary>Rebuilds the shown page's cards and combo row (the other pages are left as they are).</summary>
    public void UpdateWindow()
    {
        if (window == null || parts == null) return;
        for (var p = 0; p < parts.Pages.Count; p++) parts.Pages[p].SetActive(p == page);
        for (var p = 0; p < parts.Tabs.Count; p++) parts.Tabs[p].Button.Interactable = p != page;

        var container = Container(page);
        if (container != null)
            foreach (var card in container.Children.ToList()) SceneObject.DestroyNow(card);
        FillDummyList();
        if (page != 2) dummyList.Sort((a, b) => b.GetProcess(Levels(page)).CompareTo(a.GetProcess(Levels(page))));
        if (container != null && Quest_Card != null && QuestManager.instance != null)
            foreach (var quest in dummyList)
            {
                var card = SceneObject.Instantiate(Quest_Card, container);
                card.SetActive(true);
                quest.questCard = card;
                quest.UpdateQuest(Levels(page));
            }
        if (page == 0) UpdateDialyComboQuest();
        else if (page == 1) UpdateWeeklyComboQuest();
    }

    /// <summary>After a claim: the shown page's cards in order again, by progress (finished quests last),
    /// the adventure page by its own key.</summary>
    public void SetSiblingQuest()
    {
        FillDummyList();
        var levels = Levels(page);
        if (page == 2) dummyList.Sort((a, b) => a.GetProcessAdventure(levels).CompareTo(b.GetProcessAdventure(levels)));
        else dummyList.Sort((a, b) => b.GetProcess(levels).CompareTo(a.GetProcess(levels)));
        for (var i = 0; i < dummyList.Count; i++)
            if (dummyList[i].questCard is { IsAlive: true } card) card.SetSiblingIndex(i);
    }

    void FillDummyList()
    {
        dummyList.Clear();
        if (QuestManagerInLobby.instance is not { } lobby) return;
        dummyList.AddRange(page switch
        {
            0 => lobby.fenlo_Quest_List,
            1 => lobby.weekly_Quest_List,
            _ => lobby.adventure_Quest_List,
        });
        // The evaluation sets each quest's place in its list too; a window opened before its first pass needs it.
        for (var i = 0; i < dummyList.Count; i++) dummyList[i].index = i;
    }

    SceneObject? Container(int p) => p switch
    {
        0 => content_Fenlo,
        1 => content_Weekly,
        _ => content_Adventure,
    };

    static int[] Levels(int p)
    {
        var m = QuestManager.instance;
        if (m == null) return [];
        return p switch
        {
            0 => m.lv_Fenlo,
            1 => m.lv_Week,
            _ => m.lv_Adventure,
        };
    }

    // ---- the combo rows ----

    public void UpdateDialyComboQuest() =>
        UpdateComboQuest(QuestManagerInLobby.instance?.fenlo_quest_combo, ComboCount(daily: true), QuestManager.instance?.lv_Combo_Fenlo, parts?.Daily);

    public void UpdateWeeklyComboQuest() =>
        UpdateComboQuest(QuestManagerInLobby.instance?.weekly_quest_combo, ComboCount(daily: false), QuestManager.instance?.lv_Combo_Week, parts?.Weekly);

    static int ComboCount(bool daily) => GameCounter.instance?.GetCountedValue(daily ? CounterKeys.CompleteDailyQuest : CounterKeys.CompleteWeeklyQuest,
        daily ? CounterResetType.day : CounterResetType.week) ?? 0;

    void UpdateComboQuest(QuestData? combo, int count, int[]? claimed, QuestPeriodParts? period)
    {
        if (combo == null || claimed == null || period == null || combo.goalList.Count == 0) return;
        period.ComboProgress.FillAmount = (float)count / combo.goalList[^1].GOAL;
        for (var k = 0; k < combo.goalList.Count && k < period.Steps.Count; k++)
        {
            var goal = combo.goalList[k];
            var step = period.Steps[k];
            // A step shows coins, diamonds and up to three items, not battle-pass EXP; its rewards never
            // change, so its cells are only switched on.
            step.Rewards.Show(goal.rewards);
            var reached = count >= goal.GOAL;
            var taken = k < claimed.Length && claimed[k] == 1;
            step.Badge.Color = reached ? m_default : m_gray;
            step.BadgeMotion.Play(reached && !taken ? ProgressionMotion.Complete : ProgressionMotion.Idle);
            step.Claimed.SetActive(reached && taken);
        }
    }

    public void DayComboClaim(int index) => StartRoutine(CheckCanBuyItem(daily: true, index));

    public void WeekComboClaim(int index) => StartRoutine(CheckCanBuyItem(daily: false, index));

    /// <summary>
    /// The claim of combo step <paramref name="index"/> after the single-device check. The step, its goal and
    /// its flag are read after the wait (a reset may have come in between), so two taps pay once. The bag is
    /// checked with the real stack sizes; the pay and the flag land as one change.
    /// </summary>
    IEnumerator CheckCanBuyItem(bool daily, int index)
    {
        if (GameCounter.instance is not { } counter) yield break;
        yield return counter.CheckCanBuy();
        if (!counter.canBuy || QuestManager.instance is not { } manager || QuestManagerInLobby.instance is not { } lobby) yield break;
        var combo = daily ? lobby.fenlo_quest_combo : lobby.weekly_quest_combo;
        var flags = daily ? manager.lv_Combo_Fenlo : manager.lv_Combo_Week;
        if (combo == null || index < 0 || index >= combo.goalList.Count || index >= flags.Length) yield break;
        var goal = combo.goalList[index];
        if (flags[index] != 0 || ComboCount(daily) < goal.GOAL) yield break;
        if (!RewardPayment.HasRoom(goal.rewards))
        {
            Warning_Window.ShowWarning(QuestData.NotEnoughSlots, WarningAction.None, null, "Close");
            yield break;
        }
        var key = daily ? QuestKeys.ComboFenlo : QuestKeys.ComboWeek;
        if (RecordChange.IsPending) yield break;
        var change = new RecordChange("the claim of " + key + " " + index);
        RewardPayment.StageCurrenciesAndItems(change, goal.rewards);
        change.Set(DatabasePaths.Quest + "/" + QuestManager.EntryKey(key, index), 1).Then(() => flags[index] = 1);
        change.Commit(landed =>
        {
            if (landed) AudioManager.PlaySFX(AudioManager.instance?.auditoClipUI.QuestClaim, 1);
            if (daily) UpdateDialyComboQuest();
            else UpdateWeeklyComboQuest();
        });
    }

    // ---- the completed-quest effect ----

    public void PlayQuestCompleted()
    {
        QuestCompleted_FX?.SetActive(true);
        QuestCompleted_ICON?.SetActive(true);
        AudioManager.PlaySFX(AudioManager.instance?.auditoClipUI.QuestComplete, 1);
    }

    public void ShowQuestCompletedIconWithoutAnimation()
    {
        QuestCompleted_FX?.SetActive(false);
        QuestCompleted_ICON?.SetActive(true);
    }

    public void HideQuestCompleted()
    {
        QuestCompleted_FX?.SetActive(false);
        QuestCompleted_ICON?.SetActive(false);
    }

    // ---- the countdowns ----

    protected override void OnUpdate()
    {
        timeout += Clock.DeltaTime;
        if (timeout < 0.5f) return;
        timeout = 0;
        if (!IsWindowShown || Online_Time.instance == null || parts == null || page == 2) return;
        var period = page == 0 ? parts.Daily : parts.Weekly;
        var (text, fill) = page == 0 ? DailyCountdown() : WeeklyCountdown();
        period.CountdownFill.FillAmount = fill;
        period.Countdown.Content = text;
    }

    static (string Text, float Fill) DailyCountdown() =>
        Online_Time.IsClockSet(Online_Time.Start_Day_Time) ? DailyCountdownText((int)Online_Time.GetDistanceToNextDay()) : (UnknownReset, 0);

    static (string Text, float Fill) WeeklyCountdown() =>
        Online_Time.IsClockSet(Online_Time.Start_Week_Time) ? WeeklyCountdownText((int)Online_Time.GetDistanceToNextWeek()) : (UnknownReset, 0);

    /// <summary>The daily line for <paramref name="d"/> seconds to the reset, and the bar's fill.</summary>
    public static (string Text, float Fill) DailyCountdownText(int d)
    {
        if (d <= 0 && d != -1) return (WaitingForReset, 1);
        var h = d / 3600;
        var m = (d - 3600 * h) / 60;
        var s = d - 3600 * h - 60 * m;
        return (string.Format(CultureInfo.InvariantCulture, "Reset In {0:00}h {1:00}m {2:00}s", h, m, s), 1 - d / 86400f);
    }

    /// <summary>The weekly line: days and hours while a day or more is left, the hours alone below, then
    /// minutes and seconds.</summary>
    public static (string Text, float Fill) WeeklyCountdownText(int d)
    {
        if (d <= 0 && d != -1) return (WaitingForReset, 1);
        var days = d / 86400;
        var h = (d - 86400 * days) / 3600;
        var m = (d - 86400 * days - 3600 * h) / 60;
        var s = d - 86400 * days - 3600 * h - 60 * m;
        var text = "Reset In ";
        if (days >= 1) text += Two(days) + "d " + Two(h) + "h ";
        else if (h >= 1) text += Two(h) + "h ";
        if (days > 0 || h > 0 || m > 0) text += Two(m) + "m ";
        text += Two(s) + "s";
        return (text, 1 - d / 604800f);
    }

    static string Two(int n) => n.ToString("00", CultureInfo.InvariantCulture);
}
