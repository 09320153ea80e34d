using System.Collections;
using Platform.Cloud.Auth;
using Platform.Core;
using Platform.Engine;
using Platform.Services;

namespace Game.shell.signin;

/// <summary>
/// The Facebook button of the login scene: the SDK's access token, handed to the cloud sign-in. While the
/// SDK's own screen covers the game, game time stands still.
/// </summary>
public class Facebook_Login : AccountLoginBase
{
    public static readonly IReadOnlyList<string> ReadPermissions = ["public_profile", "email"];

    static IFacebookAccountSignIn Sdk => ServiceRegistry.FacebookAccount;

    public override void StartINIT()
    {
        if (Sdk.IsInitialized) Sdk.ActivateApp();
        else Sdk.Init(initCallback, onHideGame);
    }

    public void initCallback()
    {
        if (Sdk.IsInitialized) Sdk.ActivateApp();
        else Log.Info("Something went wrong to Initialize the Facebook SDK");
    }

    /// <summary>The SDK's screen gives the game back (true) or covers it (false).</summary>
    public void onHideGame(bool isGameScreenShown) => Clock.TimeScale = isGameScreenShown ? 1 : 0;

    public override void OnSignIn()
    {
        StartRoutine(Finish(Sdk.LogInWithReadPermissions(ReadPermissions)));
        alpha?.SetActive(true);
    }

    /// <summary>The login's completion, taken on the main thread.</summary>
    IEnumerator Finish(Task<FacebookLoginResult> login)
    {
        yield return Wait.For(login);
        OnAuthenticationFinished(login.IsCompletedSuccessfully ? login.Result : new FacebookLoginResult(null, false, Reason(login)));
    }

    public void OnAuthenticationFinished(FacebookLoginResult result)
    {
        if (Sdk.IsLoggedIn && Sdk.CurrentAccessToken is { } token)
        {
            loginviaCloudFacebook(token);
            return;
        }
        Stopped("User cancelled login", refused: result.Error != null);
        if (result.Error != null) Log.Info(result.Error);
    }

    public void loginviaCloudFacebook(string accessToken) =>
        StartRoutine(SignInToCloud(new ProviderCredential(SignInProviders.Facebook, accessToken),
            "Facebook Sign IsCanceled", "Facebook Sign IsFaulted", "Facebook Sign Successfully"));
}
