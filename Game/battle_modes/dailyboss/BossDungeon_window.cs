using System.Globalization;
using Game.player;
using Game.progression.quests;
using Game.shell.data;
using Game.shell.language;
using Game.shell.startup;
using Game.shell.time;
using Game.shell.ui;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI.Widgets;

namespace Game.battle_modes.dailyboss;

/// <summary>
/// The daily boss window: one card per boss with its unlock level, the coins and diamonds a win pays, up to
/// three reward lines and the fight button, and the countdown to the next server day. Each boss is fought
/// once a day: the fight button uses the day's fight up, remembers a copy of the boss and opens the fight.
/// </summary>
public class BossDungeon_window : WindowsBase
{
    public const string FightScene = "7_BossDay";

    /// <summary>The day's flags the counter keeps: at most this many bosses.</summary>
    public const int DayFlags = 10;

    public const int CardRewardCells = 3;

    public SceneObject? window;
    public static BossDungeon_window? instance;
    public Sprite? coin_icon;
    public Sprite? diamond_icon;

    /// <summary>The figure shown with the window; the boss NPC sets it before it opens the window.</summary>
    public SceneObject? NPC_STAND;

    /// <summary>The gatekeeper's figure the layout made beside the window, for the boss NPC to show as its stand.</summary>
    public SceneObject? standFigure;

    public List<BossDungeonData> bossList = [];

    /// <summary>The cards, one child per boss, in the same order.</summary>
    public SceneObject? content;

    /// <summary>What each card shows, boss i at i, from the layout.</summary>
    public IReadOnlyList<BossCardParts> cards = [];

    /// <summary>The copy of the chosen boss, read in the fight scene.</summary>
    public static BossDungeonData? saveDataToFight;

    public float timeout = 1;
    public Text? textRestore;

    protected override void OnCreate()
    {
        instance = this;
        Enabled = false;
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Opens the window unless another one is open; no sound, no camera move.</summary>
    public void OpenWindow()
    {
        if (isOpen) return;
        if (NPC_STAND != null)
        {
            NPC_STAND.SetActive(true);
            NPC_STAND.Parent?.SetActive(true);
        }
        window?.SetActive(true);
        isOpen = true;
        UpdateWindow();
        Enabled = true;
    }

    public override void CloseWindow()
    {
        if (NPC_STAND != null)
        {
            NPC_STAND.SetActive(false);
            NPC_STAND.Parent?.SetActive(false);
        }
        window?.SetActive(false);
        isOpen = false;
        Enabled = false;
    }

    // ---- the cards ----

    public override void UpdateWindow()
    {
        var level = PlayerStatus.instance?.GetLevel() ?? 0;
        var flags = GameCounter.instance?.daily_boss ?? [];
        for (var i = 0; i < cards.Count && i < bossList.Count; i++)
        {
            var card = cards[i];
            var boss = bossList[i];
            card.Name.Content = L.T(boss.bossName);
            if (level < boss.levelUnlock)
            {
                card.Open.SetActive(false);
                card.Lock.SetActive(true);
                card.LockText.Content = L.T("Unlock\nLevel ") + boss.levelUnlock.ToString(CultureInfo.InvariantCulture);
                card.Done.SetActive(false);
                continue;
            }
            card.Open.SetActive(true);
            card.Gold.Content = boss.fixed_gold.ToString(CultureInfo.InvariantCulture);
            card.Diamond.Content = boss.fixed_diamond.ToString(CultureInfo.InvariantCulture);
            card.Lock.SetActive(false);
            ShowRewards(card.Rewards, boss.rewards);
            var done = i < flags.Length && flags[i] != 0;
            card.Done.SetActive(done);
            if (done) card.Open.SetActive(false);
        }
    }

    void ShowRewards(IReadOnlyList<BossRewardCellParts> cells, List<Reward> rewards)
    {
        for (var j = 0; j < CardRewardCells && j < cells.Count; j++)
        {
            var cell = cells[j];
            if (j >= rewards.Count)
            {
                cell.Cell.SetActive(false);
                continue;
            }
            var line = rewards[j];
            var count = "x" + line.AMOUNT.ToString(CultureInfo.InvariantCulture);
            switch (line.optionIndex)
            {
                case Reward.Gold:
                case Reward.Diamond:
                    cell.Cell.SetActive(true);
                    cell.Icon.Sprite = line.optionIndex == Reward.Gold ? coin_icon : diamond_icon;
                    cell.Count.Content = count;
                    cell.Details.Enabled = false;
                    cell.Level.SetActive(false);
                    break;
                case Reward.Item when line.itemData is { } item:
                    cell.Cell.SetActive(true);
                    cell.Icon.Sprite = item.itemIcon;
                    cell.Count.Content = count;
                    cell.Details.Enabled = true;
                    cell.Details.item = item;
                    var showLevel = (item.wearable && item.canCraft && item.itemLevel >= 1) || item.itemCode.Contains("UPSTONE", StringComparison.Ordinal);
                    cell.Level.SetActive(showLevel);
                    if (showLevel) cell.LevelText.Content = item.itemLevel.ToString(CultureInfo.InvariantCulture);
                    break;
            }
        }
    }

    // ---- the fight ----

    /// <summary>Uses up the boss's fight for the day, whatever the fight's outcome, and opens the fight.</summary>
    public void ClickFight(int index)
    {
        if (index < 0 || index >= bossList.Count || GameCounter.instance is not { } counter || index >= counter.daily_boss.Length) return;
        // The card hides its button once the day's fight is used and below the boss's level; a tap that
        // reaches it anyway (a second tap while the fight loads) changes nothing.
        if (counter.daily_boss[index] != 0 || (PlayerStatus.instance?.GetLevel() ?? 0) < bossList[index].levelUnlock) return;
        saveDataToFight = bossList[index].Copy();
        counter.daily_boss[index] = 1;
        counter.SaveValueToDatabase(CounterKeys.DailyBoss + "/" + index.ToString(CultureInfo.InvariantCulture), 1, true);
        AdventureTransition.LoadScene(FightScene, BiomeType.Adventure);
    }

    // ---- the countdown ----

    protected override void OnUpdate()
    {
        if (Online_Time.instance is not { IsAlive: true }) return;
        timeout += Clock.DeltaTime;
        if (timeout < 0.5f) return;
        if (textRestore != null) textRestore.Content = CountdownText(Online_Time.GetDistanceToNextDay(), Online_Time.IsClockSet(Online_Time.Start_Day_Time));
    }

    /// <summary>"Reset In 01h 02m 05s" for 3,725 seconds; dashes while the server clock is not known.</summary>
    public static string CountdownText(long seconds, bool clockSet)
    {
        if (!clockSet || seconds < 0) return L.T("Reset In") + " --h --m --s";
        var h = seconds / 3600;
        var m = (seconds - 3600 * h) / 60;
        var s = seconds - 3600 * h - 60 * m;
        return L.T("Reset In") + string.Format(CultureInfo.InvariantCulture, " {0:00}h {1:00}m {2:00}s", h, m, s);
    }
}
