namespace Game.guild.records;

/// <summary>
/// One line of a guild's log, stored under "guildLogs" by a push key (<see cref="key"/>, not stored) as
/// {type, data, player, time}: the kind of line, what it tells, the writer's character name and the server
/// time in whole seconds as decimal text.
/// </summary>
[Serializable]
public sealed class GuildLogsData
{
    [NonSerialized] public string key = "";

    public string type = "";
    public string data = "";
    public string player = "";
    public string time = "";
}
