namespace Game.character.codes;

/// <summary>What a claim of a reward code came to.</summary>
public enum RewardCodeOutcome
{
    /// <summary>The code was marked used for this player; its rewards are to be paid.</summary>
    Claimed,

    /// <summary>There is no such code.</summary>
    Invalid,

    /// <summary>This player has claimed the code before.</summary>
    AlreadyUsed,

    /// <summary>The code's time limit has passed.</summary>
    Expired,

    /// <summary>The claim could not be made (no connection); nothing was marked.</summary>
    Failed,
}
