namespace Platform.Services.Http;

/// <summary>
/// A download's progress, written by the worker that streams it and polled by the game each frame. The
/// "Content-Length" header is given as received: null when missing, and possibly empty or not a number.
/// </summary>
public sealed class DownloadProgress
{
    long bytesReceived;
    long expectedBytes = -1;
    volatile string? contentLength;
    volatile bool done;

    public long BytesReceived => Interlocked.Read(ref bytesReceived);

    public string? ContentLength => contentLength;

    /// <summary>0..1; stays 0 while the length is unknown, and is 1 once the download has succeeded.</summary>
    public float Progress
    {
        get
        {
            if (done) return 1f;
            var expected = Interlocked.Read(ref expectedBytes);
            return expected > 0 ? Math.Min(1f, (float)BytesReceived / expected) : 0f;
        }
    }

    internal void Start(string? contentLengthHeader)
    {
        contentLength = contentLengthHeader;
        if (long.TryParse(contentLengthHeader, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var expected))
            Interlocked.Exchange(ref expectedBytes, expected);
    }

    internal void Add(int bytes) => Interlocked.Add(ref bytesReceived, bytes);

    internal void Finish() => done = true;
}
