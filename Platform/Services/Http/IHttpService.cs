namespace Platform.Services.Http;

/// <summary>
/// HTTP requests of the game. Every call completes (possibly on a worker thread) with an
/// <see cref="HttpResponse{T}"/> and never throws; cancelling aborts the request.
/// </summary>
public interface IHttpService
{
    Task<HttpResponse<string>> GetTextAsync(string url, CancellationToken cancel = default);

    /// <summary>A text request that carries headers (sent only to the origin of <paramref name="url"/>).</summary>
    Task<HttpResponse<string>> GetTextAsync(string url, IReadOnlyDictionary<string, string>? headers, CancellationToken cancel = default);

    /// <summary>
    /// Streams the body into <paramref name="filePath"/> (through a temporary file, so a failed or aborted
    /// download leaves nothing behind). The value is the number of bytes written.
    /// </summary>
    Task<HttpResponse<long>> DownloadFileAsync(string url, string filePath, IReadOnlyDictionary<string, string>? headers = null,
        DownloadProgress? progress = null, CancellationToken cancel = default);

    Task<HttpResponse<Picture>> GetPictureAsync(string url, CancellationToken cancel = default);
}
