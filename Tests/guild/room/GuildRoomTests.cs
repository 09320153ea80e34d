/*
 * Plays the guild room headless through its own scene objects, and compares what they show with
 * what the database holds. InTheRoom gives most tests a founded guild and a loaded room; a test
 * then steps frames until the state it needs appears, because reads and payments finish some
 * frames after they are asked for. Buttons are mostly invoked directly, once through real pointer
 * input. Window flags, the day's start and the singletons are static, so tests close what they
 * open and restore what they change.
 */
using System.Numerics;
using Game.guild;
using Game.guild.furniture;
using Game.guild.minigames;
using Game.guild.quests;
using Game.guild.room;
using Game.guild.room.panels;
using Game.items;
using Game.player;
using Game.shell.data;
using Game.shell.time;
using Platform.Engine;
using Platform.UI.Layout;
using Tests.progression;

namespace Tests.guild.room;

/// <summary>
/// The guild room headless, entered from the guild window: the members' figures by how lately they reported,
/// the player's own report, the quest board's slots by the server day's hours, a donation through the
/// furniture board and the furniture's look, and each mini-game played frame by frame to its end at 30 and at
/// 120 frames a second.
/// </summary>
public class GuildRoomTests
{
    const string S = GuildLobbyWorld.Server;

    /// <summary>The hero founds "Wolf" through the window (Bob and Cat join it), then enters the room.</summary>
    internal static (GuildLobbyWorld G, string Id) InTheRoom(Action<GuildLobbyWorld, string>? before = null, IReadOnlyList<string>? bag = null, bool closeWindow = true)
    {
        var g = new GuildLobbyWorld(bag: bag);
        g.Window.OpenWindow();
        g.Until(() => g.Parts.JoinPage.ActiveSelf, "the join list");
        g.Parts.Create.Name.Text = "Wolf";
        g.Window.CreateGuild();
        g.Until(() => g.Parts.MyGuildPage.ActiveSelf && g.Parts.Info.Name.Content == "Wolf", "the own guild");
        // The id can be read only now, after the wait for the own guild's page.
        var id = PlayerStatus.instance!.guildID;
        // Runs when the guild exists but the room is not loaded yet, so whatever it stores is
        // there for the room's first reading.
        before?.Invoke(g, id);
        if (closeWindow) g.Window.CLoseWindow();
        else
        {
            // The window open, done reading, as its button leaves for the room.
            g.Window.OpenWindow();
            // With no loading window the comparison is null == false, which is false, so the wait
            // goes on until one exists and is hidden.
            g.Until(() => Game.shell.ui.Loading_Window.instance?.window?.ActiveSelf == false, "the guild window's reading");
            Assert.True(Game.shell.ui.WindowsBase.isOpen);
        }
        // The guild window's button loads the room through the transition, which a headless game lacks.
        g.W.Runtime.LoadSceneNow(g.W.Runtime.FindScene(GuildRoomScene.SceneName)!);
        // The scene's name alone is not enough: the room counts as entered once GuildInfo has
        // begun its start. The caller must dispose the returned world.
        g.W.StepUntil(() => g.W.Scene == GuildRoomScene.SceneName && SceneObject.FindBehaviour<GuildInfo>() is { startRunning: true }, "the guild room");
        return (g, id);
    }

    /// <summary>
    /// Makes each player a real member through the server's join, then sets the time of its last
    /// report to the given number of seconds ago. Only in_x is stored, so the place has no in_y.
    /// </summary>
    static void Members(GuildLobbyWorld g, string id, params (string Uid, long Ago)[] seen)
    {
        var now = Online_Time.GetDummyTime();
        g.Set(GuildLobbyWorld.Record(id) + "/level", 3);
        foreach (var (uid, ago) in seen)
        {
            Tests.shell.signin.SignInWorld.Wait(Game.guild.server.GuildCalls.JoinAsync(g.Other(uid, uid.ToUpperInvariant()), S, id));
            var entry = DatabasePaths.GuildMember(GuildLobbyWorld.Realm, id, S, uid);
            g.Set(entry + "/in_last", now - ago);
            g.Set(entry + "/in_x", 5.0);
        }
    }

