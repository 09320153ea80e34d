/*
 * Checks the patch server over real sockets: which requests for data files are served, which paths
 * are refused, and how start-up reacts to a port already in use. StartServer writes a small sample
 * tree and returns a running server for the download and path tests, while the port test calls the
 * app's own start-up method. Settings are written before a server is created, inside a
 * ServiceTestScope that supplies the folder.
 */
using Platform.Core;
using Platform.Services.Http;
using Platform.Services.Patch;

namespace Tests.Services;

public class PatchServerTests
{
    const string Key = "test-access-key";

    /// <summary>
    /// Key and port must be set before the constructor runs. Port 0 lets the system pick a free
    /// one, so callers take the address from BaseAddress or Port.
    /// </summary>
    static PatchServer StartServer(ServiceTestScope scope)
    {
        Settings.Set("cdn.access_key", Key);
        Settings.Set("cdn.port", "0");
        var folder = Path.Combine(scope.Folder, "cdn");
        Directory.CreateDirectory(Path.Combine(folder, "Android", "2"));
        File.WriteAllText(Path.Combine(folder, "Android", "index.txt"), "scene,item,|item,diamondshop,");
        // The cast wraps at 256, so byte 299,999 holds 223; a repeating ramp makes lost or shifted
        // data show in the byte comparison.
        File.WriteAllBytes(Path.Combine(folder, "Android", "2", "item"), Enumerable.Range(0, 300_000).Select(i => (byte)i).ToArray());
        // Sits one level above the served folder, so a path that climbed out would find a real
        // file.
        File.WriteAllText(Path.Combine(scope.Folder, "secret.txt"), "outside the served folder");
        return new PatchServer(folder);
    }

    /// <summary>Two games on one machine: the second finds the patch port taken by the first's server and
    /// patches from it, which it says as information, not as a fault.</summary>
    [Fact]
    public void A_game_finding_the_patch_port_taken_says_so_as_information()
    {
        using var scope = new ServiceTestScope();
        using var first = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        first.Start();
        var port = ((System.Net.IPEndPoint)first.LocalEndpoint).Port;
        Settings.Set("cdn.port", port.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Settings.Set("cdn.folder", Path.Combine(scope.Folder, "cdn"));
        var lines = new List<(LogLevel Level, string Text)>();
        void Keep(LogLevel level, string text)
        {
            lock (lines) lines.Add((level, text));
        }
        Log.LineWritten += Keep;
        // Null means no server was started. The handler comes off in finally because the event is
        // static and would go on collecting other tests' lines.
        try { Assert.Null(App.Program.StartPatchServer()); }
        finally { Log.LineWritten -= Keep; }

        var line = Assert.Single(lines);
        Assert.Equal(LogLevel.Info, line.Level);
        Assert.Contains($"The patch port {port} is taken", line.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void DataFilesNeedTheKeyAndStreamWithLengthAndProgress()
    {
        using var scope = new ServiceTestScope();
        using var server = StartServer(scope);
        using var http = new HttpService();
        var target = Path.Combine(scope.Folder, "Data", "item");

        // The index is fetched without a key, and the query string must not change which file is
        // found.
        Assert.Equal("scene,item,|item,diamondshop,", ServiceTestScope.Value(http.GetTextAsync(server.BaseAddress + "Android/index.txt?r=abcdefghij")).Value);

        // A refusal must also leave nothing at the target path.
        foreach (var key in new[] { "wrong-key", "" })
        {
            var refused = ServiceTestScope.Value(http.DownloadFileAsync(server.BaseAddress + "Android/2/item", target, Headers(key)));
            Assert.Equal((HttpResultKind.ProtocolError, 403), (refused.Kind, refused.StatusCode));
            Assert.False(File.Exists(target));
        }

        var progress = new DownloadProgress();
        var done = ServiceTestScope.Value(http.DownloadFileAsync(server.BaseAddress + "Android/2/item", target, Headers(Key), progress));
        Assert.True(done.Succeeded, done.Error);
        Assert.Equal(("300000", 300_000L, 1f), (progress.ContentLength, progress.BytesReceived, progress.Progress));
        Assert.Equal(File.ReadAllBytes(Path.Combine(server.RootFolder, "Android", "2", "item")), File.ReadAllBytes(target));
        Assert.DoesNotContain(scope.LogLines, l => l.Contains(Key));
    }

    [Theory]
    [InlineData("/Android/../../secret.txt")]
    [InlineData("/Android/%2e%2e/%2e%2e/secret.txt")]
    [InlineData("/Android/..%2f..%2fsecret.txt")]
    [InlineData("//secret.txt")]
    [InlineData("/%2Fetc%2Fpasswd")]
    [InlineData("http://127.0.0.1/secret.txt")]
    [InlineData("/Android/.\\..\\secret.txt")]
    public void PathsLeavingTheFolderAreRefused(string target)
    {
        using var scope = new ServiceTestScope();
        using var server = StartServer(scope);
        // The valid key rules out a 403 for the key, so 400 can only concern the path. The raw
        // socket keeps ".." as written.
        var status = RawHttp.Status(server.Port, target, "AccessKey: " + Key + "\r\n");
        Assert.Equal(400, status);
    }

    static Dictionary<string, string> Headers(string key) => new() { ["AccessKey"] = key, ["Content-Type"] = "application/octet-stream" };
}
