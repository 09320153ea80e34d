namespace Platform.Services.Rooms;

/// <summary>A call on a networked object, with the sender the rooms service stamped on it.</summary>
public sealed record RoomCall(string Method, IReadOnlyList<object> Arguments, RoomPlayer Sender);
