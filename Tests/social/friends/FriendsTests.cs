using Game.player;
using Game.shell.data;
using Game.shell.ui;
using Game.social.friends;
using Platform.Cloud.Database;
using Platform.Engine;
using static Tests.social.ServerAnswer;

namespace Tests.social.friends;

/// <summary>
/// Two players befriend each other, one through the friends window and the other through its own client:
/// a request by id, accepting it (also across servers), the day's energy gift and its collection, and
/// unfriending, with each side's records as the server leaves them.
/// </summary>
public class FriendsTests : SocialFixture
{
    const string Bob = "player-2";
    const string Own = "1," + Uid;
    readonly DatabaseClient bob;

    public FriendsTests()
    {
        bob = Player2(Bob, "1", "Bob", 12);
    }

    DatabaseClient Player2(string uid, string server, string name, int level)
    {
        Wait(Operator!.Reference(DatabasePaths.UserRecord(server, uid, "status")).UpdateChildren(new Dictionary<string, object> { ["characterName"] = name, ["level"] = level }));
        var client = DatabaseClient.ForEngine(Engine!);
        client.RunAs(uid);
        return client;
    }

    public override void Dispose()
    {
        bob.Dispose();
        base.Dispose();
    }

    DataSnapshot At(string path) => Wait(Operator!.Reference(path).GetValueAsync());

    static SceneObject Button(FriendWindows w, int page, int card, string name) =>
        (page == 0 ? w.content1! : w.content2!).Children.Where(c => c.ActiveSelf).ElementAt(card).Find(name)!;

    void BeFriends(FriendWindows w)
    {
        Wait(FriendCalls.RequestAsync(bob, "1", "1", Uid));
        Settle();
        w.OpenWindow();
        w.UpdateWindow(1);
        Settle();
        Click(Button(w, 1, 0, "Accept"));
    }

    [Fact]
    public void A_request_by_id_reaches_the_other_player_with_the_name_and_level_of_the_record()
    {
        var w = Friends();
        w.OpenWindow();
        Settle();
        // A client claiming another name changes nothing: the server takes it from the record.
        w.uid_input!.Text = Bob;
        Click(w.Owner.Find("Window/Content/Add")!);

        Assert.Equal(Game.shell.language.L.T(FriendWindows.SentText), MessageShown);
        Assert.Equal("", w.uid_input.Text);
        var request = At(DatabasePaths.FriendRequestEntry("1", Bob, Own));
        Assert.Equal(("Hero", 7, 1), (request.Child("userName").AsString(), request.Child("level").AsInt(), request.Child("server").AsInt()));
    }

    /// <summary>What the id field refuses before or at the server, and what it leaves in the field.</summary>
    [Theory]
    [InlineData("", "", "")]
    [InlineData(Uid, "", Uid)]
    [InlineData("nobody", FriendWindows.NoUserText, "")]
    [InlineData("player-2/mail", FriendWindows.NoUserText, "")]
    [InlineData("friend", FriendWindows.AlreadyFriendsText, "")]
    public void The_id_field_tells_what_it_cannot_do(string typed, string message, string left)
    {
        Wait(Operator!.Reference(DatabasePaths.FriendEntry("1", Uid, "1,friend")).SetRawJson("""{"userName":"Old","level":3,"isGet":false,"isSend":true,"getTime":0,"server":1}"""));
        var w = Friends();
        w.OpenWindow();
        Settle();
        w.uid_input!.Text = typed;

        w.AddFriendByID();
        Settle();

        Assert.Equal(message.Length == 0 ? "" : Game.shell.language.L.T(message), MessageShown);
        Assert.Equal(left, w.uid_input.Text);
        Assert.False(At(DatabasePaths.UserRecord("1", Bob, "mail")).Exists);
    }

    [Fact]
    public void Accepting_fills_both_lists_and_removes_both_requests_also_across_servers()
    {
        var cara = Player2("player-3", "3", "Cara", 20);
        Wait(FriendCalls.RequestAsync(cara, "3", "1", Uid));
        var w = Friends();
        // The player had asked Cara too: that request goes with the accept.
        Wait(FriendCalls.RequestAsync(Player!, "1", "3", "player-3"));
        Settle();
        Assert.True(w.main_alert is null || w.main_alert.ActiveSelf);
        Assert.True(w.request_alert!.ActiveSelf);
        w.OpenWindow();
        w.UpdateWindow(1);
        Settle();
        Assert.Equal("Cara", Game.shell.ui.Label.Get(w.content2!.Children.First(c => c.ActiveSelf).Find("Name")));

        Click(Button(w, 1, 0, "Accept"));

        Assert.Equal("Cara", At(DatabasePaths.FriendEntry("1", Uid, "3,player-3") + "/userName").AsString());
        Assert.Equal(3, At(DatabasePaths.FriendEntry("1", Uid, "3,player-3") + "/server").AsInt());
        Assert.Equal("Hero", At(DatabasePaths.FriendEntry("3", "player-3", Own) + "/userName").AsString());
        Assert.False(At(DatabasePaths.FriendRequestEntry("1", Uid, "3,player-3")).Exists);
        Assert.False(At(DatabasePaths.FriendRequestEntry("3", "player-3", Own)).Exists);
        Assert.Equal(["player-3"], w.friendList.Select(f => f.userId));
        Assert.Empty(w.friendRequest);
        Assert.False(w.request_alert.ActiveSelf);
        // A new friendship counts as today's gift both ways.
        Assert.True(w.friendList[0].isSend);
        Assert.Equal(FriendOperations.AlreadySentText, Refusal(FriendCalls.GiftAsync(cara, "3", Own)));
        cara.Dispose();
    }

