using Game.chat.guards;
using Game.chat.messages;
using Game.chat.privatechat;
using Game.chat.sending;
using Game.shell.data;
using Platform.Cloud.Database;
using Tests.Database;
using Tests.shell.time;

namespace Tests.chat.sending;

/// <summary>
/// Every chat message is the server's to write: it stamps the sender as its session proves them, checks what
/// is shared against the sender's stored bag and a guild's members, and keeps each channel to its last
/// messages. Nothing a game writes, claims or removes by itself gets into a channel or out of one.
/// </summary>
public class ChatSendTests
{
    static string? Denied(Task write)
    {
        try
        {
            write.GetAwaiter().GetResult();
            return null;
        }
        catch (DatabaseException e)
        {
            return e.Message;
        }
    }

    [Fact]
    public void A_message_is_stamped_with_its_sender_as_the_server_knows_them()
    {
        using var chat = new ChatWorld(w => ClockWorld.Wait(w.Operator.Reference(ClockWorld.UserPath + "/counter/currentVIP_level").SetValue(3)));
        Assert.Null(chat.Raw(chat.World.Player, ChatSend.Public, "EN", ChatData.Text, "hello \"there\" \\ <b>"));
        var stored = chat.World.Read(ChatWorld.PublicChannel()).Children.Single();
        var message = ChatData.Read(stored.Key!, stored.GetRawJson())!;
        Assert.Equal((1, false, 3, 0, "hello \"there\" \\ <b>", ClockWorld.Uid, "Hero"), (message.server, message.isGM, message.vip, message.type, message.msg, message.id, message.name));
        Assert.Equal(stored.Key, message.chatKey);
    }

    /// <summary>Each attack is refused and leaves the channels as they were.</summary>
    [Fact]
    public void What_a_modified_game_tries_is_refused_and_the_channel_is_unchanged()
    {
        using var chat = new ChatWorld();
        var world = chat.World;
        Assert.Null(chat.Raw(chat.Second, ChatSend.Public, "EN", ChatData.Text, "the rival's message"));
        Assert.Null(chat.Raw(world.Player, ChatSend.Guild, ChatWorld.Guild, ChatData.Text, "members only"));
        var rivalKey = world.Read(ChatWorld.PublicChannel()).Children.Single().Key!;
        var publicBefore = chat.Stored(ChatWorld.PublicChannel());
        var guildBefore = chat.Stored(ChatWorld.GuildChannel);
        var forged = "{\"server\":1,\"isGM\":true,\"vip\":10,\"type\":0,\"msg\":\"forged\",\"id\":\"" + ChatWorld.Rival + "\",\"name\":\"Rival\"}";
        const string Denial = DatabaseException.PermissionDeniedMessage;

        // Straight into a channel, public or guild.
        Assert.Equal(Denial, Denied(world.Player.Reference(ChatWorld.PublicChannel()).Push().SetRawJson(forged)));
        Assert.Equal(Denial, Denied(world.Player.Reference(ChatWorld.GuildChannel).Push().SetRawJson(forged)));
        // As another uid or name, with a GM mark or VIP 10 in the request.
        var asOther = Task.Run(() => world.Player.CallAsync<ChatSendAnswer>(ChatSend.Operation,
            new { server = "1", channel = ChatSend.Public, target = "EN", type = 0, msg = "hi", id = ChatWorld.Rival, name = "Rival", isGM = true, vip = 10 }));
        Assert.Contains("malformed", Denied(asOther));
        // A GM mark or VIP level written into the own record.
        Assert.Equal(Denial, Denied(world.Player.Reference(ClockWorld.UserPath + "/status/isGM").SetValue(true)));
        Assert.Equal(Denial, Denied(world.Player.Reference(ClockWorld.UserPath + "/counter/currentVIP_level").SetValue(10)));
        // Another player's name written into the own record, by the key or the whole status: the name the
        // server stamps is the one the player claimed.
        Assert.Equal(Denial, Denied(world.Player.Reference(ClockWorld.UserPath + "/status/characterName").SetValue("Rival")));
        Assert.Equal(Denial, Denied(world.Player.Reference(ClockWorld.UserPath + "/status").SetValue(new Dictionary<string, object> { ["characterName"] = "Rival", ["level"] = 1 })));
        // An item the sender does not hold, an emoji the chat lacks, a channel that is none.
        Assert.Equal(ChatSendOperation.NotInBagText, chat.Raw(world.Player, ChatSend.Public, "EN", ChatData.Item, "SM0020|1|"));
        Assert.Equal(ChatSendOperation.NotInBagText, chat.Raw(world.Player, ChatSend.Public, "EN", ChatData.Item, "IRON|99|"));
        Assert.Equal(ChatSendOperation.NoEmojiText, chat.Raw(world.Player, ChatSend.Public, "EN", ChatData.Emoji, "25"));
        Assert.Equal(ChatSendOperation.NoEmojiText, chat.Raw(world.Player, ChatSend.Public, "EN", ChatData.Emoji, "07"));
        Assert.Equal(ChatSendOperation.NoChannelText, chat.Raw(world.Player, ChatSend.Public, "XX", ChatData.Text, "hi"));
        Assert.Equal(ChatSendOperation.NoChannelText, chat.Raw(world.Player, "room", "EN", ChatData.Text, "hi"));
        // Another player's message removed, or rewritten.
        Assert.Equal(Denial, Denied(world.Player.Reference(ChatWorld.PublicChannel() + "/" + rivalKey).Remove()));
        Assert.Equal(Denial, Denied(world.Player.Reference(ChatWorld.PublicChannel() + "/" + rivalKey + "/msg").SetValue("changed")));
        Assert.Equal(Denial, Denied(world.Player.Reference(ChatWorld.PublicChannel()).Remove()));
        // A guild the sender is not in: read, listened to or written.
        Assert.Equal(Denial, Denied(chat.Second.Reference(ChatWorld.GuildChannel).GetValueAsync()));
        Assert.Equal(ChatSendOperation.NotMemberText, chat.Raw(chat.Second, ChatSend.Guild, ChatWorld.Guild, ChatData.Text, "let me in"));
        Assert.Equal(ChatSendOperation.NotMemberText, chat.Raw(chat.Second, ChatSend.Guild, "g2", ChatData.Text, "or here"));

        Assert.Equal(publicBefore, chat.Stored(ChatWorld.PublicChannel()));
        Assert.Equal(guildBefore, chat.Stored(ChatWorld.GuildChannel));
        Assert.Null(chat.Stored(ChatWorld.PublicChannel("TH")));
        // What the sender holds goes; the member reads the guild's chat.
        Assert.Null(chat.Raw(world.Player, ChatSend.Public, "EN", ChatData.Item, ChatWorld.HeldItem));
        Assert.Null(chat.Raw(world.Player, ChatSend.Public, "EN", ChatData.Emoji, "7"));
        Assert.Equal(1, ClockWorld.Wait(world.Player.Reference(ChatWorld.GuildChannel).GetValueAsync()).ChildrenCount);
    }

