namespace Platform.Cloud.Database;

/// <summary>
/// What a node held at one moment (it never changes afterwards). Children of a query's snapshot come in the
/// query's order; every other snapshot lists children in key order.
/// </summary>
public sealed class DataSnapshot : DataReader
{
    readonly DataNode? node;
    readonly QueryShape order;

    internal DataSnapshot(string? key, DataNode? node, QueryShape? order = null)
    {
        Key = key;
        this.node = node;
        this.order = order ?? QueryShape.Plain;
    }

    private protected override DataNode? Node => node;

    /// <summary>The last key of the node's path; null for the root.</summary>
    public string? Key { get; }

    /// <summary>The snapshot of a relative path (one key or several joined with "/"); it may not exist.</summary>
    public DataSnapshot Child(string path)
    {
        var normalized = DataPath.Normalize(path);
        return normalized.Length == 0 ? this : new DataSnapshot(DataPath.LastKey(normalized), DataNode.At(node, normalized));
    }

    public IEnumerable<DataSnapshot> Children
    {
        get
        {
            if (node == null || node.IsLeaf) yield break;
            foreach (var (key, child) in order.Ordered(node)) yield return new DataSnapshot(key, child);
        }
    }

    public override string ToString() => $"{Key ?? "(root)"}: {GetRawJson() ?? "null"}";
}
