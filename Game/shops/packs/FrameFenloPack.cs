using System.Collections;
using System.Globalization;
using Game.items;
using Game.player;
using Game.shell.audio;
using Game.shell.language;
using Game.shell.signin;
using Game.shell.time;
using Game.shell.ui;
using Game.shops.cards;
using Game.shops.diamondshop;
using Game.shops.stock;
using Platform.Core;
using Platform.Engine;
using Platform.UI.Widgets;

namespace Game.shops.packs;

/// <summary>
/// A limited-pack tab of the diamond shop: cards whose stock comes back each day, week or period, for
/// diamonds or (the coin tab) coins, with a countdown to the reset. The database server sells them: the buy
/// checks the single-device rule, the stock, the balance and the bag's room here, then the server takes the
/// price and counts the sale by its own copy of the cards, and the goods go into the bag after its answer.
/// </summary>
public class FrameFenloPack : Behaviour
{
    public const string LoadingText = "Loading";

    /// <summary>The tab drawn last; the period resets redraw it.</summary>
    public static FrameFenloPack? instance;

    public Text? textRestore;

    /// <summary>The parent of the cards.</summary>
    public SceneObject? content;

    /// <summary>The card list's asset name in the "diamondshop" bundle.</summary>
    public string fileName = "";

    public ShopResetType resetType;

    DiamondShopData? shopData;

    /// <summary>Seconds since the countdown was last written; 1 at first, so the first frame writes it.</summary>
    float timeout = 1;

    /// <summary>The cards drawn now, in the order shown.</summary>
    public readonly List<(DiamondItemData Data, ShopCard Card)> cards = [];

    public DiamondShopData? ShopData => shopData;

    protected override void OnStart() => LoadAndDraw();

    protected override void OnEnabled() => LoadAndDraw();

    void LoadAndDraw()
    {
        if (shopData == null)
        {
            shopData = DiamondShopTables.Load(fileName, LimitedTabs.Length(resetType));
            foreach (var card in shopData?.itemList ?? []) card.SetupWorkingValues();
        }
        UpdateWindow();
    }

    /// <summary>Redraws the cards by ascending price, each with its stock left this period.</summary>
    public void UpdateWindow()
    {
        instance = this;
        foreach (var (_, card) in cards) SceneObject.DestroyNow(card.Root);
        cards.Clear();
        if (shopData == null || content == null) return;
        var list = new List<DiamondItemData>();
        for (var i = 0; i < shopData.itemList.Count; i++)
        {
            shopData.itemList[i].itemIndexInShop = i;
            list.Add(shopData.itemList[i]);
        }
        list = [.. list.OrderByDescending(c => c.diamond_cost).Reverse()];
        var coins = LimitedTabs.PaysCoins(resetType);
        foreach (var data in list)
        {
            var card = ShopCardLayout.Build(content, "Card " + data.itemIndexInShop, coins ? ShellArt.Coin : ShellArt.Diamond);
            ShopCardLayout.ShowGoods(card, data);
            card.Price.Content = data.sellType == DiamondItemShopType.SingleItem
                ? Currency_Hud.ConvertNumberToString(data.DIAMOND_COST.ToString(CultureInfo.InvariantCulture))
                : data.DIAMOND_COST.ToString(CultureInfo.InvariantCulture);
            var index = data.itemIndexInShop;
            card.Buy.OnClick.AddListener(() => OnClickBuy(index));
            var bought = DiamondShopCounter.instance?.Bought(resetType, index) ?? 0;
            card.Stock.Content = data.storeCount < 1 ? ""
                : L.T("Stock") + " " + (data.storeCount - bought).ToString(CultureInfo.InvariantCulture) + "/" + data.storeCount.ToString(CultureInfo.InvariantCulture);
            card.SoldOut.SetActive(bought >= data.storeCount);
            cards.Add((data, card));
        }
    }

    protected override void OnUpdate()
    {
        if (Online_Time.instance == null) return;
        timeout += Clock.DeltaTime;
        if (timeout < 0.5f) return;
        timeout = 0;
        var start = resetType switch
        {
            ShopResetType.Week => Online_Time.Start_Week_Time,
            ShopResetType.Month => Online_Time.Start_Month_Time,
            _ => Online_Time.Start_Day_Time,
        };
        var left = !Online_Time.IsClockSet(start) ? -1 : resetType switch
        {
            ShopResetType.Week => Online_Time.GetDistanceToNextWeek(),
            ShopResetType.Month => Online_Time.GetDistanceToNextMonth(),
            _ => Online_Time.GetDistanceToNextDay(),
        };
        if (textRestore != null) textRestore.Content = PackCountdown.Text(resetType, left);
    }

