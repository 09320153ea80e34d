using Game.chat.messages;
using Game.chat.privatechat;
using Game.chat.sending;
using Game.chat.window;
using Game.lobby;
using Game.shell.data;
using Platform.Core;
using Tests.shell.time;
using static Tests.chat.privatechat.PrivateChatWorld;

namespace Tests.chat.privatechat;

/// <summary>
/// The conversation list in the lobby: which keys are conversations, the order, the two badges, and what the
/// private tab does with them: it opens the chosen or the most recent conversation, follows its room, and
/// removes a conversation (and its room, when the partner keeps none).
/// </summary>
public class ConversationListTests
{
    static string Entry(string name, long lastTime, bool readed = true, string stage = "none", int server = 99, string chatID = "-room") =>
        $"{{\"chatID\":\"{chatID}\",\"userName\":\"{name}\",\"readed\":{(readed ? "true" : "false")},\"show\":true,\"lastTime\":{lastTime},\"server\":{server},\"tradeStage\":\"{stage}\"}}";

    static void Seed(ClockWorld w, params (string Key, string Json)[] entries)
    {
        foreach (var (key, json) in entries)
            ClockWorld.Wait(w.Operator.Reference(DatabasePaths.PrivateChatEntry("1", ClockWorld.Uid, key)).SetRawJson(json));
    }

    [Fact]
    public void Keys_of_the_list_form_are_listed_by_last_activity_and_the_rest_passed_over()
    {
        using var pm = new PrivateChatWorld(w => Seed(w,
            ("7,abc", Entry("Abe", 30)),
            ("1,b", Entry("Bea", 10)),
            ("1,a", Entry("Ann", 10)),
            ("abc", Entry("Bare", 50, readed: false)),
            ("1,2,3", Entry("Three", 60, readed: false)),
            ("x,abc", Entry("Letter", 60, readed: false)),
            ("1,c", "\"not an entry\"")));
        var list = List;
        pm.Until(() => list.isSetup && list.privateChatList.Count == 3);
        pm.World.Runtime.RunFrames(5);
        // Equal times keep the order they were read in (by key); the most recent is last; the key names the partner.
        Assert.Equal([("a", 1, "Ann"), ("b", 1, "Bea"), ("abc", 7, "Abe")], list.privateChatList.Select(e => (e.userID, e.server, e.userName)));
        // A five-key entry (made by a partner's first message) reads with no trade and the key's server.
        Seed(pm.World, ("3,d", "{\"chatID\":\"-r\",\"userName\":\"Dee\",\"lastTime\":40,\"readed\":false,\"show\":true}"));
        pm.Until(() => list.privateChatList.Count == 4);
        var dee = list.privateChatList[^1];
        Assert.Equal(("d", 3, "none", "", ""), (dee.userID, dee.server, dee.tradeStage, dee.tradeMsg1, dee.tradeMsg2));
        Assert.Contains(pm.World.LogLines, l => l.Contains("\"1,c\" skipped"));
    }

    /// <summary>Unread conversations and waiting trades count into both badges; one of each counts twice.</summary>
    [Theory]
    [InlineData(new[] { true }, new[] { "none" }, 0)]
    [InlineData(new[] { false }, new[] { "none" }, 1)]
    [InlineData(new[] { true }, new[] { "waitAccept" }, 1)]
    [InlineData(new[] { false }, new[] { "offer" }, 2)]
    [InlineData(new[] { false, false, false, false, false, false }, new[] { "offer", "accept", "complete", "cancle", "waitComfirm", "waitAccept" }, 12)]
    public void The_badges_count_unread_conversations_and_waiting_trades(bool[] readed, string[] stages, int count)
    {
        using var pm = new PrivateChatWorld(w => Seed(w, [.. readed.Select((r, i) => ("1,u" + i, Entry("U" + i, i, r, stages[i])))]));
        var list = List;
        pm.Until(() => list.privateChatList.Count == readed.Length);
        var outside = LobbyHud.Find(MainPrivateChat.UnreadOutPath)!;
        foreach (var badge in new[] { list.UnreadIcon_in!, list.UnreadIcon_out! })
        {
            Assert.Equal(count > 0, badge.Badge.ActiveSelf);
            if (count > 0) Assert.Equal(count.ToString(System.Globalization.CultureInfo.InvariantCulture), badge.Count.Content);
        }
        Assert.Same(outside, list.UnreadIcon_out!.Badge);
    }

