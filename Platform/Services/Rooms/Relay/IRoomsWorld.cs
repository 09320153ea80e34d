namespace Platform.Services.Rooms.Relay;

/// <summary>
/// The other server processes of a world, as a hub whose rooms span them sees them: where a room's seats are
/// settled (so two processes cannot both give away its last seat), where actor numbers come from (so no two
/// players of the world share one), and the relay of its own members' events to the others. The hub calls
/// these under its lock, so they only queue; the world answers through the hub's <c>Settle</c>, <c>Relayed</c>,
/// <c>Restore</c> and <c>LoseTouch</c>, on threads of its own.
/// </summary>
internal interface IRoomsWorld : IDisposable
{
    /// <summary>Whether the shared state can be reached now (while not, nobody can take a seat).</summary>
    bool InTouch { get; }

    /// <summary>Starts relaying for <paramref name="hub"/>: from now on the world calls it back.</summary>
    void Start(RoomsHub hub);

    /// <summary>An actor number no other process of the world gives out; null while none can be had.</summary>
    int? NextActor();

    /// <summary>Asks for a seat (creating the room, or joining it); the answer comes through the hub's <c>Settle</c>.</summary>
    void Claim(RoomClaim claim);

    /// <summary>An event of one of the hub's own members, for the other processes and the shared state.</summary>
    void Publish(RelayEvent e);
}
