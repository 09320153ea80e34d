using Platform.Core;
using SkiaSharp;

namespace Platform.Services.Http;

/// <summary>
/// The HTTP client over <see cref="HttpClient"/>. Addresses are logged without their query (download
/// addresses carry tokens there) and request headers are never logged (the patcher's carry the access key).
/// </summary>
public sealed class HttpService : IHttpService, IDisposable
{
    const int MaxPictureBytes = 16 << 20;
    const int MaxPictureSide = 4096;
    static readonly TimeSpan HeaderTimeout = TimeSpan.FromSeconds(30);

    readonly HttpClient client = new(new SocketsHttpHandler { MaxAutomaticRedirections = 5 }) { Timeout = HeaderTimeout };

    public Task<HttpResponse<string>> GetTextAsync(string url, CancellationToken cancel = default) =>
        Request(url, null, cancel, async (response, c) =>
            new HttpResponse<string>(HttpResultKind.Success, (int)response.StatusCode, "", await response.Content.ReadAsStringAsync(c).ConfigureAwait(false)));

    public Task<HttpResponse<long>> DownloadFileAsync(string url, string filePath, IReadOnlyDictionary<string, string>? headers = null,
        DownloadProgress? progress = null, CancellationToken cancel = default)
    {
        progress ??= new DownloadProgress();
        var partial = filePath + ".download";
        return Request(url, headers, cancel, async (response, c) =>
        {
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
                        await file.WriteAsync(buffer.AsMemory(0, n), c).ConfigureAwait(false);
                        progress.Add(n);
                    }
                }
                File.Move(partial, filePath, overwrite: true);
                progress.Finish();
                return new HttpResponse<long>(HttpResultKind.Success, (int)response.StatusCode, "", progress.BytesReceived);
            }
            finally
            {
                if (File.Exists(partial)) File.Delete(partial);
            }
        });
    }

    public Task<HttpResponse<Picture>> GetPictureAsync(string url, CancellationToken cancel = default) =>
        Request(url, null, cancel, async (response, c) =>
        {
            if (response.Content.Headers.ContentLength > MaxPictureBytes) return HttpResponse<Picture>.Failed(HttpResultKind.Other, "The picture is too large.");
            using var bytes = new MemoryStream();
            await using (var body = await response.Content.ReadAsStreamAsync(c).ConfigureAwait(false))
            {
                var buffer = new byte[1 << 16];
                int n;
                while ((n = await body.ReadAsync(buffer, c).ConfigureAwait(false)) > 0)
                {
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
        var (width, height) = (codec.Info.Width, codec.Info.Height);
        if (width <= 0 || height <= 0 || width > MaxPictureSide || height > MaxPictureSide)
        {
            error = $"The picture is {width} x {height}; at most {MaxPictureSide} x {MaxPictureSide} is read.";
            return null;
        }
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = new SKBitmap(info);
        var result = codec.GetPixels(info, bitmap.GetPixels());
        if (result != SKCodecResult.Success && result != SKCodecResult.IncompleteInput)
        {
            error = "The picture could not be decoded (" + result + ").";
            return null;
        }
        error = "";
        return new Picture(width, height, bitmap.Bytes);
    }

    async Task<HttpResponse<T>> Request<T>(string url, IReadOnlyDictionary<string, string>? headers, CancellationToken cancel,
        Func<HttpResponseMessage, CancellationToken, Task<HttpResponse<T>>> read)
    {
        var result = await Send(url, headers, cancel, read).ConfigureAwait(false);
        if (!result.Succeeded) Log.Warning("GET " + Printable(url) + " failed: " + result.Error);
        return result;
    }

    async Task<HttpResponse<T>> Send<T>(string url, IReadOnlyDictionary<string, string>? headers, CancellationToken cancel,
        Func<HttpResponseMessage, CancellationToken, Task<HttpResponse<T>>> read)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            return HttpResponse<T>.Failed(HttpResultKind.Other, "Not an http or https address.");
        using var request = new HttpRequestMessage(HttpMethod.Get, uri);
        foreach (var (name, value) in headers ?? new Dictionary<string, string>())
        {
            // Content headers (the patcher's Content-Type) need a body to sit on; an empty one does.
            if (!request.Headers.TryAddWithoutValidation(name, value))
                (request.Content ??= new ByteArrayContent([])).Headers.TryAddWithoutValidation(name, value);
        }
        try
        {
            using var response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancel).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
                return HttpResponse<T>.Failed(HttpResultKind.ProtocolError, $"HTTP {(int)response.StatusCode} {response.ReasonPhrase}", (int)response.StatusCode);
            return await read(response, cancel).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
            return HttpResponse<T>.Failed(HttpResultKind.Other, "Request aborted.");
        }
        catch (TaskCanceledException)
        {
            return HttpResponse<T>.Failed(HttpResultKind.ConnectionError, "The server did not answer in time.");
        }
        catch (HttpRequestException e)
        {
            return HttpResponse<T>.Failed(HttpResultKind.ConnectionError, e.Message);
        }
        catch (HttpIOException e)
        {
            return HttpResponse<T>.Failed(HttpResultKind.ConnectionError, "The connection broke off: " + e.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return HttpResponse<T>.Failed(HttpResultKind.Other, "The file could not be written: " + e.Message);
        }
    }

    static string Printable(string url) => Uri.TryCreate(url, UriKind.Absolute, out var uri)
        ? uri.GetLeftPart(UriPartial.Path)
        : "(an unreadable address)";

    public void Dispose() => client.Dispose();
}
