using Platform.Core;
using Platform.Rendering;
using Raylib_cs;

namespace Platform.Desktop;

/// <summary>
/// Records a run of the window's consecutive frames for a bare program to replay in order (a run of
/// <see cref="PaintRecording"/>): armed by a frame saved on a key, it begins <see cref="Lead"/> frames later from
/// what the back buffer and the kept backdrops hold then, and takes every frame run, drawn or not, with the calls
/// that painted it and the rectangles it presented. Beside the file it saves what the back buffer held after a few
/// of the frames (the first of each count of rectangles presented, and the last if it drew), for checking a replay.
/// Only a window that presents parts of its back buffer keeps what a run starts from.
/// </summary>
internal sealed class FrameRunRecording(string path, int frames)
{
    /// <summary>Frames between the frame saved on a key and the first recorded: saving that frame and its calls
    /// makes it late, and the frame after it pays for that.</summary>
    public const int Lead = 30;

    readonly string path = Path.GetFullPath(path);
    readonly List<(int Frame, Image Picture)> pictures = [];
    readonly HashSet<int> counts = [];
    long first = -1;

    /// <summary>The recording the frame being painted goes into, while a run is recorded.</summary>
    public PaintRecording? Recording { get; private set; }

    /// <summary>Starts a run after the frame <paramref name="frame"/> (saved on a key); a run being recorded is dropped.</summary>
    public void Arm(long frame)
    {
        Drop();
        first = frame + Lead;
    }

    /// <summary>At the end of each frame, once it is drawn and before it is presented: <paramref name="presents"/> are
    /// the rectangles it presents; <paramref name="backBufferKept"/> whether the back buffer holds the whole frame.</summary>
    public void EndFrame(long frame, IReadOnlyList<PixelRect> presents, BackdropTexture kept, bool backBufferKept)
    {
        if (first < 0 || (Recording == null && frame < first - 1)) return;
        if (Recording == null)
        {
            if (!backBufferKept)
            {
                Log.Warning("A run of frames is recorded only where the window presents parts of its back buffer; none was recorded.");
                first = -1;
                return;
            }
            var (width, height) = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            Recording = PaintRecording.Run(path, width, height, BackdropTexture.ReadFrameBuffer(width, height), kept.ReadBack());
            return;
        }
        Recording.EndFrame(presents);
        // The first frame of each count of rectangles, and the last if it drew.
        if (presents.Count > 0 && (counts.Add(presents.Count) || Recording.Frames == frames))
            pictures.Add((Recording.Frames - 1, Raylib.LoadImageFromScreen()));
        if (Recording.Frames < frames) return;
        Recording.WriteFile();
        foreach (var (index, picture) in pictures) Raylib.ExportImage(picture, PaintRecording.PicturePath(path, index));
        Log.Info($"{Recording.Frames} frames' drawing calls were written to {path} ({PaintRecording.Describe(Recording.Kinds, Recording.KeptCopies, Recording.Takes)});"
            + $" pictures of frames {string.Join(", ", pictures.Select(p => p.Frame))} beside it.");
        Drop();
    }

    void Drop()
    {
        foreach (var (_, picture) in pictures) Raylib.UnloadImage(picture);
        pictures.Clear();
        counts.Clear();
        Recording = null;
        first = -1;
    }
}
