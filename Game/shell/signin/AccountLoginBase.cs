using System.Collections;
using Game.shell.ui;
using Platform.Cloud.Auth;
using Platform.Core;
using Platform.Engine;
using Platform.Services;

namespace Game.shell.signin;

/// <summary>
/// The common road of the Google, Facebook and Apple buttons: the account service's own sign-in, then its
/// credential handed to the cloud sign-in. Success reaches the login controller through the sign-in
/// service's state change, not from here. While a sign-in runs the cover <see cref="alpha"/> blocks the
/// screen; every way out of it hides the cover again. A refusal tells the player ("Login Fail"); a
/// player who backs out of the account chooser only gets the log line.
/// </summary>
public abstract class AccountLoginBase : Behaviour
{
    public const string FailText = "Login Fail";

    public SceneObject? alpha;

    protected abstract IPlatformAccountSignIn Account { get; }

    /// <summary>Log lines: the account sign-in failed or was cancelled; the cloud sign-in failed, was cancelled or succeeded.</summary>
    protected abstract (string Faulted, string Cancelled, string CloudFaulted, string CloudCancelled, string Succeeded) LogLines { get; }

    public virtual void StartINIT() { }

    /// <summary>The button.</summary>
    public virtual void OnSignIn()
    {
        alpha?.SetActive(true);
        StartRoutine(SignIn(null));
    }

    /// <summary>Runs both steps; <paramref name="rawNonce"/> (Apple) binds the account's token to this sign-in.</summary>
    protected IEnumerator SignIn(string? rawNonce)
    {
        var lines = LogLines;
        var account = Account.SignInAsync(rawNonce == null ? null : AppleNonce.Hash(rawNonce));
        yield return Wait.For(account);
        if (!account.IsCompletedSuccessfully)
        {
            Finish(account.IsCanceled ? lines.Cancelled : lines.Faulted + ": " + account.Exception!.GetBaseException().Message, !account.IsCanceled);
            yield break;
        }
        OnAccountChosen(account.Result);
        var cloud = ServiceRegistry.SignIn.SignInWithCredentialAsync(account.Result.ToCredential(rawNonce));
        yield return Wait.For(cloud);
        if (!cloud.IsCompletedSuccessfully)
        {
            Finish(cloud.IsCanceled ? lines.CloudCancelled : lines.CloudFaulted, !cloud.IsCanceled);
            yield break;
        }
        Log.Info(lines.Succeeded);
    }

    /// <summary>The account service has answered (Apple keeps the account id).</summary>
    protected virtual void OnAccountChosen(PlatformAccount account) { }

    /// <summary>A sign-in that did not get through: the log line, the cover hidden and the button usable again.</summary>
    protected virtual void Finish(string logLine, bool refused)
    {
        Log.Info(logLine);
        alpha?.SetActive(false);
        if (refused) Warning_Window.ShowWarning(FailText, WarningAction.None, null, "Close");
    }
}
