using Game.lobby;
using Game.shell;
using Platform.Cloud.Database;
using Platform.Core;
using Platform.Desktop;
using Platform.Engine;
using Platform.Services;
using Platform.UI;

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
        if (options.DatabaseServer) return RunDatabaseServer();
        if (options.DatabaseAddress != null) Settings.Set("db.address", options.DatabaseAddress);
        var runtime = GameRuntime.StartNew(manualClock: options.Headless);
        // The database, the patch server and the fonts get ready on other threads while the window opens;
        // nothing of the game is built before they are (see Ready).
        var starting = StartServices();
        try
        {
            return options.Headless ? RunHeadless(runtime, options, starting) : RunWindow(runtime, options, starting);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }
        finally
        {
            // Also when the game ended before it was ready (no display): the database is let go only once the
            // thread that opens it is done. A failure there has been thrown already where the game waited.
            Task.WaitAll([starting.Services.ContinueWith(_ => { }), starting.Fonts.ContinueWith(_ => { })]);
            if (starting.Services.IsCompletedSuccessfully) starting.Services.Result?.Dispose();
            DatabaseClient.Default.Dispose();
            ServiceRegistry.Reset();
            Log.Close();
        }
    }

    /// <summary>The local database seeded and connected (every request carrying the token of whoever is signed
    /// in), the patch server listening, and the fonts and the first screens' art ready, begun on threads of their own.</summary>
    static (Task<IDisposable?> Services, Task Fonts) StartServices()
    {
        var services = Task.Run(() =>
        {
            if (Settings.Get("db.address").Length == 0) OperatorSeed.SeedLocalDatabase();
            var signIn = ServiceRegistry.SignIn;
            DatabaseClient.Default.TokenSource = () => signIn.DatabaseToken;
            return StartPatchServer();
        });
        var fonts = Task.Run(() =>
        {
            UiSetup.WarmUpText();
            // The login screen's painted backdrop, the largest picture on the way there.
            _ = SignInArt.Backdrop;
        });
        return (services, fonts);
    }

    /// <summary>Waits for what <see cref="StartServices"/> began and connects the rest (a failure to start the
    /// database is thrown here).</summary>
    static void Ready((Task<IDisposable?> Services, Task Fonts) starting)
    {
        starting.Fonts.GetAwaiter().GetResult();
        starting.Services.GetAwaiter().GetResult();
        UiSetup.UseShapedText();
        UiSetup.ConnectWorld();
        GameSetup.Install();
    }

    /// <summary>The game patches from a CDN; on one machine that is our own patch server on loopback, serving the
    /// content build ("cdn.serve" false leaves it to a server elsewhere).</summary>
    static IDisposable? StartPatchServer()
    {
        if (Settings.Get("cdn.serve", "true") != "true") return null;
        try { return new Platform.Services.Patch.PatchServer(); }
        catch (Exception e) when (e is System.Net.HttpListenerException or InvalidOperationException or IOException)
        {
            Log.Warning($"The patch server could not start ({e.Message}); the game patches from {Settings.Get("cdn.base")}.");
            return null;
        }
    }

    static int RunDatabaseServer()
    {
        OperatorSeed.SeedLocalDatabase();
        using var server = DatabaseServer.StartFromSettings();
        Console.WriteLine($"Database server listening on 127.0.0.1:{server.Port}. Press Ctrl+C to stop.");
        using var stop = new ManualResetEventSlim();
        Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.Set(); };
        AppDomain.CurrentDomain.ProcessExit += (_, _) => stop.Set();
        stop.Wait();
        Log.Close();
        return 0;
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
            return;
        }
        LobbyScene.Register();
        GameScenes.RegisterAll();
        DeveloperScenes.RegisterAll();
        ShellScreens.EnsureShell();
    }

    static int RunWindow(GameRuntime runtime, CommandLine options, (Task<IDisposable?>, Task) starting)
    {
        DesktopWindow window;
        try
        {
            window = DesktopWindow.Open(runtime, new DesktopWindowOptions
            {
                FrameLimit = options.Frames,
                ScreenshotAfterFrames = options.ScreenshotFile != null ? options.Frames ?? 60 : null,
                ScreenshotFile = options.ScreenshotFile,
                FrameRateCap = CommandLine.FrameRateCap(),
            });
        }
        catch (NoDisplayException e)
        {
            Console.Error.WriteLine($"Realm Online needs a display to open its window: {e.Message}");
            Console.Error.WriteLine("Start it from a desktop session, under Xvfb, or with --headless --frames N.");
            return 3;
        }
        Ready(starting);
        RegisterScenes(options);
        using (window)
        {
            GameAudio.System.UseOutput(new RaylibAudioOutput());
            if (options.ShowFrameRate) FrameReadout.Show(() => window.LastFrameWork, () => window.FramesPresented);
            runtime.LoadSceneNow(FirstScene(runtime, options));
            window.Run();
            GameAudio.System.Shutdown();
        }
        return 0;
    }

    static int RunHeadless(GameRuntime runtime, CommandLine options, (Task<IDisposable?>, Task) starting)
    {
        Ready(starting);
        RegisterScenes(options);
        runtime.SceneLoaded += s => Console.WriteLine($"scene: {s.Name}");
        runtime.LoadSceneNow(FirstScene(runtime, options));
        // Frames keep their real pace, so that downloads and database answers arrive as they would in the window.
        var pace = System.Diagnostics.Stopwatch.StartNew();
        var frames = options.Frames ?? 600;
        for (var i = 0; i < frames; i++)
        {
            runtime.Step();
            var due = (i + 1) * (double)runtime.ManualFrameTime;
            var ahead = due - pace.Elapsed.TotalSeconds;
            if (ahead > 0) Thread.Sleep(TimeSpan.FromSeconds(ahead));
        }
        Log.Info($"Headless run ended after {runtime.FrameCount} frames in scene '{runtime.ActiveScene.Name}'.");
        return 0;
    }
}
