using System.Collections;
using System.Globalization;
using Game.items;
using Game.lobby;
using Game.player;
using Game.progression.quests;
using Game.progression.tutorial;
using Game.shell.audio;
using Game.shell.data;
using Game.shell.language;
using Game.shell.rewards;
using Game.shell.signin;
using Game.shell.time;
using Game.shell.ui;
using Game.shops.purchases;
using Platform.Core;
using Platform.Data;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI.Widgets;
using StoreProduct = Game.shops.store.StoreProduct;

namespace Game.shops.tickets;

/// <summary>
/// The level ticket offers: personal packs that start the first time the lobby builds this window after the
/// player reached their level, stay on sale for their seconds from the server time they started at (stored
/// once, never moved), and can each be bought once. The lobby's ticket button counts down the first offer on
/// sale and hides when none is; the window shows a card per offer on sale, with its rewards, bonus label,
/// countdown and store price. A purchase is the one purchase flow for the offer's ticket product; the server
/// sells it only while the offer is on sale and not bought, pays its diamonds as bought, sets its "buyed",
/// and leaves its coins and items for the bag.
/// </summary>
public class PromotionByLevel_Window : WindowsBase
{
    public const string ButtonPath = LobbyHud.CanvasName + "/" + LobbyHud.PanelName + "/" + LobbyHud.EventGroup + "/Promotion_Level";
    public const string LostConnection = "Lost connection from server!";
    public const string NotEnoughSlots = "Not enough inventory slot.";

    /// <summary>A character of this name (a test account) never starts an offer: the setting "tickets.test_user_name".</summary>
    public static string TestUserName => Settings.Get("tickets.test_user_name", "TestUserName");

    public static PromotionByLevel_Window? instance;

    public SceneObject? window;
    public SceneObject? promotionBTN;
    public SceneObject? content;
    public SceneObject? card;
    public Sprite? coin_icon;
    public Sprite? diamond_icon;
    public List<PromotionData?> promotionList = [];
    public List<PromotionDataSave> saveData = [];
    public long getTime;
    public float timeAfterGetTime;
    public bool startUpdate;
    public bool isOpenPromotionWindows;
    public PageScroller? scroller;
    public float tickTime = 1;
    public string lastLogKey = "";
    public StoreProduct lastProduct;
    public int index = -1;

    /// <summary>The lobby button's countdown line.</summary>
    public Text? buttonText;

    /// <summary>The cards built last, in the order of the offers on sale.</summary>
    readonly List<TicketCardParts> cards = [];

    StorePurchase? purchase;

    /// <summary>A purchase is between its press and its end.</summary>
    public bool IsBuying => purchase is { IsRunning: true };

    /// <summary>The records' read is done (whether or not it found any).</summary>
    public bool Loaded { get; private set; }

    protected override void OnCreate() => instance = this;

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    protected override void OnStart()
    {
        promotionBTN = LobbyHud.Find(ButtonPath);
        buttonText = LobbyHud.Find(ButtonPath + "/Text")?.GetBehaviour<Text>();
        promotionBTN?.GetBehaviour<Button>()?.OnClick.AddListener(OpenWindow);
        saveData = [];
        for (var i = 0; i < promotionList.Count; i++)
            if (promotionList[i] is { } offer) offer.index = i;
        StartRoutine(LoadData());
    }

    /// <summary>The offers as shipped, their reward items from the catalogue; a place the table left empty stays empty.</summary>
    public static List<PromotionData?> Offers(ItemPoolManager? catalogue) => [.. TicketBundles.Shipped.Select((o, i) => o == null ? null : new PromotionData
    {
        option_price = o.option_price,
        textBonus = o.textBonus,
        timeout = o.timeout,
        requestLevel = o.requestLevel,
        index = i,
        rewards = [.. o.rewards.Select(r => (Reward?)new Reward
        {
            optionIndex = r.optionIndex,
            AMOUNT = r.amount,
            itemData = r.optionIndex == Reward.Item ? catalogue?.GetItemByString(r.item + "|1|") : null,
        })],
    })];

    // ---- loading and building ----

