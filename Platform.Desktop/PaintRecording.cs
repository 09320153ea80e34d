using Platform.Rendering;

namespace Platform.Desktop;

/// <summary>
/// The drawing calls of one painted frame, written to a file: each clear (its scissor and colour) and each
/// batch (its texture, scissor and quads), with the pixels of every texture used. A bare raylib program
/// replays the file (the benchmarks hold the game's frame rate against it: the same pixels drawn with nothing
/// of the engine around them).
/// </summary>
public sealed class PaintRecording
{
    const string Magic = "RPGDRAW1";

    readonly string path;
    readonly int width;
    readonly int height;
    readonly List<Texture> textures = [];
    readonly Dictionary<Texture, int> textureIndex = [];
    readonly MemoryStream commands = new();
    readonly BinaryWriter writer;
    long batchCountAt = -1;
    int batchQuads;

    public PaintRecording(string path, int width, int height)
    {
        this.path = Path.GetFullPath(path);
        (this.width, this.height) = (width, height);
        writer = new BinaryWriter(commands);
    }

    /// <summary>A recorded frame read back: the window size, the textures and the calls in order.</summary>
    public sealed record Frame(int Width, int Height, IReadOnlyList<Texture> Textures, IReadOnlyList<Call> Calls);

    /// <summary>A clear (no texture, no quads) or a batch of quads of one texture, within a scissor; an
    /// unblended batch copies its texels as they are (a kept backdrop painted back).</summary>
    public sealed record Call(PixelRect Scissor, Rendering.Color ClearColour, int Texture, DrawVertex[] Vertices, bool Unblended = false);

    internal void Clear(PixelRect scissor, Rendering.Color colour)
    {
        EndBatch();
        writer.Write((byte)0);
        Write(scissor);
        WriteColour(colour);
    }

    internal void BeginBatch(Texture texture, PixelRect scissor, bool unblended = false)
    {
        EndBatch();
        if (!textureIndex.TryGetValue(texture, out var index))
        {
            index = textures.Count;
            textures.Add(texture);
            textureIndex[texture] = index;
        }
        writer.Write(unblended ? (byte)2 : (byte)1);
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

    /// <summary>Writes the file.</summary>
    internal void EndPaint()
    {
        EndBatch();
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var file = new BinaryWriter(File.Create(path));
        file.Write(Magic);
        file.Write(width);
        file.Write(height);
        file.Write(textures.Count);
        foreach (var t in textures)
        {
            file.Write(t.Width);
            file.Write(t.Height);
            file.Write(t.Smooth);
            file.Write(t.Pixels);
        }
        file.Write(commands.Length);
        file.Write(commands.GetBuffer(), 0, (int)commands.Length);
        Core.Log.Info($"The frame's drawing calls were written to {path}.");
    }

    /// <summary>Reads a file written by a recording.</summary>
    public static Frame Read(string file)
    {
        using var reader = new BinaryReader(File.OpenRead(file));
        if (reader.ReadString() != Magic) throw new InvalidDataException($"{file} is not a recording of drawing calls.");
        var (w, h) = (reader.ReadInt32(), reader.ReadInt32());
        var textures = new List<Texture>();
        for (var n = reader.ReadInt32(); n > 0; n--)
        {
            var (tw, th, smooth) = (reader.ReadInt32(), reader.ReadInt32(), reader.ReadBoolean());
            textures.Add(new Texture(tw, th, reader.ReadBytes(tw * th * 4), "recorded " + textures.Count) { Smooth = smooth });
        }
        var end = reader.ReadInt64() + reader.BaseStream.Position;
        var calls = new List<Call>();
        while (reader.BaseStream.Position < end)
        {
            var kind = reader.ReadByte();
            var scissor = new PixelRect(reader.ReadInt32(), reader.ReadInt32(), reader.ReadInt32(), reader.ReadInt32());
            if (kind == 0)
            {
                calls.Add(new Call(scissor, ReadColour(reader), -1, []));
                continue;
            }
            var texture = reader.ReadInt32();
            var vertices = new DrawVertex[reader.ReadInt32() * 4];
            for (var v = 0; v < vertices.Length; v++)
            {
                var position = new System.Numerics.Vector2(reader.ReadSingle(), reader.ReadSingle());
                var uv = new System.Numerics.Vector2(reader.ReadSingle(), reader.ReadSingle());
                vertices[v] = new DrawVertex(position, uv, ReadColour(reader));
            }
            calls.Add(new Call(scissor, default, texture, vertices, kind == 2));
        }
        return new Frame(w, h, textures, calls);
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
