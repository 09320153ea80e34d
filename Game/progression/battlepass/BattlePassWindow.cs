using System.Collections;
using System.Globalization;
using Game.lobby;
using Game.player;
using Game.progression.quests;
using Game.progression.tutorial;
using Game.shell.audio;
using Game.shell.data;
using Game.shell.signin;
using Game.shell.time;
using Game.shell.ui;
using Game.shops.purchases;
using Platform.Core;
using Platform.Engine;
using Platform.Rendering;
using Platform.Services;
using Platform.Services.Analytics;
using Platform.Services.Store;
using Platform.UI.Widgets;
using StoreProduct = Game.shops.store.StoreProduct;

namespace Game.progression.battlepass;

/// <summary>
/// The monthly battle pass: a level every 100 EXP, a free and a premium reward per level taken together with
/// one button, four weekly mission tabs that open as the month runs, and the premium track bought through
/// the store. Its lobby button shows from the fourth day of the month. It draws into the parts its layout made
/// (<see cref="BattlePassParts"/>, and each level card's <see cref="LevelCardParts"/>).
/// </summary>
public class BattlePassWindow : WindowsBase, IBattlePassWindow
{
    public const string HudButtonPath = "Canvas GUI Lobby/Panel/Pn EVENT, PROMOTION/btn promotion_battle_pass";
    public const string LobbyCanvas = LobbyHud.CanvasName;

    /// <summary>The lobby's HUD, which the open window hides.</summary>
    public const string LobbyPanelPath = LobbyCanvas + "/" + LobbyHud.PanelName;
    public const string UpgradeButton = "Upgrade BTN";
    public const string PremiumMark = "PREMIUM";
    public const string TransactionFailed = StorePurchase.TransactionFailed;
    public const string PurchaseBusy = "A purchase is already running.";
    public const float StoreDelay = 0.5f;

    /// <summary>The premium track's store product, by the name its purchase log carries.</summary>
    public const string Product = nameof(StoreProduct.BattlePass);

    /// <summary>The distances to the month's end at which weeks 2, 3 and 4 open.</summary>
    public static readonly long[] WeekOpensAt = [2_160_000, 1_555_200, 950_400];

    /// <summary>The lobby button shows while fewer whole days than this are left of the month.</summary>
    public const long HiddenFromDays = 29;

    public static BattlePassWindow? instance;

    public SceneObject? window;
    public Button? btn_reward;
    public Button? btn_mission;
    public int page;
    public int weekPage;
    public SceneObject? reward_obj;
    public SceneObject? mission_obj;
    public Sprite? button_normal;
    public Sprite? button_disable;
    public Text? coudown_txt;
    public SceneObject? reciveAllButton;
    public Text? BP_Level;
    public Text? BP_EXP_TEXT;
    public Image? BP_EXP_Bar;
    public SceneObject? questCard_template;
    public RecyclingList? scroller;
    public SceneObject? missionAlert;
    public SceneObject? rewardAlert;
    public SceneObject? fireAlert;
    public SceneObject? week1_Alert;
    public SceneObject? week2_Alert;
    public SceneObject? week3_Alert;
    public SceneObject? week4_Alert;
    public SceneObject? levelUp_HUD;
    public SceneObject? battlePassHUD_Button;
    public long distanceNextMonth;
    public string lastLogKey = "";
    public SceneObject? panel_Lobby_ui;

    /// <summary>What the window draws into, from its layout.</summary>
    public BattlePassParts? parts;

    /// <summary>A premium purchase is between its press and its end; another press is refused meanwhile.</summary>
    public bool IsBuying => purchase is { IsRunning: true };

    protected override void OnCreate()
    {
        battlePassHUD_Button = LobbyHud.Find(HudButtonPath);
        instance = this;
        QuestViews.BattlePass = this;
        StoreProductGrants.Ensure(ServiceRegistry.Store);
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
        if (ReferenceEquals(QuestViews.BattlePass, this)) QuestViews.BattlePass = null;
    }

    public bool IsWindowShown => window is { ActiveInHierarchy: true };

    static GameCounter? Counter => GameCounter.instance;

    static int Level => Counter?.battlePass_level ?? -1;

    static bool Paid => Counter is { battlePass_paid: true };

    /// <summary>Seconds to the month's end; -1 while the server clock is not known.</summary>
    static long MonthDistance() => Online_Time.IsClockSet(Online_Time.Start_Month_Time) ? Online_Time.GetDistanceToNextMonth() : -1;

