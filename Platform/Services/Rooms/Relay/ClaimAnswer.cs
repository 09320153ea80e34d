namespace Platform.Services.Rooms.Relay;

/// <summary>
/// What the shared state said to a claim: why it was refused, or the seat it got and the room as it stood
/// then (the others' members and objects, which the hub may not have heard of yet).
/// </summary>
internal sealed record ClaimAnswer(string? Refusal, long Seat = 0, RoomSnapshot? Room = null)
{
    public static ClaimAnswer Refused(string reason) => new(reason);
}
