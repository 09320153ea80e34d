using System.Numerics;
using Game.shell.dev;
using Game.social;
using Game.social.friends;
using Game.social.mail;
using Platform.Engine;
using Tests.Desktop;
using Tests.lobby;
using Tests.shell.dev;

namespace Tests.social;

/// <summary>
/// The mailbox and the friends window in the game's own window under Xvfb, in the developer scene by the mail
/// stand that logs the path of every object a click reaches: the stand opens the mailbox, a card, claim,
/// claim all, delete all and close each take their click; the HUD's friends button opens the friends window,
/// a friend is asked by id, both tabs, accept, send, collect and a friend's profile button take theirs. Where
/// each control lies is worked out from the same lobby laid out headless at the window's size.
/// </summary>
[Trait("Category", "EndToEnd")]
public class SocialEndToEndTests : ProbeFixture
{
    const string Mail = "Lobby Windows/" + MailBoxLayout.ObjectName + "/Window/";
    const string Friends = "Lobby Windows/" + FriendWindowsLayout.ObjectName + "/Window/";
    const string FriendCard = Friends + "Content/Friend List/Cards/Viewport/Content/Friend Card(Clone)/";
    const string RequestCard = Friends + "Content/Request List/Cards/Viewport/Content/Request Card(Clone)/";
    const string FriendsButton = FriendWindows.ButtonPath;
    const string IdField = Friends + "Content/Friend Id";
    const string MessageClose = "Message Box/Warning Window/BG/Close";
    const string ProfileClose = "Lobby Windows/Profile Window/Close";

    static string MailCard(string key) => Mail + "Content/Mail List/Viewport/Content/" + MailBoxWindow.CardPrefix + key;

    [Fact]
    public void A_click_on_each_control_of_the_mailbox_and_the_friends_window_reaches_it()
    {
        var points = ClickPoints();
        using var started = GameWindow.StartOnOwnDisplay(Folder, SocialDevScene.SceneName, new Vector2(640, 110), null, "--frames", "100000");
        string[] mailbox = [SocialWindows.MailStand, MailCard("dev-2-lost"), Mail + "Content/Claim", Mail + "Content/Claim All", Mail + "Content/Delete All", Mail + "Close", FriendsButton];
        LobbyClicks.Play(started, mailbox.Select(t => (t, t)), points);
        // The field takes the keyboard on its press and reports no click.
        started.Click(points[IdField]);
        started.Type(DeveloperPlayer.SandboxPlayers[2].Uid);
        string[] friends = [Friends + "Content/Add", MessageClose, Friends + "Content/Tab Requests", RequestCard + "Accept", Friends + "Content/Tab Friends",
            FriendCard + "Send", FriendCard + "Collect", FriendCard + "Profile", ProfileClose];
        LobbyClicks.Play(started, friends.Select(t => (t, t)), points);
        var output = started.Game.Output;
        Assert.Contains("Message box: " + FriendWindows.SentText, output);
        Assert.DoesNotContain("Lost connection", output);
        Assert.DoesNotContain(MailBoxWindow.NotEnoughSlotText, output);
    }

    /// <summary>Where each control lies on a 1280x720 screen: the lobby built headless with the developer by the mail
    /// stand, the mailbox opened with the sandbox's three mails, the friends window on each tab with a card.</summary>
    static Dictionary<string, Vector2> ClickPoints()
    {
        using var lobby = new HeadlessLobby();
        SocialDevScene.StandByTheMailStand();
        lobby.Frames(30);
        lobby.NoteStand(SocialWindows.MailStand);
        lobby.Note(FriendsButton);
        var box = MailBoxWindow.instance!;
        foreach (var (key, mail) in DeveloperPlayer.SandboxMails.Reverse())
            MailBoxWindow.Received(new MailData { mailKey = key, mailType = mail.mailType, mailData = mail.mailData, msg = mail.msg });
        lobby.Measure(box.OpenWindow, box.CloseWindow,
            [MailCard("dev-2-lost"), Mail + "Content/Claim", Mail + "Content/Claim All", Mail + "Content/Delete All", Mail + "Close"]);

        var friends = FriendWindows.instance!;
        friends.friendList.Add(new FriendData { userId = "sandbox-fay", userName = "Fay", level = 30, isGet = true, isSend = false, server = 0 });
        friends.friendRequest.Add(new FriendRequest { userId = "sandbox-asker", userName = "Asker", level = 12, server = 0 });
        friends.OpenWindow();
        lobby.Frames(30);
        foreach (var path in new[] { IdField, Friends + "Content/Add", Friends + "Content/Tab Requests", Friends + "Content/Tab Friends" }) lobby.Note(path);
        NoteCard(lobby, friends.content1!, FriendCard, "Send", "Collect", "Profile");
        friends.UpdateWindow(1);
        lobby.Frames(3);
        NoteCard(lobby, friends.content2!, RequestCard, "Accept");
        friends.CloseWindow();
        lobby.Frames(3);

        lobby.NoteMessageBoxButton(MessageClose);
        var profile = Game.character.profile.ProfileWindow.instance!;
        lobby.Measure(() => profile.OpenWindow("sandbox-fay", 0), profile.CloseWindow, [ProfileClose]);
        return lobby.Points;
    }

    /// <summary>Notes the buttons of a page's first card under the path the click trace gives them.</summary>
    static void NoteCard(HeadlessLobby lobby, SceneObject content, string prefix, params string[] buttons)
    {
        var card = content.Children.First(c => c.ActiveSelf).GetParts<FriendCardParts>()!;
        foreach (var name in buttons)
        {
            var button = name switch
            {
                "Send" or "Accept" => card.First,
                "Collect" => card.Second,
                _ => card.Profile,
            };
            lobby.Note(prefix + name, button.Owner);
        }
    }
}
