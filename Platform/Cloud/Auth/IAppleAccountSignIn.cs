namespace Platform.Cloud.Auth;

/// <summary>
/// The Apple account sign-in. Beside the full sign-in it offers a quick login with an account this device
/// has already used, tells whether an earlier sign-in is still allowed, and calls back when the player
/// withdraws the game's access; that callback is delivered by <see cref="Update"/>, which the game calls
/// every frame on the main thread. Errors are <see cref="AppleSignInException"/>s with Apple's codes.
/// </summary>
public interface IAppleAccountSignIn : IPlatformAccountSignIn
{
    Task<AppleCredentialState> GetCredentialStateAsync(string appleUserId, CancellationToken cancel = default);

    /// <param name="nonceHash">SHA-256 of the raw nonce the game hands to the sign-in service with the token.</param>
    Task<PlatformAccount> QuickLoginAsync(string nonceHash, CancellationToken cancel = default);

    /// <summary>The callback, given the Apple user id, for an account whose access was withdrawn.</summary>
    void SetCredentialsRevokedCallback(Action<string>? callback);

    void Update();
}
