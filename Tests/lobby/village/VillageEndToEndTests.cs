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
    internal static (Vector2 Boat, Vector2 Room1) Points()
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
            // The name as the server's claim leaves it (kept beside the index's entry), which the record may then
            // take; the tests' short names are below what the game lets a new player choose.
            using (var op = DatabaseServerProcess.OperatorOf(address))
                op.Reference(DatabasePaths.ClaimedName("11", signIn.Uid!)).SetValue(name).GetAwaiter().GetResult();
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

    /// <summary>Does something over a connection of its own (see <see cref="PlayerSession"/>), signed in as a player
    /// set up by <see cref="Player"/>; the player's uid comes along.</summary>
    internal static T AsPlayer<T>(string address, string name, Func<DatabaseClient, string, T> use)
    {
        using var session = PlayerSession.SignIn(address, name);
        return use(session.Client, session.Uid);
    }

    /// <summary>Waits until the player's record on server 11 holds what <paramref name="holds"/> looks for at
    /// <paramref name="path"/> (a game's writes land in the background), read again on one session of the test's
    /// own after each <paramref name="between"/> (a frame of the game, say); fails the test if it does not in time.</summary>
    internal static void UntilStored(string address, string name, string path, Func<DataSnapshot, bool> holds, Action between) =>
        AsPlayer(address, name, (client, uid) =>
        {
            var at = client.Reference(DatabasePaths.User("11", uid) + "/" + path);
            var deadline = DateTime.UtcNow + wait;
            while (!holds(at.GetValueAsync().GetAwaiter().GetResult()))
            {
                Assert.True(DateTime.UtcNow < deadline, $"The server did not come to hold the expected {path} of {name}.");
                between();
            }
            return true;
        });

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

        using var ann = server.Game(folders[0]);
        using var bob = server.Game(folders[1]);

        IntoTheVillage(ann, boat, room1);
        using var annAlone = Shot(ann);
        IntoTheVillage(bob, boat, room1);
        // Bob's figure has come into Ann's village and stands where he came in.
        ann.WaitFor(NetBodyView.RestLine, "Bob's figure in Ann's village");
        // Bob walks off to the left (dragging right pushes left), on both screens.
        var stood = ann.Game.CountLines(NetBodyView.RestLine);
        bob.UntilAtRest(() => bob.Drag(300, 100, 4, 250));
        ann.WaitFor(NetBodyView.RestLine, stood + 1, "Bob's figure at rest again on Ann's screen");
        using var annWithBob = Shot(ann);
        using var bobWithAnn = Shot(bob);
        // Ann stands in the middle of her screen with Bob to her left; Bob in the middle of his with Ann to his right.
        Assert.True(Changed(annAlone, annWithBob, 40, 560) > 150, "Bob's figure does not show on Ann's screen. Output:\n" + ann.Game.Output);

        // Ann closes her game: her figure leaves Bob's village.
        var left = bob.Game.CountLines(RealtimeObjects.LeftLine);
        ann.Dispose();
        bob.WaitFor(RealtimeObjects.LeftLine, left + 1, "Ann leaving Bob's village");
        using var bobAlone = Shot(bob);
        Assert.True(Changed(bobWithAnn, bobAlone, 720, 1240) > 150, "Ann's figure did not show on Bob's screen, or stayed after she left. Output:\n" + bob.Game.Output);
    }

    /// <summary>A game in the lobby walks to the boat and takes the room list to Room1 (at the points of <see cref="Points"/>).</summary>
    internal static void IntoTheVillage(GameWindow w, Vector2 boat, Vector2 room1)
    {
        // Walk to the village's end, where the boat is: dragging left pushes the character right.
        w.WalkToEnd(() =>
        {
            for (var i = 0; i < 3; i++) w.Drag(1050, -120, 7, 150);
        });
        w.Click(boat);
        w.WaitFor("LobbyWindow_RoomUpdate", "The room list");
        w.NextFrame();
        w.Click(room1);
        w.WaitFor($"Scene '{OnlineVillageScene.SceneName}' loaded.", "The village");
        w.UntilTransitionCleared();
    }

    /// <summary>A screenshot with the pointer moved off the village's figures.</summary>
    static SKBitmap Shot(GameWindow w)
    {
        w.Run("mousemove", "--window", w.Window, "640", "60");
        return w.Shot();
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

        DatabaseServerProcess(string folder, string name, IReadOnlyDictionary<string, string?>? settings)
        {
            cdn = Path.Combine(folder, "cdn");
            if (!Directory.Exists(cdn)) ContentBuild.ContentBuilder.BuildAll(Path.GetDirectoryName(Tests.Database.TestDatabase.FindInRepository("Content/database.rules.json"))!, cdn);
            var serverFolder = Path.Combine(folder, name);
            Directory.CreateDirectory(serverFolder);
            // On a port the system picks, which the server names once it listens: servers of tests running side by
            // side never meet on one.
            var environment = new Dictionary<string, string?>(settings ?? new Dictionary<string, string?>()) { [Settings.EnvironmentName("db.port")] = "0" };
            server = ProbeProcess.StartProgram(app, serverFolder, environment, "--db-server");
            const string Listening = "Database server listening on ";
            var line = server.WaitFor(l => l.StartsWith(Listening, StringComparison.Ordinal) && l.EndsWith(". Press Ctrl+C to stop.", StringComparison.Ordinal), 1, wait);
            Assert.True(line != null, "The server did not start. Output:\n" + server.Output);
            Address = line![Listening.Length..line.IndexOf(". Press", StringComparison.Ordinal)];
            folders[Address] = serverFolder;
        }

        /// <summary>A server in the folder <paramref name="name"/> under <paramref name="folder"/> (the content built beside it once), with <paramref name="settings"/>.</summary>
        public static DatabaseServerProcess Start(string folder, string name = "server", IReadOnlyDictionary<string, string?>? settings = null) => new(folder, name, settings);

        public string Address { get; }

        static readonly System.Collections.Concurrent.ConcurrentDictionary<string, string> folders = new();

        /// <summary>An operator's connection to the server listening at <paramref name="address"/>, with the key it keeps in its folder.</summary>
        public static DatabaseClient OperatorOf(string address) =>
            DatabaseClient.ConnectAsOperator(address, ServerKeys.ReadKeyFile(Path.Combine(folders[address], ServerKeys.FolderName, ServerKeys.OperatorKeyFileName))!, RemoteSecurity.Plain);

        /// <summary>A game of the player whose data folder is <paramref name="folder"/>, on a display of its own,
        /// playing against this server; it has signed in with the kept sign-in and come into the lobby, and its
        /// first press has gone to the open ground below the path (the sky above the start holds the storage's sign).</summary>
        public GameWindow Game(string folder, IReadOnlyDictionary<string, string?>? more = null) =>
            GameWindow.LaunchOnOwnDisplay(folder, LobbyScene.SceneName, new Vector2(800, 580), Environment(more), "--db", Address, "--frames", "100000");

        /// <summary>What a game needs to patch from the built content, with <paramref name="more"/> settings.</summary>
        public Dictionary<string, string?> Environment(IReadOnlyDictionary<string, string?>? more = null)
        {
            var environment = new Dictionary<string, string?> { [Settings.EnvironmentName("cdn.folder")] = cdn };
            foreach (var (key, value) in more ?? new Dictionary<string, string?>()) environment[key] = value;
            return environment;
        }

        public void Dispose() => server.Dispose();
    }
}
