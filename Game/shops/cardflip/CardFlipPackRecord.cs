namespace Game.shops.cardflip;

/// <summary>
/// A card-flip pack as Content/rewards/card_flip.json writes it: its price tier (0 to 7, the "_35" to
/// "_3500" tiers), its VIP points and the items its three cards are drawn from, by weight. A pack whose
/// weights add up to nothing can draw no card, and is refused.
/// </summary>
[Serializable]
public sealed class CardFlipPackRecord
{
    public int price;
    public int VIP;
    public List<CardFlipEntryRecord> randomItem = [];

    public string? Problem()
    {
        if (price is < 0 or > 7) return $"price {price} is none of the eight tiers (0 to 7)";
        if (VIP < 0) return "VIP must not be negative";
        if (randomItem.Count == 0) return "a pack needs at least one item to draw";
        if (randomItem.Select(e => e.Problem()).FirstOrDefault(p => p != null) is { } bad) return bad;
        return randomItem.Sum(e => (long)e.randomValue) <= 0 ? "the weights add up to nothing: no card could be drawn" : null;
    }
}
