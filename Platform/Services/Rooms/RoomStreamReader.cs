namespace Platform.Services.Rooms;

/// <summary>One stream update as a copy receives it: the owner's values, read in the order they were sent.</summary>
public sealed class RoomStreamReader(IReadOnlyList<object> values, RoomPlayer sender)
{
    int next;

    public RoomPlayer Sender { get; } = sender;

    public bool HasNext => next < values.Count;

    /// <summary>The next value, or the fallback when none is left or it is of another kind.</summary>
    public T Next<T>(T fallback)
    {
        if (!HasNext) return fallback;
        return values[next++] is T value ? value : fallback;
    }
}
