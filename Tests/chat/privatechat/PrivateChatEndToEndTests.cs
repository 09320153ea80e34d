using System.Numerics;
using Game.chat;
using Game.chat.messages;
using Game.chat.privatechat;
using Game.chat.rows;
using Game.chat.sending;
using Game.chat.window;
using Game.lobby;
using Game.shell.data;
using Game.shell.dev;
using Platform.Core;
using Platform.Engine;
using Platform.UI.Layout;
using SkiaSharp;
using Tests.Desktop;
using Tests.lobby;
using Tests.lobby.village;
using Tests.shell.dev;
using static Tests.chat.window.ChatEndToEndTests;

namespace Tests.chat.privatechat;

/// <summary>
/// The private conversations in the game's own window under Xvfb, driven by real clicks and typing, against
/// one `--db-server`: the chat button, the private tab, a conversation's row, a line typed and sent, an item
/// and an emoji, the partner's name that opens their profile, the direct messages with their trade button,
/// and removing the conversation. Then two games: what one player says raises the badge on the other's chat
/// button and shows in the other's room. Where each control lies is worked out from the same lobby laid out
/// headless; the games log every click they take.
/// </summary>
[Trait("Category", "EndToEnd")]
public class PrivateChatEndToEndTests : ProbeFixture
{
    const string Sent = "Chat: a message of kind ";
    const string Loaded = "Hide LoadingChat";

    /// <summary>After a press on a trade button the next click waits until the trade window has drawn itself.</summary>
    static string? TradeDrawn(string target) => target is "direct trade" or "trade" ? Game.social.trade.Trade_Window.DrawnLine : null;

    /// <summary>The lobby headless at the window's size, its private tab shown with one conversation and the
    /// room open (a line, an item and an emoji after the partner's line), then the direct messages.</summary>
    static (Layout Layout, (Vector2 From, Vector2 To) Badge) Measure()
    {
        using var lobby = new HeadlessLobby();
        var paths = new Dictionary<string, string>();
        void Note(string name, SceneObject o)
        {
            lobby.Note(name, o);
            paths[name] = PathOf(o);
        }
        var button = LobbyHud.Find(ChatLobby.ChatButton)!;
        Note("chat button", button);
        var badge = ((RectTransform)LobbyHud.Find(MainPrivateChat.UnreadOutPath)!.Transform).ScreenRect;
        var window = SceneObject.FindBehaviour<Chat_Window>()!;
        var parts = window.parts!;
        window.OpenPublicChat();
        lobby.Frames(30);
        Note("private tab", parts.Tabs[Chat_Window.PrivateTab].Owner);
        parts.Tabs[Chat_Window.PrivateTab].IsOn = true;
        lobby.Frames(60);
        var tab = parts.Private;
        var room = tab.RoomParts;
        var list = window.mainPrivateChat!;
        list.privateChatList.Add(new PrivateChatData { userID = "someone", userName = "Bob", server = 11, chatID = "-room", readed = true, show = true });
        list.ReloadRows();
        var row = list.Row(0)!;
        room.HeaderAndInput.SetActive(true);
        room.ScrollSize.OffsetMin = room.ScrollSize.OffsetMin with { Y = Chat_PrivateManager2.PreparingInset };
        room.LoadingChat.SetActive(false);
        room.Loading.SetActive(false);
        room.Messages.ResetItems([.. new[] { ChatData.Text, ChatData.Text, ChatData.Item, ChatData.Emoji }
            .Select(t => new ChatData { id = "someone", server = 11, type = t, msg = t == ChatData.Text ? "hi" : t == ChatData.Item ? "SM0009|1|" : "7", name = "Ann" })]);
        lobby.Frames(10);
        Note("row", row.Card.Owner);
        Note("input", room.Input.Field.Owner);
        Note("send", room.Input.Send.Owner);
        Note("item button", room.Input.Item.Owner);
        Note("emoji button", room.Input.Emoji.Owner);
        Note("name", room.NameTap.Owner);
        Note("remove", room.Remove.Owner);
        Note("trade", room.Trade.Owner);
        Note("messages button", tab.DirectButton.Owner);
        Note("last name", LastRowName(room.Messages));
        room.Messages.ResetItems([new ChatData { id = "someone", server = 11, type = ChatData.Text, msg = "Hi Bob", name = "Ann" }]);
        lobby.Frames(10);
        Note("only name", LastRowName(room.Messages));
        tab.Room.OpenPickItem();
        lobby.Frames(10);
        Note("first item", room.Pickers.ItemViews[0].Owner);
        tab.Room.OpenPickItem();
        tab.Room.OpenPickEmojii();
        lobby.Frames(10);
        Note("emoji 7", room.Pickers.EmojiButtons[7].Owner);
        tab.Room.OpenPickEmojii();

        window.OpenDirectMessages();
        lobby.Frames(30);
        Note("direct trade", tab.DirectParts.Trade.Owner);
        Note("direct back", tab.DirectParts.Back.Owner);
        var trade = Game.social.trade.Trade_Window.instance!;
        trade.window!.SetActive(true);
        lobby.Frames(10);
        Note("trade close", trade.parts!.Close.Owner);
        trade.CloseWindow();
        window.CloseDirectMessages();
        window.CloseWindow();
        lobby.Frames(3);

        var profile = Game.character.profile.ProfileWindow.instance!;
        profile.OpenWindow("someone", 11);
        lobby.Frames(30);
        Note("profile close", SceneObject.FindByPath("Lobby Windows/Profile Window/Close")!);
        profile.CloseWindow();
        return (new Layout(lobby.Points, paths), (new Vector2(badge.X, badge.Y), new Vector2(badge.XMax, badge.YMax)));
    }

