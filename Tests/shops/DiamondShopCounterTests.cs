/*
 * Checks the player's shop counters from the stored record to the open shop tab. Load puts a
 * record in the database, reads it back as the player, fills the shared Shop counter and then
 * drops what belongs to past periods. Each stored count carries the start of its period, so an old
 * count loses its meaning without being deleted. The remaining tests cover the daily reset, saves
 * made before loading is done, a duplicate counter, and goods still waiting on the server.
 */
using Game.shell.data;
using Game.shell.signin;
using Game.shell.time;
using Game.shops;
using Game.shops.cards;
using Game.shops.diamondshop;
using Game.shops.packs;
using Platform.Engine;

namespace Tests.shops;

/// <summary>The player's shop counters: the store record read, counts of past periods dropped, the resets, goods left by a lost answer.</summary>
public class DiamondShopCounterTests : ShopFixture
{
    long Today => Online_Time.DayStart(Online_Time.GetDummyTime());

    /// <summary>
    /// Written with the operator's rights but read with the player's, as the game reads it. The
    /// drop must come after ReadStore, since it judges the periods that were just read. A null
    /// record writes nothing and loads whatever is already stored.
    /// </summary>
    void Load(object? record)
    {
        if (record != null) Wait(Operator!.Reference(UserPath + "/store").SetValue(record));
        var snapshot = Wait(Player!.Reference(UserPath + "/store").GetValueAsync());
        Assert.True(RecordReaders.ReadStore(snapshot, Shop));
        Shop.DropPastPeriods(Online_Time.GetDummyTime());
    }

    /// <summary>
    /// The stored form of a count: how many were bought, and the start of the day or week they
    /// belong to.
    /// </summary>
    static Dictionary<string, object> Entry(int count, long start) => new() { ["count"] = count, ["start"] = start };

    [Fact]
    public void A_new_player_has_every_count_at_none_and_the_days_uses_left()
    {
        // A leftover count, to show that loading an empty record clears old values instead of
        // keeping them.
        Shop.fenlo[3] = 2;
        Load(null);
        Assert.All([Shop.fenlo, Shop.weekly, Shop.montly, Shop.fenlo_coin, Shop.mall_fenlo], a => Assert.All(a, n => Assert.Equal(0, n)));
        Assert.Equal((60, 30, 30, 30, 10), (Shop.fenlo.Length, Shop.weekly.Length, Shop.montly.Length, Shop.fenlo_coin.Length, Shop.mall_resell.Length));
        Assert.Equal((3, 10), (Shop.daily_coin_buy, Shop.daily_free_diamond));
    }

    /// <summary>Counts of this period land at their cards; those of an earlier period, of no period, or at no card's place count for nothing and break nothing.</summary>
    [Fact]
    public void Stored_counts_are_read_at_their_cards_and_those_of_past_periods_are_none()
    {
        var week = Online_Time.WeekKey(Online_Time.GetDummyTime());
        // Besides good entries this holds one of yesterday ("7"), a key that is no number ("abc"),
        // places past the end (99 of 60, 35 of 30) and bare numbers without a start ("9", "3").
        // None of them may stop the reading of the rest.
        Load(new Dictionary<string, object>
        {
            ["fenlo"] = new Dictionary<string, object> { ["4"] = Entry(1, Today), ["7"] = Entry(2, Today - 86_400), ["abc"] = Entry(1, Today), ["99"] = Entry(1, Today), ["9"] = 5 },
            ["weekly"] = new Dictionary<string, object> { ["2"] = Entry(2, week), ["28"] = Entry(1, week) },
            ["fenlo_coin"] = new Dictionary<string, object> { ["0"] = Entry(3, Today) },
            ["mall_fenlo"] = new Dictionary<string, object> { ["29"] = Entry(1, Today), ["28"] = Entry(1, Today - 86_400), ["35"] = Entry(1, Today), ["3"] = 1 },
            ["mall_weekly"] = new Dictionary<string, object> { ["2"] = Entry(1, week) },
            ["daily_coin_buy"] = 1,
            ["daily_coin_buy_start"] = Today - 86_400,
            ["daily_free_diamond"] = 4,
            ["daily_free_diamond_start"] = Today,
        });
        Assert.Equal(1, Shop.fenlo[4]);
        Assert.Equal(0, Shop.fenlo[7]);
        Assert.Equal(0, Shop.fenlo[9]);
        // Bought picks the array by reset type: Day reads fenlo, Day_Coin reads fenlo_coin.
        Assert.Equal(1, Shop.Bought(ShopResetType.Day, 4));
        Assert.Equal(2, Shop.weekly[2]);
        Assert.Equal(1, Shop.weekly[28]);
        Assert.Equal(3, Shop.Bought(ShopResetType.Day_Coin, 0));
        Assert.Equal(30, Shop.mall_fenlo.Length);
        Assert.Equal(1, Shop.mall_fenlo[29]);
        // MallBought takes 1 for the daily mall counts and 2 for the weekly ones.
        Assert.True(Shop.MallBought(1, 29));
        Assert.False(Shop.MallBought(1, 28));
        Assert.False(Shop.MallBought(1, 3));
        Assert.True(Shop.MallBought(2, 2));
        Assert.Contains(LogLines, l => l.Contains("mall_fenlo/35"));
        // Yesterday's coin trades are all back; today's free-diamond videos stand as stored.
        Assert.Equal((3, 4), (Shop.daily_coin_buy, Shop.daily_free_diamond));
        Assert.Contains(LogLines, l => l.Contains("fenlo/abc"));
    }

