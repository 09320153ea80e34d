using System.Globalization;
using System.Numerics;
using Game.progression.tutorial;
using Game.shell.dev;
using Game.shell.ui;
using Platform.Core;
using SkiaSharp;
using static Tests.Desktop.ScreenCheck;

namespace Tests.Desktop;

/// <summary>
/// The game itself in its window under Xvfb, for the end-to-end tests that drive it with xdotool. The game
/// runs with the click trace on, so that it says what it took of the pointer and when its view came to rest:
/// every press, drag and walk here waits for the game to have taken it, never for a fixed time.
/// </summary>
public sealed class GameWindow : IDisposable
{
    /// <summary>How long the game has to start, or to say a line a test waits for.</summary>
    public static readonly TimeSpan StartWait = TimeSpan.FromSeconds(60);

    /// <summary>How long a frame may take to take a press before the press counts as dropped: far longer than a
    /// frame of a busy machine.</summary>
    static readonly TimeSpan pressWait = TimeSpan.FromSeconds(3);

    /// <summary>Presses made before a click gives up: a fresh X server without a window manager can drop the
    /// first press into a new window.</summary>
    const int Presses = 3;

    readonly string xdotool;
    readonly XvfbServer x;
    readonly string folder;
    int shots;
    bool ownsDisplay;

    GameWindow(ProbeProcess game, XvfbServer x, string xdotool, string window, string folder)
    {
        (Game, this.x, this.xdotool, Window, this.folder) = (game, x, xdotool, window, folder);
    }

    public ProbeProcess Game { get; }

    /// <summary>The X window id.</summary>
    public string Window { get; }

    /// <summary>Starts an X display of its own and the game on it in <paramref name="scene"/> (see
    /// <see cref="LaunchOnOwnDisplay"/>).</summary>
    public static GameWindow StartOnOwnDisplay(string folder, string scene, Vector2 spare, IReadOnlyDictionary<string, string?>? environment = null, params string[] args) =>
        LaunchOnOwnDisplay(folder, scene, spare, environment, ["--scene", scene, .. args]);

    /// <summary>Starts an X display of its own and the game on it in a battle scene: the battle's camera follows its
    /// fighters, and the first press goes to the HUD's side of the screen, which does not move with it (see
    /// <see cref="LaunchOnOwnDisplay"/>).</summary>
    public static GameWindow StartBattleOnOwnDisplay(string folder, string scene, Vector2 spare, IReadOnlyDictionary<string, string?>? environment = null, params string[] args) =>
        OnOwnDisplay(x => Launch(folder, x, scene, spare, environment, stillView: false, ["--scene", scene, .. args]));

    /// <summary>
    /// Starts an X display of its own and the game on it with its own command line, in <paramref name="folder"/>
    /// (its data folder and HOME), and returns once <paramref name="scene"/> has loaded, its view has come to rest
    /// and the game has taken a first click (a game started with --db signs in with its kept sign-in and reaches
    /// the lobby by itself). That click is spent on <paramref name="spare"/>, a place where it does nothing: a
    /// fresh X server can drop the first press into a new window, and a press that comes late must not reach a
    /// control. The display stops with the game.
    /// </summary>
    public static GameWindow LaunchOnOwnDisplay(string folder, string scene, Vector2 spare, IReadOnlyDictionary<string, string?>? environment, params string[] args) =>
        OnOwnDisplay(x => Launch(folder, x, scene, spare, environment, stillView: true, args));

    static GameWindow OnOwnDisplay(Func<XvfbServer, GameWindow> launch)
    {
        var x = XvfbServer.Start();
        try
        {
            var started = launch(x);
            started.ownsDisplay = true;
            return started;
        }
        catch
        {
            x.Dispose();
            throw;
        }
    }

    static GameWindow Launch(string folder, XvfbServer x, string scene, Vector2 spare, IReadOnlyDictionary<string, string?>? environment, bool stillView, string[] args)
    {
        var xdotool = ExternalTool.Require("xdotool", "xdotool");
        var env = new Dictionary<string, string?>(Display(x)) { [Settings.EnvironmentName(LobbyDevScene.TraceSetting)] = "true" };
        foreach (var (key, value) in environment ?? new Dictionary<string, string?>()) env[key] = value;
        var game = ProbeProcess.StartProgram(typeof(App.Program).Assembly.Location, folder, env, args);
        try
        {
            Assert.True(game.WaitForLines($"Scene '{scene}' loaded.", 1, StartWait), $"{scene} did not come up. Output:\n" + game.Output);
            // The window opened before the first scene was built.
            var window = RunTool(xdotool, x.Display, "search", "--sync", "--name", "Realm Online").Split('\n')[0];
            var started = new GameWindow(game, x, xdotool, window, folder);
            // The spare place is open sky once the camera has eased to the character.
            if (stillView) started.UntilViewStill();
            started.Click(spare);
            return started;
        }
        catch
        {
            game.Dispose();
            throw;
        }
    }

