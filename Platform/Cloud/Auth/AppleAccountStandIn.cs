namespace Platform.Cloud.Auth;

/// <summary>The Apple account stand-in; the player can withdraw the game's access to an account (<see cref="Revoke"/>).</summary>
public sealed class AppleAccountStandIn(Func<Platform.Cloud.Database.DatabaseClient>? database = null) : PlatformAccountStandIn(SignInProviders.Apple, database), IAppleAccountSignIn
{
    public Task<AppleCredentialState> GetCredentialStateAsync(string appleUserId, CancellationToken cancel = default)
    {
        cancel.ThrowIfCancellationRequested();
        var account = Accounts.Find(appleUserId);
        return Task.FromResult(account == null ? AppleCredentialState.NotFound
            : account.Revoked ? AppleCredentialState.Revoked
            : AppleCredentialState.Authorized);
    }

    public bool Revoke(string appleUserId) => Accounts.Revoke(appleUserId);
}
