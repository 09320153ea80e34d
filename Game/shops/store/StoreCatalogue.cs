using System.Globalization;
using Platform.Core;
using Platform.Services;
using Platform.Services.Store;
using StoreItem = Platform.Services.Store.StoreProduct;

namespace Game.shops.store;

/// <summary>
/// The products the game sells for real money so far, as the store is told about them: each product's store
/// id (the app's package name and the product's name), its kind, the amount a purchase adds to the server's
/// purchase total and the VIP points it brings. The store stand-in shows the total as the price, in baht.
/// </summary>
public static class StoreCatalogue
{
    public sealed record Entry(StoreProduct Product, ProductKind Kind, int PurchaseTotal, int VipPoints);

    /// <summary>The premium battle pass is bought again every month, so it is consumed like a pack.</summary>
    public static readonly IReadOnlyList<Entry> OnSale =
    [
        new(StoreProduct.BattlePass, ProductKind.Consumable, 300, 1200),
    ];

    /// <summary>The store's id of a product ("com.realm.online.battlepass").</summary>
    public static string StoreId(StoreProduct product) =>
        Settings.Get("store.android_package", "com.realm.online") + "." + product.ToString().ToLowerInvariant();

    public static Entry? Find(StoreProduct product) => OnSale.FirstOrDefault(e => e.Product == product);

    /// <summary>The product a store id names, or null for an id the game does not sell.</summary>
    public static StoreProduct? FromStoreId(string storeId) =>
        OnSale.Select(e => (StoreProduct?)e.Product).FirstOrDefault(p => StoreId(p!.Value) == storeId);

    /// <summary>Gives the store every product on sale that it does not list yet (the store keeps what others added).</summary>
    public static void Ensure(IStore store)
    {
        var missing = OnSale.Where(e => store.Find(StoreId(e.Product)) == null).ToList();
        if (missing.Count == 0) return;
        store.SetCatalogue(store.Catalogue.Concat(missing.Select(e =>
            new StoreItem(StoreId(e.Product), e.Kind, "฿" + e.PurchaseTotal.ToString("0.00", CultureInfo.InvariantCulture), e.Product.ToString()))));
    }

    /// <summary>The store's localized price of a product ("" while the store does not know it).</summary>
    public static string PriceText(StoreProduct product)
    {
        Ensure(ServiceRegistry.Store);
        return ServiceRegistry.Store.PriceText(StoreId(product));
    }
}
