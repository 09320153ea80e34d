namespace Game.lobby.village;

/// <summary>
/// One networked behaviour's part of a stream update: written in order on the owner's copy, read in the same
/// order on the others. A value that is missing or of another kind reads as the fallback.
/// </summary>
public sealed class NetworkStream
{
    readonly List<object>? written;
    readonly IReadOnlyList<object> values;
    int next;

    NetworkStream(List<object>? written, IReadOnlyList<object> values)
    {
        this.written = written;
        this.values = values;
    }

    public static NetworkStream ForWriting() => new([], []);

    public static NetworkStream ForReading(IReadOnlyList<object> values) => new(null, values);

    public bool IsWriting => written != null;

    /// <summary>What was written (the owner's side).</summary>
    public IReadOnlyList<object> Written => written ?? [];

    /// <summary>Values were received (the other copies' side).</summary>
    public bool HasValues => values.Count > 0;

    public void SendNext(object value) => written?.Add(value);

    public T ReceiveNext<T>(T fallback) => next < values.Count && values[next++] is T value ? value : fallback;
}
