/*
 * Drives the quest window the way a player does, by tapping the quest board, the tabs, the cards
 * and the combo steps, and checks what it shows against the counters, the coins and the stored
 * records. Most tests seed counters, call Open, and find the widgets by their place in the
 * window's hierarchy through Page and Step, so a change to the layout's child order breaks these
 * lookups. The countdown texts are also checked directly, as plain functions of the seconds left.
 * Some tests set static state such as WindowsBase.isOpen or the clock's day start, and put it back
 * before going on.
 */
using Game.items;
using Game.lobby;
using Game.player;
using Game.progression.quests;
using Game.progression.tutorial;
using Game.shell.time;
using Game.shell.ui;
using Platform.Engine;
using Platform.UI.Widgets;
using Platform.World2D;

namespace Tests.progression.quests;

/// <summary>The quest window in the lobby, headless on the embedded services: opened from the quest board,
/// its pages, the combo claims with their records, and the reset countdowns.</summary>
public class QuestWindowTests
{
    static QuestWindow Window => QuestWindow.instance!;

    /// <summary>
    /// The first two children are not pages, hence the offset: 0 is the daily page, 1 the weekly
    /// and 2 the adventure page.
    /// </summary>
    static SceneObject Page(int p) => Window.window!.GetChild(1).GetChild(2 + p);

    /// <summary>
    /// The steps begin at the second child of their container, so step k sits at k + 1.
    /// </summary>
    static SceneObject Step(int page, int k) => Page(page).GetChild(1).GetChild(2).GetChild(k + 1);

    /// <summary>
    /// Reads the titles in child order, which is the order the cards are shown in.
    /// </summary>
    static List<string> CardNames(SceneObject container) =>
        container.Children.Select(c => Label.Get(c.GetChild(1).GetChild(0))).ToList();

    /// <summary>
    /// Fails at once if the board refuses the tap, then plays a second so that the window is drawn
    /// before a test reads it.
    /// </summary>
    static void Open(LobbyWorld q)
    {
        Assert.True(SceneObject.FindByPath("NPC_Quest")!.GetBehaviour<LobbyNpc>()!.Tap());
        q.Play(1);
    }

    [Fact]
    public void The_board_opens_the_daily_page_best_progress_first_and_a_claimed_card_pays_once_and_moves_down()
    {
        using var q = new LobbyWorld(w =>
        {
            // 40 kills pass the first goal of 30, while 8 of 10 energy is 80 percent, so the hunt
            // comes first. Once claimed, the hunt stands at 40 of 100, or 40 percent, and drops
            // below the energy quest.
            w.Seed("counter/kill_mon", new[] { 40, 40, 40, 40, 0, 0, 0, 0 });
            w.Seed("counter/energy_spend", new[] { 8, 8, 8, 8, 0, 0, 0, 0 });
        });
        // The quest board's marks light while a quest can be claimed, with the window still closed.
        q.Play(1);
        Assert.True(Window.QuestCompleted_ICON!.ActiveSelf);
        Open(q);
        Assert.True(WindowsBase.isOpen);
        Assert.True(Window.IsWindowShown);
        Assert.True(Page(0).ActiveSelf);
        Assert.False(Page(1).ActiveSelf || Page(2).ActiveSelf);
        // The tab of the page on show cannot be pressed.
        Assert.False(Window.BTN_BAR!.GetChild(0).GetBehaviour<Button>()!.Interactable);
        Assert.True(Window.day_alert!.ActiveSelf);

        var cards = Window.content_Fenlo!;
        Assert.Equal(q.Lobby.fenlo_Quest_List.Count, cards.ChildCount);
        Assert.Equal(["Defeat 30 monsters", "Spend 10 energy"], CardNames(cards).Take(2));
        var coins = PlayerStatus.instance!.COIN;
        q.Claim(cards.GetChild(0));
        Assert.Equal(coins + 400, PlayerStatus.instance!.COIN);
        q.Landed("quest/lv_Fenlo/1", s => s.AsInt() == 1);
        // The next level (100 monsters) is further off than the energy quest's goal.
        Assert.Equal(["Spend 10 energy", "Defeat 100 monsters"], CardNames(cards).Take(2));
        q.Play(1);
        // Neither quest has reached its goal now, so both marks go out although the window is
        // still open.
        Assert.False(Window.QuestCompleted_ICON.ActiveSelf || Window.QuestCompleted_FX!.ActiveSelf);

        // The board and another window's opener are refused while the window is open.
        Assert.False(SceneObject.FindByPath("NPC_Quest")!.GetBehaviour<LobbyNpc>()!.Tap());
        Window.CloseWindow();
        Assert.False(WindowsBase.isOpen);

        q.Restart();
        Open(q);
        Assert.Equal(1, q.Levels.lv_Fenlo[1]);
        // Looks for the title anywhere in the list: what matters here is that the reloaded level
        // picks the second goal.
        Assert.Contains("Defeat 100 monsters", CardNames(Window.content_Fenlo!));
    }

