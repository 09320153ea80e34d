using System.Net;
using System.Net.Sockets;
using System.Numerics;
using Game.lobby;
using Game.lobby.village;
using Game.progression.tutorial;
using Game.shell.data;
using Game.shell.signin;
using Game.shell.ui;
using Platform.Cloud.Auth;
using Platform.Cloud.Database;
using Platform.Cloud.Server;
using Platform.Core;
using Platform.Engine;
using Platform.Input;
using Platform.Rendering;
using Platform.Services;
using Platform.Services.Rooms;
using Platform.UI.Layout;
using Platform.World2D;
using SkiaSharp;
using Tests.Desktop;
using Tests.Services;
using Tests.shell.signin;
using static Tests.Desktop.ScreenCheck;

namespace Tests.lobby.village;

/// <summary>
/// Two players on one machine, as the README starts them: one `--db-server`, two game windows (each on an
/// X display and with a data folder of its own) playing against it. Both walk to the boat, take the room list
/// to Room1 and meet in the online village: each sees the other's figure; the one that closes its game is
/// gone from the other's view a moment later.
/// </summary>
[Trait("Category", "EndToEnd")]
public class VillageEndToEndTests : ProbeFixture
{
    static readonly TimeSpan wait = TimeSpan.FromSeconds(60);

    /// <summary>Where the boat and the first room's row lie in a 1280x720 window once the character stands at the village's right end.</summary>
    static (Vector2 Boat, Vector2 Room1) Points()
    {
        using var w = new SignInWorld(new ScriptedSignIn("kay"));
        ServiceRegistry.Rooms = new InProcessRooms(w.SignIn, new RoomsHub());
        try
        {
            Screen.SetSize(1280, 720);
            PlayerObjects.Ensure();
            w.Runtime.LoadSceneNow(w.Runtime.Register(LobbyScene.SceneName, LobbyScene.Build));
            var character = SceneObject.FindByPath("Character")!;
            for (var i = 0; i < 400; i++)
            {
                character.Transform.Position = character.Transform.Position with { X = 1000 };
                InputState.BeginFrame();
                w.Runtime.Step();
            }
            var boat = SceneObject.FindByPath(LobbyScene.BoatNpc)!;
            var stand = boat.GetBehaviour<BoxCollider2D>()!;
            var at = Camera.Main!.WorldToScreen(boat.Transform.Position + new Vector3(stand.Offset, 0));
            var list = SceneObject.FindBehaviours<Lobby_Window>(includeInactive: true).Single();
            list.OpenWindow();
            for (var i = 0; i < 30; i++) w.Runtime.Step();
            var row = ((RectTransform)list.content!.GetChild(0).Transform).ScreenRect;
            return (new Vector2(at.X, at.Y), new Vector2(row.X + row.Width / 2, row.Y + row.Height / 2));
        }
        finally
        {
            Tests.lobby.HeadlessLobby.PutBack();
        }
    }

