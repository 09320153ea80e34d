namespace Game.shops.packs;

/// <summary>
/// What a limited-pack purchase left in the player's record, as the server wrote it: the balance of the
/// tab's currency, the card's count with the start of its period, the spend counter's eight slots, and the
/// goods (a <see cref="cards.ShopGoods"/> text) the game still puts into the bag.
/// </summary>
public sealed record LimitedPackAnswer(long Balance, int Count, long Start, int[] Spent, string Goods);
