using Game.shell.signin;
using Game.shell.time;
using Platform.Engine;

namespace Game.progression;

/// <summary>
/// The player's quest progress (the levels claimed per quest list, stored under the user's "quest" record)
/// and the watch on the server day that starts the shared resets when a day ends.
/// </summary>
public class QuestManager : Behaviour
{
    public static QuestManager? instance;

    public int[] lv_Fenlo = new int[30];
    public int[] lv_Week = new int[30];
    public int[] lv_Adventure = new int[30];
    public int[] lv_Combo_Fenlo = new int[10];
    public int[] lv_Combo_Week = new int[10];
    public int[] lv_battle_pass_free = new int[30];
    public int[] lv_battle_pass_paid = new int[30];
    public int[] lv_battle_pass_week1 = new int[30];
    public int[] lv_battle_pass_week2 = new int[30];
    public int[] lv_battle_pass_week3 = new int[30];
    public int[] lv_battle_pass_week4 = new int[30];
    public int lv_Battle_Pass_Mission;

    /// <summary>Seconds since the last day check.</summary>
    [NonSerialized]
    public float timeout;

    Routine? resetCheck;

    protected override void OnCreate() => Singleton.FirstWins(ref instance, this);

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

    /// <summary>The defaults, in memory only (the record reader calls it before it reads the record).</summary>
    public void ResetAll()
    {
        lv_Fenlo = new int[30];
        lv_Week = new int[30];
        lv_Adventure = new int[30];
        lv_Combo_Fenlo = new int[10];
        lv_Combo_Week = new int[10];
        lv_battle_pass_free = new int[30];
        lv_battle_pass_paid = new int[30];
        lv_battle_pass_week1 = new int[30];
        lv_battle_pass_week2 = new int[30];
        lv_battle_pass_week3 = new int[30];
        lv_battle_pass_week4 = new int[30];
        lv_Battle_Pass_Mission = 0;
    }

    /// <summary>After the record was read: every level list at its fixed length, loaded entries kept, new ones 0.</summary>
    public void SetupAfterLoad()
    {
        Array.Resize(ref lv_Fenlo, 30);
        Array.Resize(ref lv_Week, 30);
        Array.Resize(ref lv_Adventure, 30);
        Array.Resize(ref lv_Combo_Fenlo, 10);
        Array.Resize(ref lv_Combo_Week, 10);
        Array.Resize(ref lv_battle_pass_free, 30);
        Array.Resize(ref lv_battle_pass_paid, 30);
        Array.Resize(ref lv_battle_pass_week1, 30);
        Array.Resize(ref lv_battle_pass_week2, 30);
        Array.Resize(ref lv_battle_pass_week3, 30);
        Array.Resize(ref lv_battle_pass_week4, 30);
    }

    public void Reset_DayQuest(bool waitLoaded)
    {
        lv_Fenlo = new int[30];
        lv_Combo_Fenlo = new int[10];
        RemoveKeys(waitLoaded, "lv_Fenlo", "lv_Combo_Fenlo");
    }

    public void Reset_WeekQuest(bool waitLoaded)
    {
        lv_Week = new int[30];
        lv_Combo_Week = new int[10];
        RemoveKeys(waitLoaded, "lv_Week", "lv_Combo_Week");
    }

    public void Reset_MonthBattlePass(bool waitLoaded)
    {
        lv_battle_pass_free = new int[30];
        lv_battle_pass_paid = new int[30];
        lv_battle_pass_week1 = new int[30];
        lv_battle_pass_week2 = new int[30];
        lv_battle_pass_week3 = new int[30];
        lv_battle_pass_week4 = new int[30];
        RemoveKeys(waitLoaded, "lv_battle_pass_free", "lv_battle_pass_paid",
            "lv_battle_pass_week1", "lv_battle_pass_week2", "lv_battle_pass_week3", "lv_battle_pass_week4");
    }

    static void RemoveKeys(bool waitLoaded, params string[] keys)
    {
        if (waitLoaded && !Online_LoadData.isLoadData) return;
        if (Online_LoadData.questRef is not { } quest) return;
        Online_LoadData.Observe(quest.UpdateChildren(keys.Select(k => new KeyValuePair<string, object?>(k, null))), quest.Path);
    }
}
