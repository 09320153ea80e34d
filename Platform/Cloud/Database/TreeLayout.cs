using System.Security.Cryptography;
using System.Text;

namespace Platform.Cloud.Database;

/// <summary>
/// How the stored tree is kept, as the rules file marks it: the levels whose nodes are each read from disk on
/// their own when first used and leave memory when idle (".loadOnUse": a game server, a player's record, a
/// day of logs), and the child values kept in an index on disk (".indexOn"), so that a query across many such
/// nodes ("the player whose status/characterName is X") is answered without reading them all. With no mark
/// everything is read at start and kept in memory. Levels match paths as the rules do: a literal key first,
/// otherwise the level's wildcard.
/// </summary>
internal sealed class TreeLayout
{
    readonly Level top;

    TreeLayout(Level top, List<TreeIndex> indexes)
    {
        this.top = top;
        Indexes = indexes;
    }

    /// <summary>Everything in memory: no level is loaded on its own, nothing indexed.</summary>
    public static TreeLayout Whole { get; } = new(new Level(), []);

    public static TreeLayout From(RuleNode rules)
    {
        var indexes = new List<TreeIndex>();
        var top = Copy(rules, [], indexes);
        return new TreeLayout(top, indexes);
    }

    static Level Copy(RuleNode rules, List<string?> pattern, List<TreeIndex> indexes)
    {
        var level = new Level { LoadOnUse = rules.LoadOnUse };
        foreach (var child in rules.IndexOn)
        {
            var index = TreeIndex.For(pattern, child);
            level.Indexes.Add(index);
            indexes.Add(index);
        }
        foreach (var (key, node) in rules.Levels)
        {
            pattern.Add(key);
            var copy = Copy(node, pattern, indexes);
            pattern.RemoveAt(pattern.Count - 1);
            if (key == null) level.Wildcard = copy;
            else level.Literals[key] = copy;
        }
        if (level.Literals.Count > 0) level.LiteralLookup = level.Literals.GetAlternateLookup<ReadOnlySpan<char>>();
        level.HasUnitsBelow = level.Wildcard is { LoadOnUse: true } or { HasUnitsBelow: true } || level.Literals.Values.Any(l => l.LoadOnUse || l.HasUnitsBelow);
        return level;
    }

    /// <summary>True when some level is loaded on its own (otherwise the whole tree is read at start).</summary>
    public bool LoadsOnUse => top.HasUnitsBelow;

    public IReadOnlyList<TreeIndex> Indexes { get; }

    /// <summary>The level of a path (null below the levels the rules name).</summary>
    public Level? At(IReadOnlyList<string> keys)
    {
        var level = top;
        for (var i = 0; i < keys.Count && level != null; i++) level = level.Child(keys[i]);
        return level;
    }

    public Level Root => top;

    /// <summary>
    /// The length (in characters) of the longest prefix of a path that is a node loaded on its own, or 0 when
    /// the path lies in what is always in memory. Looks at the path without cutting it up (every read asks).
    /// </summary>
    public int UnitLength(ReadOnlySpan<char> path) => Locate(path, out _);

    /// <summary>
    /// <see cref="UnitLength"/>, and the level of the path itself (null below the levels the rules name), in
    /// one look at the path.
    /// </summary>
    public int Locate(ReadOnlySpan<char> path, out Level? level)
    {
        level = top;
        var found = 0;
        var start = 0;
        while (start < path.Length && level != null)
        {
            var slash = path[start..].IndexOf('/');
            var end = slash < 0 ? path.Length : start + slash;
            level = level.Child(path[start..end]);
            if (level is { LoadOnUse: true }) found = end;
            start = end + 1;
        }
        return found;
    }

    /// <summary>The index of the children of a node at this path by the value at a child path, if there is one.</summary>
    public TreeIndex? IndexFor(string collectionPath, string childPath)
    {
        var level = At(collectionPath.Length == 0 ? [] : collectionPath.Split('/'));
        return level?.Indexes.Find(i => i.ChildPath == childPath);
    }

    internal sealed class Level
    {
        public readonly Dictionary<string, Level> Literals = new(StringComparer.Ordinal);
        public Dictionary<string, Level>.AlternateLookup<ReadOnlySpan<char>> LiteralLookup;
        public readonly List<TreeIndex> Indexes = [];
        public Level? Wildcard;
        public bool LoadOnUse;

        /// <summary>True when a level below this one is loaded on its own.</summary>
        public bool HasUnitsBelow;

        public Level? Child(string key) => Literals.TryGetValue(key, out var literal) ? literal : Wildcard;

        public Level? Child(ReadOnlySpan<char> key) => Literals.Count > 0 && LiteralLookup.TryGetValue(key, out var literal) ? literal : Wildcard;
    }
}

/// <summary>
/// An index on disk of the children of the nodes matching <see cref="CollectionPattern"/> (null entries are
/// wildcards) by the value at <see cref="ChildPath"/> below each child, kept in step with every write, in the
/// same transaction: in SQLite as index rows of the store's own (see <see cref="IndexedPaths"/>), in PostgreSQL
/// as a partial index over the rows whose path has that shape.
/// </summary>
internal sealed record TreeIndex(IReadOnlyList<string?> CollectionPattern, string ChildPath, string Glob, string Name)
{
    public static TreeIndex For(IReadOnlyList<string?> pattern, string childPath)
    {
        // "*" stands for one key here; GLOB lets it match more than one, and the rows found are checked again.
        var glob = string.Join('/', pattern.Select(k => k == null ? "*" : Escape(k)).Append("*").Append(Escape(childPath)));
        var name = "tree_by_" + Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(glob)))[..16];
        return new TreeIndex([.. pattern], childPath, glob, name);
    }

    /// <summary>A GLOB pattern matching the text literally ("*" and "?" in brackets; keys hold no brackets).</summary>
    static string Escape(string text)
    {
        var b = new StringBuilder(text.Length);
        foreach (var c in text) b.Append(c is '*' or '?' ? "[" + c + "]" : c.ToString());
        return b.ToString();
    }

    /// <summary>The GLOB as an SQL text literal (it comes from the rules file, never from a client).</summary>
    public string GlobLiteral => "'" + Glob.Replace("'", "''", StringComparison.Ordinal) + "'";

    /// <summary>
    /// The statement that made this index as a partial index of SQLite, as the store's files kept it before it
    /// kept index rows of its own (a file holding one is moved to them when opened).
    /// </summary>
    public string SqliteCreate => $"CREATE INDEX \"{Name}\" ON tree(value, path) WHERE path GLOB {GlobLiteral}";
}
