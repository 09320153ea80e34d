using System.Numerics;
using Game.chat.messages;
using Game.chat.rows;
using Game.chat.window;
using Game.guild;
using Game.lobby;
using Game.player;
using Game.shell.data;
using Game.shell.dev;
using Platform.Cloud.Database;
using Platform.Cloud.Server;
using Platform.Core;
using Platform.Engine;
using Platform.UI.Widgets;
using SkiaSharp;
using Tests.Desktop;
using Tests.lobby;
using Tests.lobby.village;
using Tests.shell.dev;

namespace Tests.chat.window;

/// <summary>
/// The chat in the game's own window under Xvfb, driven by real clicks and typing: the HUD's chat button, each
/// tab, the regions and their dropdown, a line typed and sent, an item shared from the picker, an emoji, the
/// name that opens its author's profile, the overlay's enlarge button and the window's close. Then two players
/// against one `--db-server`: what one says shows in the other's overlay and window, and in their guild. The
/// game logs every click it takes (the developer lobby does, and a test's game with the trace setting); where
/// each control lies is worked out from the same lobby laid out headless.
/// </summary>
[Trait("Category", "EndToEnd")]
public class ChatEndToEndTests : ProbeFixture
{
    const string Sent = "Chat: a message of kind ";
    internal const string Hud = "Canvas GUI Lobby/Panel/pn right/btn Chat";
    const string Overlay = "Canvas GUI Lobby/Panel/pn chat/Chat Overlay/chat_overay/Max Size";

    /// <summary>Where each control lies (by a name of the script's own) and the path the game reports for it.</summary>
    internal sealed record Layout(Dictionary<string, Vector2> Points, Dictionary<string, string> Paths)
    {
        public (string, string) Step(string name) => (name, Paths[name]);
    }

    internal static string PathOf(SceneObject o) => o.Parent is { } p ? PathOf(p) + "/" + o.Name : o.Name;

    /// <summary>The lobby headless at the window's size, its chat window opened and its controls noted; the
    /// public list holds a text, an item and an emoji, so that the last row's name is where the
    /// game's will be after the same three sends (and the guild's after its one line).</summary>
    static Layout Measure()
    {
        using var lobby = new HeadlessLobby(prepare: () => (PlayerStatus.instance!.guildID, PlayerStatus.instance.guildName) = ("g1", "Guild One"));
        var paths = new Dictionary<string, string>();
        void Note(string name, SceneObject o)
        {
            lobby.Note(name, o);
            paths[name] = PathOf(o);
        }
        Note("chat button", LobbyHud.Find(Hud)!);
        Note("enlarge", LobbyHud.Find(Overlay)!);
        var window = SceneObject.FindBehaviour<Chat_Window>()!;
        var parts = window.parts!;
        window.OpenPublicChat();
        lobby.Frames(30);
        Note("public tab", parts.Tabs[Chat_Window.PublicTab].Owner);
        Note("private tab", parts.Tabs[Chat_Window.PrivateTab].Owner);
        Note("guild tab", parts.Tabs[Chat_Window.GuildTab].Owner);
        Note("close", parts.Close.Owner);
        Note("region 2", parts.Regions[2].Owner);
        Note("dropdown", parts.RegionDropdown.Owner);
        Note("input", parts.PublicInput.Field.Owner);
        Note("send", parts.PublicInput.Send.Owner);
        Note("item button", parts.PublicInput.Item.Owner);
        Note("emoji button", parts.PublicInput.Emoji.Owner);
        var three = new[] { ChatData.Text, ChatData.Item, ChatData.Emoji }
            .Select(t => new ChatData { id = "someone", server = 11, type = t, msg = t == ChatData.Text ? "hi" : t == ChatData.Item ? "SM0009|1|" : "7", name = "Ann" }).ToList();
        parts.PublicList.ResetItems(three);
        lobby.Frames(10);
        Note("last name", LastRowName(parts.PublicList));
        parts.RegionDropdown.Show();
        lobby.Frames(3);
        Note("dropdown english", SceneObject.FindByPath("Lobby Windows/Dropdown List/Viewport/Content/Item 1: English")!);
        parts.RegionDropdown.Hide();
        parts.PublicSender.OpenPickItem();
        lobby.Frames(10);
        Note("first item", parts.PublicSender.pickers!.ItemViews[0].Owner);
        parts.PublicSender.OpenPickItem();
        parts.PublicSender.OpenPickEmojii();
        lobby.Frames(10);
        Note("emoji 7", parts.PublicSender.pickers.EmojiButtons[7].Owner);
        parts.PublicSender.OpenPickEmojii();

        parts.Tabs[Chat_Window.GuildTab].IsOn = true;
        lobby.Frames(10);
        Note("guild input", parts.GuildInput.Field.Owner);
        Note("guild send", parts.GuildInput.Send.Owner);
        // The guild's one line.
        parts.GuildList.ResetItems([new ChatData { id = "someone", server = 11, type = ChatData.Text, msg = "Guild hello", name = "Bob" }]);
        lobby.Frames(10);
        Note("last guild name", LastRowName(parts.GuildList));
        window.CloseWindow();
        lobby.Frames(3);

        // Enlarged, the overlay's button stands at its new top.
        var feed = SceneObject.FindBehaviour<Game.chat.publicchat.MainPublicChat>()!;
        feed.ScaleUpDown();
        lobby.Frames(3);
        Note("shrink", LobbyHud.Find(Overlay)!);
        var band = feed.overayChatObject!.ScreenRect;
        lobby.Points["overlay from"] = new Vector2(band.X, band.Y);
        lobby.Points["overlay to"] = new Vector2(band.XMax, band.YMax);
        feed.ScaleUpDown();

        var profile = Game.character.profile.ProfileWindow.instance!;
        profile.OpenWindow("someone", 11);
        lobby.Frames(30);
        Note("profile close", SceneObject.FindByPath("Lobby Windows/Profile Window/Close")!);
        profile.CloseWindow();
        return new Layout(lobby.Points, paths);
    }

