/*
 * Tests the room list, the chat line and the speech bubble with a headless lobby and no server.
 * The player's rooms service and a second one, `other`, share one in-process hub, so what `other`
 * does to a room shows in the player's list. Each test opens the room list, waits until it is
 * connected and picks a room by index, which loads the village scene. Game time moves only when
 * the runtime is stepped, so an effect is checked after a wait or a run of frames.
 */
using Game.lobby;
using Game.lobby.village;
using Game.shell.startup;
using Game.shell.ui;
using Platform.Engine;
using Platform.Services;
using Platform.Services.Rooms;
using Platform.UI.Widgets;
using Tests.progression;
using Tests.Services;
using UiText = Platform.UI.Widgets.Text;

namespace Tests.lobby.village;

/// <summary>The room list and the village of the embedded game, whose rooms run in its own process.</summary>
public sealed class EmbeddedVillageTests : IDisposable
{
    readonly RoomsHub hub = new();
    readonly LobbyWorld w;
    readonly InProcessRooms other;

    /// <summary>
    /// The lobby world comes first because the player's rooms service is built on its sign-in. The
    /// scene-change holder gets one step before a test begins.
    /// </summary>
    public EmbeddedVillageTests()
    {
        OnlineVillageScene.Register();
        w = new LobbyWorld();
        ServiceRegistry.Rooms = new InProcessRooms(w.W.SignIn, hub);
        PatchScene.AddHolder();
        w.W.Runtime.Step();
        other = new InProcessRooms(new ScriptedSignIn("someone"), hub);
    }

    /// <summary>
    /// The scene builder is static, so an empty one replaces the village's for later tests. The hub
    /// goes last, after the rooms service built on it here and the lobby world.
    /// </summary>
    public void Dispose()
    {
        other.Dispose();
        GameScenes.SetBuilder(OnlineVillageScene.SceneName, _ => { });
        w.Dispose();
        hub.Dispose();
    }

    /// <summary>
    /// Rooms count from 1 here, while the list's children and JointRoom count from 0: Row(2) reads
    /// child 1, the room that JointRoom(1) picks.
    /// </summary>
    static string Row(int room) => RoomList.content!.GetChild(room - 1).GetChild(1).GetBehaviour<UiText>()!.Content;

    /// <summary>
    /// Searches inactive objects too, so the window is found while closed; Single throws unless
    /// exactly one exists.
    /// </summary>
    static Lobby_Window RoomList => SceneObject.FindBehaviours<Lobby_Window>(includeInactive: true).Single();

    void Run(double seconds) => w.W.Runtime.RunFor(seconds);

    [Fact]
    public void The_room_list_counts_each_room_a_vanished_room_cannot_be_joined_and_an_empty_one_is_made_by_the_first_to_pick_it()
    {
        other.Connect();
        other.CreateRoom("Room2", 20);
        RoomList.OpenWindow();
        w.W.StepUntil(() => RealtimeNetwork.instance?.status == RealtimeNetwork.Connected, "the room list");
        // Only Room2 exists on the hub; the rooms nobody has made are still listed, as 0/20.
        Assert.Equal(["0/20", "1/20", "0/20"], [Row(1), Row(2), Row(3)]);

        // Room2 empties just before the tap reaches it: the join fails, the player is told, the list stays.
        other.LeaveRoom();
        // No frame runs between the other player's leaving and this call, so the list has had no
        // step in which to react.
        RoomList.JointRoom(1);
        w.W.StepUntil(() => w.W.MessageText != null, "the message box");
        Assert.Equal("Can not join room", w.W.MessageText);
        Assert.True(RoomList.window!.ActiveSelf);
        Assert.Equal("0/20", Row(2));

        RoomList.JointRoom(0);
        // The scene's name alone is not enough: the character's chat view must exist too.
        w.W.StepUntil(() => w.W.Scene == OnlineVillageScene.SceneName && Net_HeadChat_View.instance != null, "the village");
        Assert.Equal("Room1", ServiceRegistry.Rooms.RoomName);
        Assert.Contains(w.W.LogLines, l => l.Contains("Create New Room : Room1"));
    }

