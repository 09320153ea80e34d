namespace Game.shell.data;

/// <summary>
/// The children of a player's "friend" record (<see cref="DatabasePaths.Friend"/>) and the keys of its
/// entries that the game, the server and the rules name, with their stored spellings.
/// </summary>
public static class FriendKeys
{
    /// <summary>The player's friends, each keyed by the friend's server and uid ("3,uid").</summary>
    public const string List = "list";

    /// <summary>The requests made to the player, each keyed by the requester's server and uid.</summary>
    public const string Request = "request";

    public const string UserName = "userName";
    public const string Level = "level";
    public const string IsGet = "isGet";
    public const string IsSend = "isSend";
    public const string GetTime = "getTime";
    public const string Server = "server";
}
