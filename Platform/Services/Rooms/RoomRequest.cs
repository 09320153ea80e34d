using System.Numerics;

namespace Platform.Services.Rooms;

/// <summary>
/// What a client asks of the rooms hub. The hub answers with <see cref="RoomEvent"/>s; none of these carries
/// who asks: the hub knows its member, and the member's uid is the one verified when it connected.
/// </summary>
internal abstract record RoomRequest
{
    /// <summary>Connect as <paramref name="Uid"/>: the in-process sign-in's uid, or the uid the server verified from the connection's token.</summary>
    public sealed record Connect(string? Uid) : RoomRequest;

    public sealed record Disconnect : RoomRequest;

    public sealed record JoinLobby : RoomRequest;

    public sealed record Create(string Name, int MaxPlayers) : RoomRequest;

    public sealed record Join(string Name) : RoomRequest;

    public sealed record Leave : RoomRequest;

    public sealed record LoadScene(string Name) : RoomRequest;

    /// <summary>A networked object the client made; its id carries the owner's actor number in the high half.</summary>
    public sealed record Spawn(long Id, string TemplateName, Vector2 Position) : RoomRequest;

    public sealed record Call(long ObjectId, string Method, RoomCallTarget Target, IReadOnlyList<object> Arguments) : RoomRequest;

    public sealed record Stream(long ObjectId, IReadOnlyList<object> Values) : RoomRequest;

    /// <summary>Nothing but "still here" (a remote client sends it while it has nothing else to say).</summary>
    public sealed record KeepAlive : RoomRequest;
}
