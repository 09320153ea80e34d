using Platform.Cloud.Database;

namespace Game.shell.data;

/// <summary>
/// The counts many players share ("UserCount" overall and per server, the install funnel): the database
/// server raises them, one at a time, so that players counted at the same moment all count and none can
/// count themselves twice or by hand (the rules let no client write them). Each call answers with the count
/// as it stands after the raise.
/// </summary>
public static class SharedCount
{
    public const string UsersOperation = "count.users";
    public const string InstallStageOperation = "count.install";

    /// <summary>Counts the signed-in player's new character on <paramref name="server"/> among the server's users and
    /// all users; once per character, so a call made again answers with the count and raises nothing.</summary>
    public static Task<SharedCountAnswer> AddUser(DatabaseClient database, string server) =>
        database.CallAsync<SharedCountAnswer>(UsersOperation, new { server });

    /// <summary>Counts a device that passed a stage of its first run on today's UTC day (the server's day); the
    /// server counts each account once per stage, so a call made again answers with the count and raises nothing.</summary>
    public static Task<SharedCountAnswer> AddInstallStage(DatabaseClient database, string stage) =>
        database.CallAsync<SharedCountAnswer>(InstallStageOperation, new { stage });
}
