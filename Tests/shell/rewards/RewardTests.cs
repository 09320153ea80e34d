/*
 * Checks what becomes of a granted reward: the weighted draw from a table, the bag whose overflow
 * goes to the mailbox, and the popup that lists what was given. The constructor sets up a
 * catalogue of three items, from which Table builds its entries by position. Bag slots, the mail
 * list, the mailbox reference and the random source are static, so a test fills in those it needs
 * before it grants anything. Mail is written to a database engine in memory and lands later, so
 * tests run frames until the result shows.
 */
using Game.items;
using Game.player;
using Game.progression.quests;
using Game.shell.data;
using Game.shell.rewards;
using Game.shell.signin;
using Game.shell.ui;
using Game.social.mail;
using Platform.Cloud.Database;
using Platform.Data;
using Platform.Engine;
using Platform.Rendering;
using Tests.Database;

namespace Tests.shell.rewards;

public class RewardTests : ShellFixture
{
    readonly ItemPoolManager catalogue;

    public RewardTests()
    {
        catalogue = new SceneObject("ItemPoolManager").AddBehaviour<ItemPoolManager>();
        // The order matters: Table pairs weight i with item i here, so a table can have at most
        // three weights.
        catalogue.itemPoolData = new ItemPool { itemList = [Item("SWORD01"), Item("IRON", stack: true), Item("ENERGY002", stack: true)] };
    }

    public override void Dispose()
    {
        SceneObject.DestroyNow(catalogue.Owner);
        // The draw test leaves the shared generator on a fixed seed; reseeding keeps later tests
        // from inheriting that sequence.
        GameRandom.Shared.Reseed(Environment.TickCount);
        base.Dispose();
    }

    static ItemData Item(string code, bool stack = false) =>
        new() { itemCode = code, canStack = stack, itemIcon = Sprite.Whole(Texture.WhitePixel, code) };

    /// <summary>
    /// The amount is the position plus one, so it tells which entry was drawn: weights 0, 0, 5 can
    /// only give ENERGY002 with a count of 3.
    /// </summary>
    RandomData Table(params int[] weights) => new()
    {
        randomList = weights.Select((w, i) => new Reward { itemData = catalogue.itemPoolData!.itemList[i], amount = i + 1, randomValue = w }).ToList(),
    };

    /// <summary>
    /// 16,777,217 is 2^24 + 1, the first whole number a float cannot hold, so this row puts a total
    /// beyond float precision to the draw.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 3 })]
    [InlineData(new[] { 0, 0, 5 })]
    [InlineData(new[] { 16_777_217, 1 })]
    public void A_table_with_any_weight_always_draws_an_entry_in_proportion(int[] weights)
    {
        var table = Table(weights);
        var drawn = new int[weights.Length];
        for (var seed = 0; seed < 4000; seed++)
        {
            // One draw for each fixed seed makes the counts the same on every run.
            GameRandom.Shared.Reseed(seed);
            var item = table.GetRendomItem(addToinventory: false);
            Assert.NotNull(item);
            var index = catalogue.itemPoolData!.itemList.FindIndex(i => i.itemCode == item.itemCode);
            Assert.Equal(index + 1, item.COUNT);
            drawn[index]++;
        }
        // With weights 1 and 3 the first entry is due a quarter of the 4000 draws; the margin of
        // 0.03 accepts 880 to 1120.
        var total = weights.Sum(w => (double)w);
        for (var i = 0; i < weights.Length; i++)
            Assert.InRange(drawn[i] / 4000.0, weights[i] / total - 0.03, weights[i] / total + 0.03);
    }

    [Fact]
    public void An_empty_or_all_zero_table_draws_nothing()
    {
        Assert.Null(new RandomData().GetRendomItem(false));
        // A lone entry of weight 0 must not be drawn just because it is the last one left.
        Assert.Null(Table(0).GetRendomItem(false));
    }

    [Fact]
    public async Task An_item_reward_into_a_full_bag_goes_to_the_mailbox()
    {
        // Against the bag's contract: all or nothing, false when it cannot take every unit.
        foreach (var slot in CharacterInventory.inventorySlot) slot.itemData = Item("SWORD01");
        using var engine = DatabaseEngine.InMemory(TestDatabase.GameRules());
        using var client = DatabaseClient.ForEngine(engine);
        // The client acts as the player whose mailbox is set below; the rules refuse writes to
        // someone else's.
        client.RunAs("player-1");
        Online_LoadData.mail = client.Reference("GameServer/1/User/player-1/mail");
        var popup = ShellScreens.BuildRewardPopup(null);

        // Swords do not stack, so two of them travel in one mail as two entries of one unit each.
        popup.GiveItemReward(Item("SWORD01"), 2);
        // Weight 0 rules out the sword, so the draw is certain to give IRON, whose amount at
        // position 1 is 2.
        Table(0, 4).GetRendomItem(addToinventory: true);
        popup.Fetch(1);

        Assert.All(CharacterInventory.inventorySlot, s => Assert.Equal("SWORD01", s.itemData?.itemCode));
        // The popup still shows the full amount, though the bag took none of it.
        Assert.Equal("x2", TextAt(popup.w1!, "BG/Items/Cell 0/Amount/Text"));
        // The mailbox shows a mail once its write has landed.
        MailsShown(2);
        // Each mail joins the list as its own write lands, in whichever order they land.
        Assert.Equal(["IRON|2|", "SWORD01|1|,SWORD01|1|"], MailBoxWindow.mailList.Select(m => m.mailData).Order(StringComparer.Ordinal));
        Assert.All(MailBoxWindow.mailList, m => Assert.Equal(MailData.LOST_ITEM, m.mailType));
        var stored = await Online_LoadData.mail.GetValueAsync().WaitAsync(TimeSpan.FromSeconds(5));
        // The keys are sorted on both sides because the list follows the order in which the writes
        // landed.
        Assert.Equal(MailBoxWindow.mailList.Select(m => m.mailKey).Order(), stored.Children.Select(c => c.Key!).Order());
        Assert.All(MailBoxWindow.mailList, m => Assert.Equal(m.mailData, stored.Child(m.mailKey).Child("mailData").AsString()));
    }

