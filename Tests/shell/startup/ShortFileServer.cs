/*
 * Puts a downloader in the position where fewer bytes arrive than the header announced, and counts
 * how often it asks. The constructor starts one accept loop, which hands each connection to its
 * own Answer task, so requests can overlap and the counters are changed with Interlocked. A
 * connection carries a single request. Stopping the listener on disposal makes the pending accept
 * throw, which ends the loop.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Tests.shell.startup;

/// <summary>
/// A CDN on 127.0.0.1 that serves the index and version texts whole but cuts every data file short: it
/// promises a "Content-Length" and closes the connection after the first bytes.
/// </summary>
public sealed class ShortFileServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port; BaseAddress reads the real one back once the
    /// listener has started.
    /// </summary>
    readonly TcpListener listener = new(IPAddress.Loopback, 0);
    /// <summary>
    /// Filled before the accept loop starts and only read afterwards, so the Answer tasks share it
    /// without a lock.
    /// </summary>
    readonly Dictionary<string, string> texts;
    int dataRequests;
    int indexRequests;

    public ShortFileServer(string index, string versions)
    {
        texts = new() { ["/Android/index.txt"] = index, ["/Android/version.txt"] = versions };
        listener.Start();
        _ = Task.Run(Serve);
    }

    public string BaseAddress => "http://127.0.0.1:" + ((IPEndPoint)listener.LocalEndpoint).Port + "/";

    public int DataRequests => Volatile.Read(ref dataRequests);

    public int IndexRequests => Volatile.Read(ref indexRequests);

    async Task Serve()
    {
        while (true)
        {
            TcpClient client;
            try { client = await listener.AcceptTcpClientAsync(); }
            catch (Exception e) when (e is SocketException or ObjectDisposedException) { return; }
            _ = Task.Run(() => Answer(client));
        }
    }

    async Task Answer(TcpClient client)
    {
        using var _ = client;
        var stream = client.GetStream();
        var buffer = new byte[4096];
        var request = "";
        while (!request.Contains("\r\n\r\n"))
        {
            var n = await stream.ReadAsync(buffer);
            if (n == 0) return;
            request += Encoding.ASCII.GetString(buffer, 0, n);
        }
        var path = request.Split(' ')[1].Split('?')[0];
        if (texts.TryGetValue(path, out var text))
        {
            if (path.EndsWith("index.txt")) Interlocked.Increment(ref indexRequests);
            var body = Encoding.UTF8.GetBytes(text);
            await stream.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n"));
            await stream.WriteAsync(body);
            return;
        }
        // Whatever path is not in texts counts as a data file. The client receives 100 of 5000
        // promised bytes before the connection closes.
        Interlocked.Increment(ref dataRequests);
        await stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Length: 5000\r\nConnection: close\r\n\r\n"));
        await stream.WriteAsync(new byte[100]);
    }

    public void Dispose() => listener.Stop();
}
