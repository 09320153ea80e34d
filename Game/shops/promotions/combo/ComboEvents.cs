using System.Globalization;
using Game.shell.data;
using Platform.Data;

namespace Game.shops.promotions.combo;

/// <summary>
/// The diamond combo events, one table for the game and the database server (Content/rewards/combo_events.json,
/// built into the game), by name. A player's part in an event is kept under its name in the counter record
/// ("combo_event/" + name: the purchase counter's all-time value when the player joined, and the claims), which
/// only the server writes, so two events never reset each other and no rewrite moves a baseline.
/// </summary>
public static class ComboEvents
{
    public const string TableFile = "rewards/combo_events.json";
    public const int MaxGoals = 5;

    public const string StartKey = "start";
    public const string ClaimsKey = "claims";

    static readonly Lazy<IReadOnlyList<ComboEventRecord>> shipped = new(() => Load(BuiltInContent.Read(TableFile) ?? "{}", TableFile));

    public static IReadOnlyList<ComboEventRecord> Shipped => shipped.Value;

    public static ComboEventRecord? Find(string? name) => Shipped.FirstOrDefault(e => e.promotionName == name);

    /// <summary>The claims as stored ("1,0,0,0,0"): true where goal i was claimed. Anything else reads as unclaimed.</summary>
    public static bool[] Claims(string? stored)
    {
        var parts = (stored ?? "").Split(',');
        return [.. Enumerable.Range(0, MaxGoals).Select(i => i < parts.Length && parts[i] == "1")];
    }

    public static string Claims(bool[] claims) => string.Join(",", claims.Select(c => c ? "1" : "0"));

    /// <summary>A stored baseline: a whole number, or null for anything else (a broken record reads as not joined).</summary>
    public static long? Start(string? stored) =>
        long.TryParse(stored, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) && n >= 0 ? n : null;

    internal static IReadOnlyList<ComboEventRecord> Load(string json, string source)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        return RecordTable.Read<ComboEventRecord>(json, "events", source, e => e.Problem() ?? (names.Add(e.promotionName) ? null : "its name is an earlier event's"));
    }
}
