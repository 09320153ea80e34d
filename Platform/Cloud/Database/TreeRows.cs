using System.Data.Common;
using System.Globalization;
using Platform.Core;

namespace Platform.Cloud.Database;

/// <summary>
/// Opens the stored rows (path, value) whose path is at or after <paramref name="from"/> (strictly after it
/// when <paramref name="after"/>) and before <paramref name="below"/> (to the end when null), in path order,
/// at most <paramref name="limit"/> of them (all when null).
/// </summary>
internal delegate DbDataReader RowRange(string from, bool after, string? below, int? limit);

/// <summary>
/// How the stores turn their rows (one per leaf, keyed by its full path, the value as JSON text) back into the
/// tree, whatever database holds them: the same rows read back the same tree from SQLite and from PostgreSQL.
/// </summary>
internal static class TreeRows
{
    /// <summary>The first page of a paged read, and the first after a node of its own was skipped.</summary>
    const int FirstPage = 16;

    /// <summary>The largest page of a paged read.</summary>
    const int LargestPage = 4096;

    /// <summary>
    /// Reads the tree at a path back from the rows (the whole tree for ""). Nodes at the layout's levels below
    /// the path come back as unloaded nodes, unless <paramref name="deep"/> asks for everything: the rows of
    /// such a node are skipped by reading on after its last one. A store whose reader fetches what it opens
    /// whatever of it is read (PostgreSQL) reads in pages (<paramref name="paged"/>), small right after a skip
    /// and growing while no skip comes, so a skip wastes little; one whose reader stops where it is left
    /// (SQLite) reads to the end at once. Rows that cannot stand in the tree are skipped and logged, naming
    /// <paramref name="holder"/>.
    /// </summary>
    public static DataNode? Load(string path, bool deep, TreeLayout layout, RowRange rows, bool paged, string holder)
    {
        var prefix = path.Length == 0 ? "" : path + "/";
        var below = path.Length == 0 ? null : path + "0";
        var level = deep ? null : layout.At(path.Length == 0 ? [] : path.Split('/'));
        if (level is { HasUnitsBelow: false }) level = null;
        var top = new Builder();
        var unreadable = new List<string>();
        var from = prefix;
        var after = false;
        int? page = !paged ? null : level == null ? LargestPage : FirstPage;
        while (true)
        {
            var skipped = false;
            var read = 0;
            string? last = null;
            using (var reader = rows(from, after, below, page))
            {
                while (reader.Read())
                {
                    read++;
                    last = reader.GetString(0);
                    var keys = last[prefix.Length..] is { Length: > 0 } rest ? rest.Split('/') : [];
                    if (level != null && UnitAbove(level, keys) is var unit and > 0)
                    {
                        // Below a node of its own: note it as unloaded and go on after its last row.
                        top.At(keys, unit).Unloaded = true;
                        from = prefix + string.Join('/', keys, 0, unit) + "0";
                        after = false;
                        skipped = true;
                        break;
                    }
                    if (ReadLeaf(reader.GetString(1)) is not { IsLeaf: true } leaf)
                    {
                        unreadable.Add(last);
                        continue;
                    }
                    top.At(keys, keys.Length).Leaf = leaf;
                }
            }
            if (skipped)
            {
                if (page != null) page = FirstPage;
                continue;
            }
            if (page is not { } size || read < size) break;
            from = last!;
            after = true;
            page = Math.Min(size * 4, LargestPage);
        }
        // A value with rows below it cannot stand in the tree (a node is a value or a branch, never both); no
        // write of the engine leaves such rows, so they come from outside: the branch is kept and the value
        // is reported as unreadable.
        var shadowed = new List<string>();
        top.CollectShadowed(path, shadowed);
        if (unreadable.Count + shadowed.Count > 0)
            Log.Error($"The {holder} holds {unreadable.Count + shadowed.Count} unreadable row(s){(path.Length > 0 ? $" under \"{path}\"" : "")}; they were skipped."
                + Listed(" Rows that are not one JSON value: ", unreadable) + Listed(" Values with rows below them: ", shadowed));
        // Nothing below the path: the node may be a value, a row of its own.
        return top.Build(path) ?? (path.Length == 0 ? null : LeafAt(path, rows, holder));
    }

    /// <summary>The value stored in the row of exactly <paramref name="path"/>, if there is one.</summary>
    static DataNode? LeafAt(string path, RowRange rows, string holder)
    {
        using var reader = rows(path, false, null, 1);
        if (!reader.Read() || reader.GetString(0) != path) return null;
        if (ReadLeaf(reader.GetString(1)) is { IsLeaf: true } leaf) return leaf;
        Log.Error($"The {holder} holds an unreadable row at \"{path}\"; it was skipped.");
        return null;
    }

    /// <summary>
    /// The keys of the children of the node at <paramref name="collectionPath"/> among the paths an index gave:
    /// its pattern's "*" may have stood for several keys, so only the rows exactly one key below, at the
    /// index's child path, count.
    /// </summary>
    public static List<string> KeysOneBelow(string collectionPath, TreeIndex index, IEnumerable<string> paths)
    {
        var prefix = collectionPath.Length == 0 ? "" : collectionPath + "/";
        var tail = "/" + index.ChildPath;
        var keys = new List<string>();
        foreach (var path in paths)
        {
            var below = path[prefix.Length..];
            if (!below.EndsWith(tail, StringComparison.Ordinal)) continue;
            var key = below[..^tail.Length];
            if (key.Length > 0 && !key.Contains('/')) keys.Add(key);
        }
        return keys;
    }

    /// <summary>Up to five paths, named in a log line.</summary>
    static string Listed(string what, List<string> paths) =>
        paths.Count == 0 ? "" : what + string.Join(", ", paths.Take(5).Select(p => "\"" + p + "\"")) + (paths.Count > 5 ? ", …" : "") + ".";

    /// <summary>
    /// A row's value. The forms the engine writes for whole numbers, plain text and bools are read directly
    /// (most rows are one of them, and loading a record reads a hundred or more); anything else goes through
    /// the JSON reader. Null for a row that is not one JSON value.
    /// </summary>
    internal static DataNode? ReadLeaf(string json)
    {
        switch (json)
        {
            case "true": return DataNode.Leaf(true);
            case "false": return DataNode.Leaf(false);
            case ['"', .. var text, '"'] when !text.AsSpan().ContainsAny(PlainTextBreakers):
                return DataNode.Leaf(text);
            case ['-' or '1' or '2' or '3' or '4' or '5' or '6' or '7' or '8' or '9', ..] or "0" when long.TryParse(json, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var whole) && (json[0] != '-' || json is not ['-', '0', ..]):
                return DataNode.Leaf(whole);
        }
        try { return DataNode.FromJson(json); }
        catch (ArgumentException) { return null; }
    }

    /// <summary>What plain text between quotes cannot hold: a quote, an escape or a control character.</summary>
    static readonly System.Buffers.SearchValues<char> PlainTextBreakers = System.Buffers.SearchValues.Create(
        "\"\\" + string.Concat(Enumerable.Range(0, 32).Select(c => (char)c)));

    /// <summary>How many of a row's keys (below the loaded path) lead to a node loaded on its own, if one lies strictly above the row; else 0.</summary>
    static int UnitAbove(TreeLayout.Level level, string[] keys)
    {
        TreeLayout.Level? at = level;
        for (var i = 0; i < keys.Length - 1 && at != null; i++)
        {
            at = at.Child(keys[i]);
            if (at is { LoadOnUse: true }) return i + 1;
        }
        return 0;
    }

    /// <summary>The tree being built from rows, one builder per node.</summary>
    sealed class Builder
    {
        public readonly Dictionary<string, Builder> Children = new(StringComparer.Ordinal);
        public DataNode? Leaf;

        /// <summary>True for a node that stays on disk (its rows were skipped).</summary>
        public bool Unloaded;

        /// <summary>The builder of the node at the first <paramref name="count"/> keys, made as needed.</summary>
        public Builder At(string[] keys, int count)
        {
            var b = this;
            for (var i = 0; i < count; i++)
                b = b.Children.TryGetValue(keys[i], out var next) ? next : b.Children[keys[i]] = new Builder();
            return b;
        }

        /// <summary>The paths of values that have rows below them.</summary>
        public void CollectShadowed(string path, List<string> into)
        {
            if (Children.Count == 0 && !Unloaded) return;
            if (Leaf != null) into.Add(path);
            foreach (var (key, child) in Children) child.CollectShadowed(DataPath.Join(path, key), into);
        }

        public DataNode? Build(string path)
        {
            if (Unloaded) return DataNode.Unloaded(path, 0);
            if (Children.Count == 0) return Leaf;
            var b = DataNode.NoChildren.ToBuilder();
            foreach (var (key, child) in Children)
            {
                var node = child.Build(DataPath.Join(path, key));
                if (node != null) b[key] = node;
            }
            return DataNode.Branch(b.ToImmutable());
        }
    }
}