    [Fact]
    public void A_message_shows_five_seconds_from_the_last_one_a_second_too_soon_waits_and_a_window_hides_the_chat_line()
    {
        RoomList.OpenWindow();
        w.W.StepUntil(() => RealtimeNetwork.instance?.status == RealtimeNetwork.Connected, "the room list");
        RoomList.JointRoom(0);
        w.W.StepUntil(() => w.W.Scene == OnlineVillageScene.SceneName && Net_HeadChat_View.instance?.headChatObject != null, "the village");
        var me = Net_HeadChat_View.instance!;
        var chat = SceneObject.FindBehaviour<RealtimeRoomChat>()!;
        var send = SceneObject.FindByPath(OnlineVillageScene.HudName + "/Chat/Send Button")!.GetBehaviour<Button>()!;
        void Say(string text)
        {
            chat.input!.Text = text;
            send.OnClick.Invoke();
        }
        // A hidden bubble reads as empty, so text left in it cannot pass for a message on show.
        string Bubble() => me.headChatObject!.ActiveSelf ? me.headChatObject.GetChild(0).GetChild(0).GetBehaviour<UiText>()!.Content : "";

        Say("hello");
        Run(0.1);
        Assert.Equal("hello", Bubble());
        Run(1);
        Say("too soon");
        // 1.1 seconds after "hello" the send is held back, and the words stay in the input.
        Assert.Equal("too soon", chat.input!.Text);
        Run(1.9);
        Say("second");
        Assert.Equal("", chat.input.Text);
        // Now 7.8 seconds after "hello" but 4.8 after "second": the bubble still shows, so the
        // later message restarted the five seconds. Another 0.4 makes 5.2, and it is gone.
        Run(4.8);
        Assert.Equal("second", Bubble());
        Run(0.4);
        Assert.Equal("", Bubble());

        // The chat's guards hold on the line too: a bad word or a closing tag is refused with its text and
        // emptied, and nothing shows.
        foreach (var (typed, told) in new[] { ("you shit", Game.chat.guards.ChatGuards.BadWordText), ("<b>hi</b>", Game.chat.guards.ChatGuards.TagText) })
        {
            Say(typed);
            Run(0.1);
            Assert.Equal("", chat.input.Text);
            Assert.Equal("", Bubble());
            Assert.Contains(w.W.LogLines, l => l.EndsWith("Message box: " + told, StringComparison.Ordinal));
            // Closes the box before the next case or the window check below.
            Warning_Window.warning!.Close();
        }

        WindowsBase.isOpen = true;
        Run(0.05);
        Assert.False(chat.headChat!.ActiveSelf);
        WindowsBase.isOpen = false;
        Run(0.05);
        Assert.True(chat.headChat!.ActiveSelf);

        // Leaving goes back to the lobby and off the rooms service.
        SceneObject.FindByPath(OnlineVillageScene.HudName + "/Leave Button")!.GetBehaviour<Button>()!.OnClick.Invoke();
        w.W.StepUntil(() => w.W.Scene == LobbyScene.SceneName, "the lobby");
        Assert.False(ServiceRegistry.Rooms.IsConnected);
        Assert.Empty(hub.Rooms);
    }
    /// <summary>A long message over a character at either end of the village stays wholly on the screen.</summary>
    [Theory]
    [InlineData(-1000f, 1280, 720)]
    [InlineData(1000f, 1280, 720)]
    [InlineData(-1000f, 800, 600)]
    public void A_long_bubble_over_a_character_at_the_windows_edge_stays_on_screen(float x, int width, int height)
    {
        Platform.Rendering.Screen.SetSize(width, height);
        try
        {
            RoomList.OpenWindow();
            w.W.StepUntil(() => RealtimeNetwork.instance?.status == RealtimeNetwork.Connected, "the room list");
            RoomList.JointRoom(0);
            w.W.StepUntil(() => w.W.Scene == OnlineVillageScene.SceneName && Net_HeadChat_View.instance?.headChatObject != null, "the village");
            var me = Net_HeadChat_View.instance!;
            // Walked to the end of the village, where the camera stops and the character nears the window's edge.
            for (var i = 0; i < 240; i++)
            {
                // Set again before every step, so the character is held at the end while the
                // camera catches up.
                me.Transform.Position = me.Transform.Position with { X = x };
                w.W.Runtime.Step();
            }
            var feet = Platform.World2D.Camera.Main!.WorldToScreen(me.Transform.Position);
            // Guards the test itself: near the middle, the bubble would fit without any
            // correction. At width 800 the feet must be left of 160 or right of 640.
            Assert.True(feet.X < width * 0.2f || feet.X > width * 0.8f, $"The character stands at {feet.X} of {width}.");
            Assert.True(me.Say(new string('W', Net_HeadChat_View.MaxLength)));
            Run(0.2);
            var bubble = ((Platform.UI.Layout.RectTransform)me.headChatObject!.GetChild(0).Transform).ScreenRect;
            // A bubble that is tiny or not laid out would pass the edge check below, so it must
            // first be wider than a third of the window, about 427 of 1280.
            Assert.True(bubble.Width > width / 3f, $"The bubble is only {bubble.Width} wide.");
            Assert.True(bubble.X >= 0 && bubble.XMax <= width && bubble.Y >= 0 && bubble.YMax <= height, $"The bubble at {bubble} runs off the {width}x{height} window.");
        }
        finally
        {
            // The screen size is static, so it is put back even when an assertion fails.
            Platform.Rendering.Screen.SetSize(1280, 720);
        }
    }
}
