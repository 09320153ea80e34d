using Platform.Cloud.Database;

namespace Game.shops.purchases;

/// <summary>
/// A line of the server's purchase log about a purchase that failed ("Logs/" + day + "/" + server + "/fail"):
/// the database server writes it for the player (<see cref="FailedPurchaseLogOperation"/>) under its own day
/// and time, bounded in length and in lines a day, since the log is shared by every player of the day.
/// </summary>
public static class FailedPurchaseLog
{
    public const string Operation = "log.purchaseFailed";

    /// <summary>True when the line was written; false when the player already wrote one in that second.</summary>
    public static async Task<bool> Write(DatabaseClient database, string server, string line) =>
        (await database.CallAsync<FailedPurchaseLogAnswer>(Operation, new { server, line }).ConfigureAwait(false)).Written;
}
