using System.Globalization;
using Game.player;
using Game.shell.data;
using Game.shell.dev;
using Game.shell.language;
using Game.shell.signin;
using Game.shell.time;
using Platform.Engine;

namespace Game.progression.quests;

/// <summary>
/// The player's quest progress: per quest list the levels claimed, per combo goal and battle-pass level a
/// claim flag, stored as single keys under the user's "quest" record. It evaluates every quest shortly
/// after creation and then every 0.75 s, lighting the windows' markers, and it watches the server day to
/// start the shared resets when a day ends.
/// </summary>
public class QuestManager : Behaviour
{
    public const int ListSize = 30;
    public const int ComboSize = 10;
    public const float FirstPass = 1f;
    public const float PassInterval = 0.75f;

    public static QuestManager? instance;

    public int[] lv_Fenlo = new int[ListSize];
    public int[] lv_Week = new int[ListSize];
    public int[] lv_Adventure = new int[ListSize];

    /// <summary>Claims of battle-pass missions; kept in memory only.</summary>
    public int lv_Battle_Pass_Mission;

    /// <summary>Claims of promotion goals; kept in memory only.</summary>
    [NonSerialized]
    public int lv_Promotion;

    public int[] lv_Combo_Fenlo = new int[ComboSize];
    public int[] lv_Combo_Week = new int[ComboSize];
    public int[] lv_battle_pass_free = new int[ListSize];
    public int[] lv_battle_pass_paid = new int[ListSize];
    public int[] lv_battle_pass_week1 = new int[ListSize];
    public int[] lv_battle_pass_week2 = new int[ListSize];
    public int[] lv_battle_pass_week3 = new int[ListSize];
    public int[] lv_battle_pass_week4 = new int[ListSize];

    /// <summary>Seconds since the last day check.</summary>
    [NonSerialized]
    public float timeout;

    Routine? resetCheck;