    /// <summary>
    /// A quick tap at a point, held for a game time under <paramref name="under"/> seconds (the slots' tap
    /// limit, say): the press and the release go out together, a moment apart. A tap that fell into a single
    /// frame, which the game cannot see, is made again held a little longer; one that a slow frame stretched past
    /// the limit is made again as it was.
    /// </summary>
    public void Tap(Vector2 at, double under)
    {
        const int Taps = 12;
        var point = InputTrace.Point(at);
        var hold = 0.05;
        var taken = new List<string>();
        for (var tap = 0; tap < Taps; tap++)
        {
            var (downs, ups) = (Game.CountLines(InputTrace.DownLine), Game.CountLines(InputTrace.UpLine));
            Run("mousemove", "--window", Window, Number(at.X), Number(at.Y), "mousedown", "1", "sleep", hold.ToString("0.00", CultureInfo.InvariantCulture), "mouseup", "1");
            // A frame that takes the release has taken the press before it; one that takes neither shows nothing.
            NextFrame();
            var up = Game.Lines.Where(l => l.Contains(InputTrace.UpLine, StringComparison.Ordinal)).Skip(ups).FirstOrDefault();
            if (up == null)
            {
                hold += 0.05;
                continue;
            }
            var down = Game.Lines.Where(l => l.Contains(InputTrace.DownLine, StringComparison.Ordinal)).Skip(downs).FirstOrDefault();
            Assert.True(down?.Contains(InputTrace.DownLine + point + ".", StringComparison.Ordinal) == true, $"The tap meant for {point} was taken elsewhere: {down}");
            var held = double.Parse(up[(up.LastIndexOf(InputTrace.HeldLine, StringComparison.Ordinal) + InputTrace.HeldLine.Length)..].Split(' ')[0], CultureInfo.InvariantCulture);
            if (held < under) return;
            taken.Add(held.ToString("0.000", CultureInfo.InvariantCulture));
        }
        Assert.Fail($"The game took no tap at {point} shorter than {under} s in {Taps} (held {string.Join(", ", taken)} s). Output:\n{Game.Output}");
    }

    /// <summary>
    /// A press and release at a point, each waited for until the game has taken it (its trace says where):
    /// the press outlasts a frame however slowly frames come, and a press the game did not see is made again.
    /// </summary>
    public void Click(Vector2 at)
    {
        var point = InputTrace.Point(at);
        for (var press = 0; press < Presses; press++)
        {
            var (downs, ups) = (Game.CountLines(InputTrace.DownLine), Game.CountLines(InputTrace.UpLine));
            Run("mousemove", "--window", Window, Number(at.X), Number(at.Y), "mousedown", "1");
            var down = Game.WaitFor(l => l.Contains(InputTrace.DownLine, StringComparison.Ordinal), downs + 1, pressWait);
            Run("mouseup", "1");
            if (down == null) continue;
            Assert.True(down.Contains(InputTrace.DownLine + point + ".", StringComparison.Ordinal), $"The press meant for {point} was taken elsewhere: {down}");
            Assert.True(Game.WaitFor(l => l.Contains(InputTrace.UpLine, StringComparison.Ordinal), ups + 1, StartWait) != null,
                $"The game did not take the release at {point}. Output:\n{Game.Output}");
            return;
        }
        Assert.Fail($"The game took none of {Presses} presses at {point}. Output:\n{Game.Output}");
    }

    /// <summary>
    /// A press at <paramref name="from"/>, the pointer moved through <paramref name="through"/> with each point
    /// waited for until the game has seen it (so every step is at least one frame's movement, whatever the
    /// frame rate), and the release at the last point.
    /// </summary>
    public void Drag(Vector2 from, params Vector2[] through)
    {
        Press(from);
        foreach (var p in through) MoveTo(p);
        Release();
    }

