namespace Platform.Cloud.Database;

/// <summary>What a rule condition sees: the caller, the captured path keys, the tree before and after, the clock.</summary>
internal sealed class RuleContext
{
    string? path;
    string[]? keys;
    int depth;

    public required string? Uid { get; init; }

    /// <summary>The caller's role on the server ("gm" for game masters; null for players).</summary>
    public string? Role { get; init; }

    public required List<string> Captures { get; init; }
    public required DataNode? OldRoot { get; init; }
    public required DataNode? NewRoot { get; init; }
    public required long Now { get; init; }

    /// <summary>
    /// The path of the rule being evaluated (where "data" and "newData" point). Walking down a path it is kept
    /// as the path's keys and a depth, and made as text only for a condition that asks for it.
    /// </summary>
    public string Path
    {
        get => path ??= keys == null ? "" : string.Join('/', keys, 0, depth);
        set
        {
            path = value;
            keys = null;
        }
    }

    /// <summary>Points the rule at the first <paramref name="count"/> keys of a path.</summary>
    public void At(string[] pathKeys, int count)
    {
        keys = pathKeys;
        depth = count;
        path = null;
    }

    /// <summary>The node at <see cref="Path"/> in a tree.</summary>
    public DataNode? NodeIn(DataNode? root) => keys != null ? DataNode.At(root, keys, depth) : DataNode.At(root, Path);

    /// <summary>When set, collects the stored paths whose values the evaluation looked at.</summary>
    public HashSet<string>? Reads { get; init; }
}
