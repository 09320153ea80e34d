using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Threading.Channels;

namespace PlainRelay;

/// <summary>
/// <c>PlainRelay PORT</c>: relays length-prefixed frames between the clients of a room and does nothing else:
/// no sign-in, no parsing, no checks, no limits. A client's first frame is its room's number (one byte);
/// every later frame's first byte says whether it goes to every member of the room (1) or to the others (0),
/// and the frame is passed on as it came. Prints "listening" once it takes connections.
/// </summary>
public static class Program
{
    sealed class Member(NetworkStream stream)
    {
        public readonly Channel<byte[]> Outgoing = Channel.CreateUnbounded<byte[]>(new UnboundedChannelOptions { SingleReader = true });
        public NetworkStream Stream { get; } = stream;
    }

    static readonly ConcurrentDictionary<int, ConcurrentDictionary<Member, byte>> rooms = new();

    public static async Task<int> Main(string[] args)
    {
        if (args.Length != 1 || !int.TryParse(args[0], out var port)) return 2;
        var listener = new TcpListener(IPAddress.Loopback, port);
        listener.Start();
        Console.WriteLine("listening");
        while (true)
        {
            var socket = await listener.AcceptTcpClientAsync();
            socket.NoDelay = true;
            _ = Task.Run(() => Serve(socket));
        }
    }

    static async Task Serve(TcpClient socket)
    {
        var member = new Member(socket.GetStream());
        ConcurrentDictionary<Member, byte>? room = null;
        var sending = Task.Run(async () =>
        {
            await foreach (var frame in member.Outgoing.Reader.ReadAllAsync()) await member.Stream.WriteAsync(frame);
        });
        try
        {
            var header = new byte[4];
            while (true)
            {
                await member.Stream.ReadExactlyAsync(header);
                var frame = new byte[4 + BinaryPrimitives.ReadInt32BigEndian(header)];
                header.CopyTo(frame, 0);
                await member.Stream.ReadExactlyAsync(frame.AsMemory(4));
                if (room == null)
                {
                    room = rooms.GetOrAdd(frame[4], _ => new());
                    room[member] = 0;
                    continue;
                }
                var all = frame[4] == 1;
                foreach (var other in room.Keys)
                    if (all || other != member) other.Outgoing.Writer.TryWrite(frame);
            }
        }
        catch (Exception e) when (e is IOException or EndOfStreamException or SocketException or ObjectDisposedException) { }
        finally
        {
            room?.TryRemove(member, out _);
            member.Outgoing.Writer.TryComplete();
            socket.Dispose();
        }
    }
}
