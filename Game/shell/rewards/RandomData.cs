using Game.items;
using Game.progression.quests;
using Platform.Core;
using Platform.Data;

namespace Game.shell.rewards;

/// <summary>A weighted reward table (drops, fishing and rune draws): each entry's chance is its weight over
/// the sum of the weights.</summary>
public class RandomData
{
    public List<Reward> randomList = [];

    /// <summary>
    /// Draws one entry and returns a new copy of its item with the entry's amount as count, or none for an
    /// empty or all-zero table. The draw is a whole number below the total weight, so a table with any
    /// weight always yields an entry. With <paramref name="addToinventory"/> the item also goes to the bag
    /// (or, when full, to the mailbox).
    /// </summary>
    public ItemData? GetRendomItem(bool addToinventory)
    {
        var total = randomList.Sum(r => (long)Math.Max(0, r.randomValue));
        if (total <= 0) return null;
        var draw = GameRandom.Shared.Range(0, (int)Math.Min(total, int.MaxValue));
        long running = 0;
        foreach (var entry in randomList)
        {
            running += Math.Max(0, entry.randomValue);
            if (running > draw) return Give(entry, addToinventory);
        }
        return null;
    }

    static ItemData? Give(Reward entry, bool addToinventory)
    {
        var item = entry.itemData?.Coppy();
        if (item == null)
        {
            Log.Warning($"A reward table entry ({entry.itemData?.itemCode ?? "no item"}) is not in the item catalogue; nothing was drawn.");
            return null;
        }
        item.COUNT = entry.AMOUNT;
        if (addToinventory) RewardDelivery.AddToBag(item, item.COUNT);
        return item;
    }
}
