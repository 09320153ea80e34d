namespace Game.guild.server;

/// <summary>What a paid guild quest left, for the game to take over: the slot paid, the player's personal guild coin and diamonds.</summary>
public sealed record GuildQuestAnswer(int Slot, int GuildCoin, int Diamond);
