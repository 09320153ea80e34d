namespace Platform.Cloud.Database;

/// <summary>What a rule condition sees: the caller, the captured path keys, the tree before and after, the clock,
/// and the path of the rule being evaluated. A check walks down a path level by level, and most levels hold no
/// condition, so the path's text and the nodes at it are only worked out when a condition asks.</summary>
internal sealed class RuleContext
{
    string[]? keys;
    int depth;
    string? path = "";
    DataNode? oldNode, newNode;
    bool nodesKnown;

    public required string? Uid { get; init; }
    public required List<string> Captures { get; init; }
    public required DataNode? OldRoot { get; init; }
    public required DataNode? NewRoot { get; init; }
    public required long Now { get; init; }

    /// <summary>The path of the rule being evaluated (where "data" and "newData" point).</summary>
    public string Path
    {
        get => path ??= string.Join('/', keys!, 0, depth);
        set
        {
            path = value;
            keys = null;
            nodesKnown = false;
        }
    }

    /// <summary>Points the context at the first <paramref name="count"/> keys of a path.</summary>
    public void SetPath(string[] pathKeys, int count)
    {
        keys = pathKeys;
        depth = count;
        path = null;
        nodesKnown = false;
    }

    /// <summary>The node at <see cref="Path"/> before the write ("data").</summary>
    public DataNode? OldNode
    {
        get
        {
            FindNodes();
            return oldNode;
        }
    }

    /// <summary>The node at <see cref="Path"/> after the write ("newData").</summary>
    public DataNode? NewNode
    {
        get
        {
            FindNodes();
            return newNode;
        }
    }

    void FindNodes()
    {
        if (nodesKnown) return;
        if (keys != null)
        {
            oldNode = DataNode.At(OldRoot, keys, depth);
            newNode = ReferenceEquals(OldRoot, NewRoot) ? oldNode : DataNode.At(NewRoot, keys, depth);
        }
        else
        {
            oldNode = DataNode.At(OldRoot, Path);
            newNode = ReferenceEquals(OldRoot, NewRoot) ? oldNode : DataNode.At(NewRoot, Path);
        }
        nodesKnown = true;
    }
}
