using Game.shops.purchases;

namespace Game.shops.cardflip;

/// <summary>
/// A card-flip pack as the database server sells it: bought as its tier's product, adding its VIP points
/// (none when it has none), and drawing its three cards at the grant from its own table: the drawn items are
/// the goods the game puts into the bag (the mailbox taking what does not fit) and the cards show, in order.
/// </summary>
public sealed class CardFlipBundle(int pack, CardFlipPackRecord record) : StoreBundle
{
    public int Pack { get; } = pack;
    public CardFlipPackRecord Record { get; } = record;

    public override string Product => CardFlipBundles.Product(Record.price).ToString();

    public override int VipPoints => Record.VIP;

    public override string Goods(Func<double> roll) =>
        string.Join(",", Enumerable.Range(0, CardFlipBundles.Cards).Select(_ => CardFlipBundles.Draw(Record.randomItem, roll())).Select(e =>
            e.item + "*" + e.count.ToString(System.Globalization.CultureInfo.InvariantCulture)));
}
