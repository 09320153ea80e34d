using Platform.Cloud.Auth;
using Platform.Engine;
using Platform.Services;

namespace Game.shell.signin;

/// <summary>
/// The Facebook button of the login scene. While the account service's own screen covers the game, game
/// time stands still.
/// </summary>
public class Facebook_Login : AccountLoginBase
{
    protected override IPlatformAccountSignIn Account => ServiceRegistry.FacebookAccount;

    protected override (string, string, string, string, string) LogLines =>
        ("Facebook login IsFaulted", "User cancelled login", "Facebook Sign IsFaulted", "Facebook Sign IsCanceled", "Facebook Sign Successfully");

    public override void OnSignIn()
    {
        onHideGame(false);
        base.OnSignIn();
    }

    protected override void OnAccountChosen(PlatformAccount account) => onHideGame(true);

    protected override void Finish(string logLine, bool refused)
    {
        onHideGame(true);
        base.Finish(logLine, refused);
    }

    /// <summary>The account service's screen shows (false) or gives the game back (true).</summary>
    public void onHideGame(bool isGameScreenShown) => Clock.TimeScale = isGameScreenShown ? 1 : 0;
}
