using Platform.Core;
using Platform.Services;

namespace Platform.Cloud.Auth;

/// <summary>
/// A local stand-in for a platform account SDK: it asks the player to pick or name an account
/// (<see cref="Choosers"/>) and issues a signed token of the provider's kind for it.
/// </summary>
public class PlatformAccountStandIn(string providerId) : IPlatformAccountSignIn
{
    protected StandInAccountList Accounts { get; } = new(providerId);

    public string ProviderId { get; } = providerId;

    /// <summary>Where the account chooser appears (drawn by the window layer, answered by script when headless).</summary>
    public QuestionBoard<AccountChooser> Choosers { get; } = new();

    public async Task<PlatformAccount> SignInAsync(string? nonceHash = null, CancellationToken cancel = default)
    {
        var chooser = new AccountChooser(ProviderId, [.. Accounts.All.Where(a => !a.Revoked).Select(a => a.Name)]);
        Choosers.Ask(chooser);
        var name = await chooser.Answer.WaitAsync(cancel).ConfigureAwait(false);
        if (name == null)
        {
            Log.Info("The " + ProviderId + " account sign-in was cancelled by the player.");
            throw new OperationCanceledException("The player cancelled the account sign-in.");
        }
        var account = Accounts.FindOrCreate(name);
        var token = PlatformTokens.Issue(ProviderId, account, ProviderId == SignInProviders.Apple ? nonceHash : null);
        return new PlatformAccount(ProviderId, account.AccountId, account.Name, account.Email, token);
    }
}
