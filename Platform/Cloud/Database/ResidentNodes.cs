using System.Collections.Concurrent;

namespace Platform.Cloud.Database;

/// <summary>
/// The nodes loaded on their own (the layout's ".loadOnUse" levels) that are in memory now, with when each was
/// last used and the last write in it, so that the engine can let the idle ones go once their writes are on
/// disk. Reads mark their node without a lock; everything else runs under the engine's lock.
/// </summary>
internal sealed class ResidentNodes
{
    readonly TreeLayout layout;
    readonly ConcurrentDictionary<string, Use> uses = new(StringComparer.Ordinal);
    readonly ConcurrentDictionary<string, Use>.AlternateLookup<ReadOnlySpan<char>> byText;

    public ResidentNodes(TreeLayout layout)
    {
        this.layout = layout;
        byText = uses.GetAlternateLookup<ReadOnlySpan<char>>();
    }

    public int Count => uses.Count;

    public bool Contains(string path) => uses.ContainsKey(path);

    /// <summary>Whether the node of its own at a path was read, listened to or written here since a time.</summary>
    public bool UsedSince(string unit, long sinceMs) => byText.TryGetValue(unit.AsSpan(), out var use) && Volatile.Read(ref use.LastUsedMs) >= sinceMs;

    /// <summary>A read or a listener at a path: the node of its own it lies in was used now.</summary>
    public void Touch(string path, long now)
    {
        var length = layout.UnitLength(path);
        if (length > 0 && byText.TryGetValue(path.AsSpan(0, length), out var use)) Volatile.Write(ref use.LastUsedMs, now);
    }

    /// <summary>A node came from disk; a deep load brought every node of its own below it as well.</summary>
    public void Loaded(string path, DataNode? node, long now)
    {
        Mark(path, now, 0);
        if (node != null && layout.At(path.Split('/')) is { HasUnitsBelow: true } level) AddBelow(node, path, level, now, 0);
    }

    /// <summary>
    /// Writes at these paths were queued as change number <paramref name="sequence"/>: the nodes they lie in, and
    /// every node of its own at or below them, stay in memory at least until that change is on disk.
    /// </summary>
    public void Wrote(IReadOnlyList<KeyValuePair<string, DataNode?>> writes, DataNode? tree, long now, long sequence)
    {
        foreach (var (path, _) in writes)
        {
            var length = layout.Locate(path, out var level);
            if (length > 0) Mark(path.AsSpan(0, length), now, sequence);
            if (level is not { HasUnitsBelow: true }) continue;
            // A write above whole records (an operator's): the ones it replaced and the ones it made.
            var below = path.Length == 0 ? "" : path + "/";
            foreach (var (key, use) in uses)
                if (key.StartsWith(below, StringComparison.Ordinal)) use.LastWritten = sequence;
            if (DataNode.At(tree, path) is { } written) AddBelow(written, path, level, now, sequence);
        }
    }

    /// <summary>
    /// The nodes to let go now, deepest first: unused for <paramref name="idleMs"/>, their last write on disk
    /// (<paramref name="committed"/>), and not <paramref name="pinned"/>. A node stays while a node of its own
    /// below it stays (letting it go would drop that one too).
    /// </summary>
    public List<string> Idle(long now, long idleMs, long committed, Func<string, bool> pinned)
    {
        var all = uses.ToArray();
        Array.Sort(all, (a, b) => Depth(b.Key).CompareTo(Depth(a.Key)));
        var staying = new HashSet<string>(StringComparer.Ordinal);
        var leaving = new List<string>();
        foreach (var (path, use) in all)
        {
            var stays = staying.Contains(path) || now - Volatile.Read(ref use.LastUsedMs) < idleMs || use.LastWritten > committed || pinned(path);
            if (!stays)
            {
                leaving.Add(path);
                continue;
            }
            for (var cut = path.LastIndexOf('/'); cut > 0; cut = path.LastIndexOf('/', cut - 1)) staying.Add(path[..cut]);
        }
        return leaving;
    }

    public void Forget(string path) => uses.TryRemove(path, out _);

    void Mark(ReadOnlySpan<char> path, long now, long sequence)
    {
        // Most writes land in a node marked already: find it without making its path again.
        if (!byText.TryGetValue(path, out var use)) use = uses.GetOrAdd(path.ToString(), static _ => new Use());
        Volatile.Write(ref use.LastUsedMs, now);
        if (sequence > use.LastWritten) use.LastWritten = sequence;
    }

    /// <summary>Marks every node of its own inside <paramref name="node"/> (nodes still on disk are not in memory, so not marked).</summary>
    void AddBelow(DataNode node, string path, TreeLayout.Level level, long now, long sequence)
    {
        if (node.IsLeaf || node.IsUnloaded) return;
        foreach (var (key, child) in node.Children)
        {
            if (level.Child(key) is not { } next || child.IsUnloaded) continue;
            var at = DataPath.Join(path, key);
            if (next.LoadOnUse && !child.IsLeaf) Mark(at, now, sequence);
            if (next.HasUnitsBelow) AddBelow(child, at, next, now, sequence);
        }
    }

    static int Depth(string path) => path.Count(c => c == '/');

    sealed class Use
    {
        public long LastUsedMs;

        /// <summary>The sequence number of the last change queued in this node (0: none since it was loaded).</summary>
        public long LastWritten;
    }
}
