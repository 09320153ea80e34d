namespace Platform.Cloud.Auth;

/// <summary>
/// The Facebook account sign-in, used the way its SDK is: initialised once with a completion and a notice
/// that its own screen covers (false) or gives back (true) the game, the app activated, then a login with
/// read permissions, after which <see cref="IsLoggedIn"/> and <see cref="CurrentAccessToken"/> tell the
/// outcome. Both callbacks run on the main thread.
/// </summary>
public interface IFacebookAccountSignIn : IPlatformAccountSignIn
{
    bool IsInitialized { get; }

    void Init(Action onInitComplete, Action<bool> onHideGame);

    void ActivateApp();

    Task<FacebookLoginResult> LogInWithReadPermissions(IReadOnlyList<string> permissions);

    bool IsLoggedIn { get; }

    /// <summary>The access token of the last login that got through; never log or show it.</summary>
    string? CurrentAccessToken { get; }
}
