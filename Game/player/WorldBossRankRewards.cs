using Game.shell.data;
using Platform.Core;
using Platform.Data;

namespace Game.player;

/// <summary>
/// The world boss's ranking rewards (Content/rewards/world_boss_ranking.json): rank 1, 2 and 3 each, 4 to 10,
/// 11 to 50 and every rank below, each a reward string. The rows must run down the ranks; a row that does not
/// is logged and left out, like a malformed one.
/// </summary>
public static class WorldBossRankRewards
{
    const string TableFile = "rewards/world_boss_ranking.json";

    static readonly Lazy<RankRewardRecord[]> rows = new(() => Load(BuiltInContent.Read(TableFile) ?? "{}", TableFile));

    /// <summary>The reward string of a rank (1 the best); empty when the table covers no such rank.</summary>
    public static string Of(int rank) => Of(rows.Value, rank);

    internal static string Of(IReadOnlyList<RankRewardRecord> table, int rank)
    {
        foreach (var row in table)
            if (row.upToRank == 0 || rank <= row.upToRank) return row.reward;
        return "";
    }

    internal static RankRewardRecord[] Load(string json, string source)
    {
        var kept = new List<RankRewardRecord>();
        foreach (var row in RecordTable.Read<RankRewardRecord>(json, "ranks", source, r => r.Problem()))
        {
            var last = kept.Count > 0 ? kept[^1].upToRank : -1;
            if (last == 0 || (row.upToRank != 0 && row.upToRank <= last))
            {
                Log.Warning($"{source}: the row up to rank {row.upToRank} does not follow the rows before it; it is left out.");
                continue;
            }
            kept.Add(row);
        }
        if (kept.Count == 0) Log.Error($"{source} gives no reward row; the world boss's ranking pays nothing.");
        return [.. kept];
    }
}
