namespace Game.shops.promotions.packs;

/// <summary>
/// A sale pack as Content/rewards/pack_sales.json writes it: its name (the entry its purchases leave in the
/// player's bought list), how many times a player may buy it, its price tier (0 to 9, the store products of
/// <see cref="SellPromotion.option_price"/>) and its lines. The database server sells packs from this table.
/// </summary>
[Serializable]
public sealed class PackSaleRecord
{
    public string promotionName = "";
    public int canBuy = 1;
    public int price = (int)SellPromotion.option_price._179;
    public List<PackLineRecord> sellItem = [];

    /// <summary>Null when the pack is sound, else why not. A name must be a whole piece of the bought list.</summary>
    public string? Problem()
    {
        if (promotionName.Length is 0 or > 32 || promotionName.Contains(',') || promotionName.Any(char.IsControl)) return "a pack needs a name of 1 to 32 characters without \",\"";
        if (canBuy < 1) return "canBuy must be at least 1";
        if (price is < 0 or > 9) return $"price {price} is none of the ten tiers (0 to 9)";
        if (sellItem.Count == 0) return "a pack needs at least one line";
        return sellItem.Select(l => l.Problem()).FirstOrDefault(p => p != null);
    }
}
