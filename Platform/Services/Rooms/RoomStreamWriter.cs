namespace Platform.Services.Rooms;

/// <summary>What the owner of a networked object sends in one stream update, in order.</summary>
public sealed class RoomStreamWriter
{
    readonly List<object> values = [];

    public void Send(object value) => values.Add(RoomValues.Check(value));

    internal IReadOnlyList<object> Values => values;
}
