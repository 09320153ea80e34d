using System.Globalization;

namespace Game.items;

/// <summary>
/// The level badge of an item's cell: shown for a wearable item above level 0 that has a next level, or for an
/// upgrade stone; its number is the level below 20 and from 20 on one more for every four levels (20 to 23
/// read 20, 24 reads 21).
/// </summary>
public static class ItemLevelBadge
{
    public static bool Shows(ItemData item) =>
        (item.itemLevel > 0 && item.nextLevel != null && item.wearable) || item.itemCode.Contains("UPSTONE", StringComparison.Ordinal);

    public static string Text(int level) => (level >= 20 ? 20 + (level - 20) / 4 : level).ToString(CultureInfo.InvariantCulture);
}
