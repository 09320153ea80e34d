namespace Platform.Cloud.Auth;

/// <summary>
/// A platform account sign-in (Google, Facebook, Apple). Completes with the chosen account and its token,
/// faulted, or cancelled when the player backs out; the token then goes to
/// <see cref="ISignInService.SignInWithCredentialAsync"/>.
/// </summary>
public interface IPlatformAccountSignIn
{
    string ProviderId { get; }

    /// <param name="nonceHash">SHA-256 of the raw nonce (<see cref="AppleNonce"/>); required by Apple, ignored by the others.</param>
    Task<PlatformAccount> SignInAsync(string? nonceHash = null, CancellationToken cancel = default);
}
