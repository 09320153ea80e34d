using System.Globalization;
using Game.shell.data;
using Game.shops.cards;
using Game.shops.purchases;
using Platform.Cloud.Database;

namespace Game.shops.promotions.packs;

/// <summary>
/// A sale pack as the database server sells it: bought as its tier's product, crediting its diamond lines as
/// bought (they count in "diamond_purchase" too), leaving its gold and items for the bag, and sold only while
/// the player's bought list ("promotionList" of the counter record, which only the server writes) holds fewer
/// whole entries of its name than its limit. The purchase adds the name to that list.
/// </summary>
public sealed class PackSaleBundle(int index, PackSaleRecord pack) : StoreBundle
{
    public const string SoldOutText = "You have bought this pack as many times as it can be bought.";

    public int Index { get; } = index;
    public PackSaleRecord Pack { get; } = pack;

    public override string Product => PackSaleBundles.Product(Pack.price).ToString();

    public override string UserLogLabel => "(" + Pack.promotionName + ")";

    public override int CountedDiamonds => Pack.sellItem.Where(l => l.IsDiamonds).Sum(l => l.count);

    public override IReadOnlyList<string> Keys => [DatabasePaths.Counter + "/" + ServerRaisedFields.BoughtPacks];

    public override string? Refusal(IReadOnlyList<MutableData> nodes, long now) =>
        PackSaleBundles.Bought(nodes[0].AsString(), Pack.promotionName) >= Pack.canBuy ? SoldOutText : null;

    public override long Mark(IReadOnlyList<MutableData> nodes, long now)
    {
        nodes[0].Value = (nodes[0].AsString() ?? "") + Pack.promotionName + ",";
        return 0;
    }

    public override string Goods(Func<double> roll) => string.Join(",", Pack.sellItem.Where(l => !l.IsDiamonds).Select(l =>
        (l.IsItem ? l.item : ShopGoods.CoinCode) + "*" + l.count.ToString(CultureInfo.InvariantCulture)));
}
