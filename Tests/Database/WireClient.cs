using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using Platform.Cloud.Database;

namespace Tests.Database;

/// <summary>A raw connection to a database server that speaks the frames by hand, as a hostile client would.</summary>
internal sealed class WireClient : IDisposable
{
    readonly TcpClient socket;

    WireClient(TcpClient socket)
    {
        this.socket = socket;
        Stream = socket.GetStream();
    }

    public NetworkStream Stream { get; }

    /// <summary>Connects from a given local address (any 127.x.y.z is this machine on Linux), default 127.0.0.1.</summary>
    public static async Task<WireClient> Connect(int port, string from = "127.0.0.1")
    {
        var socket = new TcpClient(new IPEndPoint(IPAddress.Parse(from), 0));
        await socket.ConnectAsync(IPAddress.Loopback, port);
        return new WireClient(socket);
    }

    public Task Send(object message) => Send(JsonSerializer.SerializeToUtf8Bytes(message));

    public async Task Send(byte[] json)
    {
        var frame = new byte[json.Length + 4];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(frame, json.Length);
        json.CopyTo(frame, 4);
        await Stream.WriteAsync(frame);
    }

    /// <summary>The next message, or null once the server has closed the connection.</summary>
    public async Task<JsonElement?> Read(TimeSpan? within = null)
    {
        using var timeout = new CancellationTokenSource(within ?? TimeSpan.FromSeconds(10));
        try
        {
            using var doc = await WireMessage.Read(Stream, timeout.Token);
            return doc?.RootElement.Clone();
        }
        catch (IOException) { return null; }
    }

    /// <summary>Reads until a message with this property comes (skipping others); null when the connection ends first.</summary>
    public async Task<JsonElement?> ReadUntil(string property)
    {
        while (await Read() is { } m)
            if (m.TryGetProperty(property, out _)) return m;
        return null;
    }

    public void Dispose() => socket.Dispose();
}
