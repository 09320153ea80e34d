using System.Globalization;
using System.Numerics;
using Game.guild.furniture;
using Game.guild.minigames;
using Game.guild.quests;
using Game.guild.room;
using Game.guild.shop;
using Game.guild.window;
using Game.shell.data;
using Game.shell.time;
using Platform.Cloud.Database;
using Platform.Cloud.Server;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI.Layout;
using Platform.World2D;
using SkiaSharp;
using Tests.Desktop;
using Tests.guild.window;
using Tests.lobby;
using Tests.lobby.village;
using Tests.shell.dev;

namespace Tests.guild.room;

/// <summary>
/// Two members in the game's own windows under Xvfb against one `--db-server`, driven by real clicks: both enter
/// the guild room from the guild window. Bob opens the guild shop from the room's HUD. Ann takes the forge quest
/// from the quest board, forges to the end and claims it, walks to the furniture board at the room's end (Bob's
/// room shows her figure walk there) and donates the one wood that raises the garden a level: her room shows
/// its new look at once. Bob walks there too (Ann's room shows him come) and his room shows the garden as it read
/// it when he came in, until his board reads it again. Where each control lies is worked out from the same room
/// laid out headless; the screenshots are compared where the garden stands, clear of the stand and of the
/// figures at the room's end.
/// </summary>
[Trait("Category", "EndToEnd")]
public class GuildRoomEndToEndTests : ProbeFixture
{
    /// <summary>The forge quest's kind, which the board's card and sheet of that kind start.</summary>
    const int ForgeKind = 4;
    const string Id = "1700000000wolfs";

    /// <summary>The piece donated to: the garden, which the view from the room's end shows clear of everything before it.</summary>
    const int Piece = 2;

    sealed record Room(Dictionary<string, Vector2> Points, Dictionary<string, string> Paths, PixelRect Garden, int DragY)
    {
        public (string, string) Step(string name) => (name, Paths[name]);
    }

    static string PathOf(SceneObject o) => o.Parent is { } p ? PathOf(p) + "/" + o.Name : o.Name;

    /// <summary>
    /// The room headless at the window's size: the quest board's stand as the character's first place shows it,
    /// the board's forge card and its sheet's start, the forge's start, anvil and claim, the guild shop's button
    /// and close; then, with the character at the room's left end where a walk there stops, the furniture
    /// board's stand, the garden's row's donate, the amount's confirm and the close, and where the garden stands
    /// on the screen.
    /// </summary>
    static Room MeasureRoom()
    {
        using var lobby = new HeadlessLobby();
        lobby.Open(GuildRoomScene.SceneName, 240);
        var paths = new Dictionary<string, string>();
        void Note(string name, SceneObject o)
        {
            lobby.Note(name, o);
            paths[name] = PathOf(o);
        }
        void Stand(string name, string npc)
        {
            lobby.NoteStand(npc);
            lobby.Points[name] = lobby.Points[npc];
            paths[name] = npc;
        }
        Stand("quest board", GuildRoomScene.QuestNpc);
        Note("shop", SceneObject.FindByPath(GuildRoomHud.CanvasName + "/Panel/" + GuildRoomHud.ShopButtonName)!);
        var shop = GuildShopWindow.instance!;
        shop.OpenWindow();
        lobby.Frames(30);
        Note("shop close", shop.window!.Find("Close")!);
        shop.CloseWindow();

        var quests = SceneObject.FindBehaviour<Guild_Quest_Public>(includeInactive: true)!;
        quests.OpenWindowns();
        quests.questBoardContent!.GetChild(ForgeKind).SetActive(true);
        lobby.Frames(30);
        Note("forge card", quests.questBoardContent.GetChild(ForgeKind));
        quests.SelectQuest(ForgeKind);
        lobby.Frames(10);
        Note("forge sheet", quests.questSheetParent!.GetChild(ForgeKind).Find("Start")!);
        quests.OpenMinigameQuest(ForgeKind);
        var forge = (Forge_Iron)quests.minigameParent[Guild_Quest_Public.GameOfKind[ForgeKind]];
        lobby.StepUntil(() => !forge.parts!.Curtain.ActiveSelf, "the forge's curtain");
        Note("forge start", forge.parts!.Start.Owner);
        forge.StartSpawnMon();
        lobby.Frames(2);
        Note("anvil", forge.anvil!.Owner);
        forge.currentPoint = forge.targetPoint;
        lobby.StepUntil(() => forge.parts.Complete.ActiveSelf, "the forge's completion");
        Note("claim", forge.parts.CompleteButton.Owner);
        forge.CloseWindows();
        lobby.StepUntil(() => !forge.Owner.ActiveSelf, "the forge's close");
        quests.CloseWindows();

        // The walk to the left stops at the room's end, where the camera rests against its bound.
        var character = SceneObject.FindByPath("Character")!;
        character.Transform.Position = new Vector3(GuildRoomScene.LeftEnd, 0, 0);
        lobby.Frames(240);
        Stand("furniture board", GuildRoomScene.FurnitureNpc);
        var board = SceneObject.FindBehaviour<Guild_Decoration>(includeInactive: true)!;
        board.OpenWindowns();
        lobby.Frames(30);
        Note("donate", board.parts!.Rows[Piece].Donate.Owner);
        Note("board close", board.parts.Close.Owner);
        board.cc_wood_windows!.SetActive(true);
        lobby.Frames(10);
        Note("confirm", board.parts.Confirm.Owner);
        board.CloseWindows();

        // The garden's place: what either of its first two looks covers.
        var piece = board.furnituresliest[Piece].furnitureObject!;
        var renderer = piece.Owner.GetBehaviour<SpriteRenderer>()!;
        var corners = piece.objsList[0].level.Take(2).OfType<Sprite>().SelectMany(s => new[]
        {
            piece.Transform.Position + new Vector3(-s.Pivot * s.WorldSize, 0),
            piece.Transform.Position + new Vector3((Vector2.One - s.Pivot) * s.WorldSize, 0),
        }).Select(c => Camera.Main!.WorldToScreen(c)).ToList();
        Assert.NotNull(renderer.Sprite);
        var garden = new PixelRect((int)corners.Min(c => c.X), (int)corners.Min(c => c.Y), (int)corners.Max(c => c.X), (int)corners.Max(c => c.Y));
        // The walks' drags run along the floor, below the stands (whose taps would open their boards).
        var floor = SceneObject.FindBehaviours<BoxCollider2D>().Where(b => b.Owner.Name.StartsWith("NPC_", StringComparison.Ordinal))
            .Max(b => Camera.Main!.WorldToScreen(b.Owner.Transform.Position + new Vector3(b.Offset - b.Size / 2, 0)).Y);
        var dragY = (int)((floor + Screen.Height) / 2);
        Assert.InRange(dragY, floor + 20, Screen.Height - 20);
        // Nothing stands before it: the furniture board's stand, and the characters at the room's end, lie clear.
        var stand = SceneObject.FindByPath(GuildRoomScene.FurnitureNpc)!;
        var standBox = stand.GetBehaviour<BoxCollider2D>()!;
        var standRight = Camera.Main!.WorldToScreen(stand.Transform.Position + new Vector3(standBox.Offset + standBox.Size / 2, 0)).X;
        Assert.True(garden.X0 > standRight, $"The garden ({garden}) lies behind the stand (to {standRight}).");
        return new Room(lobby.Points, paths, garden, dragY);
    }

