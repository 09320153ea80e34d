using Game.items;
using Game.player;

namespace Game.progression.quests;

/// <summary>
/// Paying reward lines, as every claim of quests, combos, track levels, login days and VIP tiers does: the
/// bag is first checked for the slots the item lines take with the real stack sizes (what tops up a stack
/// needs no new slot), then coins, diamonds and items are staged on the claim's own change of the records,
/// so the pay lands with the claim or not at all; an item that still finds no room goes to the mailbox with
/// the same change rather than being lost.
/// </summary>
public static class RewardPayment
{
    /// <summary>The empty open bag slots the item lines take.</summary>
    public static int SlotsNeeded(IEnumerable<Reward> rewards) => CharacterInventory.FreeSlotsNeeded(ItemLines(rewards));

    public static bool HasRoom(IEnumerable<Reward> rewards) => SlotsNeeded(rewards) <= CharacterInventory.CheckFreeSlot();

    /// <summary>The same test on the bag as <paramref name="change"/> leaves it, for claims that stage several
    /// goals on one change.</summary>
    public static bool HasRoom(IEnumerable<Reward> rewards, RecordChange change) =>
        CharacterInventory.FreeSlotsNeeded(ItemLines(rewards), change.Held) <= change.FreeBagSlots();

    static IEnumerable<(ItemData, int)> ItemLines(IEnumerable<Reward> rewards) =>
        rewards.Where(r => r.optionIndex == Reward.Item && r.itemData != null).Select(r => (r.itemData!, r.AMOUNT));

    /// <summary>Stages the coin, diamond and item lines in order; battle-pass EXP lines pay nothing here.</summary>
    public static void StageCurrenciesAndItems(RecordChange change, IEnumerable<Reward> rewards)
    {
        foreach (var reward in rewards) Stage(change, reward);
    }

    /// <summary>Stages one coin, diamond or item line (true when it was one of those).</summary>
    public static bool Stage(RecordChange change, Reward reward)
    {
        switch (reward.optionIndex)
        {
            case Reward.Gold:
                change.AddCoins(reward.AMOUNT);
                return true;
            case Reward.Diamond:
                change.AddDiamonds(reward.AMOUNT);
                return true;
            case Reward.Item when reward.itemData != null:
                change.AddToBagOrMail(reward.itemData, reward.AMOUNT);
                return true;
            default:
                return false;
        }
    }
}
