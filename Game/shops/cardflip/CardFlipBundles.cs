using System.Globalization;
using Game.shell.data;
using Game.shops.purchases;
using Platform.Data;
using StoreProduct = Game.shops.store.StoreProduct;

namespace Game.shops.cardflip;

/// <summary>
/// The card-flip packs, one table for the game and the database server (Content/rewards/card_flip.json, built
/// into the game). A pack is named "cardflip/" + its position. Each purchase draws three cards, each on its
/// own by weight: a roll r in [0, total) picks the first entry whose running sum of weights passes r, so an
/// entry of weight 0 is never drawn and every roll draws one.
/// </summary>
public static class CardFlipBundles
{
    public const string Kind = "cardflip";
    public const string TableFile = "rewards/card_flip.json";

    /// <summary>The cards a purchase turns over.</summary>
    public const int Cards = 3;

    /// <summary>The amount each tier adds to the purchase total.</summary>
    public static readonly IReadOnlyList<int> Totals = [35, 69, 179, 349, 549, 729, 1800, 3500];

    static readonly Lazy<IReadOnlyList<CardFlipPackRecord>> shipped = new(() => Load(BuiltInContent.Read(TableFile) ?? "{}", TableFile));

    public static IReadOnlyList<CardFlipPackRecord> Shipped => shipped.Value;

    /// <summary>The store product of a tier: "_35" is "Promotion0", "_69" to "_729" are "Promotion1" to "Promotion5", "_1800" and "_3500" are "Promotion6" and "Promotion7".</summary>
    public static StoreProduct Product(int tier) => tier switch
    {
        0 => StoreProduct.Promotion0,
        6 => StoreProduct.Promotion6,
        7 => StoreProduct.Promotion7,
        _ => StoreProduct.Promotion1 + Math.Clamp(tier - 1, 0, 4),
    };

    public static string Name(int pack) => Kind + "/" + pack.ToString(CultureInfo.InvariantCulture);

    public static StoreBundle? Find(string rest) =>
        int.TryParse(rest, NumberStyles.None, CultureInfo.InvariantCulture, out var i) && i.ToString(CultureInfo.InvariantCulture) == rest && i < Shipped.Count
            ? new CardFlipBundle(i, Shipped[i]) : null;

    /// <summary>
    /// The entry a roll in [0, 1) draws: r = roll × the total weight, and the first entry whose running sum
    /// exceeds r. A roll at or past 1 draws the last entry of any weight, so no roll draws nothing.
    /// </summary>
    public static CardFlipEntryRecord Draw(IReadOnlyList<CardFlipEntryRecord> entries, double roll)
    {
        var total = entries.Sum(e => (double)e.randomValue);
        var r = Math.Clamp(roll, 0, 1) * total;
        var sum = 0.0;
        foreach (var entry in entries)
        {
            sum += entry.randomValue;
            if (r < sum) return entry;
        }
        return entries.Last(e => e.randomValue > 0);
    }

    internal static IReadOnlyList<CardFlipPackRecord> Load(string json, string source) =>
        RecordTable.Read<CardFlipPackRecord>(json, "packs", source, p => p.Problem());
}
