/*
 * Drives the promotion window's lucky draw and spinning wheel in a headless lobby and checks what
 * each press costs, pays, shows and stores. Each test builds its own lobby with World, which can
 * seed an earlier draw record, and then has Panel hand out keys and open the right tab. From there
 * the panel's own methods are called directly, and the lobby's runtime is stepped by hand, so a
 * check can fall between the payment and the end of the animation. Results are read from the bag,
 * the panel's state and, for the five draws, the stored record.
 */
using Game.items;
using Game.player;
using Game.shell.rewards;
using Game.shell.time;
using Game.shops.promotions;
using Game.shops.promotions.draws;
using Platform.Engine;
using Tests.progression;
using Tests.shell.signin;

namespace Tests.shops.promotions;

/// <summary>The promotion window's lucky draw and spinning wheel headless in the lobby: keys spent into the player's own bag.</summary>
public class PromotionDrawTests
{
    static long Today => Online_Time.DayStart(SignInWorld.Start.ToUnixTimeSeconds());

    /// <summary>
    /// Builds the stored won list, one flag per cell: "1" for a cell already won, "0" for the open
    /// one. With open: 2 it starts "1,1,0,1".
    /// </summary>
    static string Flags(int open) => string.Join(",", Enumerable.Range(0, PromotionDraws.Cells).Select(k => k == open ? "0" : "1"));

    /// <summary>
    /// The seeds go in through the constructor's callback; without a record the player has no
    /// seeded draws at all.
    /// </summary>
    static LobbyWorld World(Dictionary<string, object>? record = null) => new(w =>
    {
        w.Seed("status/level", 30);
        if (record != null) w.Seed("counter/lucky_draw/FORTUNE", record);
    });

    /// <summary>
    /// Opens the window on the entry whose panel carries a T, found by its behaviour so that the
    /// order of the tabs doesn't matter. The keys are added before the window opens, and the two
    /// frames after the selection let the panel settle before a test reads it.
    /// </summary>
    static T Panel<T>(LobbyWorld q, string key, int keys) where T : PromotionBase
    {
        q.Play(1.5);
        CharacterInventory.AddItemToInventory(ItemPoolManager.instance!.GetItemByString(key + "|1|"), keys);
        PromotionWindow.instance!.OpenWindow();
        var index = PromotionWindow.instance.promotionList.FindIndex(e => e.showObject[1].GetBehaviour<T>() != null);
        PromotionWindow.instance.Selected(index);
        q.W.Runtime.RunFrames(2);
        return PromotionWindow.instance.promotionList[index].showObject[1].GetBehaviour<T>()!;
    }

    static int Keys(string key) => CharacterInventory.GetAllItemCount(ItemPoolManager.instance!.GetItemByString(key + "|1|"), false, false);

    /// <summary>
    /// Waits for the pending record change as well as the animation, so the next draw or a read of
    /// the stored record doesn't run ahead of the save.
    /// </summary>
    static void Draw(LobbyWorld q, RandomItemPromotion lucky)
    {
        lucky.RandomItem();
        q.W.StepUntil(() => !lucky.isRandoming && !RecordChange.IsPending, "the draw's end");
    }

    /// <summary>
    /// Eight keys against a limit of five leave three over, so the sixth press is stopped by the
    /// day's limit and not by an empty bag.
    /// </summary>
    [Fact]
    public void Five_draws_a_day_win_five_different_cells_and_the_sixth_spends_nothing()
    {
        using var q = World();
        var lucky = Panel<RandomItemPromotion>(q, "FORTUNETICKET01", 8);
        Assert.Equal(("5/5", "8"), (lucky.dayLimitText!.Content, lucky.itemCount!.Content));
        var won = new List<int>();
        for (var i = 0; i < 5; i++)
        {
            var bag = CharacterInventory.GetAllItemCount(lucky.randomData.randomList[0].itemData, false, false);
            Draw(q, lucky);
            won.Add(lucky.LastWon);
            Assert.True(lucky.itemListData[lucky.LastWon]);
            // A won cell leaves the list of candidates, which is what keeps the five wins
            // distinct.
            Assert.DoesNotContain(lucky.randomList, c => c.index == lucky.LastWon);
        }
        Assert.Equal(5, won.Distinct().Count());
        Assert.Equal(("0/5", 3), (lucky.dayLimitText.Content, Keys("FORTUNETICKET01")));
        Assert.False(lucky.randomBTN!.Interactable);
        lucky.RandomItem();
        q.W.Runtime.RunFrames(2);
        Assert.Equal((3, 5), (Keys("FORTUNETICKET01"), lucky.DrawsToday));
        var stored = q.Read("counter/lucky_draw/FORTUNE");
        Assert.Equal((5, Today), (stored.Child("count").AsInt(), stored.Child("day").AsLong()));
        // The positions of the "1" flags come out ascending, so the wins are sorted before
        // comparing: wins 4, 0, 2 match flags that start "1,0,1,0,1".
        Assert.Equal(won.Order(), stored.Child("won").AsString()!.Split(',').Select((f, k) => (f, k)).Where(p => p.f == "1").Select(p => p.k));
    }

