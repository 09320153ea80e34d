namespace Game.character.codes;

/// <summary>The answer to a claim: its outcome and, when claimed, the reward string to pay.</summary>
public sealed record RewardCodeResult(RewardCodeOutcome Outcome, string Rewards = "");
