using System.Globalization;
using System.Numerics;
using Game.chat;
using Game.chat.messages;
using Game.chat.privatechat;
using Game.chat.sending;
using Game.chat.window;
using Game.lobby;
using Game.shell.data;
using Game.shell.dev;
using Game.social.trade;
using Platform.Cloud.Database;
using Platform.Cloud.Server;
using Platform.Core;
using Platform.Engine;
using Tests.Desktop;
using Tests.lobby;
using Tests.lobby.village;
using Tests.shell.dev;
using static Tests.chat.window.ChatEndToEndTests;

namespace Tests.social.trade;

/// <summary>
/// Trade between two games against one `--db-server`, in the games' own windows under Xvfb, driven by real
/// clicks and drags: Ann opens the trade from her conversation with Bob, drags two items into her offer and
/// sends; Bob, from his direct messages, counters with one; Ann confirms and Bob collects; both bags show the
/// swap, also after both games start again. Then every way of backing out, with the partner's notice
/// dismissed, the refusal while a partner still has pieces to take back, and each take-back. Every pop-up
/// and control of the window takes its click above the HUD; after every step the pieces of each item across
/// both stored bags and the pair's escrow are the same. Where each control lies is worked out from the same
/// lobby laid out headless; the games log every click they take.
/// </summary>
[Trait("Category", "EndToEnd")]
public class TradeEndToEndTests : ProbeFixture
{
    const string Loaded = "Hide LoadingChat";
    static readonly string[] AnnItems = ["SM0009|1|", "KM0004|1|"];
    static readonly string[] BobItems = ["MM0005|1|"];

    /// <summary>The lobby headless at the window's size with the chat window's private tab and room shown,
    /// then the trade window over it at each stage, its pop-ups, message and refusal panels.</summary>
    static Layout Measure()
    {
        using var lobby = new HeadlessLobby();
        var paths = new Dictionary<string, string>();
        void Note(string name, SceneObject o)
        {
            lobby.Note(name, o);
            paths[name] = PathOf(o);
        }
        Note("chat button", LobbyHud.Find(ChatLobby.ChatButton)!);
        var chat = SceneObject.FindBehaviour<Chat_Window>()!;
        var parts = chat.parts!;
        chat.OpenPublicChat();
        lobby.Frames(30);
        Note("private tab", parts.Tabs[Chat_Window.PrivateTab].Owner);
        parts.Tabs[Chat_Window.PrivateTab].IsOn = true;
        lobby.Frames(60);
        var tab = parts.Private;
        var room = tab.RoomParts;
        var list = chat.mainPrivateChat!;
        list.privateChatList.Add(new PrivateChatData { userID = "someone", userName = "Bob", server = 11, chatID = "-room", readed = true, show = true });
        list.ReloadRows();
        room.HeaderAndInput.SetActive(true);
        room.LoadingChat.SetActive(false);
        room.Loading.SetActive(false);
        lobby.Frames(10);
        Note("trade", room.Trade.Owner);
        Note("messages button", tab.DirectButton.Owner);
        chat.OpenDirectMessages();
        lobby.Frames(30);
        Note("direct trade", tab.DirectParts.Trade.Owner);

        var trade = Trade_Window.instance!;
        var t = trade.parts!;
        trade.window!.SetActive(true);
        void Stage(string stage)
        {
            for (var i = 0; i < t.Panels.Count; i++) t.Panels[i].SetActive(i == Trade_Window.PanelMain);
            trade.pmChatData = new PrivateChatData { tradeStage = stage, userName = "Bob" };
            trade.UpdateWindow();
            lobby.Frames(10);
        }
        void Panel(int index, params string[] buttons)
        {
            t.Panels[index].SetActive(true);
            lobby.Frames(5);
            foreach (var b in buttons) Note(b + " " + index, SceneObject.FindByPath(paths["trade window"] + "/" + t.Panels[index].Name + "/Dialog/Footer/" + b)!);
            t.Panels[index].SetActive(false);
        }
        paths["trade window"] = PathOf(trade.window);
        Stage(PrivateChatData.none);
        Note("window close", t.Close.Owner);
        Note("bag 0", trade.slotObjectInventory[0].Owner);
        Note("bag 1", trade.slotObjectInventory[1].Owner);
        Note("place 0", trade.slotObjectC1[0].Owner);
        Note("place 2", trade.slotObjectC1[2].Owner);
        Note("send", t.Send.Owner);
        Panel(Trade_Window.PanelMessage, "OK");
        Panel(Trade_Window.PanelRefusal, "Close");
        Stage(PrivateChatData.waitForAccept);
        Note("withdraw", t.Groups[1].GetChild(0));
        Panel(4, "Yes", "No");
        Stage(PrivateChatData.haveOffer);
        Note("counter", t.Counter.Owner);
        Note("reject", t.Groups[2].GetChild(1));
        Note("offer place 0", trade.slotObjectC1[0].Owner);
        Panel(5, "Yes", "No");
        Stage(PrivateChatData.waitForComfirm);
        Note("withdraw counter", t.Groups[3].GetChild(0));
        Panel(7, "Yes", "No");
        Stage(PrivateChatData.isAccept);
        Note("confirm", t.Groups[4].GetChild(0));
        Note("decline", t.Groups[4].GetChild(1));
        Panel(8, "Yes", "No");
        Panel(9, "Yes", "No");
        Stage(PrivateChatData.isComplete);
        Note("collect", t.Groups[5].GetChild(0));
        Stage(PrivateChatData.isCancle);
        Note("take back", t.Groups[6].GetChild(0));
        // The loading panel shows only while the open check runs, too short a time for a click of the script:
        // its close takes a tap at its place in this same layout.
        t.Panels[Trade_Window.PanelLoading].SetActive(true);
        lobby.Frames(5);
        var loadingClose = SceneObject.FindByPath(paths["trade window"] + "/" + t.Panels[Trade_Window.PanelLoading].Name + "/Dialog/Footer/Close")!;
        Assert.Same(loadingClose, lobby.Click(HeadlessLobby.Centre(loadingClose)));
        Assert.False(trade.window.ActiveSelf);
        trade.CloseWindow();
        chat.CloseDirectMessages();
        chat.CloseWindow();
        lobby.Frames(3);
        return new Layout(lobby.Points, paths);
    }

