/*
 * Checks the HTTP service against a raw local server that answers one request with a given header
 * and number of bytes. Results come back as a kind and a status, not as exceptions, and the tests
 * pin which kind each failure gets. An interrupted download must also leave nothing on disk.
 */
using Platform.Services.Http;

namespace Tests.Services;

public class HttpServiceTests
{
    [Theory]
    [InlineData(true, HttpResultKind.Other)]
    [InlineData(false, HttpResultKind.ConnectionError)]
    public void InterruptedDownloadLeavesNoFile(bool playerAborts, HttpResultKind expected)
    {
        using var scope = new ServiceTestScope();
        using var http = new HttpService();
        var target = Path.Combine(scope.Folder, "Data", "scene");
        // Keeps the server's connection open while the player aborts, so the abort is what ends
        // the download. In the other case the server finishes after 100,000 of the promised
        // 1,000,000 bytes, which counts as a connection error.
        using var release = new SemaphoreSlim(0);
        var (port, served) = RawHttp.ServeOnce("HTTP/1.1 200 OK\r\nContent-Length: 1000000", 100_000,
            async stream => { if (playerAborts) await release.WaitAsync(); });
        using var abort = new CancellationTokenSource();
        var progress = new DownloadProgress();

        var download = http.DownloadFileAsync($"http://127.0.0.1:{port}/Android/2/scene", target, null, progress, abort.Token);
        if (playerAborts)
        {
            // Aborting only after bytes have arrived makes sure there is a partial download to
            // clean up.
            ServiceTestScope.PumpUntil(() => progress.BytesReceived >= 100_000);
            Assert.Equal(0.1f, progress.Progress, 3);
            abort.Cancel();
        }
        var result = ServiceTestScope.Value(download);
        // Lets the waiting server finish; without it the next wait would not end in the abort
        // case.
        release.Release();
        ServiceTestScope.PumpUntil(() => served.IsCompleted);

        Assert.Equal(expected, result.Kind);
        Assert.Equal("1000000", progress.ContentLength);
        // Looks at the whole folder, so a partial file under another name would be found too.
        Assert.Empty(Directory.EnumerateFileSystemEntries(Path.GetDirectoryName(target)!));
    }

    [Fact]
    public void MissingContentLengthStillDownloads()
    {
        using var scope = new ServiceTestScope();
        using var http = new HttpService();
        var target = Path.Combine(scope.Folder, "item");
        // With no length given, the closing of the connection marks the end of the body. Progress
        // has no total to measure against, yet must stand at 1 once the download is complete.
        var (port, _) = RawHttp.ServeOnce("HTTP/1.1 200 OK\r\nConnection: close", 5000, _ => Task.CompletedTask);
        var progress = new DownloadProgress();

        var result = ServiceTestScope.Value(http.DownloadFileAsync($"http://127.0.0.1:{port}/item", target, null, progress));
        Assert.True(result.Succeeded, result.Error);
        Assert.Equal((null, 5000L, 1f), (progress.ContentLength, result.Value, progress.Progress));
    }

    [Fact]
    public void ErrorsAreToldApart()
    {
        using var scope = new ServiceTestScope();
        using var http = new HttpService();
        var (port, _) = RawHttp.ServeOnce("HTTP/1.1 404 Not Found\r\nContent-Length: 0", 0, _ => Task.CompletedTask);
        var notFound = ServiceTestScope.Value(http.GetTextAsync($"http://127.0.0.1:{port}/Android/version.txt"));
        Assert.Equal((HttpResultKind.ProtocolError, 404), (notFound.Kind, notFound.StatusCode));

        // The one-shot server has stopped listening, so nothing answers on its port any more.
        var refused = ServiceTestScope.Value(http.GetTextAsync($"http://127.0.0.1:{port}/Android/version.txt"));
        Assert.Equal(HttpResultKind.ConnectionError, refused.Kind);
        Assert.NotEmpty(refused.Error);

        // An address that is not HTTP gives Other, apart from both the protocol and the connection
        // errors.
        var notPicture = ServiceTestScope.Value(http.GetPictureAsync("file:///etc/passwd"));
        Assert.Equal(HttpResultKind.Other, notPicture.Kind);
    }
}