    public void OnClickBuy(int index) => StartRoutine(Buy(index));

    IEnumerator Buy(int index)
    {
        if (shopData == null || index < 0 || index >= shopData.itemList.Count || GameCounter.instance is not { } counter
            || PlayerStatus.instance is not { } player || DiamondShopCounter.instance is not { } shop) yield break;
        var card = shopData.itemList[index];
        Loading_Window.OpenWindow(LoadingText);
        yield return counter.CheckCanBuy();
        Loading_Window.CloseWindow();
        if (!counter.canBuy || shop.Bought(resetType, index) >= card.storeCount) yield break;

        var coins = LimitedTabs.PaysCoins(resetType);
        var balance = coins ? player.COIN : player.DIAMOND;
        if (balance < card.DIAMOND_COST)
        {
            if (coins) Warning_Window.ShowWarning(L.T(StockTexts.NotEnoughGold), WarningAction.None, null, L.T("Close"));
            else Warning_Window.ShowWarning(L.T(StockTexts.NotEnoughDiamonds), WarningAction.GotoDiamondShop, null, L.T("Close"));
            yield break;
        }
        var goods = card.Goods().ToList();
        if (goods.Count == 0)
        {
            Warning_Window.ShowWarning(L.T(StockTexts.NoSuchCard), WarningAction.None, null, L.T("Close"));
            yield break;
        }
        // Every slot the goods take is counted before anything is paid: stacks of 99, room on stacks the bag holds.
        if (CharacterInventory.FreeSlotsNeeded(goods) > CharacterInventory.CheckFreeSlot())
        {
            Warning_Window.ShowWarning(L.T("Not enough inventory slot."), WarningAction.None, null, L.T("Close"));
            yield break;
        }

        var server = Online_Login.server;
        var tab = resetType;
        var purchase = new ShopBuyCall<LimitedPackAnswer>("the purchase of " + fileName + " card " + index,
            (db, key) => LimitedPackOperation.Call(db, server, tab, index, key, ShopBuyCall<LimitedPackAnswer>.LoginCode));
        purchase.Settled = answer => Adopt(tab, index, answer, purchase.BuyKey);
        Loading_Window.OpenWindow(LoadingText);
        yield return purchase.Run();
        Loading_Window.CloseWindow();
        if (purchase.Answer is { } bought)
        {
            Adopt(tab, index, bought, purchase.BuyKey);
            AudioManager.PlaySFX(AudioManager.instance?.auditoClipUI.Diamond, 1);
            Log.Info($"Shop: {fileName} card {index} bought, Stock {Math.Max(0, card.storeCount - bought.Count)}/{card.storeCount} left.");
        }
        else if (!purchase.OtherDevice && purchase.Refusal is { } refusal)
            Warning_Window.ShowWarning(L.T(refusal), refusal == StockTexts.NotEnoughDiamonds ? WarningAction.GotoDiamondShop : WarningAction.None, null, L.T("Close"));
        UpdateWindow();
    }

    /// <summary>Takes over what the server wrote (the balance, the spend counter and the card's count), then
    /// puts the goods into the bag in one change with the clearing of the purchase's key.</summary>
    static void Adopt(ShopResetType tab, int index, LimitedPackAnswer answer, string buyKey)
    {
        var coins = LimitedTabs.PaysCoins(tab);
        if (coins) PlayerStatus.instance?.AdoptCurrencies(answer.Balance, null);
        else PlayerStatus.instance?.AdoptCurrencies(null, (int)Math.Clamp(answer.Balance, 0, int.MaxValue));
        if (answer.Spent.Length == 8) GameCounter.instance?.AdoptCounter(coins ? Game.shell.data.CounterKeys.CoinSpend : Game.shell.data.CounterKeys.DiamondSpend, answer.Spent);
        DiamondShopCounter.instance?.AdoptCount(tab, index, answer.Count, answer.Start);
        ShopDelivery.Deliver(buyKey, answer.Goods);
    }
}
