using Platform.Rendering;

namespace Platform.Desktop;

/// <summary>
/// The drawing calls of one painted frame, or of a run of consecutive frames, written to a file: each clear (its
/// scissor and colour) and each batch (its texture, scissor and quads), with the pixels of every texture used. A
/// run of frames also keeps, for each frame, where the kept backdrops were taken and painted back and which
/// rectangles were presented, with the picture the back buffer and the kept backdrops held before its first frame.
/// A bare raylib program replays the file (the benchmarks hold the game's frames against it: the same pixels drawn
/// with nothing of the engine around them).
/// </summary>
public sealed class PaintRecording
{
    const string Magic = "RPGDRAW1";
    const string RunMagic = "RPGDRAWN";

    readonly string path;
    readonly int width;
    readonly int height;
    // The pixels of each texture as they were when first painted with, a copy for each version painted.
    readonly List<Texture> textures = [];
    readonly Dictionary<(Texture, int), int> textureIndex = [];
    readonly MemoryStream commands = new();
    readonly BinaryWriter writer;
    // For a run of frames: the two pictures before its first frame, and its frames so far by rectangles presented.
    readonly (Texture Window, Texture Kept)? start;
    readonly SortedDictionary<int, int> kinds = [];
    long batchCountAt = -1;
    int batchQuads;

    public PaintRecording(string path, int width, int height)
    {
        this.path = Path.GetFullPath(path);
        (this.width, this.height) = (width, height);
        writer = new BinaryWriter(commands);
    }

    PaintRecording(string path, int width, int height, Texture window, Texture kept) : this(path, width, height) => start = (window, kept);

    /// <summary>A recording of consecutive frames (<see cref="EndFrame"/> closes each), starting from the picture the
    /// back buffer holds (<paramref name="window"/>) and the kept backdrops' picture (<paramref name="kept"/>), both
    /// with their rows bottom up as the GL keeps them.</summary>
    internal static PaintRecording Run(string path, int width, int height, Texture window, Texture kept) => new(path, width, height, window, kept);

    /// <summary>The picture saved beside a run's file of what the back buffer held after its frame <paramref name="frame"/> (0 = the first).</summary>
    public static string PicturePath(string file, int frame) => $"{file}.{frame}.png";

    /// <summary>Whether this records a run of frames.</summary>
    internal bool IsRun => start != null;

    /// <summary>Frames recorded so far (a run of frames).</summary>
    public int Frames { get; private set; }

    /// <summary>The frames recorded so far by the count of rectangles each presented (0: a frame that drew nothing).</summary>
    public IReadOnlyDictionary<int, int> Kinds => kinds;

    /// <summary>Parts of the kept backdrops painted back, and parts of the frame buffer taken into them, so far (a run of frames).</summary>
    public int KeptCopies { get; private set; }

    public int Takes { get; private set; }

    /// <summary>A run's frames by the count of rectangles each presented, and its copies into and out of the kept
    /// backdrops, as the window's log and the bare replay write them.</summary>
    public static string Describe(IReadOnlyDictionary<int, int> kinds, int keptCopies, int takes) =>
        $"frames by rectangles presented {string.Join(' ', kinds.OrderBy(k => k.Key).Select(k => $"{k.Key}:{k.Value}"))}; kept backdrops painted back {keptCopies} times, taken {takes} times";

    /// <summary>A recorded frame read back: the window size, the textures and the calls in order.</summary>
    public sealed record Frame(int Width, int Height, IReadOnlyList<Texture> Textures, IReadOnlyList<Call> Calls);

    /// <summary>A recorded run of frames read back: the calls that paint the picture on screen before its first
    /// frame (<see cref="Start"/>), the kept backdrops' picture then, and each frame in order.</summary>
    public sealed record Sequence(int Width, int Height, IReadOnlyList<Texture> Textures, IReadOnlyList<Call> Start, Texture Kept, IReadOnlyList<SequenceFrame> Frames);

    /// <summary>One frame of a run: its calls and the rectangles it presented (none: it drew nothing).</summary>
    public sealed record SequenceFrame(IReadOnlyList<Call> Calls, IReadOnlyList<PixelRect> Presents);

    public enum CallKind : byte
    {
        /// <summary>The scissor cleared to a colour.</summary>
        Clear = 0,

        /// <summary>A batch of quads of one texture, blended.</summary>
        Quads = 1,

        /// <summary>A batch copying its texels as they are (a kept backdrop painted back from a picture of it).</summary>
        Copy = 2,

        /// <summary>The scissor's pixels of the frame buffer taken into the kept backdrops.</summary>
        Take = 3,

        /// <summary>The scissor's pixels of the kept backdrops painted back in place.</summary>
        Kept = 4,
    }

    /// <summary>A clear (no texture, no quads), a batch of quads of one texture within a scissor, or a copy into or
    /// out of the kept backdrops over the scissor.</summary>
    public sealed record Call(CallKind Kind, PixelRect Scissor, Rendering.Color ClearColour, int Texture, DrawVertex[] Vertices);

