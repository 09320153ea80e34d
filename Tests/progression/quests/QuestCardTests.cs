/*
 * Checks how a single quest turns its counter into a claimable level and draws that on its card.
 * QuestFixture supplies the quest, the card, the counter and the player; a test sets these, calls
 * UpdateQuest with the claimed levels, and reads the card back by child position. UpdateQuest both
 * draws and returns whether a level can be claimed, so the two results are compared in one call.
 */
using Game.player;
using Game.progression.quests;
using Game.shell.data;
using Game.shell.signin;
using Game.shell.ui;
using Platform.UI.Widgets;

namespace Tests.progression.quests;

public sealed class QuestCardTests : QuestFixture
{
    /// <summary>
    /// How a quest reads its counter and what its card shows: online time in minutes, chapter quests within
    /// their biome, a finished quest on its last level; with the sort keys of the windows.
    /// </summary>
    [Theory]
    [InlineData("online_time", 1, "3600", 0, 4000, 0, 0, "66 / 60", "Reach 60", true, 1f, 100f)]
    [InlineData("current_Chapter", 2, "5", 0, 0, 1, 10, "10 / 5", "Reach 5", true, 1f, 100f)]
    [InlineData("current_Chapter", 2, "5", 0, 0, 0, 31, "0 / 5", "Reach 5", false, 0f, 100f)]
    [InlineData("kill_mon", 1, "10,20", 2, 25, 0, 0, "25 / 20", "Reach 20", false, 1f, 10100f)]
    [InlineData("kill_mon", 1, "10,20", 0, 10, 0, 0, "10 / 10", "Reach 10", true, 1f, 10100f)]
    [InlineData("kill_mon", 1, "10,20", 0, 15, 0, 0, "15 / 10", "Reach 10", true, 1f, 100f)]
    public void A_card_shows_the_level_to_claim_from_the_live_counter(string property, int biome, string goals, int claimed, int counted,
        int playerBiome, int playerChapter, string progress, string detail, bool claimable, float fill, float adventureKey)
    {
        // Only online time uses the daily counter; the counter is then filled at the quest's own
        // reset type, which UpdateQuest reads.
        var quest = Quest(property, property == "online_time" ? CounterResetType.day : CounterResetType.forever, [.. goals.Split(',').Select(int.Parse)]);
        quest.biomIndex = biome;
        quest.questCard = Card;
        // A chapter quest has no counter to fill: its progress comes from the player's biome and
        // chapter. The quest's biome counts from one and the player's from zero, so quest biome 2
        // matches player biome 1, and chapter 31 of biome 0 counts as 0.
        if (property != "current_Chapter") Counter.GetActivityCounter(property)![(int)quest.resetType] = counted;
        Player.index_current_Biome = playerBiome;
        Player.index_current_Chapter = playerChapter;
        int[] levels = [claimed];

        Assert.Equal(claimable, quest.UpdateQuest(levels));
        var finished = claimed >= quest.goalList.Count;
        // 4,000 seconds are 66 whole minutes against a goal of 3,600 seconds, or 60.
        Assert.Equal(progress, CardText(4, 1));
        Assert.Equal(detail, CardText(1, 0));
        // The bar stops at full: 25 of 20 still gives 1.
        Assert.Equal(fill, Card.GetChild(4).GetChild(0).GetBehaviour<Image>()!.FillAmount);
        Assert.Equal(!finished, Card.GetChild(3).ActiveSelf);
        Assert.Equal(finished, Card.GetChild(5).ActiveSelf);
        // On a finished quest the button stays pressable while the counter meets the last goal,
        // although UpdateQuest returns false.
        Assert.Equal(claimable || finished && counted >= quest.goalList[^1].goal, ClaimButton.Interactable);
        Assert.Equal(adventureKey, quest.GetProcessAdventure(levels));
        // A finished quest gets -1, below any real share of progress.
        if (finished) Assert.Equal(-1f, quest.GetProcess(levels));
    }

    [Fact]
    public void The_reward_row_shows_each_line_in_its_cell_and_no_counter_means_nothing_is_drawn()
    {
        var quest = Quest("kill_mon", CounterResetType.day, 5);
        quest.goalList[0].rewards =
        [
            new Reward { optionIndex = Reward.Diamond, amount = 7 },
            new Reward { optionIndex = Reward.Item, itemData = Item("IRON"), amount = 3 },
            new Reward { optionIndex = Reward.Item, itemData = Item("CYSTAL01"), amount = 1 },
            new Reward { optionIndex = Reward.BattlePassExp, amount = 40 },
        ];
        quest.questCard = Card;
        quest.UpdateQuest([0]);

        var row = Card.GetChild(1).GetChild(1);
        // The first cell is off because no reward line uses it; diamonds, items and battle-pass
        // EXP each have their own cell.
        Assert.Equal([false, true, true, true], Enumerable.Range(0, 4).Select(i => row.GetChild(i).ActiveSelf));
        Assert.Equal("7", Label.Get(row.GetChild(1).GetChild(0)));
        Assert.Equal("40", Label.Get(row.GetChild(3).GetChild(0)));
        var items = row.GetChild(2);
        // Both items share one cell, in the order of the reward lines, and the unused third place
        // is switched off.
        Assert.Equal([true, true, false], Enumerable.Range(0, 3).Select(i => items.GetChild(i).ActiveSelf));
        Assert.Equal(["x3", "x1"], new[] { Label.Get(items.GetChild(0).GetChild(1)), Label.Get(items.GetChild(1).GetChild(1)) });
        Assert.Same(Item("CYSTAL01").itemIcon, items.GetChild(1).GetChild(0).GetBehaviour<Image>()!.Sprite);

        GameCounter.instance = null;
        // A marker text shows whether the card is redrawn: without a counter UpdateQuest has to
        // return false before it touches the label.
        Label.Set(Card.GetChild(4).GetChild(1), "untouched");
        Assert.False(quest.UpdateQuest([0]));
        Assert.Equal("untouched", CardText(4, 1));
    }
}
