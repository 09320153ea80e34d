using System.Numerics;
using Game.lobby;
using Game.shell.data;
using Game.social.friends;
using Platform.Cloud.Database;
using Platform.Cloud.Server;
using Platform.Core;
using Platform.Engine;
using SkiaSharp;
using Tests.Desktop;
using Tests.lobby;
using Tests.lobby.village;
using Tests.shell.dev;
using static Tests.lobby.village.VillageEndToEndTests;

namespace Tests.social;

/// <summary>
/// Two players on one machine, as the README starts them: one `--db-server` and two game windows against it.
/// Ann asks Bob by his id in her friends window; Bob's friends button lights its badge, and he accepts on the
/// requests tab. On a later day (the server's note of the last gift moved back a day, and Ann's sent flag
/// cleared as her day's reset would) Ann sends Bob the day's energy point: his badge lights again, and his
/// collect adds the point to his stored energy.
/// </summary>
[Trait("Category", "EndToEnd")]
public class FriendsEndToEndTests : ProbeFixture
{
    const string Friends = "Lobby Windows/" + FriendWindowsLayout.ObjectName + "/Window/";
    const string FriendCard = Friends + "Content/Friend List/Cards/Viewport/Content/Friend Card(Clone)/";
    const string RequestCard = Friends + "Content/Request List/Cards/Viewport/Content/Request Card(Clone)/";
    const string IdField = Friends + "Content/Friend Id";
    const string MessageClose = "Message Box/Warning Window/BG/Close";
    const string Server = "11";

    [Fact]
    public void A_request_sent_in_one_game_lights_the_badge_in_the_other_and_the_days_gift_arrives()
    {
        var points = ClickPoints();
        using var server = DatabaseServerProcess.Start(Folder);
        var address = server.Address;
        string[] names = ["Ann", "Bob"];
        var folders = names.Select(n => Path.Combine(Folder, n)).ToArray();
        Player(address, folders[0], names[0], face: 3, hair: 4, "KM0004|1|", "AD0006|1|");
        Player(address, folders[1], names[1], face: 6, hair: 9, "MM0005|1|", "AH0006|1|");
        var (annUid, bobUid) = (AsPlayer(address, "Ann", (_, uid) => uid), AsPlayer(address, "Bob", (_, uid) => uid));

        // The test reads each player's record on one session of its own.
        using var annRecords = PlayerSession.SignIn(address, "Ann");
        using var bobRecords = PlayerSession.SignIn(address, "Bob");
        using var ann = server.Game(folders[0]);
        using var bob = server.Game(folders[1]);
        void Clicks(GameWindow w, params string[] targets) => LobbyClicks.Play(w, targets.Select(t => (t, t)), points);
        Assert.False(BadgeShows(bob.Shot(), points), "Bob's friends button shows a badge before any request.");

        // Ann asks Bob by his id.
        Clicks(ann, FriendWindows.ButtonPath);
        // The field takes the keyboard on its press.
        ann.Click(points[IdField]);
        ann.Type(bobUid);
        Clicks(ann, Friends + "Content/Add");
        ann.WaitFor("Message box: " + FriendWindows.SentText, "Ann's request");
        Clicks(ann, MessageClose);

        Assert.True(Until(() => BadgeShows(bob.Shot(), points)), "Bob's friends button did not light its badge for Ann's request. Output:\n" + bob.Game.Output);
        Clicks(bob, FriendWindows.ButtonPath, Friends + "Content/Tab Requests", RequestCard + "Accept");
        Assert.True(Until(() => bobRecords.Read("friend/list").HasChild(DatabasePaths.PlayerKey(Server, annUid))), "Bob's accept did not make the friendship.");
        Assert.True(annRecords.Read("friend/list").HasChild(DatabasePaths.PlayerKey(Server, bobUid)));
        Assert.False(bobRecords.Read("friend/request").HasChildren);

        // The next day: the server's note of today's gift lies a day back, and Ann's day reset clears her sent flag.
        NextDay(address, annUid, bobUid);
        // Ann's card lets her send once her game has the cleared flag, Bob's lets him collect once his has the gift.
        ClickUntil(ann, points[FriendCard + "Send"], () => bobRecords.Read("friend/list/" + DatabasePaths.PlayerKey(Server, annUid) + "/isGet").AsBool(),
            "Ann's gift did not reach Bob's list.");
        Clicks(bob, Friends + "Content/Tab Friends");
        ClickUntil(bob, points[FriendCard + "Collect"], () => bobRecords.Read("status/energy").AsInt() == 21, "Bob's collect did not add the energy point.");
        Assert.False(bobRecords.Read("friend/list/" + DatabasePaths.PlayerKey(Server, annUid) + "/isGet").AsBool());
        Assert.DoesNotContain("Lost connection", ann.Game.Output + bob.Game.Output);
    }

