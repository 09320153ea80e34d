using Platform.Engine;

namespace Game.shops.npc;

/// <summary>A shop card's place in its tier's list; its buy button buys that item.</summary>
public class CartData : Behaviour
{
    public int index = -1;
    public ShopWindow? shopWindow;

    public void OnShop() => shopWindow?.BuyItem(index);
}