    [Fact]
    public void The_days_reset_clears_the_copy_and_redraws_the_open_tab_but_removes_no_count()
    {
        Wallet(0, 1000);
        var parts = DiamondShopLayout.Build(Layer);
        parts.Shop.OpenWindow_tab_dialy();
        Settle();
        var tab = parts.Packs[0];
        tab.OnClickBuy(0);
        // The count rises when the purchase is answered, not at the click, so the test waits for
        // it.
        RunUntil(() => Shop.fenlo[0] == 1);
        Settle();
        // Taken from the shop data, so the test keeps working when the item's stock is changed.
        var stock = tab.ShopData!.itemList[0].storeCount;
        Assert.Equal("Stock " + (stock - 1) + "/" + stock, tab.cards.Single(c => c.Data.itemIndexInShop == 0).Card.Stock.Content);

        // Clears the copy in memory and redraws the card with full stock. The stored count remains
        // 1; its start is what will rule it out once the day is over.
        Shop.Reset_Fenlo(false);
        Settle();
        Assert.Equal(0, Shop.fenlo[0]);
        Assert.Equal("Stock " + stock + "/" + stock, tab.cards.Single(c => c.Data.itemIndexInShop == 0).Card.Stock.Content);
        Assert.Equal(1, Stored("store/fenlo/0/count").AsInt());
        // The videos' day is the server's: the reset writes none of it.
        Assert.Equal(10, Shop.daily_free_diamond);
        Assert.False(Stored("store/daily_free_diamond").Exists);
        Assert.DoesNotContain(LogLines, l => l.Contains("failed"));
    }

    [Fact]
    public void Saves_wait_for_the_loaded_data_when_asked_to()
    {
        // While the data is not loaded, a save with true as its last argument and a multiple save
        // leave the store empty, so unloaded values cannot overwrite the record. Passing false
        // writes regardless.
        Online_LoadData.isLoaded = false;
        Shop.SaveValueToDatabase("saved_key", 4, true);
        Shop.SaveMultipleValueToDatabase(new() { ["saved_key"] = 5 });
        Settle();
        Assert.False(Stored("store").Exists);
        Shop.SaveValueToDatabase("saved_key", 4, false);
        Settle();
        Assert.Equal(4, Stored("store/saved_key").AsInt());
        Online_LoadData.isLoaded = true;
        Shop.SaveMultipleValueToDatabase(new() { ["saved_key"] = 5 });
        Settle();
        Assert.Equal(5, Stored("store/saved_key").AsInt());
    }

    [Fact]
    public void A_second_counter_leaves_the_first_the_one()
    {
        var second = new SceneObject("Second").AddBehaviour<DiamondShopCounter>();
        // The second counter finds the instance taken and destroys its own object in this step;
        // the first one keeps its state.
        Runtime.Step();
        Assert.Same(Shop, DiamondShopCounter.instance);
        Assert.False(second.Owner.IsAlive);
        // The sort index is cost plus addIndex, 300 + 2 = 302, so items of equal cost are ordered
        // by addIndex.
        Assert.Equal(302, new DiamondItemData { diamond_cost = 300, addIndex = 2 }.GetSortIndex());
    }

    /// <summary>Goods a purchase left with the server, whose answer never came, reach the bag at the next load and their key is cleared with them.</summary>
    [Fact]
    public void Goods_left_by_a_lost_answer_reach_the_bag_at_the_next_load()
    {
        // Each purchase key holds goods as "id*count" parted by commas: the first gives 20 IRON
        // and 3 CYSTAL01. The second holds a mark in place of goods, and must be cleared too.
        Wait(Operator!.Reference(UserPath + "/store/pending_goods").SetValue(new Dictionary<string, object>
        {
            ["-Nabc1"] = "IRON*20,CYSTAL01*3",
            ["-Nabc2"] = ShopGoods.TradeMark,
        }));
        // Null keeps the goods written above, and loading brings them into pendingGoods, which the
        // delivery works from.
        Load(null);
        Shop.DeliverPendingGoods();
        Settle();
        Assert.Equal(20, InBag("IRON"));
        Assert.Equal(3, InBag("CYSTAL01"));
        Assert.False(Stored("store/pending_goods").Exists);
        // The local list is emptied with the stored one, so a second delivery in the same session
        // has nothing to hand out twice.
        Assert.Empty(Shop.pendingGoods);
    }
}
