using Game.items;
using Game.player;
using Game.shell.data;
using Game.shell.signin;
using Game.shell.startup;
using Game.shell.time;
using Game.shell.ui;
using Platform.Cloud.Auth;
using Platform.Cloud.Database;
using Platform.Core;
using Platform.Data;
using Platform.Engine;
using Platform.Services;
using Tests.Database;
using Tests.Services;
using Tests.shell.time;
using UiText = Platform.UI.Widgets.Text;

namespace Tests.shell.signin;

/// <summary>
/// The game from the login scene on, headless: an in-memory database under the game's rules, seeded with
/// the operator nodes, whose server clock is the engine's manual clock; the item catalogue of the content;
/// a sign-in service the test chooses (the real e-mail one by default). Every static it touches is put back.
/// </summary>
internal sealed class SignInWorld : IDisposable
{
    /// <summary>The server clock of the tests' start.</summary>
    public static readonly DateTimeOffset Start = DateTimeOffset.FromUnixTimeSeconds(1_699_999_872);

    static ItemPool? catalogue;

    readonly string folder = Path.Combine(Path.GetTempPath(), "signin-test-" + Guid.NewGuid().ToString("N"));
    readonly List<string> logLines = [];

    /// <param name="overNetwork">The database is served by a database server started here and the game plays against it over
    /// the network (as `--db` does), instead of running in the game's process.</param>
    public SignInWorld(ISignInService? signIn = null, string appVersion = "1.0.0", bool overNetwork = false)
    {
        Directory.CreateDirectory(folder);
        DataPaths.UseFolder(folder);
        Log.EchoToConsole = false;
        Log.LineWritten += Keep;
        Settings.Set("app.version", appVersion);
        Runtime = GameRuntime.StartNew(manualClock: true);
        ServerClock = new RuntimeClock(Start);
        Online_Time.DeviceClock = ServerClock;
        if (overNetwork)
        {
            Host = Platform.Cloud.Server.DatabaseHost.InMemory(TestDatabase.GameRules(), ServerClock);
            Engine = Host.Engine;
            Server = new DatabaseServer(Host, new DatabaseServerOptions());
            Server.Start();
        }
        else Engine = DatabaseEngine.InMemory(TestDatabase.GameRules(), ServerClock);
        Operator = DatabaseClient.OperatorForEngine(Engine);
        Wait(OperatorSeed.SeedAsync(Operator, TestDatabase.FindInRepository(OperatorSeed.DefaultPath)));
        Player = Server != null ? DatabaseClient.Connect(Address, RemoteSecurity.Plain) : DatabaseClient.ForEngine(Engine);
        SignIn = SignInFor(signIn);
        Connect();
        // With the figures' looks, as the game reads it: creation dresses its preview from them.
        catalogue ??= ItemPoolLoader.Load(File.ReadAllText(TestDatabase.FindInRepository("Content/item/ItemPool.json")), lookLookup: Game.lobby.CharacterLooks.Find);
        ItemPoolManager.ItemPoolSource = () => catalogue;
    }

    /// <summary>The database server the game plays against (when over the network), its side and its address.</summary>
    public DatabaseServer? Server { get; }
    public Platform.Cloud.Server.DatabaseHost? Host { get; }
    public string Address => "127.0.0.1:" + (Server?.Port ?? 0);

    public string Folder => folder;

    public GameRuntime Runtime { get; private set; }
    public RuntimeClock ServerClock { get; }
    public DatabaseEngine Engine { get; }
    public DatabaseClient Operator { get; }
    public DatabaseClient Player { get; }
    public ISignInService SignIn { get; private set; }

    public IReadOnlyList<string> LogLines => logLines;

    public string Scene => Runtime.ActiveScene.Name;

    /// <summary>The real sign-in service on this world's database unless the test brings its own.</summary>
    ISignInService SignInFor(ISignInService? given)
    {
        if (given is ScriptedSignIn { Database: null } scripted) scripted.Database = Player;
        return given ?? new ServerSignInService(() => Player);
    }

    void Connect()
    {
        ServiceRegistry.SignIn = SignIn;
        Player.TokenSource = () => SignIn.DatabaseToken;
        DatabaseClient.Default = Player;
    }

    /// <summary>Opens a scene of the build list as the game would reach it.</summary>
    public void Open(string scene)
    {
        if (Runtime.BuildList.Count == 0) GameScenes.RegisterAll();
        Runtime.LoadSceneNow(Runtime.FindScene(scene)!);
    }