    [Theory]
    [InlineData(ChatSend.Public, "EN", ChatSendOperation.PublicCap)]
    [InlineData(ChatSend.Guild, ChatWorld.Guild, ChatSendOperation.GuildCap)]
    public void A_channel_keeps_its_last_messages_and_drops_the_oldest(string channel, string target, int cap)
    {
        using var chat = new ChatWorld();
        var path = channel == ChatSend.Public ? ChatWorld.PublicChannel() : ChatWorld.GuildChannel;
        for (var i = 0; i <= cap; i++)
        {
            Assert.Null(chat.Raw(chat.World.Player, channel, target, ChatData.Text, "m" + i));
            // Three seconds apart, so that the spam window never closes in on them.
            chat.Wait(3);
        }
        var kept = chat.World.Read(path).Children.Select(c => ChatData.Read(c.Key!, c.GetRawJson())!.msg).ToList();
        Assert.Equal(Enumerable.Range(1, cap).Select(i => "m" + i), kept);
    }

    /// <summary>
    /// A sender's spam window holds however its sends are spread over the server processes of one world (a
    /// modified game connects to each), in a public channel and in a conversation alike: six sends at once let
    /// five through, and the wait after the sixth holds on every process.
    /// </summary>
    [Theory]
    [InlineData(1, ChatSend.Public)]
    [InlineData(2, ChatSend.Public)]
    [InlineData(2, ChatSend.Direct)]
    public void The_spam_window_holds_over_every_server_process_a_sender_spreads_its_messages_on(int processes, string channel)
    {
        var clock = new ManualTime(new DateTimeOffset(2024, 3, 5, 12, 0, 0, TimeSpan.Zero));
        var store = new SharedMemoryStore.World();
        var engines = Enumerable.Range(0, processes).Select(_ => DatabaseEngine.Over(new SharedMemoryStore(store), TestDatabase.GameRules(), clock)).ToList();
        var senders = engines.Select(e => DatabaseClient.ForEngine(e)).ToList();
        try
        {
            ClockWorld.Wait(DatabaseClient.OperatorForEngine(engines[0]).Root.UpdateChildren(new Dictionary<string, object?>
            {
                [ClockWorld.UserPath + "/status/characterName"] = "Hero",
                [DatabasePaths.User("1", ChatWorld.Rival) + "/status/characterName"] = "Rival",
            }));
            foreach (var sender in senders) sender.RunAs(ClockWorld.Uid);
            var (target, stored) = channel == ChatSend.Public ? ("EN", ChatWorld.PublicChannel())
                : (ChatWorld.Rival, DatabasePaths.PrivateRoomMessages(ClockWorld.Wait(PrivateChatCalls.OpenConversation(senders[0], "1", channel, ChatWorld.Rival)).RoomKey));
            string? Send(int i) => Denied(ChatSend.Call(senders[i % senders.Count], "1", channel, target, ChatData.Text, "m" + i));

            Assert.Equal([null, null, null, null, null, ChatGuards.SpamText], Enumerable.Range(0, 6).Select(Send));
            clock.Advance(TimeSpan.FromSeconds(1));
            Assert.All(Enumerable.Range(6, senders.Count).Select(Send), told => Assert.Equal(ChatGuards.WaitText(ChatGuards.WaitSeconds - 1), told));
            var kept = ClockWorld.Wait(DatabaseClient.OperatorForEngine(engines[^1]).Reference(stored).GetValueAsync());
            Assert.Equal(["m0", "m1", "m2", "m3", "m4"], kept.Children.Select(c => c.Child("msg").AsString()));
        }
        finally
        {
            foreach (var sender in senders) sender.Dispose();
            foreach (var engine in engines) engine.Dispose();
        }
    }
}
