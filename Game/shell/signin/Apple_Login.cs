using System.Collections;
using Platform.Cloud.Auth;
using Platform.Core;
using Platform.Data;
using Platform.Engine;
using Platform.Services;
using Platform.UI.Widgets;

namespace Game.shell.signin;

/// <summary>
/// The Apple button of the login scene, shown only where Apple sign-in exists (iOS). Each sign-in makes a
/// fresh random nonce: its SHA-256 goes into the Apple request and the raw nonce to the cloud sign-in, so a
/// captured Apple token cannot be used again. The Apple user id of the last sign-in is kept in the
/// preference "AppleUserId" and dropped when Apple reports its access withdrawn or unknown.
/// </summary>
public class Apple_Login : AccountLoginBase
{
    public const string UserIdPreference = "AppleUserId";

    public Button? button;

    /// <summary>The raw nonce of the last hand-over.</summary>
    public string RandomNonce = "";

    IAppleAccountSignIn? manager;

    protected override IPlatformAccountSignIn Account => manager ?? ServiceRegistry.AppleAccount;

    protected override (string, string, string, string, string) LogLines =>
        ("Sign in with Apple failed", "Sign in with Apple was canceled", "SignIn error", "SignIn was canceled", "Apple Sign Successfully");

    public static bool IsSupported => DeviceInfo.Platform == "iOS";

    public override void StartINIT()
    {
        if (IsSupported) manager = ServiceRegistry.AppleAccount;
        InitializeLoginMenu();
    }

    /// <summary>
    /// The button's first state. A stored Apple id is checked with Apple; an authorised one leaves the button
    /// ready (a returning player is already signed in again by the kept session, so no Apple request is made
    /// unasked).
    /// </summary>
    public void InitializeLoginMenu()
    {
        button?.Owner.SetActive(false);
        if (manager == null) return;
        var prefs = LocalPreferences.Shared;
        if (prefs.HasKey(UserIdPreference)) StartRoutine(CheckCredentialStatusForUserId(prefs.GetString(UserIdPreference)));
        else ShowButton();
    }

    public IEnumerator CheckCredentialStatusForUserId(string appleUserId)
    {
        var state = manager!.GetCredentialStateAsync(appleUserId);
        yield return Wait.For(state);
        if (!state.IsCompletedSuccessfully)
        {
            Log.Info("Error while trying to get credential state " + (state.Exception?.GetBaseException().Message ?? "cancelled"));
            ShowButton();
            alpha?.SetActive(false);
            yield break;
        }
        switch (state.Result)
        {
            case AppleCredentialState.Revoked or AppleCredentialState.NotFound:
                LocalPreferences.Shared.DeleteKey(UserIdPreference);
                ShowButton();
                break;
            case AppleCredentialState.Authorized:
                ShowButton();
                break;
        }
    }

    public override void OnSignIn()
    {
        button?.Owner.SetActive(true);
        if (button != null) button.Interactable = false;
        alpha?.SetActive(true);
        RandomNonce = CreateRandomString(32);
        StartRoutine(SignIn(RandomNonce));
    }

    /// <summary>32 characters of 0-9, A-Z and a-z from the cryptographic generator.</summary>
    public static string CreateRandomString(int stringLength) => AppleNonce.Create(stringLength);

    protected override void OnAccountChosen(PlatformAccount account) => LocalPreferences.Shared.SetString(UserIdPreference, account.AccountId);

    protected override void Finish(string logLine, bool refused)
    {
        if (button != null) button.Interactable = true;
        base.Finish(logLine, refused);
    }

    void ShowButton()
    {
        if (button == null) return;
        button.Owner.SetActive(true);
        button.Interactable = true;
    }
}
