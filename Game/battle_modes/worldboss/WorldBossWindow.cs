using System.Collections;
using System.Globalization;
using System.Numerics;
using Game.items;
using Game.lobby;
using Game.player;
using Game.shell.audio;
using Game.shell.data;
using Game.shell.language;
using Game.shell.numbers;
using Game.shell.signin;
using Game.shell.startup;
using Game.shell.time;
using Game.shell.ui;
using Platform.Core;
using Platform.Engine;
using Platform.Rendering;
using Platform.Services;
using Platform.UI.Layout;
using Platform.UI.Widgets;

namespace Game.battle_modes.worldboss;

/// <summary>
/// The world boss window of the lobby: the shared boss's HP over all its bars, today's damage ranking of the
/// player's server group (the 50 best), the player's own row with its place or an estimate, the fight button
/// with the day's keys, the reward of the last ranked day with its claim, and the countdown to the reset. Each
/// read has a time limit: a boss record that does not come shows a message and an empty window that can be
/// closed, a list or count that does not come counts as empty. It also switches the lobby's world boss button
/// on by level.
/// </summary>
public class WorldBossWindow : WindowsBase
{
    public const int ShowLevel = 25;
    public const int UseLevel = 35;
    public const int DayKeys = 3;
    public const int ListSize = 50;
    public const float ReadSeconds = 5;
    public const string IconPath = "Canvas GUI Lobby/Panel/Left_Middle/Fight Button";
    public const string ShowTextPath = IconPath + "/ShowText";
    public const string LockTextPath = IconPath + "/LockText";
    public const string NoBossText = "The world boss could not be loaded. Try again later.";
    public const string FullBagText = "Not enough inventory slot";

    public static WorldBossWindow? instance;

    /// <summary>The boss's HP as the window last read it, which the fight starts from.</summary>
    public static WorldBossHp? fightHp;

    /// <summary>The fight the server opened last (what the fight scene's damage report names); null before one.</summary>
    public static string? openedFight;

    /// <summary>Said when the server cannot be asked to open a fight.</summary>
    public const string CannotOpenText = "The fight could not be started. Check the connection and try again.";

    bool opening;

    public SceneObject? window;
    public string bossName = "";
    public int __max_HP_Multiple = 1;
    public int __current_HP_Multiple = 1;
    public long MaxHp;
    public long CurrentHp;
    public RectTransform? hpBarRoot;
    public Text? bossName_txt, bossHp_txt, resetTime_txt, buttonText;
    public SceneObject? loadingUI;
    public Button? fightButton;
    public SceneObject? myRank;
    public SceneObject? reward_window;

    /// <summary>The reward block's cards, from the layout.</summary>
    public IReadOnlyList<BossRewardCardParts> rewardCards = [];
    public Sprite? diamond_icon, coin_icon;
    /// <summary>The boss's HP over all bars, as the fill of its bar.</summary>
    public Image? hpSlider;
    public Color rank1_color = new(1, 0.4680707f, 0, 1);
    public Color rank2_color = new(0.3766887f, 0.8113208f, 0.3398362f, 1);
    public Color rank3_color = new(0.3811321f, 0.9471651f, 0.9471651f, 1);
    public Color rank0_color = new(1, 1, 1, 1);
    public RecyclingList? scroller;
    public List<WorldBossRankingData> rankList = [];
    public WorldBossRankingData? myRankData;
    public Button? worldBossIcon;
    public SceneObject? lockText, sohwText;
    public bool startCountTime;
    public float timeCount;
    public float timeout;
    public List<ItemData> itemList = [];

    /// <summary>The participant count of today as last read.</summary>
    public int userCount;

    /// <summary>Where the HP block stands with the fight button (and lower, with the reward block in its place).</summary>
    public Vector2 hpBarWithFight = new(-449, -346), hpBarWithReward = new(-449, -482);

    Routine? loading;