    /// <summary>The name line of the lowest row a list shows.</summary>
    internal static SceneObject LastRowName(ChatMessageList list) =>
        list.ScrollRect.Content!.Owner.Children.Where(c => c.ActiveSelf && c.GetParts<ChatRowParts>() != null)
            .OrderBy(c => ((Platform.UI.Layout.RectTransform)c.Transform).ScreenRect.Y).Last().GetParts<ChatRowParts>()!.NameButton.Owner;

    /// <summary>Clicks a field and types into it (a field takes the keys, not a click of its own).</summary>
    internal static void Type(GameWindow game, Vector2 field, string text)
    {
        game.Click(field);
        game.Type(text);
    }

    /// <summary>Waits until the lists have taken the line last sent and come to rest on it.</summary>
    static void Settled(GameWindow game) => game.WaitForAfter(Sent, ChatMessageList.SettledLine, "The lists' rest on the line sent");

    [Fact]
    public void A_click_on_each_control_of_the_chat_reaches_it_and_what_it_sends_comes_back_in_the_list()
    {
        var layout = Measure();
        using var game = GameWindow.StartOnOwnDisplay(Folder, LobbyDevScene.SceneName, new Vector2(640, 110), null, "--frames", "100000");
        var p = layout.Points;
        LobbyClicks.Play(game, [layout.Step("chat button")], p);
        Type(game, p["input"], "Hello from the test :smile: <b>");
        LobbyClicks.Play(game, [layout.Step("send")], p);
        Assert.True(game.Logged(Sent + ChatData.Text, 1, TimeSpan.FromSeconds(20)), "The line was not sent. Output:\n" + game.Game.Output);
        LobbyClicks.Play(game, [layout.Step("item button"), layout.Step("first item")], p);
        Assert.True(game.Logged(Sent + ChatData.Item, 1, TimeSpan.FromSeconds(20)), "The item was not shared. Output:\n" + game.Game.Output);
        LobbyClicks.Play(game, [layout.Step("emoji button"), layout.Step("emoji 7")], p);
        Assert.True(game.Logged(Sent + ChatData.Emoji, 1, TimeSpan.FromSeconds(20)), "The emoji was not sent. Output:\n" + game.Game.Output);
        // The newest row is the emoji's; its author's name opens the profile over the chat.
        Settled(game);
        LobbyClicks.Play(game, [layout.Step("last name"), layout.Step("profile close")], p);
        LobbyClicks.Play(game, [layout.Step("private tab"), layout.Step("public tab"), layout.Step("region 2"), layout.Step("dropdown"), layout.Step("dropdown english"),
            layout.Step("close"), layout.Step("enlarge"), layout.Step("shrink")], p);
        Assert.DoesNotContain("Message box:", game.Game.Output);
    }

