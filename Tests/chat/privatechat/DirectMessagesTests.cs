using Game.chat.guards;
using Game.chat.messages;
using Game.chat.privatechat;
using Game.chat.sending;
using Game.shell.data;
using Platform.Cloud.Database;
using Platform.Engine;
using Tests.shell.time;
using static Tests.chat.privatechat.PrivateChatWorld;

namespace Tests.chat.privatechat;

/// <summary>
/// The direct messages (the conversations keyed by a partner's bare uid, which the trade rides on): a new
/// partner gets the pair of entries, theirs hidden until the first message; a conversation hides and shows
/// again; whether a partner is online; and a send refused only when empty in the game, bounded by the server.
/// </summary>
public class DirectMessagesTests
{
    static Chat_PrivateManager Direct => Tab.Direct;

    static DirectMessagesParts Parts => Tab.DirectParts;

    /// <summary>The rows shown, by partner name.</summary>
    static List<string> Rows() => [.. Parts.Rows.Children.Where(c => c.ActiveSelf && c.GetParts<DirectRowParts>() != null).Select(c => c.GetParts<DirectRowParts>()!.Name.Content)];

    static void OpenDirect(PrivateChatWorld pm, string? partner = null, string name = "", int server = 1)
    {
        var window = Window;
        if (!window.IsShowing) window.OpenPrivateChat("", "", -1);
        if (partner != null) List.Select(partner, name, server);
        window.OpenDirectMessages();
        pm.World.Runtime.RunFrames(2);
    }

    [Fact]
    public void A_new_partner_gets_the_pair_of_entries_theirs_hidden_until_the_first_message()
    {
        using var pm = new PrivateChatWorld(w =>
            // A conversation of the list, whose key the direct messages pass over.
            ClockWorld.Wait(w.Operator.Reference(DatabasePaths.PrivateChatEntry("1", ClockWorld.Uid, Key(1, Third))).SetRawJson("{\"chatID\":\"-x\",\"userName\":\"Cara\",\"show\":true,\"lastTime\":5}")));
        OpenDirect(pm, ChatWorld.Rival, "Rival");
        pm.Until(() => Parts.Header.ActiveSelf);
        Assert.Equal(["Rival"], Rows());
        Assert.Equal(PrivateChatAge.JustNow, Parts.Rows.Children.Last().GetParts<DirectRowParts>()!.Age.Content);
        Assert.Equal((ChatWorld.Rival, 1), (Parts.HeaderButton.userID, Parts.HeaderButton.server));
        var own = pm.Entry("1", ClockWorld.Uid, ChatWorld.Rival);
        var theirs = pm.Entry("1", ChatWorld.Rival, ClockWorld.Uid);
        Assert.Equal(("Rival", true, true, "none"), (own.Child("userName").AsString(), own.Child("readed").AsBool(), own.Child("show").AsBool(), own.Child("tradeStage").AsString()));
        Assert.Equal(("Hero", false, false, 1, "none"), (theirs.Child("userName").AsString(), theirs.Child("readed").AsBool(), theirs.Child("show").AsBool(), theirs.Child("server").AsInt(), theirs.Child("tradeStage").AsString()));
        Assert.Equal(own.Child("chatID").AsString(), theirs.Child("chatID").AsString());

        // Anything but an empty text goes (tags and all, shown as sent); the partner's entry then shows.
        Parts.Input.Field.Text = "a </b> tag";
        Parts.Input.Send.OnClick.Invoke();
        pm.Until(() => Parts.Messages.Count == 1);
        Assert.Equal("", Parts.Input.Field.Text);
        theirs = pm.Entry("1", ChatWorld.Rival, ClockWorld.Uid);
        Assert.Equal((false, true), (theirs.Child("readed").AsBool(), theirs.Child("show").AsBool()));
        var stored = pm.World.Read(DatabasePaths.PrivateRoomMessages(own.Child("chatID").AsString()!)).Children.Single();
        // The direct messages' own form, with the author's server: no GM mark.
        Assert.Equal(new[] { "id", "msg", "name", "server", "type", "vip" }, stored.Children.Select(c => c.Key!).Order());
        Assert.Equal(("a </b> tag", ClockWorld.Uid, "Hero", 1), (stored.Child("msg").AsString(), stored.Child("id").AsString(), stored.Child("name").AsString(), stored.Child("server").AsInt()));
        Assert.Equal("a </b> tag", Parts.Messages.Items[0].msg);

        // The rival's first direct message list: the hero's conversation shows there now.
        Assert.Null(Send(pm.Rival, "1", ChatSend.Direct, ClockWorld.Uid, ChatData.Text, "back at you"));
        pm.Until(() => Parts.Messages.Count == 2);
        // An empty text is not sent; the server still bounds the length.
        Parts.Input.Field.Text = "";
        Parts.Input.Send.OnClick.Invoke();
        Assert.Equal(ChatGuards.TooLongText, Send(pm.Hero, "1", ChatSend.Direct, ChatWorld.Rival, ChatData.Text, new string('x', ChatGuards.MaxTextLength + 1)));
        Assert.Equal(ChatSendOperation.NoChannelText, Send(pm.Hero, "1", ChatSend.Direct, ChatWorld.Rival, ChatData.Emoji, "3"));
    }

