using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Platform.Core;
using Platform.Desktop;
using Platform.Engine;
using Platform.Rendering;

namespace DesktopProbe;

/// <summary>
/// Runs the real window for the desktop tests. Modes:
/// <list type="bullet">
/// <item><c>click SHOT.png</c>: draws <see cref="ClickPicture"/>, prints "ready" once it is on screen, waits
/// for a click on the target and saves the frame after it to SHOT.png, then waits for Enter and prints
/// "typed TEXT" and "keys NAMES" (<see cref="KeyRecorder"/>; 4: no click or no Enter in time); "seen N" each
/// frame the count of the recorder's keys has grown to N;</item>
/// <item><c>picture FRAMES SHOT.png</c>: draws the same picture and leaves it to the window's own
/// screenshot-then-close option;</item>
/// <item><c>evict SHOT.png</c>: draws two textures, then only one for 690 frames, then both again; prints
/// "gpu N N N" (textures on the GPU after each part) and saves the last frame;</item>
/// <item><c>idle SHOT.png</c>: draws the same picture unchanged for 100 frames at 60 a second, then moves a
/// small square for the last 10; prints "presented N M seconds S" (frames presented by the end of the
/// unchanged part and by the end, and the run's length) and saves the last frame;</item>
/// <item><c>hold SHOT.png</c>: draws the same picture, moves the small square a few times, swaying it by a pixel a
/// frame in each place (each change presented as a part of the frame, from the second in a place over what lies
/// behind it kept), saves the last frame, prints "holding" and then draws nothing new until a file
/// SHOT.png.seen appears, so that the window's content can be compared with the saved frame;</item>
/// <item><c>bench mixed|grouped FRAMES</c>: draws <see cref="BenchPicture"/> unthrottled and prints "fps N";</item>
/// <item><c>audio SECONDS</c>: plays a tone through <see cref="RaylibAudioStream"/> without a window and prints
/// "playing=BOOL pulled=FRAMES";</item>
/// <item><c>bare-picture PNG SECONDS redraw|copy|once</c>, <c>bare-picture PNG SECONDS part X,Y,W,H;…</c>, <c>bare-bench mixed|grouped FRAMES</c>, <c>bare-replay RECORDING FRAMES</c>, <c>bare-replay RECORDING SECONDS part X,Y,W,H;… [PARTS-RECORDING]</c>, <c>bare-replay-run RECORDING SECONDS [PICTURES]</c> and <c>bare-start FRAMES</c>: the plain raylib programs of
/// <see cref="BareWindow"/>.</item>
/// </list>
/// Exit codes: 0 done, 2 bad arguments, 3 no display, 4 the input did not arrive.
/// </summary>
public static class Program
{
    const int ReadyAfterFrames = 5;
    static readonly TimeSpan inputWait = TimeSpan.FromSeconds(10);

    public static int Main(string[] args)
    {
        Log.EchoToConsole = false;
        try
        {
            return args switch
            {
                ["click", var shot] => Click(shot),
                ["picture", var frames, var shot] when int.TryParse(frames, CultureInfo.InvariantCulture, out var n) && n > 0 => Picture(n, shot),
                ["evict", var shot] => Evict(shot),
                ["idle", var shot] => Idle(shot),
                ["hold", var shot] => Hold(shot),
                ["bench", "mixed" or "grouped", var frames] when int.TryParse(frames, CultureInfo.InvariantCulture, out var n) && n > 0 => Bench(args[1] == "mixed", n),
                ["audio", var seconds] when double.TryParse(seconds, CultureInfo.InvariantCulture, out var s) => Audio(s),
                ["bare-picture", var png, var seconds, var how] when double.TryParse(seconds, CultureInfo.InvariantCulture, out var s)
                    && Enum.TryParse<BareWindow.Showing>(how, ignoreCase: true, out var showing) => BareWindow.ShowPicture(png, s, showing),
                ["bare-picture", var png, var seconds, "part", var rects] when double.TryParse(seconds, CultureInfo.InvariantCulture, out var s) =>
                    BareWindow.ShowPicture(png, s, BareWindow.Showing.Part, ParseRects(rects)),
                ["bare-bench", "mixed" or "grouped", var frames] when int.TryParse(frames, CultureInfo.InvariantCulture, out var n) && n > 0 =>
                    BareWindow.Bench(args[1] == "mixed", n),
                ["bare-replay", var file, var seconds, "part", var rects, ..] when args.Length <= 6 && double.TryParse(seconds, CultureInfo.InvariantCulture, out var s) =>
                    BareWindow.ReplayParts(file, s, ParseRects(rects), args.Length == 6 ? args[5] : null),
                ["bare-replay", var file, var frames] when int.TryParse(frames, CultureInfo.InvariantCulture, out var n) && n > 0 => BareWindow.Replay(file, n),
                ["bare-replay-run", var file, var seconds, ..] when args.Length <= 4 && double.TryParse(seconds, CultureInfo.InvariantCulture, out var s) =>
                    BareWindow.ReplayRun(file, s, args.Length == 4 ? args[3] : null),
                ["bare-start", var frames] when int.TryParse(frames, CultureInfo.InvariantCulture, out var n) && n > 0 => BareWindow.OpenAndDraw(n),
                _ => Usage(),
            };
        }
        catch (NoDisplayException e)
        {
            Console.Error.WriteLine(e.Message);
            return 3;
        }
    }

