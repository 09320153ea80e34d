using Game.items;
using Game.player;
using Game.shell.data;
using Game.shops.cards;
using Platform.Engine;

namespace Game.shops.stock;

/// <summary>
/// Puts the goods of a purchase the server made into the bag, the mailbox taking what does not fit, with
/// their coins, and
/// clears the purchase's key in the same change of the player's records: the goods land once, and a change
/// that cannot be written leaves the key for the next load to deliver.
/// </summary>
public static class ShopDelivery
{
    public static string PendingPath(string buyKey) => DatabasePaths.Store + "/" + StoreKeys.PendingGoods + "/" + buyKey;

    /// <summary>Delivers once no other change of the records is being written; <paramref name="then"/> runs after it landed.</summary>
    public static void Deliver(string buyKey, string goods, Action? then = null)
    {
        if (PlayerStatus.instance is not Behaviour owner) return;
        RecordChange.WhenFree(owner, () =>
        {
            var change = new RecordChange("the goods of a shop purchase");
            foreach (var (item, count) in ShopGoods.Read(goods, ItemPoolManager.instance)) change.AddToBagOrMail(item, count);
            if (ShopGoods.Coins(goods) is > 0 and var coins) change.AddCoins(coins);
            change.Set(PendingPath(buyKey), null).Then(() =>
            {
                DiamondShopCounter.instance?.pendingGoods.Remove(buyKey);
                then?.Invoke();
            });
            change.Commit();
        });
    }
}
