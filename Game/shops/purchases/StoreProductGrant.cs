using System.Globalization;
using Game.shell.data;
using Game.shops.store;
using Platform.Cloud.Database;

namespace Game.shops.purchases;

/// <summary>One product of the store and what a verified purchase of it grants (a row of Content/rewards/store_products.json).</summary>
[Serializable]
public sealed class StoreProductGrant
{
    /// <summary>The flags a purchase may set: values of the counter record that only the server raises.</summary>
    public static readonly IReadOnlyList<string> GrantableFlags = [ServerRaisedFields.BattlePassPaid];

    /// <summary>The game's name of the product (a <see cref="StoreProduct"/>), which the purchase log holds until the store answers.</summary>
    public string product = "";

    /// <summary>The store's product id, which its receipts name.</summary>
    public string id = "";

    /// <summary>Sold only as one of several bundles at its price: a purchase names the bundle (<see cref="StoreBundles"/>).</summary>
    public bool bundled;

    public int diamonds;

    /// <summary>Added to the purchase counter "diamond_purchase", which the VIP levels count.</summary>
    public int vipPoints;

    /// <summary>The price in baht: added to the server's purchase total, and the store stand-in's price text.</summary>
    public int total;

    /// <summary>Keys of the counter record set true.</summary>
    public List<string> flags = [];

    /// <summary>Goods for the bag (the mailbox when it is full): "CODE*count" entries joined by ",".</summary>
    public string goods = "";

    /// <summary>Null when the row is sound, else why not.</summary>
    public string? Problem()
    {
        if (product.Length == 0 || id.Length == 0) return "a product needs its \"product\" and \"id\"";
        if (!Enum.GetNames<StoreProduct>().Contains(product)) return $"\"{product}\" is not one of the game's store products";
        if (!DataPath.IsValidKey(id) || id.Contains(' ') || id.Contains(',') || id.Contains('(')) return $"the id \"{id}\" holds a space or a character a log key may not hold";
        if (diamonds < 0 || vipPoints < 0 || total < 0) return "amounts must not be negative";
        if (flags.FirstOrDefault(f => !GrantableFlags.Contains(f)) is { } flag) return $"\"{flag}\" is not a flag a purchase may set";
        if (goods.Length > 0 && !IsGoodsText(goods)) return $"\"{goods}\" is not a list of item codes with counts";
        return null;
    }

    /// <summary>"CODE*count" entries joined by ",", each count at least 1.</summary>
    public static bool IsGoodsText(string text) => text.Split(',').All(e =>
        e.LastIndexOf('*') is var star and > 0 && DataPath.IsValidKey(e[..star]) && !e[..star].Contains('|')
        && int.TryParse(e[(star + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= 1);
}
