using System.Collections;
using Game.player;
using Game.progression.quests;
using Game.shell.data;
using Game.shell.dev;
using Game.shell.language;
using Game.shell.signin;
using Game.shell.startup;
using Game.shell.time;
using Game.shell.ui;
using Game.shops;
using Platform.Cloud.Database;
using Platform.Cloud.Server;
using Platform.Core;
using Platform.Data;
using Platform.Engine;
using Platform.Services;
using Platform.Services.Device;
using Platform.Services.Notifications;
using Tests.Database;
using Tests.Services;

namespace Tests.shell.time;

/// <summary>The engine's manual clock as a wall clock: the database's server time and the device's time.</summary>
internal sealed class RuntimeClock(DateTimeOffset start) : TimeProvider
{
    public override DateTimeOffset GetUtcNow() => start + TimeSpan.FromSeconds(GameRuntime.Current.UnscaledTime);

    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
}

/// <summary>Runs a routine for a test.</summary>
internal sealed class RoutineHost : Behaviour;

/// <summary>
/// One signed-in player under the manual clock: an in-memory database under the game's rules whose server
/// clock is the engine's clock, the player's persistent objects (counter, status, clock, quests, shop
/// counters), the player's database references and a loaded lobby. Every static it touches is put back.
/// Over the network, a database server started here serves that database and the player's game plays
/// against it on loopback, as against `--db-server`; the operator and the test's other clients stay in process.
/// </summary>
internal sealed class ClockWorld : IDisposable
{
    public const string Uid = "player1";

    readonly string folder = Path.Combine(Path.GetTempPath(), "clock-test-" + Guid.NewGuid().ToString("N"));
    readonly List<string> logLines = [];
    readonly SceneObject keeper;
    readonly DatabaseClient? tokens;

    public ClockWorld(DateTimeOffset start, Action<ClockWorld>? prepare = null, bool overNetwork = false)
    {
        Directory.CreateDirectory(folder);
        DataPaths.UseFolder(folder);
        Log.EchoToConsole = false;
        Runtime = GameRuntime.StartNew(manualClock: true);
        ServerClock = new RuntimeClock(start);
        if (overNetwork)
        {
            Host = DatabaseHost.InMemory(TestDatabase.GameRules(), ServerClock);
            Engine = Host.Engine;
            Server = new DatabaseServer(Host, new DatabaseServerOptions());
            Server.Start();
        }
        else Engine = DatabaseEngine.InMemory(TestDatabase.GameRules(), ServerClock);
        Operator = DatabaseClient.OperatorForEngine(Engine);
        Player = Server != null ? DatabaseClient.Connect("127.0.0.1:" + Server.Port, RemoteSecurity.Plain) : DatabaseClient.ForEngine(Engine);
        // The session comes from the same host either way: a server honours what its own host issued.
        tokens = Server != null ? DatabaseClient.ForEngine(Engine) : null;
        SignIn = new ScriptedSignIn(Uid, tokens ?? Player);
        Player.TokenSource = () => SignIn.DatabaseToken;
        DatabaseClient.Default = Player;
        ServiceRegistry.SignIn = SignIn;
        ServiceRegistry.Notifications = Notifications = new LocalNotifications(ServerClock);
        ServiceRegistry.Rating = Rating = new LocalRatingPrompt();
        Online_Time.DeviceClock = ServerClock;
        Log.LineWritten += Keep;

        GameScenes.RegisterAll();
        Runtime.LoadSceneNow(Runtime.FindScene("4_Lobby")!);
        keeper = new SceneObject("Persistent");
        keeper.KeepAcrossLoads();
        Counter = Add<GameCounter>();
        Status = Add<PlayerStatus>(p => p.isPlayer = true);
        Quests = Add<QuestManager>();
        Shop = Add<DiamondShopCounter>();
        Time = Add<Online_Time>();
        Online_Login.server = "1";
        Online_Login.RANDOMCODE = Online_Login.CreateRandomString(10);
        Wait(Player.Reference(UserPath + "/counter/last_random_code").SetValue(Online_Login.RANDOMCODE));
        Online_LoadData.BuildReferences("1", Uid, "0010");
        // As the record reader does for a new character: defaults, then the (empty) stored record.
        Counter.ResetAll();
        prepare?.Invoke(this);
        Load();
    }

    /// <summary>The database server the player's game plays against, when over the network.</summary>
    public DatabaseServer? Server { get; }
    public DatabaseHost? Host { get; }

    public GameRuntime Runtime { get; }
    public RuntimeClock ServerClock { get; }
    public DatabaseEngine Engine { get; }
    public DatabaseClient Operator { get; }
    public DatabaseClient Player { get; }
    public ScriptedSignIn SignIn { get; }
    public LocalNotifications Notifications { get; }
    public LocalRatingPrompt Rating { get; }
    public GameCounter Counter { get; }
    public PlayerStatus Status { get; }
    public QuestManager Quests { get; }
    public DiamondShopCounter Shop { get; }
    public Online_Time Time { get; }

    public static string UserPath => "GameServer/1/User/" + Uid;

    public DateTimeOffset Now => ServerClock.GetUtcNow();

