/*
 * Drives the login scene through its server picker, its e-mail form and its three account buttons.
 * OpenLogin waits for the sign-in buttons; a test then scripts the account chooser, presses a
 * button and steps the world until a scene change, a message or a log line shows the result. The
 * account services live in the static ServiceRegistry and the platform in Settings, so a test that
 * needs other values sets them before the scene opens or starts the button again. An open message
 * box must be closed before the next wait, or that wait ends on the old text.
 */
using Game.shell.signin;
using Game.shell.ui;
using Platform.Cloud.Auth;
using Platform.Core;
using Platform.Data;
using Platform.Engine;
using Platform.Services;
using Platform.UI.Widgets;
using Tests.Services;
using Tests.shell.time;
using UiText = Platform.UI.Widgets.Text;

namespace Tests.shell.signin;

/// <summary>The login scene: the server picker and the Google, Facebook and Apple buttons.</summary>
public class LoginSceneTests
{
    /// <summary>
    /// The scene opens with its buttons hidden behind a check, so a press made before login_root is
    /// active would come too early.
    /// </summary>
    static Online_Login OpenLogin(SignInWorld w)
    {
        w.Open("2_Login");
        var login = w.Find<Online_Login>();
        w.StepUntil(() => login.login_root!.ActiveSelf, "the sign-in buttons");
        return login;
    }

    static string Label(SceneObject button) => button.Find("Text")!.GetBehaviour<UiText>()!.Content;

    /// <summary>
    /// The result joins the first and last server number of a group. The groups do not follow one
    /// plain division by ten: 20 gives "1120" while 30 gives "3140", and 71 gives the first group,
    /// so simplifying the rule would break a row.
    /// </summary>
    [Theory]
    [InlineData(30, "3140")]
    [InlineData(10, "0010")]
    [InlineData(71, "0010")]
    [InlineData(20, "1120")]
    public void Server_groups(int server, string group) => Assert.Equal(group, Online_Login.GetServerInTen(server));

    [Fact]
    public void The_picker_groups_servers_by_land_and_keeps_the_choice_inside_the_count()
    {
        using var w = new SignInWorld(new ScriptedSignIn(null));
        SignInWorld.Wait(w.Operator.Reference("NumServer").SetValue(35));
        // Stored before the scene opens, because the choice is read then. With 35 servers the
        // highest index is 34, so the stored 40 is lowered to 34 and saved again.
        LocalPreferences.Shared.SetInt("Server", 40);
        var login = OpenLogin(w);
        Assert.Equal("34", Online_Login.server);
        Assert.Equal(34, LocalPreferences.Shared.GetInt("Server"));
        // A land holds 30 servers and its labels count from one, so index 34 is 34 - 30 + 1 = 5 in
        // the second land.
        Assert.Equal("Hope Land : 5", Label(login.serverList!.Owner));
        // The e-mail button depends on the chosen server: it is hidden at 34 here and shown at 11
        // at the end of the test.
        Assert.False(login.loginEmailBTN!.ActiveSelf);

        var picker = w.Find<SelectServerWindow>();
        picker.OpenWindow();
        Assert.Equal(["Ruin Tower", "Hope Land"], picker.leftContent!.Children.Select(Label));
        Assert.Equal(1, picker.dummySelect);
        // Buttons past the server count stay in the list but are inactive, so they must be
        // filtered out before counting: 35 - 30 leaves five.
        var shown = picker.rightContent!.Children.Where(b => b.ActiveSelf).ToList();
        Assert.Equal(["Server 001", "Server 002", "Server 003", "Server 004", "Server 005"], shown.Select(Label));
        // The third button of the second land is index 30 + 2 = 32, shown as number 3. Choosing it
        // also closes the window.
        shown[2].GetBehaviour<Button>()!.OnClick.Invoke();
        Assert.Equal("32", Online_Login.server);
        Assert.Equal("Hope Land : 3", Label(login.serverList.Owner));
        Assert.False(picker.window!.ActiveSelf);

        picker.OpenWindow();
        // The first land is full and shows 30 buttons, so there the child position equals the
        // server index and child 11 picks server "11".
        picker.leftContent.GetChild(0).GetBehaviour<Button>()!.OnClick.Invoke();
        Assert.Equal(30, picker.rightContent.Children.Count(b => b.ActiveSelf));
        picker.rightContent.GetChild(11).GetBehaviour<Button>()!.OnClick.Invoke();
        Assert.Equal("11", Online_Login.server);
        Assert.True(login.loginEmailBTN.ActiveSelf);
    }

