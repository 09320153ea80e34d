using Game.shell.data;
using Platform.Core;
using Platform.Data;

namespace Game.progression.vip;

/// <summary>
/// The VIP daily gifts (Content/rewards/vip_daily.json): for each VIP level that has one, the diamonds and
/// the items given once a day. A level named twice keeps its first row.
/// </summary>
public static class VipDailyGifts
{
    const string TableFile = "rewards/vip_daily.json";

    static readonly Lazy<VipDailyGiftRecord[]> rows = new(() => Load(BuiltInContent.Read(TableFile) ?? "{}", TableFile));

    /// <summary>The gift of a VIP level as its reward entries (code, count); none below the first gift's level.</summary>
    public static IReadOnlyList<(string Code, int Count)> Of(int level) => Of(rows.Value, level);

    internal static IReadOnlyList<(string Code, int Count)> Of(IReadOnlyList<VipDailyGiftRecord> table, int level)
    {
        if (table.FirstOrDefault(r => r.level == level) is not { } row) return [];
        return row.reward.Split(',').Select(entry => entry.Split('|')).Select(f => (f[0], int.Parse(f[1], System.Globalization.CultureInfo.InvariantCulture))).ToList();
    }

    internal static VipDailyGiftRecord[] Load(string json, string source)
    {
        var kept = new List<VipDailyGiftRecord>();
        foreach (var row in RecordTable.Read<VipDailyGiftRecord>(json, "levels", source, r => r.Problem()))
        {
            if (kept.Any(k => k.level == row.level))
            {
                Log.Warning($"{source}: VIP level {row.level} has a second row; the first is kept.");
                continue;
            }
            kept.Add(row);
        }
        return [.. kept];
    }
}
