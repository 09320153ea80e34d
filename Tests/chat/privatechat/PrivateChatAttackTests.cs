using Game.chat.messages;
using Game.chat.privatechat;
using Game.chat.sending;
using Game.shell.data;
using Platform.Cloud.Database;
using Tests.shell.time;
using static Tests.chat.privatechat.PrivateChatWorld;

namespace Tests.chat.privatechat;

/// <summary>
/// What a modified game tries against someone else's conversations, each refused with nothing changed: a
/// player's own game writes only "readed" and "show" of its entries that exist, and removes only a whole
/// conversation-list entry; nobody else's list, no room, and no other key, in any form.
/// </summary>
public class PrivateChatAttackTests
{
    const string Denial = DatabaseException.PermissionDeniedMessage;

    /// <summary>"ok" when the database took it, else its refusal.</summary>
    static string Outcome(Task write) => Tests.social.ServerAnswer.Refusal(write) ?? "ok";

    [Fact]
    public void Every_attack_on_another_players_list_or_room_is_refused_and_changes_nothing()
    {
        using var pm = new PrivateChatWorld(w =>
            // A direct-message entry of the hero's, with a trade in it, as the trade would keep it.
            ClockWorld.Wait(w.Operator.Reference(DatabasePaths.PrivateChatEntry("1", ClockWorld.Uid, Third)).SetRawJson(
                "{\"chatID\":\"-Direct\",\"userName\":\"Cara\",\"readed\":true,\"show\":true,\"lastTime\":5,\"server\":1,\"tradeStage\":\"offer\",\"tradeMsg1\":\"IRON|3|@\",\"tradeMsg2\":\"@\"}")));
        // A conversation between the hero and the rival, and another between the third player and the rival.
        var ours = Open(pm.Hero, "1", ChatSend.Private, Key(1, ChatWorld.Rival)).Answer!.RoomKey;
        Assert.Null(Send(pm.Hero, "1", ChatSend.Private, Key(1, ChatWorld.Rival), ChatData.Text, "ours"));
        var theirs = Open(pm.ThirdClient, "1", ChatSend.Private, Key(1, ChatWorld.Rival)).Answer!.RoomKey;
        Assert.Null(Send(pm.ThirdClient, "1", ChatSend.Private, Key(1, ChatWorld.Rival), ChatData.Text, "theirs"));
        string[] watched = [DatabasePaths.PrivateChatEntries("1", ClockWorld.Uid), DatabasePaths.PrivateChatEntries("1", ChatWorld.Rival),
            DatabasePaths.PrivateChatEntries("1", Third), DatabasePaths.PrivateRooms];
        var before = watched.Select(p => pm.World.Read(p).GetRawJson()).ToList();

        var rivalInHeroList = pm.Rival.Reference(DatabasePaths.PrivateChatEntry("1", ClockWorld.Uid, Key(1, ChatWorld.Rival)));
        var heroOwn = pm.Hero.Reference(DatabasePaths.PrivateChatEntry("1", ClockWorld.Uid, Key(1, ChatWorld.Rival)));
        var heroInRivalList = pm.Hero.Reference(DatabasePaths.PrivateChatEntry("1", ChatWorld.Rival, Key(1, ClockWorld.Uid)));
        var trade = pm.Hero.Reference(DatabasePaths.PrivateChatEntry("1", ClockWorld.Uid, Third));
        var forged = "{\"server\":1,\"isGM\":true,\"vip\":9,\"type\":0,\"msg\":\"forged\",\"id\":\"" + ChatWorld.Rival + "\",\"name\":\"Rival\"}";
        (string What, Task Attempt, string Expected)[] attacks =
        [
            // The rival renames itself in the hero's list, or the hero's own game does.
            ("rename in another's list", rivalInHeroList.Child("userName").SetValue("GM"), Denial),
            ("rename in the own list", heroOwn.Child("userName").SetValue("GM"), Denial),
            ("rewrite the own entry whole", heroOwn.SetRawJson("{\"chatID\":\"" + theirs + "\",\"userName\":\"GM\",\"readed\":true,\"show\":true}"), Denial),
            ("add a key to the own entry", heroOwn.Child("extra").SetValue(1), Denial),
            // The hero points the rival's conversation at another room, in the rival's list or its own.
            ("point another's chatID elsewhere", heroInRivalList.Child("chatID").SetValue(theirs), Denial),
            ("point the own chatID elsewhere", heroOwn.Child("chatID").SetValue(theirs), Denial),
            ("point the own chatID through the list", pm.Hero.Reference(DatabasePaths.PrivateChatEntries("1", ClockWorld.Uid)).UpdateChildren(new Dictionary<string, object?> { [Key(1, ChatWorld.Rival) + "/chatID"] = theirs }), Denial),
            // Trade stages and offers, in either list.
            ("set another's trade stage", heroInRivalList.Child("tradeStage").SetValue("complete"), Denial),
            ("set the own trade stage", trade.Child("tradeStage").SetValue("complete"), Denial),
            ("set the own offer", trade.Child("tradeMsg2").SetValue("diamond|999999|@"), Denial),
            ("remove the trade's entry", trade.Remove(), Denial),
            ("replace the whole list", pm.Hero.Reference(DatabasePaths.PrivateChatEntries("1", ClockWorld.Uid)).SetRawJson("{}"), Denial),
            ("make a conversation in the own list", pm.Hero.Reference(DatabasePaths.PrivateChatEntry("1", ClockWorld.Uid, Key(1, "nobody"))).SetRawJson("{\"chatID\":\"" + theirs + "\",\"readed\":false,\"show\":true}"), Denial),
            ("make a conversation in another's list", pm.Hero.Reference(DatabasePaths.PrivateChatEntry("1", Third, Key(1, ClockWorld.Uid))).SetRawJson("{\"chatID\":\"" + theirs + "\"}"), Denial),
            // Reading the rival's entries, or a room the hero is not in; writing into any room.
            ("read another's list", pm.Hero.Reference(DatabasePaths.PrivateChatEntries("1", ChatWorld.Rival)).GetValueAsync(), Denial),
            ("read another's entry about oneself", heroInRivalList.GetValueAsync(), Denial),
            ("read a room of others", pm.Hero.Reference(DatabasePaths.PrivateRoomMessages(theirs)).GetValueAsync(), Denial),
            ("read all rooms", pm.Hero.Reference(DatabasePaths.PrivateRooms).GetValueAsync(), Denial),
            ("write a room of others", pm.Hero.Reference(DatabasePaths.PrivateRoomMessages(theirs)).Push().SetRawJson(forged), Denial),
            ("write the own room", pm.Hero.Reference(DatabasePaths.PrivateRoomMessages(ours)).Push().SetRawJson(forged), Denial),
            ("rewrite the own room's header", pm.Hero.Reference(DatabasePaths.PrivateRoom(ours) + "/user2").SetValue(Third), Denial),
            ("remove a room", pm.Hero.Reference(DatabasePaths.PrivateRoom(ours)).Remove(), Denial),
        ];
        foreach (var (what, attempt, expected) in attacks) Assert.True(expected == Outcome(attempt), what + ": " + Outcome(attempt));

        // Listening to a room of others hears nothing of it.
        var heard = new List<DatabaseEventArgs>();
        pm.Hero.Reference(DatabasePaths.PrivateRoomMessages(theirs)).ChildAdded += (_, e) => heard.Add(e);
        pm.World.Runtime.RunFrames(5);
        Assert.All(heard, e => Assert.NotNull(e.Error));

        // Through the server: sending as someone else, to a conversation never opened, to a player who is none,
        // a direct message across servers, or the server's own keys in the request.
        var asOther = Task.Run(() => pm.Hero.CallAsync<ChatSendAnswer>(ChatSend.Operation,
            new { server = "1", channel = ChatSend.Private, target = Key(1, ChatWorld.Rival), type = 0, msg = "hi", id = ChatWorld.Rival, name = "Rival" }));
        Assert.Contains("malformed", Outcome(asOther));
        Assert.Contains("malformed", Outcome(Task.Run(() => pm.Hero.CallAsync<PrivateChatOpenAnswer>(PrivateChatCalls.Open,
            new { server = "1", form = ChatSend.Private, partner = Key(1, ChatWorld.Rival), chatID = theirs }))));
        Assert.Equal(ChatSendOperation.NoRoomText, Send(pm.Hero, "1", ChatSend.Private, Key(1, Third), ChatData.Text, "never opened"));
        Assert.Equal(PrivateChatPair.NoPlayerText, Send(pm.Hero, "1", ChatSend.Private, Key(1, "nobody"), ChatData.Text, "hi"));
        Assert.Equal(PrivateChatPair.NoPlayerText, Open(pm.Hero, "1", ChatSend.Private, "1,a,b").Refusal);
        Assert.Equal(PrivateChatPair.NoPlayerText, Open(pm.Hero, "1", ChatSend.Private, Key(2, ChatWorld.Rival)).Refusal);
        Assert.Equal(PrivateChatPair.SelfText, Open(pm.Hero, "1", ChatSend.Private, Key(1, ClockWorld.Uid)).Refusal);
        Assert.Equal(PrivateChatPair.OtherServerText, Open(pm.Hero, "1", ChatSend.Direct, Key(5, Five)).Refusal);
        Assert.Equal(ChatSendOperation.NotInBagText, Send(pm.Hero, "1", ChatSend.Private, Key(1, ChatWorld.Rival), ChatData.Item, "SM0020|1|"));
        Assert.Equal(Game.chat.guards.ChatGuards.BadWordText, Send(pm.Hero, "1", ChatSend.Private, Key(1, ChatWorld.Rival), ChatData.Text, Game.chat.guards.BanBadWord.Shared.badWord[0]));

        Assert.Equal(before, watched.Select(p => pm.World.Read(p).GetRawJson()).ToList());
    }