    /// <summary>A count of an earlier day is none; with one cell left it is won without a highlight run and the draw is complete.</summary>
    [Fact]
    public void The_last_open_cell_is_won_at_once_and_completes_the_draw_and_yesterdays_draws_count_for_nothing()
    {
        // The seeded count of 5 would use up the limit if it were today's; dated 86,400 seconds
        // earlier, it must leave the full "5/5".
        using var q = World(new() { ["won"] = Flags(open: 7), ["day"] = Today - 86_400, ["count"] = 5 });
        var lucky = Panel<RandomItemPromotion>(q, "FORTUNETICKET01", 2);
        Assert.Equal("5/5", lucky.dayLimitText!.Content);
        Assert.Equal([7], lucky.randomList.Select(c => c.index));
        var code = lucky.randomData.randomList[7].itemData!.itemCode;
        var before = CharacterInventory.GetAllItemCount(lucky.randomData.randomList[7].itemData, false, false);
        lucky.RandomItem();
        // Paid as it is picked: the item is in the bag before the show.
        Assert.Equal(before + lucky.randomData.randomList[7].AMOUNT, CharacterInventory.GetAllItemCount(ItemPoolManager.instance!.GetItemByString(code + "|1|"), false, false));
        q.W.Runtime.RunFor(RandomItemPromotion.LandSeconds + 0.05);
        Assert.Equal(-1, lucky.currentIndex);
        q.W.StepUntil(() => !lucky.isRandoming, "the draw's end");
        Assert.False(lucky.randomBTN!.Owner.ActiveSelf);
        Assert.True(lucky.completeObj!.ActiveSelf);
        Assert.Equal(1, Keys("FORTUNETICKET01"));
    }

    [Fact]
    public void A_spin_takes_one_key_pays_the_card_at_once_and_shows_it_when_the_wheel_stops()
    {
        using var q = World();
        var wheel = Panel<Event_SpiningRandomItem>(q, "LEGENDSPINCOIN", 1);
        Assert.True(wheel.randomBTN!.Interactable);
        // No frame runs between this call and the checks up to the bag's count, so the key and the
        // reward must both have moved within the call itself.
        wheel.StartSpin();
        Assert.Equal(0, Keys("LEGENDSPINCOIN"));
        Assert.True(wheel.spin);
        var card = wheel.randomList[wheel.targetSpin].reward;
        Assert.True(CharacterInventory.GetAllItemCount(card.itemData, false, false) >= card.AMOUNT);
        Assert.False(wheel.randomBTN.Interactable);
        q.W.Runtime.RunFor(3.5);
        Assert.True(wheel.spin);
        q.W.StepUntil(() => !wheel.spin, "the wheel's stop");
        Assert.True(RewardManager.instance!.w2!.ActiveSelf);
        // The resting angle is the target's index times the angle of one card: a step of 45 and a
        // target of 3 would give 135. The tolerance of 0.5 absorbs rounding in the rotation.
        Assert.Equal(wheel.anglePerCard * wheel.targetSpin, wheel.content!.LocalRotation, 0.5f);
        // The only key is spent, so a second start must leave the wheel still.
        wheel.StartSpin();
        Assert.False(wheel.spin);
    }
}