    [Fact]
    public void Two_members_see_each_other_walk_in_the_guild_room_and_the_garden_that_a_quest_and_a_donation_raised()
    {
        var room = MeasureRoom();
        var lobbyLayout = GuildEndToEndTests.Measure();
        var p = new Dictionary<string, Vector2>(room.Points);
        foreach (var (name, at) in lobbyLayout.Points) p.TryAdd(name, at);
        using var server = VillageEndToEndTests.DatabaseServerProcess.Start(Folder);
        var annFolder = Path.Combine(Folder, "Ann");
        var bobFolder = Path.Combine(Folder, "Bob");
        var ann = VillageEndToEndTests.Player(server.Address, annFolder, "Ann", 3, 4, "KM0004|1|", "AD0006|1|", level: 30, bag: ["WOOD01|5|"]);
        var bob = VillageEndToEndTests.Player(server.Address, bobFolder, "Bob", 6, 9, "MM0005|1|", "AH0006|1|", level: 30);
        var key = ServerKeys.ReadKeyFile(Path.Combine(Folder, "server", ServerKeys.FolderName, ServerKeys.OperatorKeyFileName))!;
        using var op = DatabaseClient.ConnectAsOperator(server.Address, key, RemoteSecurity.Plain);
        // One guild of the two, as founding and joining leave it, whose garden lacks one wood of its next level;
        // Ann's first quest of the day is the forge's.
        var member = (string name, int position) => new Dictionary<string, object?> { ["userName"] = name, ["userLevel"] = 30, ["server"] = 11, ["memberType"] = position };
        var now = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        Done(op.Root.UpdateChildren(new Dictionary<string, object?>
        {
            [DatabasePaths.GuildValue("RuinTower", Id, GuildKeys.Name)] = "Wolves",
            [DatabasePaths.GuildValue("RuinTower", Id, GuildKeys.Level)] = 1,
            [DatabasePaths.GuildValue("RuinTower", Id, GuildKeys.ObjsList) + "/" + Piece] = new Dictionary<string, object?> { ["level"] = 0, ["wood"] = FurnitureLevels.WoodFor(0) - 1 },
            [DatabasePaths.GuildMember("RuinTower", Id, "11", ann)] = member("Ann", 0),
            [DatabasePaths.GuildMember("RuinTower", Id, "11", bob)] = member("Bob", 1),
            [DatabasePaths.GuildMemberUid("RuinTower", Id, ann)] = "11",
            [DatabasePaths.GuildMemberUid("RuinTower", Id, bob)] = "11",
            [DatabasePaths.UserRecord("11", ann, DatabasePaths.Status + "/" + StatusKeys.GuildID)] = Id,
            [DatabasePaths.UserRecord("11", bob, DatabasePaths.Status + "/" + StatusKeys.GuildID)] = Id,
            [DatabasePaths.UserRecord("11", ann, DatabasePaths.Counter + "/" + CounterKeys.GuildQuest + "/0")] = new Dictionary<string, object?>
            {
                [CounterKeys.GuildQuestType] = ForgeKind,
                [CounterKeys.GuildQuestComplete] = false,
            },
            // Reset for today already, also in the first minutes of a day (a stamp of now would still reset then).
            [DatabasePaths.UserRecord("11", ann, DatabasePaths.Counter + "/" + CounterKeys.LastResetDay)] = Online_Time.DayResetStamp(now),
        }));

        var (annStarted, bobStarted) = StartBoth(server, annFolder, bobFolder);
        using var annGame = annStarted;
        using var bobGame = bobStarted;
        foreach (var game in new[] { annGame, bobGame })
        {
            LobbyClicks.Play(game, [lobbyLayout.Step("stand")], p, settled: step => step == "stand" ? GuildWindow.ShownLine : null);
            LobbyClicks.Play(game, [lobbyLayout.Step("guild room")], p);
            game.WaitFor("Scene '" + GuildRoomScene.SceneName + "' loaded.");
        }
        // Each reports its place every 2 s and reads the other's.
        foreach (var game in new[] { annGame, bobGame })
            game.WaitFor("Guild room: 1 members in view.", "The other member's figure");

        // Bob's HUD button opens the guild shop of the room.
        LobbyClicks.Play(bobGame, [room.Step("shop"), room.Step("shop close")], p);

        // Ann's quest board offers the forge; she forges until the target and claims the quest.
        LobbyClicks.Play(annGame, [room.Step("quest board"), room.Step("forge card"), room.Step("forge sheet")], p);
        annGame.WaitFor(GuildMiniGame.ReadyLine, "The forge's start screen");
        LobbyClicks.Play(annGame, [room.Step("forge start")], p);
        Forge(annGame, p["anvil"]);
        LobbyClicks.Play(annGame, [room.Step("claim")], p);
        annGame.WaitFor($"Guild: quest {ForgeKind} paid.", "The quest's pay");
        annGame.WaitFor(GuildMiniGame.ClosedLine, "The forge's close");
        Assert.Equal(3, Read(op, DatabasePaths.GuildValue("RuinTower", Id, GuildKeys.Coin)).AsInt());
        Assert.True(Read(op, DatabasePaths.UserRecord("11", ann, DatabasePaths.Counter + "/" + CounterKeys.GuildQuest + "/0/" + CounterKeys.GuildQuestComplete)).AsBool());

        // Ann walks to the room's end, before the furniture board; Bob's room shows her figure walk there.
        WalkToTheEnd(annGame, room.DragY);
        SeesWalkToTheEnd(bobGame, "Ann's figure in Bob's room");
        using var annBefore = annGame.Shot();
        var shown = annGame.Game.CountLines(Guild_Decoration.ShownLine);
        LobbyClicks.Play(annGame, [room.Step("furniture board")], p);
        annGame.WaitFor(Guild_Decoration.ShownLine, shown + 1, "Ann's board reading the furniture");
        LobbyClicks.Play(annGame, [room.Step("donate"), room.Step("confirm")], p);
        annGame.WaitFor($"Guild: donated 1 wood to piece {Piece}.", "The donation");
        LobbyClicks.Play(annGame, [room.Step("board close")], p);
        using var annAfter = annGame.Shot();
        Assert.Equal(1, Read(op, DatabasePaths.GuildValue("RuinTower", Id, GuildKeys.ObjsList) + "/" + Piece + "/level").AsInt());
        var annChanged = Changed(annBefore, annAfter, room.Garden);
        Assert.True(annChanged > room.Garden.Area / 4, $"The garden did not change its look in Ann's room ({annChanged} pixels changed).");

        // Bob walks there too, seen in Ann's room; his room shows the garden it read as he came in until his
        // board reads the furniture again.
        WalkToTheEnd(bobGame, room.DragY);
        SeesWalkToTheEnd(annGame, "Bob's figure in Ann's room");
        using var bobBefore = bobGame.Shot();
        shown = bobGame.Game.CountLines(Guild_Decoration.ShownLine);
        LobbyClicks.Play(bobGame, [room.Step("furniture board")], p);
        bobGame.WaitFor(Guild_Decoration.ShownLine, shown + 1, "Bob's board reading the furniture");
        LobbyClicks.Play(bobGame, [room.Step("board close")], p);
        using var bobAfter = bobGame.Shot();
        var bobChanged = Changed(bobBefore, bobAfter, room.Garden);
        Assert.True(bobChanged > room.Garden.Area / 4, $"The garden did not change its look in Bob's room ({bobChanged} pixels changed). Output:\n{bobGame.Game.Output}");
        // Both rooms now show the garden alike.
        var apart = Changed(annAfter, bobAfter, room.Garden);
        Assert.True(apart < room.Garden.Area / 100, $"The two rooms show the garden differently ({apart} pixels apart).");
        Assert.DoesNotContain("Message box:", annGame.Game.Output + bobGame.Game.Output);
    }