    /// <summary>The game closed and started again on this machine: a new engine run and a new sign-in service
    /// (which finds the kept session), on the same database and data folder.</summary>
    public void Restart(ISignInService? signIn = null)
    {
        DestroyAll();
        Runtime = GameRuntime.StartNew(manualClock: true);
        ServiceRegistry.Reset();
        SignIn = SignInFor(signIn);
        Connect();
    }

    /// <summary>Runs frames until the condition holds; work on other threads (password hashes, writes) gets real time to finish.</summary>
    public void StepUntil(Func<bool> condition, string what)
    {
        var deadline = Environment.TickCount64 + 20_000;
        while (!condition())
        {
            Assert.True(Environment.TickCount64 < deadline, "Not reached in time: " + what + ". Log: " + string.Join(" | ", logLines.TakeLast(8)));
            Runtime.Step();
            Thread.Sleep(1);
        }
    }

    public T Find<T>() where T : class => SceneObject.FindBehaviour<T>()!;

    /// <summary>From the login scene: signs up with an e-mail and password and creates a character of that name
    /// (<paramref name="choose"/> picks its class and looks first), up to the lobby.</summary>
    public void NewCharacter(string email, string password, string name, Action<Scene_CreateCharacter>? choose = null)
    {
        Open("2_Login");
        var login = Find<Online_Login>();
        StepUntil(() => login.login_root!.ActiveSelf, "the sign-in buttons");
        login.re_email!.Text = email;
        login.re_pass!.Text = password;
        login.RegisterMail();
        StepUntil(() => Scene == "3_Create Character", "character creation");
        var create = Find<Scene_CreateCharacter>();
        StepUntil(() => create.suit_index == 0, "the first class");
        choose?.Invoke(create);
        create.name_txt!.Text = name;
        create.CreateCharacter();
        StepUntil(() => Scene == "4_Lobby", "the lobby");
    }

    /// <summary>The text of the message box on screen, or null when none shows.</summary>
    public string? MessageText =>
        Warning_Window.warning?.Owner.Find(Warning_Window.PlainPanel) is { ActiveSelf: true } panel ? panel.Find("BG/Text")?.GetBehaviour<UiText>()?.Content : null;

    public string? MessageButton =>
        Warning_Window.warning?.Owner.Find(Warning_Window.PlainPanel) is { ActiveSelf: true } panel ? panel.Find("BG/Close/Text")?.GetBehaviour<UiText>()?.Content : null;

    public SceneObject? BanPanel => Warning_Window.warning?.Owner.Find(Warning_Window.BanPanel) is { ActiveSelf: true } panel ? panel : null;

    /// <summary>A player's node as the operator sees it.</summary>
    public DataSnapshot Read(string path) => Wait(Operator.Reference(path).GetValueAsync());

    public static T Wait<T>(Task<T> task) => task.GetAwaiter().GetResult();

    public static void Wait(Task task) => task.GetAwaiter().GetResult();

    void Keep(LogLevel level, string line)
    {
        lock (logLines) logLines.Add(line);
    }

    void DestroyAll()
    {
        foreach (var scene in new[] { Runtime.ActiveScene, Runtime.PersistentScene })
            foreach (var o in scene.RootObjects.ToList()) SceneObject.DestroyNow(o);
        Online_LoadData.ClearReferences();
        Online_Time.Start_Day_Time = Online_Time.Start_Week_Time = Online_Time.Start_Month_Time = Online_Time.startGameTime = -1;
        Online_Login.server = "1";
        Online_Login.NumServer = 0;
        Online_Login.RANDOMCODE = "";
        Clock.TimeScale = 1;
        MainThread.Clear();
    }

    public void Dispose()
    {
        DestroyAll();
        GameRuntime.StartNew(manualClock: true);
        ServiceRegistry.Reset();
        ItemPoolManager.ItemPoolSource = null;
        Online_Time.DeviceClock = TimeProvider.System;
        // As at start-up: the next user of the default connection makes it from the settings.
        DatabaseClient.Default = null!;
        Player.Dispose();
        Operator.Dispose();
        Server?.Dispose();
        if (Host != null) Host.Dispose();
        else Engine.Dispose();
        Settings.ClearOverrides();
        LocalPreferences.CloseShared();
        Log.LineWritten -= Keep;
        Log.Close();
        Log.EchoToConsole = true;
        DataPaths.UseFolder(null);
        try { Directory.Delete(folder, true); }
        catch (IOException) { }
    }
}
