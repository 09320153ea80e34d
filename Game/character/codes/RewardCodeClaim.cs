using Platform.Cloud.Database;

namespace Game.character.codes;

/// <summary>The claim the game uses; it claims through the player's own database connection unless set.</summary>
public static class RewardCodeClaim
{
    static IRewardCodeClaim? service;

    public static IRewardCodeClaim Service
    {
        get => service ?? new LocalRewardCodeClaim(DatabaseClient.Default);
        set => service = value;
    }

    /// <summary>Back to the claim through the player's own connection.</summary>
    public static void Reset() => service = null;
}
