/*
 * Checks that a quest claim changes the coins, the quest level and the completion counters
 * together, both in memory and in the database. Each test seeds the player's records before the
 * lobby starts, lets time pass with Play so that the cards catch up, and claims through the card's
 * button. Landed and Read then look at what was stored, and Restart reloads the player from those
 * records, so whatever was never written is gone afterwards.
 */
using Game.items;
using Game.player;
using Game.progression.quests;
using Game.shell.dev;
using Game.shell.signin;
using Game.shell.ui;
using Platform.Cloud.Database;
using Platform.UI.Widgets;

namespace Tests.progression.quests;

/// <summary>Quests in play, headless on the embedded services: progress from the counters, claims and their records.</summary>
public class QuestProgressTests
{
    static string Progress(Platform.Engine.SceneObject card) => Label.Get(card.GetChild(4).GetChild(1));

    static bool CanClaim(Platform.Engine.SceneObject card) => card.GetChild(3).GetBehaviour<Button>()!.Interactable;

    [Fact]
    public void Daily_and_weekly_quests_progress_from_play_are_claimed_once_and_kept_across_a_restart()
    {
        // Slot 0 is the daily count and starts empty, while the weekly count starts at 10,200
        // seconds, 600 short of its goal of 10,800. The same ten minutes of play therefore finish
        // both quests.
        using var q = new LobbyWorld(w => w.Seed("counter/online_time", new[] { 0, 10_200, 10_200, 10_200, 0, 0, 0, 0 }));
        var daily = q.Lobby.fenlo_Quest_List[0];
        var weekly = q.Lobby.weekly_Quest_List[0];
        Assert.Equal(("online_time", 600, 10_800), (QuestProperties.option[daily.questPropertiesIndex], daily.goalList[0].goal, weekly.goalList[0].goal));
        var dailyCard = q.CardFor(daily);
        var weeklyCard = q.CardFor(weekly);

        // The counter runs in seconds and the card shows minutes: 300 seconds of the 600 read 5 /
        // 10. The 302 that follow make 602, just past the goal, and bring the weekly count to
        // 10,802.
        q.Play(300);
        Assert.Equal("5 / 10", Progress(dailyCard));
        Assert.False(CanClaim(dailyCard));
        Assert.Equal("Play for 10 minutes", Label.Get(dailyCard.GetChild(1).GetChild(0)));
        q.Play(302);
        Assert.Equal("10 / 10", Progress(dailyCard));
        Assert.Equal("180 / 180", Progress(weeklyCard));

        var player = PlayerStatus.instance!;
        var (coins, diamonds) = (player.COIN, player.DIAMOND);
        q.Claim(dailyCard);
        Assert.Equal(coins + 300, player.COIN);
        Assert.Equal(1, q.Levels.lv_Fenlo[0]);
        // The card moves on to the next level at once.
        Assert.Equal("10 / 30", Progress(dailyCard));
        // Ten minutes played still count toward the new goal of 30, so the button has to go dead
        // until 20 more are played.
        Assert.False(CanClaim(dailyCard));
        q.Landed("quest/lv_Fenlo/0", s => s.AsInt() == 1);
        Assert.Equal(coins + 300, q.Read("status/coin").AsLong());
        // One claim adds one to the completion count of each of the first four reset periods,
        // which the daily and weekly combos draw on.
        Assert.Equal([1, 1, 1, 1], q.Read("counter/complete_dialy_quest").Children.Take(4).Select(c => c.AsInt()));

        // A stale card or a second tap on the level just claimed pays nothing.
        daily.ClaimQuest(0);
        Assert.Equal(coins + 300, player.COIN);
        Assert.Equal(1, q.Levels.lv_Fenlo[0]);

        q.Claim(weeklyCard);
        Assert.Equal(diamonds + 20, player.DIAMOND);
        q.Landed("quest/lv_Week/0", s => s.AsInt() == 1);
        Assert.Equal(1, q.Read("counter/complete_weekly_quest/1").AsInt());

        q.Restart();
        Assert.Equal(1, q.Levels.lv_Fenlo[0]);
        Assert.Equal(1, q.Levels.lv_Week[0]);
        Assert.Equal(coins + 300, PlayerStatus.instance!.COIN);
        var again = q.Lobby.fenlo_Quest_List[0];
        // Points the quest back at the level already paid, so only the level reloaded from the
        // database can refuse the claim.
        again.index = 0;
        again.ClaimQuest(0);
        Assert.Equal(coins + 300, PlayerStatus.instance!.COIN);
    }