    /// <summary>The two players as the server keeps them, read as the operator (a player's own sign-in from
    /// the test would end the session of that player's game).</summary>
    sealed class Pair(VillageEndToEndTests.DatabaseServerProcess server, string folder, string ann, string bob) : IDisposable
    {
        public readonly string Ann = ann, Bob = bob;
        DatabaseClient? op;

        DatabaseClient Operator => op ??= DatabaseClient.ConnectAsOperator(server.Address,
            ServerKeys.ReadKeyFile(Path.Combine(folder, "server", ServerKeys.FolderName, ServerKeys.OperatorKeyFileName))!, RemoteSecurity.Plain);

        DataSnapshot Read(string who, string path) =>
            Operator.Reference(DatabasePaths.User("11", who == "Ann" ? Ann : Bob) + "/" + path).GetValueAsync().GetAwaiter().GetResult();

        public string Stage(string who) => Read(who, "PMChat/" + (who == "Ann" ? Bob : Ann) + "/tradeStage").AsString() ?? PrivateChatData.none;

        public string? Offer(string who, string key) => Read(who, "PMChat/" + (who == "Ann" ? Bob : Ann) + "/" + key).AsString();

        public string[] Bag(string who) => [.. Read(who, "item/inventorySlot").Children.Select(c => c.AsString() ?? "").Where(s => s.Length > 0)];

        /// <summary>The pieces of each item across both stored bags and the pair's escrow.</summary>
        public SortedDictionary<string, int> Totals()
        {
            var totals = new SortedDictionary<string, int>(StringComparer.Ordinal);
            void Count(string text)
            {
                if (text.Length == 0) return;
                var fields = text.Split('|');
                totals[fields[0]] = totals.GetValueOrDefault(fields[0]) + int.Parse(fields[1], CultureInfo.InvariantCulture);
            }
            foreach (var s in Bag("Ann").Concat(Bag("Bob"))) Count(s);
            var escrow = Operator.Reference(DatabasePaths.TradeEscrow("11", Ann, Bob)).GetValueAsync().GetAwaiter().GetResult();
            foreach (var held in escrow.Children)
                foreach (var piece in TradeOffer.Read(held.AsString())) Count(piece);
            return totals;
        }