    [Fact]
    public void Members_seen_lately_walk_in_the_room_and_go_when_they_stop_reporting()
    {
        var (g, id) = InTheRoom((g, id) => Members(g, id, ("bob", 150), ("cat", 30)));
        using var _ = g;
        var info = SceneObject.FindBehaviour<GuildInfo>()!;
        // Sorted before comparing, so the order in which the figures were made does not matter. A
        // report 150 s old still counts here.
        Assert.Equal(["11,bob", "11,cat"], info.memberInGuildList.Select(p => p.memberDaa.userId).Order());
        // The next refresh (2 s on) drops Bob, seen 152 s ago; Cat walks to her place; the hero reported its own.
        g.L.Play(2.5, 1 / 30f);
        Assert.Equal(["11,cat"], info.memberInGuildList.Select(p => p.memberDaa.userId));
        var cat = info.memberInGuildList[0].obj;
        // The 5 is the stored in_x, and the missing in_y comes out as 0. The target is checked,
        // not the figure's position, which may still be on its way.
        Assert.Equal(new Vector2(5, 0), cat.targetPosition);
        var own = g.Read(DatabasePaths.GuildMember(GuildLobbyWorld.Realm, id, S, LobbyWorld.Uid));
        // The margin of 3 s allows for the time since the hero's latest report within the 2.5 s
        // played.
        Assert.True(own.Child("in_last").AsLong() >= Online_Time.GetDummyTime() - 3 && own.Child("in_x").Exists);
        // Cat leaves the guild: her figure goes at the next refresh.
        Tests.shell.signin.SignInWorld.Wait(Game.guild.server.GuildCalls.KickAsync(g.W.Player, S, GuildLobbyWorld.Key("cat")));
        g.L.Play(2.5, 1 / 30f);
        Assert.Empty(info.memberInGuildList);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(120)]
    public void A_figure_walks_to_its_target_at_any_frame_rate_and_stands_within_half_a_unit(int fps)
    {
        using var g = new GuildLobbyWorld();
        var figure = new SceneObject("Figure");
        // The figure needs a child, since turning round is done by flipping the first child's
        // scale, as checked at the end.
        new SceneObject("Look").SetParent(figure);
        var walk = figure.AddBehaviour<AI_Character_MoveInGuild>();
        // 0.4 is under the half unit within which a figure stays put, so the step must leave both
        // position and speed at 0.
        walk.targetPosition = new Vector2(0.4f, 0);
        walk.Step(1f / fps);
        Assert.Equal((0f, 0f), (figure.Transform.Position.X, walk.speed));
        walk.targetPosition = new Vector2(6, 0);
        walk.Step(1f / fps);
        Assert.Equal(8, walk.maxSpeed);
        // Starts at 1 because one step was already made above, so the steps add up to exactly one
        // second at either frame rate.
        for (var i = 1; i < fps; i++) walk.Step(1f / fps);
        // A second on, it has eased toward 8 units a second (a target to its right turns it round).
        Assert.InRange(figure.Transform.Position.X, 4.9f, 5.5f);
        // A negative X scale is the look turned to the right.
        Assert.True(figure.GetChild(0).Transform.LocalScale.X < 0);
    }

    [Fact]
    public void The_quest_board_opens_a_slot_every_five_hours_with_kinds_not_drawn_that_day()
    {
        var (g, _) = InTheRoom();
        using var __ = g;
        var board = SceneObject.FindBehaviour<Guild_Quest_Public>(includeInactive: true)!;
        var counter = GameCounter.instance!;
        var now = Online_Time.GetDummyTime();
        // The day's start is static and shared with other tests, so it is kept here and put back
        // in the finally block even when an assertion fails.
        var dayStart = Online_Time.Start_Day_Time;
        try
        {
            // Slot n opens 5n hours into the day, so at 4 hours only slot 0 is open.
            Online_Time.Start_Day_Time = now - 4 * 3600;
            board.OpenWindowns();
            Assert.Equal(1, board.questBoardContent!.Children.Count(c => c.ActiveSelf));
            // A type of -1 marks a slot for which no kind has been drawn yet.
            Assert.Equal([false, true, true, true], counter.g_quest.Select(q => q.type == -1));
            // At 11 hours the openings at 0, 5 and 10 hours have passed and the one at 15 has not,
            // so three slots are drawn.
            Online_Time.Start_Day_Time = now - 11 * 3600;
            board.UpdateWindows();
            var kinds = counter.g_quest.Take(3).Select(q => q.type).ToList();
            // The board shows one card per drawn kind, so a repeated kind would also leave fewer
            // than three cards active.
            Assert.Equal(3, kinds.Distinct().Count());
            Assert.All(kinds, k => Assert.InRange(k, 0, 5));
            Assert.Equal(-1, counter.g_quest[3].type);
            Assert.Equal(3, board.questBoardContent.Children.Count(c => c.ActiveSelf));
            board.CloseWindows();
            Assert.False(Guild_Windows.isOpen);
        }
        finally { Online_Time.Start_Day_Time = dayStart; }
    }

