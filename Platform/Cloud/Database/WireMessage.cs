using System.Buffers;
using System.Buffers.Binary;
using System.Text.Json;

namespace Platform.Cloud.Database;

/// <summary>
/// The database protocol's framing: each message is a 4-byte big-endian length and that many bytes of UTF-8
/// JSON. A peer that announces a frame above <see cref="MaxFrameBytes"/> or nests JSON too deeply is cut off
/// before anything is allocated for it, and one that begins a frame must finish it within the time given
/// (a connection may sit idle between messages, never inside one).
/// </summary>
internal static class WireMessage
{
    public const int MaxFrameBytes = 16 * 1024 * 1024;

    static readonly JsonDocumentOptions readOptions = new() { MaxDepth = DataPath.MaxDepth * 2 + 8 };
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
    /// The next message, or null when the peer closed the stream cleanly between messages. Once its first byte
    /// has come, the rest must come within <paramref name="frameTimeout"/> (a <see cref="TimeoutException"/> otherwise).
    /// </summary>
    public static async Task<JsonDocument?> Read(Stream stream, CancellationToken cancel, TimeSpan? frameTimeout = null)
    {
        var header = new byte[4];
        var first = await stream.ReadAsync(header.AsMemory(0, 4), cancel).ConfigureAwait(false);
        if (first == 0) return null;
        using var within = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        if (frameTimeout is { } limit) within.CancelAfter(limit);
        try
        {
            if (first < 4) await Fill(stream, header.AsMemory(first), within.Token).ConfigureAwait(false);
            var length = BinaryPrimitives.ReadInt32BigEndian(header);
            if (length <= 0 || length > MaxFrameBytes) throw new InvalidDataException($"A message announced {length} bytes (the limit is {MaxFrameBytes}).");
            // The buffer grows with what actually arrives, so announcing a large frame reserves nothing.
            var payload = new byte[Math.Min(length, 64 * 1024)];
            var read = 0;
            while (read < length)
            {
                if (read == payload.Length) Array.Resize(ref payload, (int)Math.Min(length, payload.Length * 2L));
                var n = await stream.ReadAsync(payload.AsMemory(read, payload.Length - read), within.Token).ConfigureAwait(false);
                if (n == 0) throw new EndOfStreamException("The connection closed inside a message.");
                read += n;
            }
            try { return JsonDocument.Parse(payload.AsMemory(0, length), readOptions); }
            catch (JsonException e) { throw new InvalidDataException("A message is not valid JSON: " + e.Message, e); }
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            throw new TimeoutException($"A message was begun and not finished within {frameTimeout!.Value.TotalSeconds:0.#} s.");
        }
    }

    /// <summary>Reads the rest of a message's header.</summary>
    static async Task Fill(Stream stream, Memory<byte> buffer, CancellationToken cancel)
    {
        while (buffer.Length > 0)
        {
            var n = await stream.ReadAsync(buffer, cancel).ConfigureAwait(false);
            if (n == 0) throw new EndOfStreamException("The connection closed inside a message.");
            buffer = buffer[n..];
        }
    }
}
