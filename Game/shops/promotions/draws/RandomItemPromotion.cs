using System.Collections;
using System.Globalization;
using Game.items;
using Game.player;
using Game.shell.audio;
using Game.shell.data;
using Game.shell.language;
using Game.shell.rewards;
using Game.shell.time;
using Game.shell.ui;
using Platform.Audio;
using Platform.Cloud.Database;
using Platform.Core;
using Platform.Data;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI.Widgets;

namespace Game.shops.promotions.draws;

/// <summary>
/// The lucky draw on a panel of the promotion window: a grid of 18 reward cells, each won once per event. A
/// draw costs key items and counts against the day's limit; the cell is picked by weight among those not yet
/// won before anything is spent, its item goes into the bag at once and the cell is kept as won, and only then
/// does the highlight run over the cells and land on it (so leaving mid-draw loses nothing). The won cells and
/// the day's count are kept under the event's name in the counter record; a new name starts a new draw.
/// </summary>
public class RandomItemPromotion : PromotionBase
{
    public const string NotEnoughSlots = "Not enough inventory slot";
    public const int HighlightSteps = 26;
    public const float StepSeconds = 0.1f;
    public const float LandSeconds = 0.125f;

    public string promotionName = "FORTUNE";
    public bool[] itemListData = new bool[PromotionDraws.Cells];
    public List<LuckyCellParts> content = [];
    public Sprite? normal;
    public Sprite? completed;
    public Sprite? highlight;
    public RandomData randomData = new();
    public List<RewardAndIndex> randomList = [];
    public int currentIndex = -1;
    public bool isRandoming;
    public AudioClip? tickSound;
    public AudioClip? completeSount;
    public Button? randomBTN;
    public SceneObject? completeObj;
    public SceneObject? particle;
    public Text? dayLimitText;
    public Text? textRestore;
    public Text? itemCount;
    public ItemData? KeyItem;
    public int keyItemUse = 1;
    public int canUsePerDay = 5;
    public float timeout = 1;

    /// <summary>The cell the last draw won; -1 before any.</summary>
    public int LastWon { get; private set; } = -1;

    static long Today => Online_Time.DayStart(Online_Time.GetDummyTime());

    LuckyDrawRecord Record => GameCounter.instance?.lucky_draw.GetValueOrDefault(promotionName) ?? new LuckyDrawRecord();

    /// <summary>Draws made today (a count of an earlier day is none).</summary>
    public int DrawsToday => Record.day == Today ? Record.count : 0;

    protected override void OnStart()
    {
        EventCheck();
        SetupAndUpdateWindow();
    }

    protected override void OnEnabled() => SetupAndUpdateWindow();

    // A draw left mid-run was paid already; only its animation stops.
    protected override void OnDisabled() => isRandoming = false;

    /// <summary>Takes part in the event: a new name starts with no cell won; a known one reads its won cells.</summary>
    void EventCheck()
    {
        itemListData = new bool[PromotionDraws.Cells];
        if (GameCounter.instance is not { } counter || !DataPath.IsValidKey(promotionName)) return;
        if (!counter.lucky_draw.TryGetValue(promotionName, out var record))
        {
            counter.lucky_draw[promotionName] = record = new LuckyDrawRecord { won = Flags() };
            Save(record);
            return;
        }
        var parts = record.won.Split(',');
        for (var k = 0; k < itemListData.Length && k < parts.Length; k++) itemListData[k] = parts[k] == "1";
    }

    public void SetupAndUpdateWindow()
    {
        randomList.Clear();
        var keys = CharacterInventory.GetAllItemCount(KeyItem, false, false);
        if (itemCount != null) itemCount.Content = keys.ToString(CultureInfo.InvariantCulture);
        ShowDayLimit();
        if (randomBTN != null) randomBTN.Interactable = keys >= keyItemUse && DrawsToday < canUsePerDay && !isRandoming;
        for (var k = 0; k < content.Count; k++)
        {
            var cell = content[k];
            var entry = randomData.randomList.ElementAtOrDefault(k);
            cell.Cell.SetActive(entry != null);
            cell.Mark.SetActive(false);
            cell.Amount.Owner.SetActive(false);
            if (entry == null) continue;
            cell.Icon.Sprite = entry.itemData?.itemIcon;
            if (entry.AMOUNT > 1)
            {
                cell.Amount.Owner.SetActive(true);
                cell.Amount.Content = entry.AMOUNT.ToString(CultureInfo.InvariantCulture);
            }
            var won = k < itemListData.Length && itemListData[k];
            cell.Background.Sprite = won ? completed : normal;
            if (!won) randomList.Add(new RewardAndIndex(entry, k));
        }
        var done = randomList.Count == 0;
        randomBTN?.Owner.SetActive(!done);
        completeObj?.SetActive(done);
    }

