namespace Game.shops.npc;

/// <summary>An NPC shop's tiers (an asset of the "item" bundle), tier 0 first.</summary>
public sealed class ShopData
{
    public List<ShopTiers> listTier = [];

    public int TiersNumber;
}