    [Fact]
    public void Declining_removes_only_the_request_made_to_the_player()
    {
        Wait(FriendCalls.RequestAsync(bob, "1", "1", Uid));
        Wait(FriendCalls.RequestAsync(Player!, "1", "1", Bob));
        var w = Friends();
        w.OpenWindow();
        w.UpdateWindow(1);
        Settle();

        Click(Button(w, 1, 0, "Decline"));

        Assert.False(At(DatabasePaths.FriendRequestEntry("1", Uid, "1," + Bob)).Exists);
        Assert.True(At(DatabasePaths.FriendRequestEntry("1", Bob, Own)).Exists);
        Assert.Empty(w.friendRequest);
    }

    /// <summary>One gift per pair and server day: the server's own note of it holds even when the sender clears its "isSend".</summary>
    [Fact]
    public void A_gift_goes_once_a_day_and_is_collected_for_one_energy_point()
    {
        var w = Friends();
        BeFriends(w);
        // Tomorrow: the day's reset clears the sent flags, and the server counts a new day.
        ServerTime.Offset = TimeSpan.FromDays(1);
        Wait(Player!.Reference(DatabasePaths.FriendEntry("1", Uid, "1," + Bob) + "/isSend").SetValue(false));
        Wait(bob.Reference(DatabasePaths.FriendEntry("1", Bob, Own) + "/isSend").SetValue(false));
        Settle();
        w.UpdateWindow(0);
        Settle();

        Click(Button(w, 0, 0, "Send"));

        Assert.True(At(DatabasePaths.FriendEntry("1", Bob, Own) + "/isGet").AsBool());
        var sentAt = At(DatabasePaths.FriendEntry("1", Bob, Own) + "/getTime").AsLong();
        Assert.True(sentAt > 0);
        Assert.False(Button(w, 0, 0, "Send").GetBehaviour<Platform.UI.Widgets.Button>()!.Interactable);
        // The sender clears its own flag and tries again: nothing more arrives.
        Wait(Player!.Reference(DatabasePaths.FriendEntry("1", Uid, "1," + Bob) + "/isSend").SetValue(false));
        Settle();
        Click(Button(w, 0, 0, "Send"));
        Assert.Equal(Game.shell.language.L.T(FriendOperations.AlreadySentText), MessageShown);
        Assert.Equal(sentAt, At(DatabasePaths.FriendEntry("1", Bob, Own) + "/getTime").AsLong());
        CloseMessage();

        // Bob's gift to the player is collected: one energy point, past the regeneration cap too.
        Hero.ENERGY = 40;
        Settle();
        Wait(FriendCalls.GiftAsync(bob, "1", Own));
        Settle();
        Assert.True(w.main_alert is null || w.main_alert.ActiveSelf);
        Assert.True(w.gift_alert!.ActiveSelf);
        Click(Button(w, 0, 0, "Collect"));
        Assert.Equal(41, Hero.ENERGY);
        Assert.Equal(41, Stored("status/energy").AsInt());
        Assert.False(At(DatabasePaths.FriendEntry("1", Uid, "1," + Bob) + "/isGet").AsBool());
        Assert.False(w.gift_alert.ActiveSelf);
    }

    [Fact]
    public void Unfriending_clears_both_lists_and_the_window_lists_no_ex_friend()
    {
        var w = Friends();
        BeFriends(w);
        Assert.Single(w.friendList);

        w.RemoveFriend(Bob);
        Settle();
        Click(Warning_Window.warning!.Owner.Find(Warning_Window.QuestionPanel + "/BG/OK")!);

        Assert.False(At(DatabasePaths.FriendEntry("1", Uid, "1," + Bob)).Exists);
        Assert.False(At(DatabasePaths.FriendEntry("1", Bob, Own)).Exists);
        Assert.Empty(w.friendList);
        Assert.DoesNotContain(w.content1!.Children, c => c.ActiveSelf);
        // Bob unfriends from his side in another friendship: the player's list follows at once.
        BeFriends(w);
        Wait(FriendCalls.RemoveAsync(bob, "1", Own));
        Settle();
        Assert.Empty(w.friendList);
        Assert.Equal(FriendOperations.NotFriendText, Refusal(FriendCalls.GiftAsync(bob, "1", Own)));
        Assert.False(At(DatabasePaths.FriendEntry("1", Uid, "1," + Bob)).Exists);
    }

}
