namespace Game.social.friends;

/// <summary>
/// One entry of the player's friend list, stored as {userName, level, isGet, isSend, getTime, server} under
/// the friend's key (their server, "," and uid) in the player's "friend/list"; the server writes it.
/// </summary>
[Serializable]
public class FriendData
{
    /// <summary>The friend's uid, from the entry's key; never stored.</summary>
    [NonSerialized]
    public string userId = "";

    /// <summary>The friend's character name and level when the friendship was made.</summary>
    public string userName = "";
    public int level;

    /// <summary>A gift from this friend waits to be collected (only the server raises it).</summary>
    public bool isGet;

    /// <summary>The player has sent this friend today's gift.</summary>
    public bool isSend = true;

    /// <summary>Server second at which this friend's last gift arrived.</summary>
    public long getTime;

    /// <summary>The friend's server number (-1: not set).</summary>
    public int server = -1;
}
