using System.Text.Json;
using Game.items;
using Game.shell.startup;
using Platform.Core;

namespace Game.shops.npc;

/// <summary>
/// Reads an NPC shop's tiers from its asset of the "item" bundle (Content/item, next to the program in a
/// developer run):
/// <code>
/// { "TiersNumber": 3, "listTier": [ { "tiersName", "paymentTiers", "level_request",
///   "listItemData": [ "SM0001", { "item": "SM0007", "currency": "diamond", "cost_diamond": 60 } ] } ] }
/// </code>
/// An entry is an item code, or the code with the shop's own price ("currency" "coin" or "diamond", and
/// "cost_coin" or "cost_diamond"). Each entry becomes the shop's own copy of the catalogue item, so nothing
/// the shop does touches the catalogue. An entry out of shape, or whose item the catalogue lacks, is logged
/// and left out; a tier without items or a negative price or level refuses the shop.
/// </summary>
public static class ShopDataLoader
{
    static readonly JsonDocumentOptions jsonOptions = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    /// <summary>The text of an asset by name, in place of the bundle (tests).</summary>
    public static Func<string, string?>? Source { get; set; }

    public static string? Text(string asset)
    {
        if (Source != null) return Source(asset);
        if (BackgroundLoadBundle.instance?.GetAssetBundle(GameSetup.ItemBundle)?.GetText(asset) is { } bundled) return bundled;
        var path = Path.Combine(AppContext.BaseDirectory, "Content", GameSetup.ItemBundle, asset + ".json");
        return File.Exists(path) ? File.ReadAllText(path) : null;
    }

    /// <summary>The shop of that asset, or null (logged) when it is missing or refused.</summary>
    public static ShopData? Load(string asset, ItemPoolManager? catalogue)
    {
        if (Text(asset) is not { } json)
        {
            Log.Error($"The shop \"{asset}\" is neither in the \"{GameSetup.ItemBundle}\" bundle nor next to the program.");
            return null;
        }
        try
        {
            using var document = JsonDocument.Parse(json, jsonOptions);
            return Read(document.RootElement, asset, catalogue);
        }
        catch (JsonException e)
        {
            Log.Error($"The shop \"{asset}\" is not valid JSON ({e.Message}).");
            return null;
        }
    }

    static ShopData? Read(JsonElement root, string asset, ItemPoolManager? catalogue)
    {
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("listTier", out var tiers) || tiers.ValueKind != JsonValueKind.Array || tiers.GetArrayLength() == 0)
            return Refuse(asset, "it has no \"listTier\" list of tiers");
        var shop = new ShopData { TiersNumber = Int(root, "TiersNumber", tiers.GetArrayLength()) };
        var t = 0;
        foreach (var tierJson in tiers.EnumerateArray())
        {
            var where = $"{asset}, tier {t++}";
            if (tierJson.ValueKind != JsonValueKind.Object) return Refuse(asset, $"tier {t - 1} is not a record");
            var tier = new ShopTiers
            {
                tiersName = tierJson.TryGetProperty("tiersName", out var name) && name.ValueKind == JsonValueKind.String ? name.GetString()! : "",
                paymentTiers = Int(tierJson, "paymentTiers", 0),
                level_request = Int(tierJson, "level_request", 0),
            };
            if (tier.paymentTiers < 0 || tier.level_request < 0) return Refuse(asset, $"tier {t - 1} has a negative price or level");
            if (tierJson.TryGetProperty("listItemData", out var items) && items.ValueKind == JsonValueKind.Array)
                foreach (var entry in items.EnumerateArray())
                    if (Entry(entry, where, catalogue) is { } item) tier.listItemData.Add(item);
            if (tier.listItemData.Count == 0) return Refuse(asset, $"tier {t - 1} sells nothing");
            shop.listTier.Add(tier);
        }
        return shop;
    }

    /// <summary>The shop's copy of one entry's catalogue item with the shop's price, or null (logged).</summary>
    static ItemData? Entry(JsonElement entry, string where, ItemPoolManager? catalogue)
    {
        var code = entry.ValueKind switch
        {
            JsonValueKind.String => entry.GetString(),
            JsonValueKind.Object when entry.TryGetProperty("item", out var c) && c.ValueKind == JsonValueKind.String => c.GetString(),
            _ => null,
        };
        if (string.IsNullOrEmpty(code) || code.Contains('|') || code.Contains(','))
        {
            Log.Warning($"{where}: an entry that names no item code is left out.");
            return null;
        }
        if (catalogue?.GetItemByString(code + "|1|") is not { } item)
        {
            Log.Warning($"{where}: the catalogue has no item \"{code}\"; it is left out.");
            return null;
        }
        if (entry.ValueKind == JsonValueKind.Object)
        {
            var currency = entry.TryGetProperty("currency", out var cur) && cur.ValueKind == JsonValueKind.String ? cur.GetString() : null;
            if (currency is not (null or "coin" or "diamond"))
            {
                Log.Warning($"{where}: \"{code}\" is sold for \"{currency}\", neither coins nor diamonds; it is left out.");
                return null;
            }
            if (currency != null) item.isCoin = currency == "coin";
            item.cost_coin = Int(entry, "cost_coin", item.cost_coin);
            item.cost_diamond = Int(entry, "cost_diamond", item.cost_diamond);
        }
        if ((item.isCoin ? item.cost_coin : item.cost_diamond) < 0)
        {
            Log.Warning($"{where}: \"{code}\" has a negative price; it is left out.");
            return null;
        }
        return item;
    }

    static int Int(JsonElement o, string key, int fallback) =>
        o.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var n) ? n : fallback;

    static ShopData? Refuse(string asset, string why)
    {
        Log.Error($"The shop \"{asset}\" is refused: {why}.");
        return null;
    }
}
