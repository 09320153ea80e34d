namespace Game.shell.data;

/// <summary>
/// The children of a guild's record node (<see cref="DatabasePaths.GuildRecord"/>) that the chat reads: the
/// guild's chat channel and its members. "memberList" keys a member by server number, "," and uid;
/// "memberUid" keys the same members by uid alone (holding the server number), so that the access rules can
/// tell a member from the reader's uid. Only trusted code (the operators, the guild's server operations)
/// writes either, and always both together.
/// </summary>
public static class GuildKeys
{
    public const string GuildList = "GuildList";
    public const string Chat = "Chat";
    public const string MemberList = "memberList";
    public const string MemberUid = "memberUid";
    public const string MemberType = "memberType";

    /// <summary>The key of another player: the server number, "," and the uid.</summary>
    public static string MemberKey(string server, string uid) => server + "," + uid;
}
