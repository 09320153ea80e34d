using System.Collections;
using Game.shell.ui;
using Platform.Cloud.Auth;
using Platform.Core;
using Platform.Engine;
using Platform.Services;

namespace Game.shell.signin;

/// <summary>
/// What the Google, Facebook and Apple buttons share: the cover <see cref="alpha"/> that blocks the screen
/// while a sign-in runs, and the last step, the account's credential handed to the cloud sign-in. Success
/// reaches the login controller through the sign-in service's state change, not from here. Every way out
/// hides the cover; a refusal also tells the player ("Login Fail"), while a player who backs out only gets
/// the log line.
/// </summary>
public abstract class AccountLoginBase : Behaviour
{
    public const string FailText = "Login Fail";

    public SceneObject? alpha;

    public abstract void StartINIT();

    /// <summary>The button.</summary>
    public abstract void OnSignIn();

    /// <summary>The cloud sign-in with an account's credential; the task's completion (on a worker) is polled here.</summary>
    protected IEnumerator SignInToCloud(ProviderCredential credential, string cancelledLine, string faultedLine, string successLine)
    {
        var cloud = ServiceRegistry.SignIn.SignInWithCredentialAsync(credential);
        yield return Wait.For(cloud);
        if (cloud.IsCompletedSuccessfully)
        {
            Log.Info(successLine);
            yield break;
        }
        Stopped(cloud.IsCanceled ? cancelledLine : faultedLine, refused: !cloud.IsCanceled);
    }

    /// <summary>A sign-in that did not get through: the log line, the cover hidden and, for a refusal, the message.</summary>
    protected virtual void Stopped(string logLine, bool refused)
    {
        Log.Info(logLine);
        alpha?.SetActive(false);
        if (refused) Warning_Window.ShowWarning(FailText, WarningAction.None, null, "Close");
    }

    /// <summary>Why a task failed, for the log.</summary>
    protected static string Reason(Task task) => task.Exception?.GetBaseException().Message ?? "cancelled";
}
