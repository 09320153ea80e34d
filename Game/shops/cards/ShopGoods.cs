using System.Globalization;
using Game.items;
using Platform.Core;

namespace Game.shops.cards;

/// <summary>
/// The goods text a limited card's purchase leaves with the database server until the game has put them
/// into the bag: "CODE*count" entries joined by ",", a count of 1 standing for the item's own count, and
/// "coin*amount" entries for coins that come with them (a store bundle's gold).
/// </summary>
public static class ShopGoods
{
    /// <summary>The code of an entry that is an amount of coins.</summary>
    public const string CoinCode = "coin";

    /// <summary>What a coin-shop trade leaves under its purchase key: nothing for the bag, only the mark that the trade was made.</summary>
    public const string TradeMark = "coins";

    /// <summary>The goods as catalogue copies with the count the bag takes; entries that are malformed or
    /// name no catalogue item are logged and left out.</summary>
    public static List<(ItemData Item, int Count)> Read(string? text, ItemPoolManager? catalogue)
    {
        var goods = new List<(ItemData, int)>();
        if (string.IsNullOrEmpty(text) || text == TradeMark) return goods;
        foreach (var entry in text.Split(','))
        {
            if (entry.StartsWith(CoinCode + "*", StringComparison.Ordinal)) continue;
            var star = entry.LastIndexOf('*');
            if (star <= 0 || !int.TryParse(entry[(star + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out var count) || count < 1)
            {
                Log.Warning($"Shop goods: {LogText.Quote(entry)} is not an item code with a count; left out.");
                continue;
            }
            if (catalogue?.GetItemByString(entry[..star] + "|1|") is not { } item)
            {
                Log.Warning($"Shop goods: the catalogue has no item {LogText.Quote(entry[..star])}; left out.");
                continue;
            }
            goods.Add((item, count));
        }
        return goods;
    }

    /// <summary>The coins of the goods: the sum of their "coin*amount" entries.</summary>
    public static long Coins(string? text)
    {
        if (string.IsNullOrEmpty(text) || text == TradeMark) return 0;
        var coins = 0L;
        foreach (var entry in text.Split(','))
            if (entry.StartsWith(CoinCode + "*", StringComparison.Ordinal) && long.TryParse(entry[(CoinCode.Length + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out var n))
                coins += n;
        return coins;
    }
}
