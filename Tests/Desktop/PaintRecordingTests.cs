/*
 * Checks that what a PaintRecording is told while painting comes back unchanged from its file, in
 * its two forms. A run is opened with the window's and the kept backdrops' pixels, gathers frames
 * closed by EndFrame and reaches the disk through WriteFile; ReadSequence loads it. A single frame
 * comes from the constructor, is on disk once EndPaint returns, and is loaded by Read. Each reader
 * must refuse the other form's file with InvalidDataException.
 */
using System.Numerics;
using Platform.Desktop;
using Platform.Rendering;

namespace Tests.Desktop;

public class PaintRecordingTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so each test writes into its own folder and
    /// Dispose removes only that one.
    /// </summary>
    readonly string folder = Directory.CreateTempSubdirectory("paint-recording-").FullName;
    static readonly Color white = Color.FromBytes(255, 255, 255, 255);

    /// <summary>
    /// All four channels of every pixel get the same value, so a texture can be recognised later by
    /// its first byte.
    /// </summary>
    static Texture Filled(int w, int h, byte value, string name = "") => new(w, h, Enumerable.Repeat(value, w * h * 4).ToArray(), name);

    /// <summary>
    /// An 8 by 8 quad with its corners in the order top left, bottom left, bottom right, top right;
    /// the checks on vertex indexes below rely on that order.
    /// </summary>
    static DrawQuad Quad(Texture t, float x) => new(t, new(new(x, 0), Vector2.Zero, white), new(new(x, 8), new(0, 1), white),
        new(new(x + 8, 8), Vector2.One, white), new(new(x + 8, 0), new(1, 0), white));

    [Fact]
    public void A_run_of_frames_reads_back_frame_by_frame_with_its_presents_backdrop_copies_and_each_texture_as_it_was_painted()
    {
        var (window, kept) = (Filled(16, 8, 1), Filled(16, 8, 2));
        var atlas = Filled(4, 4, 10, "atlas");
        var file = Path.Combine(folder, "run");
        var run = PaintRecording.Run(file, 16, 8, window, kept);
        // A frame that takes a backdrop and paints over it.
        run.Clear(new PixelRect(0, 0, 16, 8), Color.FromBytes(1, 2, 3, 255));
        run.BeginBatch(atlas, new PixelRect(0, 0, 8, 8));
        run.Add(Quad(atlas, 0));
        run.Take(new PixelRect(0, 0, 8, 8));
        run.EndPaint();
        run.EndFrame([new PixelRect(0, 0, 8, 8)]);
        // A frame that drew nothing.
        run.EndFrame([]);
        // The atlas gains a glyph: the next frame paints with the new pixels, the first keeps the old.
        atlas.SetPixel(0, 0, Color.FromBytes(99, 99, 99, 99));
        atlas.MarkChanged();
        run.Kept(new PixelRect(8, 0, 16, 8), () => throw new InvalidOperationException("A run keeps no picture of the backdrops."));
        run.BeginBatch(atlas, new PixelRect(8, 0, 16, 8));
        run.Add(Quad(atlas, 8));
        run.EndPaint();
        // Two stacked halves of the painted square, so this frame counts as two presents although
        // they cover one 8 by 8 area.
        run.EndFrame([new PixelRect(8, 0, 16, 4), new PixelRect(8, 4, 16, 8)]);
        Assert.False(File.Exists(file), "A run is written only when it is over.");
        run.WriteFile();
        // Each pair is rectangles:frames. The frames presented 1, 0 and 2 rectangles, so each
        // count occurs once.
        Assert.Equal("frames by rectangles presented 0:1 1:1 2:1; kept backdrops painted back 1 times, taken 1 times",
            PaintRecording.Describe(run.Kinds, run.KeptCopies, run.Takes));

        var read = PaintRecording.ReadSequence(file);
        Assert.Equal((16, 8), (read.Width, read.Height));
        Assert.Equal(window.Pixels, read.Textures[0].Pixels);
        Assert.Equal(kept.Pixels, read.Kept.Pixels);
        // The run starts from one full-size copy of texture 0, the window's pixels as they were
        // before the first frame.
        var start = Assert.Single(read.Start);
        Assert.Equal((PaintRecording.CallKind.Copy, new PixelRect(0, 0, 16, 8), 0), (start.Kind, start.Scissor, start.Texture));
        Assert.Equal(3, read.Frames.Count);
        Assert.Equal([PaintRecording.CallKind.Clear, PaintRecording.CallKind.Quads, PaintRecording.CallKind.Take], read.Frames[0].Calls.Select(c => c.Kind));
        Assert.Equal([new PixelRect(0, 0, 8, 8)], read.Frames[0].Presents);
        Assert.Empty(read.Frames[1].Calls);
        Assert.Empty(read.Frames[1].Presents);
        Assert.Equal([PaintRecording.CallKind.Kept, PaintRecording.CallKind.Quads], read.Frames[2].Calls.Select(c => c.Kind));
        Assert.Equal(2, read.Frames[2].Presents.Count);
        // Call 1 is the Quads call in both frames. Their texture indexes must lead to separate
        // snapshots of the one atlas, with first bytes 10 and 99.
        var (before, after) = (read.Textures[read.Frames[0].Calls[1].Texture], read.Textures[read.Frames[2].Calls[1].Texture]);
        Assert.Equal(10, before.Pixels[0]);
        Assert.Equal(99, after.Pixels[0]);
        Assert.Equal(Quad(atlas, 8).B.Position, read.Frames[2].Calls[1].Vertices[1].Position);
        Assert.Throws<InvalidDataException>(() => PaintRecording.Read(file));
    }

    [Fact]
    public void One_frame_paints_its_kept_backdrops_back_from_a_picture_of_them_and_is_written_when_its_paint_ends()
    {
        var picture = Filled(16, 8, 7, "kept backdrops");
        var file = Path.Combine(folder, "frame");
        var frame = new PaintRecording(file, 16, 8);
        frame.Kept(new PixelRect(8, 0, 16, 8), () => picture);
        frame.Take(new PixelRect(0, 0, 8, 8));
        frame.EndPaint();
        var read = PaintRecording.Read(file);
        // Only the kept copy remains: unlike in a run, Take leaves no call in a single frame.
        var copy = Assert.Single(read.Calls);
        Assert.Equal((PaintRecording.CallKind.Copy, new PixelRect(8, 0, 16, 8)), (copy.Kind, copy.Scissor));
        Assert.Equal(picture.Pixels, read.Textures[copy.Texture].Pixels);
        // The picture's rows run bottom up: the part's top edge samples the picture's row from the top.
        Assert.Equal(new[] { (8f, 0f, 0.5f, 1f), (16f, 8f, 1f, 0f) }, new[] { copy.Vertices[0], copy.Vertices[2] }.Select(v => (v.Position.X, v.Position.Y, v.Uv.X, v.Uv.Y)));
        Assert.Throws<InvalidDataException>(() => PaintRecording.ReadSequence(file));
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);
}
