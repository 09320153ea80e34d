using Game.items;
using Game.player;
using Game.shell.data;

namespace Game.shops;

/// <summary>
/// A purchase the player's own game writes, for goods sold without a limit (the diamond shop's other tab and
/// costumes, the NPC and hair shops): the goods, the price and the spend counters land in one change of the
/// player's records, or nothing does. Each good is the shop's copy of a catalogue item with its rolled options
/// emptied, so the catalogue is never touched.
/// </summary>
public static class ShopSpend
{
    /// <summary>
    /// The change for <paramref name="goods"/> (each with the count the bag takes; 1 is the item's own count)
    /// at <paramref name="price"/> coins or diamonds (at most the balance, which the caller checked), counting the spend (and, for the NPC shops,
    /// <paramref name="bought"/> pieces under "buy"); null when the goods do not all fit into the bag.
    /// </summary>
    public static RecordChange? Stage(string what, IEnumerable<(ItemData Item, int Count)> goods, bool coins, long price, int bought = 0)
    {
        var change = new RecordChange(what);
        foreach (var (item, count) in goods)
            if (!change.AddToBag(Unrolled(item), count)) return null;
        if (coins) change.AddCoins(-price);
        else change.AddDiamonds((int)-Math.Min(price, int.MaxValue));
        // The spend counters hold 32-bit counts: a larger price is counted at their largest.
        change.Count(coins ? CounterKeys.CoinSpend : CounterKeys.DiamondSpend, (int)Math.Min(price, int.MaxValue));
        if (bought > 0) change.Count(CounterKeys.Buy, bought);
        return change;
    }

    /// <summary>The shop's copy of an item without rolled options, for the bag to copy again.</summary>
    public static ItemData Unrolled(ItemData item)
    {
        var copy = item.CopyDefinition();
        copy.itemOptionDataList.Clear();
        return copy;
    }
}
