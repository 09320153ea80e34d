using System.Buffers;
using System.Buffers.Binary;
using System.Text.Json;

namespace Platform.Cloud.Database;

/// <summary>
/// The database protocol's framing: each message is a 4-byte big-endian length and that many bytes of UTF-8
/// JSON. A peer that announces a frame above <see cref="MaxFrameBytes"/> or nests JSON too deeply is cut off
/// before anything is allocated for it, and one that begins a frame must finish it within the time given
/// (a connection may sit idle between messages, never inside one): see <see cref="WireReader"/>.
/// </summary>
internal static class WireMessage
{
    public const int MaxFrameBytes = 16 * 1024 * 1024;

    /// <summary>The length that begins each message.</summary>
    public const int HeaderBytes = 4;
    static readonly JsonWriterOptions writeOptions = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>A thread's writer and buffer for <see cref="Build"/>, kept between messages (taken out while in use).</summary>
    [ThreadStatic] static (ArrayBufferWriter<byte> Buffer, Utf8JsonWriter Writer)? kept;

    /// <summary>Buffers larger than this after a message are not kept.</summary>
    const int KeptBytes = 64 * 1024;

    /// <summary>A framed message, ready to send.</summary>
    public static byte[] Build(Action<Utf8JsonWriter> body)
    {
        // A message built inside another's body gets a writer of its own.
        ArrayBufferWriter<byte> buffer;
        Utf8JsonWriter w;
        if (kept is { } mine)
        {
            (buffer, w) = mine;
            kept = null;
            buffer.ResetWrittenCount();
            w.Reset(buffer);
        }
        else
        {
            buffer = new ArrayBufferWriter<byte>(256);
            w = new Utf8JsonWriter(buffer, writeOptions);
        }
        buffer.Advance(4);
        byte[] frame;
        try
        {
            w.WriteStartObject();
            body(w);
            w.WriteEndObject();
            w.Flush();
            frame = buffer.WrittenSpan.ToArray();
        }
        finally
        {
            if (buffer.Capacity <= KeptBytes) kept = (buffer, w);
        }
        if (frame.Length - 4 > MaxFrameBytes) throw new DatabaseException($"The data is larger than the {MaxFrameBytes / (1024 * 1024)} MiB a message may carry; read or write a smaller part.");
        BinaryPrimitives.WriteInt32BigEndian(frame, frame.Length - 4);
        return frame;
    }

    /// <summary>
    /// The next message of a stream read one message at a time (nothing past it is taken from the stream), or
    /// null when the peer closed the stream cleanly between messages. A connection that reads message after
    /// message keeps a <see cref="WireReader"/> instead.
    /// </summary>
    public static async Task<JsonDocument?> Read(Stream stream, CancellationToken cancel, TimeSpan? frameTimeout = null) =>
        await new WireReader(stream, frameTimeout, HeaderBytes).Read(cancel).ConfigureAwait(false);
}
