using System.Collections;
using Platform.Cloud.Auth;
using Platform.Core;
using Platform.Data;
using Platform.Engine;
using Platform.Services;
using Platform.UI.Widgets;

namespace Game.shell.signin;

/// <summary>
/// The Apple button of the login scene, shown only where Apple sign-in exists (iOS). Each request to Apple
/// carries the SHA-256 of a fresh random nonce and the raw nonce goes with the identity token to the cloud
/// sign-in, so a captured token cannot be used again. The Apple user id of the last sign-in is kept in the
/// preference "AppleUserId" and dropped when Apple reports its access withdrawn or unknown.
/// </summary>
public class Apple_Login : AccountLoginBase
{
    public const string UserIdPreference = "AppleUserId";

    public Button? button;

    /// <summary>The raw nonce of the last hand-over.</summary>
    public string RandomNonce = "";

    /// <summary>The Apple sign-in; none where the platform has no Apple sign-in.</summary>
    IAppleAccountSignIn? manager;

    public static bool IsSupported => DeviceInfo.Platform == "iOS";

    public override void StartINIT()
    {
        if (IsSupported) manager = ServiceRegistry.AppleAccount;
        InitializeLoginMenu();
    }

    /// <summary>Apple's callbacks (the withdrawn access) come through the manager's update.</summary>
    protected override void OnUpdate() => manager?.Update();

    public void InitializeLoginMenu()
    {
        button?.Owner.SetActive(false);
        if (manager == null) return;
        manager.SetCredentialsRevokedCallback(_ =>
        {
            if (!IsAlive) return;
            ShowButton();
            LocalPreferences.Shared.DeleteKey(UserIdPreference);
        });
        var prefs = LocalPreferences.Shared;
        ShowButton();
        if (prefs.HasKey(UserIdPreference)) StartRoutine(CheckCredentialStatusForUserId(prefs.GetString(UserIdPreference)));
        else AttemptQuickLogin();
    }

    public IEnumerator CheckCredentialStatusForUserId(string appleUserId)
    {
        var state = manager!.GetCredentialStateAsync(appleUserId);
        yield return Wait.For(state);
        if (!state.IsCompletedSuccessfully)
        {
            Stopped("Error while trying to get credential state " + ErrorOf(state), refused: false);
            yield break;
        }
        switch (state.Result)
        {
            case AppleCredentialState.Revoked or AppleCredentialState.NotFound:
                ShowButton();
                LocalPreferences.Shared.DeleteKey(UserIdPreference);
                break;
            case AppleCredentialState.Authorized:
                // Still allowed: a returning player is signed in again by the kept session, not here.
                LoginViaCloudApple(null);
                break;
        }
    }

    /// <summary>
    /// Offers the Apple account this device used before. Not while someone is signed in: the kept session
    /// has already brought the player back, and a second account must not take its place under the gate.
    /// </summary>
    public void AttemptQuickLogin()
    {
        if (ServiceRegistry.SignIn.CurrentUser != null) return;
        RandomNonce = CreateRandomString(32);
        StartRoutine(AppleAnswer(manager!.QuickLoginAsync(AppleNonce.Hash(RandomNonce)), "Quick Login Failed ", asked: false));
    }

    public override void OnSignIn()
    {
        if (manager == null)
        {
            Log.Warning("Sign in with Apple is not available on this device.");
            return;
        }
        button?.Owner.SetActive(true);
        if (button != null) button.Interactable = false;
        SignInWithApple();
        alpha?.SetActive(true);
    }

    public void SignInWithApple()
    {
        RandomNonce = CreateRandomString(32);
        StartRoutine(AppleAnswer(manager!.SignInAsync(AppleNonce.Hash(RandomNonce)), "Sign in with Apple failed : ", asked: true));
    }

    /// <summary>Apple's answer to a login or a quick login, taken on the main thread. A refusal of a login the
    /// player <paramref name="asked"/> for tells the player; backing out only logs.</summary>
    IEnumerator AppleAnswer(Task<PlatformAccount> login, string failedLine, bool asked)
    {
        yield return Wait.For(login);
        if (login.IsCompletedSuccessfully)
        {
            LocalPreferences.Shared.SetString(UserIdPreference, login.Result.AccountId);
            LoginViaCloudApple(login.Result);
            yield break;
        }
        Stopped(failedLine + ErrorOf(login), refused: asked && Code(login) != AppleSignInException.Canceled);
    }

    public void LoginViaCloudApple(PlatformAccount? receivedCredential)
    {
        if (receivedCredential == null)
        {
            alpha?.SetActive(false);
            return;
        }
        StartRoutine(SignInToCloud(new ProviderCredential(SignInProviders.Apple, receivedCredential.Token, RandomNonce),
            "SignIn was canceled", "SignIn error", "Apple Sign Successfully"));
    }

    /// <summary>32 characters of 0-9, A-Z and a-z from the cryptographic generator.</summary>
    public static string CreateRandomString(int stringLength) => AppleNonce.Create(stringLength);

    /// <summary>A refused cloud sign-in leaves the button usable for another try.</summary>
    protected override void Stopped(string logLine, bool refused)
    {
        ShowButton();
        base.Stopped(logLine, refused);
    }

    /// <summary>Apple's error code and message.</summary>
    static string ErrorOf(Task task) => Code(task) + " " + Reason(task);

    static int Code(Task task) => task.Exception?.GetBaseException() is AppleSignInException apple ? apple.Code
        : task.IsCanceled ? AppleSignInException.Canceled : AppleSignInException.Unknown;

    void ShowButton()
    {
        if (button == null) return;
        button.Owner.SetActive(true);
        button.Interactable = true;
    }
}
