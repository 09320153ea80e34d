using System.Collections.Immutable;

namespace Platform.Cloud.Database;

/// <summary>
/// The children of one branch in the order of the value at a child path below each of them (ties by key), as
/// an order-by-child query sees them: what answers "the last 50 by power" of a node with a hundred thousand
/// children without sorting them all. It is made once, the first time such a query meets the branch, and then
/// carried from each version of the branch to the next as a write replaces one child (an entry out, an entry
/// in), so it costs a few allocations a write and the tree stays immutable. The engine keeps one only where the
/// rules file asks for it (".indexOn"), since each holds an entry per child.
/// </summary>
internal sealed class ChildOrderIndex
{
    readonly ImmutableSortedSet<Entry> entries;

    ChildOrderIndex(string childPath, ImmutableSortedSet<Entry> entries)
    {
        ChildPath = childPath;
        this.entries = entries;
    }

    /// <summary>The child path the children are ordered by ("power", "stats/level").</summary>
    public string ChildPath { get; }

    public int Count => entries.Count;

    /// <summary>The keys of the children, lowest value first.</summary>
    public IEnumerable<string> Ascending => entries.Select(e => e.Key);

    /// <summary>The keys of the children, highest value first.</summary>
    public IEnumerable<string> Descending => entries.Reverse().Select(e => e.Key);

    /// <summary>The index of a branch wholly in memory; null when some child is still on disk.</summary>
    public static ChildOrderIndex? Build(DataNode branch, string childPath)
    {
        if (branch.IsLeaf || branch.UnloadedCount > 0) return null;
        var keys = childPath.Split('/');
        var b = ImmutableSortedSet.CreateBuilder(Order.Instance);
        foreach (var (key, child) in branch.Children) b.Add(new Entry(DataNode.At(child, keys), key));
        return new ChildOrderIndex(childPath, b.ToImmutable());
    }

    /// <summary>
    /// The index of the branch after one child changed from <paramref name="old"/> to <paramref name="updated"/>
    /// (either null: added or removed); null when a value cannot be looked at (a child on disk), so the
    /// index is made again when next asked for.
    /// </summary>
    public ChildOrderIndex? With(string key, DataNode? old, DataNode? updated)
    {
        if (old?.UnloadedCount > 0 || updated?.UnloadedCount > 0) return null;
        var keys = ChildPath.Split('/');
        var next = entries;
        if (old != null) next = next.Remove(new Entry(DataNode.At(old, keys), key));
        if (updated != null) next = next.Add(new Entry(DataNode.At(updated, keys), key));
        return new ChildOrderIndex(ChildPath, next);
    }

    readonly record struct Entry(DataNode? Value, string Key);

    /// <summary>The order of <see cref="QueryShape"/>: by value (missing, false, true, numbers, text, objects), then by key.</summary>
    sealed class Order : IComparer<Entry>
    {
        public static readonly Order Instance = new();

        public int Compare(Entry a, Entry b)
        {
            var c = QueryShape.CompareValues(a.Value, b.Value);
            return c != 0 ? c : KeyOrder.Instance.Compare(a.Key, b.Key);
        }
    }
}
