namespace Platform.Services.Rooms;

/// <summary>
/// One client as the rooms hub sees it: a client in this process, or a remote player's seat on the database
/// server. The hub delivers under its lock, so <see cref="Deliver"/> only records or queues, never waits.
/// </summary>
internal interface IRoomMember
{
    /// <summary>Who the member is since it connected (set by the hub), or null.</summary>
    RoomPlayer? Player { get; set; }

    /// <summary>When the member was last heard from (<see cref="Environment.TickCount64"/>); a member in this process is never idle.</summary>
    long LastHeard { get; }

    void Deliver(RoomEvent e);
}
