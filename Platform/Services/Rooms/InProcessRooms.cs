using Platform.Cloud.Auth;

namespace Platform.Services.Rooms;

/// <summary>
/// A rooms client talking to a <see cref="RoomsHub"/> in the same process (the shared one by default), so
/// the online village works on one machine with no server. It connects as the process's signed-in player.
/// </summary>
public sealed class InProcessRooms(ISignInService signIn, RoomsHub? hub = null) : RoomsClient((hub ?? RoomsHub.Shared).Limits), IRoomMember
{
    readonly RoomsHub hub = hub ?? RoomsHub.Shared;

    RoomPlayer? IRoomMember.Player { get; set; }

    long IRoomMember.LastHeard => long.MaxValue;

    void IRoomMember.Deliver(RoomEvent e) => Receive(e);

    internal override void Send(RoomRequest request) =>
        hub.Handle(this, request is RoomRequest.Connect ? new RoomRequest.Connect(signIn.Uid) : request);
}