    // ---- every frame: the lobby button and the countdown ----

    protected override void OnUpdate()
    {
        var d = MonthDistance();
        distanceNextMonth = d;
        if (d / 86400 >= HiddenFromDays)
        {
            battlePassHUD_Button?.SetActive(false);
            return;
        }
        if (battlePassHUD_Button is { ActiveSelf: false } button) button.SetActive(true);
        if (!IsWindowShown) return;
        LobbyPanel()?.SetActive(false);
        if (coudown_txt != null) coudown_txt.Content = CountdownText(d);
    }

    SceneObject? LobbyPanel() => panel_Lobby_ui ??= LobbyHud.Find(LobbyPanelPath);

    /// <summary>The month's countdown: minutes and seconds in the last hour, hours and minutes in the last day,
    /// days and hours before; a placeholder while the clock is not known.</summary>
    public static string CountdownText(long d)
    {
        if (d < 0) return "BattlePass End\n<size=48>--</size>";
        long a, b;
        string first, second;
        if (d <= 3600)
        {
            a = d / 60;
            b = d - 60 * a;
            (first, second) = ("</color> min <color=#FF4444>", "</color> sec</size>");
        }
        else if (d <= 86400)
        {
            a = d / 3600;
            b = (d - 3600 * a) / 60;
            (first, second) = ("</color> hours <color=#FF4444>", "</color> min</size>");
        }
        else
        {
            a = d / 86400;
            b = (d - 86400 * a) / 3600;
            (first, second) = ("</color> days <color=#FF4444>", "</color> hour</size>");
        }
        return "BattlePass End\n" + "<size=48>In <color=#FF4444>" + N(a) + first + N(b) + second;
    }

    /// <summary>The time until a week opens: minutes up to an hour, days beyond a day, hours between.</summary>
    public static string LongDateToString(long sec)
    {
        if (sec <= 3600) return "In " + N(sec / 60) + " mins";
        if (sec > 86400) return "In " + N(sec / 86400) + " days";
        return "In " + N(sec / 3600) + " hours";
    }