    /// <summary>A drag from (<paramref name="fromX"/>, <paramref name="y"/>) along a line, <paramref name="steps"/>
    /// steps of <paramref name="step"/> pixels each.</summary>
    public void Drag(int fromX, int step, int steps, int y) =>
        Drag(new Vector2(fromX, y), [.. Enumerable.Range(1, steps).Select(i => new Vector2(fromX + step * i, y))]);

    /// <summary>The pointer pressed at a point, once the game has taken the press (made again if it was dropped).</summary>
    public void Press(Vector2 at)
    {
        for (var press = 0; press < Presses; press++)
        {
            var downs = Game.CountLines(InputTrace.DownLine);
            Run("mousemove", "--window", Window, Number(at.X), Number(at.Y), "mousedown", "1");
            if (Game.WaitFor(l => l.Contains(InputTrace.DownLine, StringComparison.Ordinal), downs + 1, pressWait) != null) return;
            Run("mouseup", "1");
        }
        Assert.Fail($"The game took none of {Presses} presses at {InputTrace.Point(at)}. Output:\n{Game.Output}");
    }

    /// <summary>The held pointer moved to a point, once the game has seen it there.</summary>
    public void MoveTo(Vector2 at)
    {
        var line = InputTrace.MoveLine + InputTrace.Point(at) + ".";
        var seen = Game.CountLines(line);
        Run("mousemove", "--window", Window, Number(at.X), Number(at.Y));
        Assert.True(Game.WaitFor(l => l.Contains(line, StringComparison.Ordinal), seen + 1, StartWait) != null,
            $"The game did not see the pointer move to {InputTrace.Point(at)}. Output:\n{Game.Output}");
    }

    /// <summary>The pointer released where it is, once the game has taken the release.</summary>
    public void Release()
    {
        var ups = Game.CountLines(InputTrace.UpLine);
        Run("mouseup", "1");
        Assert.True(Game.WaitFor(l => l.Contains(InputTrace.UpLine, StringComparison.Ordinal), ups + 1, StartWait) != null,
            $"The game did not take the release. Output:\n{Game.Output}");
    }

    /// <summary>
    /// Runs <paramref name="moves"/> (presses, drags that walk the character) once the view is at rest, and
    /// then waits until it has come to rest again. A scene's camera eases to the character in its first moments,
    /// while the character's body is still held; the view follows the character in the frames that push it, so
    /// a move that set it going has been said by the time the game took the last release.
    /// </summary>
    public void UntilAtRest(Action moves)
    {
        UntilViewStill();
        WaitForSinceScene(global::Game.lobby.CharacterDragMove.FreeLine, "The character's body taking pushes");
        moves();
        UntilViewStill();
    }

    /// <summary>Waits until the scene transitions that began have all cleared again: taps under a transition's
    /// panel, even one fading out, reach nothing.</summary>
    public void UntilTransitionCleared() =>
        UntilLast([global::Game.shell.startup.FadePanel.CoveringLine, global::Game.shell.startup.FadePanel.ClearedLine], global::Game.shell.startup.FadePanel.ClearedLine, "The scene transition's end");

    /// <summary>
    /// Waits until the screen takes taps where the headless layout measured them: the scene transitions that
    /// began have cleared, the windows that opened are in place, and with <paramref name="view"/> (for a tap on
    /// the world) the view, moved or zoomed, has come to rest.
    /// </summary>
    public void UntilIdle(bool view = true)
    {
        UntilTransitionCleared();
        UntilWindowsInPlace();
        if (view) UntilViewStill();
    }

    /// <summary>Waits until every window that began its opening motion has ended it.</summary>
    public void UntilWindowsInPlace() =>
        Assert.True(Game.WaitUntil(all => Count(all, InputTrace.InPlaceLine) >= Count(all, InputTrace.PoppingLine), StartWait), $"A window's opening did not end. Output:\n{Game.Output}");

    static int Count(List<string> lines, string text) => lines.Count(l => l.Contains(text, StringComparison.Ordinal));

    /// <summary>Whether the busy overlay shows now (by the game's last word on it). Some windows come above it.</summary>
    public bool Busy => Game.WaitUntil(all => all.LastOrDefault(IsBusyLine) is { } l && l.Contains(Loading_Window.ShownLine, StringComparison.Ordinal), TimeSpan.Zero);

    /// <summary>How often the busy overlay has come up so far.</summary>
    public int BusyCount => Game.CountLines(Loading_Window.ShownLine);

