using System.Buffers;
using System.Buffers.Binary;
using System.Text.Json;

namespace Platform.Cloud.Database;

/// <summary>
/// The database protocol's framing: each message is a 4-byte big-endian length and that many bytes of UTF-8
/// JSON. A peer that announces a frame above <see cref="MaxFrameBytes"/> or nests JSON too deeply is cut off
/// before anything is allocated for it.
/// </summary>
internal static class WireMessage
{
    public const int MaxFrameBytes = 16 * 1024 * 1024;

    static readonly JsonDocumentOptions readOptions = new() { MaxDepth = DataPath.MaxDepth * 2 + 8 };
    static readonly JsonWriterOptions writeOptions = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>
    /// The text an operator client signs with the shared signing secret to prove itself: the server's one-time
    /// greeting nonce, so a proof seen on the wire cannot be replayed (and no sign-in token can stand for it).
    /// </summary>
    public static string OperatorProofText(string nonce) => "database-operator:" + nonce;

    /// <summary>A framed message, ready to send.</summary>
    public static byte[] Build(Action<Utf8JsonWriter> body)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        buffer.Advance(4);
        using (var w = new Utf8JsonWriter(buffer, writeOptions))
        {
            w.WriteStartObject();
            body(w);
            w.WriteEndObject();
        }
        var frame = buffer.WrittenSpan.ToArray();
        if (frame.Length - 4 > MaxFrameBytes) throw new DatabaseException($"The data is larger than the {MaxFrameBytes / (1024 * 1024)} MiB a message may carry; read or write a smaller part.");
        BinaryPrimitives.WriteInt32BigEndian(frame, frame.Length - 4);
        return frame;
    }

    /// <summary>The next message, or null when the peer closed the stream cleanly between messages.</summary>
    public static async Task<JsonDocument?> Read(Stream stream, CancellationToken cancel)
    {
        var header = new byte[4];
        if (!await Fill(stream, header, cancel).ConfigureAwait(false)) return null;
        var length = BinaryPrimitives.ReadInt32BigEndian(header);
        if (length <= 0 || length > MaxFrameBytes) throw new InvalidDataException($"A message announced {length} bytes (the limit is {MaxFrameBytes}).");
        // The buffer grows with what actually arrives, so announcing a large frame reserves nothing.
        var payload = new byte[Math.Min(length, 64 * 1024)];
        var read = 0;
        while (read < length)
        {
            if (read == payload.Length) Array.Resize(ref payload, (int)Math.Min(length, payload.Length * 2L));
            var n = await stream.ReadAsync(payload.AsMemory(read, payload.Length - read), cancel).ConfigureAwait(false);
            if (n == 0) throw new EndOfStreamException("The connection closed inside a message.");
            read += n;
        }
        try { return JsonDocument.Parse(payload, readOptions); }
        catch (JsonException e) { throw new InvalidDataException("A message is not valid JSON: " + e.Message, e); }
    }

    /// <summary>Reads the buffer full; false when the stream ended before its first byte.</summary>
    static async Task<bool> Fill(Stream stream, byte[] buffer, CancellationToken cancel)
    {
        var read = 0;
        while (read < buffer.Length)
        {
            var n = await stream.ReadAsync(buffer.AsMemory(read), cancel).ConfigureAwait(false);
            if (n == 0)
            {
                if (read == 0) return false;
                throw new EndOfStreamException("The connection closed inside a message.");
            }
            read += n;
        }
        return true;
    }
}