    protected override void OnCreate()
    {
        if (Singleton.FirstWins(ref instance, this)) InvokeRepeating(UpdateQuest, FirstPass, PassInterval);
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    protected override void OnUpdate()
    {
        // Real time: the day ends on the server whatever the game speed, paused battles included.
        timeout += Clock.UnscaledDeltaTime;
        if (timeout < 0.5f) return;
        timeout = 0;
        // One check at a time: near the end of a day a slow probe would otherwise pile up checks.
        if (resetCheck is { IsRunning: true }) return;
        if (Online_Time.IsClockSet(Online_Time.Start_Day_Time) && Online_Time.GetDistanceToNextDay() <= 0)
            resetCheck = StartRoutine(Online_Time.CheckTimeReset());
    }

    // ---- saving ----

    /// <summary>Writes one key or path ("lv_Fenlo/3") of the quest record once the data is loaded; before, only memory changes.</summary>
    public void SaveValueToDatabase(string status, object? value)
    {
        if (!Online_LoadData.isLoadData || Online_LoadData.questRef is not { } quest) return;
        var at = quest.Child(status);
        Online_LoadData.Observe(at.SetValue(value), at.Path);
    }

    /// <summary>Writes several keys of the quest record in one update once the data is loaded.</summary>
    public void SaveMultipleValueToDatabase(Dictionary<string, object?> values)
    {
        if (!Online_LoadData.isLoadData || Online_LoadData.questRef is not { } quest) return;
        Online_LoadData.Observe(quest.UpdateChildren(values), quest.Path);
    }

    // ---- the record reader's steps ----

    /// <summary>The defaults, in memory only (the record reader calls it before it reads the record).</summary>
    public void ResetAll()
    {
        lv_Adventure = new int[ListSize];
        NewDayLevels();
        NewWeekLevels();
        NewMonthLevels();
        lv_Battle_Pass_Mission = 0;
        lv_Promotion = 0;
    }

    void NewDayLevels()
    {
        lv_Fenlo = new int[ListSize];
        lv_Combo_Fenlo = new int[ComboSize];
    }

    void NewWeekLevels()
    {
        lv_Week = new int[ListSize];
        lv_Combo_Week = new int[ComboSize];
    }

    void NewMonthLevels()
    {
        lv_battle_pass_free = new int[ListSize];
        lv_battle_pass_paid = new int[ListSize];
        lv_battle_pass_week1 = new int[ListSize];
        lv_battle_pass_week2 = new int[ListSize];
        lv_battle_pass_week3 = new int[ListSize];
        lv_battle_pass_week4 = new int[ListSize];
    }

    /// <summary>After the record was read: every level list at its fixed length, loaded entries kept, new ones 0.</summary>
    public void SetupAfterLoad()
    {
        Array.Resize(ref lv_Fenlo, ListSize);
        Array.Resize(ref lv_Week, ListSize);
        Array.Resize(ref lv_Adventure, ListSize);
        Array.Resize(ref lv_Combo_Fenlo, ComboSize);
        Array.Resize(ref lv_Combo_Week, ComboSize);
        Array.Resize(ref lv_battle_pass_free, ListSize);
        Array.Resize(ref lv_battle_pass_paid, ListSize);
        Array.Resize(ref lv_battle_pass_week1, ListSize);
        Array.Resize(ref lv_battle_pass_week2, ListSize);
        Array.Resize(ref lv_battle_pass_week3, ListSize);
        Array.Resize(ref lv_battle_pass_week4, ListSize);
    }

    /// <summary>The battle-pass week's level array, week 1 to 4.</summary>
    public int[] BattlePassWeekLevels(int week) => week switch
    {
        1 => lv_battle_pass_week1,
        2 => lv_battle_pass_week2,
        3 => lv_battle_pass_week3,
        _ => lv_battle_pass_week4,
    };

    // ---- the evaluation ----

    /// <summary>
    /// One evaluation pass: every quest against its level array, the quest window's tab markers and
    /// completion effect, then the battle-pass weeks and tracks and their markers.
    /// </summary>
    public void UpdateQuest()
    {
        var window = QuestViews.Quest;
        if (QuestManagerInLobby.instance is not { } lobby)
        {
            if (window != null)
                foreach (var list in new[] { QuestType.Fenlo, QuestType.Week, QuestType.Adventure }) window.SetTabAlert(list, false);
            return;
        }

        // Each tab's marker is set once, to what its quests say: a marker hidden and shown again in one pass
        // would make the whole lobby's interface lay itself out again for nothing.
        var (fenlo, week, adventure) = (Evaluate(lobby.fenlo_Quest_List, lv_Fenlo), Evaluate(lobby.weekly_Quest_List, lv_Week),
            Evaluate(lobby.adventure_Quest_List, lv_Adventure));
        window?.SetTabAlert(QuestType.Fenlo, fenlo > 0);
        window?.SetTabAlert(QuestType.Week, week > 0);
        window?.SetTabAlert(QuestType.Adventure, adventure > 0);
        var claimable = fenlo + week + adventure
            + ClaimableComboGoals(lobby.fenlo_quest_combo, CounterKeys.CompleteDailyQuest, CounterResetType.day, lv_Combo_Fenlo)
            + ClaimableComboGoals(lobby.weekly_quest_combo, CounterKeys.CompleteWeeklyQuest, CounterResetType.week, lv_Combo_Week);
        if (claimable == 0 && window is { IsActive: true }) window.HideQuestCompleted();

        var weeks = new int[4];
        for (var w = 1; w <= 4; w++)
        {
            var list = lobby.BattlePassWeek(w);
            var levels = BattlePassWeekLevels(w);
            for (var i = 0; i < list.Count; i++)
            {
                list[i].index = i;
                if (list[i].UpdateQuest(levels)) weeks[w - 1]++;
            }
        }
        var pass = QuestViews.BattlePass;
        if (pass != null)
            for (var w = 1; w <= 4; w++) pass.SetWeekAlert(w, weeks[w - 1] > 0);

        var counter = GameCounter.instance;
        var bpLevel = counter?.battlePass_level ?? -1;
        var rewards = ClaimableTrackLevels(lobby.battle_pass_free, lv_battle_pass_free, bpLevel);
        if (counter is { battlePass_paid: true }) rewards += ClaimableTrackLevels(lobby.battle_pass_paid, lv_battle_pass_paid, bpLevel);
        var missions = weeks.Sum() > 0;
        pass?.SetAlerts(missions, rewards > 0, missions || rewards > 0);
    }

    /// <summary>The quests of a list that can be claimed now.</summary>
    static int Evaluate(List<QuestData> quests, int[] levels)
    {
        var n = 0;
        for (var i = 0; i < quests.Count; i++)
        {
            quests[i].index = i;
            if (quests[i].UpdateQuest(levels)) n++;
        }
        return n;
    }

    /// <summary>Goals of a combo reached by the completed-quest count of the period and not yet claimed.</summary>
    static int ClaimableComboGoals(QuestData? combo, string counted, CounterResetType slot, int[] claimed)
    {
        if (combo == null || GameCounter.instance is not { } counter) return 0;
        var done = counter.GetCountedValue(counted, slot);
        var n = 0;
        for (var j = 0; j < combo.goalList.Count && j < claimed.Length; j++)
            if (done >= combo.goalList[j].GOAL && claimed[j] != 1) n++;
        return n;
    }

    /// <summary>Track levels reached (a goal at most the battle-pass level + 1) whose reward was not taken.</summary>
    static int ClaimableTrackLevels(QuestData? track, int[] taken, int bpLevel)
    {
        if (track == null) return 0;
        var n = 0;
        for (var i = 0; i < track.goalList.Count && i < taken.Length; i++)
            if (track.goalList[i].GOAL <= bpLevel + 1 && taken[i] == 0) n++;
        return n;
    }

    // ---- the period resets ----

    public void Reset_DayQuest(bool waitLoaded)
    {
        NewDayLevels();
        RemoveKeys(waitLoaded, QuestKeys.Fenlo, QuestKeys.ComboFenlo);
        RedrawQuestWindow();
    }

    public void Reset_WeekQuest(bool waitLoaded)
    {
        NewWeekLevels();
        RemoveKeys(waitLoaded, QuestKeys.Week, QuestKeys.ComboWeek);
        RedrawQuestWindow();
    }

    public void Reset_MonthBattlePass(bool waitLoaded)
    {
        NewMonthLevels();
        RemoveKeys(waitLoaded, QuestKeys.BattlePassFree, QuestKeys.BattlePassPaid,
            QuestKeys.BattlePassWeek1, QuestKeys.BattlePassWeek2, QuestKeys.BattlePassWeek3, QuestKeys.BattlePassWeek4);
        RedrawQuestWindow();
    }

    public void Reset_Battle_Pass(bool waitLoaded)
    {
        lv_Battle_Pass_Mission = 0;
        RemoveKeys(waitLoaded, "lv_Battle_Pass_Mission");
    }

    static void RedrawQuestWindow()
    {
        if (QuestViews.Quest is { IsActive: true } window) window.UpdateWindow();
    }

    static void RemoveKeys(bool waitLoaded, params string[] keys)
    {
        if (waitLoaded && !Online_LoadData.isLoadData) return;
        if (Online_LoadData.questRef is not { } quest) return;
        Online_LoadData.Observe(quest.UpdateChildren(keys.Select(k => new KeyValuePair<string, object?>(k, null))), quest.Path);
    }

    /// <summary>The stored key of level <paramref name="index"/> of a level array.</summary>
    public static string EntryKey(string array, int index) => array + "/" + index.ToString(CultureInfo.InvariantCulture);
}
