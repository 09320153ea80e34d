using System.Globalization;
using System.Numerics;
using SkiaSharp;
using static Tests.Desktop.ScreenCheck;

namespace Tests.Desktop;

/// <summary>The game itself in its window under Xvfb, started in one scene, for the end-to-end tests that drive it with xdotool.</summary>
public sealed class GameWindow : IDisposable
{
    static readonly TimeSpan startWait = TimeSpan.FromSeconds(40);

    readonly string xdotool;
    readonly XvfbServer x;
    readonly string folder;
    int shots;

    GameWindow(ProbeProcess game, XvfbServer x, string xdotool, string window, string folder)
    {
        (Game, this.x, this.xdotool, Window, this.folder) = (game, x, xdotool, window, folder);
    }

    public ProbeProcess Game { get; }

    /// <summary>The X window id.</summary>
    public string Window { get; }

    /// <summary>
    /// Starts the game in <paramref name="scene"/> and waits until the scene has loaded and drawn for a while.
    /// A fresh X server without a window manager can drop the first press into a new window, so that press is
    /// spent on <paramref name="spare"/>, a place where it does nothing.
    /// </summary>
    public static GameWindow Start(string folder, XvfbServer x, string scene, Vector2 spare, IReadOnlyDictionary<string, string?>? environment = null, params string[] args) =>
        Launch(folder, x, scene, spare, environment, ["--scene", scene, .. args]);

    /// <summary>
    /// Starts the game with its own command line and waits until <paramref name="scene"/> has loaded and drawn
    /// for a while (a game started with --db signs in with its kept sign-in and reaches the lobby by itself).
    /// </summary>
    public static GameWindow Launch(string folder, XvfbServer x, string scene, Vector2 spare, IReadOnlyDictionary<string, string?>? environment, params string[] args)
    {
        var xdotool = ExternalTool.Require("xdotool", "xdotool");
        var env = new Dictionary<string, string?>(Display(x));
        foreach (var (key, value) in environment ?? new Dictionary<string, string?>()) env[key] = value;
        var app = typeof(App.Program).Assembly.Location;
        var game = ProbeProcess.StartProgram(app, folder, env, args);
        var loaded = $"Scene '{scene}' loaded.";
        var deadline = DateTime.UtcNow + startWait;
        while (!game.Output.Contains(loaded) && DateTime.UtcNow < deadline) Thread.Sleep(100);
        Assert.True(game.Output.Contains(loaded), $"{scene} did not come up. Output:\n" + game.Output);
        Thread.Sleep(3000);
        var window = RunTool(xdotool, x.Display, "search", "--name", "Realm Online").Split('\n')[0];
        var started = new GameWindow(game, x, xdotool, window, folder);
        started.Click(spare, 0.3);
        Thread.Sleep(500);
        return started;
    }

    /// <summary>Moves there, waits for the frame to see it, and presses for <paramref name="hold"/> seconds
    /// (input is polled once per frame, so a press must outlast a frame).</summary>
    public void Click(Vector2 at, double hold = 0.15) =>
        RunTool(xdotool, x.Display, "mousemove", "--window", Window, Number(at.X), Number(at.Y), "sleep", "0.3", "mousedown", "1",
            "sleep", hold.ToString(CultureInfo.InvariantCulture), "mouseup", "1");

    /// <summary>
    /// A press and a drag along a line in steps, each held for longer than a frame even when frames come
    /// slowly, so that every step is one frame's movement: what a drag pushes then hardly depends on the
    /// frame rate (a push of a step is past the speed cap at any rate).
    /// </summary>
    public void Drag(int fromX, int step, int steps, int y) => Run(DragArgs(Window, fromX, step, steps, y));

    /// <summary>The xdotool command line of <see cref="Drag"/> on the window of that id.</summary>
    public static string[] DragArgs(string window, int fromX, int step, int steps, int y)
    {
        var args = new List<string> { "mousemove", "--window", window, N(fromX), N(y), "sleep", "0.2", "mousedown", "1", "sleep", "0.1" };
        for (var i = 1; i <= steps; i++)
            args.AddRange(["mousemove", "--window", window, N(fromX + step * i), N(y), "sleep", "0.1"]);
        args.AddRange(["mouseup", "1", "sleep", "0.1"]);
        return [.. args];
    }

    static string N(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>Drives xdotool on the game's window with any other command line.</summary>
    public string Run(params string[] args) => RunTool(xdotool, x.Display, args);

    static string Number(float v) => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture);

    /// <summary>A screenshot the game saves itself (F12), read back.</summary>
    public SKBitmap Shot()
    {
        Run("keydown", "F12", "sleep", "0.2", "keyup", "F12");
        var saved = "Screenshot saved to";
        var deadline = DateTime.UtcNow + startWait;
        while (Count(Game.Output, saved) <= shots && DateTime.UtcNow < deadline) Thread.Sleep(100);
        Assert.True(Count(Game.Output, saved) > shots, "No screenshot. Output:\n" + Game.Output);
        shots++;
        var last = Directory.GetFiles(Path.Combine(folder, "screenshots"), "*.png").Order().Last();
        return ReadScreenshot(last, Game);
    }

    /// <summary>Waits until the game has said <paramref name="text"/> (a scene's "Scene '…' loaded." line, say), and fails the test if it does not.</summary>
    public void WaitFor(string text) =>
        Assert.True(Logged(text, 1, startWait), $"The game did not say \"{text}\". Output:\n{Game.Output}");

    /// <summary>How often <paramref name="text"/> stands in <paramref name="output"/>.</summary>
    public static int Count(string output, string text)
    {
        var seen = 0;
        for (var at = output.IndexOf(text, StringComparison.Ordinal); at >= 0; at = output.IndexOf(text, at + 1, StringComparison.Ordinal)) seen++;
        return seen;
    }

    /// <summary>True once the game's log holds <paramref name="text"/> <paramref name="count"/> times, false if it
    /// does not within the time.</summary>
    public bool Logged(string text, int count, TimeSpan within)
    {
        var deadline = DateTime.UtcNow + within;
        while (Count(Game.Output, text) < count && DateTime.UtcNow < deadline) Thread.Sleep(100);
        return Count(Game.Output, text) >= count;
    }

    public void Dispose() => Game.Dispose();
}