    [Fact]
    public void Switching_tabs_builds_only_that_page_and_the_adventure_page_keeps_the_list_order_until_a_claim()
    {
        using var q = new LobbyWorld();
        Open(q);
        Window.SwitchTap(2);
        Assert.True(Page(2).ActiveSelf);
        Assert.False(Page(0).ActiveSelf);
        Assert.Equal(q.Lobby.adventure_Quest_List.Count, Window.content_Adventure!.ChildCount);
        // Compares the card objects themselves, so this proves both the order and that each quest
        // owns the card on the page.
        Assert.Equal(q.Lobby.adventure_Quest_List.Select(a => a.questCard), Window.content_Adventure.Children);
        Assert.True(Window.BTN_BAR!.GetChild(0).GetBehaviour<Button>()!.Interactable);
        Assert.False(Window.BTN_BAR.GetChild(2).GetBehaviour<Button>()!.Interactable);

        // Reopened, the window is on the page it was left on.
        Window.CloseWindow();
        Open(q);
        Assert.Equal(2, Window.page);
        Assert.True(Page(2).ActiveSelf);
    }

    [Fact]
    public void A_window_or_a_tutorial_step_on_screen_keeps_the_board_from_opening_the_window()
    {
        using var q = new LobbyWorld();
        // The two blocking flags are raised one at a time, so each is shown to be enough by
        // itself, and the last call shows that nothing else was holding the window back.
        WindowsBase.isOpen = true;
        Window.OpenWindow();
        Assert.False(Window.IsWindowShown);
        WindowsBase.isOpen = false;
        T_Static.isShowing = true;
        Window.OpenWindow();
        Assert.False(Window.IsWindowShown);
        T_Static.isShowing = false;
        Window.OpenWindow();
        Assert.True(Window.IsWindowShown);
    }

    /// <summary>The daily combo pays 500 coins at 2 claimed quests, 10 diamonds at 4, 20 diamonds and a
    /// starter box at 6.</summary>
    [Fact]
    public void A_combo_step_reached_exactly_pays_once_steps_apart_are_independent_and_the_flag_is_kept()
    {
        // Two claimed quests meet the first step's goal exactly and leave the second, at 4, out of
        // reach.
        using var q = new LobbyWorld(w => w.Seed("counter/complete_dialy_quest", new[] { 2, 2, 2, 2, 0, 0, 0, 0 }));
        Open(q);
        var badge = Step(0, 0).GetChild(0);
        Assert.Equal("Complete", badge.GetBehaviour<Animator>()!.CurrentStateName);
        Assert.Equal(Window.m_gray, Step(0, 1).GetChild(0).GetBehaviour<Image>()!.Color);
        Assert.Equal("500", Label.Get(Step(0, 0).GetChild(3).GetChild(0).GetChild(1)));
        Assert.True(Step(0, 2).GetChild(3).GetChild(2).GetChild(0).ActiveSelf);

        var coins = PlayerStatus.instance!.COIN;
        // The step below its goal is pressed first and the reached one twice, so the single gain
        // of 500 shows that neither the early press nor the repeated one pays.
        Step(0, 1).GetBehaviour<Button>()!.OnClick.Invoke();
        Step(0, 0).GetBehaviour<Button>()!.OnClick.Invoke();
        Step(0, 0).GetBehaviour<Button>()!.OnClick.Invoke();
        q.Landed("quest/lv_Combo_Fenlo/0", s => s.AsInt() == 1);
        q.Play(1);
        Assert.Equal(coins + 500, PlayerStatus.instance!.COIN);
        // The second step must leave no record, since each step's flag is stored under its own
        // index.
        Assert.False(q.Read("quest/lv_Combo_Fenlo/1").Exists);
        Assert.Equal(coins + 500, q.Read("status/coin").AsLong());
        Assert.True(Step(0, 0).GetChild(1).ActiveSelf);
        // The badge stops its Complete animation once there is nothing left to claim on the step.
        Assert.Equal("Idle", badge.GetBehaviour<Animator>()!.CurrentStateName);

        q.Restart();
        Assert.Equal(1, q.Levels.lv_Combo_Fenlo[0]);
    }

