/*
 * Performs GET requests and turns their outcomes into HttpResponse values. The public calls each
 * give Request a reader for the body; Request runs Send and logs a failure. Send follows
 * redirects, hands the first successful response to the reader and maps the expected exceptions to
 * a result kind. Send and the reader share one ProgressWatch per request: its token must go into
 * each network wait, and Progressed must be called after each chunk, or a slow but healthy
 * transfer is cut off.
 */
using Platform.Core;
using SkiaSharp;

namespace Platform.Services.Http;

/// <summary>
/// The HTTP client over <see cref="HttpClient"/>. Addresses are logged without their query (download
/// addresses carry tokens there) and request headers are never logged (the patcher's carry the access key).
/// A request that gets no answer, or whose body brings no byte, for the time-out (setting
/// "http.timeout_seconds") ends as a connection error, so a server that stalls mid-body cannot hang the
/// game. Redirects are followed here, up to five, and never from https to http; the caller's headers go
/// only to the origin (scheme, host and port) of the address it asked for, so a redirect cannot carry a
/// key to another server.
/// </summary>
public sealed class HttpService : IHttpService, IDisposable
{
    /// <summary>
    /// 16 &lt;&lt; 20 is 16,777,216 bytes, counted as received, before decoding.
    /// </summary>
    const int MaxPictureBytes = 16 << 20;
    const int MaxTextBytes = 16 << 20;
    /// <summary>
    /// Limits the decoded size, which a small compressed file does not reveal: 4096 x 4096 pixels
    /// at 4 bytes take 67,108,864 bytes.
    /// </summary>
    const int MaxPictureSide = 4096;
    const int MaxRedirects = 5;
    const double DefaultTimeoutSeconds = 20;

    readonly HttpClient client;
    readonly TimeSpan timeout;

