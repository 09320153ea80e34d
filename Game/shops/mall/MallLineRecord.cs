using System.Globalization;

namespace Game.shops.mall;

/// <summary>One line of a mall bundle as Content/rewards/mall.json writes it: its kind ("Gold", "Diamond",
/// "Item"), the item's code for an item line, and the amount (for an item, 1 stands for the item's own count).</summary>
[Serializable]
public sealed class MallLineRecord
{
    public string option = "";
    public string item = "";
    public int amount = 1;

    public Mall_Option_Sell Kind => Enum.Parse<Mall_Option_Sell>(option);

    /// <summary>Null when the line is sound, else why not.</summary>
    public string? Problem()
    {
        if (!Enum.TryParse<Mall_Option_Sell>(option, out var kind) || !Enum.IsDefined(kind) || int.TryParse(option, out _))
            return $"\"{option}\" is not a kind of line (Gold, Diamond or Item)";
        if (amount < 1) return "an amount must be at least 1";
        if (kind == Mall_Option_Sell.Item && (item.Length == 0 || item.Contains('|') || item.Contains(',') || item.Contains('*') || item.Contains('/')))
            return $"\"{item}\" is not an item code";
        return null;
    }

    /// <summary>The line as goods for the bag ("CODE*amount", "coin*amount"); "" for diamonds, which the server credits.</summary>
    public string Goods() => Kind switch
    {
        Mall_Option_Sell.Item => item + "*" + amount.ToString(CultureInfo.InvariantCulture),
        Mall_Option_Sell.Gold => cards.ShopGoods.CoinCode + "*" + amount.ToString(CultureInfo.InvariantCulture),
        _ => "",
    };
}
