using Game.shell.data;
using Game.shell.time;
using Game.shops.cards;
using Game.shops.diamondshop;
using Game.shops.packs;
using Game.shops.stock;

namespace Tests.shops.packs;

/// <summary>
/// The limited-pack tabs played as a player plays them, against the database server's own copy of the
/// cards: a card sells to its stock and comes back at its tab's reset; each refusal (no currency, no room,
/// the server's "no" when another device bought or spent meanwhile) takes and counts nothing.
/// </summary>
public class LimitedPackTests : ShopFixture
{
    DiamondShopLayout.Parts Open(ShopResetType type)
    {
        var parts = DiamondShopLayout.Build(Layer);
        var shop = parts.Shop;
        switch (type)
        {
            case ShopResetType.Day: shop.OpenWindow_tab_dialy(); break;
            case ShopResetType.Day_Coin: shop.OpenWindow_tab_spacial(); break;
            default:
                shop.OpenWindow();
                (type == ShopResetType.Week ? shop.tab_weekly_pack : shop.tab_montly_pack)!.IsOn = true;
                break;
        }
        Settle();
        return parts;
    }

    static FrameFenloPack Tab(DiamondShopLayout.Parts parts, ShopResetType type) => parts.Packs.Single(p => p.resetType == type);

    static ShopCard CardOf(FrameFenloPack tab, int index) => tab.cards.Single(c => c.Data.itemIndexInShop == index).Card;

    long Balance(ShopResetType type) => type == ShopResetType.Day_Coin ? Hero.COIN : Hero.DIAMOND;

    long StoredBalance(ShopResetType type) => Stored("status/" + (type == ShopResetType.Day_Coin ? "coin" : "diamond")).AsLong();

    string Spend(ShopResetType type) => type == ShopResetType.Day_Coin ? CounterKeys.CoinSpend : CounterKeys.DiamondSpend;

    void Buy(FrameFenloPack tab, int index)
    {
        tab.OnClickBuy(index);
        RunUntil(() => !OverlayShown);
        Settle();
    }

    [Theory]
    [InlineData(ShopResetType.Day)]
    [InlineData(ShopResetType.Week)]
    [InlineData(ShopResetType.Month)]
    [InlineData(ShopResetType.Day_Coin)]
    public void A_card_sells_to_its_stock_and_its_stock_comes_back_at_the_tabs_reset(ShopResetType type)
    {
        Wallet(1_000_000, 100_000);
        var tab = Tab(Open(type), type);
        var card = tab.ShopData!.itemList[0];
        var (stock, price) = (card.storeCount, card.DIAMOND_COST);
        var goods = card.Goods().ToList();
        var code = goods[0].Item.itemCode;
        var key = LimitedTabs.StoreKey(type) + "/0/";
        var start = LimitedTabs.PeriodStart(type, Online_Time.GetDummyTime());
        Assert.Equal("Stock " + stock + "/" + stock, CardOf(tab, 0).Stock.Content);

        for (var n = 1; n <= stock; n++)
        {
            Buy(tab, 0);
            Assert.Equal("Stock " + (stock - n) + "/" + stock, CardOf(tab, 0).Stock.Content);
        }
        Assert.True(CardOf(tab, 0).SoldOut.ActiveSelf);
        Assert.Equal(stock, Stored("store/" + key + "count").AsInt());
        Assert.Equal(start, Stored("store/" + key + "start").AsLong());
        var paid = (type == ShopResetType.Day_Coin ? 1_000_000 : 100_000) - stock * price;
        Assert.Equal(paid, Balance(type));
        Assert.Equal(paid, StoredBalance(type));
        Assert.Equal(stock * price, Counter.GetActivityCounter(Spend(type))![0]);
        Assert.Equal(stock * price, Stored("counter/" + Spend(type) + "/0").AsInt());
        Assert.Equal(stock * goods.Where(g => g.Item.itemCode == code).Sum(g => g.Count), InBag(code));
        Assert.False(Stored("store/" + StoreKeys.PendingGoods).Exists);

        // Sold out: a further tap ends without a word and takes nothing.
        Buy(tab, 0);
        Assert.Equal("", MessageShown);
        Assert.Equal(paid, StoredBalance(type));

        NextPeriod(type);
        Assert.Equal("Stock " + stock + "/" + stock, CardOf(tab, 0).Stock.Content);
        Assert.False(CardOf(tab, 0).SoldOut.ActiveSelf);
        Buy(tab, 0);
        Assert.Equal(1, Stored("store/" + key + "count").AsInt());
        Assert.Equal(LimitedTabs.PeriodStart(type, Online_Time.GetDummyTime()), Stored("store/" + key + "start").AsLong());
        Assert.Equal(paid - price, StoredBalance(type));
        Assert.DoesNotContain(LogLines, l => l.Contains("failed"));
    }

