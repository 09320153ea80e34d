using Game.shell;
using Platform.Cloud.Database;
using Platform.Core;
using Platform.Services;
using Platform.Desktop;
using Platform.Engine;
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
        ConnectServices();
        try
        {
            return options.Headless ? RunHeadless(options) : RunWindow(options);
        }
        finally
        {
            DatabaseClient.Default.Dispose();
            ServiceRegistry.Reset();
            Log.Close();
        }
    }

    /// <summary>Every database request carries the token of whoever is signed in.</summary>
    static void ConnectServices()
    {
        var signIn = ServiceRegistry.SignIn;
        DatabaseClient.Default.TokenSource = () => signIn.DatabaseToken;
        UiSetup.UseShapedText();
        UiSetup.ConnectWorld();
    }

    static int RunDatabaseServer()
    {
        using var server = DatabaseServer.StartFromSettings();
        Console.WriteLine($"Database server listening on 127.0.0.1:{server.Port}. Press Ctrl+C to stop.");
        using var stop = new ManualResetEventSlim();
        Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.Set(); };
        AppDomain.CurrentDomain.ProcessExit += (_, _) => stop.Set();
        stop.Wait();
        Log.Close();
        return 0;
    }

    /// <summary>The game's build list, or only the developer showcase.</summary>
    static void RegisterScenes(CommandLine options)
    {
        if (options.Showcase) Scenes.Register(ShowcaseScene.Name, ShowcaseScene.Build);
        else GameScenes.RegisterAll();
    }

    static int RunWindow(CommandLine options)
    {
        var runtime = GameRuntime.StartNew(manualClock: false);
        RegisterScenes(options);
        DesktopWindow window;
        try
        {
            window = DesktopWindow.Open(runtime, new DesktopWindowOptions
            {
                FrameLimit = options.Frames,
                ScreenshotAfterFrames = options.ScreenshotFile != null ? options.Frames ?? 60 : null,
                ScreenshotFile = options.ScreenshotFile,
            });
        }
        catch (NoDisplayException e)
        {
            Console.Error.WriteLine($"Realm Online needs a display to open its window: {e.Message}");
            Console.Error.WriteLine("Start it from a desktop session, under Xvfb, or with --headless --frames N.");
            return 3;
        }
        using (window)
        {
            runtime.LoadSceneNow(runtime.BuildList[0]);
            window.Run();
        }
        return 0;
    }

    static int RunHeadless(CommandLine options)
    {
        var runtime = GameRuntime.StartNew(manualClock: true);
        RegisterScenes(options);
        runtime.SceneLoaded += s => Console.WriteLine($"scene: {s.Name}");
        runtime.LoadSceneNow(runtime.BuildList[0]);
        runtime.RunFrames(options.Frames ?? 600);
        Log.Info($"Headless run ended after {runtime.FrameCount} frames in scene '{runtime.ActiveScene.Name}'.");
        return 0;
    }
}