    void ShowDayLimit()
    {
        if (dayLimitText != null) dayLimitText.Content = (canUsePerDay - DrawsToday).ToString(CultureInfo.InvariantCulture) + "/" + canUsePerDay.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The draw button.</summary>
    public void RandomItem()
    {
        if (CharacterInventory.CheckFreeSlot() < 1)
        {
            Warning_Window.ShowWarning(L.T(NotEnoughSlots), WarningAction.None, null, L.T("Close"));
            return;
        }
        if (isRandoming || DrawsToday >= canUsePerDay || !CharacterInventory.CheckItemInInventory(KeyItem, keyItemUse)) return;
        if (GameCounter.instance is not { } counter) return;
        var candidates = randomList.ToList();
        var pick = RandomData.PickIndex([.. candidates.Select(c => c.reward.randomValue)]);
        if (pick < 0)
        {
            Log.Warning($"The lucky draw {promotionName} has no cell left to win; nothing was spent.");
            return;
        }
        var won = candidates[pick];
        if (!CharacterInventory.UseItemInInventory(KeyItem, keyItemUse)) return;
        if (won.reward.itemData?.Coppy() is { } item) RewardDelivery.AddToBag(item, won.reward.AMOUNT);
        itemListData[won.index] = true;
        var record = counter.lucky_draw.GetValueOrDefault(promotionName) ?? new LuckyDrawRecord();
        var count = DrawsToday + 1;
        (record.won, record.day, record.count) = (Flags(), Today, count);
        counter.lucky_draw[promotionName] = record;
        Save(record);
        LastWon = won.index;
        isRandoming = true;
        if (randomBTN != null) randomBTN.Interactable = false;
        ShowDayLimit();
        if (itemCount != null) itemCount.Content = CharacterInventory.GetAllItemCount(KeyItem, false, false).ToString(CultureInfo.InvariantCulture);
        StartRoutine(Wait(won.index, candidates));
    }

    /// <summary>The draw's show: a highlight run over the candidates, then the won cell blinks.</summary>
    IEnumerator Wait(int won, List<RewardAndIndex> candidates)
    {
        currentIndex = -1;
        if (candidates.Count >= 2)
        {
            particle?.SetActive(false);
            particle?.SetActive(true);
            for (var step = 0; step < HighlightSteps; step++)
            {
                int next;
                do next = candidates[GameRandom.Shared.Range(0, candidates.Count)].index;
                while (next == currentIndex);
                if (currentIndex != -1)
                {
                    Background(currentIndex, normal);
                    Background(next, highlight);
                }
                currentIndex = next;
                AudioManager.PlaySFX(tickSound, 0.35f);
                yield return Platform.Engine.Wait.Seconds(StepSeconds);
            }
        }
        yield return Platform.Engine.Wait.Seconds(LandSeconds);
        AudioManager.PlaySFX(completeSount, 1);
        if (currentIndex != -1) Background(currentIndex, normal);
        for (var blink = 0; blink < 6; blink++)
        {
            Background(won, blink % 2 == 0 ? highlight : normal);
            yield return Platform.Engine.Wait.Seconds(StepSeconds);
        }
        Background(won, highlight);
        isRandoming = false;
        SetupAndUpdateWindow();
    }

    void Background(int cell, Sprite? sprite)
    {
        if (content.ElementAtOrDefault(cell) is { } parts) parts.Background.Sprite = sprite;
    }

    string Flags() => string.Join(",", itemListData.Select(f => f ? "1" : "0"));

    void Save(LuckyDrawRecord record) => GameCounter.instance?.SaveValueToDatabase(CounterKeys.LuckyDraw + "/" + promotionName, new Dictionary<string, object>
    {
        ["won"] = record.won,
        ["day"] = record.day,
        ["count"] = record.count,
    }, true);

    // ---- every frame: the countdown to the event's end ----

    protected override void OnUpdate()
    {
        if (textRestore == null || Online_Time.instance == null) return;
        timeout += Clock.DeltaTime;
        if (timeout < 0.5f) return;
        textRestore.Content = timeout_limit == -1 ? "" : PromotionCountdown.Until(timeout_limit);
    }
}
