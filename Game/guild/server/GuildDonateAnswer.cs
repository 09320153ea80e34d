namespace Game.guild.server;

/// <summary>
/// What a donation left, for the game to take over: the wood actually taken (at most what the piece still
/// needed), the piece's level and wood after it, the bag's slots the wood left (an emptied slot holds the
/// empty text) and the player's personal guild coin.
/// </summary>
public sealed record GuildDonateAnswer(int Taken, int Level, int Wood, IReadOnlyDictionary<int, string> Slots, int GuildCoin);
