namespace Game.shops.mall;

/// <summary>What one line of a mall bundle gives: an amount of gold, of diamonds, or of one item.</summary>
public enum Mall_Option_Sell
{
    Gold,
    Diamond,
    Item,
}
