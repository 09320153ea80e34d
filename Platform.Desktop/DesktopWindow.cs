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
/// updates, before the end-of-frame routines), builds the frame with <see cref="FrameRenderer.Build"/> and
/// draws it. The frame rate follows <see cref="GameRuntime.TargetFrameRate"/> (0 or less: unlimited).
/// F12 saves a screenshot to "screenshots/" in the data folder.
/// </summary>
public sealed class DesktopWindow : IDisposable
{
    readonly GameRuntime runtime;
    readonly DesktopWindowOptions options;
    readonly GpuTextures textures = new();
    readonly DrawListPainter painter;
    bool focused = true;
    int appliedFrameRate = int.MinValue;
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

    public bool IsOpen => !closed;

    /// <summary>Textures on the GPU now; one that no frame has drawn for 600 frames is let go.</summary>
    public int TexturesOnGpu => textures.Count;

    /// <summary>Sound to play while the window runs; it is fed every frame and closed with the window.</summary>
    public RaylibAudioStream? Audio { get; set; }

    /// <summary>Runs frames until the player closes the window, <see cref="Close"/> is asked for, or the
    /// options' frame limit or screenshot frame is reached; then closes the window.</summary>
    public void Run()
    {
        while (RunFrame()) { }
    }

    /// <summary>Runs one frame; false (and the window closed) once the window should stop.</summary>
    public bool RunFrame()
    {
        if (closed) return false;
        if (closeRequested || Raylib.WindowShouldClose() || FramesRun >= options.FrameLimit)
        {
            Dispose();
            return false;
        }
        RaylibInput.Feed();
        var nowFocused = Raylib.IsWindowFocused();
        if (nowFocused != focused)
        {
            focused = nowFocused;
            runtime.SetFocus(focused);
        }
        Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        ApplyFrameRate();
        FramesRun++;
        if (FramesRun == options.ScreenshotAfterFrames && options.ScreenshotFile != null)
        {
            SaveScreenshot(options.ScreenshotFile);
            closeRequested = true;
        }
        else if (InputState.KeyWentDown("F12"))
            SaveScreenshot(DataPaths.Combine("screenshots", $"{DateTime.Now:yyyy-MM-dd_HH-mm-ss-fff}.png"));
        runtime.Step(Raylib.GetFrameTime());
        Audio?.Update();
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
        runtime.FrameRendering -= DrawFrame;
        Audio?.Dispose();
        Audio = null;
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
        runtime.FrameRendering += DrawFrame;
        Log.Info($"Window opened at {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}.");
    }

    void ApplyFrameRate()
    {
        var rate = Math.Max(0, runtime.TargetFrameRate);
        if (rate == appliedFrameRate) return;
        Raylib.SetTargetFPS(rate);
        appliedFrameRate = rate;
    }

    void DrawFrame()
    {
        var list = FrameRenderer.Build();
        Raylib.BeginDrawing();
        try
        {
            painter.Paint(list);
            if (pendingScreenshot != null) WriteScreenshot(pendingScreenshot);
        }
        finally
        {
            pendingScreenshot = null;
            // Also swaps the buffers, waits out the frame rate and polls the next frame's input.
            Raylib.EndDrawing();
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