    /// <summary>Waits until the busy overlay, if it shows, has gone.</summary>
    public void UntilNotBusy() => UntilLast([Loading_Window.ShownLine, Loading_Window.HiddenLine], Loading_Window.HiddenLine, "The busy overlay's end");

    static bool IsBusyLine(string l) => l.Contains(Loading_Window.ShownLine, StringComparison.Ordinal) || l.Contains(Loading_Window.HiddenLine, StringComparison.Ordinal);

    /// <summary>Waits until the game has said <paramref name="text"/> in the scene now shown, and fails the test,
    /// naming <paramref name="what"/>, if it does not.</summary>
    public void WaitForSinceScene(string text, string what) =>
        Assert.True(Game.WaitUntil(all => all.FindLastIndex(l => l.Contains(text, StringComparison.Ordinal)) > LastSceneLoaded(all), StartWait),
            $"{what} did not come. Output:\n{Game.Output}");

    /// <summary>Waits until the game has said <paramref name="text"/> after the last line holding
    /// <paramref name="after"/>, and fails the test, naming <paramref name="what"/>, if it does not.</summary>
    public void WaitForAfter(string after, string text, string what) =>
        Assert.True(Game.WaitUntil(all => all.FindLastIndex(l => l.Contains(text, StringComparison.Ordinal)) > all.FindLastIndex(l => l.Contains(after, StringComparison.Ordinal)), StartWait),
            $"{what} did not come. Output:\n{Game.Output}");

    static int LastSceneLoaded(List<string> all) =>
        all.FindLastIndex(l => l.Contains("Scene '", StringComparison.Ordinal) && l.EndsWith("' loaded.", StringComparison.Ordinal));

    /// <summary>Waits until the game has said <paramref name="line"/> (a turn of the camera it began, say) in the
    /// scene now shown, and the view has come to rest after the last time it did.</summary>
    public void UntilViewStillAfter(string line) =>
        Assert.True(Game.WaitUntil(all =>
        {
            var said = all.FindLastIndex(l => l.Contains(line, StringComparison.Ordinal));
            if (said <= LastSceneLoaded(all)) return false;
            var view = all.FindLastIndex(l => l.Contains(InputTrace.MovingLine, StringComparison.Ordinal) || l.Contains(InputTrace.RestLine, StringComparison.Ordinal));
            return said >= 0 && view > said && all[view].Contains(InputTrace.RestLine, StringComparison.Ordinal);
        }, StartWait), $"The view did not come to rest after \"{line}\". Output:\n{Game.Output}");

    /// <summary>Waits until the view of the scene now shown has come to rest (the game says where it stands in
    /// a scene's first frame), and no turn of the camera to a tutorial step's object is under way: a lobby that
    /// comes in turns it for a moment. A turn that ended sets the camera going back, so the rest must come after
    /// its end.</summary>
    public void UntilViewStill() =>
        Assert.True(Game.WaitUntil(all =>
        {
            var scene = LastSceneLoaded(all);
            var view = all.FindLastIndex(l => l.Contains(InputTrace.MovingLine, StringComparison.Ordinal) || l.Contains(InputTrace.RestLine, StringComparison.Ordinal));
            var focus = all.FindLastIndex(l => l.Contains(FocusTutorial.FocusLine, StringComparison.Ordinal) || l.Contains(FocusTutorial.FocusOverLine, StringComparison.Ordinal));
            return view > scene && all[view].Contains(InputTrace.RestLine, StringComparison.Ordinal)
                && (focus < scene || (all[focus].Contains(FocusTutorial.FocusOverLine, StringComparison.Ordinal) && view > focus));
        }, StartWait), $"The view did not come to rest. Output:\n{Game.Output}");

    /// <summary>Waits until the last line so far holding any of <paramref name="lines"/> holds <paramref name="last"/>
    /// (or none has come), and fails the test, naming <paramref name="what"/>, if that does not happen in time.</summary>
    void UntilLast(string[] lines, string last, string what) =>
        Assert.True(Game.WaitUntil(all => all.LastOrDefault(l => lines.Any(x => l.Contains(x, StringComparison.Ordinal))) is not { } l || l.Contains(last, StringComparison.Ordinal), StartWait),
            $"{what} did not come. Output:\n{Game.Output}");

