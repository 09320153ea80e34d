using Game.items;

namespace Game.shops.npc;

/// <summary>One tier of an NPC shop: what it sells, and the diamonds and level that raise the shop to the next tier.</summary>
public sealed class ShopTiers
{
    /// <summary>Diamonds paid to move from this tier to the next.</summary>
    public int paymentTiers;

    /// <summary>The player level the move needs.</summary>
    public int level_request;

    /// <summary>The items sold at this tier, in display order: the shop's own copies of catalogue entries.</summary>
    public List<ItemData> listItemData = [];

    public string tiersName = "";
}
