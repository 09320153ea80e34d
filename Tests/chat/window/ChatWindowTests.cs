using Game.chat.messages;
using Game.chat.publicchat;
using Game.chat.sending;
using Game.chat.window;
using Game.lobby;
using Game.player;
using Game.progression.tutorial;
using Game.shell.ui;
using Platform.Core;
using Platform.Data;
using Platform.Engine;
using Tests.shell.time;

namespace Tests.chat.window;

/// <summary>The chat window and the feeds in the lobby: when the window opens and with which tabs, how the
/// lists fill and keep their length, which channel a run starts on, and the guild list's reload.</summary>
public class ChatWindowTests
{
    static Chat_Window Window => SceneObject.FindBehaviour<Chat_Window>()!;

    static MainPublicChat Feed => SceneObject.FindBehaviour<MainPublicChat>()!;

    static List<string> Texts(IEnumerable<ChatData> messages) => messages.Select(m => m.msg).ToList();

    [Fact]
    public void The_window_opens_alone_and_offers_the_guild_tab_only_to_a_player_with_a_guild()
    {
        using var chat = new ChatWorld();
        var window = Window;
        var guildTab = window.parts!.Tabs[Chat_Window.GuildTab].Owner;

        WindowsBase.isOpen = true;
        window.OpenPublicChat();
        Assert.False(window.IsShowing);
        WindowsBase.isOpen = false;
        T_Static.isShowing = true;
        window.OpenPublicChat();
        Assert.False(window.IsShowing);
        T_Static.isShowing = false;

        foreach (var (id, name, offered) in new[] { ("", "", false), (ChatWorld.Guild, "", false), ("", "Guild One", false), (ChatWorld.Guild, "Guild One", true) })
        {
            PlayerStatus.instance!.guildID = id;
            PlayerStatus.instance.guildName = name;
            window.OpenPublicChat();
            Assert.True(window.IsShowing && WindowsBase.isOpen);
            Assert.Equal(offered, guildTab.ActiveSelf);
            window.CloseWindow();
            Assert.False(window.IsShowing || WindowsBase.isOpen);
        }
    }

    [Fact]
    public void The_overlay_and_the_open_window_hold_the_channels_last_150_messages_in_order()
    {
        using var chat = new ChatWorld();
        var feed = Feed;
        for (var i = 0; i < 140; i++)
        {
            Assert.Null(chat.Raw(chat.World.Player, ChatSend.Public, "EN", ChatData.Text, "m" + i));
            chat.Wait(3);
        }
        chat.World.StepUntil(() => feed.chat_overay!.Count == 140);

        // The window's list takes the overlay's messages a second after it shows, then the new ones.
        Window.OpenPublicChat();
        chat.World.Runtime.RunFrames(70);
        Assert.Equal(Texts(feed.chat_overay!.Items), Texts(feed.chat_window!.Items));
        for (var i = 140; i <= 151; i++)
        {
            Assert.Null(chat.Raw(chat.World.Player, ChatSend.Public, "EN", ChatData.Text, "m" + i));
            chat.Wait(3);
        }
        chat.World.StepUntil(() => feed.chat_overay!.Items[^1].msg == "m151");
        var expected = Enumerable.Range(2, 150).Select(i => "m" + i).ToList();
        Assert.Equal(expected, Texts(feed.chat_overay!.Items));
        Assert.Equal(expected, Texts(feed.chat_window!.Items));
        Assert.Equal(150, chat.World.Read(ChatWorld.PublicChannel()).ChildrenCount);
    }

    /// <summary>The channel a run starts on: the kept choice when there is one, else the device's language
    /// (the first time in a run), with the codes as they map.</summary>
    [Theory]
    [InlineData(null, "English", 1)]
    [InlineData(null, "Thai", 2)]
    [InlineData(null, "Estonian", 4)]
    [InlineData(null, "Spanish", 1)]
    [InlineData(null, "ChineseTraditional", 8)]
    [InlineData(null, "German", 1)]
    [InlineData("TH", "English", 2)]
    [InlineData("Estonian", "English", 4)]
    [InlineData("ES", "English", -1)]
    [InlineData("ALL", "Thai", -1)]
    public void A_run_starts_on_the_kept_channel_or_the_device_languages(string? saved, string language, int channel)
    {
        using var chat = new ChatWorld();
        MainPublicChat.ResetRun();
        Settings.Set("device.language", language);
        if (saved != null) LocalPreferences.Shared.SetString(MainPublicChat.SaveKey, saved);
        chat.World.Runtime.LoadSceneNow(chat.World.Runtime.FindScene(LobbyScene.SceneName)!);
        chat.World.Runtime.RunFrames(3);
        Assert.Equal(channel, MainPublicChat.regionIndex);
        Assert.Equal(channel >= 0, Feed.isSetup);

        // The next start of the feed in the run reopens the channel in use, whatever the device says (after a
        // start on the kept choice, the device's language still has its first time).
        if (saved != null) return;
        Feed.SwitchRegion(7);
        Settings.Set("device.language", "Thai");
        LocalPreferences.Shared.DeleteKey(MainPublicChat.SaveKey);
        chat.World.Runtime.LoadSceneNow(chat.World.Runtime.FindScene(LobbyScene.SceneName)!);
        chat.World.Runtime.RunFrames(3);
        Assert.Equal(7, MainPublicChat.regionIndex);
        Assert.True(Feed.isSetup);
    }

    [Fact]
    public void The_guild_list_reloads_what_the_guild_said_while_the_tab_was_closed()
    {
        using var chat = new ChatWorld();
        PlayerStatus.instance!.guildID = ChatWorld.Guild;
        PlayerStatus.instance.guildName = "Guild One";
        var window = Window;
        var list = window.parts!.GuildList;
        window.OpenPublicChat();
        window.parts.Tabs[Chat_Window.GuildTab].IsOn = true;
        Assert.Null(chat.Raw(chat.World.Player, ChatSend.Guild, ChatWorld.Guild, ChatData.Text, "first"));
        chat.World.StepUntil(() => list.Count == 1);
        window.parts.Tabs[Chat_Window.PublicTab].IsOn = true;
        chat.Wait(3);
        Assert.Null(chat.Raw(chat.World.Player, ChatSend.Guild, ChatWorld.Guild, ChatData.Text, "while closed"));
        chat.World.Runtime.RunFrames(10);
        window.parts.Tabs[Chat_Window.GuildTab].IsOn = true;
        chat.World.StepUntil(() => list.Count == 2);
        Assert.Equal(["first", "while closed"], Texts(list.Items));
        Assert.Contains(chat.World.LogLines, l => l.Contains("Guild Chat Close"));
    }
}
