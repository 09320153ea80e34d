namespace Game.character.codes;

/// <summary>
/// The one place a reward code is claimed: the claim decides whether the code exists, is still valid and
/// is unused by this player, and marks it used at once, atomically, so a second claim (from this device or
/// another) is refused. The game checks the bag and pays; what the claim decides no client can undo.
/// </summary>
public interface IRewardCodeClaim
{
    /// <summary>Claims <paramref name="code"/> for the signed-in player of <paramref name="server"/>. The task may complete on a worker thread.</summary>
    Task<RewardCodeResult> Claim(string code, string server, string uid);
}