        /// <summary>Waits for a player's stage, then checks that no piece was made or lost.</summary>
        public void Reaches(string who, string stage, SortedDictionary<string, int> totals, GameWindow game)
        {
            Assert.True(Eventually(() => Stage(who) == stage), $"{who} did not reach \"{stage}\" (at \"{Stage(who)}\"). Output:\n" + game.Game.Output);
            Assert.Equal(totals, Totals());
        }

        public void Dispose() => op?.Dispose();
    }

    (Pair Pair, string AnnFolder, string BobFolder) Players(VillageEndToEndTests.DatabaseServerProcess server)
    {
        var annFolder = Path.Combine(Folder, "Ann");
        var bobFolder = Path.Combine(Folder, "Bob");
        var ann = VillageEndToEndTests.Player(server.Address, annFolder, "Ann", 3, 4, "KM0001|1|", "AD0006|1|", bag: AnnItems);
        var bob = VillageEndToEndTests.Player(server.Address, bobFolder, "Bob", 6, 9, "MM0001|1|", "AH0006|1|", bag: BobItems);
        // Ann chose Bob (as his profile's chat button would), Bob chose Ann: each private tab opens the other's conversation.
        VillageEndToEndTests.AsPlayer(server.Address, "Ann", (client, _) =>
            PrivateChatCalls.OpenConversation(client, "11", ChatSend.Private, PrivateChatKeys.PartnerKey(11, bob)).GetAwaiter().GetResult());
        VillageEndToEndTests.AsPlayer(server.Address, "Bob", (client, _) =>
            PrivateChatCalls.OpenConversation(client, "11", ChatSend.Private, PrivateChatKeys.PartnerKey(11, ann)).GetAwaiter().GetResult());
        return (new Pair(server, Folder, ann, bob), annFolder, bobFolder);
    }

    static GameWindow Launch(VillageEndToEndTests.DatabaseServerProcess server, string folder) => server.Game(folder);

    /// <summary>A press on one point, a move to another in steps and the release there, each step taken by the game
    /// before the next (the drop is handled in the frame that takes the release), once what opened is in place.</summary>
    static void Drag(GameWindow game, Vector2 from, Vector2 to)
    {
        const int steps = 12;
        game.UntilIdle(view: false);
        game.Drag(from, [.. Enumerable.Range(1, steps).Select(i => Vector2.Lerp(from, to, i / (float)steps))]);
    }

    /// <summary>The chat window's private tab with the partner's conversation, and from there the trade, drawn at <paramref name="stage"/>.</summary>
    static void OpenFromRoom(GameWindow game, Layout layout, string stage)
    {
        LobbyClicks.Play(game, [layout.Step("chat button"), layout.Step("private tab")], layout.Points);
        Assert.True(game.Logged(Loaded, 1, TimeSpan.FromSeconds(30)), "The conversation did not open. Output:\n" + game.Game.Output);
        ClickUntil(game, layout, stage, "trade");
    }

    /// <summary>The chat window's direct messages, and from there the trade, drawn at <paramref name="stage"/>.</summary>
    static void OpenFromDirect(GameWindow game, Layout layout, string stage)
    {
        LobbyClicks.Play(game, [layout.Step("chat button"), layout.Step("private tab")], layout.Points);
        Assert.True(game.Logged(Loaded, 1, TimeSpan.FromSeconds(30)), "The conversation did not open. Output:\n" + game.Game.Output);
        LobbyClicks.Play(game, [layout.Step("messages button")], layout.Points, settled: _ => Chat_PrivateManager.ShownLine);
        ClickUntil(game, layout, stage, "direct trade");
    }

    static void Click(GameWindow game, Layout layout, params string[] targets) =>
        LobbyClicks.Play(game, targets.Select(layout.Step), layout.Points);

    /// <summary>Clicks, then waits until the game's trade window has been drawn at <paramref name="stage"/> once more.</summary>
    static void ClickUntil(GameWindow game, Layout layout, string stage, params string[] targets)
    {
        var before = Drawn(game, stage);
        Click(game, layout, targets);
        Redrawn(game, stage, before);
    }