    protected override void OnCreate()
    {
        instance = this;
        myRankData = null;
        SetupIcon();
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>The lobby's world boss button: hidden below level 25, locked below 35, usable from 35.</summary>
    public void SetupIcon()
    {
        // The window is built with the lobby only, so the button is the lobby HUD's.
        var icon = LobbyHud.Find(IconPath);
        worldBossIcon = icon?.GetBehaviour<Button>();
        sohwText = LobbyHud.Find(ShowTextPath);
        lockText = LobbyHud.Find(LockTextPath);
        if (icon == null) return;
        var level = PlayerStatus.instance?.GetLevel() ?? 0;
        if (level < ShowLevel)
        {
            icon.SetActive(false);
            return;
        }
        icon.SetActive(true);
        var usable = level >= UseLevel;
        if (worldBossIcon != null) worldBossIcon.Interactable = usable;
        lockText?.SetActive(!usable);
        sohwText?.SetActive(usable);
    }

    // ---- open and close ----

    public void OpenWindow()
    {
        timeCount = 0;
        startCountTime = false;
        if (window != null) OpenWindowObjects(window, true);
    }

    public override void CloseWindow()
    {
        CloseWindowObjects();
        window?.SetActive(false);
        timeCount = 0;
        startCountTime = false;
        if (loading != null) StopRoutine(loading);
        loading = null;
    }

    // ---- the window ----

    public override void UpdateWindow()
    {
        myRankData = null;
        loadingUI?.SetActive(true);
        fightButton?.Owner.SetActive(false);
        resetTime_txt?.Owner.SetActive(false);
        hpBarRoot?.Owner.SetActive(false);
        if (!Online_LoadData.isLoadData || GameCounter.instance is not { } counter) return;
        if (counter.worldBoss_reward.Length > 0)
        {
            if (hpBarRoot != null) hpBarRoot.AnchoredPosition = hpBarWithReward;
            myRank?.SetActive(false);
            reward_window?.SetActive(true);
            DrawRewardCards(counter.worldBoss_reward);
        }
        else reward_window?.SetActive(false);
        Log.Info("Start LoadData");
        if (loading != null) StopRoutine(loading);
        loading = StartRoutine(LoadBossData());
    }

    /// <summary>The reward block's cards, one per entry: a currency's icon and amount, or an item's icon and count.</summary>
    void DrawRewardCards(string reward)
    {
        foreach (var card in rewardCards) card.Holder.SetActive(false);
        var entries = reward.Split(',', StringSplitOptions.RemoveEmptyEntries);
        for (var i = 0; i < entries.Length && i < rewardCards.Count; i++)
        {
            var (code, amount) = Split(entries[i]);
            var card = rewardCards[i];
            var currency = code is "diamond" or "coin";
            ItemData? item = null;
            if (!currency && (item = ItemPoolManager.instance?.GetItemByString(entries[i])) == null)
            {
                Log.Warning($"World boss reward: \"{entries[i]}\" is not an item of the catalogue; it is not shown.");
                continue;
            }
            card.Holder.SetActive(true);
            card.Item.Owner.SetActive(!currency);
            card.Count.Owner.SetActive(!currency);
            card.Currency.Owner.SetActive(currency);
            card.Amount.Owner.SetActive(currency);
            if (currency)
            {
                card.Currency.Sprite = code == "diamond" ? diamond_icon : coin_icon;
                card.Amount.Content = amount;
            }
            else
            {
                card.Item.Sprite = item!.itemIcon;
                card.Count.Content = "x" + item!.COUNT.ToString(CultureInfo.InvariantCulture);
            }
        }
    }

    static (string Code, string Amount) Split(string entry)
    {
        var bar = entry.IndexOf('|');
        if (bar < 0) return (entry, "");
        var rest = entry[(bar + 1)..];
        var end = rest.IndexOf('|');
        return (entry[..bar], end < 0 ? rest : rest[..end]);
    }

    /// <summary>The boss record, then today's list of the group and the day's count, each within its time limit.</summary>
    IEnumerator LoadBossData()
    {
        if (Online_LoadData.worldBoss is not { } bossRef || Online_LoadData.worldBossRanking is not { } group) yield break;
        var boss = new DatabaseRead(bossRef);
        var waited = 0f;
        StartRoutine(boss.Run());
        yield return Wait.Until(() => boss.Answer != null || (waited += Clock.UnscaledDeltaTime) >= ReadSeconds);
        if (boss.Snapshot is not { HasChildren: true } record)
        {
            Log.Warning(boss.Answer == null ? "Fail To Load: no answer in time" : boss.Snapshot == null ? "Fail To Load" : "Empty Data");
            loadingUI?.SetActive(false);
            Warning_Window.ShowWarning(L.T(NoBossText), WarningAction.None, null, L.T("Close"));
            yield break;
        }
        MaxHp = record.Child("MaxHp").AsLong();
        CurrentHp = record.Child("CurrentHp").AsLong();
        __max_HP_Multiple = record.Child("MaxHp_Mul").AsInt();
        __current_HP_Multiple = record.Child("CurrentHp_Mul").AsInt();
        // A boss whose day has not started yet stands full until the server starts it.
        if (record.Child("currentBossDay").AsLong() != Online_Time.Start_Day_Time)
            (CurrentHp, __current_HP_Multiple) = (MaxHp, __max_HP_Multiple);

        Log.Info("LoadData Complete 1");
        rankList.Clear();
        var day = group.Child(Online_Time.Start_Day_Time.ToString(CultureInfo.InvariantCulture));
        var list = new DatabaseRead(day.Child("List").OrderByChild("damage").LimitToLast(ListSize));
        yield return Timed(list);
        var me = Online_Login.server + "_" + ServiceRegistry.SignIn.Uid;
        if (list.Snapshot is { } entries)
        {
            var n = 0;
            foreach (var e in entries.Children)
            {
                var row = new WorldBossRankingData
                {
                    userID = e.Key ?? "",
                    name = e.Child("name").AsString() ?? "",
                    server = e.Child("server").AsString() ?? "",
                    damage = e.Child("damage").AsLong(),
                    ranking = entries.ChildrenCount - n++,
                };
                rankList.Add(row);
                if (row.userID == me) myRankData = row;
            }
        }
        else if (list.Answer != null) Log.Warning("Fail To Load World Boss Ranking List");

        Log.Info("LoadData Complete 2");
        userCount = 0;
        var count = new DatabaseRead(day.Child("UserCount"));
        yield return Timed(count);
        if (count.Snapshot is { Exists: true } c) userCount = c.AsInt();
        else if (count.Answer != null && count.Snapshot == null) Log.Warning("Fail To Load World Boss Ranking List");

        var own = OwnRow(rankList, myRankData, userCount, GameCounter.instance);
        rankList.Reverse();
        scroller?.ReloadData();
        if (myRank != null) UpdateRankingCard(myRank, own, own.ranking - 1, false, true);
        myRankData = own;
        Display();
        loading = null;
    }

    IEnumerator Timed(DatabaseRead read)
    {
        timeCount = 0;
        startCountTime = true;
        StartRoutine(read.Run());
        yield return Wait.Until(() => read.Answer != null || timeCount >= ReadSeconds);
        startCountTime = false;
    }

    /// <summary>
    /// The player's own row: the loaded entry with its place, or a new row with the player's damage of today
    /// and a place estimated among the day's fighters; -1 (shown as "???") without a list or a fight today.
    /// </summary>
    public static WorldBossRankingData OwnRow(IReadOnlyList<WorldBossRankingData> ascending, WorldBossRankingData? loaded, int userCount, GameCounter? counter)
    {
        if (loaded != null) return loaded;
        var row = new WorldBossRankingData { name = PlayerStatus.instance?.characterName ?? "", damage = counter?.worldBoss_BestDamage ?? 0 };
        if (ascending.Count > 0 && counter is { worldBoss_startDay: not 0, worldBoss_BestDamage: not 0 })
            row.ranking = GameCounter.EstimateRank(ascending, userCount, row.damage);
        else
        {
            row.ranking = -1;
            row.damage = 0;
        }
        return row;
    }

    void Display()
    {
        resetTime_txt?.Owner.SetActive(true);
        hpBarRoot?.Owner.SetActive(true);
        loadingUI?.SetActive(false);
        if (bossName_txt != null) bossName_txt.Content = L.T(bossName);
        var counter = GameCounter.instance;
        if (buttonText != null) buttonText.Content = (counter?.worldBoss_Key ?? 0).ToString(CultureInfo.InvariantCulture) + " / " + DayKeys.ToString(CultureInfo.InvariantCulture);
        var noReward = string.IsNullOrEmpty(counter?.worldBoss_reward);
        fightButton?.Owner.SetActive(noReward);
        if (hpBarRoot != null) hpBarRoot.AnchoredPosition = noReward ? hpBarWithFight : hpBarWithReward;
        myRank?.SetActive(noReward);
        if (noReward) reward_window?.SetActive(false);
        var hp = Hp;
        if (hpSlider != null) hpSlider.FillAmount = hp.Full > 0 ? (float)hp.Left / hp.Full : 0;
        if (bossHp_txt != null) bossHp_txt.Content = NumberSorter(hp.Left, 0) + " / " + NumberSorter(hp.Full, 0);
        if (fightButton != null) fightButton.Interactable = hp.Left > 0;
    }

    /// <summary>The boss's HP as last read.</summary>
    public WorldBossHp Hp => new(MaxHp, CurrentHp, __max_HP_Multiple, __current_HP_Multiple);

    // ---- the claim and the fight ----

    /// <summary>Pays the last ranked day's reward: diamonds and coins, and the items when the bag has room for
    /// them all; an entry that names no item of the catalogue is skipped and logged.</summary>
    public void GetReward()
    {
        if (GameCounter.instance is not { } counter || PlayerStatus.instance is not { } player) return;
        int diamonds = 0, coins = 0;
        itemList = [];
        foreach (var entry in counter.worldBoss_reward.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var (code, amount) = Split(entry);
            if (code is "diamond" or "coin")
            {
                if (!int.TryParse(amount, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)) Log.Warning($"World boss reward: \"{entry}\" has no amount; it is skipped.");
                else if (code == "diamond") diamonds += n;
                else coins += n;
                continue;
            }
            if (ItemPoolManager.instance?.GetItemByString(entry) is { } item) itemList.Add(item);
            else Log.Warning($"World boss reward: \"{entry}\" is not an item of the catalogue; it is skipped.");
        }
        if (CharacterInventory.CheckFreeSlot() < itemList.Count)
        {
            Warning_Window.ShowWarning(L.T(FullBagText), WarningAction.None, null, L.T("Close"));
            return;
        }
        if (RecordChange.IsPending) return;
        var change = new RecordChange("the world boss's reward");
        foreach (var item in itemList) change.AddToBagOrMail(item, item.COUNT);
        if (coins != 0) change.AddCoins(coins);
        if (diamonds != 0) change.AddDiamonds((int)Math.Min(int.MaxValue - (long)change.Diamonds, diamonds));
        change.Counter(CounterKeys.WorldBossReward, "").Then(() => counter.worldBoss_reward = "");
        change.Commit(landed =>
        {
            if (landed) AudioManager.PlaySFX(AudioManager.instance?.auditoClipUI.QuestClaim, 1);
            UpdateWindow();
        });
    }

    /// <summary>
    /// Spends a key and opens the fight; without a key the button only stops answering. The server opens the
    /// fight on its own count of the day's keys (<see cref="WorldBossFight"/>); a refusal shows its reason and
    /// spends nothing.
    /// </summary>
    public void GotoBattle()
    {
        if (GameCounter.instance is not { } counter) return;
        if (counter.worldBoss_Key < 1)
        {
            if (fightButton != null) fightButton.Interactable = false;
            return;
        }
        if (opening) return;
        StartRoutine(OpenFight(counter));
    }

    IEnumerator OpenFight(GameCounter counter)
    {
        opening = true;
        try
        {
            var open = WorldBossFight.Open(Online_LoadData.Database, Online_Login.server);
            yield return Wait.Until(() => open.IsCompleted);
            if (!open.IsCompletedSuccessfully)
            {
                var error = open.Exception?.GetBaseException();
                Log.Warning("World boss: the fight could not be opened: " + error?.Message);
                Warning_Window.ShowWarning(error is Platform.Cloud.Database.DatabaseException { IsServerAnswer: true } ? error.Message : L.T(CannotOpenText), WarningAction.None, null, L.T("Close"));
                yield break;
            }
            openedFight = open.Result.Fight;
            counter.worldBoss_Key--;
            counter.worldBoss_startDay = Online_Time.Start_Day_Time;
            counter.SaveMultipleValueToDatabase(new() { [CounterKeys.WorldBossKey] = counter.worldBoss_Key, [CounterKeys.WorldBossStartDay] = counter.worldBoss_startDay }, true);
            fightHp = Hp;
            AdventureTransition.LoadScene(WorldBossPVPManager.FightScene, BiomeType.Adventure);
        }
        finally { opening = false; }
    }

    // ---- each frame ----

    protected override void OnUpdate()
    {
        if (window is not { ActiveInHierarchy: true }) return;
        if (startCountTime) timeCount += Clock.UnscaledDeltaTime;
        if (Online_Time.instance is not { IsAlive: true }) return;
        timeout += Clock.DeltaTime;
        if (timeout < 0.5f) return;
        timeout = 0;
        if (resetTime_txt != null) resetTime_txt.Content = CountdownText(Online_Time.GetDistanceToNextDay(), Online_Time.IsClockSet(Online_Time.Start_Day_Time));
    }

    /// <summary>"Reset In : 01h 05m 09s" for 3,909 seconds, "Waiting For Reset" at 0, dashes while the server clock is not known.</summary>
    public static string CountdownText(long seconds, bool clockSet)
    {
        if (!clockSet || seconds == -1) return L.T("Reset In : ") + "--h --m --s";
        if (seconds <= 0) return L.T("Waiting For Reset");
        var h = seconds / 3600;
        var m = (seconds - 3600 * h) / 60;
        var s = seconds - 3600 * h - 60 * m;
        return L.T("Reset In : ") + string.Format(CultureInfo.InvariantCulture, "{0:00}h {1:00}m {2:00}s", h, m, s);
    }

    // ---- rows ----

    public void UpdateRankingCard(SceneObject t, int index) => UpdateRankingCard(t, rankList[index], index, false, true);

    /// <summary>Fills a row: the place, the name (with the server in a list row), the damage.</summary>
    public void UpdateRankingCard(SceneObject t, WorldBossRankingData urd, int index, bool changeBG, bool updateIcon)
    {
        if (!updateIcon || t.GetParts<RankRowParts>() is not { } row) return;
        var own = ReferenceEquals(t, myRank);
        row.Rank.Content = index == -2 ? "???" : (index + 1).ToString(CultureInfo.InvariantCulture);
        (row.Rank.FontSize, row.Rank.Color) = index switch
        {
            0 => (80f * TextScale, rank1_color),
            1 => (75f * TextScale, rank2_color),
            2 => (70f * TextScale, rank3_color),
            _ => (65f * TextScale, rank0_color),
        };
        var server = int.TryParse(urd.server, NumberStyles.None, CultureInfo.InvariantCulture, out var s) ? s + 1 : 0;
        row.Name.Content = own ? Sized(40, Escape(urd.name))
            : Sized(22, L.T("Server ") + server.ToString(CultureInfo.InvariantCulture)) + "\n" + Escape(urd.name);
        row.Damage.Content = NumberSorterK(urd.damage, 0);
    }

    /// <summary>The rows' text sizes are those of a 1920-wide screen; the window's reference is 1280×720.</summary>
    public const float TextScale = 0.5f;

    static string Sized(int size, string text) => "<size=" + ((int)(size * TextScale)).ToString(CultureInfo.InvariantCulture) + "><b>" + text + "</b></size>";

    /// <summary>A player's name shows as typed: no markup of theirs reaches the row.</summary>
    static string Escape(string name) => name.Replace("<", "<\u200B", StringComparison.Ordinal);

    /// <summary>K above 1,000, M above a million, B above a billion.</summary>
    public static string NumberSorter(long number, int tail) => WorldBossPVPManager.NumberSorter(number, tail);

    /// <summary>K above 10,000, M above 100 million.</summary>
    public static string NumberSorterK(long number, int tail) => number.ShortForm(tail, 10_000, 100_000_000);
}
