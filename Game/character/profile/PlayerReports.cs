using Platform.Cloud.Database;

namespace Game.character.profile;

/// <summary>
/// A report about another player, filed by the database server (<see cref="PlayerReportOperation"/>) under its
/// own day, the reported player's server, uid and stored name, bounded in length and in reports a player a day,
/// since the game masters read every report of the day.
/// </summary>
public static class PlayerReports
{
    public const string Operation = "report.player";

    /// <summary>Files <paramref name="text"/> about the player <paramref name="targetUid"/> of <paramref name="targetServer"/>, as a player of <paramref name="server"/>.</summary>
    public static Task<PlayerReportAnswer> File(DatabaseClient database, string server, int targetServer, string targetUid, string text) =>
        database.CallAsync<PlayerReportAnswer>(Operation, new { server, targetServer, targetUid, text });
}