    /// <summary>Every refusal says so (or, for the single-device check, stays silent) and leaves the balance, the count and the bag as they were.</summary>
    [Theory]
    [InlineData("too few diamonds", ShopResetType.Day, StockTexts.NotEnoughDiamonds)]
    [InlineData("diamonds but too few coins", ShopResetType.Day_Coin, StockTexts.NotEnoughGold)]
    [InlineData("no room for every piece", ShopResetType.Day, "Not enough inventory slot.")]
    [InlineData("sold out on another device meanwhile", ShopResetType.Week, StockTexts.SoldOut)]
    [InlineData("diamonds spent elsewhere meanwhile", ShopResetType.Month, StockTexts.NotEnoughDiamonds)]
    [InlineData("another device signed in", ShopResetType.Day, "")]
    public void A_refused_purchase_takes_and_counts_nothing(string fault, ShopResetType type, string message)
    {
        Wallet(fault == "diamonds but too few coins" ? 10 : 1_000_000, fault == "too few diamonds" ? 5 : 100_000);
        var tab = Tab(Open(type), type);
        var index = tab.ShopData!.itemList.FindIndex(c => c.sellType == DiamondItemShopType.MultipleItem);
        var card = tab.ShopData.itemList[index];
        switch (fault)
        {
            case "no room for every piece":
                // Room for one slot's worth less than the card's pieces take.
                LeaveFreeSlots(CharacterInventoryNeeded(card) - 1);
                break;
            case "sold out on another device meanwhile":
                Wait(Operator!.Reference(UserPath + "/store/" + LimitedTabs.StoreKey(type) + "/" + index).SetValue(new Dictionary<string, object>
                {
                    ["count"] = card.storeCount,
                    ["start"] = LimitedTabs.PeriodStart(type, Online_Time.GetDummyTime()),
                }));
                break;
            case "diamonds spent elsewhere meanwhile":
                Wait(Operator!.Reference(UserPath + "/status/diamond").SetValue(card.DIAMOND_COST - 1));
                break;
            case "another device signed in":
                Wait(Operator!.Reference(UserPath + "/counter/last_random_code").SetValue("otherdevic"));
                break;
        }
        var before = StoredBalance(type);
        var bag = BagTexts();

        Buy(tab, index);

        Assert.Equal(message, MessageShown);
        Assert.Equal(before, StoredBalance(type));
        Assert.Equal(bag, BagTexts());
        Assert.Equal(0, Shop.Bought(type, index));
        Assert.False(Stored("store/" + StoreKeys.PendingGoods).Exists);
        Assert.Equal(0, Stored("counter/" + Spend(type) + "/0").AsInt());
        if (fault != "sold out on another device meanwhile") Assert.False(Stored("store/" + LimitedTabs.StoreKey(type)).Exists);
        if (fault == "too few diamonds")
        {
            // The box leads to the diamond shop's top-up tab.
            Game.shell.ui.Warning_Window.warning!.Close();
            Assert.True(DiamondShop_window.instance!.tab_diamond!.IsOn);
        }
    }

    static int CharacterInventoryNeeded(DiamondItemData card) => Game.items.CharacterInventory.FreeSlotsNeeded(card.Goods());

    /// <summary>
    /// The slots a card of several items takes are counted as the bag places them: a stack of more than 99
    /// takes two slots, and a stack the bag holds takes what fits. The count of one slot per stacking line
    /// would let these through and lose what did not fit.
    /// </summary>
    [Theory]
    [InlineData(150, 0, 1, false)]   // 150 pieces take two slots
    [InlineData(150, 0, 2, true)]
    [InlineData(150, 60, 1, false)]  // 39 go on the bag's stack of 60, 99 into one slot, 12 more need a second
    [InlineData(150, 60, 2, true)]
    [InlineData(29, 70, 0, true)]    // all fit on the bag's stack
    [InlineData(30, 70, 0, false)]   // one piece more than the stack holds needs a slot
    public void The_slots_a_card_takes_are_counted_exactly_before_anything_is_paid(int pieces, int onStack, int free, bool fits)
    {
        DiamondShopTables.Source = name => name == "Pack_Day"
            ? "{\"itemList\": [{\"sellType\": 1, \"itemName\": \"Iron Bundle\", \"item\": [\"IRON\"], \"itemNum\": [" + pieces + "], \"diamond_cost\": 10}]}"
            : DiamondShopTables.BuiltIn(name);
        try
        {
            Wallet(0, 1000);
            var tab = Tab(Open(ShopResetType.Day), ShopResetType.Day);
            if (onStack > 0) Put(0, "IRON|" + onStack + "|");
            LeaveFreeSlots(free);
            var card = tab.ShopData!.itemList[0];
            var needed = CharacterInventoryNeeded(card);
            Assert.Equal(fits, needed <= Game.items.CharacterInventory.CheckFreeSlot());
            if (fits) return;

            Buy(tab, 0);
            Assert.Equal("Not enough inventory slot.", MessageShown);
            Assert.Equal(1000, StoredBalance(ShopResetType.Day));
            Assert.Equal(onStack, InBag("IRON"));
        }
        finally
        {
            DiamondShopTables.Source = null;
        }
    }

    [Theory]
    [InlineData(ShopResetType.Week, 3 * 86_400 + 7 * 60 + 9, "Reset In 03d 00h 07m 09s")]
    [InlineData(ShopResetType.Month, 5 * 3600 + 9, "Reset In 05h 00m 09s")]
    [InlineData(ShopResetType.Week, 9, "Reset In 09s")]
    [InlineData(ShopResetType.Day, 5 * 3600 + 9, "Reset In 05h 00m 09s")]
    [InlineData(ShopResetType.Day_Coin, 59, "Reset In 00h 00m 59s")]
    [InlineData(ShopResetType.Day, -1, "Loading Reset Data")]
    public void The_countdown_reads_the_time_left_to_the_tabs_reset(ShopResetType type, long seconds, string text) =>
        Assert.Equal(text, PackCountdown.Text(type, seconds));
}
