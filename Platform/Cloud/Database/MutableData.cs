namespace Platform.Cloud.Database;

/// <summary>
/// The node a transaction function reads and changes. A missing node reads as no value (null, 0, false).
/// Setting <see cref="Value"/> (or <see cref="SetRawJson"/>) on it or on a child replaces that part; the
/// transaction writes the result if the function returns true and nobody changed the node meanwhile.
/// </summary>
public sealed class MutableData : DataReader
{
    readonly Holder holder;
    readonly string path;

    internal MutableData(DataNode? value) : this(new Holder { Root = value }, "") { }

    MutableData(Holder holder, string path)
    {
        this.holder = holder;
        this.path = path;
    }

    internal DataNode? Result => holder.Root;

    private protected override DataNode? Node => DataNode.At(holder.Root, path);

    /// <summary>The key of this child within the transaction's node; null for the node itself.</summary>
    public string? Key => DataPath.LastKey(path);

    /// <summary>The leaf value; set it to any value a write accepts (null removes).</summary>
    public new object? Value
    {
        get => base.Value;
        set => holder.Root = DataNode.SetAt(holder.Root, path, DataNode.FromObject(value));
    }

    public void SetRawJson(string json) => holder.Root = DataNode.SetAt(holder.Root, path, DataNode.FromJson(json));

    public MutableData Child(string relativePath) => new(holder, DataPath.Join(path, DataPath.Normalize(relativePath)));

    public IEnumerable<MutableData> Children => (Node?.Children.Keys ?? []).Select(key => new MutableData(holder, DataPath.Join(path, key))).ToList();

    sealed class Holder
    {
        public DataNode? Root;
    }
}
