namespace Game.battle_modes;

/// <summary>One entry of a world-boss damage ranking, stored as {name, server, damage} under the day node's
/// "List" keyed by server, "_" and uid.</summary>
[Serializable]
public class WorldBossRankingData
{
    /// <summary>The entry's key (server, "_", uid), filled when read.</summary>
    [NonSerialized]
    public string userID = "";

    public string name = "";

    public string server = "";

    public long damage;

    /// <summary>Place in the day's list; -1 until ranked.</summary>
    [NonSerialized]
    public int ranking = -1;
}
