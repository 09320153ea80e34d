namespace Game.guild.records;

/// <summary>
/// A guild's entry in its realm's ranking ("rank" by guild id): what the join list and the rankings show
/// without reading the guild. <see cref="needMember"/> is the level's member limit less the members.
/// </summary>
[Serializable]
public sealed class GuildRankData
{
    [NonSerialized] public string id = "";

    public string name = "";
    public int level;
    public int reputation;
    public int memberCount;
    public int needMember;
    public bool reg_open;
    public int req_level;
    public int req_power;

    /// <summary>The join list's sort key: free places first, then the level.</summary>
    public float GetPower() => needMember * 100 + level * 5;
}
