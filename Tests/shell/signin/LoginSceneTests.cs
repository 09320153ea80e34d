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
    static Online_Login OpenLogin(SignInWorld w)
    {
        w.Open("2_Login");
        var login = w.Find<Online_Login>();
        w.StepUntil(() => login.login_root!.ActiveSelf, "the sign-in buttons");
        return login;
    }

    static string Label(SceneObject button) => button.Find("Text")!.GetBehaviour<UiText>()!.Content;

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
        LocalPreferences.Shared.SetInt("Server", 40);
        var login = OpenLogin(w);
        Assert.Equal("34", Online_Login.server);
        Assert.Equal(34, LocalPreferences.Shared.GetInt("Server"));
        Assert.Equal("Hope Land : 5", Label(login.serverList!.Owner));
        Assert.False(login.loginEmailBTN!.ActiveSelf);

        var picker = w.Find<SelectServerWindow>();
        picker.OpenWindow();
        Assert.Equal(["Ruin Tower", "Hope Land"], picker.leftContent!.Children.Select(Label));
        Assert.Equal(1, picker.dummySelect);
        var shown = picker.rightContent!.Children.Where(b => b.ActiveSelf).ToList();
        Assert.Equal(["Server 001", "Server 002", "Server 003", "Server 004", "Server 005"], shown.Select(Label));
        shown[2].GetBehaviour<Button>()!.OnClick.Invoke();
        Assert.Equal("32", Online_Login.server);
        Assert.Equal("Hope Land : 3", Label(login.serverList.Owner));
        Assert.False(picker.window!.ActiveSelf);

        picker.OpenWindow();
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
        facebook.Choosers.Script = q => asked = q;
        login.facebook!.OnSignIn();
        w.StepUntil(() => asked != null, "the Facebook chooser");
        Assert.True(login.facebook.alpha!.ActiveSelf);
        Assert.Equal(0, Clock.TimeScale);
        asked!.Cancel();
        w.StepUntil(() => !login.facebook.alpha.ActiveSelf, "the cover hidden");
        Assert.Equal(1, Clock.TimeScale);
        Assert.Null(w.MessageText);
        Assert.Contains("User cancelled login", w.LogLines);

        ((PlatformAccountStandIn)ServiceRegistry.GoogleAccount).Choosers.Script = q => q.Choose("Arthur");
        login.google!.OnSignIn();
        w.StepUntil(() => w.Scene == "3_Create Character", "character creation after the Google sign-in");
        Assert.Equal(SignInProviders.Google, w.SignIn.CurrentUser!.ProviderId);
        Assert.Equal("Arthur", w.SignIn.CurrentUser.DisplayName);
    }

    [Fact]
    public void The_sign_in_messages_tell_a_malformed_address_apart_and_an_empty_account_name_says_why_it_does_not_go_on()
    {
        using var w = new SignInWorld();
        var login = OpenLogin(w);
        foreach (var (email, expected) in new[] { ("not-an-address", SignInMessages.NotAnEmail), ("nobody@example.com", SignInMessages.WrongEmailOrPassword) })
        {
            login.lo_email!.Text = email;
            login.lo_pass!.Text = "some password";
            login.LoginEmail();
            w.StepUntil(() => w.MessageText != null, "the refusal of " + email);
            Assert.Equal(expected, w.MessageText);
            Warning_Window.warning!.Close();
        }

        // The chooser as the player sees it: "Continue" with nothing typed stays and says why.
        var chooser = w.Find<AccountChooserPanel>();
        login.google!.OnSignIn();
        w.StepUntil(() => chooser.window!.ActiveSelf, "the Google chooser");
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
        login.apple.StartINIT();
        Assert.True(login.apple.button.Owner.ActiveSelf);
        var nonces = new List<string>();
        for (var i = 0; i < 2; i++)
        {
            login.apple.OnSignIn();
            Assert.False(login.apple.button.Interactable);
            nonces.Add(login.apple.RandomNonce);
            // The sign-in service accepts the Apple token only when it holds the hash of this raw nonce.
            w.StepUntil(() => w.SignIn.CurrentUser != null, "the Apple sign-in");
            w.SignIn.SignOut();
            w.StepUntil(() => w.SignIn.CurrentUser == null && login.login_root!.ActiveSelf, "signed out");
        }
        Assert.All(nonces, n => Assert.Matches("^[0-9A-Za-z]{32}$", n));
        Assert.NotEqual(nonces[0], nonces[1]);

        var appleId = LocalPreferences.Shared.GetString(Apple_Login.UserIdPreference);
        Assert.True(apple.Revoke(appleId));
        var host = new SceneObject("Check").AddBehaviour<RoutineHost>();
        var check = host.StartRoutine(login.apple.CheckCredentialStatusForUserId(appleId));
        w.StepUntil(() => !check.IsRunning, "the credential check");
        Assert.False(LocalPreferences.Shared.HasKey(Apple_Login.UserIdPreference));
        Assert.True(login.apple.button.Interactable);
    }
}
