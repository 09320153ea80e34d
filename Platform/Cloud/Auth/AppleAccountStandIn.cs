using System.Collections.Concurrent;

namespace Platform.Cloud.Auth;

/// <summary>
/// The Apple account stand-in; the player can withdraw the game's access to an account (<see cref="Revoke"/>).
/// A quick login offers the accounts this device has used and still may; with none it fails as Apple's does.
/// A player who backs out of the chooser gets Apple's "canceled" error.
/// </summary>
public sealed class AppleAccountStandIn(Func<Platform.Cloud.Database.DatabaseClient>? database = null)
    : PlatformAccountStandIn(SignInProviders.Apple, database), IAppleAccountSignIn
{
    readonly ConcurrentQueue<string> revoked = new();
    Action<string>? revokedCallback;

    public Task<AppleCredentialState> GetCredentialStateAsync(string appleUserId, CancellationToken cancel = default)
    {
        cancel.ThrowIfCancellationRequested();
        var account = Accounts.Find(appleUserId);
        return Task.FromResult(account == null ? AppleCredentialState.NotFound
            : account.Revoked ? AppleCredentialState.Revoked
            : AppleCredentialState.Authorized);
    }

    public override Task<PlatformAccount> SignInAsync(string? nonceHash = null, CancellationToken cancel = default) =>
        AsAppleErrors(base.SignInAsync(nonceHash, cancel));

    public Task<PlatformAccount> QuickLoginAsync(string nonceHash, CancellationToken cancel = default) =>
        KnownAccountNames.Count == 0
            ? Task.FromException<PlatformAccount>(new AppleSignInException(AppleSignInException.Unknown, "No Apple account has signed in to the game on this device."))
            : SignInAsync(nonceHash, cancel);

    public void SetCredentialsRevokedCallback(Action<string>? callback) => revokedCallback = callback;

    public void Update()
    {
        while (revoked.TryDequeue(out var id)) revokedCallback?.Invoke(id);
    }

    public bool Revoke(string appleUserId)
    {
        if (!Accounts.Revoke(appleUserId)) return false;
        revoked.Enqueue(appleUserId);
        return true;
    }

    static async Task<PlatformAccount> AsAppleErrors(Task<PlatformAccount> signIn)
    {
        try { return await signIn.ConfigureAwait(false); }
        catch (OperationCanceledException) { throw new AppleSignInException(AppleSignInException.Canceled, "The player cancelled the Apple sign-in."); }
        catch (Exception e) when (e is not AppleSignInException) { throw new AppleSignInException(AppleSignInException.Unknown, e.GetBaseException().Message); }
    }
}
