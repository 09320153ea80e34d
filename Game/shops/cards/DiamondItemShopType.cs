namespace Game.shops.cards;

/// <summary>What a shop card sells: one item (its own icon and name), or several with counts under a picture and title of the card's own.</summary>
public enum DiamondItemShopType
{
    SingleItem = 0,
    MultipleItem = 1,
}
