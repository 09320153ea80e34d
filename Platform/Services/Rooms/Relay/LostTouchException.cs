namespace Platform.Services.Rooms.Relay;

/// <summary>The shared state no longer counts this process among the world's (the others took it for dead).</summary>
internal sealed class LostTouchException(string message) : Exception(message);