    [Fact]
    public void A_google_account_signs_in_and_backing_out_of_facebook_only_hides_the_cover()
    {
        using var w = new SignInWorld();
        var login = OpenLogin(w);
        var facebook = (PlatformAccountStandIn)ServiceRegistry.FacebookAccount;
        AccountChooser? asked = null;
        // The script keeps the chooser without answering it, which holds the sign-in open so that
        // the cover and the stopped clock can be checked.
        facebook.Choosers.Script = q => asked = q;
        login.facebook!.OnSignIn();
        w.StepUntil(() => asked != null, "the Facebook chooser");
        Assert.True(login.facebook.alpha!.ActiveSelf);
        // Game time stands still while the chooser is open. Cancelling has to set it back to 1, or
        // the game would stay frozen behind a hidden cover.
        Assert.Equal(0, Clock.TimeScale);
        asked!.Cancel();
        w.StepUntil(() => !login.facebook.alpha.ActiveSelf, "the cover hidden");
        Assert.Equal(1, Clock.TimeScale);
        // Backing out is the player's own choice, so it leaves a log line and no message box.
        Assert.Null(w.MessageText);
        Assert.Contains("User cancelled login", w.LogLines);

        ((PlatformAccountStandIn)ServiceRegistry.GoogleAccount).Choosers.Script = q => q.Choose("Arthur");
        login.google!.OnSignIn();
        w.StepUntil(() => w.Scene == "3_Create Character", "character creation after the Google sign-in");
        Assert.Equal(SignInProviders.Google, w.SignIn.CurrentUser!.ProviderId);
        Assert.Equal("Arthur", w.SignIn.CurrentUser.DisplayName);
    }

    /// <summary>Each button's own road: Google's id token, Facebook's access token after the SDK's start, Apple's
    /// identity token with its nonce; each ends in the cloud sign-in and the game goes on as that account.</summary>
    [Theory]
    [InlineData(SignInProviders.Google, "Google Sign Successfully")]
    [InlineData(SignInProviders.Facebook, "Facebook Sign Successfully")]
    [InlineData(SignInProviders.Apple, "Apple Sign Successfully")]
    public void Each_account_service_signs_in_through_its_own_steps(string provider, string success)
    {
        // Has to come before the scene opens: on another platform the Apple button is hidden when
        // it starts.
        Settings.Set("device.platform", "iOS");
        using var w = new SignInWorld();
        var login = OpenLogin(w);
        Assert.Contains("Facebook app activated.", w.LogLines);
        // No Apple account has been used on this machine: the quick login has nothing to offer.
        w.StepUntil(() => w.LogLines.Any(l => l.StartsWith("Quick Login Failed " + AppleSignInException.Unknown + " ")), "the quick login's answer");
        // A failed quick login at the start is just logged. The player did not ask for it, so
        // there is no box and the button stays usable.
        Assert.Null(w.MessageText);
        Assert.True(login.apple!.button!.Interactable);

        // Pairs the service whose chooser is scripted with the button that uses it. Apple is the
        // default arm, so a fourth provider added to the rows would be tested as Apple unless it
        // gets its own arm.
        var (standIn, button) = provider switch
        {
            SignInProviders.Google => ((PlatformAccountStandIn)ServiceRegistry.GoogleAccount, (AccountLoginBase)login.google!),
            SignInProviders.Facebook => ((PlatformAccountStandIn)ServiceRegistry.FacebookAccount, login.facebook!),
            _ => ((PlatformAccountStandIn)ServiceRegistry.AppleAccount, login.apple),
        };
        standIn.Choosers.Script = q => q.Choose("Morgan");
        button.OnSignIn();
        w.StepUntil(() => w.Scene == "3_Create Character", "character creation after the " + provider + " sign-in");
        // The provider id is checked with the name, because the name alone would be the same
        // whichever service had answered.
        Assert.Equal((provider, "Morgan"), (w.SignIn.CurrentUser!.ProviderId, w.SignIn.CurrentUser.DisplayName));
        Assert.Contains(success, w.LogLines);
    }

