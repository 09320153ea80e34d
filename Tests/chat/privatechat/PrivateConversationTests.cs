using Game.chat.messages;
using Game.chat.privatechat;
using Game.chat.sending;
using Game.shell.data;
using Tests.shell.time;
using static Tests.chat.privatechat.PrivateChatWorld;

namespace Tests.chat.privatechat;

/// <summary>
/// Conversations are the server's to open and write: one room per pair, found from either side's entry or
/// made with its header, the opener's entry written whole, the partner's made by the first message; both
/// sides' entries change with every message, in one change with it; and players of servers up to 29 and from
/// 30 on share their rooms.
/// </summary>
public class PrivateConversationTests
{
    static string[] Keys(Platform.Cloud.Database.DataSnapshot node) => [.. node.Children.Select(c => c.Key!)];

    [Fact]
    public void Two_players_of_a_server_open_one_room_and_each_message_updates_both_entries()
    {
        using var pm = new PrivateChatWorld();
        var now = Game.shell.time.Online_Time.ServerSeconds(pm.World.Engine.NowMs);

        // The hero opens the rival: a room with its header, and the hero's entry whole; the rival has none.
        var (opened, refused) = Open(pm.Hero, "1", ChatSend.Private, Key(1, ChatWorld.Rival));
        Assert.Null(refused);
        Assert.True(opened!.Created);
        Assert.False(opened.PartnerHadEntry);
        Assert.Equal("Rival", opened.PartnerName);
        var room = Assert.Single(pm.Rooms);
        Assert.Equal(opened.RoomKey, room.Key);
        Assert.Equal(ClockWorld.Uid, room.Child("user1").AsString());
        Assert.Equal(ChatWorld.Rival, room.Child("user2").AsString());
        var heroEntry = pm.Entry("1", ClockWorld.Uid, Key(1, ChatWorld.Rival));
        Assert.Equal(new[] { "chatID", "userName", "readed", "show", "lastTime", "server", "tradeStage", "tradeMsg1", "tradeMsg2" }.Order(), Keys(heroEntry).Order());
        Assert.Equal((opened.RoomKey, "Rival", true, true, now, 1, "none"), (heroEntry.Child("chatID").AsString(), heroEntry.Child("userName").AsString(),
            heroEntry.Child("readed").AsBool(), heroEntry.Child("show").AsBool(), heroEntry.Child("lastTime").AsLong(), heroEntry.Child("server").AsInt(), heroEntry.Child("tradeStage").AsString()));
        Assert.False(pm.Entry("1", ChatWorld.Rival, Key(1, ClockWorld.Uid)).Exists);

        // The first message gives the rival a five-key entry, unread, named by the hero's record.
        pm.Chat.Wait(30);
        Assert.Null(Send(pm.Hero, "1", ChatSend.Private, Key(1, ChatWorld.Rival), ChatData.Text, "hello <b>there</b"));
        var rivalEntry = pm.Entry("1", ChatWorld.Rival, Key(1, ClockWorld.Uid));
        Assert.Equal(new[] { "chatID", "userName", "lastTime", "readed", "show" }.Order(), Keys(rivalEntry).Order());
        Assert.Equal((opened.RoomKey, "Hero", false, true), (rivalEntry.Child("chatID").AsString(), rivalEntry.Child("userName").AsString(), rivalEntry.Child("readed").AsBool(), rivalEntry.Child("show").AsBool()));
        Assert.True(rivalEntry.Child("lastTime").AsLong() >= now + 30);
        Assert.Equal(rivalEntry.Child("lastTime").AsLong(), pm.Entry("1", ClockWorld.Uid, Key(1, ChatWorld.Rival)).Child("lastTime").AsLong());
        var message = pm.World.Read(DatabasePaths.PrivateRoomMessages(opened.RoomKey)).Children.Single();
        var read = ChatData.Read(message.Key!, message.GetRawJson())!;
        Assert.Equal((1, false, "hello <b>there</b", ClockWorld.Uid, "Hero"), (read.server, read.isGM, read.msg, read.id, read.name));

        // The rival opens the hero: the same room; the reply lands in it and marks the hero's entry unread.
        var (back, _) = Open(pm.Rival, "1", ChatSend.Private, Key(1, ClockWorld.Uid));
        Assert.Equal((opened.RoomKey, false, true), (back!.RoomKey, back.Created, back.PartnerHadEntry));
        Assert.True(pm.Entry("1", ChatWorld.Rival, Key(1, ClockWorld.Uid)).Child("readed").AsBool());
        Assert.Null(Send(pm.Rival, "1", ChatSend.Private, Key(1, ClockWorld.Uid), ChatData.Text, "hi Hero"));
        Assert.Single(pm.Rooms);
        Assert.Equal(2, pm.World.Read(DatabasePaths.PrivateRoomMessages(opened.RoomKey)).ChildrenCount);
        heroEntry = pm.Entry("1", ClockWorld.Uid, Key(1, ChatWorld.Rival));
        Assert.Equal(("Rival", false, "none"), (heroEntry.Child("userName").AsString(), heroEntry.Child("readed").AsBool(), heroEntry.Child("tradeStage").AsString()));
        // Both read their room; its messages are theirs alone.
        Assert.Equal(2, ClockWorld.Wait(pm.Rival.Reference(DatabasePaths.PrivateRoomMessages(opened.RoomKey)).GetValueAsync()).ChildrenCount);
    }