    /// <summary>Checks a condition again and again (each check asks the server or the screen afresh) for up to
    /// <paramref name="within"/>, half a minute unless told.</summary>
    static bool Until(Func<bool> condition, TimeSpan? within = null)
    {
        var deadline = DateTime.UtcNow + (within ?? TimeSpan.FromSeconds(30));
        while (DateTime.UtcNow < deadline)
        {
            if (condition()) return true;
            Thread.Sleep(100);
        }
        return condition();
    }

    /// <summary>Clicks until the server holds what the click is for: a click the game took before it had the change
    /// that lets the button act (its card still off) is made again.</summary>
    static void ClickUntil(GameWindow w, Vector2 at, Func<bool> done, string what)
    {
        const int Clicks = 5;
        for (var click = 0; click < Clicks; click++)
        {
            w.UntilIdle(view: false);
            w.UntilNotBusy();
            w.Click(at);
            if (Until(done, TimeSpan.FromSeconds(6))) return;
        }
        Assert.Fail($"{what} (after {Clicks} clicks) Output:\n{w.Game.Output}");
    }

    /// <summary>Whether the red badge shows at the friends button's corner in a screenshot.</summary>
    static bool BadgeShows(SKBitmap shot, IReadOnlyDictionary<string, Vector2> points)
    {
        using (shot)
        {
            var at = points[FriendWindows.MainAlertPath];
            var p = shot.GetPixel((int)at.X, (int)at.Y);
            return p.Red > 170 && p.Green < 130 && p.Blue < 130;
        }
    }

    /// <summary>The server's day of Ann's last gift to Bob moved back a day (through the server's operator key), and
    /// Ann's sent flag cleared by Ann herself, as her game's day reset does.</summary>
    void NextDay(string address, string annUid, string bobUid)
    {
        var key = ServerKeys.ReadKeyFile(Path.Combine(Folder, "server", ServerKeys.FolderName, ServerKeys.OperatorKeyFileName))!;
        using var operatorClient = DatabaseClient.ConnectAsOperator(address, key, RemoteSecurity.Plain);
        var note = operatorClient.Reference(DatabasePaths.FriendGiftDay(Server, annUid, DatabasePaths.PlayerKey(Server, bobUid)));
        var day = note.GetValueAsync().GetAwaiter().GetResult().AsLong();
        note.SetValue(day - 86400).GetAwaiter().GetResult();
        AsPlayer(address, "Ann", (client, _) =>
        {
            client.Reference(DatabasePaths.FriendEntry(Server, annUid, DatabasePaths.PlayerKey(Server, bobUid)) + "/" + FriendKeys.IsSend).SetValue(false).GetAwaiter().GetResult();
            return true;
        });
    }

    /// <summary>Where the friends window's controls and the HUD's badge lie on a 1280x720 screen, from the lobby
    /// built headless: the window opened on each tab with a card on it.</summary>
    static Dictionary<string, Vector2> ClickPoints()
    {
        using var lobby = new HeadlessLobby();
        lobby.Note(FriendWindows.ButtonPath);
        lobby.Note(FriendWindows.MainAlertPath);
        var friends = FriendWindows.instance!;
        friends.friendList.Add(new FriendData { userId = "b", userName = "Bob", level = 12, isGet = true, isSend = false, server = 11 });
        friends.friendRequest.Add(new FriendRequest { userId = "a", userName = "Ann", level = 12, server = 11 });
        friends.OpenWindow();
        lobby.Frames(30);
        foreach (var path in new[] { IdField, Friends + "Content/Add", Friends + "Content/Tab Requests", Friends + "Content/Tab Friends" }) lobby.Note(path);
        var card = friends.content1!.Children.First(c => c.ActiveSelf).GetParts<FriendCardParts>()!;
        lobby.Note(FriendCard + "Send", card.First.Owner);
        lobby.Note(FriendCard + "Collect", card.Second.Owner);
        friends.UpdateWindow(1);
        lobby.Frames(3);
        lobby.Note(RequestCard + "Accept", friends.content2!.Children.First(c => c.ActiveSelf).GetParts<FriendCardParts>()!.First.Owner);
        friends.CloseWindow();
        lobby.NoteMessageBoxButton(MessageClose);
        return lobby.Points;
    }
}