    [Fact]
    public void A_quest_started_from_the_board_and_claimed_when_its_game_is_won_is_paid()
    {
        var (g, id) = InTheRoom();
        using var __ = g;
        const int Forge = 4;
        var board = SceneObject.FindBehaviour<Guild_Quest_Public>(includeInactive: true)!;
        // The kind is put into the game's own counter and into the database: the board shows the
        // first, while the server pays by the second.
        var slot = GameCounter.instance!.g_quest[0];
        (slot.type, slot.complete) = (Forge, false);
        g.Set(DatabasePaths.UserRecord(S, LobbyWorld.Uid, DatabasePaths.Counter + "/" + CounterKeys.GuildQuest + "/0/" + CounterKeys.GuildQuestType), Forge);
        var diamonds = g.Read(GuildLobbyWorld.Status(LobbyWorld.Uid, StatusKeys.Diamond)).AsInt();
        board.OpenWindowns();
        // The cards, like the sheets further down, are children in the order of the kinds, so the
        // kind serves as the index.
        var card = board.questBoardContent!.GetChild(Forge);
        Assert.True(card.ActiveSelf);
        // The card, its sheet's start, the game's start, the game won, and its claim: as the player's taps run them.
        card.GetBehaviour<Platform.UI.Widgets.Button>()!.OnClick.Invoke();
        board.questSheetParent!.GetChild(Forge).Find("Start")!.GetBehaviour<Platform.UI.Widgets.Button>()!.OnClick.Invoke();
        // The mini-games have an order of their own, so the kind goes through GameOfKind to find
        // its game.
        var game = (Forge_Iron)board.minigameParent[Guild_Quest_Public.GameOfKind[Forge]];
        g.W.StepUntil(() => game.parts!.TapToStart.ActiveInHierarchy, "the tap-to-start screen");
        game.parts!.Start.OnClick.Invoke();
        // Reaching the target directly wins the game without striking the anvil; the following
        // frames notice it and bring up the completion panel.
        game.currentPoint = game.targetPoint;
        g.W.StepUntil(() => game.parts.Complete.ActiveInHierarchy, "the completion panel");
        game.parts.CompleteButton.OnClick.Invoke();
        // The claim is answered by the server some frames later, so the amounts can be compared
        // only after the slot is marked complete.
        g.W.StepUntil(() => slot.complete, "the quest's pay");
        Assert.Equal(diamonds + 15, g.Read(GuildLobbyWorld.Status(LobbyWorld.Uid, StatusKeys.Diamond)).AsInt());
        Assert.Equal(3, g.Read(GuildLobbyWorld.Record(id) + "/" + GuildKeys.Coin).AsInt());
        Assert.Equal(3, PlayerStatus.instance!.GUILD_COIN);
        Assert.False(card.ActiveSelf);
    }