    [Fact]
    public void A_conversation_hides_and_shows_again_when_its_partner_is_chosen()
    {
        using var pm = new PrivateChatWorld();
        Assert.Null(Open(pm.Hero, "1", ChatSend.Direct, ChatWorld.Rival).Refusal);
        Assert.Null(Open(pm.Hero, "1", ChatSend.Direct, Third).Refusal);
        OpenDirect(pm);
        pm.Until(() => Parts.Header.ActiveSelf && Rows().Count == 2);
        // The most recent opens when nobody is chosen; removing it hides it, and the other opens.
        var opened = Parts.HeaderButton.userID;
        Parts.Remove.OnClick.Invoke();
        pm.Until(() => Rows().Count == 1 && Parts.HeaderButton.userID != opened);
        Assert.False(pm.Entry("1", ClockWorld.Uid, opened).Child("show").AsBool());

        // Chosen again, it shows up at the bottom and opens.
        Window.CloseDirectMessages();
        OpenDirect(pm, opened, "", 1);
        pm.Until(() => Rows().Count == 2 && Parts.HeaderButton.userID == opened && Parts.Header.ActiveSelf);
        Assert.True(pm.Entry("1", ClockWorld.Uid, opened).Child("show").AsBool());
        Assert.Equal(Chat_PrivateManager.OpenHighlight, Parts.Rows.Children.Last().GetParts<DirectRowParts>()!.Highlight.Color);
    }

    [Fact]
    public void A_partner_is_online_up_to_180_seconds_after_their_last_exit_and_unknown_when_it_cannot_be_read()
    {
        using var pm = new PrivateChatWorld(w => ClockWorld.Wait(w.Operator.Reference(DatabasePaths.PublicLastExitTime("1", ChatWorld.Rival)).SetValue(1000)));
        OpenDirect(pm);
        var row = SceneObject.Instantiate(Parts.RowTemplate, Parts.Rows).GetParts<DirectRowParts>()!;
        foreach (var (time, color) in new[] { (1180L, Chat_PrivateManager.OnlineColor), (1181L, Chat_PrivateManager.OfflineColor), (900L, Chat_PrivateManager.OnlineColor) })
        {
            row.OnlineFrame.Color = Chat_PrivateManager.OnlineUnknown;
            pm.World.Run(Direct.CheckAndUpdateOnlinetime(time, row, ChatWorld.Rival, 1));
            Assert.Equal(color, row.OnlineFrame.Color);
        }
        // No such time, or a read that fails: the frame stays "not yet known".
        row.OnlineFrame.Color = Chat_PrivateManager.OnlineUnknown;
        pm.World.Run(Direct.CheckAndUpdateOnlinetime(1180, row, Third, 1));
        Assert.Equal(Chat_PrivateManager.OnlineUnknown, row.OnlineFrame.Color);
        pm.Hero.InjectFailure(DatabasePaths.PublicLastExitTime("1", ChatWorld.Rival), DatabaseFault.Faulted);
        pm.World.Run(Direct.CheckAndUpdateOnlinetime(1180, row, ChatWorld.Rival, 1));
        Assert.Equal(Chat_PrivateManager.OnlineUnknown, row.OnlineFrame.Color);
        Assert.Contains(pm.World.LogLines, l => l.Contains(Chat_PrivateManager.OnlineFailLog));
    }

    [Fact]
    public void Without_an_open_conversation_the_text_stays_and_the_player_is_told_why()
    {
        using var pm = new PrivateChatWorld();
        OpenDirect(pm);
        pm.Until(() => Direct.t2_pmUser >= 3 && !Parts.ListLoading.ActiveSelf);
        pm.World.Runtime.RunFrames(10);
        Assert.Empty(Rows());
        Parts.Input.Field.Text = "anyone?";
        Parts.Input.Send.OnClick.Invoke();
        Assert.Equal("anyone?", Parts.Input.Field.Text);
        pm.Until(() => pm.World.LogLines.Contains("Message box: " + ChatSendOperation.NoRoomText));
    }
}
