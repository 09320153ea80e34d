using Game.lobby;
using Game.progression.tutorial;
using Game.shell.data;
using Game.shell.signin;
using Game.shell.startup;
using Game.shell.ui;
using Game.social;
using Game.social.friends;
using Game.social.mail;
using Platform.Cloud.Database;
using Platform.Engine;
using Tests.shell.signin;

namespace Tests.social;

/// <summary>
/// The mailbox and the friends window on the game's road, against a database server over the network: a new
/// character finds the welcome gift and the operators' server-wide gift behind the mail stand, claims them
/// once, and finds them claimed after the game starts again; the windows open over the HUD and not during a
/// tutorial step or over another window.
/// </summary>
public sealed class SocialRoadTests
{
    [Fact]
    public void A_new_character_claims_its_welcome_gift_once_and_finds_it_claimed_after_a_restart()
    {
        LobbyScene.Register();
        try
        {
            Play();
        }
        finally
        {
            Tests.lobby.EmptyLobby.PutBack();
            T_Static.isShowing = false;
            WindowsBase.isOpen = false;
            WindowsBase.openWindowObjectList.Clear();
        }
    }

    static void Play()
    {
        using var w = new SignInWorld(overNetwork: true);
        w.NewCharacter("postie@example.com", "letters-and-parcels", "Postie");
        var user = "GameServer/" + Online_Login.server + "/User/" + w.SignIn.Uid;
        var box = w.Find<MailBoxWindow>();
        w.StepUntil(() => box.Loaded && MailBoxWindow.mailList.Count == 2, "the mailbox's load with the server-wide mail");
        var mails = MailBoxWindow.mailList.Select(m => (m.mailKey, m.mailType)).ToList();
        Assert.Equal(2, mails.Count);
        Assert.Equal(MailData.WELLCOM_ADVENTURE, mails[0].mailType);
        Assert.Equal(("WELCOME_SEASON", MailData.GIFT), mails[1]);
        Assert.True(box.alert!.ActiveSelf);
        var stand = SceneObject.FindByPath(SocialWindows.MailStand)!.GetBehaviour<LobbyNpc>()!;

        // Not during a tutorial step, nor over another window.
        T_Static.isShowing = true;
        Assert.False(stand.Tap());
        box.OpenWindow();
        Assert.False(box.window!.ActiveSelf);
        T_Static.isShowing = false;
        var friends = w.Find<FriendWindows>();
        friends.OpenWindow();
        Assert.True(friends.window!.ActiveSelf);
        box.OpenWindow();
        Assert.False(box.window.ActiveSelf);
        friends.CloseWindow();

        Assert.True(stand.Tap());
        Assert.True(box.window.ActiveSelf);
        Assert.True(WindowsBase.isOpen);
        var diamonds = Game.player.PlayerStatus.instance!.DIAMOND;
        box.ClaimAllReward();
        w.StepUntil(() => MailBoxWindow.mailList.All(m => m.readed), "both mails claimed");
        w.StepUntil(() => Game.player.PlayerStatus.instance!.DIAMOND == diamonds + 150, "the diamonds paid");
        Assert.False(box.alert.ActiveSelf);
        var bag = w.Read(user + "/item/inventorySlot").Children.Select(c => c.AsString()).Where(s => s is { Length: > 0 }).ToList();
        Assert.Contains("ENERGY002|1|", bag);
        Assert.Contains("IRON|5|", bag);
        box.CloseWindow();

        // The game closed and started again: both are claimed; a second device gets nothing.
        w.Restart();
        w.Open("2_Login");
        w.StepUntil(() => w.Scene == "4_Lobby", "the lobby again");
        box = w.Find<MailBoxWindow>();
        w.StepUntil(() => box.Loaded, "the mailbox's load again");
        Assert.All(MailBoxWindow.mailList, m => Assert.True(m.readed));
        Assert.False(box.alert!.ActiveSelf);
        Assert.Equal(diamonds + 150, Game.player.PlayerStatus.instance!.DIAMOND);
        using var second = DatabaseClient.Connect(w.Address, RemoteSecurity.Plain);
        second.TokenSource = () => w.SignIn.DatabaseToken;
        var again = MailCalls.ClaimAsync(second, Online_Login.server, mails[0].mailKey);
        Assert.Equal(MailOperations.AlreadyClaimedText, Assert.ThrowsAny<DatabaseException>(() => SignInWorld.Wait(again)).Message);
        Assert.Equal(diamonds + 150, w.Read(user + "/status/diamond").AsInt());
    }
}
