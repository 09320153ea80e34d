/*
 * Runs the lobby headless and checks the figures of other players in it: which ones are picked
 * from the ranking, how they are dressed, who gets a tap, and how they stroll. The tests about
 * picked figures seed the ranking in LobbyWorld's callback, then call Loaded, which steps frames
 * until the loading is done. The constructor fixes two static random sources and Dispose puts them
 * back. Pointer, tutorial and open-window state is static too, so the order of taps and closes
 * within a test matters.
 */
using System.Numerics;
using Game.character.profile;
using Game.items;
using Game.lobby;
using Game.lobby.figures;
using Game.player;
using Game.progression.tutorial;
using Game.shell.ui;
using Platform.Data;
using Platform.Engine;
using Platform.Input;
using Platform.World2D;
using Tests.progression;
using Tests.shell.signin;

namespace Tests.lobby.figures;

/// <summary>Other players' figures in the real lobby, headless on the embedded services.</summary>
public sealed class LobbyFiguresTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for every test case, so each case starts from the same seed. The
    /// two classes get a generator each, so draws made by one do not shift the picks of the other.
    /// </summary>
    public LobbyFiguresTests()
    {
        AI_CharacterLoadManager.random = new GameRandom(7);
        AI_Move_InLobby.random = new GameRandom(7);
    }

    /// <summary>
    /// Both fields are static and outlive this instance; without this, later tests in the process
    /// would go on drawing from the seeded generators.
    /// </summary>
    public void Dispose()
    {
        AI_CharacterLoadManager.random = GameRandom.Shared;
        AI_Move_InLobby.random = GameRandom.Shared;
    }

    /// <summary>
    /// Ends in a slash because Rank appends the user id directly. The 11 matches the one in the
    /// path of Ann's record further down.
    /// </summary>
    const string Ranking = "GameServer/11/Ranking/User/";

    /// <summary>
    /// Writes one ranking row through the operator and waits for the write to finish. The name is
    /// "Rank " plus the id, so a label taken from the ranking can be told from the characterName in
    /// a player's record.
    /// </summary>
    static void Rank(LobbyWorld w, string uid, long power) => SignInWorld.Wait(w.W.Operator.Reference(Ranking + uid).SetValue(new Dictionary<string, object?>
    {
        ["name"] = "Rank " + uid,
        ["avatar"] = 0,
        ["power"] = power,
        ["level"] = 1,
        ["chapter"] = 0,
    }));

    /// <summary>
    /// The figures load over several frames, so the manager's lists mean something only after
    /// IsDone. Call this before reading them.
    /// </summary>
    static AI_CharacterLoadManager Loaded(LobbyWorld w)
    {
        var manager = SceneObject.FindBehaviour<AI_CharacterLoadManager>()!;
        w.W.StepUntil(() => manager.IsDone, "the figures' loading");
        return manager;
    }

    /// <summary>
    /// The signed-in player is ranked in every case, and with 50 stands above the others, who get
    /// 10, 20 and 30. The ids shown must come from the others alone, so with no others nobody is
    /// shown, although the ranking holds one row.
    /// </summary>
    [Theory]
    [InlineData(new[] { "ann", "bob", "cara" }, 2)]
    // Only one other player: the picks would never find a second one; one figure walks instead.
    [InlineData(new[] { "ann" }, 1)]
    [InlineData(new string[0], 0)]
    public void Two_different_other_players_are_picked_from_the_ranking_as_far_as_it_holds_them(string[] others, int shown)
    {
        using var w = new LobbyWorld(w =>
        {
            Rank(w, LobbyWorld.Uid, 50);
            for (var i = 0; i < others.Length; i++) Rank(w, others[i], 10 * (i + 1));
        });
        var manager = Loaded(w);

        var uids = manager.figures.Select(f => f.userID).ToList();
        Assert.Equal(shown, uids.Count);
        Assert.Equal(shown, uids.Distinct().Count());
        Assert.All(uids, u => Assert.Contains(u, others));
        // Must be empty even in the case of three others, where two are shown and one candidate is
        // left over.
        Assert.Empty(manager.rankList);
        // The label is reached by position, as the figure's second child, and carries the
        // ranking's name. Reordering the figure's children breaks this.
        Assert.Equal(manager.figures.Select(f => "Rank " + f.userID), manager.figures.Select(f => f.Owner.GetChild(1).GetBehaviour<HeadLabel>()!.text));
        // Each at its own spawn point.
        Assert.Equal(shown, manager.figures.Select(f => f.Transform.Position.X).Distinct().Count());
        // The fallback is 1, so 0 can only come from a stored value; a missing key would fail
        // here.
        Assert.Equal(0, LocalPreferences.Shared.GetInt("enegrySaverEnable", 1));
    }

    /// <summary>
    /// Ann's record mixes looks with values that must not reach the figure: coin, STR and isPlayer
    /// are set to values the asserts below can recognise if they leak through.
    /// </summary>
    [Fact]
    public void A_figure_is_dressed_from_the_public_part_of_its_record_and_a_tap_opens_that_players_profile()
    {
        using var w = new LobbyWorld(w =>
        {
            Rank(w, "ann", 10);
            SignInWorld.Wait(w.W.Operator.Reference("GameServer/11/User/ann").SetValue(new Dictionary<string, object?>
            {
                ["status"] = new Dictionary<string, object?>
                {
                    ["characterName"] = "Ann",
                    ["level"] = 37,
                    ["classPlayer"] = (int)WeaponClass.Knight,
                    ["face_index"] = 2,
                    ["hair_index"] = 1,
                    ["hair_color"] = "#112233",
                    ["coin"] = 999_999,
                    ["isPlayer"] = true,
                    ["STR"] = 900,
                },
                ["item"] = new Dictionary<string, object?>
                {
                    ["itemSlot"] = new List<object> { "", "", "", "KM0003|1|", "AD0005|1|", "", "", "", "" },
                    ["fashionSlot"] = new List<object> { "", "", "FWEAPON_ANGEL|1|", "FSUIT_PIRATE|1|", "", "", "", "WIG_01|1|", "" },
                    ["showSkin_suit"] = false,
                },
            }));
            // Read twice (the strongest and the weakest), the two rows are the four a pick needs.
            Rank(w, LobbyWorld.Uid, 50);
        });
        var manager = Loaded(w);
        var figure = Assert.Single(manager.figures);
        var dresser = figure.Owner.GetBehaviourInChildren<CostumeManater>()!;
        // Dressing is waited for separately from the loading; a filled look list is the sign that
        // the costume is on.
        w.W.StepUntil(() => dresser.suitDataList.Count > 0, "the figure dressed");

        // Only the looks of the record: the status is never the signed-in player's and never holds its coins.
        var status = figure.Owner.GetBehaviour<PlayerStatus>()!;
        // The level is 37 from the record, not the 1 of the ranking row, and isPlayer is false
        // although the record says true.
        Assert.Equal((false, 2, 1, "#112233", 37), (status.isPlayer, status.face_index, status.hair_index, status.hair_color, status.level));
        Assert.NotEqual(999_999, status.coin);
        Assert.NotEqual(900, status.STR);
        Assert.NotSame(status, PlayerStatus.instance);
        // The suit switch is off: the equipped armour shows, not the fashion suit; the fashion weapon takes the
        // Knight's look and hides the equipped weapon; the wig takes the place of the hair.
        Assert.Equal(["Look/FWEAPON_ANGEL/Knight", "Look/WIG_01", "Look/AD0005"], dresser.suitDataList.Select(l => l.name));
        Assert.Null(dresser.HairObject);

        // A tap on the figure (the ranking's name over it) opens its player's profile.
        w.W.Runtime.RunFrames(2);
        var camera = Camera.Main!;
        var screen = camera.WorldToScreen(figure.Transform.Position + new Vector3(0, 0.8f, 0));
        // Tap takes no point, so the pointer is first put over the figure's body, 0.8 above its
        // position.
        InputState.SetPointer(new Vector2(screen.X, screen.Y));
        // A tutorial step is showing, so the tap is turned down. The second tap differs only in
        // this flag, which shows that the flag is what blocked the first.
        T_Static.isShowing = true;
        T_Static.index = T_Static.TUTORIAL_OPEN_CRAFT;
        Assert.False(figure.Tap());
        T_Static.isShowing = false;
        Assert.True(figure.Tap());
        var profile = ProfileWindow.instance!;
        Assert.True(profile.window!.ActiveSelf);
        Assert.True(WindowsBase.isOpen);
        // The window is active at once, but its contents arrive later; loaded stays null until
        // then, so the texts are read only after this wait.
        w.W.StepUntil(() => profile.loaded != null, "the profile filled in");
        Assert.Equal(("Ann", "Level : 37", WeaponClass.Knight), (profile.parts!.Name.Content, profile.parts.Level.Content, profile.targetStatus!.classPlayer));
        // With rich text off, tags that a player puts in a name are shown as typed instead of
        // styling the label.
        Assert.False(profile.parts.Name.RichText);
        // Her figure stands in the window's frame, dressed as she is.
        w.W.Runtime.RunFrames(2);
        // Takes the frame's rectangle on screen, gathers the textures of the profile's own figure,
        // and counts the quads of a built frame that use one of them and have corners A and C
        // inside the rectangle. Pieces drawn outside the frame therefore do not count.
        var frame = ((Platform.UI.Layout.RectTransform)profile.window!.Find("Content/Panel/Character View")!.Transform).ScreenRect;
        var art = profile.costumeManater!.Owner.GetBehavioursInChildren<SpriteRenderer>(includeInactive: true).Where(r => r.Sprite != null).Select(r => r.Sprite!.Texture).ToHashSet();
        var drawn = Platform.Rendering.FrameRenderer.Build().Quads.Count(q => art.Contains(q.Texture) && frame.Contains(q.A.Position) && frame.Contains(q.C.Position));
        Assert.True(drawn >= 5, $"The profile's frame draws {drawn} pieces of the figure.");
        // The same tap that worked before is turned down while the profile is open. Closing it
        // then clears the static isOpen flag.
        Assert.False(figure.Tap());
        profile.CloseWindow();
        Assert.False(WindowsBase.isOpen);
    }

    /// <summary>A figure standing before a stand: a tap anywhere on it as drawn (feet, body, head, hair) opens
    /// its player's profile and not the stand; the stand beside it still takes its own taps.</summary>
    [Fact]
    public void A_tap_on_a_figure_before_a_stand_is_the_figures()
    {
        // The setting and the world's link to the UI are process-wide. They are made before the
        // lobby is built and undone in the finally block, even when an assert fails.
        Platform.Core.Settings.Set(AI_CharacterLoadManager.StillSetting, "true");
        Platform.UI.Drawing.UiSetup.ConnectWorld();
        try
        {
            using var w = new LobbyWorld(w =>
            {
                Rank(w, LobbyWorld.Uid, 50);
                Rank(w, "ann", 10);
            });
            var figure = Assert.Single(Loaded(w).figures);
            var stand = SceneObject.FindByPath("NPC_Storage")!;
            var storage = Storage_Window.instance!;
            // The figure stands one unit right of the stand. The player's character goes four
            // units left of the figure, clear of every point tapped: those on the figure reach
            // 0.45 to either side, and the one on the stand lies 2.2 to its left.
            var x = stand.Transform.Position.X + 1f;
            figure.Transform.Position = figure.Transform.Position with { X = x };
            SceneObject.FindByPath("Character")!.Transform.Position = new Vector3(x - 4f, 0, 0);
            w.W.Runtime.RunFrames(240);
            var camera = Camera.Main!;
            // Sends a press and a release in two separate frames through the input state, instead
            // of calling the figure's Tap, so the game itself decides which object is hit. The
            // point is projected anew on each call.
            void Tap(Vector3 world)
            {
                var p = camera.WorldToScreen(world);
                InputState.BeginFrame();
                InputState.SetPointer(new Vector2(p.X, p.Y));
                InputState.SetButton(PointerButton.Left, true);
                w.W.Runtime.Step();
                InputState.BeginFrame();
                InputState.SetButton(PointerButton.Left, false);
                w.W.Runtime.Step();
            }
            var profile = ProfileWindow.instance!;
            (float X, float Y)[] onFigure = [(0, 0.3f), (0, 1f), (0, 1.4f), (0, 1.85f), (-0.45f, 1.2f), (0.45f, 1.2f)];
            // The offsets run from 0.3 near the feet to 1.85 at the hair, and 0.45 to each side.
            // Each round closes the profile, since a figure takes no tap while it is open.
            foreach (var (dx, dy) in onFigure)
            {
                Tap(figure.Transform.Position + new Vector3(dx, dy, 0));
                Assert.True(profile.window!.ActiveSelf, $"A tap at ({dx}, {dy}) on the figure did not open its profile.");
                Assert.False(storage.window!.ActiveSelf, $"A tap at ({dx}, {dy}) on the figure opened the storage behind it.");
                profile.CloseWindow();
                w.W.Runtime.RunFrames(5);
            }
            Tap(stand.Transform.Position + new Vector3(-1.2f, 2.5f, 0));
            Assert.True(storage.window!.ActiveSelf, "The stand beside the figure took no tap.");
            Assert.False(profile.window!.ActiveSelf);
            storage.CloseWindow();
        }
        finally
        {
            // The lobby was disposed at the end of the try block, so the static state is put back
            // only after it is gone.
            Platform.UI.Events.EventSystem.WorldTarget = null;
            Platform.Core.Settings.ClearOverrides();
            Tests.lobby.HeadlessLobby.PutBack();
        }
    }

    /// <summary>
    /// Both signs share the same expected spacing, so the time between pushes must follow the size
    /// of the speed and not its direction.
    /// </summary>
    [Theory]
    [InlineData(150)]
    [InlineData(-150)]
    public void A_stroll_is_a_few_pushes_spaced_by_their_strength_either_way(int speed)
    {
        using var w = new LobbyWorld();
        // Without gravity, the horizontal pushes are what moves the body.
        var body = new SceneObject("Walker").AddBehaviour<Rigidbody2D>(r => r.GravityScale = 0);
        var walker = body.Owner.AddBehaviour<AI_Move_InLobby>(a => a.timeToAction = -1000);
        w.W.Runtime.Step();
        var pushes = new List<(double At, float Vx)>();
        var start = w.W.Runtime.Time;
        walker.StartRoutine(walker.Walk(3, speed));
        var last = 0f;
        // Runs until the stroll ends, for at most 120 steps. The test for no pushes keeps the loop
        // going before the walk has set isMove.
        for (var i = 0; i < 120 && (walker.isMove || pushes.Count == 0); i++)
        {
            w.W.Runtime.Step();
            // A push is seen as a velocity that grows in size: 1 to 2 counts, and so does -1 to
            // -2, while 2 to 1 is only slowing down.
            if (body.Velocity.X != last && MathF.Abs(body.Velocity.X) > MathF.Abs(last)) pushes.Add((w.W.Runtime.Time - start, body.Velocity.X));
            last = body.Velocity.X;
        }
        Assert.Equal(3, pushes.Count);
        Assert.All(pushes, p => Assert.Equal(Math.Sign(speed), Math.Sign(p.Vx)));
        Assert.InRange(pushes[1].At - pushes[0].At, 0.40, 0.45);
        Assert.InRange(pushes[2].At - pushes[1].At, 0.40, 0.45);
        // The loop can also stop at its step limit, so this shows that the stroll ended by itself.
        Assert.False(walker.isMove);
    }
}
