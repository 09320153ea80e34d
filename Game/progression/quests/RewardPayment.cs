using Game.items;
using Game.player;
using Game.shell.rewards;

namespace Game.progression.quests;

/// <summary>
/// Paying reward lines, as every claim of quests, combos, track levels, login days and VIP tiers does: the
/// bag is first checked for the slots the item lines take with the real stack sizes (what tops up a stack
/// needs no new slot), then coins and diamonds go through the player's setters and items into the bag, an
/// item that still finds no room going to the mailbox rather than being lost.
/// </summary>
public static class RewardPayment
{
    /// <summary>The empty open bag slots the item lines take.</summary>
    public static int SlotsNeeded(IEnumerable<Reward> rewards) =>
        CharacterInventory.FreeSlotsNeeded(rewards.Where(r => r.optionIndex == Reward.Item && r.itemData != null).Select(r => (r.itemData!, r.AMOUNT)));

    public static bool HasRoom(IEnumerable<Reward> rewards) => SlotsNeeded(rewards) <= CharacterInventory.CheckFreeSlot();

    /// <summary>Pays the coin, diamond and item lines in order; battle-pass EXP lines pay nothing here.</summary>
    public static void PayCurrenciesAndItems(IEnumerable<Reward> rewards)
    {
        foreach (var reward in rewards) Pay(reward);
    }

    /// <summary>Pays one coin, diamond or item line (true when it was one of those).</summary>
    public static bool Pay(Reward reward)
    {
        var player = PlayerStatus.instance;
        switch (reward.optionIndex)
        {
            case Reward.Gold when player != null:
                player.COIN += reward.AMOUNT;
                return true;
            case Reward.Diamond when player != null:
                player.DIAMOND += reward.AMOUNT;
                return true;
            case Reward.Item when reward.itemData != null:
                RewardDelivery.AddToBag(reward.itemData, reward.AMOUNT);
                return true;
            default:
                return false;
        }
    }
}