    /// <summary>Reads the player's started offers once, then asks the server time and builds the cards.</summary>
    public IEnumerator LoadData()
    {
        if (Online_LoadData.isLoadData && Online_LoadData.userRef is { } user)
        {
            var read = new DatabaseRead(user.Child(DatabasePaths.Promotion));
            yield return read.Run();
            if (read.Snapshot is not { } records)
            {
                Warning_Window.ShowWarning(LostConnection, WarningAction.Logout, null, "Close");
                yield break;
            }
            foreach (var offer in promotionList)
            {
                if (offer == null || records.Child(offer.index.ToString(CultureInfo.InvariantCulture)) is not { Exists: true } record) continue;
                var save = new PromotionDataSave { index = offer.index };
                if (record.Child(TicketBundles.StartKey) is { Exists: true } start && long.TryParse(start.AsString(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var t))
                    save.startTime = t;
                if (record.Child(TicketBundles.BoughtKey) is { Exists: true } bought && bool.TryParse(bought.AsString(), out var b)) save.buyed = b;
                saveData.Add(save);
            }
        }
        Loaded = true;
        GetTime();
    }

    public void GetTime() => StartRoutine(Online_Time.GetTime(UpdateWindow, false));

    /// <summary>Seconds left of a started offer at the last build plus the frame time since; on sale while 0 or more and not bought.</summary>
    long Remaining(PromotionDataSave save, float since) =>
        promotionList.ElementAtOrDefault(save.index) is { } o ? save.startTime + (long)o.timeout - (getTime + (long)since) : -1;

    bool OnSale(PromotionDataSave save, float since) => !save.buyed && save.startTime >= 0 && Remaining(save, since) >= 0;

    /// <summary>Starts the offers due at this level and rebuilds the cards of those on sale. Without a server
    /// time (-1, before the player's data is loaded) nothing starts: an offer started then would count as ended.</summary>
    public void UpdateWindow(long time)
    {
        if (time < 0) return;
        (getTime, timeAfterGetTime) = (time, 0);
        scroller?.ResetToFirst();
        scroller?.RemoveAllPages();
        cards.Clear();
        StartDueOffers(time);
        foreach (var save in saveData.Where(s => OnSale(s, 0)))
            if (promotionList.ElementAtOrDefault(save.index) is { } offer) BuildCard(offer);
        scroller?.Init();
        startUpdate = true;
    }

    void StartDueOffers(long time)
    {
        var level = PlayerStatus.instance?.GetLevel() ?? 0;
        foreach (var offer in promotionList)
        {
            if (offer == null || level < offer.requestLevel || saveData.Any(s => s.index == offer.index)) continue;
            var save = new PromotionDataSave { index = offer.index, startTime = time, buyed = false };
            if (PlayerStatus.instance == null || !Online_LoadData.isLoadData)
            {
                saveData.Add(save);
                continue;
            }
            var name = PlayerStatus.instance.characterName;
            if (string.IsNullOrEmpty(name) || name == TestUserName || Online_LoadData.userRef is not { } user) continue;
            saveData.Add(save);
            var at = user.Child(DatabasePaths.Promotion).Child(offer.index.ToString(CultureInfo.InvariantCulture));
            Online_LoadData.Observe(at.SetRawJson(RecordJson.ToJson(save)), at.Path);
            Log.Info($"Ticket offer {offer.index} (level {offer.requestLevel}) started.");
        }
    }

    void BuildCard(PromotionData offer)
    {
        if (card == null || content == null) return;
        var copy = SceneObject.Instantiate(card, content);
        copy.Name = "Ticket " + offer.index.ToString(CultureInfo.InvariantCulture);
        copy.SetActive(true);
        if (copy.GetParts<TicketCardParts>() is not { } parts) return;
        cards.Add(parts);
        parts.Title.Content = L.T("Reward Ticket Lv.") + offer.requestLevel.ToString(CultureInfo.InvariantCulture);
        parts.Price.Content = StoreProductGrants.PriceText(TicketBundles.Product(offer.option_price is >= 0 and <= 3 ? offer.option_price : 0).ToString());
        var at = offer.index;
        parts.Buy.OnClick.AddListener(() => BuyTicket(at));
        parts.Bonus.Content = offer.textBonus;
        foreach (var cell in parts.Cells) cell.Root.SetActive(false);
        for (var k = 0; k < offer.rewards.Count && k < parts.Cells.Count; k++)
            if (offer.rewards[k] is { } reward) DrawCell(parts.Cells[k], reward);
    }

    void DrawCell(TicketRewardCellParts cell, Reward reward)
    {
        var amount = "x" + reward.AMOUNT.ToString("N0", CultureInfo.InvariantCulture);
        switch (reward.optionIndex)
        {
            case Reward.Gold or Reward.Diamond:
                cell.Root.SetActive(true);
                cell.Icon.Sprite = reward.optionIndex == Reward.Gold ? coin_icon : diamond_icon;
                cell.Amount.Content = amount;
                cell.Details.Enabled = false;
                cell.Badge.SetActive(false);
                break;
            case Reward.Item when reward.itemData is { } item:
                cell.Root.SetActive(true);
                cell.Icon.Sprite = item.itemIcon;
                cell.Amount.Content = amount;
                cell.Details.Enabled = true;
                cell.Details.item = item;
                var badge = LevelBadge(item);
                cell.Badge.SetActive(badge != null);
                if (badge != null) cell.BadgeLevel.Content = badge;
                break;
        }
    }

    /// <summary>The level badge's text of an item reward: its level below 20, then 20 + (level − 20) / 4; null when it shows none.</summary>
    public static string? LevelBadge(ItemData item)
    {
        var shown = (item.itemLevel > 0 && item.nextLevel != null && item.wearable) || item.itemCode.Contains("UPSTONE", StringComparison.Ordinal);
        if (!shown) return null;
        var level = item.itemLevel < 20 ? item.itemLevel : 20 + (item.itemLevel - 20) / 4;
        return level.ToString(CultureInfo.InvariantCulture);
    }

    // ---- every frame: the countdowns ----

    protected override void OnUpdate()
    {
        if (!startUpdate) return;
        timeAfterGetTime += Clock.DeltaTime;
        tickTime += Clock.DeltaTime;
        if (tickTime < 0.5f) return;
        tickTime = 0;
        var n = 0;
        foreach (var save in saveData.Where(s => OnSale(s, timeAfterGetTime)))
        {
            var r = (int)(float)Remaining(save, timeAfterGetTime);
            var hours = r / 3600;
            r -= hours * 3600;
            var minutes = r / 60;
            var seconds = r - minutes * 60;
            if (n == 0 && buttonText != null)
                buttonText.Content = "<size=28>Ticket</size>\n" + string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", hours, minutes, seconds);
            if (isOpenPromotionWindows && n < cards.Count)
                cards[n].Countdown.Content = string.Format(CultureInfo.InvariantCulture, "{0:00}h {1:00}m {2:00}s", hours, minutes, seconds);
            n++;
        }
        var shown = n > 0;
        if (promotionBTN != null && promotionBTN.ActiveInHierarchy != shown) promotionBTN.SetActive(shown);
    }

    // ---- opening and closing ----

    /// <summary>The lobby button: refused while a tutorial step shows or another window is open; the cards are not rebuilt.</summary>
    public void OpenWindow()
    {
        if (T_Static.isShowing || isOpen || window == null) return;
        RegisterOpen(window);
        currentWindow = this;
        AudioManager.PlaySFX(AudioManager.instance?.auditoClipUI.GeneralButton, 1);
        isOpenPromotionWindows = true;
        tickTime = 1;
    }

    public override void CloseWindow()
    {
        window?.SetActive(false);
        CloseWindowObjects();
        ShopCamera.BackToPlayer();
        isOpenPromotionWindows = false;
    }

    // ---- buying ----

    /// <summary>
    /// A card's buy button: an offer that ended while the window was open, or was bought, is refused; so is one
    /// whose items do not fit the bag ("Not enough inventory slot.", nothing logged). Otherwise the one purchase
    /// flow for the offer's ticket, its waiting log naming the offer.
    /// </summary>
    public void BuyTicket(int iiii)
    {
        if (IsBuying || promotionList.ElementAtOrDefault(iiii) is not { } offer) return;
        if (saveData.FirstOrDefault(s => s.index == iiii) is not { } save || !OnSale(save, timeAfterGetTime))
        {
            Warning_Window.ShowWarning(L.T(TicketBundle.EndedText), WarningAction.None, null, L.T("Close"));
            return;
        }
        var goods = offer.rewards.Where(r => r is { optionIndex: Reward.Item, itemData: not null }).Select(r => (r!.itemData!, r.AMOUNT)).ToList();
        if (CharacterInventory.CheckFreeSlot() < CharacterInventory.FreeSlotsNeeded(goods))
        {
            Warning_Window.ShowWarning(L.T(NotEnoughSlots), WarningAction.None, null, L.T("Close"));
            return;
        }
        index = iiii;
        lastProduct = TicketBundles.Product(offer.option_price);
        purchase = new StorePurchase(lastProduct, TicketBundles.Name(iiii))
        {
            WaitingText = "ticket id : " + iiii.ToString(CultureInfo.InvariantCulture) + " Waiting",
            Granted = _ => Granted(offer),
        };
        StartRoutine(purchase.Run());
        lastLogKey = purchase.LogKey;
    }

    /// <summary>The ticket is bought (the server set its "buyed" and paid its diamonds; its coins and items are on
    /// their way to the bag): the popup shows its rewards, and the cards are built again without it.</summary>
    void Granted(PromotionData offer)
    {
        if (!IsAlive) return;
        if (RewardManager.instance is { } rewards)
        {
            foreach (var r in offer.rewards)
                if (r != null && r.optionIndex is >= Reward.Gold and <= Reward.Item)
                    rewards.ShowPaid(r.optionIndex switch { Reward.Gold => RewardType.Coin, Reward.Diamond => RewardType.Diamond, _ => RewardType.Item }, r.itemData, r.AMOUNT);
            rewards.Fetch(2);
        }
        AudioManager.PlaySFX(AudioManager.instance?.auditoClipUI.VIPComplete, 1);
        foreach (var save in saveData.Where(s => s.index == offer.index)) save.buyed = true;
        Log.Info($"Ticket offer {offer.index} bought.");
        GetTime();
    }
}