    /// <summary>The log lines so far, as a copy: server operations log from other threads while a test reads them.</summary>
    public IReadOnlyList<string> LogLines
    {
        get
        {
            lock (logLines) return [.. logLines];
        }
    }

    T Add<T>(Action<T>? setup = null) where T : Behaviour, new()
    {
        var o = new SceneObject(typeof(T).Name);
        o.SetParent(keeper);
        return o.AddBehaviour(setup);
    }

    /// <summary>The time steps of the data load, as the load scene runs them: the server time, the shared
    /// period starts, the offline credit and the resets, then the loaded flag and the clock watch.</summary>
    void Load()
    {
        var c = Counter;
        long loadTime = -1;
        Run(Online_Time.GetTime(t => loadTime = t, true));
        var time = Wait(Player.Reference("Time").GetValueAsync());
        c.CreditOfflineEnergy(loadTime);
        foreach (var key in new[] { "Start_Day_Time", "Start_Week_Time", "Start_Month_Time" })
        {
            if (!time.HasChild(key)) continue;
            var v = time.Child(key).AsLong();
            if (key == "Start_Day_Time") Online_Time.Start_Day_Time = v;
            else if (key == "Start_Week_Time") Online_Time.Start_Week_Time = v;
            else Online_Time.Start_Month_Time = v;
        }
        if (Online_Time.ResetDay(loadTime))
        {
            Time.ResetFriendData(loadTime);
            c.last_reset_day = Online_Time.DayStart(loadTime) + 512;
            c.SaveValueToDatabase("last_reset_day", c.last_reset_day, false);
        }
        Online_Time.ResetWeek(loadTime);
        Online_Time.ResetMonth(loadTime);
        c.last_exit_time = loadTime;
        c.SaveValueToDatabase("last_exit_time", loadTime, false);
        Online_LoadData.isLoaded = true;
        Time.StartLoadTime();
        c.last_random_code = Online_Login.RANDOMCODE;
        Runtime.RunFrames(3);
    }

    /// <summary>Runs a routine to its end, frame by frame.</summary>
    public void Run(IEnumerator routine)
    {
        var host = new SceneObject("Routine").AddBehaviour<RoutineHost>();
        var r = host.StartRoutine(routine);
        // Database answers come on other threads: step with short pauses, as the game's frames would come.
        for (var i = 0; r.IsRunning && i < 1000; i++) Runtime.Step();
        if (r.IsRunning) StepUntil(() => !r.IsRunning);
        SceneObject.DestroyNow(host.Owner);
    }

    /// <summary>Runs frames until work finished on another thread shows (within a few real seconds).</summary>
    public void StepUntil(Func<bool> condition)
    {
        var deadline = Environment.TickCount64 + 5_000;
        while (!condition())
        {
            Assert.True(Environment.TickCount64 < deadline, "The condition did not hold in time.");
            Runtime.Step();
            Thread.Sleep(1);
        }
    }

    public static T Wait<T>(Task<T> task) => task.GetAwaiter().GetResult();

    public static void Wait(Task task) => task.GetAwaiter().GetResult();

    /// <summary>Runs the game until the server clock reads <paramref name="moment"/>, in frames of <paramref name="frame"/> seconds.</summary>
    public void RunUntil(DateTimeOffset moment, float frame = 1f)
    {
        Runtime.ManualFrameTime = frame;
        while (Now < moment) Runtime.Step();
        Runtime.ManualFrameTime = 1f / 60f;
    }

    public DataSnapshot Read(string path) => Wait(Operator.Reference(path).GetValueAsync());

    public DataSnapshot Counted(string key) => Read(UserPath + "/counter/" + key);

    /// <summary>A second device signs in to the same account: its login code replaces this one's.</summary>
    public void SecondDeviceSignsIn()
    {
        using var other = DatabaseClient.ForEngine(Engine);
        other.RunAs(Uid);
        Wait(other.Reference(UserPath + "/counter/last_random_code").SetValue(Online_Login.CreateRandomString(10)));
    }

    void Keep(LogLevel level, string line)
    {
        lock (logLines) logLines.Add(line);
    }

    public void Dispose()
    {
        Log.LineWritten -= Keep;
        Online_LoadData.ClearReferences();
        Online_Time.Start_Day_Time = Online_Time.Start_Week_Time = Online_Time.Start_Month_Time = Online_Time.startGameTime = -1;
        Online_Time.DeviceClock = TimeProvider.System;
        Online_Login.server = "1";
        Online_Login.RANDOMCODE = "";
        WindowsBase.isOpen = false;
        SceneObject.DestroyNow(keeper);
        GameRuntime.StartNew(manualClock: true);
        DatabaseClient.Default = null!;
        Player.Dispose();
        tokens?.Dispose();
        Operator.Dispose();
        Server?.Dispose();
        if (Host != null) Host.Dispose();
        else Engine.Dispose();
        ServiceRegistry.Reset();
        Settings.ClearOverrides();
        MainThread.Clear();
        LocalPreferences.CloseShared();
        Log.Close();
        Log.EchoToConsole = true;
        DataPaths.UseFolder(null);
        try { Directory.Delete(folder, true); }
        catch (IOException) { }
    }
}
