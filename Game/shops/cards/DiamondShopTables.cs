using System.Text.Json;
using Game.art.items;
using Game.items;
using Game.shell.data;
using Game.shell.startup;
using Platform.Core;
using Platform.Data;

namespace Game.shops.cards;

/// <summary>
/// The diamond shop's card lists: JSON assets of the "diamondshop" bundle (Content/diamondshop), each
/// <c>{ "itemList": [ card, ... ] }</c>. The files are also built into the game, so that a developer run
/// without the patcher has them and the database server prices the limited tabs by its own copy. A list is
/// taken whole or not at all: a card out of shape, or more cards than the tab's counters have room for,
/// refuses the list (logged), since a card left out would move every later card onto another's counter.
/// </summary>
public static class DiamondShopTables
{
    public const string Bundle = "diamondshop";

    /// <summary>The text of an asset by name, in place of the bundle and the built-in copy (tests).</summary>
    public static Func<string, string?>? Source { get; set; }

    static readonly JsonDocumentOptions jsonOptions = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    /// <summary>The built-in copy of an asset's text; null when the game was built without it.</summary>
    public static string? BuiltIn(string asset) => BuiltInContent.Read(Bundle + "/" + asset + ".json");

    /// <summary>The asset's text as the game reads it: the bundle the patcher loaded, else the built-in copy.</summary>
    public static string? Text(string asset)
    {
        if (Source != null) return Source(asset);
        if (BackgroundLoadBundle.instance?.GetAssetBundle(Bundle)?.GetText(asset) is { } bundled) return bundled;
        return BuiltIn(asset);
    }

    /// <summary>
    /// The cards of a list's text, or null (logged) when the text is no such list, a card is out of shape or
    /// the list holds more than <paramref name="limit"/> cards.
    /// </summary>
    public static List<DiamondItemRecord>? Records(string? json, string source, int limit)
    {
        if (json == null)
        {
            Log.Error($"The shop list \"{source}\" is missing.");
            return null;
        }
        int written;
        try
        {
            using var document = JsonDocument.Parse(json, jsonOptions);
            written = document.RootElement.ValueKind == JsonValueKind.Object && document.RootElement.TryGetProperty("itemList", out var list)
                && list.ValueKind == JsonValueKind.Array ? list.GetArrayLength() : -1;
        }
        catch (JsonException)
        {
            written = -1;
        }
        var records = RecordTable.Read<DiamondItemRecord>(json, "itemList", source, r => r.Problem());
        if (written < 0 || records.Count != written)
        {
            Log.Error($"The shop list \"{source}\" is refused: it is not a list of sound cards.");
            return null;
        }
        if (records.Count > limit)
        {
            Log.Error($"The shop list \"{source}\" is refused: it holds {records.Count} cards, and its tab counts at most {limit}.");
            return null;
        }
        return records;
    }

    /// <summary>
    /// A list with its items from the catalogue, or null (logged) when it is refused. A card whose item the
    /// catalogue lacks keeps its place without that item (and cannot be bought), so the indices stay.
    /// </summary>
    public static DiamondShopData? Load(string asset, int limit = int.MaxValue)
    {
        if (Records(Text(asset), asset, limit) is not { } records) return null;
        var catalogue = ItemPoolManager.instance;
        var data = new DiamondShopData { name = asset };
        foreach (var record in records)
        {
            var card = new DiamondItemData
            {
                sellType = (DiamondItemShopType)record.sellType,
                itemName = record.itemName,
                storeCount = record.storeCount,
                diamond_cost = record.diamond_cost,
                addIndex = record.addIndex,
                itemNum = [.. record.itemNum],
                previewIcon = record.previewIcon.Length > 0 ? ItemIcons.Find(record.previewIcon) : null,
            };
            foreach (var code in record.item)
            {
                if (catalogue?.GetItemByString(code + "|1|") is { } item) card.item.Add(item);
                else
                {
                    Log.Warning($"The shop list \"{asset}\" names the item \"{code}\", which the catalogue lacks; its card cannot be bought.");
                    card.item.Clear();
                    break;
                }
            }
            data.itemList.Add(card);
        }
        return data;
    }
}
