namespace Game.social.friends;

/// <summary>A friend request made to the player, stored as {userName, level, server} under the requester's key in the player's "friend/request".</summary>
[Serializable]
public class FriendRequest
{
    /// <summary>The requester's uid, from the entry's key; never stored.</summary>
    [NonSerialized]
    public string userId = "";

    public string userName = "";
    public int level;

    /// <summary>The requester's server number (-1: not set).</summary>
    public int server = -1;
}
