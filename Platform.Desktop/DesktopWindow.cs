using Platform.Core;
using Platform.Engine;
using Platform.Input;
using Platform.Rendering;
using Raylib_cs;

namespace Platform.Desktop;

/// <summary>
/// The game's window over raylib. Each frame it feeds <see cref="InputState"/> with what was polled,
/// tells the runtime about focus and size changes, runs <see cref="GameRuntime.Step(float?)"/> with the real
/// frame time and, inside the runtime's <see cref="GameRuntime.FrameRendering"/> event (after the late
/// updates, before the end-of-frame routines), builds the frame with <see cref="FrameRenderer.Build"/>.
/// The frame is drawn and presented only when it differs from the one on screen (<see cref="PresentedFrame"/>),
/// and then only its changed area is drawn, into a frame kept off screen that is copied to the window: the
/// game's logic runs every frame, a screen where nothing moves costs no drawing, a small animation costs its
/// own area, and the first frame that shows an input's or an animation's effect is presented at once. The frame
/// rate follows <see cref="GameRuntime.TargetFrameRate"/> (0 or less: unlimited) under the options' cap.
/// F12 saves a screenshot to "screenshots/" in the data folder.
/// </summary>
public sealed class DesktopWindow : IDisposable
{
    /// <summary>Even an unchanged frame is presented again after this long: a window uncovered on a desktop
    /// without a compositor would otherwise keep what covered it.</summary>
    static readonly TimeSpan repaintAtLeastEvery = TimeSpan.FromSeconds(1);

    /// <summary>The share of the window a change must cover to be drawn straight into it rather than into the kept frame.</summary>
    const float DirectShare = 0.6f;

    readonly GameRuntime runtime;
    readonly DesktopWindowOptions options;
    readonly GpuTextures textures = new();
    readonly DrawListPainter painter;
    readonly FramePacer pacer = new();
    readonly PresentedFrame onScreen = new();
    readonly FrameTarget target = new();
    // Whether the kept frame holds what is on screen (false after a frame drawn straight into the window).
    bool targetCurrent;
    bool focused = true;
    double lastPresent = double.NegativeInfinity;
    bool closeRequested;
    bool closed;
    string? pendingScreenshot;

    DesktopWindow(GameRuntime runtime, DesktopWindowOptions options)
    {
        this.runtime = runtime;
        this.options = options;
        painter = new DrawListPainter(textures);
    }

    /// <summary>Whether a window can be opened here: DISPLAY names an X display that answers. Safe to call
    /// headless; it opens no window.</summary>
    public static bool CanOpen() => DisplayCheck.Problem() == null;

    /// <summary>Opens the window for a runtime. Throws <see cref="NoDisplayException"/>, saying why, when no
    /// display can be reached (see <see cref="CanOpen"/>).</summary>
    public static DesktopWindow Open(GameRuntime runtime, DesktopWindowOptions? options = null)
    {
        if (DisplayCheck.Problem() is { } problem) throw new NoDisplayException(problem);
        var window = new DesktopWindow(runtime, options ?? new DesktopWindowOptions());
        window.Create();
        return window;
    }

    /// <summary>Frames run since the window opened.</summary>
    public long FramesRun { get; private set; }

    /// <summary>Frames drawn and presented since the window opened (the others showed nothing new).</summary>
    public long FramesPresented { get; private set; }

    /// <summary>The main thread's real seconds of work in the last frame (the frame without its wait).</summary>
    public double LastFrameWork { get; private set; }

    /// <summary>The frame rate the window keeps now: the game's, under the options' cap.</summary>
    public int FrameRate => FramePacer.EffectiveRate(runtime.TargetFrameRate, options.FrameRateCap);

    public bool IsOpen => !closed;

    /// <summary>Textures on the GPU now; one that no frame has drawn for 600 frames is let go.</summary>
    public int TexturesOnGpu => textures.Count;

    /// <summary>Sound to play while the window runs; it is fed every frame and closed with the window.</summary>
    public RaylibAudioStream? Audio { get; set; }

    /// <summary>Runs frames until the player closes the window, <see cref="Close"/> is asked for, the game
    /// asks to quit, or the options' frame limit or screenshot frame is reached; then closes the window.</summary>
    public void Run()
    {
        while (RunFrame()) { }
    }

