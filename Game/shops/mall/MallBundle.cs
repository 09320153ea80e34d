using Game.shell.data;
using Game.shops.purchases;
using Platform.Cloud.Database;

namespace Game.shops.mall;

/// <summary>
/// A mall bundle as the database server sells it: bought as its tier's product, named in the purchase log
/// after the product id, crediting its diamond lines (which do not count as bought) and its VIP points,
/// leaving its gold and items for the bag, and, on the resale, daily and weekly pages, bought once in its
/// period: its bought flag is kept with the start of the period it was counted in, so a flag of an earlier
/// period reads as none.
/// </summary>
public sealed class MallBundle(int page, int index, MallBundleRecord record) : StoreBundle
{
    public int Page { get; } = page;
    public int Index { get; } = index;
    public MallBundleRecord Record { get; } = record;

    public const string BoughtText = "This bundle has been bought already.";

    public override string Product => MallBundles.Product(Record.Tier).ToString();

    public override string UserLogLabel => "(" + Record.name + ")";

    public override int VipPoints => Record.VIP;

    public override int Diamonds => Record.itemList.Where(l => l.Kind == Mall_Option_Sell.Diamond).Sum(l => l.amount);

    public override IReadOnlyList<string> Keys => MallBundles.FlagKey(Page) is { } key ? [DatabasePaths.Store + "/" + key + "/" + Index] : [];

    public override string? Refusal(IReadOnlyList<MutableData> nodes, long now) =>
        nodes.Count > 0 && nodes[0].Child(StoreKeys.Start).AsLong() == MallBundles.PeriodStart(Page, now) && nodes[0].Child(StoreKeys.Count).AsInt() > 0 ? BoughtText : null;

    public override long Mark(IReadOnlyList<MutableData> nodes, long now)
    {
        if (nodes.Count == 0) return 0;
        var start = MallBundles.PeriodStart(Page, now);
        nodes[0].Value = new Dictionary<string, object> { [StoreKeys.Count] = 1, [StoreKeys.Start] = start };
        return start;
    }

    public override string Goods(Func<double> roll) => string.Join(",", Record.itemList.Select(l => l.Goods()).Where(g => g.Length > 0));
}
