using System.Globalization;
using Game.battle_modes.arena;
using Game.player;
using Game.progression.quests;
using Game.shell.data;
using Game.shell.rewards;

namespace Game.battle_modes.dailyboss;

/// <summary>
/// The end of a daily boss fight, once the arena's result overlay shows: a loss shows the result panel and
/// pays nothing (the day's fight is used up all the same); a win shows the reward panel and pays the item
/// lines among the first five, the fixed coins and the fixed diamonds, as one change of the player's records.
/// An item the full bag refuses is mailed to the player instead.
/// </summary>
public static class DailyBossResult
{
    public static void Show(PVPManager manager, bool won)
    {
        var result = manager.Result;
        if (!won)
        {
            result?.ShowResultPanel();
            return;
        }
        result?.ShowRewardPanel();
        var boss = BossDungeon_window.saveDataToFight;
        using var batch = WriteBatch.Begin("the daily boss's reward");
        for (var i = 0; i < ArenaResult.RewardSlots; i++)
        {
            var slot = result?.slots[i];
            var line = boss != null && i < boss.rewards.Count ? boss.rewards[i] : null;
            if (line?.itemData is not { } item || line.optionIndex != Reward.Item)
            {
                slot?.root.SetActive(false);
                continue;
            }
            if (slot != null)
            {
                slot.root.SetActive(true);
                slot.icon.Sprite = item.itemIcon;
                slot.count.Content = line.AMOUNT.ToString(CultureInfo.InvariantCulture);
            }
            // A count of 1 stands for the item's own count, which is the line's amount.
            RewardDelivery.AddToBag(item, 1);
        }
        var gold = boss?.fixed_gold ?? 0;
        var diamonds = boss?.fixed_diamond ?? 0;
        if (result?.goldText != null) result.goldText.Content = gold.ToString(CultureInfo.InvariantCulture);
        if (result?.diamondText != null) result.diamondText.Content = diamonds.ToString(CultureInfo.InvariantCulture);
        if (PlayerStatus.instance is not { } player) return;
        if (gold != 0) player.COIN += gold;
        if (diamonds != 0) player.DIAMOND = (int)Math.Min(int.MaxValue, (long)player.DIAMOND + diamonds);
    }
}
