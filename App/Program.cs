using Game.shell;
using Platform.Core;
using Platform.Engine;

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
        if (options.Headless) return RunHeadless(options);
        if (!Display.IsAvailable)
        {
            Console.Error.WriteLine("Realm Online needs a display to open its window, and none was found (DISPLAY is not set).");
            Console.Error.WriteLine("Start it from a desktop session, under Xvfb, or with --headless --frames N.");
            return 3;
        }
        Console.Error.WriteLine("This build has no window yet; run it with --headless --frames N.");
        return 3;
    }

    static int RunHeadless(CommandLine options)
    {
        var runtime = GameRuntime.StartNew(manualClock: true);
        GameScenes.RegisterAll();
        runtime.SceneLoaded += s => Console.WriteLine($"scene: {s.Name}");
        runtime.LoadSceneNow(runtime.BuildList[0]);
        runtime.RunFrames(options.Frames ?? 600);
        Log.Info($"Headless run ended after {runtime.FrameCount} frames in scene '{runtime.ActiveScene.Name}'.");
        Log.Close();
        return 0;
    }
}
