using Platform.Cloud.Database;

namespace Game.social.trade;

/// <summary>
/// The trade's operations on the database server, by name, and the game's side of calling them: the open
/// check, and each move of a trade (<see cref="TradeMoves"/>) for the signed-in player on their game server
/// with the partner named by uid on the same server. An offer names up to eight bag slots with the counts
/// taken from each and the item string the game saw there.
/// </summary>
public static class TradeCalls
{
    public const string Open = "trade.open";
    public const string Move = "trade.move";

    public static Task<TradeAnswer> OpenAsync(DatabaseClient database, string server, string partner) =>
        database.CallAsync<TradeAnswer>(Open, new { server, partner });

    public static Task<TradeAnswer> MoveAsync(DatabaseClient database, string server, string partner, string move, IReadOnlyList<TradeOfferSlot?>? offer = null) =>
        database.CallAsync<TradeAnswer>(Move, new { server, partner, move, offer });
}
