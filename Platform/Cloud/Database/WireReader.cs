using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Text.Json;

namespace Platform.Cloud.Database;

/// <summary>
/// Reads one connection's framed messages (see <see cref="WireMessage"/>) through a buffer of its own: a read
/// of the socket takes whatever has arrived, so a message usually costs one read, and messages that came
/// together none more. A message that fits the buffer is parsed where it lies, and stays readable until the
/// next <see cref="Read"/>; a larger one gets a buffer of its own that grows only with what actually arrives,
/// so announcing a large frame reserves nothing. The reader takes no more from the socket while it holds a
/// whole message, so a server that stops reading stops its client as before. Once a message has begun, the
/// rest must come within the frame time (a connection may sit idle between messages, never inside one).
/// </summary>
internal sealed class WireReader
{
    /// <summary>The buffer of a connection: room for the usual requests, answers and views many times over.</summary>
    public const int BufferBytes = 8 * 1024;

    /// <summary>A message larger than the buffer starts with a buffer of its own at most this large.</summary>
    const int FirstLargeBytes = 64 * 1024;

    static readonly JsonDocumentOptions readOptions = new() { MaxDepth = DataPath.MaxDepth * 2 + 8 };

    readonly Stream stream;
    readonly TimeSpan? frameTimeout;
    readonly byte[] buffer;
    int start;
    int end;

    /// <param name="bufferBytes">
    /// How much may be read ahead; <see cref="WireMessage.HeaderBytes"/> reads exactly one message at a time, for a
    /// stream that others read from too.
    /// </param>
    public WireReader(Stream stream, TimeSpan? frameTimeout = null, int bufferBytes = BufferBytes)
    {
        this.stream = stream;
        this.frameTimeout = frameTimeout;
        buffer = new byte[Math.Max(WireMessage.HeaderBytes, bufferBytes)];
    }

    /// <summary>
    /// The next message, or null when the peer closed the stream cleanly between messages. Once its first byte
    /// has come, the rest must come within the frame time (a <see cref="TimeoutException"/> otherwise).
    /// </summary>
    [AsyncMethodBuilder(typeof(PoolingAsyncValueTaskMethodBuilder<>))]
    public async ValueTask<JsonDocument?> Read(CancellationToken cancel)
    {
        if (start == end) start = end = 0;
        CancellationTokenSource? within = null;
        try
        {
            while (true)
            {
                var held = end - start;
                if (held >= WireMessage.HeaderBytes)
                {
                    var length = BinaryPrimitives.ReadInt32BigEndian(buffer.AsSpan(start));
                    if (length <= 0 || length > WireMessage.MaxFrameBytes) throw new InvalidDataException($"A message announced {length} bytes (the limit is {WireMessage.MaxFrameBytes}).");
                    var whole = WireMessage.HeaderBytes + length;
                    if (held >= whole)
                    {
                        var message = Parse(buffer.AsMemory(start + WireMessage.HeaderBytes, length));
                        start += whole;
                        return message;
                    }
                    if (whole > buffer.Length) return await ReadLarge(length, Begun(ref within, cancel)).ConfigureAwait(false);
                    if (start + whole > buffer.Length) Compact();
                }
                else if (start + WireMessage.HeaderBytes > buffer.Length) Compact();
                var n = await stream.ReadAsync(buffer.AsMemory(end), held == 0 ? cancel : Begun(ref within, cancel)).ConfigureAwait(false);
                if (n == 0)
                {
                    if (held == 0) return null;
                    throw new EndOfStreamException("The connection closed inside a message.");
                }
                end += n;
            }
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested && within != null)
        {
            throw new TimeoutException($"A message was begun and not finished within {frameTimeout!.Value.TotalSeconds:0.#} s.");
        }
        finally { within?.Dispose(); }
    }

    /// <summary>What a read waits on once a message has begun: the caller's token, and the frame time from now.</summary>
    CancellationToken Begun(ref CancellationTokenSource? within, CancellationToken cancel)
    {
        if (frameTimeout is not { } limit) return cancel;
        if (within == null)
        {
            within = CancellationTokenSource.CreateLinkedTokenSource(cancel);
            within.CancelAfter(limit);
        }
        return within.Token;
    }

    /// <summary>Moves what is held to the front of the buffer, to make room behind it.</summary>
    void Compact()
    {
        var held = end - start;
        buffer.AsSpan(start, held).CopyTo(buffer);
        start = 0;
        end = held;
    }

    /// <summary>A message larger than the buffer: what of it is held, and the rest read into a buffer of its own.</summary>
    async ValueTask<JsonDocument> ReadLarge(int length, CancellationToken cancel)
    {
        var payload = new byte[Math.Min(length, Math.Max(FirstLargeBytes, end - start))];
        var read = end - start - WireMessage.HeaderBytes;
        buffer.AsSpan(start + WireMessage.HeaderBytes, read).CopyTo(payload);
        start = end = 0;
        while (read < length)
        {
            if (read == payload.Length) Array.Resize(ref payload, (int)Math.Min(length, payload.Length * 2L));
            var n = await stream.ReadAsync(payload.AsMemory(read, payload.Length - read), cancel).ConfigureAwait(false);
            if (n == 0) throw new EndOfStreamException("The connection closed inside a message.");
            read += n;
        }
        return Parse(payload.AsMemory(0, length));
    }

    static JsonDocument Parse(ReadOnlyMemory<byte> json)
    {
        try { return JsonDocument.Parse(json, readOptions); }
        catch (JsonException e) { throw new InvalidDataException("A message is not valid JSON: " + e.Message, e); }
    }
}