    [Theory]
    [InlineData(29, true)]
    [InlineData(30, false)]
    public void A_combo_step_whose_items_do_not_fit_pays_nothing_and_stays_claimable(int fullSlots, bool paid)
    {
        using var q = new LobbyWorld(w =>
        {
            // Six claimed quests reach the third step, the one that also gives an item.
            w.Seed("counter/complete_dialy_quest", new[] { 6, 6, 6, 6, 0, 0, 0, 0 });
            // The bag has 30 open slots: 29 filled leave one for the starter box, 30 leave none.
            w.Seed("item/inventorySlot", Enumerable.Range(0, fullSlots).Select(_ => "SM0001|1|").ToList());
        });
        Open(q);
        var diamonds = PlayerStatus.instance!.DIAMOND;
        Step(0, 2).GetBehaviour<Button>()!.OnClick.Invoke();
        q.Play(1);
        q.Settle();
        // Diamonds, flag and box must go together; paying the 20 diamonds without room for the box
        // would be half a claim.
        Assert.Equal(paid ? diamonds + 20 : diamonds, PlayerStatus.instance!.DIAMOND);
        Assert.Equal(paid ? 1 : 0, q.Levels.lv_Combo_Fenlo[2]);
        Assert.Equal(paid ? null : QuestData.NotEnoughSlots, q.W.MessageText);
        Assert.Equal(paid, CharacterInventory.inventorySlot.Any(s => s.itemData?.itemCode == "BOX_STARTER"));
    }

    [Fact]
    public void A_combo_claim_after_another_device_signed_in_pays_nothing_and_says_nothing()
    {
        using var q = new LobbyWorld(w => w.Seed("counter/complete_dialy_quest", new[] { 2, 2, 2, 2, 0, 0, 0, 0 }));
        Open(q);
        // Written after the lobby is up, so the stored sign-in code changes under a running
        // session, as it does when a second device signs in.
        q.Seed("counter/last_random_code", "another-device");
        var coins = PlayerStatus.instance!.COIN;
        Step(0, 0).GetBehaviour<Button>()!.OnClick.Invoke();
        q.Play(1);
        Assert.Equal(coins, PlayerStatus.instance!.COIN);
        Assert.Equal(0, q.Levels.lv_Combo_Fenlo[0]);
        // Unlike a full bag, this refusal shows no message.
        Assert.Null(q.W.MessageText);
    }

    [Theory]
    [InlineData(3661, "Reset In 01h 01m 01s")]
    [InlineData(59, "Reset In 00h 00m 59s")]
    [InlineData(0, QuestWindow.WaitingForReset)]
    [InlineData(-5, QuestWindow.WaitingForReset)]
    public void The_daily_countdown(int seconds, string text)
    {
        // 3661 seconds are 1 hour, 1 minute and 1 second. Hours and minutes stay in the text even
        // at zero, and zero or fewer seconds give the waiting text instead of a negative time.
        var (shown, fill) = QuestWindow.DailyCountdownText(seconds);
        Assert.Equal(text, shown);
        // The bar fills with the part of the day already gone: with 3661 of 86,400 seconds left it
        // stands at about 0.958.
        if (seconds == 3661) Assert.Equal(1 - 3661 / 86400f, fill, 5);
    }

    /// <summary>
    /// Here the text starts at the largest unit that is not zero and keeps those below it: 86,400
    /// seconds show 00h 00m 00s after the day, while 61 show only minutes and seconds.
    /// </summary>
    [Theory]
    [InlineData(90_061, "Reset In 01d 01h 01m 01s")]
    [InlineData(86_400, "Reset In 01d 00h 00m 00s")]
    [InlineData(3_600, "Reset In 01h 00m 00s")]
    [InlineData(61, "Reset In 01m 01s")]
    [InlineData(59, "Reset In 59s")]
    [InlineData(0, QuestWindow.WaitingForReset)]
    public void The_weekly_countdown(int seconds, string text) => Assert.Equal(text, QuestWindow.WeeklyCountdownText(seconds).Text);

    [Fact]
    public void The_countdown_shows_the_time_to_the_reset_and_a_placeholder_while_the_clock_is_unknown()
    {
        using var q = new LobbyWorld();
        Open(q);
        var countdown = Page(0).GetChild(2).GetChild(1);
        // The expected text comes from the same clock the window reads, with the fraction of a
        // second cut off.
        Assert.Equal(QuestWindow.DailyCountdownText((int)Online_Time.GetDistanceToNextDay()).Text, Label.Get(countdown));
        Assert.StartsWith("Reset In ", Label.Get(countdown));
        Window.SwitchTap(1);
        q.Play(1);
        // The pattern demands a day part, so it holds only while the weekly reset is at least a
        // day away.
        Assert.Matches(@"^Reset In \d\dd \d\dh \d\dm \d\ds$", Label.Get(Page(1).GetChild(2).GetChild(1)));

        var day = Online_Time.Start_Day_Time;
        // A day start of -1 stands for a clock not yet known. The field is static, so its value is
        // kept in a local and put back at the end for later tests.
        Online_Time.Start_Day_Time = -1;
        Window.SwitchTap(0);
        q.Play(1);
        Assert.Equal(QuestWindow.UnknownReset, Label.Get(countdown));
        Online_Time.Start_Day_Time = day;
    }
}