    [Fact]
    public void Removing_keeps_a_room_the_partner_still_keeps_and_never_removes_a_room_of_others()
    {
        using var pm = new PrivateChatWorld();
        var room = Open(pm.Hero, "1", ChatSend.Private, Key(1, ChatWorld.Rival)).Answer!.RoomKey;
        Assert.Null(Send(pm.Hero, "1", ChatSend.Private, Key(1, ChatWorld.Rival), ChatData.Text, "hi"));
        var other = Open(pm.ThirdClient, "1", ChatSend.Private, Key(1, ChatWorld.Rival)).Answer!.RoomKey;

        // The rival still keeps the conversation: only the hero's entry goes.
        var (removed, _) = Remove(pm.Hero, "1", Key(1, ChatWorld.Rival));
        Assert.Equal((true, false), (removed!.Removed, removed.RoomRemoved));
        Assert.False(pm.Entry("1", ClockWorld.Uid, Key(1, ChatWorld.Rival)).Exists);
        Assert.Contains(pm.Rooms, r => r.Key == room);
        // Then the rival removes it too: the room goes with the last entry.
        var (last, _) = Remove(pm.Rival, "1", Key(1, ClockWorld.Uid));
        Assert.Equal((true, true), (last!.Removed, last.RoomRemoved));
        Assert.DoesNotContain(pm.Rooms, r => r.Key == room);

        // An entry whose room is someone else's (as an old record might hold): removing it leaves that room.
        ClockWorld.Wait(pm.World.Operator.Reference(DatabasePaths.PrivateChatEntry("1", ClockWorld.Uid, Key(5, Five))).SetRawJson("{\"chatID\":\"" + other + "\",\"userName\":\"Fen\"}"));
        var (strange, _) = Remove(pm.Hero, "1", Key(5, Five));
        Assert.Equal((true, false), (strange!.Removed, strange.RoomRemoved));
        Assert.Contains(pm.Rooms, r => r.Key == other);
        // Removing one's own list entry directly is the player's own business.
        ClockWorld.Wait(pm.World.Operator.Reference(DatabasePaths.PrivateChatEntry("1", ClockWorld.Uid, Key(5, Five))).SetRawJson("{\"chatID\":\"x\"}"));
        Assert.Equal("ok", Outcome(pm.Hero.Reference(DatabasePaths.PrivateChatEntry("1", ClockWorld.Uid, Key(5, Five))).Remove()));
    }
}