    /// <summary>Waits until the trade window's message panel has shown <paramref name="text"/> <paramref name="count"/> times.</summary>
    static void Told(GameWindow game, string text, int count) =>
        Assert.True(game.Logged(Trade_Window.SaysLine + text, count, TimeSpan.FromSeconds(20)), $"The trade window did not say \"{text}\". Output:\n" + game.Game.Output);

    static int Drawn(GameWindow game, string stage) => GameWindow.Count(game.Game.Output, Trade_Window.DrawnLine + stage + ".");

    static void Redrawn(GameWindow game, string stage, int before) =>
        Assert.True(game.Logged(Trade_Window.DrawnLine + stage + ".", before + 1, TimeSpan.FromSeconds(20)), $"The trade window was not drawn at \"{stage}\". Output:\n" + game.Game.Output);

    [Fact]
    public void Two_games_swap_items_by_offer_counter_offer_confirmation_and_collection()
    {
        var layout = Measure();
        using var server = VillageEndToEndTests.DatabaseServerProcess.Start(Folder);
        var (made, annFolder, bobFolder) = Players(server);
        using var pair = made;
        var totals = pair.Totals();
        Assert.Equal(3, totals.Values.Sum());
        var p = layout.Points;

        using (var ann = Launch(server, annFolder))
        using (var bob = Launch(server, bobFolder))
        {
            // Ann: her two items into places 0 and 2 of her offer, sent; the withdrawal asked and not made.
            OpenFromRoom(ann, layout, PrivateChatData.none);
            Drag(ann, p["bag 0"], p["place 0"]);
            Drag(ann, p["bag 1"], p["place 2"]);
            Click(ann, layout, "send");
            pair.Reaches("Ann", PrivateChatData.waitForAccept, totals, ann);
            Assert.Empty(pair.Bag("Ann"));
            Assert.Equal(AnnItems[0] + "@@" + AnnItems[1] + "@@@@@@", pair.Offer("Bob", "tradeMsg2"));
            Click(ann, layout, "withdraw", "No 4");

            // Bob, from his direct messages: the rejection asked and not made, his item as the counter-offer.
            OpenFromDirect(bob, layout, PrivateChatData.haveOffer);
            Click(bob, layout, "reject", "No 5");
            Drag(bob, p["bag 0"], p["offer place 0"]);
            var annAccept = Drawn(ann, PrivateChatData.isAccept);
            Click(bob, layout, "counter");
            pair.Reaches("Bob", PrivateChatData.waitForComfirm, totals, bob);
            Assert.Empty(pair.Bag("Bob"));
            Click(bob, layout, "withdraw counter", "No 7");

            // Ann's window shows the counter-offer: the decline asked and not made, the confirmation asked twice.
            Redrawn(ann, PrivateChatData.isAccept, annAccept);
            var bobComplete = Drawn(bob, PrivateChatData.isComplete);
            Click(ann, layout, "decline", "No 8", "confirm", "No 9", "confirm", "Yes 9");
            pair.Reaches("Ann", PrivateChatData.none, totals, ann);
            Assert.Equal(BobItems, pair.Bag("Ann"));
            pair.Reaches("Bob", PrivateChatData.isComplete, totals, bob);

            Redrawn(bob, PrivateChatData.isComplete, bobComplete);
            Click(bob, layout, "collect");
            pair.Reaches("Bob", PrivateChatData.none, totals, bob);
            Assert.Equal(AnnItems.Order(), pair.Bag("Bob").Order());
            Assert.DoesNotContain("Message box:", ann.Game.Output + bob.Game.Output);
        }

        // Both games again: each bag keeps the swap through the game's own load and saves.
        using (var ann = Launch(server, annFolder))
        using (var bob = Launch(server, bobFolder))
        {
            LobbyClicks.Play(ann, [layout.Step("chat button")], p);
            LobbyClicks.Play(bob, [layout.Step("chat button")], p);
        }
        Assert.Equal(BobItems, pair.Bag("Ann"));
        Assert.Equal(AnnItems.Order(), pair.Bag("Bob").Order());
        Assert.Equal(totals, pair.Totals());
    }

