using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Tests.shell.startup;

/// <summary>
/// A CDN on 127.0.0.1 that answers as the test scripts it, down to the socket: a reply may leave out its
/// "Content-Length", stop after some bytes and close the connection, or stop and then send nothing more
/// (the connection stays open until the server is disposed), or redirect. It records every request's path
/// and "AccessKey" header.
/// </summary>
public sealed class ScriptedCdn : IDisposable
{
    /// <summary>How one request is answered. <paramref name="CutAfter"/>: bytes of the body sent before the
    /// connection closes, or (with <paramref name="Stall"/>) before the server falls silent.</summary>
    public sealed record Reply(int Status, byte[] Body, bool SendLength = true, int? CutAfter = null, bool Stall = false, string? Location = null)
    {
        public static Reply Text(string text) => new(200, Encoding.UTF8.GetBytes(text));

        public static Reply Bytes(byte[] body) => new(200, body);

        public static Reply Redirect(string location) => new(302, [], Location: location);
    }

    readonly TcpListener listener = new(IPAddress.Loopback, 0);
    readonly Func<string, Reply?> answer;
    readonly CancellationTokenSource stopping = new();

    /// <param name="answer">The reply for a request path without its query; null gives 404.</param>
    public ScriptedCdn(Func<string, Reply?> answer)
    {
        this.answer = answer;
        listener.Start();
        _ = Task.Run(Serve);
    }

    public string BaseAddress => "http://127.0.0.1:" + ((IPEndPoint)listener.LocalEndpoint).Port + "/";

    /// <summary>Every request in arrival order: its path (no query) and its "AccessKey" header, or null.</summary>
    public ConcurrentQueue<(string Path, string? AccessKey)> Requests { get; } = new();

    public int CountOf(string pathEnd) => Requests.Count(r => r.Path.EndsWith(pathEnd, StringComparison.Ordinal));

    async Task Serve()
    {
        while (!stopping.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await listener.AcceptTcpClientAsync(stopping.Token); }
            catch (Exception e) when (e is SocketException or ObjectDisposedException or OperationCanceledException) { return; }
            _ = Task.Run(() => Answer(client));
        }
    }

    async Task Answer(TcpClient client)
    {
        using var _ = client;
        try
        {
            var stream = client.GetStream();
            var buffer = new byte[8192];
            var request = "";
            while (!request.Contains("\r\n\r\n"))
            {
                var n = await stream.ReadAsync(buffer, stopping.Token);
                if (n == 0) return;
                request += Encoding.ASCII.GetString(buffer, 0, n);
            }
            var lines = request.Split("\r\n");
            var path = Uri.UnescapeDataString(lines[0].Split(' ')[1].Split('?')[0]);
            var key = lines.Skip(1).Where(l => l.StartsWith("AccessKey:", StringComparison.OrdinalIgnoreCase)).Select(l => l[10..].Trim()).FirstOrDefault();
            Requests.Enqueue((path, key));
            var reply = answer(path) ?? new Reply(404, []);
            var head = new StringBuilder($"HTTP/1.1 {reply.Status} {(reply.Status == 200 ? "OK" : "Scripted")}\r\nConnection: close\r\n");
            if (reply.SendLength) head.Append("Content-Length: ").Append(reply.Body.Length).Append("\r\n");
            if (reply.Location != null) head.Append("Location: ").Append(reply.Location).Append("\r\n");
            await stream.WriteAsync(Encoding.ASCII.GetBytes(head.Append("\r\n").ToString()), stopping.Token);
            var sent = Math.Min(reply.CutAfter ?? reply.Body.Length, reply.Body.Length);
            await stream.WriteAsync(reply.Body.AsMemory(0, sent), stopping.Token);
            await stream.FlushAsync(stopping.Token);
            if (reply.Stall) await Task.Delay(Timeout.Infinite, stopping.Token);
        }
        catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException) { }
    }

    public void Dispose()
    {
        stopping.Cancel();
        listener.Stop();
    }
}
