/*
 * Feeds WireReader messages framed by hand, a four-byte big-endian length and then that many bytes
 * of UTF-8 JSON, and checks that they come back whole and in order. A row of Arrivals sets the
 * message sizes and how much one read of the stream may give, so frames arrive joined, split or
 * across the end of the reader's buffer. The test lays the frames end to end in one array, and
 * ChunkedStream hands it out within those limits.
 */
using System.Buffers.Binary;
using System.Text;
using Platform.Cloud.Database;

namespace Tests.Database;

public class WireReaderTests
{
    /// <summary>Messages of the given sizes, framed one after another, handed out <c>chunk</c> bytes a read (0: all at once).</summary>
    public static TheoryData<string, int[], int> Arrivals() => new()
    {
        { "several in one read", [50, 60, 70], 0 },
        { "a byte at a time", [50, 60], 1 },
        { "larger than the buffer", [WireReader.BufferBytes * 3, 30], 3000 },
        { "one across the buffer's end", [WireReader.BufferBytes - 200, 1000, 40], 0 },
    };

    /// <summary>
    /// In the last row the first message ends about 200 bytes short of BufferBytes, so the
    /// 1000-byte one after it starts inside the buffer and runs past its end.
    /// </summary>
    [Theory]
    [MemberData(nameof(Arrivals))]
    public async Task Messages_are_read_whole_and_in_order_however_they_arrive(string arrival, int[] sizes, int chunk)
    {
        // The filler gives way to the digits of i, so the length depends on size alone: size 50 at
        // index 0 gets 35 x's.
        var texts = sizes.Select((size, i) => $$"""{"n":{{i}},"s":"{{new string('x', size - 14 - i.ToString().Length)}}"}""").ToList();
        var bytes = new List<byte>();
        foreach (var t in texts)
        {
            var json = Encoding.UTF8.GetBytes(t);
            var header = new byte[4];
            BinaryPrimitives.WriteInt32BigEndian(header, json.Length);
            bytes.AddRange(header);
            bytes.AddRange(json);
        }
        var reader = new WireReader(new ChunkedStream([.. bytes], chunk), TimeSpan.FromSeconds(5));
        foreach (var (text, i) in texts.Select((t, i) => (t, i)))
        {
            using var message = await reader.Read(CancellationToken.None);
            Assert.True(message != null, arrival);
            Assert.Equal(i, message.RootElement.GetProperty("n").GetInt32());
            // Comparing the raw text catches a byte lost or moved inside the filler, which the
            // number n would not show.
            Assert.Equal(text, message.RootElement.GetRawText());
        }
        // A stream that ends between two frames is a normal end and gives null, not an exception.
        Assert.Null(await reader.Read(CancellationToken.None));
    }

    /// <summary>A stream that gives what it holds a few bytes a read, then ends.</summary>
    sealed class ChunkedStream(byte[] bytes, int chunk) : Stream
    {
        /// <summary>
        /// Count of bytes already handed out, and so the index of the next one.
        /// </summary>
        int at;

        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

        public override int Read(Span<byte> buffer)
        {
            // Once the bytes have run out n is 0, which is how a Stream tells its reader that it
            // has ended.
            var n = Math.Min(buffer.Length, Math.Min(chunk == 0 ? int.MaxValue : chunk, bytes.Length - at));
            bytes.AsSpan(at, n).CopyTo(buffer);
            at += n;
            return n;
        }

        /// <summary>
        /// Completes at once on the caller's thread and does not look at the token.
        /// </summary>
        public override ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default) => new(Read(buffer.Span));

        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => bytes.Length;
        public override long Position { get => at; set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
