namespace Game.player;

/// <summary>One row of a ranking's reward table: the reward string of every rank down to
/// <see cref="upToRank"/> that no earlier row covers (0: every rank below the rows before).</summary>
[Serializable]
public sealed class RankRewardRecord
{
    public int upToRank;
    public string reward = "";

    /// <summary>A reward string: entries "code|count|…" joined by ",", each with a code and a whole count above 0.</summary>
    public string? Problem()
    {
        if (upToRank < 0) return $"\"upToRank\" is {upToRank}";
        foreach (var entry in reward.Split(','))
        {
            var fields = entry.Split('|');
            if (fields.Length < 2 || fields[0].Length == 0 || !int.TryParse(fields[1], out var count) || count <= 0)
                return $"\"{entry}\" is not a reward (code|count|)";
        }
        return null;
    }
}