    /// <summary>The two games started side by side, each on a display of its own (both closed if either fails).</summary>
    static (GameWindow, GameWindow) StartBoth(VillageEndToEndTests.DatabaseServerProcess server, string first, string second)
    {
        var starting = new[] { first, second }.Select(folder => Task.Run(() => server.Game(folder, GuildEndToEndTests.BeforeTheStand))).ToArray();
        try { Task.WaitAll(starting); }
        catch
        {
            foreach (var t in starting.Where(t => t.IsCompletedSuccessfully)) t.Result.Dispose();
            throw;
        }
        return (starting[0].Result, starting[1].Result);
    }

    /// <summary>
    /// Presses the anvil until the forge shows its completion panel: bursts of presses, each held over a frame
    /// and spaced past the smith's strike (a press during a strike is not taken), with a look at the log after
    /// each burst.
    /// </summary>
    static void Forge(GameWindow game, Vector2 anvil)
    {
        const int Burst = 8;
        const int MostBursts = 40;
        var press = new List<string> { "mousemove", "--window", game.Window, N(anvil.X), N(anvil.Y) };
        for (var i = 0; i < Burst; i++) press.AddRange(["mousedown", "1", "sleep", "0.06", "mouseup", "1", "sleep", S(Iron_Forge.StrikeSeconds + 0.05)]);
        for (var burst = 0; burst < MostBursts; burst++)
        {
            game.Run([.. press]);
            if (game.Logged(GuildMiniGame.CompleteLine, 1, TimeSpan.Zero)) return;
        }
        game.WaitFor(GuildMiniGame.CompleteLine, "The forge's completion");
    }