    [Fact]
    public void Wood_donated_on_the_board_levels_the_piece_and_changes_its_look_in_the_room()
    {
        var (g, id) = InTheRoom(bag: ["WOOD01|40|"]);
        using var _ = g;
        var board = SceneObject.FindBehaviour<Guild_Decoration>(includeInactive: true)!;
        board.OpenWindowns();
        // The wood count arrives after the window opens; reading the texts earlier could meet an
        // unfilled board.
        g.W.StepUntil(() => board.Itemscount == 40, "the board");
        Assert.Equal(("40", "next rank: 0/30 Wood"), (board.parts!.WoodCount.Content, board.parts.Rows[0].Rank.Content));
        board.UpgradeWall(0);
        // The slider ends at the smaller of need and stock: 30 wanted by level 0 against 40 in the
        // bag.
        Assert.Equal(30, board.parts.Slider.MaxValue);
        board.parts.Slider.Value = 30;
        board.SliderConfirm();
        g.W.StepUntil(() => board.furnituresliest[0].furData.level == 1, "the donation");
        // The name counts levels from one, so stored level 1 reads as level 2. The wood left is 40
        // - 30 = 10.
        Assert.Equal(("10", "Banner level 2"), (board.parts.WoodCount.Content, board.parts.Rows[0].Name.Content));
        Assert.Equal(1, board.furnituresliest[0].furnitureObject!.shownLevel);
        Assert.Equal(1, g.Read(GuildLobbyWorld.Record(id) + "/objsList/0/level").AsInt());
        Assert.Equal(30, PlayerStatus.instance!.GUILD_COIN);
        // The game's own copy of the bag must follow the donation too, not just the number on the
        // board.
        Assert.Equal(10, CharacterInventory.CountIn(CharacterInventory.inventorySlot, "WOOD01", s => s.itemData));
    }

    /// <summary>A window class the room's opener does not know, whatever operations it has.</summary>
    sealed class UnlistedWindow : Game.shell.ui.WindowsBase
    {
        public int opened;

        /// <summary>
        /// Carries an operation name the opener could call, so a count of 0 shows that it is the
        /// class that keeps the window shut.
        /// </summary>
        public void OpenWindow() => opened++;
    }

    [Fact]
    public void Entered_from_the_open_guild_window_the_room_starts_with_nothing_open_and_its_stored_furniture_and_its_shop_button_opens_the_shop()
    {
        // Entered as the guild window's button enters, the window still open as the room comes; the fourth
        // piece stands at level 3.
        var (g, _) = InTheRoom((g, id) => g.Set(GuildLobbyWorld.Record(id) + "/objsList/3/level", 3), closeWindow: false);
        using var __ = g;
        var pieces = SceneObject.FindBehaviour<Guild_Decoration>(includeInactive: true)!.furnituresliest;
        // Waiting for piece 3 proves the stored furniture has been read, so the 0 of piece 2 below
        // is its real level and not an unread one.
        g.W.StepUntil(() => pieces[3].furnitureObject!.shownLevel == 3, "the furniture as stored");
        Assert.Equal(0, pieces[2].furnitureObject!.shownLevel);
        // Both flags are static and outlive a scene, so a window left open in the lobby could
        // otherwise still count as open in the room.
        Assert.False(Guild_Windows.isOpen || Game.shell.ui.WindowsBase.isOpen);
        var button = SceneObject.FindByPath(GuildRoomHud.CanvasName + "/Panel/" + GuildRoomHud.ShopButtonName)!;
        var shop = Game.guild.shop.GuildShopWindow.instance!;
        Assert.False(shop.window!.ActiveSelf);
        // A player's tap on the button, through the interface.
        var at = GuildLobbyWorld.Centre(button);
        // A tap takes two frames, the button down in one and up in the next, with the pointer kept
        // on the same spot.
        foreach (var down in new[] { true, false })
        {
            Platform.Input.InputState.BeginFrame();
            Platform.Input.InputState.SetPointer(at);
            Platform.Input.InputState.SetButton(Platform.Input.PointerButton.Left, down);
            g.W.Runtime.Step();
        }
        g.W.StepUntil(() => shop.cards.Count > 0, "the shop's cards");
        Assert.True(shop.window.ActiveSelf && Game.shell.ui.WindowsBase.isOpen);
        shop.CloseWindow();
        Assert.False(Game.shell.ui.WindowsBase.isOpen);

        var unlisted = new SceneObject("Unlisted").AddBehaviour<UnlistedWindow>();
        // One path leads to an object whose window class is not known to the opener, the other to
        // no object at all; OnOpen must pass over both without throwing.
        foreach (var path in new[] { "Unlisted", "Nothing here" })
        {
            var opener = new SceneObject("Opener").AddBehaviour<OpenWindowWithName>(o => o.path = path);
            opener.OnOpen();
        }
        Assert.Equal(0, unlisted.opened);
    }

