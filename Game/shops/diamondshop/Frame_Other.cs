using System.Collections;
using System.Globalization;
using Game.items;
using Game.player;
using Game.shell.audio;
using Game.shell.language;
using Game.shell.ui;
using Game.shops.cards;
using Platform.Core;
using Platform.Engine;

namespace Game.shops.diamondshop;

/// <summary>
/// The diamond shop's "other" tab: goods for diamonds without a limit, by ascending price. A purchase waits
/// for the single-device check, counts the bag's room for every piece first, and then puts the goods into
/// the bag and takes the price in one change of the player's records.
/// </summary>
public class Frame_Other : Behaviour
{
    public const string LoadingText = "Loading";

    /// <summary>The parent of the cards.</summary>
    public SceneObject? content;

    /// <summary>The card list's asset name in the "diamondshop" bundle.</summary>
    public string fileName = "";

    public DiamondShopData? shopData;

    /// <summary>The cards drawn now, in the order shown.</summary>
    public readonly List<(DiamondItemData Data, ShopCard Card)> cards = [];

    protected override void OnStart() => LoadAndDraw();

    protected override void OnEnabled() => LoadAndDraw();

    void LoadAndDraw()
    {
        if (shopData == null)
        {
            shopData = DiamondShopTables.Load(fileName);
            foreach (var card in shopData?.itemList ?? []) card.SetupWorkingValues();
        }
        UpdateWindow();
    }

    public void UpdateWindow()
    {
        foreach (var (_, card) in cards) SceneObject.DestroyNow(card.Root);
        cards.Clear();
        if (shopData == null || content == null) return;
        for (var i = 0; i < shopData.itemList.Count; i++) shopData.itemList[i].itemIndexInShop = i;
        foreach (var data in shopData.itemList.OrderByDescending(c => c.diamond_cost).Reverse())
        {
            var card = ShopCardLayout.Build(content, "Card " + data.itemIndexInShop, ShellArt.Diamond);
            ShopCardLayout.ShowGoods(card, data);
            card.Price.Content = data.DIAMOND_COST.ToString(CultureInfo.InvariantCulture);
            var index = data.itemIndexInShop;
            card.Buy.OnClick.AddListener(() => OnClickBuy(index));
            card.Stock.Content = "";
            card.SoldOut.SetActive(false);
            cards.Add((data, card));
        }
    }

    public void OnClickBuy(int index) => StartRoutine(Buy(index));

    IEnumerator Buy(int index)
    {
        if (shopData == null || index < 0 || index >= shopData.itemList.Count || GameCounter.instance is not { } counter || PlayerStatus.instance is not { } player)
            yield break;
        var card = shopData.itemList[index];
        Loading_Window.OpenWindow(LoadingText);
        yield return counter.CheckCanBuy();
        Loading_Window.CloseWindow();
        if (!counter.canBuy) yield break;
        var price = card.DIAMOND_COST;
        if (player.DIAMOND < price)
        {
            Warning_Window.ShowWarning(L.T("Not enough diamonds"), WarningAction.GotoDiamondShop, null, L.T("Close"));
            yield break;
        }
        var goods = card.Goods().ToList();
        // Every slot the goods take is counted first (stacks of 99, room on the bag's stacks): nothing is paid for what would not fit.
        if (goods.Count == 0 || CharacterInventory.FreeSlotsNeeded(goods) > CharacterInventory.CheckFreeSlot()
            || ShopSpend.Stage("the purchase of " + fileName + " card " + index, goods, coins: false, price) is not { } change)
        {
            Warning_Window.ShowWarning(L.T("Not enough inventory slot."), WarningAction.None, null, L.T("Close"));
            yield break;
        }
        change.Then(() =>
        {
            AudioManager.PlaySFX(AudioManager.instance?.auditoClipUI.Diamond, 1);
            Log.Info($"Shop: {fileName} card {index} bought for {price} diamonds.");
            UpdateWindow();
        }).Commit();
    }
}
