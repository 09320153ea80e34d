using Game.shell.data;
using Platform.Core;
using Platform.Data;

namespace Game.gm.logs;

/// <summary>
/// The purchase-log browser's prices in baht by store product id, from its own table (Content/gm/log_prices.json,
/// built into the game). A row that does not fit is logged and left out, as is a second row for one id.
/// </summary>
public static class LogPrices
{
    const string TableFile = "gm/log_prices.json";

    static readonly Lazy<IReadOnlyDictionary<string, int>> shipped = new(() => Load(BuiltInContent.Read(TableFile) ?? "{}", TableFile));

    /// <summary>The price of the product id at the start of <paramref name="text"/> (up to a "[", when it has one); 0 for an id the table lacks.</summary>
    public static int Of(string text)
    {
        var cut = text.IndexOf('[', StringComparison.Ordinal);
        var id = (cut >= 0 ? text[..cut] : text).Trim();
        return shipped.Value.TryGetValue(id, out var price) ? price : 0;
    }

    internal static IReadOnlyDictionary<string, int> Load(string json, string source)
    {
        var table = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var row in RecordTable.Read<LogPrice>(json, "prices", source, r => r.Problem()))
            if (!table.TryAdd(row.id, row.price)) Log.Warning($"{source}: a second row for \"{row.id}\" is left out.");
        return table;
    }
}
