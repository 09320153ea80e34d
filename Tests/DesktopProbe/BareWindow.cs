using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace DesktopProbe;

/// <summary>
/// The plain raylib programs the benchmarks hold the game against: nothing of the engine, only the calls a
/// bare program makes to show the same pixels.
/// </summary>
public static class BareWindow
{
    /// <summary>How a bare window keeps one picture on screen at 60 frames a second.</summary>
    public enum Showing
    {
        /// <summary>Drawn as a textured rectangle and presented every frame.</summary>
        Redraw,

        /// <summary>Drawn once into a frame buffer, which is copied to the window and presented every frame
        /// (the cheapest way to present every frame).</summary>
        Copy,

        /// <summary>Drawn and presented once; then the program only polls its input at the same rate (the
        /// least an unchanged window can cost).</summary>
        Once,

        /// <summary>Drawn once; then only the given rectangles are drawn again and presented every frame, each
        /// on its own (the least a window that changes there every frame can cost).</summary>
        Part,
    }

    const uint ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9;

    /// <summary>Shows a picture (a screenshot of the game's frame) for a number of seconds; <paramref name="parts"/>
    /// are the rectangles <see cref="Showing.Part"/> draws again.</summary>
    public static int ShowPicture(string picture, double seconds, Showing showing, IReadOnlyList<Platform.Rendering.PixelRect>? parts = null)
    {
        if (showing == Showing.Part) return ShowParts(picture, seconds, parts ?? []);
        Open("Bare picture");
        Raylib.SetTargetFPS(60);
        var texture = Raylib.LoadTexture(picture);
        var copy = Raylib.LoadRenderTexture(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Raylib.BeginTextureMode(copy);
        Raylib.DrawTexture(texture, 0, 0, Color.White);
        Raylib.EndTextureMode();
        var watch = Stopwatch.StartNew();
        var frames = 0;
        while (watch.Elapsed.TotalSeconds < seconds && !Raylib.WindowShouldClose())
        {
            if (showing == Showing.Once && frames >= 2)
            {
                Raylib.PollInputEvents();
                Raylib.WaitTime(1 / 60.0);
            }
            else
            {
                Raylib.BeginDrawing();
                if (showing == Showing.Copy)
                {
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.BindFramebuffer(ReadFramebuffer, copy.Id);
                    Rlgl.BindFramebuffer(DrawFramebuffer, 0);
                    BlitFramebuffer(0, 0, copy.Texture.Width, copy.Texture.Height, 0, 0, copy.Texture.Width, copy.Texture.Height, 0x4000);
                    Rlgl.BindFramebuffer(ReadFramebuffer, 0);
                }
                else
                {
                    Raylib.ClearBackground(Color.Black);
                    Raylib.DrawTexture(texture, 0, 0, Color.White);
                }
                Raylib.EndDrawing();
            }
            frames++;
        }
        Raylib.UnloadRenderTexture(copy);
        Raylib.UnloadTexture(texture);
        Raylib.CloseWindow();
        Console.WriteLine($"frames {frames}");
        return 0;
    }

    static int ShowParts(string picture, double seconds, IReadOnlyList<Platform.Rendering.PixelRect> parts)
    {
        Open("Bare picture");
        Raylib.SetTargetFPS(0);
        var texture = Raylib.LoadTexture(picture);
        var present = Platform.Desktop.GlxSubBuffer.ForCurrentWindow();
        if (present == null)
        {
            Console.Error.WriteLine("This GL presents no part of a frame.");
            return 2;
        }
        var height = Raylib.GetScreenHeight();
        var watch = Stopwatch.StartNew();
        var frames = 0;
        while (watch.Elapsed.TotalSeconds < seconds && !Raylib.WindowShouldClose())
        {
            Raylib.BeginDrawing();
            foreach (var r in frames == 0 ? [new Platform.Rendering.PixelRect(0, 0, Raylib.GetScreenWidth(), height)] : parts)
            {
                Raylib.BeginScissorMode(r.X0, r.Y0, r.Width, r.Height);
                Raylib.DrawTexture(texture, 0, 0, Color.White);
                Raylib.EndScissorMode();
            }
            Rlgl.DrawRenderBatchActive();
            Platform.Desktop.GlxSubBuffer.Flush();
            foreach (var r in frames == 0 ? [new Platform.Rendering.PixelRect(0, 0, Raylib.GetScreenWidth(), height)] : parts) present.Present(r, height);
            Raylib.PollInputEvents();
            frames++;
            var due = frames / 60.0 - watch.Elapsed.TotalSeconds;
            if (due > 0) Thread.Sleep(TimeSpan.FromSeconds(due));
        }
        Raylib.UnloadTexture(texture);
        Raylib.CloseWindow();
        Console.WriteLine($"frames {frames}");
        return 0;
    }

    /// <summary>Opens the window, draws a few frames of a filled background and a rectangle as fast as it can,
    /// and closes.</summary>
    public static int OpenAndDraw(int frames)
    {
        Open("Bare start");
        for (var i = 0; i < frames; i++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(30, 27, 58, 255));
            Raylib.DrawRectangle(100 + i, 100, 200, 80, new Color(242, 193, 78, 255));
            Raylib.EndDrawing();
        }
        Raylib.CloseWindow();
        Console.WriteLine($"frames {frames}");
        return 0;
    }

