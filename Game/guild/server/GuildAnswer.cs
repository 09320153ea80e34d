namespace Game.guild.server;

/// <summary>
/// What a guild operation left, for the game to take over without writing it again: the player's guild id
/// as stored now (empty after leaving), and where the operation changed them, the diamonds left after
/// founding, the personal guild coin after a check-in and the joining time of the leave lock.
/// </summary>
public sealed record GuildAnswer(string GuildId, int? Diamond = null, int? GuildCoin = null, long? JoinedAt = null, bool Done = true);
