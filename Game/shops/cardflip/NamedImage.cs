using Game.items;

namespace Game.shops.cardflip;

/// <summary>One possible card of a card-flip pack as the panel shows it: the catalogue item, how many a draw gives, and its weight.</summary>
public sealed class NamedImage
{
    public ItemData? item;
    public int count;
    public int randomValue;
}
