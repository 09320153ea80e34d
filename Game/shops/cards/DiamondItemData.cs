using Game.items;
using Platform.Rendering;

namespace Game.shops.cards;

/// <summary>
/// One card of a shop: what it sells, at what price and how often per period of the tab that sells it. The
/// items are the catalogue's entries; a purchase hands the inventory a copy, never the entry itself.
/// </summary>
public sealed class DiamondItemData
{
    public DiamondItemShopType sellType = DiamondItemShopType.SingleItem;

    /// <summary>The picture of a <see cref="DiamondItemShopType.MultipleItem"/> card.</summary>
    public Sprite? previewIcon;

    /// <summary>The title of a <see cref="DiamondItemShopType.MultipleItem"/> card, a key of the translated texts.</summary>
    public string itemName = "";

    /// <summary>Purchases allowed per reset period of the tab that sells the card.</summary>
    public int storeCount = 1;

    /// <summary>The catalogue items sold; a single-item card sells the first only.</summary>
    public List<ItemData> item = [];

    /// <summary>The count of each entry of <see cref="item"/>, same order (1 stands for the item's own count).</summary>
    public List<int> itemNum = [];

    /// <summary>The price, in the currency of the tab that sells the card (diamonds, or coins on a coin tab).</summary>
    public int diamond_cost = 50;

    /// <summary>Added to the price where cards are ordered by <see cref="GetSortIndex"/>.</summary>
    public int addIndex;

    /// <summary>The price shops show and charge.</summary>
    public int DIAMOND_COST;

    /// <summary>The working copy of the counts.</summary>
    public List<int> ITEMNUM = [];

    /// <summary>The card's position in its tab's list, set by the tab that lists it; -1 until then.</summary>
    public int itemIndexInShop = -1;

    bool workingValuesSet;

    /// <summary>The stored price plus <see cref="addIndex"/>: the guild shop orders its cards by it.</summary>
    public int GetSortIndex() => diamond_cost + addIndex;

    /// <summary>Fills the working price and counts from the stored ones, the first time only.</summary>
    public void SetupWorkingValues()
    {
        if (workingValuesSet) return;
        workingValuesSet = true;
        DIAMOND_COST = diamond_cost;
        ITEMNUM = [.. itemNum];
    }

    /// <summary>The first item, the one a single-item card sells; null for a card without items.</summary>
    public ItemData? FirstItem => item.Count > 0 ? item[0] : null;

    /// <summary>
    /// What the card puts into the bag, each as the bag takes it (a count of 1 is the item's own count): the
    /// first item once for a single-item card, every item with its count for the others.
    /// </summary>
    public IEnumerable<(ItemData Item, int Count)> Goods() => sellType == DiamondItemShopType.SingleItem
        ? item.Take(1).Select(i => (i, 1))
        : item.Select((i, n) => (i, n < itemNum.Count ? itemNum[n] : 1));
}