    [Fact]
    public void The_private_tab_opens_the_chosen_partner_and_follows_the_room_both_ways()
    {
        using var pm = new PrivateChatWorld();
        var window = Window;
        window.OpenPrivateChat(ChatWorld.Rival, "Rival", 1);
        var room = Tab.RoomParts;
        pm.Until(() => room.HeaderAndInput.ActiveSelf);
        var list = List;
        Assert.Equal(("Rival", ChatWorld.Rival, 1), (room.Name.Content, room.NameButton.userID, room.NameButton.server));
        Assert.Single(list.ShownRows);
        Assert.Equal(Chat_PrivateManager2.SelectedCard, list.Row(0)!.Card.Color);
        Assert.Contains(pm.World.LogLines, l => l.Contains("สร้าง ChatRoom ใหม่ : "));

        room.Input.Field.Text = "hello Rival";
        room.Input.Send.OnClick.Invoke();
        pm.Until(() => room.Messages.Count == 1);
        Assert.Equal("", room.Input.Field.Text);
        // The rival answers from its own game; the line comes into the open room.
        Assert.Null(Send(pm.Rival, "1", ChatSend.Private, Key(1, ClockWorld.Uid), ChatData.Text, "hello Hero"));
        pm.Until(() => room.Messages.Count == 2);
        Assert.Equal(["hello Rival", "hello Hero"], room.Messages.Items.Select(m => m.msg));
        // While the rows show, the open conversation stays read, here and in the record.
        pm.Until(() => pm.Entry("1", ClockWorld.Uid, Key(1, ChatWorld.Rival)).Child("readed").AsBool());
        Assert.False(list.UnreadIcon_in!.Badge.ActiveSelf);
    }

    [Fact]
    public void Without_the_servers_time_the_tab_stops_waiting_and_says_why()
    {
        using var pm = new PrivateChatWorld();
        // The server's clock never answers: its probe's write never completes.
        pm.Hero.InjectFailure(DatabasePaths.TimeStampProbe, Platform.Cloud.Database.DatabaseFault.NeverCompletes);
        Window.OpenPrivateChat("", "", -1);
        pm.Chat.Wait(25);
        Assert.Contains("Message box: " + Chat_PrivateManager2.NoTimeText, pm.World.LogLines);
        var room = Tab.RoomParts;
        Assert.Equal(Chat_PrivateManager2.EmptyText, room.LoadingText.Content);
        Assert.False(room.LoadingChat.ActiveSelf || room.HeaderAndInput.ActiveSelf);
    }

    [Fact]
    public void A_send_cut_off_by_leaving_the_tab_does_not_hold_back_the_next_one()
    {
        using var pm = new PrivateChatWorld();
        var window = Window;
        window.OpenPrivateChat(ChatWorld.Rival, "Rival", 1);
        var room = Tab.RoomParts;
        pm.Until(() => room.HeaderAndInput.ActiveSelf);
        room.Input.Field.Text = "first";
        room.Input.Send.OnClick.Invoke();
        // Away and back before the server's answer is heard.
        window.parts!.Tabs[Chat_Window.PublicTab].IsOn = true;
        window.parts.Tabs[Chat_Window.PrivateTab].IsOn = true;
        pm.Until(() => room.HeaderAndInput.ActiveSelf);
        room.Input.Field.Text = "second";
        room.Input.Send.OnClick.Invoke();
        pm.Until(() => room.Messages.Items.Any(m => m.msg == "second"));
    }
}
