using Platform.Core;

namespace Platform.Services.Rooms;

/// <summary>
/// What the rooms service lets one player do, so that no client can crowd out the others or make the server
/// hold without bound: players in a room, rooms in all, networked objects per player, the size of one call
/// or stream update, how many room messages a client may send a second, and how long a remote player may
/// stay silent before the server takes it out of its room. Read from the "rooms.*" settings.
/// </summary>
public sealed record RoomLimits
{
    /// <summary>Players one room holds at most (a client asking for more is refused).</summary>
    public int MaxPlayers { get; init; } = 20;

    public int MaxRooms { get; init; } = 64;

    public int MaxObjectsPerPlayer { get; init; } = 8;

    /// <summary>Values in one call or one stream update.</summary>
    public int MaxValues { get; init; } = 32;

    /// <summary>Characters of one text value (an appearance line of 27 item codes fits several times over).</summary>
    public int MaxTextLength { get; init; } = 1024;

    public int MaxNameLength { get; init; } = 64;

    /// <summary>Room messages a client may send a second on average; twice as many may come in a burst.</summary>
    public int MessagesPerSecond { get; init; } = 150;

    /// <summary>A remote player that sends nothing for this long (not even the keep-alive) is taken out of its room.</summary>
    public TimeSpan IdleTimeout { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>How often a remote client says it is still there.</summary>
    public static readonly TimeSpan KeepAlive = TimeSpan.FromSeconds(1);

    public static RoomLimits Default { get; } = new();

    public static RoomLimits FromSettings() => new()
    {
        MaxPlayers = Math.Clamp(Settings.GetInt("rooms.max_players", 20), 1, 1000),
        MaxRooms = Math.Max(1, Settings.GetInt("rooms.max_rooms", 64)),
        MessagesPerSecond = Math.Max(10, Settings.GetInt("rooms.max_messages_per_second", 150)),
        IdleTimeout = TimeSpan.FromSeconds(Math.Max(2, Settings.GetInt("rooms.idle_seconds", 5))),
    };

    /// <summary>Why a call or stream update is too large or holds a value that cannot travel; null when it may go.</summary>
    public string? CheckValues(IReadOnlyList<object> values)
    {
        if (values.Count > MaxValues) return $"At most {MaxValues} values travel in one message.";
        foreach (var v in values)
        {
            if (v is string s && s.Length > MaxTextLength) return $"A text sent to other players may hold at most {MaxTextLength} characters.";
            if (RoomValues.Problem(v) is { } problem) return problem;
        }
        return null;
    }
}
