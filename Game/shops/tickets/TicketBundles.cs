using System.Globalization;
using Game.shell.data;
using Game.shops.purchases;
using Platform.Data;
using StoreProduct = Game.shops.store.StoreProduct;

namespace Game.shops.tickets;

/// <summary>
/// The level ticket offers, one table for the game and the database server (Content/rewards/level_tickets.json,
/// built into the game), in the window's order: an offer's index is its position. A ticket is named
/// "ticket/" + index. An offer that does not fit (an option outside 0 to 3 among them) is logged and left out.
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

    static readonly Lazy<IReadOnlyList<TicketOfferRecord>> shipped = new(() => Load(BuiltInContent.Read(TableFile) ?? "{}", TableFile));

    public static IReadOnlyList<TicketOfferRecord> Shipped => shipped.Value;

    /// <summary>The store product of a price option: 0 to 3 are "Ticket1" to "Ticket4".</summary>
    public static StoreProduct Product(int option) => StoreProduct.Ticket1 + Math.Clamp(option, 0, 3);

    public static string Name(int index) => Kind + "/" + index.ToString(CultureInfo.InvariantCulture);

    /// <summary>The ticket of a name's index; null when the table has none there.</summary>
    public static StoreBundle? Find(string rest) =>
        int.TryParse(rest, NumberStyles.None, CultureInfo.InvariantCulture, out var i) && i.ToString(CultureInfo.InvariantCulture) == rest && i < Shipped.Count
            ? new TicketBundle(i, Shipped[i]) : null;

    /// <summary>Seconds left of an offer started at <paramref name="startTime"/>, at server second <paramref name="now"/>: on sale while 0 or more.</summary>
    public static long Remaining(long startTime, float timeout, long now) => startTime + (long)timeout - now;

    internal static IReadOnlyList<TicketOfferRecord> Load(string json, string source) =>
        RecordTable.Read<TicketOfferRecord>(json, "offers", source, o => o.Problem());
}
