using Game.player;
using Game.progression.quests;
using Platform.Engine;

namespace Tests.progression.quests;

public sealed class QuestEvaluationTests : QuestFixture
{
    readonly QuestWindowLog window = new();
    readonly PassWindowLog pass = new();
    readonly QuestManagerInLobby lobby;

    public QuestEvaluationTests()
    {
        QuestViews.Quest = window;
        QuestViews.BattlePass = pass;
        lobby = new SceneObject("QuestManagerInLobby").AddBehaviour<QuestManagerInLobby>();
    }

    static QuestData Track(params int[] goals) => Quest("battlePass_level", CounterResetType.forever, goals);

    /// <summary>One pass, as the repeat runs it.</summary>
    void Pass() => Runtime.RunFor(QuestManager.PassInterval);

    [Fact]
    public void The_pass_lights_the_markers_of_what_can_be_claimed_and_plays_the_completion_effect_once()
    {
        lobby.fenlo_Quest_List = [Quest("kill_boss", CounterResetType.day, 9), Quest("kill_mon", CounterResetType.day, 5)];
        lobby.weekly_Quest_List = [Quest("kill_mon", CounterResetType.week, 50)];
        var mission = Quest("kill_mon", CounterResetType.bp_week2, 5);
        mission.questType = QuestType.Battle_Pass_Week2;
        lobby.battle_pass_week2 = [mission];
        Counter.kill_mon[(int)CounterResetType.day] = 5;
        Counter.kill_mon[(int)CounterResetType.bp_week2] = 5;
        Runtime.RunFor(QuestManager.FirstPass + 0.05);

        Assert.Equal((true, false, false), (window.Alerts[QuestType.Fenlo], window.Alerts[QuestType.Week], window.Alerts[QuestType.Adventure]));
        Assert.Equal(1, lobby.fenlo_Quest_List[1].index);
        Assert.Equal([false, true, false, false], pass.Weeks[1..]);
        Assert.Equal((true, false, true), pass.Markers);
        Assert.Equal(["play"], window.Calls);
        var flips = window.AlertFlips;
        Pass();
        Assert.Equal(["play", "icon"], window.Calls);
        // A pass that finds what the last one found leaves every marker as it was, not hidden and shown again.
        Assert.Equal(flips, window.AlertFlips);

        // Claimed (here: the level taken): nothing to claim, so the effect goes.
        Levels.lv_Fenlo[1] = 1;
        Levels.lv_battle_pass_week2[0] = 1;
        window.Calls.Clear();
        Pass();
        Assert.False(window.Alerts[QuestType.Fenlo]);
        Assert.Equal(["hide"], window.Calls);
        Assert.Equal((false, false, false), pass.Markers);
    }

    /// <summary>The combos count toward the effect without a marker; the tracks count levels reached (goal at
    /// most the level + 1) that were not taken, the premium track only with the premium pass.</summary>
    [Theory]
    [InlineData(5, -1, false, 1, 0, true, false)]   // five weekly quests done, a combo goal of 5: claimable
    [InlineData(4, -1, false, 0, 0, false, true)]   // free goal 0 at level -1 reached and not taken
    [InlineData(4, -1, false, 1, 0, false, false)]  // taken; goal 1 needs level 0
    [InlineData(4, -1, true, 1, 0, false, true)]    // the premium goal 0 counts with the pass
    [InlineData(4, 0, false, 1, 0, false, true)]    // level 0 reaches free goal 1
    public void Combos_and_track_levels_count_as_claimable(int weeklyDone, int bpLevel, bool premium, int freeTaken, int comboTaken,
        bool effectOnly, bool reward)
    {
        lobby.weekly_quest_combo = Quest("complete_weekly_quest", CounterResetType.week, 5);
        lobby.battle_pass_free = Track(0, 1);
        lobby.battle_pass_paid = Track(0);
        Counter.complete_weekly_quest[(int)CounterResetType.week] = weeklyDone;
        Counter.complete_weekly_quest[(int)CounterResetType.day] = 1;
        Counter.battlePass_level = bpLevel;
        Counter.battlePass_paid = premium;
        Levels.lv_battle_pass_free[0] = freeTaken;
        Levels.lv_Combo_Week[0] = comboTaken;
        Runtime.RunFor(QuestManager.FirstPass + 0.05);

        Assert.Equal(!effectOnly, window.Calls.Contains("hide"));
        Assert.False(window.Alerts[QuestType.Week]);
        Assert.Equal((false, reward, reward), pass.Markers);
    }
}