    /// <summary>Rectangles written "X,Y,WIDTH,HEIGHT;…" (the window's own log writes them "X,Y WIDTHxHEIGHT, …").</summary>
    static List<PixelRect> ParseRects(string text) =>
        [.. text.Split(';', StringSplitOptions.RemoveEmptyEntries).Select(r => r.Split(',').Select(v => int.Parse(v, CultureInfo.InvariantCulture)).ToArray())
            .Select(v => new PixelRect(v[0], v[1], v[0] + v[2], v[1] + v[3]))];

    static int Usage()
    {
        Console.Error.WriteLine("usage: DesktopProbe click SHOT.png | picture FRAMES SHOT.png | evict SHOT.png | bench mixed|grouped FRAMES | audio SECONDS"
            + " | bare-picture PNG SECONDS redraw|copy|once|part [X,Y,W,H;…] | bare-bench mixed|grouped FRAMES | bare-replay RECORDING FRAMES | bare-replay RECORDING SECONDS part X,Y,W,H;… [PARTS-RECORDING] | bare-replay-run RECORDING SECONDS [PICTURES] | bare-start FRAMES");
        return 2;
    }

    static int Click(string shot)
    {
        var runtime = GameRuntime.StartNew(manualClock: false);
        var target = ShowClickPicture(runtime);
        var keys = new SceneObject("Keys").AddBehaviour<KeyRecorder>();
        using var window = DesktopWindow.Open(runtime, new DesktopWindowOptions { Title = "Desktop probe" });
        var waited = Stopwatch.StartNew();
        long shotFrame = -1;
        var seen = 0;
        while (window.RunFrame())
        {
            if (window.FramesRun == ReadyAfterFrames) Console.WriteLine("ready");
            if (keys.Keys.Count != seen) Console.WriteLine("seen " + (seen = keys.Keys.Count));
            var timedOut = waited.Elapsed > inputWait;
            if (shotFrame < 0 && (target.ClickedFrame >= 0 || timedOut))
            {
                // The texture's new pixels show from the click's own frame; a couple more make sure.
                shotFrame = window.FramesRun + 2;
            }
            if (window.FramesRun == shotFrame) window.SaveScreenshot(shot);
            if (shotFrame >= 0 && window.FramesRun > shotFrame && (keys.Keys.Contains("Enter") || timedOut)) window.Close();
        }
        Console.WriteLine("typed " + keys.Typed);
        Console.WriteLine("keys " + string.Join(' ', keys.Keys));
        return target.ClickedFrame >= 0 && keys.Keys.Contains("Enter") ? 0 : 4;
    }

    static int Picture(int frames, string shot)
    {
        var runtime = GameRuntime.StartNew(manualClock: false);
        ShowClickPicture(runtime);
        DesktopWindow.Open(runtime, new DesktopWindowOptions { Title = "Desktop probe", ScreenshotAfterFrames = frames, ScreenshotFile = shot }).Run();
        Console.WriteLine($"frames {runtime.FrameCount}");
        return 0;
    }

    static int Evict(string shot)
    {
        const int bothUntil = 10, oneUntil = 700, last = 703;
        var runtime = GameRuntime.StartNew(manualClock: false);
        runtime.TargetFrameRate = 0;
        var dropped = new Texture(4, 4, [.. Enumerable.Repeat<byte[]>([255, 0, 0, 255], 16).SelectMany(p => p)], "dropped");
        var kept = new Texture(4, 4, [.. Enumerable.Repeat<byte[]>([0, 0, 255, 255], 16).SelectMany(p => p)], "kept");
        using var window = DesktopWindow.Open(runtime, new DesktopWindowOptions { Title = "Desktop probe", FrameLimit = last });
        FrameRenderer.Register(0, "evict", list =>
        {
            if (window.FramesRun <= bothUntil || window.FramesRun > oneUntil) list.AddRect(dropped, ClickPicture.Red, Vector2.Zero, Vector2.One, Color.White);
            list.AddRect(kept, ClickTarget.Area, Vector2.Zero, Vector2.One, Color.White);
        });
        var counts = new List<int>();
        while (window.RunFrame())
        {
            if (window.FramesRun is bothUntil or oneUntil or last) counts.Add(window.TexturesOnGpu);
            if (window.FramesRun == last - 1) window.SaveScreenshot(shot);
        }
        Console.WriteLine("gpu " + string.Join(' ', counts));
        return 0;
    }

