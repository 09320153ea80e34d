using Game.items;
using Game.lobby;
using Game.player;
using Game.progression.battlepass;
using Game.progression.quests;
using Game.progression.vip;
using Game.shell.rewards;
using Game.shell.ui;
using Game.shops.store;
using Platform.Engine;
using Platform.UI.Widgets;
using Platform.World2D;

namespace Tests.progression.vip;

/// <summary>VIP in the lobby, headless on the embedded services: the tiers from the recharged diamonds, the
/// window, the tier gifts and the daily gift, with what lands in the player's records.</summary>
public class VipTests
{
    /// <summary>The content's tiers: 100, 500, 1,200, 3,000, ... 120,000 recharged diamonds for VIP 1 to 10.</summary>
    static void Recharged(LobbyWorld w, int diamonds) => w.Seed("counter/diamond_purchase", new[] { 0, 0, 0, diamonds, 0, 0, 0, 0 });

    static VIP_window Window => VIP_window.instance!;

    static SceneObject Root => Window.Root!;

    static string Progress(int child) => Label.Get(Root.GetChild(1).GetChild(0).GetChild(child));

    static SceneObject ClaimButton => Root.GetChild(0).GetChild(0).GetChild(2);

    static SceneObject Stamp => Root.GetChild(0).GetChild(0).GetChild(1).GetChild(2);

    static SceneObject Gifts => Root.GetChild(0).GetChild(0).GetChild(1).GetChild(0);

    static SceneObject Tier(int i) => Window.VIP_Panal!.GetChild(i);

    /// <summary>Each tier counts when the value reaches its goal exactly; past the last tier the window shows
    /// the top state instead of a next goal.</summary>
    [Theory]
    [InlineData(0, 0, 0, "0 / 100")]
    [InlineData(99, 0, 0, "99 / 100")]
    [InlineData(100, 1, 0, "100 / 500")]
    [InlineData(1_200, 3, 2, "1200 / 3000")]
    [InlineData(120_000, 10, 9, "120000 / " + VIP_window.TopTier)]
    [InlineData(500_000, 10, 9, "500000 / " + VIP_window.TopTier)]
    public void The_level_is_the_number_of_tiers_reached_and_the_window_opens_on_the_highest(int recharged, int level, int row, string value)
    {
        using var q = new LobbyWorld(w => Recharged(w, recharged));
        Assert.Equal(level, VIP_System.instance!.GetVIPLevel());
        Window.OpenWindow();
        Assert.True(Window.IsWindowShown && WindowsBase.isOpen);
        Assert.Equal(row, Window.SelectedIndex);
        Assert.True(Tier(row).GetBehaviour<Toggle>()!.IsOn);
        Assert.Equal("VIP Level : " + level, Progress(0));
        Assert.Equal(value, Progress(1));
        Assert.Equal("YOUR VIP LEVEL " + level, Label.Get(Root.GetChild(3).GetChild(0)));
        var marked = Enumerable.Range(0, VIP_window.TierCount).Where(i => Tier(i).GetChild(3).ActiveSelf).ToList();
        Assert.Equal(level < 10 ? [level] : [], marked);
        if (level == 10) Assert.Equal(1f, Root.GetChild(1).GetChild(0).GetChild(2).GetChild(0).GetBehaviour<Image>()!.FillAmount);
        else Assert.Contains("Upgrade to <color=#00FF00>VIP " + (level + 1), Progress(3));
    }

