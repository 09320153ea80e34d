using Game.shell.data;
using Platform.Cloud.Database;

namespace Game.character.codes;

/// <summary>
/// The claim as the database's own rules enforce it: the code's record is read, then a transaction creates
/// the player's claim mark under "GlobalData/CodeClaim", which the rules let a player create only once,
/// never change or remove, and only for a code that exists and has not expired by the server's clock.
/// </summary>
public sealed class LocalRewardCodeClaim(DatabaseClient db) : IRewardCodeClaim
{
    public async Task<RewardCodeResult> Claim(string code, string server, string uid)
    {
        DataSnapshot record;
        try
        {
            record = await db.Reference(DatabasePaths.RewardCode(code)).GetValueAsync().ConfigureAwait(false);
        }
        catch (Exception e) when (e is DatabaseException or OperationCanceledException)
        {
            return new RewardCodeResult(RewardCodeOutcome.Failed);
        }
        if (!record.HasChildren) return new RewardCodeResult(RewardCodeOutcome.Invalid);
        var rewards = record.Child("data").AsString() ?? "";
        var expires = record.Child("timeout").AsString() is { } text && long.TryParse(text, out var t) ? t : 0;
        try
        {
            var outcome = await db.Reference(DatabasePaths.RewardCodeClaim(code, server, uid)).RunTransaction(mark =>
            {
                if (mark.Exists) return false;
                mark.Value = true;
                return true;
            }).ConfigureAwait(false);
            return outcome.Committed ? new RewardCodeResult(RewardCodeOutcome.Claimed, rewards) : new RewardCodeResult(RewardCodeOutcome.AlreadyUsed);
        }
        catch (DatabaseException e) when (e.Message == DatabaseException.PermissionDeniedMessage)
        {
            // The rules refuse a claim of a code that has run out by the server's clock.
            return new RewardCodeResult(expires == -1 ? RewardCodeOutcome.Invalid : RewardCodeOutcome.Expired);
        }
        catch (Exception e) when (e is DatabaseException or OperationCanceledException)
        {
            return new RewardCodeResult(RewardCodeOutcome.Failed);
        }
    }
}
