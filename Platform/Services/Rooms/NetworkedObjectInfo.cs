using System.Numerics;

namespace Platform.Services.Rooms;

/// <summary>A networked object as the rooms service keeps it: made from a template at a position, owned by one player.</summary>
public sealed record NetworkedObjectInfo(int Id, string TemplateName, RoomPlayer Owner, Vector2 Position);
