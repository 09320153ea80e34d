using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;
using Platform.Core;

namespace Platform.Services.Http;

/// <summary>
/// A small HTTP file server on 127.0.0.1 (the patch server and the storage download server). The request
/// path is checked here once for everyone: only relative paths of plain names pass (no "..", ".", empty,
/// absolute or back-slashed segments), and the file that a subclass picks must lie inside its root folder.
/// Only GET is served. Query strings (which may carry tokens) are never logged.
/// </summary>
public abstract class LoopbackFileServer : IDisposable
{
    readonly HttpListener listener;
    readonly CancellationTokenSource stopping = new();
    readonly string root;
    readonly string name;

    protected LoopbackFileServer(string name, string rootFolder, int port)
    {
        this.name = name;
        root = Path.GetFullPath(rootFolder);
        Directory.CreateDirectory(root);
        (listener, Port) = Listen(name, port);
        _ = Task.Run(Serve);
        Log.Info(name + " serves " + root + " at " + BaseAddress);
    }

    public int Port { get; }

    /// <summary>Whether something on this machine listens on the TCP port.</summary>
    public static bool IsListenedOn(int port) =>
        IPGlobalProperties.GetIPGlobalProperties().GetActiveTcpListeners().Any(e => e.Port == port);

    public string BaseAddress => "http://127.0.0.1:" + Port + "/";

    public string RootFolder => root;

    /// <summary>A file to serve for a checked relative path, or the status that refuses it.</summary>
    protected readonly record struct Answer(int Status, string? FilePath = null, string ContentType = "application/octet-stream");

    /// <param name="segments">The decoded path segments, each a plain name.</param>
    protected abstract Answer Resolve(IReadOnlyList<string> segments, HttpListenerRequest request);

    async Task Serve()
    {
        while (!stopping.IsCancellationRequested)
        {
            HttpListenerContext context;
            try { context = await listener.GetContextAsync().ConfigureAwait(false); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            _ = Task.Run(() => Handle(context));
        }
    }

    async Task Handle(HttpListenerContext context)
    {
        var response = context.Response;
        var pathText = (context.Request.RawUrl ?? "").Split('?', 2)[0];
        try
        {
            var segments = context.Request.HttpMethod == "GET" ? Segments(pathText) : null;
            var answer = segments == null ? new Answer(context.Request.HttpMethod == "GET" ? 400 : 405) : Resolve(segments, context.Request);
            if (answer.FilePath != null && !Inside(answer.FilePath)) answer = new Answer(400);
            if (answer.FilePath != null && !File.Exists(answer.FilePath)) answer = new Answer(404);
            if (answer.FilePath == null)
            {
                if (answer.Status != 404) Log.Warning(name + " refused " + context.Request.HttpMethod + " " + pathText + " (" + answer.Status + ").");
                response.StatusCode = answer.Status;
                response.ContentLength64 = 0;
                return;
            }
            await using var file = new FileStream(answer.FilePath, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16, useAsync: true);
            response.StatusCode = 200;
            response.ContentType = answer.ContentType;
            response.ContentLength64 = file.Length;
            await file.CopyToAsync(response.OutputStream, stopping.Token).ConfigureAwait(false);
        }
        catch (Exception e) when (e is IOException or HttpListenerException or OperationCanceledException or UnauthorizedAccessException)
        {
            // The client went away or the file vanished mid-send; the client sees a broken download.
        }
        finally
        {
            try { response.Close(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { }
        }
    }

    /// <summary>The decoded segments of an origin-form path, or null when any segment is not a plain name.</summary>
    static string[]? Segments(string rawPath)
    {
        if (!rawPath.StartsWith('/') || rawPath.StartsWith("//")) return null;
        var segments = rawPath[1..].Split('/');
        for (var i = 0; i < segments.Length; i++)
        {
            string s;
            try { s = Uri.UnescapeDataString(segments[i]); }
            catch (UriFormatException) { return null; }
            if (s.Length == 0 || s == "." || s == ".." || s.IndexOfAny(['/', '\\', ':']) >= 0 || s.Any(char.IsControl)) return null;
            segments[i] = s;
        }
        return segments;
    }

    bool Inside(string path) => Path.GetFullPath(path).StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal);

    protected static bool SameSecret(string? given, string expected) =>
        given != null && expected.Length > 0 && System.Security.Cryptography.CryptographicOperations.FixedTimeEquals(
            System.Text.Encoding.UTF8.GetBytes(given), System.Text.Encoding.UTF8.GetBytes(expected));

    /// <summary>Listens on the port, or with 0 on a free one; a free port that another program takes between the pick
    /// and the listen (several games starting at once) is picked again.</summary>
    static (HttpListener, int) Listen(string name, int port)
    {
        const int Attempts = 5;
        for (var attempt = 1; ; attempt++)
        {
            var chosen = port > 0 ? port : FreePort();
            var listener = new HttpListener();
            listener.Prefixes.Add("http://127.0.0.1:" + chosen + "/");
            listener.Prefixes.Add("http://localhost:" + chosen + "/");
            try
            {
                listener.Start();
                return (listener, chosen);
            }
            catch (HttpListenerException e)
            {
                listener.Close();
                if (port == 0 && attempt < Attempts) continue;
                // Whether a port that cannot be listened on is a fault is the caller's to say: a second game on
                // the machine finds the patch port taken by the first, as it should.
                throw new IOException(name + " could not listen on port " + chosen + ": " + e.Message, e);
            }
        }
    }

    /// <summary>A loopback port that nothing listens on right now.</summary>
    internal static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public void Dispose()
    {
        stopping.Cancel();
        listener.Close();
        stopping.Dispose();
        GC.SuppressFinalize(this);
    }
}