    /// <summary>The benchmark picture's quads through raylib's own drawing calls, unthrottled; prints "fps N".</summary>
    public static int Bench(bool mixed, int frames)
    {
        const int warmUp = 30;
        Open("Bare benchmark");
        var picture = new BenchPicture(mixed);
        var gpu = new Dictionary<Platform.Rendering.Texture, Texture2D>();
        foreach (var t in picture.Textures)
        {
            var blank = Raylib.GenImageColor(t.Width, t.Height, Color.Blank);
            var g = Raylib.LoadTextureFromImage(blank);
            Raylib.UnloadImage(blank);
            Raylib.UpdateTexture(g, t.Pixels);
            gpu[t] = g;
        }
        var watch = new Stopwatch();
        var clock = Stopwatch.StartNew();
        var last = 0.0;
        for (var f = 0; f < warmUp + frames; f++)
        {
            if (f == warmUp) watch.Start();
            var now = clock.Elapsed.TotalSeconds;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(30, 27, 58, 255));
            picture.Quads((float)(now - last), (texture, rect, uv0, uv1) =>
            {
                var g = gpu[texture];
                var source = new Rectangle(uv0.X * g.Width, uv0.Y * g.Height, (uv1.X - uv0.X) * g.Width, (uv1.Y - uv0.Y) * g.Height);
                Raylib.DrawTexturePro(g, source, new Rectangle(rect.X, rect.Y, rect.Width, rect.Height), System.Numerics.Vector2.Zero, 0, Color.White);
            });
            Raylib.EndDrawing();
            last = now;
        }
        Console.WriteLine($"fps {(frames / watch.Elapsed.TotalSeconds).ToString("F1", System.Globalization.CultureInfo.InvariantCulture)}");
        foreach (var g in gpu.Values) Raylib.UnloadTexture(g);
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>Replays a frame's recorded drawing calls (<see cref="Platform.Desktop.PaintRecording"/>) with the
    /// same rlgl calls the window makes, unthrottled; prints "fps N".</summary>
    public static int Replay(string file, int frames)
    {
        const int warmUp = 30;
        var frame = Platform.Desktop.PaintRecording.Read(file);
        Open("Bare replay");
        var replay = new Platform.Desktop.PaintReplay(frame);
        var watch = new Stopwatch();
        for (var f = 0; f < warmUp + frames; f++)
        {
            if (f == warmUp) watch.Start();
            replay.DrawFrame();
        }
        Console.WriteLine($"fps {(frames / watch.Elapsed.TotalSeconds).ToString("F1", System.Globalization.CultureInfo.InvariantCulture)}");
        replay.Dispose();
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>Opens the replay's window, unpaced, with what presents a part of a frame; null (said on the error
    /// output) where the GL presents none.</summary>
    static Platform.Desktop.GlxSubBuffer? OpenPresentingParts()
    {
        Open("Bare replay");
        Raylib.SetTargetFPS(0);
        var present = Platform.Desktop.GlxSubBuffer.ForCurrentWindow();
        if (present == null) Console.Error.WriteLine("This GL presents no part of a frame.");
        return present;
    }

    /// <summary>Replays a frame's recorded drawing calls whole once, then, 60 times a second, only within the
    /// given rectangles (each call that reaches into one, its scissor cut to it, the quads outside it left
    /// out), presenting just those: a plain program repainting the changed rectangles of the same picture
    /// from its parts, as a window without kept backdrops or any engine would.</summary>
    /// <remarks>With <paramref name="partsFile"/>, each frame after the first replays those calls as they are
    /// instead: the calls the game made to paint just the changed rectangles of a steady frame (its kept
    /// backdrops copied back, what moves painted over them), with nothing of the engine around them.</remarks>
    public static int ReplayParts(string file, double seconds, IReadOnlyList<Platform.Rendering.PixelRect> parts, string? partsFile = null)
    {
        var frame = Platform.Desktop.PaintRecording.Read(file);
        var steady = partsFile != null ? Platform.Desktop.PaintRecording.Read(partsFile) : null;
        var present = OpenPresentingParts();
        if (present == null) return 2;
        var replay = new Platform.Desktop.PaintReplay(frame);
        var steadyReplay = steady != null ? new Platform.Desktop.PaintReplay(steady) : null;
        var height = Raylib.GetScreenHeight();
        var whole = new Platform.Rendering.PixelRect(0, 0, Raylib.GetScreenWidth(), height);
        var watch = Stopwatch.StartNew();
        var frames = 0;
        while (watch.Elapsed.TotalSeconds < seconds && !Raylib.WindowShouldClose())
        {
            Raylib.BeginDrawing();
            if (frames == 0) replay.Draw(null);
            else if (steadyReplay != null) steadyReplay.Draw(null);
            else foreach (var r in parts) replay.Draw(r);
            Rlgl.DrawRenderBatchActive();
            Platform.Desktop.GlxSubBuffer.Flush();
            foreach (var r in frames == 0 ? [whole] : parts) present.Present(r, height);
            Raylib.PollInputEvents();
            frames++;
            var due = frames / 60.0 - watch.Elapsed.TotalSeconds;
            if (due > 0) Thread.Sleep(TimeSpan.FromSeconds(due));
        }
        replay.Dispose();
        steadyReplay?.Dispose();
        Raylib.CloseWindow();
        Console.WriteLine($"frames {frames}");
        return 0;
    }

    /// <summary>Replays a recorded run of the game's frames (<see cref="Platform.Desktop.PaintRecording.ReadSequence"/>) in
    /// order, over and over, 60 frames a second: first the picture the window showed before the run, presented
    /// whole, then each frame's calls as the game made them (its kept backdrops taken and painted back where the
    /// game did, from backdrops of the replay's own), handed to the GL and its rectangles presented, as the game
    /// presented them; a frame that drew nothing only takes the input. Prints "frames N", "passes N" and, for the
    /// first pass, what it replayed as the game's log describes the run. With <paramref name="pictures"/>, saves the
    /// back buffer after each frame of the first pass that the game saved a picture of, to PICTURES.N.png.</summary>
    public static int ReplayRun(string file, double seconds, string? pictures)
    {
        var run = Platform.Desktop.PaintRecording.ReadSequence(file);
        if (run.Frames.Count == 0)
        {
            Console.Error.WriteLine($"{file} holds no frame.");
            return 2;
        }
        var present = OpenPresentingParts();
        if (present == null) return 2;
        using var replay = new Platform.Desktop.PaintReplay(run);
        var height = Raylib.GetScreenHeight();
        var whole = new Platform.Rendering.PixelRect(0, 0, Raylib.GetScreenWidth(), height);
        var (kinds, keptCopies, takes) = (new Dictionary<int, int>(), 0, 0);
        var watch = Stopwatch.StartNew();
        var frames = 0;
        while (watch.Elapsed.TotalSeconds < seconds && !Raylib.WindowShouldClose())
        {
            var index = (frames - 1) % run.Frames.Count;
            IReadOnlyList<Platform.Desktop.PaintRecording.Call> calls = frames == 0 ? run.Start : run.Frames[index].Calls;
            IReadOnlyList<Platform.Rendering.PixelRect> presents = frames == 0 ? [whole] : run.Frames[index].Presents;
            if (presents.Count > 0)
            {
                Raylib.BeginDrawing();
                replay.Draw(calls, null);
                Rlgl.DrawRenderBatchActive();
                Platform.Desktop.GlxSubBuffer.Flush();
                var first = frames > 0 && frames <= run.Frames.Count;
                if (first && pictures != null && File.Exists(Platform.Desktop.PaintRecording.PicturePath(file, index)))
                {
                    var image = Raylib.LoadImageFromScreen();
                    Raylib.ExportImage(image, Platform.Desktop.PaintRecording.PicturePath(pictures, index));
                    Raylib.UnloadImage(image);
                }
                foreach (var r in presents) present.Present(r, height);
            }
            if (frames > 0 && frames <= run.Frames.Count)
            {
                kinds[presents.Count] = kinds.GetValueOrDefault(presents.Count) + 1;
                keptCopies += calls.Count(c => c.Kind == Platform.Desktop.PaintRecording.CallKind.Kept);
                takes += calls.Count(c => c.Kind == Platform.Desktop.PaintRecording.CallKind.Take);
            }
            Raylib.PollInputEvents();
            frames++;
            var due = frames / 60.0 - watch.Elapsed.TotalSeconds;
            if (due > 0) Thread.Sleep(TimeSpan.FromSeconds(due));
        }
        Raylib.CloseWindow();
        Console.WriteLine($"frames {frames}");
        Console.WriteLine($"passes {(frames - 1) / (double)run.Frames.Count:F2}");
        Console.WriteLine("replayed " + Platform.Desktop.PaintRecording.Describe(kinds, keptCopies, takes));
        return 0;
    }

    static void Open(string title)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow);
        Raylib.InitWindow(1280, 720, title);
    }

    [DllImport(Raylib.NativeLibName, EntryPoint = "rlBlitFramebuffer")]
    static extern void BlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int mask);
}
