/*
 * Runs a login as Init, then LogInWithReadPermissions, which signals that the game is covered,
 * awaits the inherited SignInAsync and keeps the account's token for IsLoggedIn and
 * CurrentAccessToken. Without a successful Init a login returns an error result. ChooserClosed
 * hands the game back through the main thread.
 */
using Platform.Core;

namespace Platform.Cloud.Auth;

/// <summary>
/// The Facebook account stand-in. It initialises with the game's Facebook app id (setting
/// "facebook.app_id"; none, and it stays uninitialised), covers the game with its account chooser during a
/// login, and names the account only with the "public_profile" permission.
/// </summary>
public sealed class FacebookAccountStandIn(Func<Platform.Cloud.Database.DatabaseClient>? database = null)
    : PlatformAccountStandIn(SignInProviders.Facebook, database), IFacebookAccountSignIn
{
    public const string AppIdSetting = "facebook.app_id";
    public const string PublicProfile = "public_profile";

    Action<bool>? hideGame;
    /// <summary>
    /// Volatile because the login may resume on a pool thread and write it while another thread
    /// reads it.
    /// </summary>
    volatile string? accessToken;

    public bool IsInitialized { get; private set; }

    public bool IsLoggedIn => accessToken != null;

    public string? CurrentAccessToken => accessToken;

    public void Init(Action onInitComplete, Action<bool> onHideGame)
    {
        hideGame = onHideGame;
        // A setting of only spaces trims to length 0 and counts as unset; onInitComplete still
        // runs, so callers must check IsInitialized.
        IsInitialized = Settings.Get(AppIdSetting).Trim().Length > 0;
        if (!IsInitialized) Log.Warning("The Facebook stand-in has no app id (setting " + AppIdSetting + ").");
        onInitComplete();
    }

    public void ActivateApp() => Log.Info("Facebook app activated.");

    public async Task<FacebookLoginResult> LogInWithReadPermissions(IReadOnlyList<string> permissions)
    {
        // Cleared before the checks, so a refused, cancelled or failed login also ends the
        // previous one.
        accessToken = null;
        if (!IsInitialized) return new FacebookLoginResult(null, false, "The Facebook SDK is not initialised.");
        if (!permissions.Contains(PublicProfile)) return new FacebookLoginResult(null, false, "The login must ask for " + PublicProfile + ".");
        hideGame?.Invoke(false);
        try
        {
            var account = await SignInAsync().ConfigureAwait(false);
            accessToken = account.Token;
            return FacebookLoginResult.LoggedIn(account.Token);
        }
        catch (OperationCanceledException) { return new FacebookLoginResult(null, true, null); }
        catch (Exception e) { return new FacebookLoginResult(null, false, e.GetBaseException().Message); }
    }

    protected override void ChooserClosed()
    {
        // The local copy keeps the posted action on this callback even if Init replaces the field
        // first.
        if (hideGame is { } shown) MainThread.Post(() => shown(true));
    }
}
