using System.Collections;
using Platform.Cloud.Auth;
using Platform.Core;
using Platform.Engine;
using Platform.Services;

namespace Game.shell.signin;

/// <summary>The Google button of the login scene: Google's id token, handed to the cloud sign-in.</summary>
public class Google_Login : AccountLoginBase
{
    public const string WebClientIdSetting = "google.web_client_id";

    /// <summary>The game's web client (a setting) with the id token asked for.</summary>
    public GoogleSignInConfiguration? configuration;

    public override void StartINIT() => configuration = new GoogleSignInConfiguration(Settings.Get(WebClientIdSetting), RequestIdToken: true);

    public override void OnSignIn()
    {
        var google = ServiceRegistry.GoogleAccount;
        if (google.Configuration == null && configuration != null)
            google.Configuration = configuration with { UseGameSignIn = false, RequestIdToken = true, RequestAuthCode = true };
        StartRoutine(Finish(google.SignInAsync()));
        alpha?.SetActive(true);
    }

    /// <summary>The Google sign-in's completion, taken on the main thread.</summary>
    IEnumerator Finish(Task<PlatformAccount> task)
    {
        yield return Wait.For(task);
        OnAuthenticationFinished(task);
    }

    public void OnAuthenticationFinished(Task<PlatformAccount> task)
    {
        alpha?.SetActive(false);
        if (task.IsFaulted)
        {
            Stopped("Google login IsFaulted", refused: true);
            Log.Info(Reason(task));
        }
        else if (task.IsCanceled) Stopped("Login was canceled\n" + task.Status, refused: false);
        else StartRoutine(SignInToCloud(new ProviderCredential(SignInProviders.Google, task.Result.Token),
            "Google credential sign-in IsCanceled", "Google credential sign-in IsFaulted", "Google Sign Successfully"));
    }
}