    const byte EndOfFrame = 5;

    internal void Clear(PixelRect scissor, Rendering.Color colour)
    {
        EndBatch();
        writer.Write((byte)CallKind.Clear);
        Write(scissor);
        WriteColour(colour);
    }

    internal void BeginBatch(Texture texture, PixelRect scissor, bool unblended = false)
    {
        EndBatch();
        var index = IndexOf(texture);
        writer.Write((byte)(unblended ? CallKind.Copy : CallKind.Quads));
        Write(scissor);
        writer.Write(index);
        batchCountAt = commands.Position;
        writer.Write(0);
        batchQuads = 0;
    }

    internal void Add(in DrawQuad q)
    {
        Write(q.A);
        Write(q.B);
        Write(q.C);
        Write(q.D);
        batchQuads++;
    }

    /// <summary>A part of the frame buffer taken into the kept backdrops (recorded in a run of frames, whose replay
    /// keeps backdrops of its own).</summary>
    internal void Take(PixelRect part)
    {
        if (!IsRun) return;
        EndBatch();
        writer.Write((byte)CallKind.Take);
        Write(part);
        Takes++;
    }

    /// <summary>A part of the kept backdrops painted back in place: in a run of frames, the copy itself; in one
    /// frame, a copy from a picture of the kept backdrops (<paramref name="picture"/>, rows bottom up).</summary>
    internal void Kept(PixelRect part, Func<Texture> picture)
    {
        if (IsRun)
        {
            EndBatch();
            writer.Write((byte)CallKind.Kept);
            Write(part);
            KeptCopies++;
            return;
        }
        var p = picture();
        var (w, h) = ((float)p.Width, (float)p.Height);
        BeginBatch(p, part, unblended: true);
        Add(CopyQuad(p, part, w, h));
    }

    /// <summary>The quad that copies a part of a picture with its rows bottom up (window pixels, y down) to the same
    /// place, sampled at texel centres.</summary>
    static DrawQuad CopyQuad(Texture picture, PixelRect part, float w, float h)
    {
        var (u0, u1, v0, v1) = (part.X0 / w, part.X1 / w, 1 - part.Y0 / h, 1 - part.Y1 / h);
        var white = Rendering.Color.FromBytes(255, 255, 255, 255);
        return new DrawQuad(picture, new(new(part.X0, part.Y0), new(u0, v0), white), new(new(part.X0, part.Y1), new(u0, v1), white),
            new(new(part.X1, part.Y1), new(u1, v1), white), new(new(part.X1, part.Y0), new(u1, v0), white));
    }

    /// <summary>Ends a paint: a single frame's file is written; a run of frames goes on.</summary>
    internal void EndPaint()
    {
        EndBatch();
        if (!IsRun) WriteFile();
    }

    /// <summary>Closes a frame of a run, with the rectangles it presented (none: it drew nothing).</summary>
    internal void EndFrame(IReadOnlyList<PixelRect> presents)
    {
        EndBatch();
        writer.Write(EndOfFrame);
        writer.Write(presents.Count);
        foreach (var r in presents) Write(r);
        Frames++;
        kinds[presents.Count] = kinds.GetValueOrDefault(presents.Count) + 1;
    }

    /// <summary>Writes the file.</summary>
    internal void WriteFile()
    {
        EndBatch();
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var file = new BinaryWriter(File.Create(path));
        file.Write(IsRun ? RunMagic : Magic);
        file.Write(width);
        file.Write(height);
        // A run's two pictures go first in the list of textures.
        List<Texture> all = start is { } pictures ? [pictures.Window, pictures.Kept, .. textures] : textures;
        file.Write(all.Count);
        foreach (var t in all)
        {
            file.Write(t.Width);
            file.Write(t.Height);
            file.Write(t.Smooth);
            file.Write(t.Pixels);
        }
        file.Write(commands.Length);
        file.Write(commands.GetBuffer(), 0, (int)commands.Length);
        if (!IsRun) Core.Log.Info($"The frame's drawing calls were written to {path}.");
    }

    /// <summary>Reads a file written by the recording of one frame.</summary>
    public static Frame Read(string file)
    {
        using var reader = new BinaryReader(File.OpenRead(file));
        if (reader.ReadString() != Magic) throw new InvalidDataException($"{file} is not a recording of a frame's drawing calls.");
        var (w, h) = (reader.ReadInt32(), reader.ReadInt32());
        var textures = ReadTextures(reader);
        var end = reader.ReadInt64() + reader.BaseStream.Position;
        var calls = new List<Call>();
        while (reader.BaseStream.Position < end)
        {
            if (ReadCall(reader, calls)) throw new InvalidDataException($"{file} holds more than one frame.");
        }
        return new Frame(w, h, textures, calls);
    }

