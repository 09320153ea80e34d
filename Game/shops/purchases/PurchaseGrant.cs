namespace Game.shops.purchases;

/// <summary>
/// What the database server granted for one verified purchase, as it now stands in the player's record:
/// the order the store made (the logs name it in place of the receipt), the player's diamonds when the
/// product credited some, the purchase counter's eight slots, the stored VIP level, the counter flags set
/// and the items (a reward string) that the game still puts into the bag.
/// </summary>
public sealed record PurchaseGrant(string OrderId, string ProductId, int? Diamond, int[] DiamondPurchase, int CurrentVipLevel, IReadOnlyList<string> Flags, string Items);
