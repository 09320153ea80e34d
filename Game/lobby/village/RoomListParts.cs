using Platform.UI.Widgets;

namespace Game.lobby.village;

/// <summary>What <see cref="Lobby_Window.Build"/> made for the room list: each room row's player count, room
/// i's at i.</summary>
public sealed record RoomListParts(IReadOnlyList<Text> Counts);
