using Platform.Cloud.Database;
using Platform.Core;
using Platform.Services;

namespace Platform.Cloud.Auth;

/// <summary>
/// A local stand-in for a platform account SDK: it asks the player to pick or name an account
/// (<see cref="Choosers"/>) and gets a token of the provider's kind for it from the stand-in's server side,
/// which runs on the database server in place of the provider's servers and signs what only it can sign.
/// </summary>
public class PlatformAccountStandIn(string providerId, Func<DatabaseClient>? database = null) : IPlatformAccountSignIn
{
    protected StandInAccountList Accounts { get; } = new(providerId);

    public string ProviderId { get; } = providerId;

    /// <summary>Where the account chooser appears (drawn by the window layer, answered by script when headless).</summary>
    public QuestionBoard<AccountChooser> Choosers { get; } = new();

    public virtual async Task<PlatformAccount> SignInAsync(string? nonceHash = null, CancellationToken cancel = default) =>
        await TokenForAsync(await ChooseAccountAsync(cancel).ConfigureAwait(false), nonceHash).ConfigureAwait(false);

    /// <summary>The accounts this device has signed in with and may still use.</summary>
    protected IReadOnlyList<string> KnownAccountNames => [.. Accounts.All.Where(a => !a.Revoked).Select(a => a.Name)];

    /// <summary>Asks the player for an account; cancelled when the player backs out.</summary>
    protected async Task<string> ChooseAccountAsync(CancellationToken cancel)
    {
        var chooser = new AccountChooser(ProviderId, KnownAccountNames);
        Choosers.Ask(chooser);
        var name = await chooser.Answer.WaitAsync(cancel).ConfigureAwait(false);
        ChooserClosed();
        if (name == null)
        {
            Log.Info("The " + ProviderId + " account sign-in was cancelled by the player.");
            throw new OperationCanceledException("The player cancelled the account sign-in.");
        }
        return name;
    }

    /// <summary>The chooser has been answered or backed out of (called off the main thread).</summary>
    protected virtual void ChooserClosed() { }

    /// <summary>The provider's token for the named account (made when new), from the stand-in's server side.</summary>
    protected async Task<PlatformAccount> TokenForAsync(string name, string? nonceHash)
    {
        var account = Accounts.FindOrCreate(name);
        var answer = await (database ?? (() => DatabaseClient.Default))().CallAsync<TokenAnswer>(SignInCalls.PlatformToken, new
        {
            providerId = ProviderId,
            accountId = account.AccountId,
            secret = account.Secret,
            name = account.Name,
            nonceHash = ProviderId == SignInProviders.Apple ? nonceHash : null,
        }).ConfigureAwait(false);
        return new PlatformAccount(ProviderId, account.AccountId, account.Name, answer.Email, answer.Token);
    }

    sealed record TokenAnswer(string Token, string Email);
}
