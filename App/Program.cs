using Game.battle_modes.arena;
using Game.combat.battle;
using Game.lobby;
using Game.shell.audio;
using Game.shell.data;
using Game.shell.dev;
using Game.shell.language;
using Game.shell.server;
using Game.shell.signin;
using Game.shell.startup;
using Game.shell.ui;
using Platform.Cloud.Database;
using Platform.Cloud.Database.Copying;
using Platform.Core;
using Platform.Desktop;
using Platform.Engine;
using Platform.Services;
using Platform.UI.Drawing;
using Platform.UI.Widgets;

namespace App;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.OutputEncoding = System.Text.Encoding.UTF8;
        CommandLine options;
        try { options = CommandLine.Parse(args); }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        if (options.ShowHelp)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        Settings.Load();
        if (options.CopyFrom != null) return CopyWorld(options.CopyFrom, options.CopyTo!);
        // Before any database opens: the embedded host and the server's get the game's trusted operations.
        TrustedOperations.Install();
        if (options.DatabaseAddress != null) Settings.Set("db.address", options.DatabaseAddress);
        try
        {
            if (options.RoleAccount != null) return SetRole(options.RoleAccount, options.RoleGranted);
            if (options.DatabaseServer) return RunDatabaseServer();
        }
        catch (DatabaseFileException e)
        {
            return Stop(e.Message);
        }
        catch (IOException e)
        {
            return Stop("The database cannot be opened: " + e.Message);
        }
        // The database opens on a thread of its own while the window opens (headless, at once); a database that
        // cannot be used stops the game before any of it is built (see OpenedDatabase).
        var database = options.Headless ? Task.FromResult(OpenDatabase()) : Task.Run(OpenDatabase);
        var runtime = GameRuntime.StartNew(manualClock: options.Headless);
        // The patch server and the fonts get ready on other threads while the window opens; nothing of the
        // game is built before they are (see Ready).
        var starting = StartServices();
        try
        {
            return options.Headless ? RunHeadless(runtime, options, starting, database) : RunWindow(runtime, options, starting, database);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }
        finally
        {
            // Also when the game ended before it was ready (no display): the patch server is let go only once the
            // thread that starts it is done.
            Task.WaitAll([starting.Services.ContinueWith(_ => { }), starting.Fonts.ContinueWith(_ => { }), database.ContinueWith(_ => { })]);
            if (starting.Services.IsCompletedSuccessfully) starting.Services.Result?.Dispose();
            // A database that could not be opened has nothing to let go.
            if (database.IsCompletedSuccessfully && database.Result == null) DatabaseClient.Default.Dispose();
            ServiceRegistry.Reset();
            Log.Close();
        }
    }

    /// <summary>Opens the game's database (the embedded one, or the connection to "db.address"); the message
    /// that stops the game when it cannot be used, or null.</summary>
    static string? OpenDatabase()
    {
        try
        {
            if (Settings.Get("db.address").Length == 0) OperatorSeed.SeedLocalDatabase();
            _ = DatabaseClient.Default;
            return null;
        }
        catch (DatabaseFileException e)
        {
            return e.Message;
        }
        catch (IOException e)
        {
            return "The database cannot be opened: " + e.Message;
        }
    }

    /// <summary>Waits for the database <see cref="OpenDatabase"/> opens; false (the game to stop with the
    /// message) when it cannot be used. Then the sign-in hands the database its sessions.</summary>
    static bool OpenedDatabase(Task<string?> database, out string? problem)
    {
        problem = database.GetAwaiter().GetResult();
        if (problem != null) return false;
        var signIn = ServiceRegistry.SignIn;
        DatabaseClient.Default.TokenSource = () => signIn.DatabaseToken;
        return true;
    }

    /// <summary>The patch server listening, and the fonts, the first screens' art and the shell's texts and
    /// sounds ready, begun on threads of their own while the window opens. The login screen's painted backdrop,
    /// the largest picture on the way there, is painted on a thread of its own that nothing waits for: the login
    /// scene takes it when it is built, by then long done (or waits for it there).</summary>
    static (Task<IDisposable?> Services, Task Fonts) StartServices()
    {
        var services = Task.Run(StartPatchServer);
        var fonts = Task.Run(() =>
        {
            // The glyphs of the patch and login screens' titles, labels and buttons, and their panels and bar.
            UiSetup.WarmUpText((PatchScene.TitleSize, true), (LoginScene.TitleSize, true), (UiTheme.TitleSize, false),
                (UiTheme.BodySize, true), (UiTheme.SmallSize, false), (UiTheme.SmallSize, true));
            _ = UiTheme.PanelSprite(PanelStyle.Dark);
            _ = UiTheme.TrackSprite;
            _ = UiTheme.FillSprite;
        });
        _ = Task.Run(() => SignInArt.Backdrop);
        // What the shell (built before the first scene) reads and plays: the texts of the nine languages and
        // the interface's sounds, synthesized on first use.
        var shell = Task.Run(() =>
        {
            _ = LanguageDatabase.BuiltIn;
            _ = ShellSounds.UiClips(GameAudio.System.Clips);
        });
        return (services, Task.WhenAll(fonts, shell));
    }

    /// <summary>Waits for what <see cref="StartServices"/> began and connects the rest.</summary>
    static void Ready((Task<IDisposable?> Services, Task Fonts) starting)
    {
        starting.Fonts.GetAwaiter().GetResult();
        starting.Services.GetAwaiter().GetResult();
        UiSetup.UseShapedText();
        UiSetup.ConnectWorld();
        GameSetup.Install();
    }

    /// <summary>The game patches from a CDN; on one machine that is our own patch server on loopback, serving the
    /// content build ("cdn.serve" false leaves it to a server elsewhere). A second game on the machine finds the
    /// patch port taken, by the first game's server, and patches from that one: that is said as information.</summary>
    internal static IDisposable? StartPatchServer()
    {
        if (Settings.Get("cdn.serve", "true") != "true") return null;
        try
        {
            var server = new Platform.Services.Patch.PatchServer();
            // On a port the system picked ("cdn.port" 0) nobody else can know of, the game patches from its own
            // server: several games on one machine (a test run) each patch from theirs.
            if (Settings.GetInt("cdn.port", 0) == 0) Settings.Set("cdn.base", server.BaseAddress);
            WarmUpHttp(server);
            return server;
        }
        catch (Exception e) when (e is InvalidOperationException or IOException)
        {
            var port = Settings.GetInt("cdn.port", 0);
            if (port > 0 && Platform.Services.Http.LoopbackFileServer.IsListenedOn(port))
                Log.Info($"The patch port {port} is taken (another game on this machine serves the patch); this game patches from {Settings.Get("cdn.base")}.");
            else Log.Warning($"The patch server could not start ({e.Message}); the game patches from {Settings.Get("cdn.base")}.");
            return null;
        }
    }

    /// <summary>Asks the patch server for the platform's index once, on this thread while the window opens: the
    /// first request through the HTTP client and server costs about a tenth of a second of setting up, which
    /// the patcher's first question would otherwise wait for. Only when there is an index to serve: a game
    /// started straight into a scene may have no content build yet, and a refused request would be logged as
    /// a failure.</summary>
    static void WarmUpHttp(Platform.Services.Patch.PatchServer server)
    {
        var index = Path.Combine(server.RootFolder, Platform.Data.DeviceInfo.Platform, "index.txt");
        if (!File.Exists(index)) return;
        var asked = ServiceRegistry.Http.GetTextAsync(server.BaseAddress + Platform.Data.DeviceInfo.Platform + "/index.txt");
        asked.Wait(TimeSpan.FromSeconds(2));
    }

    /// <summary>A database that cannot be used stops everything with its message (the file is left as it is).</summary>
    static int Stop(string message)
    {
        Log.Error(message);
        if (!Log.EchoToConsole) Console.Error.WriteLine(message);
        Log.Close();
        return DatabaseFileException.ExitCode;
    }

    static int RunDatabaseServer()
    {
        if (ServerCollector.Advice is { } advice) Log.Info(advice);
        DatabaseServer server;
        try { server = DatabaseServer.StartFromSettings(OperatorSeed.OpenLocalDatabase()); }
        catch (Exception e) when (e is System.Net.Sockets.SocketException or ArgumentException or System.Security.Cryptography.CryptographicException or DatabaseException)
        {
            return Stop("The database server cannot start: " + e.Message);
        }
        Console.WriteLine($"Database server listening on {server.Endpoint}{(server.Options.Certificate != null ? " (TLS)" : "")}. Press Ctrl+C to stop.");
        if (server.Options.Certificate is { } certificate)
            Console.WriteLine($"TLS certificate fingerprint (clients set db.tls_fingerprint to it): {DatabaseServerOptions.Fingerprint(certificate)}");
        Console.WriteLine($"Operator key: {server.Host.Keys.OperatorKeyFile} (tools that connect as the operator from elsewhere need a copy; setting db.operator_key_file).");
        using var stop = new ManualResetEventSlim();
        DatabaseFileException? damage = null;
        // Damage found after start (a record read for the first time, the check of the whole file, a commit, or
        // the accounts file) stops the server as damage found at start does; nothing more has been written to
        // that file since.
        server.Host.Damaged += e =>
        {
            damage = e;
            stop.Set();
        };
        damage ??= server.Host.Damage;
        if (damage != null) stop.Set();
        ConsoleCancelEventHandler interrupted = (_, e) =>
        {
            e.Cancel = true;
            stop.Set();
        };
        EventHandler exiting = (_, _) => stop.Set();
        Console.CancelKeyPress += interrupted;
        AppDomain.CurrentDomain.ProcessExit += exiting;
        // A service manager's stop (SIGTERM) ends the server as Ctrl+C does: what is queued is committed, and
        // the exit code says it stopped cleanly.
        using (System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, c =>
        {
            c.Cancel = true;
            stop.Set();
        }))
        {
            stop.Wait();
        }
        Console.CancelKeyPress -= interrupted;
        AppDomain.CurrentDomain.ProcessExit -= exiting;
        // Stops listening, lets the clients go and commits what is queued.
        server.Dispose();
        if (damage != null)
        {
            // The engine has logged it already.
            if (!Log.EchoToConsole) Console.Error.WriteLine(damage.Message);
            Log.Close();
            return DatabaseFileException.ExitCode;
        }
        Log.Info("Database server stopped.");
        Log.Close();
        return 0;
    }

    /// <summary>Copies a world, its tree and its server's accounts and keys, from one store into another, empty one (<c>--db-copy</c>).</summary>
    static int CopyWorld(string from, string to)
    {
        try
        {
            WorldCopy.Run(WorldLocation.Parse(from), WorldLocation.Parse(to), Console.Out);
            return 0;
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        catch (WorldCopyException e)
        {
            Console.Error.WriteLine(e.Message);
            return e.ExitCode;
        }
        finally { Log.Close(); }
    }

    /// <summary>Gives or takes the game-master role, as the operator of the server of "db.address" or of this data folder's database.</summary>
    static int SetRole(string account, bool grant)
    {
        if (account.Length == 0) account = Settings.Get("gm.email");
        var address = Settings.Get("db.address");
        var role = grant ? Platform.Cloud.Server.DatabaseHost.GameMasterRole : "player";
        try
        {
            using var host = address.Length == 0 ? Platform.Cloud.Server.DatabaseHost.OpenFromSettings() : null;
            using var operatorConnection = host != null ? DatabaseClient.OperatorForEngine(host.Engine) : DatabaseClient.ConnectAsOperator(address);
            var answer = operatorConnection.CallAsync<System.Text.Json.JsonElement>(Platform.Cloud.Auth.SignInCalls.SetRole, new { account, role }).GetAwaiter().GetResult();
            Console.WriteLine($"The account {answer.GetProperty("uid").GetString()} now has the role {role}.");
            return 0;
        }
        catch (Exception e) when (e is DatabaseException or IOException)
        {
            Console.Error.WriteLine("The role was not changed: " + e.Message);
            return 1;
        }
        finally { Log.Close(); }
    }

    /// <summary>Scene 0, or the developer scene named on the command line.</summary>
    static SceneDefinition FirstScene(GameRuntime runtime, CommandLine options)
    {
        if (options.SceneName == null) return runtime.BuildList[0];
        return runtime.FindScene(options.SceneName) ?? throw new ArgumentException($"There is no scene '{options.SceneName}'.");
    }

    /// <summary>The game's build list, or only the developer showcase.</summary>
    static void RegisterScenes(CommandLine options)
    {
        if (options.Showcase)
        {
            Scenes.Register(ShowcaseScene.Name, ShowcaseScene.Build);
            LobbyDevScene.TraceClicksWhenAsked();
            return;
        }
        LobbyScene.Register();
        CombatScene.Register();
        ArenaScene.Register();
        Game.lobby.village.OnlineVillageScene.Register();
        GameScenes.RegisterAll();
        // The administrators' scene: no scene of the game leads there, only the command line (--gm).
        Game.gm.GmScene.Register();
        DeveloperScenes.RegisterAll();
        LobbyDevScene.TraceClicksWhenAsked();
        ShellScreens.EnsureShell();
    }

    static int RunWindow(GameRuntime runtime, CommandLine options, (Task<IDisposable?>, Task) starting, Task<string?> database)
    {
        // The shell (the scene list, the message box, the loading overlay) is built on a thread of its own while
        // the window opens, once the database, the patch server and the fonts are ready: no frame runs and
        // nothing else touches the game's objects until it is done.
        var built = Task.Run(() => PrepareGame(options, starting, database));
        DesktopWindow window;
        try
        {
            window = DesktopWindow.Open(runtime, new DesktopWindowOptions
            {
                FrameLimit = options.Frames,
                ScreenshotAfterFrames = options.ScreenshotFile != null ? options.Frames ?? 60 : null,
                ScreenshotFile = options.ScreenshotFile,
                ReferenceFile = options.ReferenceFile,
                RecordingFile = options.RecordingFile,
                RecordingFrames = options.RecordingFrames,
                ReplayTurnsFile = options.ReplayTurnsFile,
                FrameRateCap = CommandLine.FrameRateCap(),
            });
        }
        catch (NoDisplayException e)
        {
            Console.Error.WriteLine($"Realm Online needs a display to open its window: {e.Message}");
            Console.Error.WriteLine("Start it from a desktop session, under Xvfb, or with --headless --frames N.");
            built.ContinueWith(_ => { }).Wait();
            return 3;
        }
        if (built.GetAwaiter().GetResult() is { } problem)
        {
            window.Dispose();
            return Stop(problem);
        }
        using (window)
        {
            GameAudio.System.UseOutput(new RaylibAudioOutput());
            if (options.ShowFrameRate) FrameReadout.Show(() => window.LastFrameWork, () => window.FramesPresented);
            runtime.LoadSceneNow(FirstScene(runtime, options));
            window.Run();
            GameAudio.System.Shutdown();
        }
        return runtime.ExitCode;
    }

    /// <summary>Waits for the database, connects what <see cref="StartServices"/> began, registers the scenes and
    /// builds the shell; the message that stops the game when the database cannot be used (nothing of the game
    /// is built then), or null.</summary>
    static string? PrepareGame(CommandLine options, (Task<IDisposable?>, Task) starting, Task<string?> database)
    {
        if (!OpenedDatabase(database, out var problem)) return problem;
        Ready(starting);
        RegisterScenes(options);
        return null;
    }

    static int RunHeadless(GameRuntime runtime, CommandLine options, (Task<IDisposable?>, Task) starting, Task<string?> database)
    {
        if (PrepareGame(options, starting, database) is { } problem) return Stop(problem);
        runtime.SceneLoaded += s => Console.WriteLine($"scene: {s.Name}");
        runtime.LoadSceneNow(FirstScene(runtime, options));
        // Frames keep their real pace, so that downloads and database answers arrive as they would in the window.
        var pace = System.Diagnostics.Stopwatch.StartNew();
        var frames = options.Frames ?? 600;
        for (var i = 0; i < frames && !runtime.QuitRequested; i++)
        {
            runtime.Step();
            var due = (i + 1) * (double)runtime.ManualFrameTime;
            var ahead = due - pace.Elapsed.TotalSeconds;
            if (ahead > 0) Thread.Sleep(TimeSpan.FromSeconds(ahead));
        }
        Log.Info($"Headless run ended after {runtime.FrameCount} frames in scene '{runtime.ActiveScene.Name}'.");
        return runtime.ExitCode;
    }
}
