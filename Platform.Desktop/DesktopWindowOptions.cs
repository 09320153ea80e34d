namespace Platform.Desktop;

/// <summary>How the desktop window opens and when it stops on its own.</summary>
public sealed class DesktopWindowOptions
{
    public string Title { get; init; } = "Realm Online";
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;

    /// <summary>The window can't be resized below this; the UI's safe margins stop fitting under it.</summary>
    public int MinWidth { get; init; } = 640;
    public int MinHeight { get; init; } = 360;

    /// <summary>Closes the window after this many frames (null: run until the player closes it).</summary>
    public int? FrameLimit { get; init; }

    /// <summary>With <see cref="ScreenshotFile"/>: saves the frame with this number (1 = the first) as a PNG,
    /// then closes the window. For tests and for pictures of the game.</summary>
    public int? ScreenshotAfterFrames { get; init; }

    public string? ScreenshotFile { get; init; }

    /// <summary>With the screenshot: the same frame painted again the plain way (every quad whole, nothing
    /// kept from earlier frames), saved as a PNG beside it, to check the window's shortcuts against.</summary>
    public string? ReferenceFile { get; init; }

    /// <summary>The drawing calls of the options' screenshot frame (or, without one, of each frame saved on a key, and beside them, with ".parts" added to the name, the calls that painted just its changed areas), written for a bare program to replay
    /// (see <see cref="PaintRecording"/>).</summary>
    public string? RecordingFile { get; init; }

    /// <summary>With <see cref="RecordingFile"/> and no screenshot frame of the options: each frame saved on a key
    /// is followed by a recording of this many consecutive frames, written with ".frames" added to the name (see
    /// <see cref="FrameRunRecording"/>).</summary>
    public int? RecordingFrames { get; init; }

    /// <summary>For measuring: the file a warm frame's drawing calls are recorded into, which is then replayed
    /// in turns with the game's own frames (see <see cref="ReplayTurns"/>).</summary>
    public string? ReplayTurnsFile { get; init; }

    /// <summary>False presents whole frames even where the GL can present a part of one (as on drivers
    /// that cannot), for tests of that way.</summary>
    public bool PartialPresents { get; init; } = true;

    /// <summary>The most frames a second the window runs, whatever rate the game asks for (null: the game's
    /// rate; 0: as fast as it can, for measuring).</summary>
    public int? FrameRateCap { get; init; }
}