    /// <summary>
    /// Each row gives the game's index in minigameParent, the way of playing, the expected result
    /// and the frame rate. Nine rows at two rates make 18 cases; the game at index 4 has no idle
    /// row.
    /// </summary>
    public static TheoryData<int, string, bool, int> Games()
    {
        var data = new TheoryData<int, string, bool, int>();
        foreach (var fps in new[] { 30, 120 })
        {
            data.Add(0, "tap", true, fps);
            data.Add(0, "idle", false, fps);
            data.Add(1, "tap", true, fps);
            data.Add(1, "idle", false, fps);
            data.Add(2, "tap", true, fps);
            data.Add(2, "idle", false, fps);
            data.Add(3, "catch", true, fps);
            data.Add(3, "miss", false, fps);
            data.Add(4, "tap", true, fps);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Games))]
    public void Each_mini_game_ends_as_its_play_deserves_at_any_frame_rate(int index, string play, bool success, int fps)
    {
        var (g, _) = InTheRoom();
        using var __ = g;
        var game = SceneObject.FindBehaviour<Guild_Quest_Public>(includeInactive: true)!.minigameParent[index];
        // A fixed seed makes the game's random draws repeat from run to run. It is set before the
        // game is activated, so the draws use it from the start.
        game.random = new Random(7);
        // With the limit at 60 the unplayed escort ends well within the loop's 400 seconds.
        if (game is Bodyguard escort && play == "idle") escort.maxGameTime = 60;
        game.Owner.SetActive(true);
        Assert.True(Guild_Windows.isOpen);
        // Stepping uses this fixed frame time instead of real time, which is what makes the two
        // rates comparable. The finally block sets it back to 1/60.
        g.W.Runtime.ManualFrameTime = 1f / fps;
        try
        {
            g.W.StepUntil(() => game.parts!.TapToStart.ActiveInHierarchy, "the tap-to-start screen");
            game.parts!.Start.OnClick.Invoke();
            // The bound is 400 seconds of play at either rate: 12000 frames at 30, 48000 at 120. A
            // game still running then has ended == null and fails the next assertion instead of
            // hanging the test.
            for (var frame = 0; frame < fps * 400 && game.ended == null; frame++)
            {
                Play(game, play);
                g.W.Runtime.Step();
            }
            Assert.Equal(success, game.ended);
            // The panel comes up some time after the end, so one more second is run before looking
            // for it.
            g.W.Runtime.RunFor(1);
            Assert.Equal(success, game.parts.Complete.ActiveSelf);
            Assert.Equal(!success, game.parts.Fail.ActiveSelf);
            (success ? game.parts.CompleteButton : game.parts.FailButton).OnClick.Invoke();
            Assert.False(Guild_Windows.isOpen);
        }
        finally { g.W.Runtime.ManualFrameTime = 1f / 60f; }
    }

    /// <summary>One frame of the player's part: taps on every monster (or the anvil), or the cat's jumps right or wrong.</summary>
    static void Play(GuildMiniGame game, string play)
    {
        // A game and play that match no case do nothing, which is how the idle runs are played.
        switch (game)
        {
            case MonsterWaveGame wave when play == "tap":
                // The list is copied first, because a tap may take a monster out of it, and
                // changing a list while walking through it throws.
                foreach (var m in wave.monsterForClear.ToList()) m.Tap();
                break;
            case Bodyguard escort when play == "tap":
                foreach (var m in escort.monsterList.ToList()) m.Tap();
                break;
            // Matches only while both a fish and the cat exist, so frames without a fish pass with
            // no input.
            case Catch_a_cat cat when cat.fish is { } fish && cat.cat is { } c:
                var ahead = fish.Rect.AnchoredPosition.X - c.Rect.AnchoredPosition.X;
                // Jumps only for a fish less than 300 ahead and not yet passed. With "catch" it
                // jumps at high fish and stays down for low ones; with "miss" it does the reverse,
                // so a high fish 120 ahead gets a jump in the first and none in the second.
                if (ahead is > 0 and < 300 && !fish.passed && (fish.High == (play == "catch"))) cat.Jump();
                break;
            case Forge_Iron forge when play == "tap":
                forge.anvil!.Press();
                break;
        }
    }
}