    /// <summary>A Facebook SDK that could not start, and an Apple token the server does not take (a forged one):
    /// the cover goes, the player is told, and the Apple button can be tried again.</summary>
    [Fact]
    public void A_facebook_sdk_that_did_not_start_and_a_forged_apple_token_get_nobody_in()
    {
        Settings.Set("facebook.app_id", "");
        Settings.Set("device.platform", "iOS");
        using var w = new SignInWorld();
        // Replaced after the world has set up its services and before the scene opens, so that the
        // login scene meets the forged account from its first quick login on.
        ServiceRegistry.AppleAccount = new ForgedApple();
        var login = OpenLogin(w);
        Assert.Contains("Something went wrong to Initialize the Facebook SDK", w.LogLines);
        // The press ends in the failure box although the log says the login was cancelled, which
        // sets it apart from a real cancel, where no box appears.
        login.facebook!.OnSignIn();
        w.StepUntil(() => w.MessageText != null, "the Facebook refusal");
        Assert.Equal((AccountLoginBase.FailText, false), (w.MessageText, login.facebook.alpha!.ActiveSelf));
        Assert.Contains("User cancelled login", w.LogLines);
        // Without this the next wait would end at once on the Facebook text, and the Apple refusal
        // would not be tested.
        Warning_Window.warning!.Close();

        login.apple!.OnSignIn();
        w.StepUntil(() => w.MessageText != null, "the Apple refusal");
        Assert.Contains("SignIn error", w.LogLines);
        Assert.Contains(w.LogLines, l => l.Contains("the token is not genuine"));
        // The button is disabled while a sign-in runs, so it must be usable again here or the
        // player could not retry.
        Assert.Equal((AccountLoginBase.FailText, true, false), (w.MessageText, login.apple.button!.Interactable, login.apple.alpha!.ActiveSelf));
        Assert.Null(w.SignIn.CurrentUser);
    }

    /// <summary>An Apple account that hands the game whatever token it likes.</summary>
    sealed class ForgedApple : IAppleAccountSignIn
    {
        public string ProviderId => SignInProviders.Apple;

        /// <summary>
        /// The account step itself succeeds and the token carries the nonce hash it was given, so
        /// the refusal has to come from the check of the token in the cloud sign-in.
        /// </summary>
        public Task<PlatformAccount> SignInAsync(string? nonceHash = null, CancellationToken cancel = default) =>
            Task.FromResult(new PlatformAccount(ProviderId, "someone-else", "Someone", "someone@apple.com", "forged." + nonceHash));

        /// <summary>
        /// Fails as it does on a machine with no Apple account, so nothing signs in or opens a box
        /// before the test presses the button.
        /// </summary>
        public Task<PlatformAccount> QuickLoginAsync(string nonceHash, CancellationToken cancel = default) =>
            Task.FromException<PlatformAccount>(new AppleSignInException(AppleSignInException.Unknown, "none"));

        public Task<AppleCredentialState> GetCredentialStateAsync(string appleUserId, CancellationToken cancel = default) =>
            Task.FromResult(AppleCredentialState.NotFound);

        public void SetCredentialsRevokedCallback(Action<string>? callback) { }

        public void Update() { }
    }

    [Fact]
    public void The_sign_in_messages_tell_a_malformed_address_apart_and_an_empty_account_name_says_why_it_does_not_go_on()
    {
        using var w = new SignInWorld();
        var login = OpenLogin(w);
        // The first text is no address at all. The second is well formed but has no account, and
        // gets the same message as a wrong password.
        foreach (var (email, expected) in new[] { ("not-an-address", SignInMessages.NotAnEmail), ("nobody@example.com", SignInMessages.WrongEmailOrPassword) })
        {
            login.lo_email!.Text = email;
            login.lo_pass!.Text = "some password";
            login.LoginEmail();
            w.StepUntil(() => w.MessageText != null, "the refusal of " + email);
            Assert.Equal(expected, w.MessageText);
            // Closed on each pass so that the next wait sees the new message and not this one.
            Warning_Window.warning!.Close();
        }

        // The chooser as the player sees it: "Continue" with nothing typed stays and says why.
        var chooser = w.Find<AccountChooserPanel>();
        login.google!.OnSignIn();
        w.StepUntil(() => chooser.window!.ActiveSelf, "the Google chooser");
        // The name is still empty, so the choice must not go through: the window stays open and
        // the hint shows the text that Problem gives for an empty name.
        chooser.ChooseNew();
        w.Runtime.RunFrames(3);
        Assert.True(chooser.window!.ActiveSelf);
        Assert.Equal(AccountChooser.Problem(""), chooser.hint!.Content);
        chooser.newName!.Text = "Arthur";
        chooser.ChooseNew();
        w.StepUntil(() => w.Scene == "3_Create Character", "character creation after the Google sign-in");
    }

