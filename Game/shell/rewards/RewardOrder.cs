using Game.items;

namespace Game.shell.rewards;

/// <summary>One line of the reward popup.</summary>
public class RewardOrder(RewardType rewardType, ItemData? itemdata, int amount)
{
    public RewardType rewardType = rewardType;

    /// <summary>The item of an item line; none for currencies.</summary>
    public ItemData? itemdata = itemdata;

    public int amount = amount;
}
