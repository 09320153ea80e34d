using Platform.Cloud.Database;

namespace Game.shops.purchases;

/// <summary>
/// Asks the database server, before the store is asked, whether a bundle can be sold to the signed-in player
/// now (not bought already this period, still on sale): what it would refuse at the grant, it refuses here,
/// so nobody pays for what cannot be granted.
/// </summary>
public static class StoreOffer
{
    public const string Operation = "store.offer";

    /// <summary>Completes when the bundle can be sold; fails with the server's refusal when it cannot.</summary>
    public static Task<OfferAnswer> Check(DatabaseClient database, string server, string productId, string bundle) =>
        database.CallAsync<OfferAnswer>(Operation, new { server, productId, bundle });
}
