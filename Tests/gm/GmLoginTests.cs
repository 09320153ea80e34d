using Game.gm.login;
using Game.player;
using Tests.shell.signin;

namespace Tests.gm;

/// <summary>
/// The GM scene's sign-in: the tools open only for an account the server holds as a game master, signed in
/// there with its own password; a wrong password or a player's account leaves them covered with the message
/// in a box that stays usable, and a player left signed in from before opens nothing by itself.
/// </summary>
public class GmLoginTests
{
    [Fact]
    public void Only_a_game_masters_own_sign_in_opens_the_tools_and_a_refusal_leaves_the_box_usable()
    {
        using var gm = new GmWorld();
        // A player signed in from before, with a status in memory: the scene clears it and opens nothing.
        SignInWorld.Wait(gm.World.SignIn.SignInWithEmailAsync(GmWorld.PlayerEmail, GmWorld.PlayerPassword));
        gm.Frames(2);
        Game.shell.data.PlayerObjects.Ensure();
        PlayerStatus.instance!.isGM = true;
        gm.Open();
        gm.Frames(30);
        var login = gm.Login;
        Assert.Equal(-1, gm.ShownTab);
        Assert.True(login.alphaWait!.ActiveSelf);
        Assert.True(login.parts!.Box.ActiveSelf);
        Assert.Equal(GmWorld.GmEmail, login.parts.Email.Text);

        gm.SignIn(GmWorld.GmEmail, "wrong-password");
        Assert.Equal("Wrong e-mail or password.", login.parts.Message.Content);
        Assert.Equal(-1, gm.ShownTab);
        Assert.True(login.parts.SignIn.Interactable && login.parts.Box.ActiveSelf);

        gm.SignIn(GmWorld.PlayerEmail, GmWorld.PlayerPassword);
        Assert.Equal(GM_Login.NotGameMasterText, login.parts.Message.Content);
        Assert.Equal(-1, gm.ShownTab);
        Assert.Null(gm.World.SignIn.CurrentUser);
        Assert.False(login.checkDependenciesComplete);

        gm.SignInAsGm();
        Assert.False(login.alphaWait.ActiveSelf || login.parts.Box.ActiveSelf);
        Assert.Equal(0, gm.ShownTab);
        Assert.Equal(gm.GmUid, gm.World.SignIn.Uid);
        Assert.False(PlayerStatus.instance!.isGM);
        Assert.Equal("", login.parts.Password.Text);
        Assert.DoesNotContain(gm.World.LogLines, l => l.Contains(GmWorld.GmPassword) || l.Contains("wrong-password"));

        // The tabs: the chosen panel alone shows, and its button alone cannot be pressed.
        gm.Tabs.Select(2);
        Assert.Equal(2, gm.ShownTab);
        Assert.Equal([true, true, false], gm.Tabs.buttons.Select(b => b.Interactable));
        Game.gm.GM_TapManager.SelectTab(1);
        Assert.Equal(1, gm.ShownTab);

        // A later report of the sign-in (another state change) does not take the game master back to the first tab.
        login.AuthStateChanged();
        gm.Frames(5);
        Assert.Equal(1, gm.ShownTab);

        // Signed out, the tools are covered again until the next game master's sign-in.
        gm.World.SignIn.SignOut();
        gm.Frames(5);
        Assert.True(login.alphaWait.ActiveSelf && login.parts.Box.ActiveSelf);
        Assert.False(login.checkDependenciesComplete);
    }
}