    /// <summary>Runs one frame; false (and the window closed) once the window should stop.</summary>
    public bool RunFrame()
    {
        if (closed) return false;
        if (closeRequested || runtime.QuitRequested || Raylib.WindowShouldClose() || FramesRun >= options.FrameLimit)
        {
            Dispose();
            return false;
        }
        var frameTime = pacer.BeginFrame();
        RaylibInput.Feed();
        var nowFocused = Raylib.IsWindowFocused();
        if (nowFocused != focused)
        {
            focused = nowFocused;
            runtime.SetFocus(focused);
            onScreen.Forget();
        }
        Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        FramesRun++;
        if (FramesRun == options.ScreenshotAfterFrames && options.ScreenshotFile != null)
        {
            SaveScreenshot(options.ScreenshotFile);
            closeRequested = true;
        }
        else if (InputState.KeyWentDown("F12"))
            SaveScreenshot(DataPaths.Combine("screenshots", $"{DateTime.Now:yyyy-MM-dd_HH-mm-ss-fff}.png"));
        runtime.Step(frameTime);
        Audio?.Update();
        LastFrameWork = pacer.FrameWork;
        pacer.WaitForNextFrame(FrameRate);
        return true;
    }

    /// <summary>Saves the frame about to be drawn as a PNG (the path is taken as absolute from the current
    /// folder now, whatever folder raylib started in).</summary>
    public void SaveScreenshot(string path) => pendingScreenshot = Path.GetFullPath(path);

    /// <summary>Asks the window to close before the next frame.</summary>
    public void Close() => closeRequested = true;

    public void Dispose()
    {
        if (closed) return;
        closed = true;
        Log.Info($"Window closed after {FramesRun} frames, {FramesPresented} of them presented.");
        runtime.FrameRendering -= DrawFrame;
        Audio?.Dispose();
        Audio = null;
        target.Dispose();
        textures.Dispose();
        Raylib.CloseWindow();
    }

    void Create()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Always running: a minimised game keeps its connections, timers and sound going.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow);
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        Raylib.SetWindowMinSize(options.MinWidth, options.MinHeight);
        // Escape is the game's back key, not a way out of the program.
        Raylib.SetExitKey(KeyboardKey.Null);
        // The window keeps its own beat (see FramePacer), so that a frame it does not present still waits.
        Raylib.SetTargetFPS(0);
        runtime.FrameRendering += DrawFrame;
        Log.Info($"Window opened at {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}.");
    }

    void DrawFrame()
    {
        if (!runtime.RendersThisFrame && pendingScreenshot == null)
        {
            // A frame left undrawn still takes the next frame's input.
            Raylib.PollInputEvents();
            return;
        }
        var list = FrameRenderer.Build();
        var (width, height) = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var now = pacer.Now;
        var whole = new RectF(0, 0, width, height);
        if (target.EnsureSize(width, height))
        {
            onScreen.Forget();
            targetCurrent = false;
        }
        var changed = onScreen.ChangedArea(list, width, height);
        if (changed == null && pendingScreenshot == null && now - lastPresent < repaintAtLeastEvery.TotalSeconds)
        {
            textures.EndFrame();
            // What presenting would have done last: take the next frame's input.
            Raylib.PollInputEvents();
            return;
        }
        // A change over most of the window (a scene coming in, everything moving) is drawn straight into the
        // window: the copy would cost more than the part left alone saves. The kept frame is then behind and is
        // drawn whole the next time only a part changes.
        var direct = changed is { } c ? c.Width * c.Height >= whole.Width * whole.Height * DirectShare : !targetCurrent;
        try
        {
            if (direct)
            {
                Raylib.BeginDrawing();
                painter.Paint(list, whole);
                targetCurrent = false;
            }
            else
            {
                if (changed is { } area)
                {
                    target.BeginDrawing();
                    try { painter.Paint(list, targetCurrent ? area : whole); }
                    finally { target.EndDrawing(); }
                    targetCurrent = true;
                }
                else textures.EndFrame();
                Raylib.BeginDrawing();
                target.CopyToWindow();
            }
            if (changed != null) onScreen.Remember(list, width, height);
            if (pendingScreenshot != null) WriteScreenshot(pendingScreenshot);
        }
        finally
        {
            pendingScreenshot = null;
            // Also swaps the buffers and polls the next frame's input.
            Raylib.EndDrawing();
            lastPresent = now;
            FramesPresented++;
        }
    }

    // Read from the back buffer before the swap, while it still holds this frame.
    static void WriteScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (Raylib.ExportImage(image, path) && File.Exists(path)) Log.Info($"Screenshot saved to {path}.");
            else Log.Error($"The screenshot could not be written to {path}.");
        }
        finally { Raylib.UnloadImage(image); }
    }
}
