using System.Globalization;
using Game.shell.data;
using Game.shell.time;
using Game.shops.purchases;
using Platform.Core;
using Platform.Data;
using StoreProduct = Game.shops.store.StoreProduct;

namespace Game.shops.mall;

/// <summary>
/// The item mall's bundles, one table for the game and the database server (Content/rewards/mall.json, built
/// into the game): the resale, daily, weekly and soul pages' lists, the product each price tier is bought as
/// and its amount, and the bought flags of the first three pages in the player's "store" record. A bundle is
/// named "mall/" + page + "/" + position. A list longer than its page's flags, or one that does not fit, is
/// refused whole (logged); a bundle that does not fit is left out.
/// </summary>
public static class MallBundles
{
    public const string Kind = "mall";
    public const string TableFile = "rewards/mall.json";

    public const int ResalePage = 0;
    public const int DailyPage = 1;
    public const int WeeklyPage = 2;
    public const int SoulPage = 3;
    public const int RemoveAdsPage = 4;

    /// <summary>The lists' keys in the table, by page.</summary>
    public static readonly IReadOnlyList<string> ListKeys = ["resale", "daily", "weekly", "soul"];

    /// <summary>The amount each column of the tiers (tier mod 8) adds to the purchase total.</summary>
    public static readonly IReadOnlyList<int> Amounts = [35, 69, 179, 349, 549, 729, 1800, 3500];

    static readonly Lazy<IReadOnlyList<MallBundleRecord>[]> shipped = new(() => Load(BuiltInContent.Read(TableFile) ?? "{}", TableFile));

    /// <summary>The bundles of a page (0 to 3) as shipped; none for any other page.</summary>
    public static IReadOnlyList<MallBundleRecord> Shipped(int page) => page is >= 0 and < 4 ? shipped.Value[page] : [];

    /// <summary>The store product a tier is bought as: tiers 0-7 the "ItemMall" products, 8-15 the week's, 16-23 the resale's.</summary>
    public static StoreProduct Product(Mall_Option_Price tier)
    {
        var (row, column) = Math.DivRem((int)tier, 8);
        var first = row switch { 0 => StoreProduct.ItemMall1, 1 => StoreProduct.Item_Mall_1_Week, _ => StoreProduct.Item_Mall_1_Resell };
        return first + column;
    }

    /// <summary>The amount a tier adds to the purchase total (by its column alone).</summary>
    public static int Total(Mall_Option_Price tier) => Amounts[(int)tier % 8];

    /// <summary>The store record's key of a page's bought flags; null for the soul page, which has none.</summary>
    public static string? FlagKey(int page) => page switch
    {
        ResalePage => StoreKeys.MallResell,
        DailyPage => StoreKeys.MallFenlo,
        WeeklyPage => StoreKeys.MallWeekly,
        _ => null,
    };

    /// <summary>How many bundles a page's flags count (the resale 10, the daily and weekly 30).</summary>
    public static int FlagLength(int page) => page == ResalePage ? 10 : 30;

    /// <summary>The start of the period a page's flags count at server second <paramref name="t"/>: the day for the daily page, the week for the others.</summary>
    public static long PeriodStart(int page, long t) => page == DailyPage ? Online_Time.DayStart(t) : Online_Time.WeekKey(t);

    public static string Name(int page, int index) =>
        Kind + "/" + page.ToString(CultureInfo.InvariantCulture) + "/" + index.ToString(CultureInfo.InvariantCulture);

    /// <summary>The bundle of a name's "page/position"; null when the table has none there.</summary>
    public static StoreBundle? Find(string rest) => Parse(rest) is { } at ? new MallBundle(at.Page, at.Index, Shipped(at.Page)[at.Index]) : null;

    static (int Page, int Index)? Parse(string rest)
    {
        var parts = rest.Split('/');
        if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var page)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var index)) return null;
        if (page.ToString(CultureInfo.InvariantCulture) != parts[0] || index.ToString(CultureInfo.InvariantCulture) != parts[1]) return null;
        return index < Shipped(page).Count ? (page, index) : null;
    }

    /// <summary>The path under the player's record of a mall bundle's bought flag; null for another bundle or a soul bundle.</summary>
    public static string? FlagPath(string? bundle)
    {
        if (bundle == null || !bundle.StartsWith(Kind + "/", StringComparison.Ordinal) || Parse(bundle[(Kind.Length + 1)..]) is not { } at) return null;
        return FlagKey(at.Page) is { } key ? DatabasePaths.Store + "/" + key + "/" + at.Index.ToString(CultureInfo.InvariantCulture) : null;
    }

    /// <summary>Takes over a mall bundle's bought flag that a grant wrote.</summary>
    public static void Adopt(PurchaseGrant grant)
    {
        if (!grant.Bundle.StartsWith(Kind + "/", StringComparison.Ordinal) || Parse(grant.Bundle[(Kind.Length + 1)..]) is not { } at) return;
        if (FlagKey(at.Page) is { } key) DiamondShopCounter.instance?.AdoptMallFlag(key, at.Index, grant.PeriodStart);
    }

    internal static IReadOnlyList<MallBundleRecord>[] Load(string json, string source)
    {
        var pages = new IReadOnlyList<MallBundleRecord>[ListKeys.Count];
        for (var page = 0; page < ListKeys.Count; page++)
        {
            var list = RecordTable.Read<MallBundleRecord>(json, ListKeys[page], source, b => b.Problem());
            if (FlagKey(page) != null && list.Count > FlagLength(page))
            {
                Log.Error($"{source}: the {ListKeys[page]} page holds {list.Count} bundles, more than its {FlagLength(page)} bought flags; none of them are sold.");
                list = [];
            }
            pages[page] = list;
        }
        return pages;
    }
}
