using Game.shell.data;
using Platform.Core;
using Platform.Data;

namespace Game.shops.purchases;

/// <summary>
/// The store's products and their grants, as the database server grants them (Content/rewards/store_products.json,
/// built into the game). A row that does not fit is logged and left out, as is a second row for one id.
/// </summary>
public static class StoreProductGrants
{
    const string TableFile = "rewards/store_products.json";

    static readonly Lazy<IReadOnlyDictionary<string, StoreProductGrant>> shipped = new(() => Load(BuiltInContent.Read(TableFile) ?? "{}", TableFile));

    /// <summary>The grant of a store product id; null for an id the table lacks.</summary>
    public static StoreProductGrant? Find(string? id) => id != null && shipped.Value.TryGetValue(id, out var grant) ? grant : null;

    /// <summary>The store id of a product by the game's name of it ("BattlePass"); null when there is none.</summary>
    public static string? IdOf(string product) => shipped.Value.Values.FirstOrDefault(g => g.product == product)?.id;

    internal static IReadOnlyDictionary<string, StoreProductGrant> Load(string json, string source)
    {
        var table = new Dictionary<string, StoreProductGrant>(StringComparer.Ordinal);
        foreach (var row in RecordTable.Read<StoreProductGrant>(json, "products", source, r => r.Problem()))
            if (!table.TryAdd(row.id, row)) Log.Warning($"{source}: a second row for \"{row.id}\" is left out.");
        return table;
    }
}
