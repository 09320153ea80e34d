namespace Game.shops.cards;

/// <summary>A list of shop cards, by position: a card's index is its counter slot, its database key and the argument of its buy.</summary>
public sealed class DiamondShopData
{
    /// <summary>The asset's name in its bundle.</summary>
    public string name = "";

    public List<DiamondItemData> itemList = [];
}