    /// <summary>Reads a file written by the recording of a run of frames.</summary>
    public static Sequence ReadSequence(string file)
    {
        using var reader = new BinaryReader(File.OpenRead(file));
        if (reader.ReadString() != RunMagic) throw new InvalidDataException($"{file} is not a recording of a run of frames.");
        var (w, h) = (reader.ReadInt32(), reader.ReadInt32());
        var textures = ReadTextures(reader);
        if (textures.Count < 2) throw new InvalidDataException($"{file} lacks the pictures its first frame starts from.");
        var end = reader.ReadInt64() + reader.BaseStream.Position;
        var frames = new List<SequenceFrame>();
        var calls = new List<Call>();
        while (reader.BaseStream.Position < end)
        {
            if (!ReadCall(reader, calls)) continue;
            var presents = new PixelRect[reader.ReadInt32()];
            for (var k = 0; k < presents.Length; k++) presents[k] = ReadRect(reader);
            frames.Add(new SequenceFrame(calls, presents));
            calls = [];
        }
        var window = textures[0];
        var whole = new PixelRect(0, 0, window.Width, window.Height);
        var copy = CopyQuad(window, whole, window.Width, window.Height);
        var start = new Call(CallKind.Copy, whole, default, 0, [copy.A, copy.B, copy.C, copy.D]);
        return new Sequence(w, h, textures, [start], textures[1], frames);
    }

    static List<Texture> ReadTextures(BinaryReader reader)
    {
        var textures = new List<Texture>();
        for (var n = reader.ReadInt32(); n > 0; n--)
        {
            var (tw, th, smooth) = (reader.ReadInt32(), reader.ReadInt32(), reader.ReadBoolean());
            textures.Add(new Texture(tw, th, reader.ReadBytes(tw * th * 4), "recorded " + textures.Count) { Smooth = smooth });
        }
        return textures;
    }

    /// <summary>Reads one call into <paramref name="calls"/>; true at the end of a frame instead.</summary>
    static bool ReadCall(BinaryReader reader, List<Call> calls)
    {
        var kind = reader.ReadByte();
        if (kind == EndOfFrame) return true;
        if (kind > (byte)CallKind.Kept) throw new InvalidDataException($"A recording of drawing calls holds an unknown call ({kind}).");
        var scissor = ReadRect(reader);
        switch ((CallKind)kind)
        {
            case CallKind.Clear:
                calls.Add(new Call(CallKind.Clear, scissor, ReadColour(reader), -1, []));
                return false;
            case CallKind.Take or CallKind.Kept:
                calls.Add(new Call((CallKind)kind, scissor, default, -1, []));
                return false;
        }
        var texture = reader.ReadInt32();
        var vertices = new DrawVertex[reader.ReadInt32() * 4];
        for (var v = 0; v < vertices.Length; v++)
        {
            var position = new System.Numerics.Vector2(reader.ReadSingle(), reader.ReadSingle());
            var uv = new System.Numerics.Vector2(reader.ReadSingle(), reader.ReadSingle());
            vertices[v] = new DrawVertex(position, uv, ReadColour(reader));
        }
        calls.Add(new Call((CallKind)kind, scissor, default, texture, vertices));
        return false;
    }

    static PixelRect ReadRect(BinaryReader r) => new(r.ReadInt32(), r.ReadInt32(), r.ReadInt32(), r.ReadInt32());

    // A texture's pixels as they are now: a copy for a run of frames, whose textures may change while it records.
    int IndexOf(Texture texture)
    {
        var key = (texture, texture.Version);
        if (textureIndex.TryGetValue(key, out var index)) return index;
        index = textures.Count + (IsRun ? 2 : 0);
        textures.Add(IsRun ? new Texture(texture.Width, texture.Height, (byte[])texture.Pixels.Clone(), texture.Name) { Smooth = texture.Smooth } : texture);
        textureIndex[key] = index;
        return index;
    }

    void EndBatch()
    {
        if (batchCountAt < 0) return;
        var at = commands.Position;
        commands.Position = batchCountAt;
        writer.Write(batchQuads);
        commands.Position = at;
        batchCountAt = -1;
    }

    void Write(PixelRect r)
    {
        writer.Write(r.X0);
        writer.Write(r.Y0);
        writer.Write(r.X1);
        writer.Write(r.Y1);
    }

    void Write(in DrawVertex v)
    {
        writer.Write(v.Position.X);
        writer.Write(v.Position.Y);
        writer.Write(v.Uv.X);
        writer.Write(v.Uv.Y);
        WriteColour(v.Color);
    }

    // As the painter hands colours to the GPU: a byte a channel.
    void WriteColour(Rendering.Color c)
    {
        writer.Write(Rendering.Color.B8(c.R));
        writer.Write(Rendering.Color.B8(c.G));
        writer.Write(Rendering.Color.B8(c.B));
        writer.Write(Rendering.Color.B8(c.A));
    }

    static Rendering.Color ReadColour(BinaryReader r) => Rendering.Color.FromBytes(r.ReadByte(), r.ReadByte(), r.ReadByte(), r.ReadByte());
}
