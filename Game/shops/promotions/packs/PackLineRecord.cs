namespace Game.shops.promotions.packs;

/// <summary>One line of a sale pack as Content/rewards/pack_sales.json writes it: an item by code with its count,
/// or, without an item, "coinType" 1 diamonds (counted as bought) or 2 gold, with the amount in "count".</summary>
[Serializable]
public sealed class PackLineRecord
{
    public string item = "";
    public int coinType;
    public int count = 1;

    public bool IsItem => item.Length > 0;

    public bool IsDiamonds => !IsItem && coinType == (int)SellPromotion.CoinType.Diamond;

    /// <summary>Null when the line is sound, else why not.</summary>
    public string? Problem()
    {
        if (count < 1) return "a count must be at least 1";
        if (item.Length > 0 && item.IndexOfAny(['|', ',', '*', '/']) >= 0) return $"\"{item}\" is not an item code";
        if (item.Length == 0 && coinType is < 0 or > 2) return $"coinType {coinType} is none of 0, 1 (diamonds) and 2 (gold)";
        return null;
    }
}