    [Fact]
    public void Two_players_against_one_server_read_each_others_lines_in_the_overlay_the_window_and_their_guild()
    {
        var layout = Measure();
        using var server = VillageEndToEndTests.DatabaseServerProcess.Start(Folder);
        var guild = new Dictionary<string, object?> { ["guildName"] = "Guild One" };
        var annFolder = Path.Combine(Folder, "Ann");
        var bobFolder = Path.Combine(Folder, "Bob");
        var ann = VillageEndToEndTests.Player(server.Address, annFolder, "Ann", 3, 4, "KM0004|1|", "AD0006|1|", status: new(guild), bag: ["SM0009|1|"]);
        var bob = VillageEndToEndTests.Player(server.Address, bobFolder, "Bob", 6, 9, "MM0005|1|", "AH0006|1|", status: new(guild));
        JoinGuild(server.Address, Path.Combine(Folder, "server"), ann, bob);

        using var annGame = server.Game(annFolder);
        using var bobGame = server.Game(bobFolder);
        var p = layout.Points;
        using var bobBefore = bobGame.Shot();

        LobbyClicks.Play(annGame, [layout.Step("chat button")], p);
        Type(annGame, p["input"], "Hi Bob :smile:");
        LobbyClicks.Play(annGame, [layout.Step("send"), layout.Step("item button"), layout.Step("first item"), layout.Step("emoji button"), layout.Step("emoji 7")], p);
        Assert.True(annGame.Logged(Sent + ChatData.Emoji, 1, TimeSpan.FromSeconds(20)), "Ann's emoji was not sent. Output:\n" + annGame.Game.Output);

        // Bob's overlay shows Ann's lines: enlarged, it is no longer empty.
        LobbyClicks.Play(bobGame, [layout.Step("enlarge")], p);
        var (from, to) = (p["overlay from"], p["overlay to"]);
        Assert.True(Eventually(() =>
        {
            using var now = bobGame.Shot();
            return Changed(bobBefore, now, (int)from.X, (int)from.Y, (int)to.X, (int)to.Y) > 400;
        }), "Ann's lines did not show in Bob's overlay. Output:\n" + bobGame.Game.Output);
        LobbyClicks.Play(bobGame, [layout.Step("shrink")], p);

        // In his window, the newest row is Ann's emoji once the list has filled; her name opens her profile.
        LobbyClicks.Play(bobGame, [layout.Step("chat button")], p, settled: _ => ChatSceneEntry.ShownLine);
        LobbyClicks.Play(bobGame, [layout.Step("last name"), layout.Step("profile close")], p);

        // Bob speaks in the guild, empty so far; Ann reads it in her guild tab, where his name is the newest row's.
        LobbyClicks.Play(bobGame, [layout.Step("guild tab")], p);
        Type(bobGame, p["guild input"], "Guild hello");
        LobbyClicks.Play(bobGame, [layout.Step("guild send")], p);
        Assert.True(bobGame.Logged(Sent + ChatData.Text + " went to the guild", 1, TimeSpan.FromSeconds(20)), "Bob's guild line was not sent. Output:\n" + bobGame.Game.Output);
        LobbyClicks.Play(annGame, [layout.Step("guild tab")], p, settled: _ => ChatMessageList.SettledLine);
        LobbyClicks.Play(annGame, [layout.Step("last guild name"), layout.Step("profile close")], p);
    }

    /// <summary>Makes the players members of guild "g1", with the guild in their records, as the guild's own operations would, through the server's operator key.</summary>
    static void JoinGuild(string address, string serverFolder, params string[] uids)
    {
        var key = ServerKeys.ReadKeyFile(Path.Combine(serverFolder, ServerKeys.FolderName, ServerKeys.OperatorKeyFileName))!;
        using var op = DatabaseClient.ConnectAsOperator(address, key, RemoteSecurity.Plain);
        foreach (var uid in uids)
        {
            GuildMembership.Add(op, "11", uid, "g1").GetAwaiter().GetResult();
            op.Reference(DatabasePaths.UserRecord("11", uid, DatabasePaths.Status + "/" + StatusKeys.GuildID)).SetValue("g1").GetAwaiter().GetResult();
        }
    }

    /// <summary>Checks a condition on each new look at the screen (every check waits for a frame of its own) for up
    /// to 20 seconds.</summary>
    internal static bool Eventually(Func<bool> condition)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (DateTime.UtcNow < deadline)
            if (condition()) return true;
        return false;
    }

    /// <summary>How many pixels of a rectangle differ clearly between two pictures.</summary>
    internal static int Changed(SKBitmap a, SKBitmap b, int x0, int y0, int x1, int y1)
    {
        var changed = 0;
        for (var y = Math.Max(0, y0); y < Math.Min(a.Height, y1); y += 2)
            for (var x = Math.Max(0, x0); x < Math.Min(a.Width, x1); x += 2)
            {
                var (p, q) = (a.GetPixel(x, y), b.GetPixel(x, y));
                if (Math.Abs(p.Red - q.Red) + Math.Abs(p.Green - q.Green) + Math.Abs(p.Blue - q.Blue) > 90) changed++;
            }
        return changed;
    }
}
