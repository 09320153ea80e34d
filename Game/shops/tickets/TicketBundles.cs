using System.Globalization;
using Game.shell.data;
using Game.shops.purchases;
using Platform.Data;
using StoreProduct = Game.shops.store.StoreProduct;

namespace Game.shops.tickets;

/// <summary>
/// The level ticket offers, one table for the game and the database server (Content/rewards/level_tickets.json,
/// built into the game), in the window's order: an offer's index is its position. A ticket is named
/// "ticket/" + index. An offer that does not fit (an option outside 0 to 3 among them) is logged and keeps its
/// place empty (null), so the offers after it keep their indices: it never starts and is never sold.
/// </summary>
public static class TicketBundles
{
    public const string Kind = "ticket";
    public const string TableFile = "rewards/level_tickets.json";

    /// <summary>The keys of an offer's saved record.</summary>
    public const string IndexKey = "index";
    public const string StartKey = "startTime";
    public const string BoughtKey = "buyed";

    /// <summary>The value of each price option: added to the purchase total.</summary>
    public static readonly IReadOnlyList<int> Values = [35, 69, 179, 349];

    static readonly Lazy<IReadOnlyList<TicketOfferRecord?>> shipped = new(() => Load(BuiltInContent.Read(TableFile) ?? "{}", TableFile));

    public static IReadOnlyList<TicketOfferRecord?> Shipped => shipped.Value;

    /// <summary>The store product of a price option: 0 to 3 are "Ticket1" to "Ticket4".</summary>
    public static StoreProduct Product(int option) => StoreProduct.Ticket1 + Math.Clamp(option, 0, 3);

    public static string Name(int index) => Kind + "/" + index.ToString(CultureInfo.InvariantCulture);

    /// <summary>The ticket of a name's index; null when the table has none there.</summary>
    public static StoreBundle? Find(string rest) =>
        int.TryParse(rest, NumberStyles.None, CultureInfo.InvariantCulture, out var i) && i.ToString(CultureInfo.InvariantCulture) == rest && i < Shipped.Count
            && Shipped[i] is { } offer ? new TicketBundle(i, offer) : null;

    /// <summary>Seconds left of an offer started at <paramref name="startTime"/>, at server second <paramref name="now"/>: on sale while 0 or more.</summary>
    public static long Remaining(long startTime, float timeout, long now) => startTime + (long)timeout - now;

    internal static IReadOnlyList<TicketOfferRecord?> Load(string json, string source)
    {
        // Every record is read in its place; the offers' own rules then empty the places of those that do not fit.
        var offers = RecordTable.Read<TicketOfferRecord>(json, "offers", source);
        return [.. offers.Select((o, i) =>
        {
            if (o.Problem() is not { } problem) return o;
            Platform.Core.Log.Warning($"{source}, offers[{i}] is never sold: {problem}.");
            return (TicketOfferRecord?)null;
        })];
    }
}