    static string N(long n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>Week 2, 3 or 4 (index 1 to 3) has not begun: the month's distance is above its threshold, or unknown.</summary>
    static bool IsLocked(int week, long d) => week > 0 && (d < 0 || d > WeekOpensAt[week - 1]);

    // ---- opening and closing ----

    /// <summary>The lobby button: opens on the reward page and the latest open week, with the lobby's HUD hidden.</summary>
    public void OpenWindow()
    {
        if (T_Static.isShowing || isOpen || window == null) return;
        page = 0;
        distanceNextMonth = MonthDistance();
        weekPage = 0;
        for (var w = 3; w > 0; w--)
            if (!IsLocked(w, distanceNextMonth))
            {
                weekPage = w;
                break;
            }
        OpenWindowObjects(window, refuseWhileOpen: true, LobbyPanel() is { } panel ? [panel] : []);
    }

    public override void CloseWindow() => CloseWindowObjects();

    public void SwitchTab(int p)
    {
        page = p == 1 ? 1 : 0;
        UpdateWindow();
    }

    public void SwitchMissionTab(int w)
    {
        weekPage = Math.Clamp(w, 0, 3);
        UpdateWindow();
        AudioManager.PlaySFX(AudioManager.instance?.auditoClipUI.GeneralButton, 1);
    }

    // ---- drawing ----

    public override void UpdateWindow()
    {
        if (window == null || reward_obj == null || mission_obj == null || parts == null) return;
        var paid = Paid;
        parts.Header.Upgrade.Owner.SetActive(!paid);
        parts.Header.Premium.SetActive(paid);
        if (!paid) parts.Header.Price.Content = StoreProductGrants.PriceText(Product);
        var counter = Counter;
        if (BP_Level != null) BP_Level.Content = "Level " + N(Level + 1);
        if (BP_EXP_TEXT != null) BP_EXP_TEXT.Content = N(counter?.battlePass_exp ?? 0) + " / 100";
        if (BP_EXP_Bar != null) BP_EXP_Bar.FillAmount = (counter?.battlePass_exp ?? 0) / 100f;

        reward_obj.SetActive(page == 0);
        mission_obj.SetActive(page == 1);
        if (btn_reward != null) btn_reward.Interactable = page != 0;
        if (btn_mission != null) btn_mission.Interactable = page != 1;
        if (page == 0) DrawRewardPage();
        else DrawMissionPage();
    }

    void DrawRewardPage()
    {
        reciveAllButton?.SetActive(TakeableLevels().Any());
        DrawRewardCard(parts!.FinalCard, BattleScrollHelper.CellCount);
        scroller?.ReloadData();
    }

    /// <summary>Every level reward that can be taken now, free first, then premium once it is bought.</summary>
    IEnumerable<(bool Premium, int Index, QuestGoal Goal)> TakeableLevels()
    {
        if (QuestManager.instance is not { } m || QuestManagerInLobby.instance is not { } lobby) yield break;
        foreach (var item in Takeable(lobby.battle_pass_free, m.lv_battle_pass_free)) yield return (false, item.Index, item.Goal);
        if (!Paid) yield break;
        foreach (var item in Takeable(lobby.battle_pass_paid, m.lv_battle_pass_paid)) yield return (true, item.Index, item.Goal);
    }

    static IEnumerable<(int Index, QuestGoal Goal)> Takeable(QuestData? track, int[] taken)
    {
        if (track == null) yield break;
        for (var j = 0; j < track.goalList.Count && j < taken.Length; j++)
            if (Level + 1 >= track.goalList[j].GOAL && taken[j] == 0) yield return (j, track.goalList[j]);
    }

    void DrawMissionPage()
    {
        var p = parts!;
        var d = distanceNextMonth = MonthDistance();
        for (var w = 1; w < p.Weeks.Count; w++)
        {
            var tab = p.Weeks[w];
            var locked = IsLocked(w, d);
            tab.Face.Sprite = locked ? button_disable : button_normal;
            var prefix = "Week " + N(w + 1);
            tab.Label.Content = locked ? prefix + "\n<size=23>( " + (d < 0 ? "--" : LongDateToString(d - WeekOpensAt[w - 1])) + " )</size>" : prefix;
        }
        foreach (var card in p.MissionCards.Children.ToList()) SceneObject.DestroyNow(card);
        for (var w = 0; w < p.Weeks.Count; w++) p.Weeks[w].Selected.SetActive(w == weekPage);
        if (QuestManagerInLobby.instance is not { } lobby || QuestManager.instance is not { } manager || questCard_template == null) return;

        var list = lobby.BattlePassWeek(weekPage + 1);
        var levels = manager.BattlePassWeekLevels(weekPage + 1);
        var weekLocked = IsLocked(weekPage, d);
        for (var i = 0; i < list.Count; i++) list[i].index = i;
        foreach (var mission in list.OrderByDescending(m => m.GetProcess(levels)).ToList())
        {
            var card = SceneObject.Instantiate(questCard_template, p.MissionCards);
            card.SetActive(true);
            if (weekLocked) card.GetParts<QuestCardParts>()?.Lock.SetActive(true);
            mission.questCard = card;
            mission.UpdateQuest(levels);
        }
    }

    /// <summary>Fills the card of level goal <paramref name="index"/> (0 to 29; 29 is the final card).</summary>
    public void UpdateRewardCard(SceneObject card, int index)
    {
        if (card.GetParts<LevelCardParts>() is { } parts) DrawRewardCard(parts, index);
    }

    void DrawRewardCard(LevelCardParts card, int index)
    {
        card.Label.Content = index == BattleScrollHelper.CellCount ? "FINAL" : "Lv." + N(index + 1);
        if (QuestManager.instance is not { } manager) return;
        var reached = Level >= index;
        card.Ahead.SetActive(!reached);
        card.AheadMark.SetActive(!reached);
        card.PremiumLock.SetActive(!reached || !Paid);

        var lobby = QuestManagerInLobby.instance;
        var freeGoals = lobby?.battle_pass_free?.goalList ?? [];
        card.Free.Root.SetActive(index < freeGoals.Count && freeGoals[index].rewards.Count == 1);
        if (card.Free.Root.ActiveSelf) UpdateRewardIcon(card.Free, freeGoals[index].rewards[0]);

        var paidGoals = lobby?.battle_pass_paid?.goalList ?? [];
        var both = index < paidGoals.Count && paidGoals[index].rewards.Count == 2;
        for (var s = 0; s < card.Premium.Count; s++)
        {
            card.Premium[s].Root.SetActive(both);
            if (both) UpdateRewardIcon(card.Premium[s], paidGoals[index].rewards[s]);
        }
        card.FreeTaken.SetActive(index < manager.lv_battle_pass_free.Length && manager.lv_battle_pass_free[index] == 1);
        card.PremiumTaken.SetActive(index < manager.lv_battle_pass_paid.Length && manager.lv_battle_pass_paid[index] == 1);
    }

    /// <summary>Fills one reward slot: its coin, diamond or item part; battle-pass EXP leaves it as it is.</summary>
    public static void UpdateRewardIcon(RewardSlotParts slot, Reward reward)
    {
        if (reward.optionIndex == Reward.BattlePassExp) return;
        var kinds = slot.Kinds;
        for (var c = 0; c < kinds.Length; c++) kinds[c].SetActive(c == reward.optionIndex);
        var amount = N(reward.AMOUNT);
        if (reward.optionIndex != Reward.Item)
        {
            (reward.optionIndex == Reward.Gold ? slot.Coin : slot.Diamond).Amount.Content = amount;
            return;
        }
        var item = reward.itemData;
        slot.Item.Show(item, amount);
        var badge = item != null && ((item.itemLevel > 0 && item.canCraft && item.wearable) || item.itemCode.Contains("UPSTONE", StringComparison.Ordinal));
        slot.Badge.SetActive(badge);
        slot.BadgeLevel.Owner.SetActive(badge);
        if (badge) slot.BadgeLevel.Content = N(item!.itemLevel);
    }

    // ---- markers from the quest evaluation ----

    public void SetWeekAlert(int week, bool shown)
    {
        var alert = week switch { 1 => week1_Alert, 2 => week2_Alert, 3 => week3_Alert, _ => week4_Alert };
        alert?.SetActive(shown);
    }

    public void SetAlerts(bool mission, bool reward, bool fire)
    {
        missionAlert?.SetActive(mission);
        rewardAlert?.SetActive(reward);
        fireAlert?.SetActive(fire);
    }

    public void ShowLevelUp(int shownLevel)
    {
        if (levelUp_HUD == null) return;
        levelUp_HUD.SetActive(false);
        levelUp_HUD.SetActive(true);
        if (parts != null) parts.LevelUpLevel.Content = N(shownLevel);
    }

    // ---- receive all ----

    /// <summary>
    /// Takes every level reward that can be taken, free track first. A level whose items do not fit the bag
    /// (counted with the real stack sizes, after the levels before it) says "Not enough inventory slot." and
    /// stays untaken; the later levels are still tried. The flags and pay of all the levels taken land as one
    /// change; a press while another change of the records is being written is refused.
    /// </summary>
    public void ReciveAllReward()
    {
        if (QuestManager.instance is not { } manager || RecordChange.IsPending) return;
        var change = new RecordChange("the battle pass's rewards");
        var taken = false;
        foreach (var (premium, j, goal) in TakeableLevels().ToList())
        {
            if (!RewardPayment.HasRoom(goal.rewards, change))
            {
                Warning_Window.ShowWarning(QuestData.NotEnoughSlots, WarningAction.None, null, "Close");
                continue;
            }
            var key = premium ? QuestKeys.BattlePassPaid : QuestKeys.BattlePassFree;
            var flags = premium ? manager.lv_battle_pass_paid : manager.lv_battle_pass_free;
            var level = j;
            change.Set(DatabasePaths.Quest + "/" + QuestManager.EntryKey(key, level), 1).Then(() => flags[level] = 1);
            RewardPayment.StageCurrenciesAndItems(change, goal.rewards);
            taken = true;
        }
        if (!taken)
        {
            UpdateWindow();
            return;
        }
        change.Commit(landed =>
        {
            if (landed) AudioManager.PlaySFX(AudioManager.instance?.auditoClipUI.QuestClaim, 1);
            UpdateWindow();
        });
    }

    // ---- the premium purchase ----

    StorePurchase? purchase;

    /// <summary>The upgrade button: the premium track bought through the store, one purchase at a time; a press
    /// while one runs is refused. The server grants the pass for the receipt of the pass and nothing else.</summary>
    public void UpgradeBattlePass()
    {
        if (IsBuying)
        {
            Log.Info(PurchaseBusy);
            return;
        }
        if (Paid || Counter == null || Online_LoadData.userLogsRef is null) return;
        purchase = new StorePurchase(StoreProduct.BattlePass)
        {
            StoreDelay = StoreDelay,
            Granted = _ =>
            {
                if (!IsAlive) return;
                UpdateWindow();
                AudioManager.PlaySFX(AudioManager.instance?.auditoClipUI.VIPComplete, 1);
            },
        };
        StartRoutine(purchase.Run());
        lastLogKey = purchase.LogKey;
    }
}
