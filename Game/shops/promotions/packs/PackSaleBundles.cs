using System.Globalization;
using Game.shell.data;
using Game.shops.purchases;
using Platform.Data;
using StoreProduct = Game.shops.store.StoreProduct;

namespace Game.shops.promotions.packs;

/// <summary>
/// The sale packs, one table for the game and the database server (Content/rewards/pack_sales.json, built into
/// the game). A pack is named "pack/" + its place in the table. A pack that does not fit, or reuses an earlier
/// pack's name, is logged and keeps its place empty, so the packs after it keep their names.
/// </summary>
public static class PackSaleBundles
{
    public const string Kind = "pack";
    public const string TableFile = "rewards/pack_sales.json";

    /// <summary>The store product and purchase total of each price tier, in the tiers' order.</summary>
    static readonly StoreProduct[] products =
    [
        StoreProduct.Promotion1, StoreProduct.Promotion2, StoreProduct.Promotion3, StoreProduct.Promotion4, StoreProduct.Promotion5,
        StoreProduct.Promotion6, StoreProduct.Promotion7, StoreProduct.Promotion0, StoreProduct.Promotion_Simple, StoreProduct.Promotion_Legend,
    ];

    static readonly Lazy<IReadOnlyList<PackSaleRecord?>> shipped = new(() => Load(BuiltInContent.Read(TableFile) ?? "{}", TableFile));

    public static IReadOnlyList<PackSaleRecord?> Shipped => shipped.Value;

    public static StoreProduct Product(int tier) => products[Math.Clamp(tier, 0, products.Length - 1)];

    public static string Name(int index) => Kind + "/" + index.ToString(CultureInfo.InvariantCulture);

    public static StoreBundle? Find(string rest) =>
        int.TryParse(rest, NumberStyles.None, CultureInfo.InvariantCulture, out var i) && i.ToString(CultureInfo.InvariantCulture) == rest && i < Shipped.Count
            && Shipped[i] is { } pack ? new PackSaleBundle(i, pack) : null;

    /// <summary>The place of the pack of that name; -1 for none.</summary>
    public static int IndexOf(string promotionName)
    {
        for (var i = 0; i < Shipped.Count; i++)
            if (Shipped[i]?.promotionName == promotionName) return i;
        return -1;
    }

    /// <summary>How many purchases of the pack <paramref name="name"/> a bought list holds: its whole pieces equal to the name (an empty piece is no pack's).</summary>
    public static int Bought(string? list, string name) =>
        string.IsNullOrEmpty(list) || name.Length == 0 ? 0 : list.Split(',').Count(p => p == name);

    internal static IReadOnlyList<PackSaleRecord?> Load(string json, string source)
    {
        var packs = RecordTable.Read<PackSaleRecord>(json, "packs", source);
        var names = new HashSet<string>(StringComparer.Ordinal);
        return [.. packs.Select((p, i) =>
        {
            var problem = p.Problem() ?? (names.Add(p.promotionName) ? null : $"the name \"{p.promotionName}\" is an earlier pack's");
            if (problem == null) return p;
            Platform.Core.Log.Warning($"{source}, packs[{i}] is never sold: {problem}.");
            return (PackSaleRecord?)null;
        })];
    }
}
