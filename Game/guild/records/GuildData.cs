namespace Game.guild.records;

/// <summary>
/// A guild's record ("GuildList" by guild id): its name, level, coin, the day's kick quota and the day of its
/// last upkeep, reputation, notice, joining terms and furniture, with the members and log lines read from its
/// children. Every read makes a fresh one (<see cref="GuildRecordReader"/>), so no other guild's values stay in it.
/// </summary>
[Serializable]
public sealed class GuildData
{
    public const int FurnitureSlots = 15;

    [NonSerialized] public string id = "";

    public string name = "";
    public int level;
    public int coin;

    [NonSerialized] int workingCoin;

    public int kickQuota = 3;
    public long lastDayTime;

    [NonSerialized] public List<GuildLogsData> guildLogs = [];

    public int reputation;
    public int bossRaids;
    public string info = "";

    [NonSerialized] public List<GuildMember> memberList = [];

    public bool reg_open;
    public int req_level;
    public int req_power;
    public FurData[] objsList = [];
    public long lastWeekUpdate;

    /// <summary>The working copy of <see cref="coin"/>, set from it at every read: what displays and spending start from.</summary>
    public int COIN
    {
        get => workingCoin;
        set => workingCoin = value;
    }

    /// <summary>A new guild's record as its founder makes it (the members are written beside it).</summary>
    public static GuildData Founded(string id, string name) => new()
    {
        id = id,
        name = name,
        level = 1,
        reg_open = true,
        objsList = [.. Enumerable.Range(0, FurnitureSlots).Select(_ => new FurData())],
    };

    /// <summary>The master named on the info tab and the profile: the last member holding the position, in the list's order.</summary>
    public GuildMember? Master => memberList.LastOrDefault(m => m.memberType == GuildMember.GUILD_MASTER);
}