    /// <summary>The bag is checked with the real stack sizes before anything is paid: items that top up a
    /// stack need no free slot, and a level that does not fit pays nothing and keeps its level.</summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData("IRON|50|", true)]
    [InlineData("IRON|98|", false)]
    public void A_claim_with_a_full_bag_pays_nothing_unless_the_items_top_up_a_stack(string? firstSlot, bool paid)
    {
        // Level 1 of the daily hunt pays 800 coins and 2 iron; the bag's 30 open slots are full.
        using var q = new LobbyWorld(w =>
        {
            // 150 kills are past level 1's goal of 100, so the bag alone decides whether the claim
            // goes through.
            w.Seed("counter/kill_mon", new[] { 150, 150, 150, 150, 0, 0, 0, 0 });
            w.Seed("quest/lv_Fenlo", new Dictionary<string, object> { ["1"] = 1 });
            // With 30 slots taken, the 2 iron can only join the stack in slot 0: 50 becomes 52 and
            // fits, 98 would become 100 and does not. Without any iron there is no stack to join.
            w.Seed("item/inventorySlot", Enumerable.Range(0, 30).Select(i => i == 0 && firstSlot != null ? firstSlot : "SM0001|1|").ToList());
        });
        var hunt = q.Lobby.fenlo_Quest_List[1];
        var card = q.CardFor(hunt);
        q.Play(1);
        var coins = PlayerStatus.instance!.COIN;

        q.Claim(card);

        Assert.Equal(paid ? coins + 800 : coins, PlayerStatus.instance!.COIN);
        Assert.Equal(paid ? 2 : 1, q.Levels.lv_Fenlo[1]);
        Assert.Equal(paid ? null : QuestData.NotEnoughSlots, q.W.MessageText);
        if (paid)
        {
            Assert.Equal(52, CharacterInventory.inventorySlot[0].itemData!.count);
            q.Landed("quest/lv_Fenlo/1", s => s.AsInt() == 2);
            Assert.Equal("IRON|52|", q.Read("item/inventorySlot/0").AsString());
            Assert.Empty(q.LostItemMails());
        }
        else
        {
            // Gives a wrongly sent write time to arrive before the stored level and count are
            // checked.
            q.Play(1);
            Assert.Equal(1, q.Read("quest/lv_Fenlo/1").AsInt());
            Assert.Equal(0, q.Read("counter/complete_dialy_quest/0").AsInt());
        }
    }

    [Fact]
    public void A_claim_whose_write_fails_lands_nothing_so_the_next_visit_neither_pays_twice_nor_loses_the_claim()
    {
        using var q = new LobbyWorld(w => w.Seed("counter/kill_mon", new[] { 40, 40, 40, 40, 0, 0, 0, 0 }));
        var hunt = q.Lobby.fenlo_Quest_List[1];
        var card = q.CardFor(hunt);
        q.Play(1);
        var coins = q.Read("status/coin").AsLong();

        // Has to be set before the claim, so that the claim's own write is the one that fails.
        q.W.Player.InjectFailure(LobbyWorld.User, DatabaseFault.Faulted);
        q.Claim(card);
        // The write fails some time after the tap, so the records are read only once the failure
        // has been logged.
        q.W.StepUntil(() => q.W.LogLines.Any(l => l.Contains("the claim of the quest")), "the failed write's log line");
        Assert.False(q.Read("quest/lv_Fenlo").Exists);
        Assert.Equal(coins, q.Read("status/coin").AsLong());
        Assert.False(q.Read("counter/complete_dialy_quest").Exists);

        // Drops whatever the failed claim left in memory; the stored level 0 and the old coins
        // come back, and the same 40 kills can be claimed again for a single payment of 400.
        q.Restart();
        Assert.Equal(0, q.Levels.lv_Fenlo[1]);
        Assert.Equal(coins, PlayerStatus.instance!.COIN);
        var again = q.CardFor(q.Lobby.fenlo_Quest_List[1]);
        q.Play(1);
        q.Claim(again);
        q.Landed("quest/lv_Fenlo/1", s => s.AsInt() == 1);
        Assert.Equal(coins + 400, q.Read("status/coin").AsLong());
    }
}
