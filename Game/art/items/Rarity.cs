namespace Game.art.items;

/// <summary>The rarity of an item: the colour of its icon's frame and its name.</summary>
public enum Rarity { Common, Uncommon, Rare, Epic, Legendary }
