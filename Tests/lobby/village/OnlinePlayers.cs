using Game.progression.tutorial;
using Game.shell.data;
using Game.shell.signin;
using Platform.Cloud.Auth;
using Platform.Cloud.Database;
using Platform.Cloud.Server;
using Platform.Core;
using Platform.Services;
using Tests.Desktop;
using static Tests.Desktop.ScreenCheck;

namespace Tests.lobby.village;

/// <summary>
/// Players on one machine as the README starts them, for the end-to-end tests: one `App --db-server`, the
/// content built for the patch server, accounts with finished characters signed up through the server from
/// each player's data folder, and each game started on an X display of its own against the server.
/// </summary>
internal sealed class OnlinePlayers : IDisposable
{
    static readonly TimeSpan wait = TimeSpan.FromSeconds(60);

    static string App => typeof(App.Program).Assembly.Location;

    readonly string folder;
    readonly string cdn;

    public ProbeProcess Server { get; }

    /// <summary>The server's address, host:port.</summary>
    public string Address { get; }

    public OnlinePlayers(string folder)
    {
        this.folder = folder;
        cdn = Path.Combine(folder, "cdn");
        ContentBuild.ContentBuilder.BuildAll(Path.GetDirectoryName(Tests.Database.TestDatabase.FindInRepository("Content/database.rules.json"))!, cdn);
        var port = Platform.Services.Http.LoopbackFileServer.FreePort();
        Address = "127.0.0.1:" + port;
        var serverFolder = Path.Combine(folder, "server");
        Directory.CreateDirectory(serverFolder);
        Server = ProbeProcess.StartProgram(App, serverFolder, new Dictionary<string, string?> { ["RPG_DB_PORT"] = port.ToString() }, "--db-server");
        Assert.True(Server.WaitForLine($"Database server listening on {Address}. Press Ctrl+C to stop.", wait), "The server did not start. Output:\n" + Server.Output);
    }

    /// <summary>The data folder of a player.</summary>
    public string FolderOf(string name) => Path.Combine(folder, name);

    static string Email(string name) => name.ToLowerInvariant() + "@example.com";

    static string Password(string name) => "password-of-" + name;

    /// <summary>
    /// An account with a finished character on game server 11 (level 12 unless <paramref name="status"/> says
    /// otherwise), signed up from the player's own data folder, where the game finds the kept sign-in; with
    /// <paramref name="ranked"/> it has its own ranking row, from which the lobbies pick the strolling figures.
    /// Returns the account's uid.
    /// </summary>
    public string Player(string name, int face, int hair, string weapon, string suit, IReadOnlyDictionary<string, object?>? status = null, bool ranked = false)
    {
        var data = FolderOf(name);
        Directory.CreateDirectory(data);
        DataPaths.UseFolder(data);
        try
        {
            using var client = DatabaseClient.Connect(Address, RemoteSecurity.Plain);
            var signIn = new ServerSignInService(() => client);
            client.TokenSource = () => signIn.DatabaseToken;
            signIn.CreateUserWithEmailAsync(Email(name), Password(name)).GetAwaiter().GetResult();
            var uid = signIn.Uid!;
            var user = DatabasePaths.User("11", uid);
            var now = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
            var record = new Dictionary<string, object?> { ["characterName"] = name, ["level"] = 12, ["energy"] = 20, ["coin"] = 300, ["isBan"] = false, ["isGM"] = false, ["face_index"] = face, ["hair_index"] = hair, [NewUpdatePassiveSkillFixScript.FlagKey] = true };
            foreach (var (key, value) in status ?? new Dictionary<string, object?>()) record[key] = value;
            var writes = new Dictionary<string, object?>
            {
                [user + "/status"] = record,
                [user + "/counter"] = new Dictionary<string, object?> { ["last_exit_time"] = now - 60, ["last_random_code"] = "earlier" },
                [user + "/item"] = new Dictionary<string, object?> { ["itemSlot"] = new List<object> { "", "", "", weapon, suit, "", "", "", "" }, ["inventorySlot"] = new List<object> { "" } },
                [user + "/" + TutorialManager.RecordKey] = new Dictionary<string, object?>
                {
                    ["tutorialList"] = Enumerable.Range(0, T_Static.StepCount).ToDictionary(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture), _ => (object?)true),
                },
                ["Names/11/" + name] = uid,
            };
            if (ranked) writes[DatabasePaths.RankingRow("11", uid)] = new Dictionary<string, object?> { ["name"] = name, ["avatar"] = 0, ["power"] = 10, ["level"] = record["level"], ["chapter"] = 0 };
            client.Root.UpdateChildren(writes).GetAwaiter().GetResult();
            return uid;
        }
        finally { DataPaths.UseFolder(null); }
    }

    /// <summary>A player's own record on server 11 as the server keeps it, read signed in as that player.</summary>
    public DataSnapshot Read(string name, string path)
    {
        using var client = DatabaseClient.Connect(Address, RemoteSecurity.Plain);
        var signIn = new ServerSignInService(() => client);
        client.TokenSource = () => signIn.DatabaseToken;
        signIn.SignInWithEmailAsync(Email(name), Password(name)).GetAwaiter().GetResult();
        return client.Reference(DatabasePaths.User("11", signIn.Uid!) + "/" + path).GetValueAsync().GetAwaiter().GetResult();
    }

    /// <summary>What a player's game needs to run on its display against this server and the built content.</summary>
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

    /// <summary>A player's game started on its display against this server (it signs in by itself).</summary>
    public ProbeProcess Start(string name, XvfbServer x) =>
        ProbeProcess.StartProgram(App, FolderOf(name), Environment(x), "--db", Address, "--frames", "100000");

    public void Dispose() => Server.Dispose();
}
