using System.Globalization;
using Game.shell.data;
using Game.shops.cards;
using Game.shops.purchases;
using Platform.Cloud.Database;

namespace Game.shops.tickets;

/// <summary>
/// A level ticket as the database server sells it: bought as its option's product, named in the server's log
/// by its level, crediting its diamonds as bought (they count in "diamond_purchase" too), leaving its coins and
/// items for the bag; sold only while the player's record shows the offer started, on sale (its start plus its
/// seconds not passed) and not bought, and at a level that reaches the offer's. The purchase sets its "buyed".
/// </summary>
public sealed class TicketBundle(int index, TicketOfferRecord offer) : StoreBundle
{
    public const string NotStartedText = "This ticket is not on sale.";
    public const string EndedText = "This ticket's offer has ended.";
    public const string BoughtText = "This ticket has been bought already.";

    public int Index { get; } = index;
    public TicketOfferRecord Offer { get; } = offer;

    public override string Product => TicketBundles.Product(Offer.option_price).ToString();

    public override string ServerLogLabel => " [" + Offer.requestLevel.ToString(CultureInfo.InvariantCulture) + "]";

    public override int CountedDiamonds => Offer.rewards.Where(r => r.optionIndex == 1).Sum(r => r.amount);

    string Record => DatabasePaths.Promotion + "/" + Index.ToString(CultureInfo.InvariantCulture);

    public override IReadOnlyList<string> Keys => [Record, DatabasePaths.Status + "/" + StatusKeys.Level];

    public override string? Refusal(IReadOnlyList<MutableData> nodes, long now)
    {
        var (record, level) = (nodes[0], nodes[1]);
        if (level.AsInt() < Offer.requestLevel || !record.Child(TicketBundles.StartKey).Exists) return NotStartedText;
        if (record.Child(TicketBundles.BoughtKey).ReadsAsTrue) return BoughtText;
        var start = record.Child(TicketBundles.StartKey).AsLong(-1);
        return start < 0 || TicketBundles.Remaining(start, Offer.timeout, now) < 0 ? EndedText : null;
    }

    public override long Mark(IReadOnlyList<MutableData> nodes, long now)
    {
        nodes[0].Child(TicketBundles.BoughtKey).Value = true;
        return 0;
    }

    public override string Goods(Func<double> roll) => string.Join(",", Offer.rewards.Where(r => r.optionIndex != 1).Select(r =>
        (r.optionIndex == 0 ? ShopGoods.CoinCode : r.item) + "*" + r.amount.ToString(CultureInfo.InvariantCulture)));
}