    /// <summary>Drags the floor rightward (which pushes the character left) until the view rests at the room's left end.</summary>
    static void WalkToTheEnd(GameWindow game, int y) => game.WalkToEnd(() =>
    {
        for (var i = 0; i < 3; i++) game.Drag(230, 120, 7, y);
    });

    /// <summary>Waits until the member's figure in <paramref name="game"/> has walked to the room's left end.</summary>
    static void SeesWalkToTheEnd(GameWindow game, string what) =>
        Assert.True(game.Game.WaitUntil(lines => lines.Any(l => StoodAt(l) is { } x && MathF.Abs(x - GuildRoomScene.LeftEnd) <= AI_Character_MoveInGuild.StandWithin + 0.1f), GameWindow.StartWait),
            $"{what} did not walk to the room's end. Output:\n{game.Game.Output}");

    static float? StoodAt(string line)
    {
        var at = line.IndexOf(AI_Character_MoveInGuild.StoodLine, StringComparison.Ordinal);
        return at < 0 ? null : float.Parse(line[(at + AI_Character_MoveInGuild.StoodLine.Length)..].TrimEnd('.'), CultureInfo.InvariantCulture);
    }

    static string N(float v) => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture);

    static string S(double seconds) => seconds.ToString("0.00", CultureInfo.InvariantCulture);

    static DataSnapshot Read(DatabaseClient op, string path) => op.Reference(path).GetValueAsync().GetAwaiter().GetResult();

    static void Done(Task write) => write.GetAwaiter().GetResult();

    /// <summary>How many pixels within <paramref name="area"/> differ clearly between two pictures.</summary>
    static int Changed(SKBitmap a, SKBitmap b, PixelRect area)
    {
        var changed = 0;
        for (var y = Math.Max(0, area.Y0); y < Math.Min(Math.Min(a.Height, b.Height), area.Y1); y++)
            for (var x = Math.Max(0, area.X0); x < Math.Min(Math.Min(a.Width, b.Width), area.X1); x++)
            {
                var (p, q) = (a.GetPixel(x, y), b.GetPixel(x, y));
                if (Math.Abs(p.Red - q.Red) + Math.Abs(p.Green - q.Green) + Math.Abs(p.Blue - q.Blue) > 90) changed++;
            }
        return changed;
    }
}
