namespace Platform.Cloud.Database;

/// <summary>
/// Reading a node the way the game reads it, shared by snapshots and transaction data: typed values with
/// the conversions old records need (numbers stored as text parse, "True" and "true" are true, a missing or
/// unconvertible value gives the fallback), child tests and counts, and the raw JSON text.
/// </summary>
public abstract class DataReader
{
    private protected DataReader() { }

    private protected abstract DataNode? Node { get; }

    public bool Exists => Node != null;

    /// <summary>The leaf value: long, double, bool or string; null when missing or when the node has children.</summary>
    public object? Value => Node?.Scalar;

    public long AsLong(long fallback = 0) => Node != null && Node.TryGetLong(out var v) ? v : fallback;

    public int AsInt(int fallback = 0) => Node != null && Node.TryGetLong(out var v) && v is >= int.MinValue and <= int.MaxValue ? (int)v : fallback;

    public double AsDouble(double fallback = 0) => Node != null && Node.TryGetDouble(out var v) ? v : fallback;

    public float AsFloat(float fallback = 0) => Node != null && Node.TryGetDouble(out var v) ? (float)v : fallback;

    /// <summary>Whether the leaf reads as a set flag (<see cref="DataNode.ReadsAsTrue"/>); false when missing.</summary>
    public bool ReadsAsTrue => Node?.ReadsAsTrue == true;

    public bool AsBool(bool fallback = false) => Node != null && Node.TryGetBool(out var v) ? v : fallback;

    /// <summary>The leaf as text (numbers invariant, bools "True"/"False"); null when missing or a branch.</summary>
    public string? AsString() => Node?.AsText();

    public bool HasChildren => Node is { IsLeaf: false };

    public int ChildrenCount => Node?.Children.Count ?? 0;

    /// <summary>True when a node exists at the relative path (one key or several joined with "/").</summary>
    public bool HasChild(string path) => DataNode.At(Node, DataPath.Normalize(path)) != null;

    /// <summary>The node as JSON text, lists as arrays; null when missing.</summary>
    public string? GetRawJson() => Node == null ? null : DataNode.ToJson(Node);
}
