using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Tests.Services;

/// <summary>HTTP at the socket level, for what a normal client cannot send or a normal server cannot do.</summary>
public static class RawHttp
{
    /// <summary>Sends a request line exactly as written (a client would clean up "..") and returns the status code.</summary>
    public static int Status(int port, string target, string headers = "")
    {
        using var tcp = new TcpClient("127.0.0.1", port);
        var stream = tcp.GetStream();
        stream.Write(Encoding.ASCII.GetBytes($"GET {target} HTTP/1.1\r\nHost: 127.0.0.1:{port}\r\n{headers}Connection: close\r\n\r\n"));
        using var reader = new StreamReader(stream, Encoding.ASCII);
        var statusLine = reader.ReadLine() ?? "";
        return int.Parse(statusLine.Split(' ')[1]);
    }

    /// <summary>
    /// A server for one request that sends a head and the first bytes of a body, then runs the given ending
    /// (hold the connection, or drop it).
    /// </summary>
    public static (int Port, Task Served) ServeOnce(string head, int firstBytes, Func<NetworkStream, Task> ending)
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        var served = Task.Run(async () =>
        {
            using var client = await listener.AcceptTcpClientAsync();
            listener.Stop();
            var stream = client.GetStream();
            var buffer = new byte[4096];
            var request = "";
            while (!request.Contains("\r\n\r\n")) request += Encoding.ASCII.GetString(buffer, 0, await stream.ReadAsync(buffer));
            await stream.WriteAsync(Encoding.ASCII.GetBytes(head + "\r\n\r\n"));
            await stream.WriteAsync(new byte[firstBytes]);
            await ending(stream);
        });
        return (port, served);
    }
}