    /// <summary>An account with a finished character on game server 11, signed up from the player's own data folder (where the game finds the kept sign-in);
    /// with <paramref name="ranked"/> it has its own ranking row, from which the lobbies pick the strolling figures, and <paramref name="bag"/> fills its bag. Its uid.</summary>
    internal static string Player(string address, string folder, string name, int face, int hair, string weapon, string suit, int level = 12, Dictionary<string, object?>? status = null, bool ranked = false,
        IReadOnlyList<string>? bag = null)
    {
        Directory.CreateDirectory(folder);
        DataPaths.UseFolder(folder);
        try
        {
            using var client = DatabaseClient.Connect(address, RemoteSecurity.Plain);
            var signIn = new ServerSignInService(() => client);
            client.TokenSource = () => signIn.DatabaseToken;
            signIn.CreateUserWithEmailAsync(name.ToLowerInvariant() + "@example.com", "password-of-" + name).GetAwaiter().GetResult();
            var user = DatabasePaths.User("11", signIn.Uid!);
            var now = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
            var writes = new Dictionary<string, object?>
            {
                [user + "/status"] = new Dictionary<string, object?>(status ?? [])
                {
                    ["characterName"] = name,
                    ["level"] = level,
                    ["energy"] = 20,
                    ["coin"] = 300,
                    ["isBan"] = false,
                    ["isGM"] = false,
                    ["face_index"] = face,
                    ["hair_index"] = hair,
                    [NewUpdatePassiveSkillFixScript.FlagKey] = true,
                },
                [user + "/counter"] = new Dictionary<string, object?> { ["last_exit_time"] = now - 60, ["last_random_code"] = "earlier" },
                [user + "/item"] = new Dictionary<string, object?> { ["itemSlot"] = new List<object> { "", "", "", weapon, suit, "", "", "", "" }, ["inventorySlot"] = (bag ?? [""]).Cast<object>().ToList() },
                [user + "/" + TutorialManager.RecordKey] = new Dictionary<string, object?>
                {
                    ["tutorialList"] = Enumerable.Range(0, T_Static.StepCount).ToDictionary(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture), _ => (object?)true),
                },
            };
            client.Root.UpdateChildren(writes).GetAwaiter().GetResult();
            // A row is taken only for a character the server already holds (its level and name), so it comes after.
            if (ranked)
                client.Reference(DatabasePaths.RankingRow("11", signIn.Uid!)).SetValue(new Dictionary<string, object?> { ["name"] = name, ["avatar"] = 0, ["power"] = 10, ["level"] = level, ["chapter"] = 0 }).GetAwaiter().GetResult();
            // The name index is the server's to write: the character's name is claimed through it.
            Game.shell.signin.CharacterNameIndex.Claim(client, "11", name).GetAwaiter().GetResult();
            return signIn.Uid!;
        }
        finally { DataPaths.UseFolder(null); }
    }

    /// <summary>A player's own record on server 11 as the server keeps it, read signed in as that player.</summary>
    internal static DataSnapshot Read(string address, string name, string path) =>
        AsPlayer(address, name, (client, uid) => client.Reference(DatabasePaths.User("11", uid) + "/" + path).GetValueAsync().GetAwaiter().GetResult());

    /// <summary>Does something over a connection of its own, signed in as a player set up by <see cref="Player"/>; the player's uid comes along.</summary>
    internal static T AsPlayer<T>(string address, string name, Func<DatabaseClient, string, T> use)
    {
        using var client = DatabaseClient.Connect(address, RemoteSecurity.Plain);
        var signIn = new ServerSignInService(() => client);
        client.TokenSource = () => signIn.DatabaseToken;
        signIn.SignInWithEmailAsync(name.ToLowerInvariant() + "@example.com", "password-of-" + name).GetAwaiter().GetResult();
        return use(client, signIn.Uid!);
    }

    /// <summary>One game window under its own X display, driven by xdotool: clicks, drags, screenshots (F12).</summary>
    internal sealed class Window(ProbeProcess game, XvfbServer x, string folder, string xdotool) : IDisposable
    {
        public ProbeProcess Game { get; } = game;
        string? id;
        int shots;

        string Id => id ??= RunTool(xdotool, x.Display, "search", "--name", "Realm Online").Split('\n')[0];

        public void WaitFor(string text, string what) =>
            Assert.True(Seen(text, 1), $"{what} did not come. Output:\n{Game.Output}");

        bool Seen(string text, int count)
        {
            var deadline = DateTime.UtcNow + wait;
            while (DateTime.UtcNow < deadline)
            {
                var output = Game.Output;
                var seen = 0;
                for (var at = output.IndexOf(text, StringComparison.Ordinal); at >= 0; at = output.IndexOf(text, at + 1, StringComparison.Ordinal)) seen++;
                if (seen >= count) return true;
                Thread.Sleep(100);
            }
            return false;
        }

        public void Click(Vector2 at) => RunTool(xdotool, x.Display, "mousemove", "--window", Id, N(at.X), N(at.Y), "sleep", "0.3", "mousedown", "1", "sleep", "0.15", "mouseup", "1");

        /// <summary>Types text into the window's keyboard focus, a key at a time.</summary>
        public void Type(string text) => RunTool(xdotool, x.Display, "sleep", "0.3", "type", "--delay", "60", text);

        /// <summary>The drag of <see cref="GameWindow.Drag"/>.</summary>
        public void Drag(int fromX, int step, int steps, int y) => RunTool(xdotool, x.Display, GameWindow.DragArgs(Id, fromX, step, steps, y));

        public SKBitmap Shot()
        {
            RunTool(xdotool, x.Display, "mousemove", "--window", Id, "640", "60", "keydown", "F12", "sleep", "0.2", "keyup", "F12");
            Assert.True(Seen("Screenshot saved to", ++shots), "No screenshot. Output:\n" + Game.Output);
            var last = Directory.GetFiles(Path.Combine(folder, "screenshots"), "*.png").Order().Last();
            return ReadScreenshot(last, Game);
        }

        static string N(float v) => ((int)MathF.Round(v)).ToString(System.Globalization.CultureInfo.InvariantCulture);

        bool closed;

        /// <summary>Closes the game (as a player closing its window would, without a word to the server).</summary>
        public void Dispose()
        {
            if (closed) return;
            closed = true;
            Game.Dispose();
        }
    }

    /// <summary>How many pixels of a band across the figures' height differ between two pictures, within a span of x.</summary>
    static int Changed(SKBitmap a, SKBitmap b, int fromX, int toX)
    {
        var changed = 0;
        for (var y = 380; y < 600; y += 2)
            for (var x = fromX; x < toX; x += 2)
            {
                var (p, q) = (a.GetPixel(x, y), b.GetPixel(x, y));
                if (Math.Abs(p.Red - q.Red) + Math.Abs(p.Green - q.Green) + Math.Abs(p.Blue - q.Blue) > 90) changed++;
            }
        return changed;
    }

    [Fact]
    public void Two_players_started_as_the_readme_says_see_each_other_in_the_online_village_and_one_closing_its_game_leaves_the_others_view()
    {
        var (boat, room1) = Points();
        using var server = DatabaseServerProcess.Start(Folder);
        var address = server.Address;

        string[] names = ["Ann", "Bob"];
        var folders = names.Select(n => Path.Combine(Folder, n)).ToArray();
        Player(address, folders[0], names[0], face: 3, hair: 4, "KM0004|1|", "AD0006|1|");
        Player(address, folders[1], names[1], face: 6, hair: 9, "MM0005|1|", "AH0006|1|");

        using var xa = XvfbServer.Start();
        using var xb = XvfbServer.Start();
        Window Start(int i, XvfbServer x) => server.Game(folders[i], x);
        using var ann = Start(0, xa);
        using var bob = Start(1, xb);

        void IntoTheVillage(Window w)
        {
            w.WaitFor($"Scene '{LobbyScene.SceneName}' loaded.", "The lobby");
            // A first press into a new window under a bare X server can be lost: spend it on the sky.
            Thread.Sleep(3000);
            w.Click(new Vector2(640, 110));
            // Walk to the village's end, where the boat is: dragging left pushes the character right.
            for (var i = 0; i < 10; i++) w.Drag(1050, -120, 7, 150);
            Thread.Sleep(2500);
            w.Click(boat);
            w.WaitFor("LobbyWindow_RoomUpdate", "The room list");
            Thread.Sleep(800);
            w.Click(room1);
            w.WaitFor($"Scene '{OnlineVillageScene.SceneName}' loaded.", "The village");
            Thread.Sleep(2500);
        }

        IntoTheVillage(ann);
        using var annAlone = ann.Shot();
        IntoTheVillage(bob);
        // Bob walks off to the left (dragging right pushes left), on both screens.
        bob.Drag(300, 100, 4, 250);
        Thread.Sleep(3000);
        using var annWithBob = ann.Shot();
        using var bobWithAnn = bob.Shot();
        // Ann stands in the middle of her screen with Bob to her left; Bob in the middle of his with Ann to his right.
        Assert.True(Changed(annAlone, annWithBob, 40, 560) > 150, "Bob's figure does not show on Ann's screen. Output:\n" + ann.Game.Output);

        // Ann closes her game: her figure leaves Bob's village.
        ann.Dispose();
        Thread.Sleep(4000);
        using var bobAlone = bob.Shot();
        Assert.True(Changed(bobWithAnn, bobAlone, 720, 1240) > 150, "Ann's figure did not show on Bob's screen, or stayed after she left. Output:\n" + bob.Game.Output);
    }

    /// <summary>
    /// A `--db-server` in its own folder with the game's content built for the patcher, and the games that play
    /// against it, each under its own X display with a data folder of its own.
    /// </summary>
    internal sealed class DatabaseServerProcess : IDisposable
    {
        readonly ProbeProcess server;
        readonly string app = typeof(App.Program).Assembly.Location;
        readonly string cdn;
        readonly string xdotool = ExternalTool.Require("xdotool", "xdotool");

        DatabaseServerProcess(string folder)
        {
            cdn = Path.Combine(folder, "cdn");
            ContentBuild.ContentBuilder.BuildAll(Path.GetDirectoryName(Tests.Database.TestDatabase.FindInRepository("Content/database.rules.json"))!, cdn);
            var port = Platform.Services.Http.LoopbackFileServer.FreePort();
            Address = "127.0.0.1:" + port;
            var serverFolder = Path.Combine(folder, "server");
            Directory.CreateDirectory(serverFolder);
            server = ProbeProcess.StartProgram(app, serverFolder, new Dictionary<string, string?> { ["RPG_DB_PORT"] = port.ToString() }, "--db-server");
            Assert.True(server.WaitForLine($"Database server listening on {Address}. Press Ctrl+C to stop.", wait), "The server did not start. Output:\n" + server.Output);
        }

        public static DatabaseServerProcess Start(string folder) => new(folder);

        public string Address { get; }

        /// <summary>A game of the player whose data folder is <paramref name="folder"/>, playing against this server.</summary>
        public Window Game(string folder, XvfbServer x) =>
            new(ProbeProcess.StartProgram(app, folder, Environment(x), "--db", Address, "--frames", "100000"), x, folder, xdotool);

        /// <summary>What a game needs to run on that display and patch from the built content, with <paramref name="more"/> settings.</summary>
        public Dictionary<string, string?> Environment(XvfbServer x, IReadOnlyDictionary<string, string?>? more = null)
        {
            var patch = Platform.Services.Http.LoopbackFileServer.FreePort();
            var environment = new Dictionary<string, string?>(Display(x))
            {
                ["RPG_CDN_FOLDER"] = cdn,
                ["RPG_CDN_PORT"] = patch.ToString(),
                ["RPG_CDN_BASE"] = $"http://127.0.0.1:{patch}/",
            };
            foreach (var (key, value) in more ?? new Dictionary<string, string?>()) environment[key] = value;
            return environment;
        }

        public void Dispose() => server.Dispose();
    }
}
