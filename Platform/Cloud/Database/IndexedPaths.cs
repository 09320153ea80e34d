namespace Platform.Cloud.Database;

/// <summary>
/// Which of a layout's indexes hold a row, told from its path alone. A row is in an index when its path is a
/// node of the index's collection pattern (a wildcard standing for exactly one key), one key for the child, and
/// then the index's child path. The SQLite store keeps its index rows by this, asking at every row it writes,
/// so the patterns are merged into one tree of keys: a path that starts where no index does is told at its
/// first key. A literal key and a wildcard at the same place are both followed, so a row is in every index
/// whose pattern it fits, whichever level of the rules a lookup comes from.
/// </summary>
internal sealed class IndexedPaths
{
    readonly Step root = new();

    public IndexedPaths(IEnumerable<TreeIndex> indexes)
    {
        foreach (var index in indexes)
        {
            var step = root;
            foreach (var key in index.CollectionPattern.Append(null).Concat(index.ChildPath.Split('/'))) step = step.Next(key);
            (step.Ends ??= []).Add(index);
        }
        root.Seal();
    }

    /// <summary>Adds to <paramref name="into"/> the indexes that hold the row at <paramref name="path"/>.</summary>
    public void Matching(string path, List<TreeIndex> into)
    {
        if (path.Length > 0) Walk(root, path, into);
    }

    /// <summary>Whether some index could hold a row strictly below <paramref name="path"/> (every path is below "").</summary>
    public bool AnyBelow(string path) => path.Length == 0 ? root.Leads : Below(root, path);

    static void Walk(Step step, ReadOnlySpan<char> rest, List<TreeIndex> into)
    {
        var slash = rest.IndexOf('/');
        var key = slash < 0 ? rest : rest[..slash];
        if (step.HasLiterals && step.Literals.TryGetValue(key, out var literal)) Next(literal, rest, slash, into);
        if (step.Any != null) Next(step.Any, rest, slash, into);
    }

    static void Next(Step step, ReadOnlySpan<char> rest, int slash, List<TreeIndex> into)
    {
        if (slash >= 0) Walk(step, rest[(slash + 1)..], into);
        else if (step.Ends != null) into.AddRange(step.Ends);
    }

    static bool Below(Step step, ReadOnlySpan<char> rest)
    {
        var slash = rest.IndexOf('/');
        var key = slash < 0 ? rest : rest[..slash];
        if (step.HasLiterals && step.Literals.TryGetValue(key, out var literal) && (slash < 0 ? literal.Leads : Below(literal, rest[(slash + 1)..])))
            return true;
        return step.Any != null && (slash < 0 ? step.Any.Leads : Below(step.Any, rest[(slash + 1)..]));
    }

    sealed class Step
    {
        Dictionary<string, Step>? literalKeys;
        public Dictionary<string, Step>.AlternateLookup<ReadOnlySpan<char>> Literals;
        public bool HasLiterals;
        public Step? Any;
        public List<TreeIndex>? Ends;

        /// <summary>True when some index's rows lie below this step.</summary>
        public bool Leads => literalKeys != null || Any != null;

        public Step Next(string? key)
        {
            if (key == null) return Any ??= new Step();
            literalKeys ??= new Dictionary<string, Step>(StringComparer.Ordinal);
            if (!literalKeys.TryGetValue(key, out var next)) literalKeys[key] = next = new Step();
            return next;
        }

        public void Seal()
        {
            if (literalKeys != null)
            {
                Literals = literalKeys.GetAlternateLookup<ReadOnlySpan<char>>();
                HasLiterals = true;
                foreach (var next in literalKeys.Values) next.Seal();
            }
            Any?.Seal();
        }
    }
}
