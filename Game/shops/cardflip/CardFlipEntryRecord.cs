namespace Game.shops.cardflip;

/// <summary>One possible card of a card-flip pack as Content/rewards/card_flip.json writes it: the item's
/// code, how many a draw gives, and the entry's weight.</summary>
[Serializable]
public sealed class CardFlipEntryRecord
{
    public string item = "";
    public int count = 1;
    public int randomValue;

    public string? Problem()
    {
        if (item.Length == 0 || item.IndexOfAny(['|', ',', '*', '/']) >= 0) return $"\"{item}\" is not an item code";
        if (count < 1) return "a count must be at least 1";
        return randomValue < 0 ? "a weight must not be negative" : null;
    }
}