    [Fact]
    public void Both_players_opening_each_other_at_once_get_one_room()
    {
        using var pm = new PrivateChatWorld();
        for (var round = 0; round < 5; round++)
        {
            var other = round % 2 == 0 ? Third : ChatWorld.Rival;
            var client = other == Third ? pm.ThirdClient : pm.Rival;
            if (round >= 2)
            {
                // A pair that met before and removed the conversation on both sides starts afresh.
                Remove(pm.Hero, "1", Key(1, other));
                Remove(client, "1", Key(1, ClockWorld.Uid));
            }
            var both = Task.WhenAll(
                Task.Run(() => PrivateChatCalls.OpenConversation(pm.Hero, "1", ChatSend.Private, Key(1, other))),
                Task.Run(() => PrivateChatCalls.OpenConversation(client, "1", ChatSend.Private, Key(1, ClockWorld.Uid))));
            var answers = ClockWorld.Wait(both);
            Assert.Equal(answers[0].RoomKey, answers[1].RoomKey);
            Assert.Single(answers, a => a.Created);
            Assert.Equal(answers[0].RoomKey, pm.Entry("1", other, Key(1, ClockWorld.Uid)).Child("chatID").AsString());
            Assert.Equal(answers[0].RoomKey, pm.Entry("1", ClockWorld.Uid, Key(1, other)).Child("chatID").AsString());
        }
        // One room per pair that keeps a conversation: the rival's and the third player's.
        Assert.Equal(2, pm.Rooms.Count);
    }

    [Fact]
    public void Players_of_servers_5_and_35_talk_in_one_room()
    {
        using var pm = new PrivateChatWorld();
        var (opened, refused) = Open(pm.FiveClient, "5", ChatSend.Private, Key(35, ThirtyFive));
        Assert.Null(refused);
        Assert.Null(Send(pm.FiveClient, "5", ChatSend.Private, Key(35, ThirtyFive), ChatData.Text, "from five"));
        var (back, _) = Open(pm.ThirtyFiveClient, "35", ChatSend.Private, Key(5, Five));
        Assert.Equal(opened!.RoomKey, back!.RoomKey);
        Assert.Null(Send(pm.ThirtyFiveClient, "35", ChatSend.Private, Key(5, Five), ChatData.Emoji, "7"));
        foreach (var client in new[] { pm.FiveClient, pm.ThirtyFiveClient })
        {
            var messages = ClockWorld.Wait(client.Reference(DatabasePaths.PrivateRoomMessages(opened.RoomKey)).GetValueAsync()).Children
                .Select(c => ChatData.Read(c.Key!, c.GetRawJson())!).ToList();
            Assert.Equal([("from five", 5, "Fen"), ("7", 35, "Tor")], messages.Select(m => (m.msg, m.server, m.name)));
        }
        Assert.Equal("Tor", pm.Entry("5", Five, Key(35, ThirtyFive)).Child("userName").AsString());
        Assert.Equal("Fen", pm.Entry("35", ThirtyFive, Key(5, Five)).Child("userName").AsString());
        Assert.False(pm.Entry("5", Five, Key(35, ThirtyFive)).Child("readed").AsBool());
    }
}