    /// <summary>The stored level is the server's: a purchase raises it with its grant, and the next tick shows the
    /// effect for a rise over the level the player signed in with, never for that level itself. The battle
    /// pass brings 1,200 points: from 500 (VIP 2) it reaches 1,700 (VIP 3); a stored VIP 5 stays as it is.</summary>
    [Theory]
    [InlineData(2, 3, true)]
    [InlineData(5, 5, false)]
    public void A_purchase_raises_the_stored_level_on_the_server_and_the_tick_shows_the_rise_and_opens_the_bag(int stored, int after, bool effect)
    {
        using var q = new LobbyWorld(w =>
        {
            Recharged(w, 500);
            w.Seed("counter/currentVIP_level", stored);
        });
        q.Play(3);
        var counter = GameCounter.instance!;
        Assert.Equal(stored, counter.currentVIP_level);
        Assert.False(Window.VIP_FX!.ActiveSelf);
        Assert.Equal(CharacterInventory.BagOpenWithoutVip + stored * CharacterInventory.BagSlotsPerVipLevel, CharacterInventory.inventorySlot.Count(s => !s.isLock));

        var sheet = SceneObject.FindBehaviour<StoreDialogPanel>()!;
        BattlePassWindow.instance!.UpgradeBattlePass();
        q.W.StepUntil(() => sheet.window!.ActiveSelf, "the store's payment sheet");
        sheet.Pay();
        q.W.StepUntil(() => !BattlePassWindow.instance.IsBuying, "the end of the purchase");
        Assert.Equal(after, counter.currentVIP_level);
        Assert.Equal(after, q.Read("counter/currentVIP_level").AsInt());
        q.Play(3);

        Assert.Equal(3, VIP_System.instance!.GetVIPLevel());
        Assert.Equal(effect, Window.VIP_FX.ActiveSelf);
        if (effect) Assert.Equal("VIP 3", Label.Get(Window.VIP_FX.GetChild(2).GetChild(0)));
        Assert.Equal(CharacterInventory.BagOpenWithoutVip + after * CharacterInventory.BagSlotsPerVipLevel, CharacterInventory.inventorySlot.Count(s => !s.isLock));
        // The game never wrote the level itself: the rules would have refused it.
        Assert.DoesNotContain(q.W.LogLines, l => l.Contains("failed", StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>The VIP 3 gift: 20,000 coins, 10 iron and 3 option stones.</summary>
    [Fact]
    public void A_reached_tier_gift_is_paid_once_and_the_button_rocks_until_every_reached_gift_is_taken()
    {
        using var q = new LobbyWorld(w => Recharged(w, 1_200));
        q.Play(3);
        var button = LobbyHud.Find(VIP_window.ButtonPath)!;
        Assert.True(button.GetChild(0).ActiveSelf);
        Assert.Equal("touch_me", button.GetBehaviour<Animator>()!.CurrentStateName);

        Window.OpenWindow();
        Assert.Equal(3, Gifts.ChildCount);
        Assert.Equal(["x20000", "x10", "x3"], Gifts.Children.Select(c => Label.Get(c.GetChild(4))));
        Assert.Equal(2, Gifts.Children.Count(c => c.GetChild(1).GetBehaviour<ItemDetailsButton>() is { Enabled: true, item: not null }));
        Assert.True(ClaimButton.GetBehaviour<Button>()!.Interactable);
        var coins = PlayerStatus.instance!.COIN;
        Window.ClaimReward();
        Window.ClaimReward();
        q.Settle();
        Assert.Equal(coins + 20_000, PlayerStatus.instance!.COIN);
        Assert.Equal(10, CharacterInventory.inventorySlot.Where(s => s.itemData?.itemCode == "IRON").Sum(s => s.itemData!.count));
        Assert.False(ClaimButton.ActiveSelf);
        Assert.True(Stamp.ActiveSelf);
        q.Landed("counter/vip_claimed/2", s => s.AsInt() == 1);

        foreach (var tier in new[] { 0, 1 })
        {
            Tier(tier).GetBehaviour<Toggle>()!.IsOn = true;
            Assert.Equal(tier, Window.SelectedIndex);
            Window.ClaimReward();
            q.Settle();
        }
        // A tier not reached offers its gift but cannot be claimed.
        Tier(3).GetBehaviour<Toggle>()!.IsOn = true;
        Assert.True(ClaimButton.ActiveSelf);
        Assert.False(ClaimButton.GetBehaviour<Button>()!.Interactable);
        Window.CloseWindow();
        q.Play(3);
        Assert.False(button.GetChild(0).ActiveSelf);

        q.Restart();
        Assert.Equal([1, 1, 1, 0], GameCounter.instance!.vip_claimed.Take(4));
    }

    [Fact]
    public void A_tier_gift_without_room_for_its_items_is_refused_and_stays_waiting()
    {
        using var q = new LobbyWorld(w =>
        {
            Recharged(w, 1_200);
            w.Seed("item/inventorySlot", Enumerable.Range(0, 45).Select(_ => "SM0001|1|").ToList());
        });
        q.Play(3);
        Window.OpenWindow();
        var coins = PlayerStatus.instance!.COIN;
        Window.ClaimReward();
        q.Settle();
        Assert.Equal(QuestData.NotEnoughSlots, q.W.MessageText);
        Assert.Equal(coins, PlayerStatus.instance!.COIN);
        Assert.Equal(0, GameCounter.instance!.vip_claimed[2]);
        Assert.True(ClaimButton.GetBehaviour<Button>()!.Interactable);
    }

    /// <summary>The daily gift of the stored level, once a day: VIP 3 only marks the day; VIP 10 gives 500
    /// diamonds and three items in one popup; a second call the same day gives nothing.</summary>
    [Theory]
    [InlineData(3, 0, new string[0])]
    [InlineData(4, 20, new string[0])]
    [InlineData(10, 500, new[] { "KEYDUN001", "CYSTAL02", "CYSTAL03" })]
    public void The_daily_gift_pays_the_stored_level_once_a_day(int level, int diamonds, string[] items)
    {
        using var q = new LobbyWorld();
        q.Play(2);
        var counter = GameCounter.instance!;
        var popup = RewardManager.instance!;
        popup.TouchToAccept();
        counter.vipdailyclaim = false;
        counter.currentVIP_level = level;
        var before = PlayerStatus.instance!.DIAMOND;

        VIP_window.VIPDailyClaim();
        VIP_window.VIPDailyClaim();
        q.Settle();

        Assert.Equal(before + diamonds, PlayerStatus.instance!.DIAMOND);
        Assert.True(counter.vipdailyclaim);
        q.Landed("counter/vipdailyclaim", s => s.AsBool());
        Assert.Equal(items, items.Where(code => CharacterInventory.inventorySlot.Any(s => s.itemData?.itemCode == code)));
        Assert.Equal(diamonds > 0, popup.header!.Owner.ActiveSelf);
        if (level == 10)
        {
            Assert.Equal("VIP 10 REWARD", popup.header.Content);
            Assert.Equal(3, CharacterInventory.inventorySlot.Where(s => s.itemData?.itemCode == "KEYDUN001").Sum(s => s.itemData!.count));
        }
        // Not bought: the VIP progress does not grow.
        Assert.Equal(0, counter.diamond_purchase[3]);
    }

    [Fact]
    public void The_daily_gift_mails_what_a_full_bag_cannot_take()
    {
        using var q = new LobbyWorld(w => w.Seed("item/inventorySlot", Enumerable.Range(0, 30).Select(_ => "SM0001|1|").ToList()));
        q.Play(2);
        var counter = GameCounter.instance!;
        counter.vipdailyclaim = false;
        counter.currentVIP_level = 6;
        VIP_window.VIPDailyClaim();
        q.Settle();
        q.Landed("mail", s => LobbyWorld.LostItems(s) == 1);
        Assert.Contains("KEYDUN001", q.LostItemMails().Single().Child("mailData").AsString());
    }

    [Fact]
    public void The_daily_gift_table_keeps_its_sound_rows()
    {
        var rows = VipDailyGifts.Load("""
            { "levels": [
              { "level": 4, "reward": "diamond|20|" },
              { "level": 4, "reward": "diamond|99|" },
              { "level": 11, "reward": "diamond|1|" },
              { "level": 5, "reward": "diamond|x|" },
              { "level": 6, "reward": "diamond|100|,KEYDUN001|1|" } ] }
            """, "test");
        Assert.Equal([4, 6], rows.Select(r => r.level));
        Assert.Equal([("diamond", 20)], VipDailyGifts.Of(rows, 4));
        Assert.Empty(VipDailyGifts.Of(rows, 3));
        // The game's own table: the gift of VIP 10.
        Assert.Equal([("diamond", 500), ("KEYDUN001", 3), ("CYSTAL02", 2), ("CYSTAL03", 1)], VipDailyGifts.Of(10));
    }
}
