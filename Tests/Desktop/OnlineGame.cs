using Game.progression.tutorial;
using Game.shell.data;
using Game.shell.signin;
using Platform.Cloud.Auth;
using Platform.Cloud.Database;
using Platform.Cloud.Server;
using Platform.Core;
using Platform.Services.Http;

namespace Tests.Desktop;

/// <summary>
/// The game as its players start it for the end-to-end tests: one `--db-server` in a folder of its own, the
/// content served from a patch folder built from the repository, and accounts with a finished character signed
/// up from each player's own data folder (where the game finds the kept sign-in), so that a game started there
/// with `--db` walks the start road to the lobby by itself.
/// </summary>
public sealed class OnlineGame : IDisposable
{
    static readonly TimeSpan wait = TimeSpan.FromSeconds(60);

    readonly string cdn;

    public ProbeProcess Server { get; }

    /// <summary>Where the database server listens ("127.0.0.1:port").</summary>
    public string Address { get; }

    static string App => typeof(App.Program).Assembly.Location;

    public OnlineGame(string folder)
    {
        cdn = Path.Combine(folder, "cdn");
        ContentBuild.ContentBuilder.BuildAll(Path.GetDirectoryName(Tests.Database.TestDatabase.FindInRepository("Content/database.rules.json"))!, cdn);
        var port = LoopbackFileServer.FreePort();
        Address = "127.0.0.1:" + port;
        var serverFolder = Path.Combine(folder, "server");
        Directory.CreateDirectory(serverFolder);
        Server = ProbeProcess.StartProgram(App, serverFolder, new Dictionary<string, string?> { ["RPG_DB_PORT"] = port.ToString() }, "--db-server");
        Assert.True(Server.WaitForLine($"Database server listening on {Address}. Press Ctrl+C to stop.", wait), "The server did not start. Output:\n" + Server.Output);
    }

    /// <summary>
    /// An account with a finished character on game server 11: past the tutorial and the passive-skill reset
    /// notice (either would hold the lobby for a player who is past them), wearing <paramref name="weapon"/> and
    /// <paramref name="suit"/>, with an empty bag. Returns the path of the player's records.
    /// </summary>
    public string Player(string folder, string name, int face, int hair, string weapon, string suit, int level = 12, int energy = 20)
    {
        Directory.CreateDirectory(folder);
        DataPaths.UseFolder(folder);
        try
        {
            using var client = DatabaseClient.Connect(Address, RemoteSecurity.Plain);
            var signIn = new ServerSignInService(() => client);
            client.TokenSource = () => signIn.DatabaseToken;
            signIn.CreateUserWithEmailAsync(name.ToLowerInvariant() + "@example.com", "password-of-" + name).GetAwaiter().GetResult();
            var user = DatabasePaths.User("11", signIn.Uid!);
            var now = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
            client.Root.UpdateChildren(new Dictionary<string, object?>
            {
                [user + "/status"] = new Dictionary<string, object?> { ["characterName"] = name, ["level"] = level, ["energy"] = energy, ["coin"] = 300, ["isBan"] = false, ["isGM"] = false, ["face_index"] = face, ["hair_index"] = hair, [NewUpdatePassiveSkillFixScript.FlagKey] = true },
                [user + "/counter"] = new Dictionary<string, object?> { ["last_exit_time"] = now - 60, ["last_random_code"] = "earlier" },
                [user + "/item"] = new Dictionary<string, object?> { ["itemSlot"] = new List<object> { "", "", "", weapon, suit, "", "", "", "" }, ["inventorySlot"] = new List<object> { "" } },
                [user + "/" + TutorialManager.RecordKey] = new Dictionary<string, object?>
                {
                    ["tutorialList"] = Enumerable.Range(0, T_Static.StepCount).ToDictionary(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture), _ => (object?)true),
                },
                ["Names/11/" + name] = signIn.Uid,
            }).GetAwaiter().GetResult();
            return user;
        }
        finally { DataPaths.UseFolder(null); }
    }

    /// <summary>A value of the database as the player <paramref name="name"/> reads it, signed in on a device of the test's own.</summary>
    public string? Read(string name, string path)
    {
        using var client = DatabaseClient.Connect(Address, RemoteSecurity.Plain);
        var signIn = new ServerSignInService(() => client);
        client.TokenSource = () => signIn.DatabaseToken;
        signIn.SignInWithEmailAsync(name.ToLowerInvariant() + "@example.com", "password-of-" + name).GetAwaiter().GetResult();
        return client.Root.Child(path).GetValueAsync().GetAwaiter().GetResult().AsString();
    }

    /// <summary>What a game on display <paramref name="x"/> needs to take its content from this patch folder (a port of its own).</summary>
    public Dictionary<string, string?> Environment(XvfbServer x)
    {
        var patch = LoopbackFileServer.FreePort();
        return new Dictionary<string, string?>(ScreenCheck.Display(x))
        {
            ["RPG_CDN_FOLDER"] = cdn,
            ["RPG_CDN_PORT"] = patch.ToString(),
            ["RPG_CDN_BASE"] = $"http://127.0.0.1:{patch}/",
        };
    }

    /// <summary>Starts the game of the player whose data folder is <paramref name="folder"/>, against this server.</summary>
    public ProbeProcess Start(string folder, XvfbServer x, params string[] args) =>
        ProbeProcess.StartProgram(App, folder, Environment(x), ["--db", Address, .. args]);

    public void Dispose() => Server.Dispose();
}
