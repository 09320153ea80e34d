/*
 * Runs the coin shop window against the fixture's test database. A test sets level and wallet
 * first, then builds and opens the window through Open, trades through Trade, and compares three
 * places: the window's texts, the hero's balance in memory and the stored record. The last test
 * leaves the buy button out and runs the purchase call itself, so that it can lose an answer on
 * purpose.
 */
using Game.shell.data;
using Game.shell.ui;
using Game.shops.coinshop;
using Game.shops.diamondshop;
using Game.shops.packs;
using Game.shops.stock;

namespace Tests.shops.coinshop;

/// <summary>The daily coin shop: three trades a day at rising prices, coins by the stored level, made on the server and back the next day.</summary>
public class CoinShopTests : ShopFixture
{
    DialyCoinShop Open()
    {
        var shop = DialyCoinShopLayout.Build(Layer);
        shop.OpenWindow();
        Settle();
        return shop;
    }

    /// <summary>
    /// A trade goes on over several frames, so this returns only after the overlay has gone and
    /// Settle has run. A refused trade ends the same way, which lets the refusal tests use it too.
    /// </summary>
    void Trade(DialyCoinShop shop)
    {
        shop.BuyCoin();
        RunUntil(() => !OverlayShown);
        Settle();
    }

    [Theory]
    [InlineData(1, 5005)]
    [InlineData(10, 10_000)]
    public void Three_trades_cost_100_150_and_200_diamonds_and_give_the_levels_coins(int level, long coins)
    {
        Level(level);
        Wallet(0, 1000);
        var shop = Open();
        Assert.Equal(Game.shell.numbers.IntExtension.NumberSorter(coins, 0), shop.coinGiftText!.Content);
        Assert.Equal("3 / 3", shop.counterText!.Content);
        Assert.Equal("100", shop.diamondText!.Content);

        // From 1000 diamonds the balance goes 900, 750, 550 as spent grows to 100, 250 and 450.
        int[] prices = [100, 150, 200];
        var spent = 0;
        for (var n = 0; n < 3; n++)
        {
            Trade(shop);
            spent += prices[n];
            Assert.Equal(1000 - spent, Hero.DIAMOND);
            Assert.Equal(coins * (n + 1), Hero.COIN);
            Assert.Equal((2 - n) + " / 3", shop.counterText.Content);
        }
        Assert.Equal(1000 - spent, Stored("status/diamond").AsInt());
        Assert.Equal(coins * 3, Stored("status/coin").AsLong());
        // The stored value counts trades left, not trades made, so it falls from 3 to 0.
        Assert.Equal(0, Stored("store/" + StoreKeys.DailyCoinBuy).AsInt());
        Assert.Equal(450, Stored("counter/" + CounterKeys.DiamondSpend + "/0").AsInt());
        Assert.Equal(450, Counter.diamond_spend[0]);
        Assert.False(shop.buyBTN!.Owner.ActiveSelf);

        // A fourth trade the day cannot give: nothing, even when called past the hidden button.
        Trade(shop);
        Assert.Equal(1000 - spent, Stored("status/diamond").AsInt());

        NextPeriod(ShopResetType.Day);
        shop.UpdateWindow();
        Assert.Equal("3 / 3", shop.counterText.Content);
        Trade(shop);
        // The new day starts again at the first price: 550 less 100 leaves 450.
        Assert.Equal(1000 - spent - 100, Stored("status/diamond").AsInt());
        Assert.Equal(2, Stored("store/" + StoreKeys.DailyCoinBuy).AsInt());
    }

    [Fact]
    public void Too_few_diamonds_for_the_trade_lead_to_the_diamond_shop_and_nothing_changes()
    {
        Level(10);
        // 220 pays the first trade at 100 and leaves 120, which is short of the 150 the second one
        // costs.
        Wallet(0, 220);
        // Built beforehand so that closing the message has a diamond shop to open.
        var diamondShop = DiamondShopLayout.Build(Layer);
        var shop = Open();
        Trade(shop);
        Assert.Equal(120, Hero.DIAMOND);
        Trade(shop);
        Assert.Equal(StockTexts.NotEnoughDiamonds, MessageShown);
        Assert.Equal(120, Stored("status/diamond").AsInt());
        // One trade was used; the refused one does not lower the count.
        Assert.Equal(2, Shop.daily_coin_buy);
        Warning_Window.warning!.Close();
        Assert.True(diamondShop.Shop.window!.ActiveSelf);
        Assert.True(diamondShop.Shop.tab_diamond!.IsOn);
    }

    [Fact]
    public void A_trade_whose_answer_is_lost_is_settled_once_by_sending_it_again()
    {
        Level(1);
        Wallet(0, 500);
        var shop = Open();
        var calls = 0;
        // The first answer is lost on the way back, after the server made the trade.
        var call = new ShopBuyCall<CoinShopAnswer>("a test trade", async (db, key) =>
        {
            // The server's work is finished before the exception below, so the second attempt
            // meets a trade already made.
            var answer = await CoinShopOperation.Call(db, "1", key, "abcdefghij");
            if (calls++ == 0) throw new TimeoutException("the answer was lost");
            return answer;
        });
        // Half-second frames get through the wait between attempts in fewer steps; the usual frame
        // time is put back afterwards.
        Runtime.ManualFrameTime = 0.5f;
        var routine = shop.StartRoutine(call.Run());
        RunUntil(() => !routine.IsRunning);
        Runtime.ManualFrameTime = 1f / 60f;

        Assert.Equal(2, calls);
        Assert.NotNull(call.Answer);
        Assert.Equal(400, call.Answer!.Diamond);
        // Two calls but one payment: 500 less 100, one grant of 5005 coins, and two trades left.
        Assert.Equal(400, Stored("status/diamond").AsInt());
        Assert.Equal(5005, Stored("status/coin").AsLong());
        Assert.Equal(2, Stored("store/" + StoreKeys.DailyCoinBuy).AsInt());
    }
}
