using Platform.Cloud.Database;

namespace Game.shops.promotions.combo;

/// <summary>The combo event's server operations: joining an event (the baseline set once) and claiming a goal.</summary>
public static class ComboCalls
{
    public const string Join = "combo.join";
    public const string Claim = "combo.claim";

    public static Task<ComboState> JoinAsync(DatabaseClient database, string server, string promotionName) =>
        database.CallAsync<ComboState>(Join, new { server, promotionName });

    public static Task<ComboState> ClaimAsync(DatabaseClient database, string server, string promotionName, int goal) =>
        database.CallAsync<ComboState>(Claim, new { server, promotionName, goal });
}
