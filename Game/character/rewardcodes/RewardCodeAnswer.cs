namespace Game.character.rewardcodes;

/// <summary>A reward code claimed: its rewards (a reward string, for the game to pay) and the player's list of
/// used codes as the server left it, this one included.</summary>
public sealed record RewardCodeAnswer(string Data, string RewardCodeList);
