using System.Collections;
using Game.gm.server;
using Game.items;
using Game.player;
using Platform.Cloud.Auth;
using Platform.Cloud.Database;
using Platform.Core;
using Platform.Engine;
using Platform.Services;
using Platform.UI.Widgets;

namespace Game.gm.login;

/// <summary>
/// The GM scene's sign-in. The scene starts with the player's and the inventory's models cleared and the
/// tools covered; the administrator signs in with their own account (the e-mail may come from the setting
/// "gm.email", the password is typed each time and kept nowhere). The tools open only once that sign-in has
/// succeeded in this scene and the database server has confirmed that the account holds the game-master
/// role now; an account without it is told so and signed out again. A failed sign-in shows its message and
/// the box stays usable.
/// </summary>
public class GM_Login : Behaviour
{
    public const string EmailSetting = "gm.email";
    public const string NotGameMasterText = Platform.Cloud.Server.ServerOperations.NotGameMasterText;
    public const string SigningInText = "Signing in...";

    public ISignInService? auth;

    /// <summary>The signed-in user as the last state report showed it.</summary>
    public SignInUser? user;

    /// <summary>True once a game master's sign-in of this scene has been confirmed by the server.</summary>
    public bool checkDependenciesComplete;

    /// <summary>The cover over the tools while they are closed.</summary>
    public SceneObject? alphaWait;

    public GM_TapManager? tapManager;

    public GmLoginParts? parts;

    /// <summary>Whom the open tools work for, beside the tabs.</summary>
    public Text? signedIn;

    bool opened;

    /// <summary>An attempt is under way, its role check included.</summary>
    public bool SigningIn { get; private set; }

    protected override void OnStart()
    {
        CharacterInventory.instance?.ResetAll();
        PlayerStatus.instance?.ResetAll();
        alphaWait?.SetActive(true);
        if (parts != null)
        {
            parts.Box.SetActive(true);
            if (parts.Email.Text.Length == 0) parts.Email.Text = Settings.Get(EmailSetting);
            parts.Message.Content = "";
        }
        Subscribe();
        Log.Info("GM sign-in: waiting for the game master's account.");
    }

    protected override void OnDestroyed()
    {
        if (auth != null) auth.StateChanged -= AuthStateChanged;
    }

    /// <summary>Takes the sign-in service and listens to it exactly once.</summary>
    void Subscribe()
    {
        auth ??= ServiceRegistry.SignIn;
        auth.StateChanged -= AuthStateChanged;
        auth.StateChanged += AuthStateChanged;
    }

    /// <summary>The sign-in button: a new attempt, which first signs out whoever is signed in.</summary>
    public void LoginEmail()
    {
        if (SigningIn) return;
        StartRoutine(LoginEmail_Wait());
    }

    public void AuthStateChanged()
    {
        var now = auth?.CurrentUser;
        if (now?.UserId != user?.UserId)
        {
            if (user != null && now == null) Log.Info("Signed Out!");
            user = now;
            if (now != null) Log.Info("Login UserID : " + now.UserId);
        }
        // Nobody signed in: the tools close, and the box waits for the game master's password (none is kept
        // to sign in with).
        if (now == null)
        {
            Close();
            parts?.Box.SetActive(true);
        }
        StartRoutine(Init());
    }

    IEnumerator LoginEmail_Wait()
    {
        var record = new GmSignInAttempt();
        SigningIn = true;
        Log.Info("Login");
        Close();
        Subscribe();
        if (auth!.CurrentUser != null) auth.SignOut();
        Subscribe();
        var email = parts?.Email.Text.Trim() ?? "";
        var password = parts?.Password.Text ?? "";
        if (parts != null)
        {
            parts.Password.Text = "";
            parts.SignIn.Interactable = false;
            parts.Message.Content = SigningInText;
        }
        auth.SignInWithEmailAsync(email, password).ContinueWith(t =>
        {
            if (t.IsCanceled)
            {
                Log.Info("Login was canceled " + t.Status);
                record.state = GmSignInAttempt.Cancelled;
            }
            else if (t.IsFaulted)
            {
                record.msg = t.Exception!.GetBaseException().Message;
                record.state = GmSignInAttempt.Failed;
            }
            else record.state = GmSignInAttempt.Succeeded;
        }, TaskScheduler.Default);
        yield return Wait.Until(() => record.state != GmSignInAttempt.Running);

        string? refusal = null;
        switch (record.state)
        {
            case GmSignInAttempt.Cancelled:
                Log.Info("Login Fail");
                refusal = "Login Fail";
                break;
            case GmSignInAttempt.Failed:
                Log.Info(record.msg);
                refusal = record.msg;
                break;
            default:
                Log.Info("Login Complete");
                // The role is the server's: it answers this only for an account that holds it now.
                var confirmed = GmCalls.SessionAsync(DatabaseClient.Default);
                yield return Wait.For(confirmed);
                if (confirmed.IsCompletedSuccessfully) checkDependenciesComplete = true;
                else
                {
                    refusal = confirmed.Exception?.GetBaseException() is DatabaseException { IsServerAnswer: true } e ? e.Message : NotGameMasterText;
                    Log.Info("The signed-in account is not a game master: " + refusal);
                    auth.SignOut();
                }
                break;
        }
        if (parts != null)
        {
            parts.SignIn.Interactable = true;
            parts.Message.Content = refusal ?? "";
            parts.Box.SetActive(!checkDependenciesComplete);
        }
        SigningIn = false;
        if (checkDependenciesComplete) StartRoutine(Init());
    }

    /// <summary>Opens the first tab as soon as a game master has signed in (at once when one has).</summary>
    IEnumerator Init()
    {
        Log.Info("Init");
        if (!checkDependenciesComplete) alphaWait?.SetActive(true);
        yield return Wait.Until(() => checkDependenciesComplete);
        // Opened once per sign-in: a later report does not take the game master back to the first tab.
        if (opened) yield break;
        opened = true;
        if (signedIn != null) signedIn.Content = auth?.CurrentUser?.Email ?? "";
        Log.Info("GM tools open for " + auth?.CurrentUser?.UserId + ".");
        alphaWait?.SetActive(false);
        tapManager?.Select(0);
    }

    /// <summary>Covers the tools until the next game master's sign-in.</summary>
    void Close()
    {
        checkDependenciesComplete = false;
        opened = false;
        if (signedIn != null) signedIn.Content = "";
        alphaWait?.SetActive(true);
    }
}
