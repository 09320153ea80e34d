using Platform.Cloud.Auth;
using Platform.Services;

namespace Game.shell.signin;

/// <summary>The Google button of the login scene.</summary>
public class Google_Login : AccountLoginBase
{
    protected override IPlatformAccountSignIn Account => ServiceRegistry.GoogleAccount;

    protected override (string, string, string, string, string) LogLines =>
        ("Google login IsFaulted", "Login was canceled", "Google credential sign-in IsFaulted", "Google credential sign-in IsCanceled", "Google Sign Successfully");
}
