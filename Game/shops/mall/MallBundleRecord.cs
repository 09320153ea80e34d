namespace Game.shops.mall;

/// <summary>
/// A mall bundle as Content/rewards/mall.json writes it: its name (a key of the translated texts, also the
/// name the purchase log carries), its VIP points, its price tier, its lines and the item whose icon is the
/// card's picture. The database server grants bundles from this table; the window shows the same.
/// </summary>
[Serializable]
public sealed class MallBundleRecord
{
    public string name = "";
    public int VIP;
    public string price = "";
    public string packIcon = "";
    public List<MallLineRecord> itemList = [];

    public Mall_Option_Price Tier => Enum.Parse<Mall_Option_Price>(price);

    /// <summary>Null when the bundle is sound, else why not.</summary>
    public string? Problem()
    {
        if (name.Length == 0 || name.IndexOfAny([',', '(', ')', '|']) >= 0) return $"\"{name}\" is not a bundle's name (one without , ( ) or |)";
        if (VIP < 0) return "VIP must not be negative";
        if (!Enum.TryParse<Mall_Option_Price>(price, out var tier) || !Enum.IsDefined(tier) || int.TryParse(price, out _)) return $"\"{price}\" is not a price tier";
        if (itemList.Count == 0) return "a bundle needs at least one line";
        return itemList.Select(l => l.Problem()).FirstOrDefault(p => p != null);
    }
}
