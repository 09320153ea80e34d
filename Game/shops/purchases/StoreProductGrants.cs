using System.Globalization;
using Game.shell.data;
using Platform.Core;
using Platform.Data;
using Platform.Services;
using Platform.Services.Store;

namespace Game.shops.purchases;

/// <summary>
/// The store's products, one table for the game and the database server (Content/rewards/store_products.json,
/// built into the game): each product's store id, its price and what a verified purchase of it grants. The
/// game tells the store about them and shows their price; the server grants them. A row that does not fit is
/// logged and left out, as is a second row for one id.
/// </summary>
public static class StoreProductGrants
{
    const string TableFile = "rewards/store_products.json";

    static readonly Lazy<IReadOnlyDictionary<string, StoreProductGrant>> shipped = new(() => Load(BuiltInContent.Read(TableFile) ?? "{}", TableFile));

    /// <summary>The grant of a store product id; null for an id the table lacks.</summary>
    public static StoreProductGrant? Find(string? id) => id != null && shipped.Value.TryGetValue(id, out var grant) ? grant : null;

    /// <summary>The product by the game's name of it ("BattlePass"); null when the table has none.</summary>
    public static StoreProductGrant? Of(string product) => shipped.Value.Values.FirstOrDefault(g => g.product == product);

    /// <summary>The store id of a product by the game's name of it ("BattlePass"); null when there is none.</summary>
    public static string? IdOf(string product) => Of(product)?.id;

    /// <summary>
    /// Gives the store every product of the table that it does not list yet (a store keeps what others gave
    /// it), each with its price in baht. Every product is consumed on purchase: packs are bought again and
    /// again, the premium battle pass every month.
    /// </summary>
    public static void Ensure(IStore store)
    {
        var missing = shipped.Value.Values.Where(g => store.Find(g.id) == null).ToList();
        if (missing.Count == 0) return;
        store.SetCatalogue(store.Catalogue.Concat(missing.Select(g =>
            new StoreProduct(g.id, ProductKind.Consumable, "฿" + g.total.ToString("0.00", CultureInfo.InvariantCulture), g.product))));
    }

    /// <summary>The store's localized price of a product by the game's name of it ("" while the store does not know it).</summary>
    public static string PriceText(string product)
    {
        Ensure(ServiceRegistry.Store);
        return IdOf(product) is { } id ? ServiceRegistry.Store.PriceText(id) : "";
    }

    internal static IReadOnlyDictionary<string, StoreProductGrant> Load(string json, string source)
    {
        var table = new Dictionary<string, StoreProductGrant>(StringComparer.Ordinal);
        foreach (var row in RecordTable.Read<StoreProductGrant>(json, "products", source, r => r.Problem()))
            if (!table.TryAdd(row.id, row)) Log.Warning($"{source}: a second row for \"{row.id}\" is left out.");
        return table;
    }
}