    [Fact]
    public void A_lost_item_mail_whose_write_fails_is_not_shown_as_kept_and_the_player_is_told()
    {
        foreach (var slot in CharacterInventory.inventorySlot) slot.itemData = Item("SWORD01");
        using var engine = DatabaseEngine.InMemory(TestDatabase.GameRules());
        using var client = DatabaseClient.ForEngine(engine);
        // The rules refuse the write: the mailbox is another player's.
        client.RunAs("player-2");
        Online_LoadData.mail = client.Reference("GameServer/1/User/player-1/mail");
        ShellScreens.EnsureShell();

        // The answer comes back at once and only says that the bag did not take the item; the
        // refusal of the mail arrives later, hence the loop below.
        Assert.False(RewardDelivery.AddToBag(Item("IRON", stack: true), 3));

        var deadline = Environment.TickCount64 + 5000;
        // The wait ends after five real seconds without failing by itself; the assertions after it
        // report a missing warning.
        while (Warning_Window.warning?.Owner.Find(Warning_Window.PlainPanel) is not { ActiveSelf: true } && Environment.TickCount64 < deadline)
        {
            Runtime.Step();
            Thread.Sleep(1);
        }
        Assert.Empty(MailBoxWindow.mailList);
        Assert.Equal(RewardDelivery.MailFailedMessage, Warning_Window.warning!.Owner.Find(Warning_Window.PlainPanel + "/BG/Text")!.GetBehaviour<Platform.UI.Widgets.Text>()!.Content);
    }

    /// <summary>Runs frames until the mailbox shows that many mails.</summary>
    void MailsShown(int count)
    {
        var deadline = Environment.TickCount64 + 5000;
        // Frames let the landed write reach the list, and the short sleep gives its task time to
        // run. On a timeout the caller's check of the list fails.
        while (MailBoxWindow.mailList.Count < count && Environment.TickCount64 < deadline)
        {
            Runtime.Step();
            Thread.Sleep(1);
        }
    }

    [Fact]
    public void The_popup_shows_the_first_five_lines_until_touched()
    {
        var player = new SceneObject("Player").AddBehaviour<PlayerStatus>(p => p.isPlayer = true);
        var popup = ShellScreens.BuildRewardPopup(null);
        for (var i = 0; i < 5; i++) popup.GiveCoinReward(1000 * (i + 1));
        // This is the sixth line and the item below the seventh, so neither gets a cell, yet the
        // diamonds must still be credited.
        popup.GiveDiamondReward(12_345, saveCounter: false);
        popup.GiveItemReward(Item("IRON", stack: true), 3);
        popup.SetHeader("VIP 4 REWARD");
        popup.Fetch(1);

        // The five coin rewards add up: 1000 + 2000 + 3000 + 4000 + 5000.
        Assert.Equal(15_000, player.COIN);
        Assert.Equal(12_345, player.DIAMOND);
        var cells = Enumerable.Range(0, 5).Select(i => popup.w1!.Find("BG/Items/Cell " + i)!).ToList();
        Assert.All(cells, c => Assert.True(c.ActiveSelf));
        Assert.Equal(["+1,000", "+2,000", "+3,000", "+4,000", "+5,000"], cells.Select(c => TextAt(c, "Amount/Text")));
        Assert.Equal("VIP 4 REWARD", popup.header!.Content);

        popup.TouchToAccept();
        Assert.False(popup.w1!.ActiveSelf);
        popup.GiveDiamondReward(5, saveCounter: false);
        popup.Fetch(2);
        // Nothing was given since the last fetch, and this call must leave the second window open
        // with its content.
        popup.Fetch(3);
        Assert.True(popup.w2!.ActiveSelf);
        Assert.Equal("+5", TextAt(popup.w2, "BG/Items/Cell 0/Amount/Text"));
        // Only the new reward is listed: the two lines that found no cell in the first window are
        // not carried over.
        Assert.False(popup.w2.Find("BG/Items/Cell 1")!.ActiveSelf);
    }
}