    /// <summary>
    /// Swipes until the character has walked to the end of its scene, where the camera stops at the scene's
    /// edge: a swipe that no longer moves the view. How far one swipe carries the character hangs on how long it
    /// keeps it at its top speed, so the walk is known done by the view, not by a count of swipes.
    /// </summary>
    public void WalkToEnd(Action swipe)
    {
        const int MostSwipes = 80;
        for (var swipes = 0; swipes < MostSwipes; swipes++)
        {
            var moves = Game.CountLines(InputTrace.MovingLine);
            UntilAtRest(swipe);
            if (Game.CountLines(InputTrace.MovingLine) == moves) return;
        }
        Assert.Fail($"The view still moved after {MostSwipes} swipes. Output:\n{Game.Output}");
    }

    /// <summary>Types <paramref name="text"/> at the pace a quick typist keeps, and waits until the game has taken
    /// every character of it.</summary>
    public void Type(string text)
    {
        var before = TypedSoFar();
        Run("type", "--delay", "60", text);
        Assert.True(Game.WaitUntil(_ => TypedSoFar().Length >= before.Length + text.Length, StartWait),
            $"The game did not take \"{text}\" (it took \"{TypedSoFar()[before.Length..]}\"). Output:\n{Game.Output}");
        Assert.Equal(text, TypedSoFar()[before.Length..]);
    }

    /// <summary>Every character the game has said it took from the keyboard, in order.</summary>
    string TypedSoFar() => string.Concat(Game.Lines.Where(l => l.Contains(InputTrace.TypedLine, StringComparison.Ordinal))
        .Select(l => l[(l.IndexOf(InputTrace.TypedLine, StringComparison.Ordinal) + InputTrace.TypedLine.Length)..]));

    /// <summary>Drives xdotool on the game's window with any other command line.</summary>
    public string Run(params string[] args) => RunTool(xdotool, x.Display, args);

    static string Number(float v) => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture);

    /// <summary>A screenshot the game saves itself (F12) in the first frame it draws after the key, read back:
    /// it shows everything the game took before the key.</summary>
    public SKBitmap Shot() => ReadScreenshot(Snap(), Game);

    /// <summary>Has the game save a screenshot, and returns its file once it is written.</summary>
    public string Snap()
    {
        Run("key", "F12");
        Assert.True(Game.WaitForLines("Screenshot saved to", shots + 1, StartWait), "No screenshot. Output:\n" + Game.Output);
        shots++;
        return Directory.GetFiles(Path.Combine(folder, "screenshots"), "*.png").Order().Last();
    }

    /// <summary>Waits until the game has drawn a frame after everything it was sent so far (a click, say) had
    /// been taken: the frame a player sees the click's effect in.</summary>
    public void NextFrame() => File.Delete(Snap());

    /// <summary>Waits until the game has said <paramref name="text"/> (a scene's "Scene '…' loaded." line, say), and fails the test if it does not.</summary>
    public void WaitFor(string text) =>
        Assert.True(Logged(text, 1, StartWait), $"The game did not say \"{text}\". Output:\n{Game.Output}");

    /// <summary>Waits until the game has said <paramref name="text"/> <paramref name="count"/> times, and fails the
    /// test, naming <paramref name="what"/>, if it does not.</summary>
    public void WaitFor(string text, int count, string what, TimeSpan? within = null) =>
        Assert.True(count <= 0 || Logged(text, count, within ?? StartWait), $"{what} did not come. Output:\n{Game.Output}");

    /// <summary>Waits until the game has said <paramref name="text"/>, and fails the test, naming
    /// <paramref name="what"/>, if it does not.</summary>
    public void WaitFor(string text, string what) => WaitFor(text, 1, what);

    /// <summary>How often <paramref name="text"/> stands in <paramref name="output"/>.</summary>
    public static int Count(string output, string text)
    {
        var seen = 0;
        for (var at = output.IndexOf(text, StringComparison.Ordinal); at >= 0; at = output.IndexOf(text, at + 1, StringComparison.Ordinal)) seen++;
        return seen;
    }

    /// <summary>True once <paramref name="count"/> lines of the game's log hold <paramref name="text"/>, false if
    /// they do not within the time.</summary>
    public bool Logged(string text, int count, TimeSpan within) => Game.WaitForLines(text, count, within);

    /// <summary>Closes the game (as a player closing its window would, without a word to a server), and stops
    /// its display if it has its own.</summary>
    public void Dispose()
    {
        Game.Dispose();
        if (ownsDisplay) x.Dispose();
        ownsDisplay = false;
    }
}