    [Fact]
    public void Every_way_of_backing_out_brings_the_items_home_with_the_partners_notice()
    {
        var layout = Measure();
        using var server = VillageEndToEndTests.DatabaseServerProcess.Start(Folder);
        var (made, annFolder, bobFolder) = Players(server);
        using var pair = made;
        var totals = pair.Totals();
        var p = layout.Points;

        using var ann = Launch(server, annFolder);
        using var bob = Launch(server, bobFolder);
        void Offer()
        {
            Drag(ann, p["bag 0"], p["place 0"]);
            Click(ann, layout, "send");
            pair.Reaches("Ann", PrivateChatData.waitForAccept, totals, ann);
        }

        // Ann withdraws her offer before an answer: it is home, and her window stays open for the next.
        OpenFromRoom(ann, layout, PrivateChatData.none);
        Offer();
        ClickUntil(ann, layout, PrivateChatData.none, "withdraw", "Yes 4");
        pair.Reaches("Ann", PrivateChatData.none, totals, ann);
        Assert.Equal(AnnItems, pair.Bag("Ann"));

        // Bob rejects the next: Ann is told, and until she takes her item back Bob's trade with her is refused.
        Offer();
        OpenFromDirect(bob, layout, PrivateChatData.haveOffer);
        Click(bob, layout, "reject", "Yes 5");
        pair.Reaches("Ann", PrivateChatData.isCancle, totals, ann);
        Told(ann, "Bob" + Trade_Window.CancelNotice[3..], 1);
        Click(bob, layout, "direct trade", "Close 6");
        Assert.True(bob.Logged(Trade_Window.RefusedLine + TradeOperations.CantTradeText, 1, TimeSpan.FromSeconds(5)));
        ClickUntil(ann, layout, PrivateChatData.isCancle, "OK 3");
        ClickUntil(ann, layout, PrivateChatData.none, "take back");
        pair.Reaches("Ann", PrivateChatData.none, totals, ann);
        Assert.Equal(AnnItems.Order(), pair.Bag("Ann").Order());

        // Bob counters and withdraws the counter-offer: his item is home, Ann is told and takes hers back.
        Offer();
        ClickUntil(bob, layout, PrivateChatData.haveOffer, "direct trade");
        Drag(bob, p["bag 0"], p["offer place 0"]);
        Click(bob, layout, "counter");
        pair.Reaches("Bob", PrivateChatData.waitForComfirm, totals, bob);
        Click(bob, layout, "withdraw counter", "Yes 7");
        pair.Reaches("Ann", PrivateChatData.isCancle, totals, ann);
        Assert.Equal(BobItems, pair.Bag("Bob"));
        Told(ann, "Bob" + Trade_Window.CancelNotice[3..], 2);
        ClickUntil(ann, layout, PrivateChatData.isCancle, "OK 3");
        ClickUntil(ann, layout, PrivateChatData.none, "take back");
        pair.Reaches("Ann", PrivateChatData.none, totals, ann);

        // Ann declines Bob's counter-offer: hers is home at once, Bob is told and takes his back.
        Offer();
        ClickUntil(bob, layout, PrivateChatData.haveOffer, "direct trade");
        Drag(bob, p["bag 0"], p["offer place 0"]);
        var annAccept = Drawn(ann, PrivateChatData.isAccept);
        Click(bob, layout, "counter");
        pair.Reaches("Ann", PrivateChatData.isAccept, totals, ann);
        Redrawn(ann, PrivateChatData.isAccept, annAccept);
        Click(ann, layout, "decline", "Yes 8");
        pair.Reaches("Bob", PrivateChatData.isCancle, totals, bob);
        Told(bob, Trade_Window.RejectedText, 1);
        ClickUntil(bob, layout, PrivateChatData.isCancle, "OK 3");
        ClickUntil(bob, layout, PrivateChatData.none, "take back");
        pair.Reaches("Bob", PrivateChatData.none, totals, bob);
        Click(bob, layout, "window close");

        Assert.Equal(AnnItems.Order(), pair.Bag("Ann").Order());
        Assert.Equal(BobItems, pair.Bag("Bob"));
        Assert.Equal((PrivateChatData.none, PrivateChatData.none), (pair.Stage("Ann"), pair.Stage("Bob")));
        Assert.DoesNotContain("Message box:", ann.Game.Output + bob.Game.Output);
    }
}
