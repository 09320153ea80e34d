using System.Numerics;

namespace Platform.Services.Rooms;

/// <summary>
/// A networked object as the rooms service keeps it: made from a template at a position, owned by one player.
/// Its id holds the owner's actor number in the high 32 bits, so a client names its own objects without
/// waiting for the server.
/// </summary>
public sealed record NetworkedObjectInfo(long Id, string TemplateName, RoomPlayer Owner, Vector2 Position)
{
    public static long IdFor(int actor, int local) => ((long)actor << 32) | (uint)local;

    public static int ActorOf(long id) => (int)(id >> 32);
}
