using Game.guild.server;
using Game.shell.data;
using Platform.Cloud.Database;
using Tests.shell.time;

namespace Tests.guild;

/// <summary>
/// Guilds on the server under the manual clock: <see cref="ClockWorld"/>'s database with the game's rules and
/// trusted operations, and players on game server 1 (realm "RuinTower") made as the game stores them, each with
/// a client of its own signed in as that player. A player made with <see cref="Player"/> has done the three
/// founding tasks and holds the diamonds given.
/// </summary>
internal sealed class GuildWorld : IDisposable
{
    public const string Server = "1";
    public const string Realm = "RuinTower";

    static readonly DateTimeOffset Noon = new(2024, 3, 5, 12, 0, 0, TimeSpan.Zero);

    readonly List<DatabaseClient> clients = [];

    public GuildWorld() => World = new ClockWorld(Noon);

    public ClockWorld World { get; }

    public DatabaseClient Operator => World.Operator;

    /// <summary>A player with a character on server 1, signed in on a client of its own.</summary>
    public DatabaseClient Player(string uid, string name, int level = 30, int diamonds = 2000, bool tasksDone = true)
    {
        ClockWorld.Wait(Operator.Root.UpdateChildren(new Dictionary<string, object?>
        {
            [Status(uid, StatusKeys.CharacterName)] = name,
            [Status(uid, StatusKeys.Level)] = level,
            [Status(uid, StatusKeys.Diamond)] = diamonds,
            [Status(uid, StatusKeys.GuildID)] = "",
            [Status(uid, StatusKeys.IndexCurrentBiome)] = tasksDone ? 1 : 0,
            [DatabasePaths.UserRecord(Server, uid, DatabasePaths.Counter + "/" + CounterKeys.KillMon)] = new[] { 0, 0, 0, tasksDone ? 2500 : 10, 0, 0, 0, 0 },
            [DatabasePaths.UserRecord(Server, uid, DatabasePaths.Counter + "/" + CounterKeys.Fishing)] = new[] { 0, 0, 0, tasksDone ? 60 : 1, 0, 0, 0, 0 },
        }));
        var client = DatabaseClient.ForEngine(World.Engine);
        client.RunAs(uid);
        clients.Add(client);
        return client;
    }

    public static string Status(string uid, string key) => DatabasePaths.UserRecord(Server, uid, DatabasePaths.Status) + "/" + key;

    public static string Member(string guild, string uid) => DatabasePaths.GuildMember(Realm, guild, Server, uid);

    public static string Record(string guild) => DatabasePaths.GuildRecord(Realm, guild);

    public static string Rank(string guild) => DatabasePaths.GuildRank(Realm, guild);

    public static string Key(string uid) => GuildKeys.MemberKey(Server, uid);

    public DataSnapshot Read(string path) => World.Read(path);

    /// <summary>Founds a guild as <paramref name="founder"/>; its id.</summary>
    public string Found(DatabaseClient founder, string name) => ClockWorld.Wait(GuildCalls.CreateAsync(founder, Server, name)).GuildId;

    /// <summary>A guild of <paramref name="level"/> founded by the first player and joined by the others, each
    /// named by uid and given the position beside it (a member when none); the guild coin set to <paramref name="coin"/>.</summary>
    public string Guild(string name, int level, int coin, params (DatabaseClient Client, string Uid, int Position)[] others)
    {
        var id = Found(others[0].Client, name);
        SetLevel(id, level);
        foreach (var (client, _, _) in others.Skip(1)) ClockWorld.Wait(GuildCalls.JoinAsync(client, Server, id));
        foreach (var (_, uid, position) in others.Skip(1))
            ClockWorld.Wait(Operator.Reference(Member(id, uid) + "/" + GuildKeys.MemberType).SetValue(position));
        ClockWorld.Wait(Operator.Reference(Record(id) + "/" + GuildKeys.Coin).SetValue(coin));
        return id;
    }

    /// <summary>The guild's level, in its record and its rank entry, as an earlier upgrade would leave it.</summary>
    public void SetLevel(string guild, int level) => ClockWorld.Wait(Operator.Root.UpdateChildren(new Dictionary<string, object?>
    {
        [Record(guild) + "/" + GuildKeys.Level] = level,
        [Rank(guild) + "/" + GuildKeys.Level] = level,
    }));

    /// <summary>The guild's log lines as stored, in order: type and data.</summary>
    public List<(string Type, string Data)> Logs(string guild) =>
        [.. Read(DatabasePaths.GuildLogs(Realm, guild)).Children.Select(c => (c.Child("type").AsString() ?? "", c.Child("data").AsString() ?? ""))];

    /// <summary>The members' keys with their positions, as stored in "memberList", and the uids of "memberUid".</summary>
    public (Dictionary<string, int> Members, string[] Uids) Members(string guild) =>
        (Read(DatabasePaths.GuildMembers(Realm, guild)).Children.ToDictionary(c => c.Key!, c => c.Child("memberType").AsInt(-1)),
         [.. Read(DatabasePaths.GuildMemberUids(Realm, guild)).Children.Select(c => c.Key!)]);

    public void Dispose()
    {
        foreach (var c in clients) c.Dispose();
        World.Dispose();
    }
}
