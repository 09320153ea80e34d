using Game.progression.quests;
using Tests.shell.time;

namespace Tests.progression.quests;

public class QuestResetTests
{
    static DateTimeOffset Utc(int y, int mo, int d, int h, int mi) => new(y, mo, d, h, mi, 0, TimeSpan.Zero);

    /// <summary>In the lobby across midnight: the day empties the daily levels and combo; a new week also the
    /// weekly ones; a new 32-day period the battle-pass tracks and missions but not the week. Adventure levels
    /// stay. The open quest window is redrawn by each reset.</summary>
    [Theory]
    [InlineData(2023, 11, 14, false, false)]
    [InlineData(2023, 11, 12, true, false)]
    [InlineData(2023, 12, 1, false, true)]
    public void The_period_resets_empty_their_level_arrays_and_redraw_the_quest_window(int y, int m, int d, bool week, bool month)
    {
        var evening = Utc(y, m, d, 23, 58);
        using var world = new ClockWorld(evening);
        var window = new QuestWindowLog();
        QuestViews.Quest = window;
        try
        {
            var q = world.Quests;
            (q.lv_Fenlo[0], q.lv_Combo_Fenlo[1], q.lv_Week[3], q.lv_Combo_Week[0]) = (2, 1, 1, 1);
            (q.lv_Adventure[0], q.lv_battle_pass_free[2], q.lv_battle_pass_paid[0], q.lv_battle_pass_week3[1]) = (4, 1, 1, 2);

            world.RunUntil(evening.AddMinutes(1));
            Assert.Equal(2, q.lv_Fenlo[0]);
            world.RunUntil(new DateTimeOffset(evening.Date.AddDays(1), TimeSpan.Zero).AddSeconds(70));

            Assert.Equal((0, 0), (q.lv_Fenlo[0], q.lv_Combo_Fenlo[1]));
            Assert.Equal(week ? (0, 0) : (1, 1), (q.lv_Week[3], q.lv_Combo_Week[0]));
            Assert.Equal(month ? (0, 0, 0) : (1, 1, 2), (q.lv_battle_pass_free[2], q.lv_battle_pass_paid[0], q.lv_battle_pass_week3[1]));
            Assert.Equal(4, q.lv_Adventure[0]);
            Assert.Equal((QuestManager.ListSize, QuestManager.ComboSize), (q.lv_Fenlo.Length, q.lv_Combo_Fenlo.Length));
            Assert.Equal(1 + (week ? 2 : 0) + (month ? 2 : 0), window.Calls.Count(c => c == "redraw"));
        }
        finally
        {
            QuestViews.Quest = null;
        }
    }
}