    [Fact]
    public void The_apple_button_exists_on_ios_only_and_binds_each_sign_in_to_a_fresh_nonce()
    {
        using var w = new SignInWorld();
        var login = OpenLogin(w);
        Assert.False(login.apple!.button!.Owner.ActiveSelf);
        // The gate stays where it is, so that the same button can be tried twice.
        login.StopRoutine(login.wait);

        Settings.Set("device.platform", "iOS");
        var apple = (AppleAccountStandIn)ServiceRegistry.AppleAccount;
        apple.Choosers.Script = q => q.Choose("Guinevere");
        // The platform was changed after the scene had started, so the button's start is run again
        // by hand to make it appear.
        login.apple.StartINIT();
        Assert.True(login.apple.button.Owner.ActiveSelf);
        var nonces = new List<string>();
        for (var i = 0; i < 2; i++)
        {
            login.apple.OnSignIn();
            // Checked without running a frame: the press itself disables the button, so a second
            // press cannot start another sign-in with another nonce.
            Assert.False(login.apple.button.Interactable);
            nonces.Add(login.apple.RandomNonce);
            // The sign-in service accepts the Apple token only when it holds the hash of this raw nonce.
            w.StepUntil(() => w.SignIn.CurrentUser != null, "the Apple sign-in");
            w.SignIn.SignOut();
            // The next press needs the buttons back on screen as well as the account gone, so both
            // are awaited.
            w.StepUntil(() => w.SignIn.CurrentUser == null && login.login_root!.ActiveSelf, "signed out");
        }
        // Each raw nonce is 32 letters or digits, and the two sign-ins must differ: a nonce used
        // again would let an older token fit a later sign-in.
        Assert.All(nonces, n => Assert.Matches("^[0-9A-Za-z]{32}$", n));
        Assert.NotEqual(nonces[0], nonces[1]);

        // Without the kept id, the next start of the button offers the account this machine used, in a quick login.
        var appleId = LocalPreferences.Shared.GetString(Apple_Login.UserIdPreference);
        // Holds the whole log line, not the bare id. Comparing it with the line written after the
        // quick login shows that both led to the same account.
        var uid = w.LogLines.Last(l => l.StartsWith("Signed in as "));
        LocalPreferences.Shared.DeleteKey(Apple_Login.UserIdPreference);
        AccountChooser? offered = null;
        // Keeps the offer for the check below and takes its first name. The list must hold just
        // the one account used before.
        apple.Choosers.Script = q => (offered = q).Choose(q.AccountNames[0]);
        login.apple.StartINIT();
        w.StepUntil(() => w.SignIn.CurrentUser != null, "the quick login");
        Assert.Equal(["Guinevere"], offered!.AccountNames);
        Assert.Equal(uid, w.LogLines.Last(l => l.StartsWith("Signed in as ")));
        // The quick login stores the Apple id again under the preference that was deleted above.
        Assert.Equal(appleId, LocalPreferences.Shared.GetString(Apple_Login.UserIdPreference));

        // Access withdrawn in the account's settings: Apple's callback, delivered by the frame's update.
        Assert.True(apple.Revoke(appleId));
        w.StepUntil(() => !LocalPreferences.Shared.HasKey(Apple_Login.UserIdPreference), "the withdrawn access noticed");
        // The callback has removed the id, so it is put back to give the direct credential check
        // something to clear. The account is still revoked at this point.
        LocalPreferences.Shared.SetString(Apple_Login.UserIdPreference, appleId);
        // The check is a routine and needs a running host, so a separate object is made to carry
        // it.
        var host = new SceneObject("Check").AddBehaviour<RoutineHost>();
        var check = host.StartRoutine(login.apple.CheckCredentialStatusForUserId(appleId));
        w.StepUntil(() => !check.IsRunning, "the credential check");
        Assert.False(LocalPreferences.Shared.HasKey(Apple_Login.UserIdPreference));
        Assert.True(login.apple.button.Interactable);
    }
}
