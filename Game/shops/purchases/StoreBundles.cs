using Game.shops.cardflip;
using Game.shops.mall;
using Game.shops.promotions.packs;
using Game.shops.tickets;

namespace Game.shops.purchases;

/// <summary>
/// The bundles of the products that sell several, by the name a purchase gives them: "mall/" + page + "/" +
/// position (<see cref="MallBundles"/>), "ticket/" + offer (<see cref="TicketBundles"/>), "cardflip/" + pack
/// (<see cref="CardFlipBundles"/>), "pack/" + place (<see cref="PackSaleBundles"/>). The database server resolves a name from its own tables only; the game
/// uses the same names for what it shows.
/// </summary>
public static class StoreBundles
{
    static readonly Dictionary<string, Func<string, StoreBundle?>> kinds = new(StringComparer.Ordinal)
    {
        [MallBundles.Kind] = MallBundles.Find,
        [TicketBundles.Kind] = TicketBundles.Find,
        [CardFlipBundles.Kind] = CardFlipBundles.Find,
        [PackSaleBundles.Kind] = PackSaleBundles.Find,
    };

    /// <summary>The bundle of that name; null for a name no table holds.</summary>
    public static StoreBundle? Find(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > 64) return null;
        var slash = name.IndexOf('/');
        return slash > 0 && kinds.TryGetValue(name[..slash], out var find) ? find(name[(slash + 1)..]) : null;
    }

    /// <summary>The purchase's payload for the store: its log key and its bundle, which the store keeps with it and seals into its receipt.</summary>
    public static string Payload(string logKey, string bundle) => logKey + "|" + bundle;

    /// <summary>The log key and the bundle a payload names ("" and "" for none).</summary>
    public static (string LogKey, string Bundle) ReadPayload(string? payload)
    {
        if (string.IsNullOrEmpty(payload)) return ("", "");
        var bar = payload.IndexOf('|');
        return bar < 0 ? (payload, "") : (payload[..bar], payload[(bar + 1)..]);
    }
}