    public static readonly RectF MoverBefore = new(500, 500, 40, 40);
    public static readonly RectF MoverAfter = new(600, 520, 40, 40);

    static int Idle(string shot)
    {
        const int still = 100, moving = 10;
        var runtime = GameRuntime.StartNew(manualClock: false);
        ShowClickPicture(runtime);
        using var window = DesktopWindow.Open(runtime, new DesktopWindowOptions { Title = "Desktop probe", FrameLimit = still + moving });
        FrameRenderer.Register(1, "mover", list => list.AddFill(window.FramesRun <= still ? MoverBefore : MoverAfter, Color.Hex("#F2C14E")));
        var watch = Stopwatch.StartNew();
        long presentedStill = 0;
        while (window.RunFrame())
        {
            if (window.FramesRun == still) presentedStill = window.FramesPresented;
            if (window.FramesRun == still + moving - 1) window.SaveScreenshot(shot);
        }
        Console.WriteLine($"presented {presentedStill} {window.FramesPresented} seconds {watch.Elapsed.TotalSeconds.ToString("F2", CultureInfo.InvariantCulture)}");
        return 0;
    }

    static int Hold(string shot)
    {
        var moves = new[] { MoverBefore, MoverAfter, MoverBefore with { X = 300 }, MoverAfter with { Y = 560 } };
        const int framesAMove = 5;
        var last = moves.Length * framesAMove;
        var runtime = GameRuntime.StartNew(manualClock: false);
        ShowClickPicture(runtime);
        using var window = DesktopWindow.Open(runtime, new DesktopWindowOptions { Title = "Desktop probe" });
        // Each place is held for a few frames, swaying by a pixel a frame there: what lies behind it is kept
        // and copied from the second frame on.
        FrameRenderer.Register(1, "mover", list =>
        {
            var at = moves[(int)Math.Min(moves.Length - 1, window.FramesRun / framesAMove)];
            list.AddFill(at with { X = at.X + Math.Min(window.FramesRun, last) % framesAMove }, Color.Hex("#F2C14E"));
        });
        var waited = Stopwatch.StartNew();
        while (window.RunFrame())
        {
            if (window.FramesRun == last) window.SaveScreenshot(shot);
            if (window.FramesRun == last + 3) Console.WriteLine("holding");
            if (File.Exists(shot + ".seen") || waited.Elapsed > inputWait * 3) window.Close();
        }
        return 0;
    }

    static ClickTarget ShowClickPicture(GameRuntime runtime)
    {
        ClickTarget? target = null;
        runtime.LoadSceneNow(runtime.Register("Probe", _ => target = new SceneObject("Target").AddBehaviour<ClickTarget>()));
        FrameRenderer.Register(0, "probe", list => ClickPicture.Draw(list, target!));
        return target!;
    }

    static int Bench(bool mixed, int frames)
    {
        var runtime = GameRuntime.StartNew(manualClock: false);
        runtime.TargetFrameRate = 0;
        var picture = new BenchPicture(mixed);
        FrameRenderer.Register(0, "bench", list => picture.Draw(list, Clock.DeltaTime));
        const int warmUp = 30;
        using var window = DesktopWindow.Open(runtime, new DesktopWindowOptions { Title = "Desktop benchmark", FrameLimit = warmUp + frames });
        var watch = new Stopwatch();
        while (window.RunFrame())
            if (window.FramesRun == warmUp) watch.Start();
        Console.WriteLine($"fps {(frames / watch.Elapsed.TotalSeconds).ToString("F1", CultureInfo.InvariantCulture)}");
        return 0;
    }

    static int Audio(double seconds)
    {
        var phase = 0.0;
        using var audio = new RaylibAudioStream(buffer =>
        {
            var frames = buffer.Length / RaylibAudioStream.Channels;
            for (var i = 0; i < frames; i++)
            {
                var sample = (short)(Math.Sin(phase) * 3000);
                buffer[2 * i] = buffer[2 * i + 1] = sample;
                phase += 2 * Math.PI * 440 / RaylibAudioStream.SampleRate;
            }
            return frames;
        });
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < seconds)
        {
            audio.Update();
            Thread.Sleep(16);
        }
        Console.WriteLine($"playing={audio.IsPlaying} pulled={audio.FramesPulled}");
        return 0;
    }
}
