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
        var index = PickIndex([.. randomList.Select(r => r.randomValue)]);
        return index < 0 ? null : Give(randomList[index], addToinventory);
    }

    /// <summary>
    /// A weighted pick: the index of the entry whose share of the running total holds a whole number drawn
    /// below the total weight (negative weights count as 0), or -1 when no entry has any weight.
    /// </summary>
    public static int PickIndex(IReadOnlyList<int> weights)
    {
        var total = weights.Sum(w => (long)Math.Max(0, w));
        if (total <= 0) return -1;
        var draw = GameRandom.Shared.Range(0, (int)Math.Min(total, int.MaxValue));
        long running = 0;
        for (var i = 0; i < weights.Count; i++)
        {
            running += Math.Max(0, weights[i]);
            if (running > draw) return i;
        }
        return -1;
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