    /// <summary>Player <paramref name="name"/> opens a conversation with <paramref name="partner"/> of server 11
    /// through the server and, when given, says <paramref name="line"/>.</summary>
    static void Converse(string address, string name, string partner, string? line) => VillageEndToEndTests.AsPlayer(address, name, (client, _) =>
    {
        PrivateChatCalls.OpenConversation(client, "11", ChatSend.Private, PrivateChatKeys.PartnerKey(11, partner)).GetAwaiter().GetResult();
        if (line != null) ChatSend.Call(client, "11", ChatSend.Private, PrivateChatKeys.PartnerKey(11, partner), ChatData.Text, line).GetAwaiter().GetResult();
        return true;
    });

    /// <summary>Waits until the conversation's list has taken the line last sent and come to rest on it.</summary>
    static void Settled(GameWindow game) => game.WaitForAfter(Sent, ChatMessageList.SettledLine, "The list's rest on the line sent");

    [Fact]
    public void A_click_on_each_control_of_the_private_chat_reaches_it_and_what_it_sends_goes()
    {
        var (layout, _) = Measure();
        using var server = VillageEndToEndTests.DatabaseServerProcess.Start(Folder);
        var annFolder = Path.Combine(Folder, "Ann");
        var ann = VillageEndToEndTests.Player(server.Address, annFolder, "Ann", 3, 4, "KM0004|1|", "AD0006|1|", bag: ["SM0009|1|"]);
        var bob = VillageEndToEndTests.Player(server.Address, Path.Combine(Folder, "Bob"), "Bob", 6, 9, "MM0005|1|", "AH0006|1|");
        // Bob wrote to Ann before she came.
        Converse(server.Address, "Bob", ann, "Hi Ann");

        using var game = server.Game(annFolder);
        var p = layout.Points;
        LobbyClicks.Play(game, [layout.Step("chat button"), layout.Step("private tab")], p);
        Assert.True(game.Logged(Loaded, 1, TimeSpan.FromSeconds(30)), "Bob's conversation did not open. Output:\n" + game.Game.Output);
        LobbyClicks.Play(game, [layout.Step("row")], p);
        Type(game, p["input"], "Hello Bob");
        LobbyClicks.Play(game, [layout.Step("send")], p);
        Assert.True(game.Logged(Sent + ChatData.Text + " went to the private channel", 1, TimeSpan.FromSeconds(20)), "The line was not sent. Output:\n" + game.Game.Output);
        LobbyClicks.Play(game, [layout.Step("item button"), layout.Step("first item")], p);
        Assert.True(game.Logged(Sent + ChatData.Item + " went to the private channel", 1, TimeSpan.FromSeconds(20)), "The item was not shared. Output:\n" + game.Game.Output);
        LobbyClicks.Play(game, [layout.Step("emoji button"), layout.Step("emoji 7")], p);
        Assert.True(game.Logged(Sent + ChatData.Emoji + " went to the private channel", 1, TimeSpan.FromSeconds(20)), "The emoji was not sent. Output:\n" + game.Game.Output);
        // The partner's name opens his profile over the chat; the newest message's name too.
        Settled(game);
        LobbyClicks.Play(game, [layout.Step("name"), layout.Step("profile close"), layout.Step("last name"), layout.Step("profile close")], p);

        // The direct messages with Bob (both play on server 11): the pair of entries is made, the trade button
        // opens the trade window over the chat, and its close brings the direct messages back.
        LobbyClicks.Play(game, [layout.Step("messages button")], p, settled: _ => Chat_PrivateManager.ShownLine);
        // The trade window shows with the server's answer to its opening check, over the chat's own close.
        LobbyClicks.Play(game, [layout.Step("direct trade"), layout.Step("trade close")], p, settled: TradeDrawn);
        LobbyClicks.Play(game, [layout.Step("direct back")], p);
        Assert.True(game.Logged(Loaded, 2, TimeSpan.FromSeconds(30)), "The private tab did not come back. Output:\n" + game.Game.Output);
        LobbyClicks.Play(game, [layout.Step("trade"), layout.Step("trade close")], p, settled: TradeDrawn);
        LobbyClicks.Play(game, [layout.Step("remove")], p);
        Assert.True(game.Logged("ลบแชทเราออก", 1, TimeSpan.FromSeconds(20)), "The conversation was not removed. Output:\n" + game.Game.Output);
        Assert.DoesNotContain("Message box:", game.Game.Output);

        // Bob keeps the conversation, and the pair's direct-message entries stand, Bob's hidden.
        Assert.True(VillageEndToEndTests.Read(server.Address, "Bob", "PMChat/" + PrivateChatKeys.PartnerKey(11, ann)).Exists);
        Assert.False(VillageEndToEndTests.Read(server.Address, "Ann", "PMChat/" + PrivateChatKeys.PartnerKey(11, bob)).Exists);
        Assert.False(VillageEndToEndTests.Read(server.Address, "Bob", "PMChat/" + ann + "/show").AsBool(true));
        Assert.True(VillageEndToEndTests.Read(server.Address, "Ann", "PMChat/" + bob + "/show").AsBool());
    }

