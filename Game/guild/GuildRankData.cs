namespace Game.guild;

/// <summary>
/// A guild's entry in its realm's guild ranking ("rank/" + the guild's id), as the guilds' server operations
/// keep it: the name, level, reputation, members and what joining asks. The id is the entry's key.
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
    public long req_power;
}
