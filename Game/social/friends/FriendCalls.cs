using Platform.Cloud.Database;

namespace Game.social.friends;

/// <summary>
/// The friends window's requests to the database server, which decides who befriends whom and the gifts:
/// a request to another player, accepting one, unfriending, and the day's energy gift to a friend. A friend
/// or requester goes by their key, their server number, "," and their uid.
/// </summary>
public static class FriendCalls
{
    public const string Request = "friend.request";
    public const string Accept = "friend.accept";
    public const string Remove = "friend.remove";
    public const string Gift = "friend.gift";

    /// <summary>Asks the player of <paramref name="targetUid"/> on <paramref name="targetServer"/> to be friends.</summary>
    public static Task<FriendAnswer> RequestAsync(DatabaseClient database, string server, string targetServer, string targetUid) =>
        database.CallAsync<FriendAnswer>(Request, new { server, targetServer, targetUid });

    public static Task<FriendAnswer> AcceptAsync(DatabaseClient database, string server, string key) =>
        database.CallAsync<FriendAnswer>(Accept, new { server, key });

    public static Task<FriendAnswer> RemoveAsync(DatabaseClient database, string server, string key) =>
        database.CallAsync<FriendAnswer>(Remove, new { server, key });

    public static Task<FriendAnswer> GiftAsync(DatabaseClient database, string server, string key) =>
        database.CallAsync<FriendAnswer>(Gift, new { server, key });
}