    [Fact]
    public void A_message_from_one_game_raises_the_badge_on_the_others_chat_button_and_shows_in_its_room()
    {
        var (layout, badgeRect) = Measure();
        using var server = VillageEndToEndTests.DatabaseServerProcess.Start(Folder);
        var annFolder = Path.Combine(Folder, "Ann");
        var bobFolder = Path.Combine(Folder, "Bob");
        VillageEndToEndTests.Player(server.Address, annFolder, "Ann", 3, 4, "KM0004|1|", "AD0006|1|");
        var bob = VillageEndToEndTests.Player(server.Address, bobFolder, "Bob", 6, 9, "MM0005|1|", "AH0006|1|");
        // Ann chose Bob (as his profile's chat button would), so her private tab opens his conversation.
        Converse(server.Address, "Ann", bob, null);

        using var annGame = server.Game(annFolder);
        using var bobGame = server.Game(bobFolder);
        var p = layout.Points;
        using var bobBefore = bobGame.Shot();

        LobbyClicks.Play(annGame, [layout.Step("chat button"), layout.Step("private tab")], p);
        Assert.True(annGame.Logged(Loaded, 1, TimeSpan.FromSeconds(30)), "Ann's conversation did not open. Output:\n" + annGame.Game.Output);
        Type(annGame, p["input"], "Hi Bob");
        LobbyClicks.Play(annGame, [layout.Step("send")], p);
        Assert.True(annGame.Logged(Sent + ChatData.Text + " went to the private channel", 1, TimeSpan.FromSeconds(20)), "Ann's line was not sent. Output:\n" + annGame.Game.Output);

        // Bob's chat button shows the badge.
        var (from, to) = badgeRect;
        Assert.True(Eventually(() =>
        {
            using var now = bobGame.Shot();
            return Changed(bobBefore, now, (int)from.X, (int)from.Y, (int)to.X + 1, (int)to.Y + 1) > 20;
        }), "No badge rose on Bob's chat button. Output:\n" + bobGame.Game.Output);

        // In his private tab, Ann's conversation opens with her line: its name opens her profile.
        LobbyClicks.Play(bobGame, [layout.Step("chat button"), layout.Step("private tab")], p);
        Assert.True(bobGame.Logged(Loaded, 1, TimeSpan.FromSeconds(30)), "Bob's room did not open. Output:\n" + bobGame.Game.Output);
        LobbyClicks.Play(bobGame, [layout.Step("only name"), layout.Step("profile close")], p);
    }
}