    public HttpService(TimeSpan? timeout = null)
    {
        this.timeout = timeout ?? ConfiguredTimeout();
        // Automatic redirects are off so that Send can check each hop and decide on the headers.
        // The client's own time-out is off so that ProgressWatch alone keeps time, restarting with
        // progress instead of limiting the whole request.
        client = new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = false }) { Timeout = Timeout.InfiniteTimeSpan };
    }

    /// <summary>Seconds without an answer or a byte of the body before a request gives up.</summary>
    public TimeSpan NoProgressTimeout => timeout;

    /// <summary>
    /// A setting that is missing, unreadable, zero or negative gives 20 seconds. The invariant
    /// culture makes "2.5" mean two and a half on any machine.
    /// </summary>
    static TimeSpan ConfiguredTimeout() =>
        double.TryParse(Settings.Get("http.timeout_seconds"), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var s) && s > 0
            ? TimeSpan.FromSeconds(s)
            : TimeSpan.FromSeconds(DefaultTimeoutSeconds);

    public Task<HttpResponse<string>> GetTextAsync(string url, CancellationToken cancel = default) =>
        GetTextAsync(url, null, cancel);

    /// <summary>
    /// Collects the whole body in memory and decodes it as UTF-8, whatever charset the response
    /// declares.
    /// </summary>
    public Task<HttpResponse<string>> GetTextAsync(string url, IReadOnlyDictionary<string, string>? headers, CancellationToken cancel = default) =>
        Request(url, headers, cancel, async (response, watch) =>
        {
            using var bytes = new MemoryStream();
            await using (var body = await response.Content.ReadAsStreamAsync(watch.Token).ConfigureAwait(false))
            {
                var buffer = new byte[1 << 16];
                int n;
                while ((n = await body.ReadAsync(buffer, watch.Token).ConfigureAwait(false)) > 0)
                {
                    watch.Progressed();
                    // Counted before the write, so the limit holds even when the server declares
                    // no length or a wrong one.
                    if (bytes.Length + n > MaxTextBytes) return HttpResponse<string>.Failed(HttpResultKind.Other, "The text is too large.");
                    bytes.Write(buffer, 0, n);
                }
            }
            // Decoding waits for the last byte because a character of several bytes may be split
            // between two reads. GetBuffer can be longer than the content, hence the explicit
            // length.
            var text = new System.Text.UTF8Encoding(false).GetString(bytes.GetBuffer(), 0, (int)bytes.Length);
            // GetString keeps a leading byte order mark as a character, which would otherwise
            // become part of the text.
            if (text.Length > 0 && text[0] == '\uFEFF') text = text[1..];
            return new HttpResponse<string>(HttpResultKind.Success, (int)response.StatusCode, "", text);
        });

    /// <summary>
    /// Streams to a neighbouring partial file and renames it at the end, so filePath never holds
    /// half a download and an older file there survives a failure.
    /// </summary>
    public Task<HttpResponse<long>> DownloadFileAsync(string url, string filePath, IReadOnlyDictionary<string, string>? headers = null,
        DownloadProgress? progress = null, CancellationToken cancel = default)
    {
        progress ??= new DownloadProgress();
        var partial = filePath + ".download";
        return Request(url, headers, cancel, async (response, watch) =>
        {
            var c = watch.Token;
            // The header is passed on as text, since DownloadProgress does its own parsing and
            // copes with a missing or odd value.
            progress.Start(response.Content.Headers.TryGetValues("Content-Length", out var values) ? string.Join(",", values) : null);
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(filePath))!);
                await using (var body = await response.Content.ReadAsStreamAsync(c).ConfigureAwait(false))
                await using (var file = new FileStream(partial, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16, useAsync: true))
                {
                    var buffer = new byte[1 << 16];
                    int n;
                    while ((n = await body.ReadAsync(buffer, c).ConfigureAwait(false)) > 0)
                    {
                        watch.Progressed();
                        await file.WriteAsync(buffer.AsMemory(0, n), c).ConfigureAwait(false);
                        progress.Add(n);
                    }
                }
                // Both streams are closed by now, so the data is flushed and the file is free to
                // be renamed. Finish follows the move, so a failed move does not mark the download
                // as done.
                File.Move(partial, filePath, overwrite: true);
                progress.Finish();
                return new HttpResponse<long>(HttpResultKind.Success, (int)response.StatusCode, "", progress.BytesReceived);
            }
            finally
            {
                // After a successful move the partial file is gone; this removes what an error or
                // a cancellation left.
                if (File.Exists(partial)) File.Delete(partial);
            }
        });
    }

    public Task<HttpResponse<Picture>> GetPictureAsync(string url, CancellationToken cancel = default) =>
        Request(url, null, cancel, async (response, watch) =>
        {
            var c = watch.Token;
            // An early exit that spares the transfer. A missing length is null and compares as
            // false, so the count in the loop still has to enforce the limit.
            if (response.Content.Headers.ContentLength > MaxPictureBytes) return HttpResponse<Picture>.Failed(HttpResultKind.Other, "The picture is too large.");
            using var bytes = new MemoryStream();
            await using (var body = await response.Content.ReadAsStreamAsync(c).ConfigureAwait(false))
            {
                var buffer = new byte[1 << 16];
                int n;
                while ((n = await body.ReadAsync(buffer, c).ConfigureAwait(false)) > 0)
                {
                    watch.Progressed();
                    if (bytes.Length + n > MaxPictureBytes) return HttpResponse<Picture>.Failed(HttpResultKind.Other, "The picture is too large.");
                    bytes.Write(buffer, 0, n);
                }
            }
            var picture = Decode(bytes.ToArray(), out var error);
            return picture == null ? HttpResponse<Picture>.Failed(HttpResultKind.Other, error) : new(HttpResultKind.Success, (int)response.StatusCode, "", picture);
        });

    /// <summary>Decodes PNG, JPEG and the other formats Skia reads into unpremultiplied RGBA; null and the reason otherwise.</summary>
    public static Picture? Decode(byte[] data, out string error)
    {
        using var codec = SKCodec.Create(new SKMemoryStream(data));
        if (codec == null)
        {
            error = "The data is not a picture.";
            return null;
        }
        // The size comes from the picture's header, so an oversized picture is refused before its
        // pixels are allocated.
        var (width, height) = (codec.Info.Width, codec.Info.Height);
        if (width <= 0 || height <= 0 || width > MaxPictureSide || height > MaxPictureSide)
        {
            error = $"The picture is {width} x {height}; at most {MaxPictureSide} x {MaxPictureSide} is read.";
            return null;
        }
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = new SKBitmap(info);
        var result = codec.GetPixels(info, bitmap.GetPixels());
        // Incomplete input counts as success: a picture cut short is returned with the part that
        // was decoded.
        if (result != SKCodecResult.Success && result != SKCodecResult.IncompleteInput)
        {
            error = "The picture could not be decoded (" + result + ").";
            return null;
        }
        error = "";
        // Bytes hands out a copy of the pixels, so the result outlives the bitmap disposed here.
        return new Picture(width, height, bitmap.Bytes);
    }

    /// <summary>
    /// Adds only the log entry, in one place for the three kinds of request; an aborted request is
    /// logged too.
    /// </summary>
    async Task<HttpResponse<T>> Request<T>(string url, IReadOnlyDictionary<string, string>? headers, CancellationToken cancel,
        Func<HttpResponseMessage, ProgressWatch, Task<HttpResponse<T>>> read)
    {
        var result = await Send(url, headers, cancel, read).ConfigureAwait(false);
        if (!result.Succeeded) Log.Warning("GET " + Printable(url) + " failed: " + result.Error);
        return result;
    }

    async Task<HttpResponse<T>> Send<T>(string url, IReadOnlyDictionary<string, string>? headers, CancellationToken cancel,
        Func<HttpResponseMessage, ProgressWatch, Task<HttpResponse<T>>> read)
    {
        // Relative addresses and other schemes, such as file, end here before any connection is
        // made.
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || !IsHttp(uri))
            return HttpResponse<T>.Failed(HttpResultKind.Other, "Not an http or https address.");
        // Stays at the caller's address while uri moves from hop to hop.
        var origin = uri;
        using var watch = new ProgressWatch(timeout, cancel);
        try
        {
            // Counts the redirects already followed: the sixth redirect response is refused, so at
            // most six requests go out.
            for (var redirects = 0; ; redirects++)
            {
                using var request = new HttpRequestMessage(HttpMethod.Get, uri);
                // Compared with the first address, not the previous hop, so a chain that leaves
                // the origin and returns sends the headers again on its return.
                if (SameOrigin(uri, origin)) AddHeaders(request, headers);
                // Returns once the headers are in, leaving the body to be streamed by the reader,
                // where the watch can time each read.
                using var response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, watch.Token).ConfigureAwait(false);
                // Restarts the clock, so the next hop or the first body read gets the full
                // time-out.
                watch.Progressed();
                if (IsRedirect(response.StatusCode))
                {
                    if (redirects >= MaxRedirects) return HttpResponse<T>.Failed(HttpResultKind.ProtocolError, "Too many redirects.", (int)response.StatusCode);
                    // Location may be relative and is resolved against the current address: "/b"
                    // replaces its path.
                    if (response.Headers.Location is not { } location || !Uri.TryCreate(uri, location, out var next) || !IsHttp(next))
                        return HttpResponse<T>.Failed(HttpResultKind.ProtocolError, "A redirect without a usable address.", (int)response.StatusCode);
                    // Checked at each hop, so a chain from http to https cannot drop back to http.
                    if (uri.Scheme == Uri.UriSchemeHttps && next.Scheme != Uri.UriSchemeHttps)
                        return HttpResponse<T>.Failed(HttpResultKind.ProtocolError, "A redirect from https to http is refused.", (int)response.StatusCode);
                    uri = next;
                    continue;
                }
                if (!response.IsSuccessStatusCode)
                    return HttpResponse<T>.Failed(HttpResultKind.ProtocolError, $"HTTP {(int)response.StatusCode} {response.ReasonPhrase}", (int)response.StatusCode);
                // Awaited here rather than returned as a task: the response must stay open while
                // the reader runs, and the reader's exceptions must reach the catch blocks below.
                return await read(response, watch).ConfigureAwait(false);
            }
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
            // The caller's cancellation and the time-out raise the same exception type; the
            // caller's own token tells them apart, and it wins when both have fired.
            return HttpResponse<T>.Failed(HttpResultKind.Other, "Request aborted.");
        }
        catch (OperationCanceledException)
        {
            return HttpResponse<T>.Failed(HttpResultKind.ConnectionError, $"The server sent nothing for {timeout.TotalSeconds:0.#} s.");
        }
        catch (HttpRequestException e)
        {
            return HttpResponse<T>.Failed(HttpResultKind.ConnectionError, e.Message);
        }
        catch (HttpIOException e)
        {
            // HttpIOException derives from IOException, so it has to be caught before the block
            // below, which would report a lost connection as a file error.
            return HttpResponse<T>.Failed(HttpResultKind.ConnectionError, "The connection broke off: " + e.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return HttpResponse<T>.Failed(HttpResultKind.Other, "The file could not be written: " + e.Message);
        }
    }

    static void AddHeaders(HttpRequestMessage request, IReadOnlyDictionary<string, string>? headers)
    {
        // No headers are treated as an empty set.
        foreach (var (name, value) in headers ?? new Dictionary<string, string>())
        {
            // Content headers (the patcher's Content-Type) need a body to sit on; an empty one does.
            if (!request.Headers.TryAddWithoutValidation(name, value))
                (request.Content ??= new ByteArrayContent([])).Headers.TryAddWithoutValidation(name, value);
        }
    }

    static bool IsHttp(Uri uri) => uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps;

    /// <summary>
    /// IdnHost gives an international name the same form however it was written, and Port fills in
    /// the scheme's default, so https with and without :443 match.
    /// </summary>
    static bool SameOrigin(Uri a, Uri b) =>
        a.Scheme == b.Scheme && string.Equals(a.IdnHost, b.IdnHost, StringComparison.OrdinalIgnoreCase) && a.Port == b.Port;

    /// <summary>
    /// Other 3xx codes, such as 304, are not followed and end as protocol errors in Send.
    /// </summary>
    static bool IsRedirect(System.Net.HttpStatusCode status) => (int)status is 301 or 302 or 303 or 307 or 308;

    /// <summary>A cancellation that fires when the time-out passes without <see cref="Progressed"/>, or when the caller cancels.</summary>
    sealed class ProgressWatch : IDisposable
    {
        readonly CancellationTokenSource source;
        readonly TimeSpan timeout;

        public ProgressWatch(TimeSpan timeout, CancellationToken cancel)
        {
            this.timeout = timeout;
            // Linking lets one token carry both causes, the caller's cancellation and the timer.
            source = CancellationTokenSource.CreateLinkedTokenSource(cancel);
            source.CancelAfter(timeout);
        }

        public CancellationToken Token => source.Token;

        /// <summary>
        /// Replaces the pending deadline: with 20 seconds, a chunk at second 19 moves it to second
        /// 39. Once the source is cancelled, this changes nothing.
        /// </summary>
        public void Progressed() => source.CancelAfter(timeout);

        public void Dispose() => source.Dispose();
    }

    /// <summary>
    /// Cuts the address after its path, dropping query and fragment, for the log.
    /// </summary>
    static string Printable(string url) => Uri.TryCreate(url, UriKind.Absolute, out var uri)
        ? uri.GetLeftPart(UriPartial.Path)
        : "(an unreadable address)";

    public void Dispose() => client.Dispose();
}
