namespace Game.shops.purchases;

/// <summary>
/// What the database server granted for one verified purchase, as it now stands in the player's record:
/// the order the store made (the logs name it in place of the receipt), the player's diamonds when the
/// product credited some, the purchase counter's eight slots, the stored VIP level, the counter flags set,
/// the goods ("coin*N,CODE*n") left under the purchase's key for the game to put into the bag, the bundle
/// granted ("" for a product of one grant) and the start of the period its bought flag was counted in (0 for none).
/// </summary>
public sealed record PurchaseGrant(string OrderId, string ProductId, int? Diamond, int[] DiamondPurchase, int CurrentVipLevel, IReadOnlyList<string> Flags,
    string Goods, string Bundle = "", long PeriodStart = 0);
