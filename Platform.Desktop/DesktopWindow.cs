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
/// and then only its changed area is drawn: the game's logic runs every frame, a screen where nothing moves
/// costs no drawing, a small animation costs its own area, and the first frame that shows an input's or an
/// animation's effect is presented at once. Where the GL can present a part of the back buffer
/// (<see cref="GlxSubBuffer"/>), the back buffer keeps the frame and only the changed area is copied to the
/// window; elsewhere the changed area is drawn into a frame kept off screen, which is copied whole to the
/// window and swapped in. What lies behind a small part that moves frame after frame is kept painted
/// (<see cref="Backdrops"/>), so that such a frame copies it and paints only what moves and what lies in
/// front. Running uncapped, a frame is handed to the GL and presented only when the next one is drawn, so that the GL rasterises it while the game works out the next. The frame rate follows
/// <see cref="GameRuntime.TargetFrameRate"/> (0 or less: unlimited) under the options' cap.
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
    readonly Backdrops backdrops = new();
    readonly BackdropTexture backdropPicture = new();
    ReplayTurns? turns;
    readonly List<Backdrops.Use> uses = [];
    // The frame whose changed areas the uses are for.
    long plannedFrame = -1;
    GlxSubBuffer? subBuffer;
    // Whether the kept frame (the back buffer where parts are presented) holds what is on screen.
    bool targetCurrent;
    (int Width, int Height) backSize;
    // The areas of this frame that changed.
    readonly List<RectF> changed = [];
    // The parts of the back buffer drawn but not yet presented.
    readonly List<PixelRect> presentPending = [];
    bool focused = true;
    double lastPresent = double.NegativeInfinity;
    bool closeRequested;
    bool closed;
    string? pendingScreenshot;
    // Whether the screenshot to take is the options' own (the reference picture and the recording go with it).
    bool screenshotOfOptions;
    // The run of frames recorded after a frame saved on a key.
    readonly FrameRunRecording? runRecording;

    DesktopWindow(GameRuntime runtime, DesktopWindowOptions options)
    {
        this.runtime = runtime;
        this.options = options;
        painter = new DrawListPainter(textures, onScreen);
        if (options is { RecordingFile: { } file, RecordingFrames: > 0, ScreenshotFile: null })
            runRecording = new FrameRunRecording(file + ".frames", options.RecordingFrames.Value);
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
        if (turns != null && Turns()) return true;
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
            screenshotOfOptions = true;
            closeRequested = true;
        }
        else if (InputState.KeyWentDown("F12"))
        {
            SaveScreenshot(DataPaths.Combine("screenshots", $"{DateTime.Now:yyyy-MM-dd_HH-mm-ss-fff}.png"));
            runRecording?.Arm(FramesRun);
        }
        runtime.Step(frameTime);
        runRecording?.EndFrame(FramesRun, presentPending, backdropPicture, subBuffer != null && targetCurrent);
        // A loading screen's next step runs at once, without waiting for the beat; while it only waits (on the
        // network, a download, the player) it keeps the beat, and the step that follows the wait runs once it is over.
        var loadingStep = runtime.LoadingStepDue;
        // A frame kept back to overlap the next frame's work is presented before a wait.
        if (FrameRate > 0 && !loadingStep) PresentPending();
        Audio?.Update();
        LastFrameWork = pacer.FrameWork;
        if (loadingStep) pacer.WaitForNextFrame(0);
        else if (runtime.LoadingScreen) pacer.WaitForNextFrame(FrameRate, () => runtime.LoadingStepDue);
        else pacer.WaitForNextFrame(FrameRate);
        return true;
    }

    /// <summary>A frame of <see cref="ReplayTurns"/>: true when it was the replay's, drawn and swapped in place of
    /// the game's frame (the game stands still meanwhile).</summary>
    bool Turns()
    {
        if (turns!.Records(FramesRun)) painter.Recording = new PaintRecording(options.ReplayTurnsFile!, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (ReplayTurns.GameTurnBegins(FramesRun))
        {
            // The swaps left the back buffer undefined: the game paints all of its first frame again.
            onScreen.Forget();
            targetCurrent = false;
        }
        if (!turns.ReplaysNow(FramesRun)) return false;
        FramesRun++;
        PresentPending();
        turns.DrawReplay();
        return true;
    }

    /// <summary>Saves the frame about to be drawn as a PNG (the path is taken as absolute from the current
    /// folder now, whatever folder raylib started in).</summary>
    public void SaveScreenshot(string path)
    {
        pendingScreenshot = Path.GetFullPath(path);
        screenshotOfOptions = false;
    }

    /// <summary>Asks the window to close before the next frame.</summary>
    public void Close() => closeRequested = true;

    public void Dispose()
    {
        if (closed) return;
        closed = true;
        Log.Info($"Window closed after {FramesRun} frames, {FramesPresented} of them presented.");
        turns?.Dispose();
        runtime.FrameRendering -= DrawFrame;
        PresentPending();
        Audio?.Dispose();
        Audio = null;
        target.Dispose();
        backdropPicture.Dispose();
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
        if (options.ReplayTurnsFile != null) turns = new ReplayTurns(options.ReplayTurnsFile);
        subBuffer = options.PartialPresents ? GlxSubBuffer.ForCurrentWindow() : null;
        Log.Info($"Window opened at {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}"
            + (subBuffer != null ? ", presenting changed parts." : ", presenting whole frames."));
    }

    void DrawFrame()
    {
        if (!runtime.RendersThisFrame && pendingScreenshot == null)
        {
            // A frame left undrawn still takes the next frame's input.
            PresentPending();
            Raylib.PollInputEvents();
            return;
        }
        var list = FrameRenderer.Build();
        var (width, height) = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var now = pacer.Now;
        var madeAfresh = subBuffer == null && target.EnsureSize(width, height);
        if (backSize != (width, height) || madeAfresh)
        {
            backSize = (width, height);
            onScreen.Forget();
            targetCurrent = false;
        }
        var anyChange = onScreen.ChangedAreas(list, width, height, changed);
        var refresh = now - lastPresent >= repaintAtLeastEvery.TotalSeconds;
        if (!anyChange && pendingScreenshot == null && !refresh)
        {
            textures.EndFrame();
            PresentPending();
            // What presenting would have done last: take the next frame's input.
            Raylib.PollInputEvents();
            return;
        }
        // What this frame paints is worked out while the rasteriser may still be busy with the frame before.
        if (subBuffer != null) PlanBackBuffer(list, width, height);
        // The frame before is shown now, before this one is drawn over it.
        PresentPending();
        try
        {
            if (subBuffer != null) DrawIntoBackBuffer(list, width, height);
            else DrawAndSwap(list, width, height);
            if (anyChange) onScreen.Remember(list, width, height);
        }
        finally
        {
            pendingScreenshot = null;
            lastPresent = now;
            FramesPresented++;
        }
    }

    /// <summary>Draws the changed areas into the back buffer, which keeps the rest of the frame, and leaves
    /// them to be presented (at once when the window waits between frames, otherwise with the next frame).</summary>
    void DrawIntoBackBuffer(DrawList list, int width, int height)
    {
        var whole = new RectF(0, 0, width, height);
        Raylib.BeginDrawing();
        if (changed.Count > 0) PaintPlanned(list, width, height);
        else textures.EndFrame();
        targetCurrent = true;
        Keep(list, whole);
        Rlgl.DrawRenderBatchActive();
        GlxSubBuffer.Flush();
        // A refresh of an unchanged frame shows the whole of it again.
        if (changed.Count == 0) presentPending.Add(PixelRect.Round(whole));
        foreach (var r in changed) presentPending.Add(PixelRect.Round(r));
        Raylib.PollInputEvents();
    }

    /// <summary>Draws into the frame kept off screen and presents it whole, or, for a change over most of the
    /// window (a scene coming in, everything moving), straight into the window: the copy would cost more than
    /// the part left alone saves. The kept frame is then behind and is drawn whole the next time only a part changes.</summary>
    void DrawAndSwap(DrawList list, int width, int height)
    {
        var whole = new RectF(0, 0, width, height);
        var changedPixels = 0f;
        foreach (var c in changed) changedPixels += c.Width * c.Height;
        var direct = changed.Count > 0 ? changedPixels >= whole.Width * whole.Height * DirectShare : !targetCurrent;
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
                if (changed.Count > 0)
                {
                    target.BeginDrawing();
                    try
                    {
                        if (targetCurrent) PaintChanged(list, width, height);
                        else painter.Paint(list, whole);
                    }
                    finally { target.EndDrawing(); }
                    targetCurrent = true;
                }
                else textures.EndFrame();
                Raylib.BeginDrawing();
                target.CopyToWindow();
            }
            Keep(list, whole);
        }
        finally
        {
            // Also swaps the buffers and polls the next frame's input.
            Raylib.EndDrawing();
        }
    }

    /// <summary>Plans the back buffer's paint of this frame: the changed areas (all of the window while the back
    /// buffer does not hold the frame before), which of them come from kept backdrops, and what each shows.</summary>
    void PlanBackBuffer(DrawList list, int width, int height)
    {
        if (!targetCurrent)
        {
            changed.Clear();
            changed.Add(new RectF(0, 0, width, height));
        }
        if (changed.Count == 0) return;
        PlanChanged(list, width, height);
        painter.Prepare(list, uses);
    }

    /// <summary>Plans the paint of the changed areas: what lies behind small moving parts comes from the kept
    /// backdrops. A loading screen's areas are painted as they are: they change a few times and are gone, and
    /// keeping what lies behind them would cost more than it saves.</summary>
    void PlanChanged(DrawList list, int width, int height)
    {
        if (runtime.LoadingScreen) backdrops.PlanPlain(changed, width, height, uses);
        else
        {
            if (backdropPicture.EnsureSize(width, height)) backdrops.Forget();
            backdrops.Plan(list, changed, onScreen, width, height, uses);
        }
        plannedFrame = FramesRun;
    }

    /// <summary>Paints the changed areas into the frame buffer being drawn, what lies behind small moving parts
    /// from the kept backdrops.</summary>
    void PaintChanged(DrawList list, int width, int height)
    {
        PlanChanged(list, width, height);
        PaintPlanned(list, width, height);
    }

    /// <summary>Paints the changed areas as planned. A frame saved on a key goes with the calls that painted just
    /// its changed areas, kept backdrops and all.</summary>
    void PaintPlanned(DrawList list, int width, int height)
    {
        if (pendingScreenshot != null && options.RecordingFile != null && options.ScreenshotFile == null)
            painter.Recording = new PaintRecording(options.RecordingFile + ".parts", width, height);
        else if (runRecording?.Recording is { } run) painter.Recording = run;
        painter.Paint(list, uses, backdropPicture);
        backdropPicture.RecordingDone();
    }

    /// <summary>Shows what was drawn into the back buffer and not presented yet.</summary>
    void PresentPending()
    {
        if (subBuffer == null) return;
        foreach (var r in presentPending) subBuffer.Present(r, backSize.Height);
        presentPending.Clear();
    }

    /// <summary>The screenshot asked for, with the reference picture and the drawing calls beside it.</summary>
    void Keep(DrawList list, RectF whole)
    {
        if (pendingScreenshot == null) return;
        WriteScreenshot(pendingScreenshot);
        var screen = whole.Width * whole.Height;
        Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"The frame paints {painter.Pixels.Painted / screen:F2} screens of pixels ({painter.Pixels.Whole / screen:F2} with every quad whole) in {Describe(changed)}."));
        if (plannedFrame == FramesRun)
            Log.Info($"Of its areas {uses.Count(u => u.Behind > 0)} were copied from kept backdrops, {uses.Count(u => u.Paint)} of them painted afresh.");
        // Without a screenshot of the options' own, each screenshot saved on a key goes with its calls.
        if (options.RecordingFile != null && (screenshotOfOptions || options.ScreenshotFile == null))
        {
            // The same frame painted whole once more, its calls written down; the back buffer ends as it was.
            painter.Recording = new PaintRecording(options.RecordingFile, (int)whole.Width, (int)whole.Height);
            painter.Paint(list, whole);
        }
        if (screenshotOfOptions && options.ReferenceFile != null) WriteReference(list, whole);
    }

    /// <summary>The frame painted the plain way over the back buffer (every quad whole, nothing kept from
    /// earlier frames) and read back; then painted again as the window paints it, so the back buffer ends as
    /// a whole paint of this frame.</summary>
    void WriteReference(DrawList list, RectF whole)
    {
        painter.Paint(list, whole, cut: false);
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try { Export(image, options.ReferenceFile!, "Reference picture"); }
        finally { Raylib.UnloadImage(image); }
        painter.Paint(list, whole);
    }

    // Read from the back buffer before the swap, while it still holds this frame.
    static void WriteScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var image = Raylib.LoadImageFromScreen();
        try { Export(image, path, "Screenshot"); }
        finally { Raylib.UnloadImage(image); }
    }

    static string Describe(List<RectF> areas) =>
        areas.Count == 0 ? "no changed area" : string.Join(", ", areas.Select(a => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{a.X:F0},{a.Y:F0} {a.Width:F0}x{a.Height:F0}")));

    static void Export(Image image, string path, string what)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        if (Raylib.ExportImage(image, path) && File.Exists(path)) Log.Info($"{what} saved to {path}.");
        else Log.Error($"The {what.ToLowerInvariant()} could not be written to {path}.");
    }
}
